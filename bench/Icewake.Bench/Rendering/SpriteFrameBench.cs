using BenchmarkDotNet.Attributes;
using Icewake.Platform.Core;
using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Bench.Rendering;

/// <summary>
/// One engine frame with N sprites from one atlas, all turning every frame: sorting, culling and batching the
/// draw list (the CPU side of drawing; the null backend stands in for the GPU). Goal: 0 bytes a frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SpriteFrameBench
{
    private Engine engine = null!;
    private RenderSystem render = null!;
    private Transform[] moving = [];

    [Params(1_000, 10_000)]
    public int Sprites { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        (engine, render, moving) = SpriteScene.Build(Sprites, new NullRenderBackend());
        engine.RunFrames(10);
        Console.WriteLine($"// {Sprites} sprites: {render.LastStats.DrawCalls} draw calls, {render.LastStats.Vertices} vertices a frame");
    }

    [Benchmark]
    public void Frame()
    {
        for (int i = 0; i < moving.Length; i++) moving[i].LocalRotation += 1f;
        engine.Tick();
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();
}

internal static class SpriteScene
{
    /// <summary>N sprites spread over a portrait view, in 8 sorting orders, from one atlas texture.</summary>
    public static (Engine, RenderSystem, Transform[]) Build(int count, IRenderBackend backend, Sprite? sprite = null)
    {
        var engine = new Engine { ScreenSize = new Point(540, 960) };
        var render = RenderSystem.Install(engine, backend, new AssetLibrary(null));
        var camera = engine.CreateObject("Camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        sprite ??= new Sprite("bench/dot", new Texture("bench-atlas", 256, 256), new Rectangle(0, 0, 32, 32), new Vector2(0.5f), 128);
        var transforms = new Transform[count];
        var random = new System.Random(7);
        for (int i = 0; i < count; i++)
        {
            var r = engine.CreateObject("Sprite").AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.sortingOrder = i % 8;
            r.color = new Color(random.Next(256), random.Next(256), random.Next(256));
            r.Transform.LocalPosition = new Vector3((float)random.NextDouble() * 5.4f - 2.7f, (float)random.NextDouble() * 9.6f - 4.8f, 0);
            transforms[i] = r.Transform;
        }
        return (engine, render, transforms);
    }

    /// <summary>A real atlas sprite for the GPU: the tests' own small atlas, found above the bench's folder.</summary>
    public static Sprite TestAtlasSprite()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string assets = Path.Combine(dir.FullName, "tests", "assets");
            if (File.Exists(Path.Combine(assets, "sprites", "smoke.atlas.json"))) return new AssetLibrary(assets).GetSprite("smoke/green");
        }
        throw new DirectoryNotFoundException("tests/assets/sprites/smoke.atlas.json was not found above " + AppContext.BaseDirectory);
    }
}
