using Icewake.Platform.Content;
using Icewake.Platform.Scenes;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Icewake.Platform.Rendering.MonoGame;

/// <summary>
/// Draws built frames on the GPU into a render target the size of the game picture, so the picture can be
/// read back (screenshots) however the window shows it. One draw call per batch; vertices upload once per frame.
/// </summary>
public sealed class MonoGameRenderer : IRenderBackend, IDisposable
{
    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    /// <summary>
    /// Keyed by object identity, so two Texture objects for the same PNG get a GPU copy each.
    /// </summary>
    private readonly Dictionary<Texture, XnaTexture> textures = new(ReferenceEqualityComparer.Instance);
    private readonly MonoGameText text;
    private DynamicVertexBuffer? vertexBuffer;
    private DynamicIndexBuffer? indexBuffer;
    /// <summary>
    /// The last lookup, kept as a pair so that batches repeating a texture skip the dictionary;
    /// both fields must change together.
    /// </summary>
    private Texture? lastTexture;
    private XnaTexture? lastNative;

    public MonoGameRenderer(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        text = new MonoGameText(this, device);
    }

    public ITextRasterizer Text => text;

    /// <summary>The game picture of the last frame.</summary>
    public RenderTarget2D? Target { get; private set; }

    /// <summary>Draw calls issued for the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Where the window shows the picture, in back-buffer pixels. When it fills the whole back buffer the frame
    /// is drawn straight into it, with no render target and no copy; otherwise (letterbox bars, or null) the
    /// frame goes into <see cref="Target"/> for the window to scale.
    /// </summary>
    public Rectangle? WindowArea { get; set; }

    /// <summary>The last frame went straight into the back buffer: <see cref="Target"/> does not hold it.</summary>
    public bool DrewToWindow { get; private set; }

