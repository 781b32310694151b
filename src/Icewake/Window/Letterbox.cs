using Microsoft.Xna.Framework;

namespace Icewake.Window;

/// <summary>Where the game picture sits in the window: as large as fits, aspect kept, centred between bars.</summary>
internal readonly record struct Letterbox(Rectangle Area, Point Picture)
{
    public static Letterbox Fit(Point window, Point picture)
    {
        float scale = Math.Min(window.X / (float)picture.X, window.Y / (float)picture.Y);
        int w = Math.Max(1, (int)MathF.Round(picture.X * scale)), h = Math.Max(1, (int)MathF.Round(picture.Y * scale));
        return new Letterbox(new Rectangle((window.X - w) / 2, (window.Y - h) / 2, w, h), picture);
    }

    /// <summary>A window point (pixels, y down) as a picture point (pixels, y up).</summary>
    public Vector2 ToPicture(Point windowPoint)
    {
        float x = (windowPoint.X + 0.5f - Area.X) * Picture.X / Area.Width;
        float yDown = (windowPoint.Y + 0.5f - Area.Y) * Picture.Y / Area.Height;
        // Whole-pixel positions keep recorded scripts short and replays exact.
        return new Vector2(MathF.Floor(x), MathF.Floor(Picture.Y - yDown));
    }
}
