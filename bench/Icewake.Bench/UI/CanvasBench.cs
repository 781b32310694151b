/*
 * Times engine ticks over a fixed user interface that is built once and then kept. Setup installs
 * rendering with a null backend, hangs rows of mixed elements under one canvas, animates the first
 * row and runs 120 frames before measuring. Each measured frame ticks that same engine, so
 * animation time carries on from one operation to the next, while the pointer source reports the
 * same pressed finger whenever it is asked.
 */
using BenchmarkDotNet.Attributes;
using Icewake.Platform.Animation;
using Icewake.Platform.Core;
using Icewake.Platform.Rendering;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Bench.UI;

/// <summary>
/// A HUD-sized canvas of 200 elements: ten rows in containers, each with panels, filled bars, labels with
/// outlines and buttons; a looping animator; one finger held on a button. One frame lays it all out, routes
/// the pointer, rebuilds the draw list and copies it into the render frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CanvasBench
{
    private Engine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine { ScreenSize = new Point(1080, 2340) };
        // The overlay pass of the renderer copies the interface into the frame, as in the window.
        RenderSystem.Install(engine, new NullRenderBackend(), new AssetLibrary(null));
        engine.CreateObject("Camera").AddComponent<Camera>();
        var ui = UiModule.Of(engine);
        ui.Pointers = new HeldFinger(new Vector2(60, 2340 - 60));
        var canvas = engine.CreateObject("Canvas").AddComponent<Canvas>();
        var sheet = new Texture("ui", 256, 256);
        var panel = new Sprite("ui/panel", sheet, new Rectangle(0, 0, 64, 64), new Vector2(0.5f), 100, new Vector4(16));
        // Starts at 1 because the canvas itself counts towards the 200 elements.
        int elements = 1;
        for (int row = 0; row < 10; row++)
        {
            var rowRt = Element(canvas.Transform, "Row" + row, new Vector2(0, 900 - row * 200), new Vector2(1000, 180));
            rowRt.GameObject.AddComponent<HorizontalLayoutGroup>().Spacing = 8;
            elements++;
            // Nine rows get 19 children each, which brings the count to 1 + 9 * 20 = 181; the last
            // row makes it 182 and has room for 18 more. A full row needs 19 * 44 + 18 * 8 = 980
            // units, within its width of 1000.
            for (int i = 0; elements < 200 && i < 19; i++, elements++)
            {
                var rt = Element(rowRt.Transform, $"E{row}.{i}", Vector2.Zero, new Vector2(44, 160));
                switch (i % 4)
                {
                    case 0:
                        var image = rt.GameObject.AddComponent<Image>();
                        image.Sprite = panel;
                        image.Type = ImageType.Sliced;
                        break;
                    case 1:
                        var bar = rt.GameObject.AddComponent<Image>();
                        bar.Type = ImageType.Filled;
                        // Within a row, i = 1, 9 and 17 fill radially, while 5 and 13 fill
                        // horizontally.
                        bar.FillMethod = i % 8 == 1 ? FillMethod.Radial360 : FillMethod.Horizontal;
                        bar.FillAmount = 0.6f;
                        break;
                    case 2:
                        var text = rt.GameObject.AddComponent<Text>();
                        text.Value = "12/40";
                        text.OutlineWidth = 2;
                        break;
                    default:
                        rt.GameObject.AddComponent<Image>();
                        rt.GameObject.AddComponent<Button>();
                        break;
                }
            }
        }
        // Scale goes from 1 to 1.2 at 0.5 and back to 1 at the end; equal first and last keys let
        // the loop restart without a jump.
        var pulse = new AnimationClip("pulse", [new AnimationTrack("", AnimatedProperty.Scale, [new Keyframe(0, Vector4.One), new Keyframe(0.5f, new Vector4(1.2f)), new Keyframe(1, Vector4.One)])], loop: true);
        var animator = canvas.Transform.GetChild(0).GameObject.AddComponent<Animator>();
        animator.Controller = AnimatorController.ForClip(pulse);
        // Switched off and on after the controller is assigned, so that the enabling happens with
        // the clip already in place.
        animator.Enabled = false;
        animator.Enabled = true;
        engine.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark(Description = "one frame, 200 elements")]
    public void Frame()
    {
        engine.MakeCurrent();
        engine.Tick();
    }

    private RectTransform Element(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var rt = engine.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    private sealed class HeldFinger(Vector2 at) : IUiPointerSource
    {
        /// <summary>
        /// Appends to the caller's list without clearing it, with the same id, position and pressed
        /// state on every call.
        /// </summary>
        public void GetPointers(List<PointerState> into) => into.Add(new PointerState(0, at, true));
    }
}
