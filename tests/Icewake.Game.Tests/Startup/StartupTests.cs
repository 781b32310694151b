using Icewake.Game.Level;
using Icewake.Game.Startup;
using Icewake.Game.Tests.Playthrough;
using Icewake.Game.Tutorial;
using Icewake.Platform.Animation;
using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Icewake.Platform.Scenes;
using Icewake.Platform.Timing;
using Icewake.Platform.Video;

namespace Icewake.Game.Tests.Startup;

/// <summary>The real start-up and intro scenes and the menu's tutorials, headless at 1/60 s a frame.</summary>
public sealed class StartupTests : GameTestBase
{
    private readonly List<int> loads = new();

    private LevelRunner Run(int buildIndex, params PointerEvent[] finger)
    {
        var run = new LevelRunner(Engine, new ScriptedPointerSource(finger), firstVisit: true);
        Engine.Scenes.SceneLoaded += (scene, _) => loads.Add(scene.BuildIndex);
        run.Start(buildIndex);
        return run;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Tick();
    }

    private VideoSceneManager Intro => Engine.FindObjectOfType<VideoSceneManager>()!;

    [Theory]
    [InlineData(0, new[] { 0, 1, 1 }, 1)] // first launch: the intro beside the start-up, then alone, and "Video" stored
    [InlineData(1, new[] { 0, 1, 2 }, 1)] // later launches: straight on to the menu
    public void TheStartUpSceneShowsTheIntroOncePerInstallation(int video, int[] scenes, int videoAfter)
    {
        if (video != 0) Engine.Preferences.SetInt(BootstrapManager.VideoKey, video);
        Run(0);
        Frames(3);

        Assert.Equal(scenes, loads);
        Assert.Equal(videoAfter, Engine.Preferences.GetInt(BootstrapManager.VideoKey));
        Assert.Single(Engine.Scenes.LoadedScenes); // the start-up scene went with the load made alone
        Assert.Equal(scenes[^1], Engine.Scenes.ActiveSceneBuildIndex);
    }

    [Fact]
    public void TheFilmRunsItsLengthAndTheMenuFollowsTheFadeByTwoTenthsOfASecond()
    {
        Run(1);
        Frames(1);
        var film = Engine.FindObjectOfType<VideoPlayer>()!;
        Assert.InRange(film.Length, 8, 15);
        Assert.True(film.IsPlaying);

        int end = (int)Math.Round(film.Length * 60);
        Frames(end - 2);
        Assert.Equal(1, Engine.Scenes.ActiveSceneBuildIndex);
        Assert.Equal("Clear", Intro.fader!.CurrentStateName);
        Frames(4);
        Assert.Equal("Out", Intro.fader!.CurrentStateName);
        Frames(9);
        Assert.Equal(1, Engine.Scenes.ActiveSceneBuildIndex);
        Frames(4);
        Assert.Equal(2, Engine.Scenes.ActiveSceneBuildIndex);
        Assert.Equal(new[] { 1, 2 }, loads);
    }

