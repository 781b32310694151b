/*
 * Reads one SVG file's name and root attributes into the data that the art build works from. Load
 * checks the document, gets the size from ParseSize and the optional number lists from Numbers,
 * and uses defaults where an optional attribute is absent. Content it rejects ends in an
 * InvalidDataException whose message starts with the path, so the user can tell which file to
 * correct. Malformed XML surfaces as the parser's own exception.
 */
using System.Globalization;
using System.Xml.Linq;

namespace Icewake.Content.Art;

/// <summary>Which edges of a sprite repeat seamlessly (padding then wraps instead of clamping).</summary>
[Flags]
public enum WrapMode
{
    None = 0,
    /// <summary>
    /// Values are single bits, so X and Y combine to 3 for a sprite that tiles both ways.
    /// </summary>
    X = 1,
    Y = 2,
}

/// <summary>One SVG file under content/art-src/ATLAS/NAME.svg and the metadata on its root element.</summary>
/// <remarks>
/// The root element's <c>width</c> and <c>height</c> give the rendered size in pixels. Optional attributes:
/// <c>data-pivot="x y"</c> (0..1 from the bottom-left, default "0.5 0.5"),
/// <c>data-border="left bottom right top"</c> (nine-slice insets in pixels, default zeros),
/// <c>data-wrap="x|y|xy"</c> (the sprite tiles along that axis; padding wraps around).
/// </remarks>
public sealed record SpriteSource(
    string Name,
    string Path,
    int Width,
    int Height,
    double PivotX,
    double PivotY,
    int[] Border,
    WrapMode Wrap)
{
    public static SpriteSource Load(string path)
    {
        var root = XDocument.Load(path).Root ?? throw new InvalidDataException($"{path}: empty document");
        if (root.Name.LocalName != "svg")
        {
            throw new InvalidDataException($"{path}: root element is not <svg>");
        }

        // Local names ignore the namespace prefix, so svg:text is caught as well, at any depth.
        foreach (var element in root.Descendants())
        {
            var local = element.Name.LocalName;
            if (local is "text" or "tspan" or "textPath" or "image" or "font" or "font-face")
            {
                throw new InvalidDataException($"{path}: <{local}> is not allowed (draw glyphs as paths, embed no images)");
            }
        }

        // Needs the full namespace because the record has a string property that is also called
        // Path.
        var name = System.IO.Path.GetFileNameWithoutExtension(path);
        var width = ParseSize(root, "width", path);
        var height = ParseSize(root, "height", path);
        double pivotX = 0.5, pivotY = 0.5;
        var pivot = (string?)root.Attribute("data-pivot");
        if (pivot is not null)
        {
            var p = Numbers(pivot, path);
            if (p.Length != 2)
            {
                throw new InvalidDataException($"{path}: data-pivot needs two numbers");
            }

            (pivotX, pivotY) = (p[0], p[1]);
        }

        var border = new int[4];
        var borderText = (string?)root.Attribute("data-border");
        if (borderText is not null)
        {
            var b = Numbers(borderText, path);
            if (b.Length != 4)
            {
                throw new InvalidDataException($"{path}: data-border needs four numbers (left bottom right top)");
            }

            // The cast drops any fraction, so 12.9 becomes 12.
            border = b.Select(v => (int)v).ToArray();
        }

        var wrap = WrapMode.None;
        var wrapText = (string?)root.Attribute("data-wrap") ?? "";
        // Only the presence of each lower-case letter counts, so xy and yx mean the same.
        if (wrapText.Contains('x', StringComparison.Ordinal))
        {
            wrap |= WrapMode.X;
        }

        if (wrapText.Contains('y', StringComparison.Ordinal))
        {
            wrap |= WrapMode.Y;
        }

        return new SpriteSource(name, path, width, height, pivotX, pivotY, border, wrap);
    }

    private static int ParseSize(XElement root, string attribute, string path)
    {
        // Takes 64 and 64px alike, while 64.5 and 100% fail. Zero is refused too:
        // AtlasBuilder.Blit clamps to size - 1 and takes remainders by size, and both need at
        // least one pixel.
        var text = ((string?)root.Attribute(attribute))?.Replace("px", "", StringComparison.Ordinal);
        if (text is null || !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value <= 0)
        {
            throw new InvalidDataException($"{path}: root needs an integer {attribute} in pixels");
        }

        return value;
    }

    private static double[] Numbers(string text, string path)
    {
        try
        {
            // Spaces and commas both separate, and empty pieces drop out, so "0.5, 0.25" gives two
            // numbers. Blank text gives an empty array, which Load then rejects by its count.
            return text.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries)
                .Select(s => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture))
                .ToArray();
        }
        catch (FormatException)
        {
            // Turns the parse error into the exception type that RenderArtCommand.Run reports,
            // with the file and the offending text.
            throw new InvalidDataException($"{path}: bad number list '{text}'");
        }
    }
}
