using Microsoft.Xna.Framework;

namespace Icewake.Platform.Rendering;

/// <summary>
/// A 1×1 quad centred on the object (its scale gives the size) showing a material's repeating texture.
/// Backgrounds scroll by moving <see cref="Material.mainTextureOffset"/>.
/// </summary>
public sealed class QuadRenderer : Renderer
{
    /// <summary>The authored material, possibly shared with other quads.</summary>
    public Material? sharedMaterial;

    private Material? own;

    /// <summary>This renderer's own copy of the material, made on first use, so changing it affects no other quad.</summary>
    public Material? Material
    {
        get
        {
            if (own is null && sharedMaterial is not null) own = sharedMaterial.Clone();
            return own;
        }
        set => own = value;
    }

    internal override void Render(RenderBuilder builder)
    {
        var m = own ?? sharedMaterial;
        if (m is null || m.color.A == 0) return;
        var place = WorldPlacement.Of(Transform);
        Vector3 bl = place.Apply(-0.5f, -0.5f), br = place.Apply(0.5f, -0.5f), tr = place.Apply(0.5f, 0.5f), tl = place.Apply(-0.5f, 0.5f);
        var c = RenderBuilder.Premultiply(m.color);
        // Texture v grows downward in memory, material v upward: flip, then let the sampler repeat.
        float u0 = m.mainTextureOffset.X, u1 = m.mainTextureOffset.X + m.mainTextureScale.X;
        float v0 = -m.mainTextureOffset.Y, v1 = -(m.mainTextureOffset.Y + m.mainTextureScale.Y);
        builder.AddQuad(m.mainTexture ?? Texture.White, true,
            new RenderVertex(bl, c, new Vector2(u0, v0)),
            new RenderVertex(br, c, new Vector2(u1, v0)),
            new RenderVertex(tr, c, new Vector2(u1, v1)),
            new RenderVertex(tl, c, new Vector2(u0, v1)));
    }
}
