/*
 * Turns folders of SVG files into sprite atlases and derives the icon and preview pictures from
 * them. Run settles the options and the root folder, calls Render, then passes the returned
 * atlases to the contact sheet and the scene preview. Render builds the atlases and checks sprite
 * names before it writes or deletes a file, so a duplicate name leaves the output folder as it
 * was. Run returns 0 when done, 1 for the failures it catches and 2 for bad arguments.
 */
namespace Icewake.Content.Art;

/// <summary><c>render-art</c>: renders content/art-src/ATLAS/*.svg into content/sprites/ATLAS.png and ATLAS.atlas.json,
/// writes content/icon.png from the UI atlas's app-icon, and a contact sheet under out/.</summary>
public static class RenderArtCommand
{
    /// <summary>
    /// Matched exactly, in whichever atlas holds it; when no sprite has this name, Render writes no
    /// icon and reports nothing.
    /// </summary>
    public const string IconSprite = "app-icon";

    private static int Usage(string problem)
    {
        Console.Error.WriteLine($"render-art: {problem} (usage: Icewake.Content render-art [--root DIR] [--out DIR] [--sheet DIR])");
        return 2;
    }

    public static int Run(string[] args)
    {
        string? root = null, output = null, sheet = null;
        for (var i = 0; i < args.Length; i++)
        {
            // An option given twice keeps its last value; a bad argument returns 2 before any file
            // is touched.
            switch (args[i])
            {
                case "--root":
                    root = Commands.ContentFolder.OptionValue(args, ref i);
                    if (root is null) return Usage("option '--root' needs a folder");
                    break;
                case "--out":
                    output = Commands.ContentFolder.OptionValue(args, ref i);
                    if (output is null) return Usage("option '--out' needs a folder");
                    break;
                case "--sheet":
                    sheet = Commands.ContentFolder.OptionValue(args, ref i);
                    if (sheet is null) return Usage("option '--sheet' needs a folder");
                    break;
                default:
                    return Usage($"unknown argument '{args[i]}'");
            }
        }

        try
        {
            // An explicit --root wins; otherwise the search goes up from the current folder, then
            // from the program's own folder.
            root ??= FindRepoRoot(Directory.GetCurrentDirectory()) ?? FindRepoRoot(AppContext.BaseDirectory)
                ?? throw new DirectoryNotFoundException("could not find a content folder with a build list above the current directory");
            // Without --out the icon lands in content, one level above the sprites; with --out DIR
            // the atlases and icon.png share DIR.
            var atlases = Render(root, output ?? Path.Combine(root, "content", "sprites"),
                Path.Combine(output is null ? Path.Combine(root, "content") : output, "icon.png"));
            // This default hangs on the root alone, so --out does not move the sheet or the
            // preview.
            var sheetDir = sheet ?? Path.Combine(root, "out");
            ContactSheet.Write(atlases, sheetDir);
            ScenePreview.Write(atlases, Path.Combine(sheetDir, "preview-scene.png"));
            foreach (var atlas in atlases)
            {
                Console.WriteLine($"{atlas.TextureFile}: {atlas.Texture.Width}x{atlas.Texture.Height}, {atlas.Sprites.Count} sprites");
            }

            Console.WriteLine($"contact sheet: {Path.Combine(sheetDir, "contact-sheet.png")}");
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or System.Xml.XmlException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"render-art: {e.Message}");
            return 1;
        }
    }

    /// <summary>The folder holding the content folder (and art-src within it), at or above <paramref name="start"/>.</summary>
    public static string? FindRepoRoot(string start) =>
        Icewake.Platform.Content.ContentLibrary.FindContentFolder(start) is { } content ? Path.GetDirectoryName(content) : null;

    /// <summary>Renders every atlas of ROOT/content/art-src into <paramref name="outputDir"/> and the app icon to
    /// <paramref name="iconPath"/>. Stale atlas files in the output folder are removed; other files are kept.</summary>
    public static IReadOnlyList<Atlas> Render(string root, string outputDir, string iconPath)
    {
        var sourceRoot = Path.Combine(root, "content", "art-src");
        // Directory listings have no promised order; the ordinal sort gives the same atlas order
        // on each machine. Folders with no SVG directly inside are skipped.
        var folders = Directory.GetDirectories(sourceRoot).Order(StringComparer.Ordinal)
            .Where(f => Directory.EnumerateFiles(f, "*.svg").Any()).ToArray();
        var atlases = folders.Select(AtlasBuilder.Build).ToArray();

        // One set spans all atlases, so "star" in two different folders is a duplicate, while
        // "Star" and "star" are distinct.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var sprite in atlases.SelectMany(a => a.Sprites))
        {
            if (!names.Add(sprite.Source.Name))
            {
                throw new InvalidDataException($"sprite name '{sprite.Source.Name}' is used twice");
            }
        }

        Directory.CreateDirectory(outputDir);
        var written = new HashSet<string>(StringComparer.Ordinal);
        foreach (var atlas in atlases)
        {
            File.WriteAllBytes(Path.Combine(outputDir, atlas.TextureFile), SvgRasterizer.EncodePng(atlas.Texture));
            File.WriteAllText(Path.Combine(outputDir, atlas.JsonFile), AtlasBuilder.ToJson(atlas));
            written.Add(atlas.TextureFile);
            written.Add(atlas.JsonFile);
        }

        // After a source folder is renamed, this removes the old atlas pair. The test is by
        // extension only, so a .png put here by hand is deleted as well; subfolders are not
        // searched.
        foreach (var file in Directory.GetFiles(outputDir))
        {
            var fileName = Path.GetFileName(file);
            if ((fileName.EndsWith(".png", StringComparison.Ordinal) || fileName.EndsWith(".atlas.json", StringComparison.Ordinal))
                && !written.Contains(fileName))
            {
                File.Delete(file);
            }
        }

        // This has to follow the clean-up: with --out the icon sits in the cleaned folder and is
        // not in the written set, so an icon written earlier would be deleted.
        var icon = atlases.SelectMany(a => a.Sprites).FirstOrDefault(s => s.Source.Name == IconSprite);
        if (icon is not null)
        {
            // GetFullPath comes first because a bare "icon.png" has an empty folder name, which
            // CreateDirectory rejects.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(iconPath))!);
            File.WriteAllBytes(iconPath, SvgRasterizer.EncodePng(icon.Image));
        }

        return atlases;
    }
}
