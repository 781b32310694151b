/*
 * Turns levels into PNG pictures and one sheet that combines them. Run reads the command line and
 * hands each level to Draw, which first replays the level's proof, if there is one, to get its
 * track. Draw then opens the scene, sizes a bitmap from the course and paints in layers: water,
 * colliders, ferry courses, track, title. Positions go through one local mapping, At, which
 * DrawShape receives as a parameter. Run holds the finished bitmaps until Sheet has combined them,
 * then disposes them.
 */
using System.Globalization;
using Icewake.Content.Authoring;
using Icewake.Content.Commands;
using Icewake.Game.Level;
using Icewake.Game.Objects;
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Physics;
using Microsoft.Xna.Framework;
using SkiaSharp;

namespace Icewake.Content.Proofs;

/// <summary>
/// preview LEVEL|FIRST-LAST|all: each course drawn as one tall picture (out/previews/level-NN.png) — obstacles and
/// targets by their colliders, each ferry's course and the height at which it starts, the proof's track — and
/// every picture drawn side by side in out/previews/contact-sheet.png, to judge the levels at a glance.
/// </summary>
internal static class CoursePreview
{
    /// <summary>
    /// Scale of the pictures. Margin is in the same course units, so its 3 units make 36 pixels on
    /// each side, while TitleHeight is already in pixels.
    /// </summary>
    private const float PixelsPerUnit = 12f;
    private const float Margin = 3f;
    private const int TitleHeight = 34;

    private static readonly SKColor Ice = new(0xE8, 0xF1, 0xF8);
    private static readonly SKColor Border = new(0x6D, 0x8B, 0xA6);
    private static readonly SKColor Track = new(0x1F, 0x6F, 0xD1);

