using System.Diagnostics;
using Icewake.Platform.Input;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Stress;

/// <summary>
/// monkey: random presses, drags, releases, several fingers, keys, wheel turns and focus changes across every scene of the
/// build list, headless; half the taps go to a button on screen, so every button is pressed in time. Each
/// scene gets its share of game time (up to 40 s a turn), then the next loads; when the game itself loads another scene the
/// monkey plays on there. Counts exceptions and logged errors, and managed memory after warm-up and at the end.
/// </summary>
internal static class MonkeySuite
{
    public sealed record Result(long Frames, int Exceptions, int Errors, int ScenesVisited, IReadOnlyCollection<string> ButtonsPressed,
        long MemoryAtStart, long MemoryAfterWarmUp, long MemoryAtEnd, List<string> Failures, TimeSpan Elapsed);

    private const int FramesPerSecond = 60;

    public static Result Run(double gameMinutes, int seed, string contentDir, string dataDir, TextWriter? progress = null)
    {
        var watch = Stopwatch.StartNew();
        var random = new Random(seed);
        var pointer = new QueuedPointer();
        using var game = new HeadlessGame(contentDir, dataDir, pointer);
        var engine = game.Engine;
        int scenes = engine.Scenes.BuildList.Count;
        long memoryAtStart = Memory();
        long totalFrames = (long)(gameMinutes * 60 * FramesPerSecond);
        // Each visit of a scene lasts up to 40 s of game time; scenes take turns until the time is used.
        // A short run still gets two rounds of every scene: one to warm up, one to measure.
        long framesPerVisit = Math.Clamp(totalFrames / (2L * scenes), FramesPerSecond, 40 * FramesPerSecond);
        // Warm-up is the first round of every scene: each has loaded its content and filled its caches once.
        long warmUp = Math.Min(totalFrames / 2, framesPerVisit * scenes);
        var failures = new List<string>();
        var visited = new HashSet<int>();
        var pressed = new HashSet<string>();
        int exceptions = 0;
        long memoryAfterWarmUp = 0;
        var down = new bool[3];
        var buttons = new List<Button>();
        long frame = 0;
        for (int visit = 0; frame < totalFrames; visit++)
        {
            // The start-up scene runs once, as it does at launch (it keeps the audio controller for the whole run); then the others take turns.
            int buildIndex = visit == 0 || scenes == 1 ? 0 : 1 + (visit - 1) % (scenes - 1);
            try
            {
                engine.Scenes.LoadNow(buildIndex);
            }
            catch (Exception e)
            {
                exceptions++;
                failures.Add($"loading scene {buildIndex}: {e.GetType().Name}: {e.Message}");
                frame += FramesPerSecond;
                continue;
            }
            for (long f = 0; f < framesPerVisit && frame < totalFrames; f++, frame++)
            {
                visited.Add(engine.Scenes.ActiveSceneBuildIndex);
                Poke(random, pointer, engine, down, buttons, pressed);
                try
                {
                    engine.Tick();
                }
                catch (Exception e)
                {
                    exceptions++;
                    if (failures.Count < 50) failures.Add($"frame {frame} in scene {engine.Scenes.ActiveSceneBuildIndex}: {e.GetType().Name}: {e.Message}");
                    break;
                }
                if (frame == warmUp) memoryAfterWarmUp = Memory();
            }
            if (progress is not null && visit % scenes == 0) progress.WriteLine($"{frame} frames, {exceptions} exceptions, {Memory() / 1024} KB");
        }
        long memoryAtEnd = Memory();
        int errors = game.Errors.Count();
        foreach (string error in game.Errors.Distinct().Take(20)) failures.Add("logged: " + error);
        return new Result(frame, exceptions, errors, visited.Count, pressed, memoryAtStart, memoryAfterWarmUp, memoryAtEnd, failures, watch.Elapsed);
    }

    private static void Poke(Random random, QueuedPointer pointer, Platform.Core.Engine engine, bool[] down, List<Button> buttons, HashSet<string> pressed)
    {
        int roll = random.Next(100);
        if (roll < 60) return; // most frames pass untouched, as they do in play
        int finger = random.Next(100) < 85 ? 0 : 1 + random.Next(2);
        var at = new Vector2(random.Next(HeadlessGame.Screen.X), random.Next(HeadlessGame.Screen.Y));
        if (roll < 62)
        {
            // Focus goes and comes back; losing it cancels every touch.
            engine.NotifyApplicationFocus(false);
            InputCancel(engine);
            Array.Clear(down);
            engine.NotifyApplicationFocus(true);
            return;
        }
        if (roll < 66)
        {
            // Keys the game listens to on the desktop (menu paging, pause, confirm), and the wheel.
            var keys = Enum.GetValues<Key>();
            InputSystem.Of(engine)?.PressKey(keys[1 + random.Next(keys.Length - 1)]);
            return;
        }
        if (roll < 67)
        {
            pointer.Add(new PointerEvent(0, PointerAction.Scroll, at.X, random.Next(-3, 4)));
            return;
        }
        if (!down[finger] && roll < 80 && random.Next(2) == 0)
        {
            buttons.Clear();
            buttons.AddRange(engine.FindObjectsOfType<Button>().Where(b => b.Interactable));
            if (buttons.Count > 0)
            {
                var button = buttons[random.Next(buttons.Count)];
                var rect = button.GetComponent<RectTransform>()?.ScreenRect;
                if (rect is { } r)
                {
                    at = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                    pressed.Add(button.GameObject.Name);
                }
            }
        }
        if (down[finger])
        {
            bool lift = random.Next(100) < 25;
            pointer.Add(new PointerEvent(0, lift ? PointerAction.Up : PointerAction.Move, at.X, at.Y, finger));
            down[finger] = !lift;
        }
        else
        {
            pointer.Add(new PointerEvent(0, PointerAction.Down, at.X, at.Y, finger));
            down[finger] = true;
        }
    }

    private static void InputCancel(Platform.Core.Engine engine) => InputSystem.Of(engine)?.CancelAll();

    private static long Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
