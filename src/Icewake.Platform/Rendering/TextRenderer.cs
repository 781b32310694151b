using Microsoft.Xna.Framework;

namespace Icewake.Platform.Rendering;

/// <summary>
/// One line of text. In the world its size is <see cref="fontSize"/> text pixels, <see cref="pixelsPerUnit"/> of
/// them to a world unit; with <see cref="screenSpace"/> the object's position is in screen pixels (y up) and the
/// text is drawn over every camera. The position marks the line's vertical middle and, by <see cref="alignment"/>,
/// its left end, centre or right end.
/// </summary>
public sealed class TextRenderer : Renderer
{
    public string text = "";

    /// <summary>Null: the game's default font.</summary>
    public Font? font;

    public float fontSize = 32f;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.Center;
    public bool screenSpace;
    public float pixelsPerUnit = 100f;

    internal override bool IsScreenSpace => screenSpace;

    internal override void Render(RenderBuilder builder)
    {
        if (builder.Text is null || string.IsNullOrEmpty(text) || color.A == 0 || fontSize <= 0) return;
        var f = font ?? RenderSystem.Of(Engine)?.Assets.DefaultFont;
        if (f is null) return;
        var p = Transform.Position;
        var scale = Transform.LossyScale;
        float unitsPerPixel = screenSpace ? scale.Y : scale.Y / pixelsPerUnit;
        var placement = new TextPlacement(new Vector2(p.X, p.Y), alignment, Transform.Rotation, unitsPerPixel, RenderBuilder.Premultiply(color));
        builder.Text.AddText(builder, f, fontSize, text, placement);
    }
}