    /// <summary>
    /// Returns 0 when the pictures are written, 1 when a ContentException stops the work and 2 for
    /// a bad command line or a content folder that is not found. After a ContentException the
    /// pictures saved so far stay on disk, but no contact sheet is made.
    /// </summary>
    public static int Run(string[] args)
    {
        string? given = null, which = null, output = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is "--content" or "--out")
            {
                string? value = ContentFolder.OptionValue(args, ref i);
                if (value is null) return Usage($"option '{args[i]}' needs a folder");
                // By now OptionValue has moved i on to the value, so the option's name is one
                // place back.
                if (args[i - 1] == "--content") given = value;
                else output = value;
            }
            else if (which is null && !args[i].StartsWith("--", StringComparison.Ordinal)) which = args[i];
            else return Usage($"unknown option '{args[i]}'");
        }
        if (which is null) return Usage("which level? give its number, FIRST-LAST or all");
        string root;
        try
        {
            root = ContentFolder.Find(given);
        }
        catch (DirectoryNotFoundException e)
        {
            Console.Error.WriteLine("preview: " + e.Message);
            return 2;
        }
        var levels = ProofFiles.ParseLevels(which, ProofFiles.BuiltLevels(root), out string problem);
        if (levels is null) return Usage(problem);
        // Without --out the pictures go beside the content folder, not into it: a root of
        // game/content gives game/out/previews.
        output ??= Path.Combine(Path.GetDirectoryName(root)!, "out", "previews");
        Directory.CreateDirectory(output);

        var pictures = new List<SKBitmap>();
        try
        {
            foreach (int level in levels)
            {
                var picture = Draw(root, level);
                string file = Path.Combine(output, $"level-{level:00}.png");
                Save(picture, file);
                // Kept in memory because Sheet needs the pictures together; the finally block
                // disposes them whether or not the sheet was made.
                pictures.Add(picture);
                Console.WriteLine($"{ContentFolder.Display(file)}: {picture.Width}x{picture.Height}");
            }
            string sheet = Path.Combine(output, "contact-sheet.png");
            using (var contact = Sheet(pictures)) Save(contact, sheet);
            Console.WriteLine($"{ContentFolder.Display(sheet)}: {pictures.Count} level{(pictures.Count == 1 ? "" : "s")}");
            return 0;
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            foreach (var p in pictures) p.Dispose();
        }
    }

    private static int Usage(string problem)
    {
        Console.Error.WriteLine($"preview: {problem} (usage: Icewake.Content preview LEVEL|FIRST-LAST|all [--content DIR] [--out DIR])");
        return 2;
    }

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it. Throws ContentException when the
    /// level's entry in the build list is not a scene file.
    /// </summary>
    public static SKBitmap Draw(string root, int level)
    {
        var library = new ContentLibrary(root, Game.GameContentTypes.Create(null));
        // Level numbers start at 1 and the first level sits at build index 3, so level 1 reads
        // entry 3 and level 5 reads entry 7. LevelRun.Play uses the same sum; the two must agree
        // or the track would belong to another level.
        string scene = library.LoadBuildList()[level + LevelRun.FirstLevelBuildIndex - 1].Source is SceneFile file
            ? file.Path
            : throw new ContentException(Path.Combine(root, ContentLibrary.BuildListFile), 0, 0, $"level {level} is not a scene file");
        // The replay ends and disposes its engine before the scene is opened below. The picture
        // thus shows objects where the opened scene has them, not where the run left them. A level
        // without a proof gets an empty track and is still drawn.
        var track = ProofFiles.Proof(root, level) is var proof && File.Exists(proof)
            ? LevelRun.Play(root, level, new Platform.Input.ScriptedPointerSource(Platform.Input.PointerScript.Load(proof)), track: true).Track
            : [];

        using var session = SceneSession.Open(root, scene);
        var engine = session.Engine;
        // LevelWidth is used as the distance from the centre line to either edge, so the water is
        // twice as wide. The fallbacks let a scene without a border or finish line still give a
        // picture.
        float half = engine.FindObjectOfType<LevelBorder>()?.LevelWidth ?? 8f;
        float centre = engine.FindObjectOfType<LevelBorder>()?.Transform.Position.X ?? 0f;
        float finish = engine.FindObjectOfType<FinishLine>()?.Transform.Position.Y ?? 100f;
        float bottom = -4f, top = finish + 4f;
        float left = centre - half - Margin, right = centre + half + Margin;
        // With the fallback values the picture spans 2 * (8 + 3) = 22 units, or 264 pixels,
        // across. Its height runs from -4 to 104, which is 108 * 12 = 1296 pixels plus 34 for the
        // title, 1330 in all.
        int width = (int)MathF.Ceiling((right - left) * PixelsPerUnit);
        int height = (int)MathF.Ceiling((top - bottom) * PixelsPerUnit) + TitleHeight;
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0x2B, 0x3E, 0x55));
        // Course Y grows upwards and picture Y downwards, hence top - y; the title strip is added
        // on top. With the fallback values the course point (0, 0) lands at pixel (132, 1282).
        SKPoint At(float x, float y) => new((x - left) * PixelsPerUnit, TitleHeight + ((top - y) * PixelsPerUnit));

        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f };
        var a = At(centre - half, top);
        var b = At(centre + half, bottom);
        fill.Color = Ice;
        canvas.DrawRect(new SKRect(a.X, a.Y, b.X, b.Y), fill);
        line.Color = Border;
        canvas.DrawLine(a.X, a.Y, a.X, b.Y, line);
        canvas.DrawLine(b.X, a.Y, b.X, b.Y, line);
        var f0 = At(centre - half, finish);
        var f1 = At(centre + half, finish);
        line.Color = SKColors.Black;
        // The same paint draws the track later, which is why colour and width are set again there.
        line.StrokeWidth = 3;
        canvas.DrawLine(f0.X, f0.Y, f1.X, f1.Y, line);

        foreach (var collider in engine.FindObjectsOfType<Collider2D>())
        {
            // Without a layer table the name is empty for each collider, and the test below then
            // skips them all, leaving only water, lines, ferry courses and track.
            string layer = library.Layers?.NameOf(collider.GameObject.Layer) ?? "";
            // The finish line is already drawn as a line across the course, so its collider is
            // left out.
            if (collider.GameObject.GetComponent<FinishLine>() is not null || layer is "Ship" or "Default" or "") continue;
            fill.Color = ColourOf(collider, layer);
            DrawShape(canvas, collider, fill, At);
        }

        using var dashed = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = new SKColor(0x14, 0x2A, 0x4A), PathEffect = SKPathEffect.CreateDash([8, 6], 0) };
        // The game's own font: the system may have none.
        using var face = SKTypeface.FromFile(Path.Combine(root, "fonts", "Quicksand-Bold.ttf")) ?? SKTypeface.Default;
        using var text = new SKFont(face, 11);
        foreach (var ferry in engine.FindObjectsOfType<FerryController>())
        {
            var p = ferry.Transform.Position;
            if (ferry.movementDirection == FerryController.Direction.circle)
            {
                // A circle of this radius is 2 * pi * 4 * Speed / pi = 8 * Speed long, so at that
                // speed one lap takes eight seconds. The value is worked out here apart from the
                // ferry's own movement, so a change to one needs a change to the other.
                float radius = ferry.Speed * 4f / MathF.PI;
                // Clockwise from its heading: the centre lies to the right of where it points.
                float r = MathHelper.ToRadians(ferry.Transform.Rotation);
                // At rotation 0 the ferry points up and the centre lies at +X; at 90 degrees it
                // points left and the centre lies above it.
                var c = new Vector2(p.X, p.Y) + new Vector2(MathF.Cos(r), MathF.Sin(r)) * radius;
                var cc = At(c.X, c.Y);
                canvas.DrawCircle(cc, radius * PixelsPerUnit, dashed);
                // A circling ferry gets no start mark and no name, since both are drawn below.
                continue;
            }
            var dir = FerryController.DirectionVector(ferry.movementDirection);
            // Twelve seconds of sailing, or to the course's edge.
            var end = new Vector2(p.X, p.Y) + dir * ferry.Speed * 12f;
            end.X = Math.Clamp(end.X, centre - half - Margin, centre + half + Margin);
            canvas.DrawLine(At(p.X, p.Y), At(end.X, end.Y), dashed);
            // It sets off when the ship passes this height.
            var start = At(centre - half - Margin, p.Y - ferry.triggerDistance);
            fill.Color = new SKColor(0x14, 0x2A, 0x4A);
            canvas.DrawRect(new SKRect(start.X, start.Y - 1, start.X + (Margin * PixelsPerUnit) - 2, start.Y + 1), fill);
            // Shortened to fit the narrow margin: "Ferry 3" becomes "F3".
            canvas.DrawText(ferry.Name.Replace("Ferry ", "F", StringComparison.Ordinal), start.X + 2, start.Y - 3, SKTextAlign.Left, text, fill);
        }

        // A line needs two points. LevelRun takes one every ten ticks, so the segments are a sixth
        // of a second apart on its sixty ticks a second.
        if (track.Count > 1)
        {
            line.Color = Track;
            line.StrokeWidth = 2;
            for (int i = 1; i < track.Count; i++) canvas.DrawLine(At(track[i - 1].X, track[i - 1].Y), At(track[i].X, track[i].Y), line);
        }

        fill.Color = SKColors.White;
        using var title = new SKFont(face, 15);
        string name = engine.FindObjectOfType<GameManager>()?.levelData?.Title ?? "";
        canvas.DrawText($"{level}. {name}", 6, 22, SKTextAlign.Left, title, fill);
        return bitmap;
    }

    /// <summary>
    /// Components are asked before the layer, so a rescue target or pickup keeps its own colour
    /// whatever layer it is on. Layers not named here come out grey.
    /// </summary>
    private static SKColor ColourOf(Collider2D collider, string layer)
    {
        if (collider.GameObject.GetComponent<RescueTarget>() is { } target)
        {
            return target switch
            {
                SosShipPickup => new SKColor(0xF2, 0x8C, 0x28),
                MobPickup => new SKColor(0xF5, 0xD0, 0x2B),
                _ => new SKColor(0x9C, 0x5B, 0x2E),
            };
        }
        if (collider.GameObject.GetComponent<PickupController>() is not null) return new SKColor(0xB0, 0x4C, 0xE0);
        return layer switch
        {
            "Rock" or "RockAlt" => new SKColor(0x5C, 0x60, 0x66),
            "Buoy" => new SKColor(0xE0, 0x30, 0x30),
            "Ferry" => new SKColor(0x14, 0x2A, 0x4A),
            "Iceberg" => new SKColor(0x7F, 0xC8, 0xF0),
            "PilotBoat" => new SKColor(0xE8, 0x60, 0x10),
            "DinoBones" => new SKColor(0xC8, 0xB8, 0x90),
            "Ufo" => new SKColor(0x3A, 0xC0, 0x60),
            _ => new SKColor(0x88, 0x88, 0x88),
        };
    }

    /// <summary>
    /// Draws the collider in its own local units and lets the canvas place it. The last transform
    /// set is the first applied to the shape: offset, scale, rotation, then position. Another order
    /// would, for example, leave the offset unrotated. A box of 2 by 1 at scale 1.5 comes out 36 by
    /// 18 pixels.
    /// </summary>
    private static void DrawShape(SKCanvas canvas, Collider2D collider, SKPaint paint, Func<float, float, SKPoint> at)
    {
        var t = collider.Transform;
        var scale = t.LossyScale;
        var centre = at(t.Position.X, t.Position.Y);
        canvas.Save();
        canvas.Translate(centre.X, centre.Y);
        // Negated because the picture's Y axis points down, which reverses the sense of rotation;
        // the offset's Y below is negated for the same reason.
        canvas.RotateDegrees(-t.Rotation);
        canvas.Scale(scale.X * PixelsPerUnit, scale.Y * PixelsPerUnit);
        canvas.Translate(collider.Offset.X, -collider.Offset.Y);
        switch (collider)
        {
            case CircleCollider2D c:
                canvas.DrawCircle(0, 0, c.Radius, paint);
                break;
            case BoxCollider2D box:
                canvas.DrawRect(new SKRect(-box.Size.X / 2, -box.Size.Y / 2, box.Size.X / 2, box.Size.Y / 2), paint);
                break;
            case CapsuleCollider2D capsule:
                // Half the shorter side as corner radius makes the ends fully round: a 2 by 4
                // capsule gets radius 1.
                float r = MathF.Min(capsule.Size.X, capsule.Size.Y) / 2;
                canvas.DrawRoundRect(new SKRect(-capsule.Size.X / 2, -capsule.Size.Y / 2, capsule.Size.X / 2, capsule.Size.Y / 2), r, r, paint);
                break;
            default:
                // A collider of another kind still shows, as a disc one local unit across.
                canvas.DrawCircle(0, 0, 0.5f, paint);
                break;
        }
        // Undoes the transforms set since Save; otherwise they would pile up on the next shape.
        canvas.Restore();
    }

    /// <summary>The pictures side by side, ten to a row (a world a row when the levels start at a world's first).</summary>
    private static SKBitmap Sheet(IReadOnlyList<SKBitmap> pictures)
    {
        const int gap = 8, perRow = 10;
        var rows = pictures.Chunk(perRow).ToList();
        // Needs at least one picture, as Max throws on an empty list. Twelve pictures 264 wide
        // make rows of ten and two; the wider row sets the width, 2640 + 11 * 8 = 2728.
        int width = rows.Max(r => r.Sum(p => p.Width) + (gap * (r.Length + 1)));
        int height = rows.Sum(r => r.Max(p => p.Height) + gap) + gap;
        var sheet = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0x1A, 0x26, 0x36));
        int y = gap;
        foreach (var row in rows)
        {
            int rowHeight = row.Max(p => p.Height);
            int x = gap;
            foreach (var p in row)
            {
                using var image = SKImage.FromBitmap(p);
                // Pictures in a row stand on a common bottom edge, so the courses start level and
                // their lengths can be compared: one of 970 pixels beside one of 1330 starts 360
                // lower.
                canvas.DrawImage(image, SKRect.Create(x, y + rowHeight - p.Height, p.Width, p.Height), new SKSamplingOptions(SKFilterMode.Nearest), null);
                x += p.Width + gap;
            }
            y += rowHeight + gap;
        }
        return sheet;
    }

    private static void Save(SKBitmap bitmap, string file)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(file, data.ToArray());
    }
}
