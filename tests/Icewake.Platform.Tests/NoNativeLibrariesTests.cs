/*
 * Runs a small scene with a camera, a sprite and a text for three frames, then lists the modules
 * loaded in the test process and checks that no SDL, OpenGL, EGL, OpenAL or X11 library is among
 * them.
 */
using System.Diagnostics;
using Icewake.Platform.Tests.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Tests;

public class NoNativeLibrariesTests
{
    [Fact]
    public void Drawing_with_the_null_renderer_loads_no_graphics_window_or_sound_library()
    {
        using (var world = new RenderTestWorld())
        {
            world.AddCamera(new Vector3(0, 0, -10));
            var assets = new Platform.Rendering.AssetLibrary(RenderTestWorld.AssetsDir);
            world.AddSprite("s", assets.GetSprite("smoke/marker"), Vector3.Zero);
            world.Engine.CreateObject("t").AddComponent<Platform.Rendering.TextRenderer>().text = "hello";
            world.Engine.RunFrames(3);
        }
        // The list covers the whole process, so a library loaded by another test in the same
        // process fails this one too.
        var loaded = Process.GetCurrentProcess().Modules.Cast<ProcessModule>().Select(m => Path.GetFileName(m.FileName)).ToList();
        Assert.DoesNotContain(loaded, name => name.Contains("SDL", StringComparison.OrdinalIgnoreCase)
            || name.StartsWith("libGL", StringComparison.Ordinal) || name.StartsWith("libEGL", StringComparison.Ordinal)
            || name.Contains("openal", StringComparison.OrdinalIgnoreCase) || name.StartsWith("libX11", StringComparison.Ordinal));
    }
}