    [Theory]
    [InlineData(60, 0)]   // skip pressed twice in one frame, a second in
    [InlineData(60, 8)]   // skip, then again during the fade
    [InlineData(-3, 200)] // skip just before the film's end: the end finds the hand-over begun
    public void SkipHandsOverOnceAndTheMenuLoadsOnRealTimeEvenWhenTheGameIsFrozen(int skipFrame, int secondPressAfter)
    {
        Run(1);
        Frames(1);
        int film = (int)Math.Round(Engine.FindObjectOfType<VideoPlayer>()!.Length * 60);
        Frames((skipFrame > 0 ? skipFrame : film + skipFrame) - 1);
        var intro = Intro;
        var fader = intro.fader!;
        intro.OnSkipButtonPressed();
        Time.TimeScale = 0; // the hand-over waits on real time

        // The fade runs once, never restarted by a later press or by the film's end, and the menu follows
        // 0.2 s (12 frames) after it began.
        float fadeTime = -1;
        for (int f = 1; f <= 12; f++)
        {
            if (f == secondPressAfter) intro.OnSkipButtonPressed();
            if (secondPressAfter == 0 && f == 1) intro.OnSkipButtonPressed();
            Assert.Equal(1, Engine.Scenes.ActiveSceneBuildIndex);
            Engine.Tick();
            if (Engine.Scenes.ActiveSceneBuildIndex == 1)
            {
                Assert.Equal("Out", fader.CurrentStateName);
                Assert.True(fader.StateTime > fadeTime, $"the fade started again {f} frames after the skip");
                fadeTime = fader.StateTime;
            }
        }
        Assert.Equal(2, Engine.Scenes.ActiveSceneBuildIndex);
        Frames(120);
        Assert.Equal(new[] { 1, 2 }, loads);
    }

    private GameClock Time => Engine.Time;

    [Theory]
    [InlineData(Key.Enter)]     // presses the focused Skip
    [InlineData(Key.Escape)]
    [InlineData(Key.GamepadB)]
    public void A_key_or_the_pad_skips_the_film(Key key)
    {
        Run(1, new PointerEvent(60, PointerAction.KeyDown, 0, 0, 0, key));
        Frames(60 + 12 + 2);
        Assert.Equal(new[] { 1, 2 }, loads);
    }

    // (last level started in this run, first key, second key) → (first runs, second runs)
    [Theory]
    [InlineData(0, 0, 0, true, false)] // first menu visit after installation
    [InlineData(4, 0, 0, true, false)] // level 4 is not far enough for the second
    [InlineData(5, 0, 0, true, true)]  // level 5: both at once
    [InlineData(7, 1, 0, false, true)]
    [InlineData(7, 1, 1, false, false)] // both seen through: never again
    public void TheMenuTutorialsRunOnTheirOwnConditions(int currentLevel, int firstSeen, int secondSeen, bool first, bool second)
    {
        GameManager.CurrentLevel = currentLevel;
        Engine.Preferences.SetInt(MenuTutorial.ShownKey, firstSeen);
        Engine.Preferences.SetInt(MenuTutorial2.ShownKey, secondSeen);
        Engine.Preferences.SetInt(BootstrapManager.VideoKey, 1);
        Run(2);
        Frames(2);

        Assert.Equal(first, Engine.FindObjectOfType<MenuTutorial>()!.screens[0]!.ActiveSelf);
        Assert.Equal(second, Engine.FindObjectOfType<MenuTutorial2>()!.screens[0]!.ActiveSelf);
    }

    [Fact]
    public void AMenuTutorialIgnoresAnEarlyTapThenAHeldFingerTakesEachScreenJustOverASecondApart()
    {
        // A tap half a second in, then a finger held from frame 200.
        Run(2, new PointerEvent(30, PointerAction.Down, 540, 1500), new PointerEvent(33, PointerAction.Up, 540, 1500),
            new PointerEvent(200, PointerAction.Down, 540, 1500));
        var tutorial = Engine.FindObjectOfType<MenuTutorial>()!;
        var (one, two) = (tutorial.screens[0]!, tutorial.screens[1]!);

        while (Engine.Time.FrameCount < 199) Engine.Tick();
        Assert.True(one.ActiveSelf);
        Frames(2);
        Assert.False(one.ActiveSelf);
        Assert.True(two.ActiveSelf);
        Assert.Equal(0, Engine.Preferences.GetInt(MenuTutorial.ShownKey)); // written only at the very end

        int shownFor = 0;
        while (two.ActiveSelf && shownFor < 200)
        {
            Engine.Tick();
            shownFor++;
        }
        Assert.InRange(shownFor, 59, 61);
        Assert.Equal(1, Engine.Preferences.GetInt(MenuTutorial.ShownKey));
    }
}
