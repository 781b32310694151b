/*
 * Sets up what the rendering tests share: an engine with a portrait screen by default, the render
 * system installed on it, and helpers that create an object, add a camera or sprite renderer and
 * fill in its fields. Tests then call BuildFrame on Render and read the resulting vertices and
 * batches.
 */
using Icewake.Platform.Core;
using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Tests.Rendering;

/// <summary>An engine with the render module and a null backend, and helpers to make drawn objects.</summary>
internal sealed class RenderTestWorld : IDisposable
{
    public static readonly string AssetsDir = Path.Combine(AppContext.BaseDirectory, "assets");

    public RenderTestWorld(Point? screen = null)
    {
        Engine = new Engine { ScreenSize = screen ?? new Point(540, 960) };
        // Install needs the engine, so the engine and its screen size come first.
        Render = RenderSystem.Install(Engine, new NullRenderBackend(), new AssetLibrary(AssetsDir));
    }

    public Engine Engine { get; }

    public RenderSystem Render { get; }

    public Camera AddCamera(Vector3 position, float size = 5f, float rotation = 0f)
    {
        var camera = Engine.CreateObject("Camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = position;
        camera.Transform.LocalRotation = rotation;
        camera.orthographicSize = size;
        return camera;
    }

    public SpriteRenderer AddSprite(string name, Sprite sprite, Vector3 position, int order = 0, Color? color = null)
    {
        var r = Engine.CreateObject(name).AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        r.color = color ?? Color.White;
        r.Transform.LocalPosition = position;
        return r;
    }

    /// <summary>
    /// At the default 32 pixels per unit the 32-pixel square is 1 unit wide and, with its pivot in
    /// the middle, reaches 0.5 units each way from its position.
    /// </summary>
    public static Sprite Square(Texture texture, float ppu = 32) => new("test/square", texture, new Rectangle(0, 0, 32, 32), new Vector2(0.5f), ppu);

    public void Dispose() => Engine.Dispose();
}
