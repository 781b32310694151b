using Icewake.Game.Level;
using Icewake.Game.Ship;
using Icewake.Game.Tests.Playthrough;
using Icewake.Game.UI;
using Icewake.Platform.Animation;
using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Icewake.Platform.Timing;
using Icewake.Game.Tutorial;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Tutorials;

/// <summary>The in-level tutorials of the real levels 1 (build index 3) and 4 (build index 6), played by a scripted finger.</summary>
public sealed class TutorialTests : GameTestBase
{
    // Away from the joystick and the pause button: the screens take the touch, nothing else does.
    private static readonly Vector2 Elsewhere = new(300, 900);

    private LevelRunner Run(int buildIndex, params PointerEvent[] finger)
    {
        var run = new LevelRunner(Engine, new ScriptedPointerSource(finger), firstVisit: true);
        run.Start(buildIndex);
        return run;
    }

    private static PointerEvent Down(int frame) => new(frame, PointerAction.Down, Elsewhere.X, Elsewhere.Y);

    private static PointerEvent Up(int frame) => new(frame, PointerAction.Up, Elsewhere.X, Elsewhere.Y);

    private Icewake.Game.Tutorial.Tutorial Tutorial => Engine.FindObjectOfType<Icewake.Game.Tutorial.Tutorial>()!;

    private GameObject?[] Screens => Tutorial.screens;

    private int ShownScreen() => Array.FindIndex(Screens, s => s is { ActiveSelf: true });

    private Transform Camera => Engine.FindObjectOfType<FollowCam>()!.Transform;

    private float MarkerY(int i) => Tutorial.waypoints[i]!.Transform.Position.Y;

    /// <summary>
    /// With a finger held throughout, the script's phases in order ("0".."4" a screen, "m" a camera move), each
    /// screen's frames on show, and where the camera stood while each screen waited.
    /// </summary>
    private (string Phases, List<int> ScreenFrames, List<float> CameraY) Record()
    {
        var phases = new List<string>();
        var frames = new List<int>();
        var cameraY = new List<float>();
        if (Engine.Time.FrameCount == 0) Engine.Tick(); // the start step begins the script
        float lastY = Camera.Position.Y;
        for (int f = 0; f < 60 * 40 && !GameManager.Instance.IsDestroyed && !PlayerController.Instance.Enabled; f++)
        {
            int shown = ShownScreen();
            float y = Camera.Position.Y;
            string phase = shown >= 0 ? shown.ToString(System.Globalization.CultureInfo.InvariantCulture) : y != lastY ? "m" : "";
            lastY = y;
            if (phase.Length > 0 && (phases.Count == 0 || phases[^1] != phase))
            {
                phases.Add(phase);
                if (shown >= 0)
                {
                    frames.Add(0);
                    cameraY.Add(y);
                }
            }
            if (shown >= 0) frames[^1]++;
            Engine.Tick();
        }
        return (string.Join(" ", phases), frames, cameraY);
    }

    [Theory]
    [InlineData(3, "0 m 1 m 2 m 3 m 4", new[] { -1, 0, 1, 2, -1 })]  // level 1: a screen first, then the markers
    [InlineData(6, "m 0 m 1 m 2 m 3", new[] { 0, 1, 2, -1 })]        // level 4: the camera moves first
    public void AHeldFingerWalksTheScriptInOrderEachScreenUpJustOverASecondWithTheCameraOnItsMarker(int buildIndex, string phases, int[] markerOfScreen)
    {
        Run(buildIndex, Down(1));
        float startY = Camera.Position.Y;
        var (seen, frames, cameraY) = Record();

        Assert.Equal(phases, seen);
        // Drawn for 60 frames: shown in one frame, gone in the first frame whose step takes the timer past 1 s.
        // Waiting for a fresh press instead of a held finger would leave them up for good.
        Assert.All(frames, n => Assert.Equal(60, n));
        for (int i = 0; i < markerOfScreen.Length; i++)
        {
            float expected = markerOfScreen[i] < 0 ? startY : MarkerY(markerOfScreen[i]);
            Assert.Equal(expected, cameraY[i], 3);
        }
        Assert.True(PlayerController.Instance.Enabled);
    }

    [Theory]
    [InlineData(3, Key.Enter)]
    [InlineData(6, Key.GamepadA)]
    public void The_keys_and_the_pad_walk_the_script_as_a_tap_does(int buildIndex, Key key)
    {
        // A press every 70 frames: each screen is past its second when the next one comes.
        var presses = Enumerable.Range(1, 30).Select(i => new PointerEvent(i * 70, PointerAction.KeyDown, 0, 0, 0, key)).ToArray();
        Run(buildIndex, presses);
        var (seen, _, _) = Record();
        Assert.Equal(buildIndex == 3 ? "0 m 1 m 2 m 3 m 4" : "m 0 m 1 m 2 m 3", seen);
        Assert.True(PlayerController.Instance.Enabled, "the presses did not finish the tutorial");
    }

