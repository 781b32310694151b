using Icewake.Game.Startup;
using Icewake.Game.Tutorial;
using Icewake.Platform.Audio;
using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Playthrough;

/// <summary>
/// The real game content run headless the way the executable runs it, with a scripted finger:
/// input, the null renderer, silent audio, the layer matrix and the scenes of the build list.
/// Screen positions are in pixels of a 1080×1920 portrait screen, y up.
/// </summary>
internal sealed class LevelRunner
{
    private readonly List<PointerEvent> script = new();

    /// <param name="firstVisit">
    /// A player new to the game meets the intro, the tutorials and the menu's tutorials; otherwise the run plays as
    /// a returning player who has seen them all.
    /// </param>
    public LevelRunner(Engine engine, IPointerSource? finger = null, bool firstVisit = false)
    {
        Engine = engine;
        if (!firstVisit) SeenEverything(engine);
        GameSetup.RegisterHeadless(engine, finger ?? new ScriptedPointerSource(script));
    }

    public Engine Engine { get; }

    /// <summary>The preferences of a player who has seen the intro and every tutorial.</summary>
    public static void SeenEverything(Engine engine)
    {
        var prefs = engine.Preferences;
        prefs.SetInt(BootstrapManager.VideoKey, 1);
        prefs.SetInt(MenuTutorial.ShownKey, 1);
        prefs.SetInt(MenuTutorial2.ShownKey, 1);
        for (int buildIndex = 3; buildIndex < 3 + 60; buildIndex++) prefs.SetInt(Tutorial.Tutorial.ShownKey(buildIndex), 1);
    }

    /// <summary>The joystick's centre at rest, and how far its knob may go, in screen pixels (the level-ui template's bottom-right joystick).</summary>
    public static readonly Vector2 JoystickCentre = new(890, 210);

    public const float JoystickRadius = 105;

    /// <summary>The main menu's play button.</summary>
    public static readonly Vector2 PlayButtonOnScreen = new(895, 195);

    /// <summary>Presses on the joystick and drags to (dx, dy) knob offsets, one move per frame, holding the last.</summary>
    public LevelRunner Drag(int frame, params Vector2[] knobOffsets)
    {
        script.Add(new PointerEvent(frame, PointerAction.Down, JoystickCentre.X, JoystickCentre.Y));
        for (int i = 0; i < knobOffsets.Length; i++)
        {
            var p = JoystickCentre + knobOffsets[i];
            script.Add(new PointerEvent(frame + 1 + i, PointerAction.Move, p.X, p.Y));
        }
        return this;
    }

    public LevelRunner Release(int frame, Vector2 at)
    {
        var p = JoystickCentre + at;
        script.Add(new PointerEvent(frame, PointerAction.Up, p.X, p.Y));
        return this;
    }

    /// <summary>The first finger pressed at a screen position from one frame and lifted there at another.</summary>
    public LevelRunner Hold(int from, int to, Vector2 at)
    {
        script.Add(new PointerEvent(from, PointerAction.Down, at.X, at.Y));
        script.Add(new PointerEvent(to, PointerAction.Up, at.X, at.Y));
        return this;
    }

    /// <summary>A tap with the first finger at a screen position.</summary>
    public LevelRunner Tap(int frame, Vector2 at)
    {
        script.Add(new PointerEvent(frame, PointerAction.Down, at.X, at.Y));
        script.Add(new PointerEvent(frame + 2, PointerAction.Up, at.X, at.Y));
        return this;
    }

    /// <summary>A key press; after the start, a press keeps the script in frame order.</summary>
    public LevelRunner Press(int frame, Key key)
    {
        script.Add(new PointerEvent(frame, PointerAction.KeyDown, 0, 0, 0, key));
        script.Sort((a, b) => a.Frame.CompareTo(b.Frame));
        return this;
    }

    /// <summary>A key held from <paramref name="frame"/> until <paramref name="until"/> (null: to the end).</summary>
    public LevelRunner Hold(int frame, Key key, int? until = null)
    {
        script.Add(new PointerEvent(frame, PointerAction.KeyHold, 0, 0, 0, key));
        if (until is { } end) script.Add(new PointerEvent(end, PointerAction.KeyRelease, 0, 0, 0, key));
        return this;
    }

    /// <summary>Steps from one knob offset to another over several frames, as a thumb would.</summary>
    public static Vector2[] Glide(Vector2 from, Vector2 to, int frames) =>
        Enumerable.Range(1, frames).Select(i => Vector2.Lerp(from, to, i / (float)frames)).ToArray();

    public void Start(int buildIndex = 0)
    {
        script.Sort((a, b) => a.Frame.CompareTo(b.Frame));
        Engine.Scenes.LoadNow(buildIndex);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="maxFrames"/> pass; true if it held.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Engine.Tick();
        }
        return done();
    }

}