    public void Render(RenderFrame frame)
    {
        var pp = device.PresentationParameters;
        DrewToWindow = WindowArea is { } area && area == new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        if (DrewToWindow)
        {
            device.SetRenderTarget(null);
            device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        }
        else
        {
            EnsureTarget(frame.ScreenSize);
            device.SetRenderTarget(Target);
        }
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = RasterizerState.CullNone;
        Upload(frame);
        DrawCalls = 0;
        for (int p = 0; p < frame.PassCount; p++)
        {
            ref var pass = ref frame.Passes[p];
            if (pass.ClearColor is { } clear) device.Clear(clear);
            if (pass.BatchCount == 0) continue;
            effect.World = Matrix.Identity;
            effect.View = Matrix.Identity;
            effect.Projection = pass.ViewProjection;
            foreach (ref readonly var batch in frame.BatchesOf(pass))
            {
                effect.Texture = Native(batch.Texture);
                effect.CurrentTechnique.Passes[0].Apply();
                device.SamplerStates[0] = batch.Wrap ? SamplerState.LinearWrap : SamplerState.LinearClamp;
                device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, batch.FirstIndex, batch.IndexCount / 3);
                DrawCalls++;
            }
        }
        if (!DrewToWindow) device.SetRenderTarget(null);
    }

    /// <summary>The last picture's pixels, top row first.</summary>
    public Color[] ReadPixels()
    {
        var target = Target ?? throw new InvalidOperationException("nothing has been drawn yet");
        var pixels = new Color[target.Width * target.Height];
        target.GetData(pixels);
        return pixels;
    }

    public void SavePng(string path)
    {
        var target = Target ?? throw new InvalidOperationException("nothing has been drawn yet");
        // Resolving the full path first gives a bare file name a folder to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var stream = File.Create(path);
        target.SaveAsPng(stream, target.Width, target.Height);
    }

    public void Dispose()
    {
        text.Dispose();
        foreach (var t in textures.Values) t.Dispose();
        textures.Clear();
        vertexBuffer?.Dispose();
        indexBuffer?.Dispose();
        Target?.Dispose();
        effect.Dispose();
    }

    /// <summary>Makes a texture made elsewhere (the font atlas) drawable through a <see cref="Texture"/>.</summary>
    internal Texture Wrap(XnaTexture native, string name)
    {
        var texture = new Texture(name, native.Width, native.Height);
        // The wrapper has no file path, so Create would throw for it; this entry makes Native find
        // the atlas first.
        textures[texture] = native;
        return texture;
    }

    // PNGs decoded ahead on the thread pool, by full path, waiting to be uploaded at their first draw.
    private readonly Dictionary<string, Task<(byte[] Pixels, int Width, int Height)?>> decoding = new();

    /// <summary>
    /// Starts decoding <paramref name="pngFiles"/> on the thread pool while the game loads, so the first frame
    /// only uploads them (decoding the atlases is the longest part of showing the first frame).
    /// </summary>
    public void DecodeAhead(IEnumerable<string> pngFiles)
    {
        foreach (string file in pngFiles)
        {
            string full = Path.GetFullPath(file);
            if (!decoding.ContainsKey(full)) decoding[full] = Task.Run(() => Decode(full));
        }
    }

    private static (byte[] Pixels, int Width, int Height)? Decode(string path)
    {
        try
        {
            using var stream = Storage.BoundedFile.OpenRead(path);
            var image = StbImageSharp.ImageResult.FromStream(stream, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            // The same decoder and premultiplication as a texture loaded at its first draw.
            DefaultColorProcessors.PremultiplyAlpha(image.Data);
            return (image.Data, image.Width, image.Height);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException)
        {
            // Left to the load at first draw, which says what is wrong with the file.
            return null;
        }
    }

    private XnaTexture Native(Texture texture)
    {
        if (ReferenceEquals(texture, lastTexture)) return lastNative!;
        if (!textures.TryGetValue(texture, out var native))
        {
            native = Create(texture);
            textures[texture] = native;
        }
        lastTexture = texture;
        lastNative = native;
        return native;
    }

    private XnaTexture Create(Texture texture)
    {
        if (ReferenceEquals(texture, Texture.White))
        {
            var white = new XnaTexture(device, 1, 1);
            white.SetData(new[] { Color.White });
            return white;
        }
        if (ReferenceEquals(texture, Texture.SoftDot)) return SoftDot();
        string path = texture.Path ?? throw new InvalidOperationException($"texture '{texture.Name}' has no file and was not made by the renderer");
        if (decoding.Remove(Path.GetFullPath(path), out var ahead) && ahead.Result is { } image)
        {
            var decoded = new XnaTexture(device, image.Width, image.Height);
            decoded.SetData(image.Pixels);
            return decoded;
        }
        try
        {
            using var stream = Storage.BoundedFile.OpenRead(path);
            // Premultiplied, to blend the same way as the vertex colours.
            return XnaTexture.FromStream(device, stream, DefaultColorProcessors.PremultiplyAlpha);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
        {
            throw new ContentException(path, 0, 0, "the PNG cannot be decoded: " + e.Message);
        }
    }

    private XnaTexture SoftDot()
    {
        int size = Texture.SoftDot.Width;
        var pixels = new Color[size * size];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance from the pixel's centre to the middle, where 1 is the rim; corners
                // exceed 1 and clamp to alpha 0.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) / r;
                float a = MathHelper.Clamp(1f - d, 0f, 1f);
                // Smoothstep flattens the fade at both ends: 0.5 stays 0.5, while 0.25 drops to
                // about 0.16. All four channels take the result, which is white premultiplied.
                a = a * a * (3f - 2f * a);
                pixels[y * size + x] = new Color(a, a, a, a);
            }
        }
        var dot = new XnaTexture(device, size, size);
        dot.SetData(pixels);
        return dot;
    }

    private void EnsureTarget(Point size)
    {
        if (Target is not null && Target.Width == size.X && Target.Height == size.Y) return;
        Target?.Dispose();
        // A size change disposes the old target, so callers should not hold on to it. Sides are at
        // least 1 because a texture cannot be empty.
        Target = new RenderTarget2D(device, Math.Max(size.X, 1), Math.Max(size.Y, 1), false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
    }

    private void Upload(RenderFrame frame)
    {
        // Without vertices the buffers stay untouched, and the passes can still clear.
        if (frame.VertexCount == 0) return;
        if (vertexBuffer is null || vertexBuffer.VertexCount < frame.VertexCount)
        {
            vertexBuffer?.Dispose();
            // This declaration must match RenderVertex field for field, as the array is copied in
            // unconverted.
            vertexBuffer = new DynamicVertexBuffer(device, VertexPositionColorTexture.VertexDeclaration, Grow(frame.VertexCount), BufferUsage.WriteOnly);
        }
        if (indexBuffer is null || indexBuffer.IndexCount < frame.IndexCount)
        {
            indexBuffer?.Dispose();
            indexBuffer = new DynamicIndexBuffer(device, IndexElementSize.ThirtyTwoBits, Grow(frame.IndexCount), BufferUsage.WriteOnly);
        }
        // Discard lets the driver hand out fresh memory instead of waiting for the GPU to finish
        // with the previous contents.
        vertexBuffer.SetData(frame.Vertices, 0, frame.VertexCount, SetDataOptions.Discard);
        indexBuffer.SetData(frame.Indices, 0, frame.IndexCount, SetDataOptions.Discard);
        device.SetVertexBuffer(vertexBuffer);
        device.Indices = indexBuffer;
    }

    /// <summary>
    /// Rounding up to a power of two keeps a slowly growing frame from reallocating each time: 300
    /// gives 1024, 5000 gives 8192.
    /// </summary>
    private static int Grow(int needed) => Math.Max(1024, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)needed));
}