    [Theory]
    [InlineData(3, 0)] // level 1's first screen is up from the start: a tap half a second in is too early
    [InlineData(6, 0)] // level 4 moves the camera for 1.5 s first: a tap in the move is not kept for the screen
    public void ATapTooEarlyOrDuringAMoveIsIgnoredAndTheScreenWaitsForTheNextTouch(int buildIndex, int screen)
    {
        Run(buildIndex, Down(30), Up(33), Down(400));
        while (Engine.Time.FrameCount < 399) Engine.Tick();
        Assert.Equal(screen, ShownScreen());
        while (Engine.Time.FrameCount < 402) Engine.Tick();
        Assert.NotEqual(screen, ShownScreen());
        Assert.False(Screens[screen]!.ActiveSelf);
    }

    [Fact]
    public void TheTutorialHoldsShipCameraAndClockThenHandsThemBackAndRemembersTheSceneByBuildIndex()
    {
        Run(3, Down(1));
        var banner = Engine.FindObjectOfType<LevelStartMessage>()!.GetComponent<Animator>()!;
        var followCam = Engine.FindObjectOfType<FollowCam>()!;
        for (int f = 0; f < 300; f++) Engine.Tick();

        Assert.False(PlayerController.Instance.Enabled);
        Assert.False(followCam.following);
        Assert.False(banner.Enabled);
        Assert.Equal("0:00", GameManager.Instance.GetLevelElapsedTime()); // five seconds in, the clock is held
        Assert.Equal(0, Engine.Preferences.GetInt("TutorialShown3"));

        Record();
        Assert.True(PlayerController.Instance.Enabled);
        Assert.True(followCam.following);
        Assert.True(banner.Enabled);
        Assert.Equal(1, Engine.Preferences.GetInt("TutorialShown3")); // the build index, not the level number
        Assert.Equal(0, Engine.Preferences.GetInt("TutorialShown1"));

        // The clock starts at the hand-back: two and a half seconds later it reads 0:02, whatever the tutorial took.
        for (int f = 0; f < 150; f++) Engine.Tick();
        Assert.Equal("0:02", GameManager.Instance.GetLevelElapsedTime());
    }

    [Fact]
    public void ASeenTutorialOnlyShowsTheBannerAndLeavesShipAndCameraToThePlayer()
    {
        Engine.Preferences.SetInt("TutorialShown6", 1);
        Run(6);
        Engine.Tick();
        Engine.Tick();

        Assert.Equal(-1, ShownScreen());
        Assert.True(PlayerController.Instance.Enabled);
        Assert.True(Engine.FindObjectOfType<FollowCam>()!.following);
        Assert.True(Engine.FindObjectOfType<LevelStartMessage>()!.GetComponent<Animator>()!.Enabled);
    }

    [Theory]
    [InlineData(3, 2, 5)] // the first script visits three markers
    [InlineData(6, 3, 3)] // the second shows four screens
    public void ATutorialShortOfMarkersOrScreensSaysSoOnceAndTheLevelPlaysWithoutIt(int buildIndex, int markers, int screens)
    {
        ExpectError("needs 3 waypoints");
        var run = new LevelRunner(Engine, new ScriptedPointerSource([]), firstVisit: true);
        Engine.Scenes.SceneLoaded += (_, _) =>
        {
            Tutorial.waypoints = Tutorial.waypoints[..markers];
            Tutorial.screens = Tutorial.screens[..screens];
        };
        run.Start(buildIndex);
        Engine.Tick();

        Assert.Single(Captured.Lines, l => l.Message.Contains("needs 3 waypoints", StringComparison.Ordinal));
        Assert.True(PlayerController.Instance.Enabled);
        Assert.True(Engine.FindObjectOfType<LevelStartMessage>()!.GetComponent<Animator>()!.Enabled);
        Assert.Equal(0, Engine.Preferences.GetInt(Icewake.Game.Tutorial.Tutorial.ShownKey(buildIndex)));
    }

    [Theory]
    [InlineData(3)] // level 1's first screen
    [InlineData(2)] // the menu tutorial's first screen
    public void AScreenWaitsStrictlyLongerThanItsSecond(int buildIndex)
    {
        // At 1/64 s a frame the timer is exactly 1 s on the 64th frame, so the screen must wait one more.
        using var engine = new Engine(new FixedRateTimer(1.0 / 64), Log);
        var run = new LevelRunner(engine, new ScriptedPointerSource([Down(1)]), firstVisit: true);
        run.Start(buildIndex);
        engine.Tick();
        var screen = buildIndex == 2 ? engine.FindObjectOfType<MenuTutorial>()!.screens[0]! : engine.FindObjectOfType<Icewake.Game.Tutorial.Tutorial>()!.screens[0]!;
        int drawn = 0;
        while (screen.ActiveSelf && drawn < 200)
        {
            drawn++;
            engine.Tick();
        }
        Assert.Equal(64, drawn);
    }
}
