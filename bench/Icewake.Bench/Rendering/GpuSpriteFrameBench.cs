using BenchmarkDotNet.Attributes;
using Icewake.Platform.Core;
using Icewake.Platform.Rendering;
using Icewake.Platform.Rendering.MonoGame;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Icewake.Bench.Rendering;

/// <summary>
/// The same frames drawn for real by the GPU renderer (needs a display: run under xvfb-run). Each frame is
/// presented, so the time includes the GPU (llvmpipe on test machines) finishing the picture, not just queueing it.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GpuSpriteFrameBench
{
    private DeviceHost host = null!;
    private MonoGameRenderer renderer = null!;
    private Engine engine = null!;
    private Transform[] moving = [];

    [Params(1_000, 10_000)]
    public int Sprites { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new DeviceHost();
        host.RunOneFrame();
        renderer = new MonoGameRenderer(host.GraphicsDevice);
        (engine, _, moving) = SpriteScene.Build(Sprites, renderer, SpriteScene.TestAtlasSprite());
        engine.RunFrames(10);
        Console.WriteLine($"// {Sprites} sprites on the GPU: {renderer.DrawCalls} draw calls a frame");
    }

    [Benchmark]
    public void Frame()
    {
        for (int i = 0; i < moving.Length; i++) moving[i].LocalRotation += 1f;
        engine.Tick();
        host.GraphicsDevice.Present();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        renderer.Dispose();
        host.Dispose();
    }

    /// <summary>The smallest MonoGame game that gives a graphics device.</summary>
    private sealed class DeviceHost : Microsoft.Xna.Framework.Game
    {
        public DeviceHost() => _ = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            SynchronizeWithVerticalRetrace = false,
        };
    }
}
