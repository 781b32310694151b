/*
 * Plays shipped levels through LevelRunner and measures where ships, HUD, banner and result panel
 * land on the screen, and how they behave when a level is retried, ends or freezes. StartLevel
 * sets the level up and ticks once; the tests then look up elements by path, under the
 * UIController's transform for the HUD and under its parent for the banner and the result. Ship
 * positions are in world units and go through OnScreen before they are compared with a ScreenRect.
 * Screen y grows upwards, so YMax is the top edge of an element.
 */
using Icewake.Game.Level;
using Icewake.Game.Progress;
using Icewake.Game.Ship;
using Icewake.Game.Tests.Playthrough;
using Icewake.Game.UI;
using Icewake.Platform.Core;
using Icewake.Platform.Rendering;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.UI;

/// <summary>The level screen as the shipped content lays it out on a 1080×1920 screen, checked where a player would look.</summary>
public class LevelScreenTests : GameTestBase
{
    /// <summary>With <paramref name="steer"/> a pilot steers for each target from <paramref name="pressFrame"/> on; else the finger holds straight ahead.</summary>
    private LevelRunner StartLevel(int level, int pressFrame = 0, bool steer = false)
    {
        // The level number and the highest level are static state and saved data, not arguments of
        // the scene, so they are set before the runner starts it.
        GameManager.CurrentLevel = level;
        GameManager.maxGameLevel = 10;
        SavedData.SetMaxLevel(level);
        var run = new LevelRunner(Engine, steer ? new PilotFinger(Engine, pressFrame) : null);
        // The finger ends one joystick radius above its start, which is full deflection ahead.
        // With a pressFrame of 0 and no steering neither a pilot nor a drag is set up, and the
        // level runs untouched.
        if (pressFrame > 0 && !steer) run.Drag(pressFrame, LevelRunner.Glide(Vector2.Zero, new Vector2(0, LevelRunner.JoystickRadius), 6));
        // Level scenes come two places after their level number in the build list: level 3 is
        // scene 5.
        run.Start(level + 2);
        Engine.Tick();
        return run;
    }

    private RectTransform Hud(string path) => Element(UIController.Instance.Transform, path);

    /// <summary>
    /// A missing object and an object without a RectTransform end in the same exception, which
    /// names the path instead of failing later on a null.
    /// </summary>
    private static RectTransform Element(Transform root, string path) =>
        root.Find(path)?.GameObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"no element {path}");

    /// <summary>
    /// Looked up anew on each use, because the result sits beside the HUD under a common parent and
    /// belongs to the scene currently loaded.
    /// </summary>
    private RectTransform Panel => Element(UIController.Instance.Transform.Parent!, "Result/Panel");

    private static Vector2 OnScreen(Vector2 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: a top at
    /// 100 against a bottom at 100 gives false.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    /// <summary>
    /// The heading for a rotation in degrees is (-sin, cos), and the stern lies halfLength against
    /// it. At 0 the ship points up and the stern is straight below; at 90 it points left and the
    /// stern is to the right.
    /// </summary>
    private static Vector2 Stern(Vector2 position, float rotation, float halfLength)
    {
        float r = MathHelper.ToRadians(rotation);
        return position - new Vector2(-MathF.Sin(r), MathF.Cos(r)) * halfLength;
    }

    [Fact]
    public void TheShipAndThreeFollowersSailClearOfTheJoystickAndTheHud()
    {
        var run = StartLevel(3, pressFrame: 40, steer: true);
        var ship = PlayerController.Instance;
        // RunUntil reports whether its condition came true within the frame limit, here 45
        // seconds, so a pilot that gathers too few ships fails with this message and not in the
        // geometry below.
        Assert.True(run.RunUntil(() => ship.Followers.Count == 3, 60 * 45), "the convoy never grew to three");
        // A condition that is never true turns RunUntil into a plain wait of 90 frames; its result
        // is of no interest.
        run.RunUntil(() => false, 90); // the last ship slides into its place

        var joystick = Hud("Joystick").ScreenRect;
        float hudBottom = Hud("Progress").ScreenRect.YMin;
        // Each ship adds two points, its position and its stern, so that the hull's rear end
        // counts as well. The half-lengths are world units, 0.9 for the player's ship and 0.8 for
        // a follower.
        var points = new List<Vector2> { OnScreen(ship.Body.Position), OnScreen(Stern(ship.Body.Position, ship.Body.Rotation, 0.9f)) };
        foreach (var follower in ship.Followers)
        {
            points.Add(OnScreen(follower.Position));
            points.Add(OnScreen(Stern(follower.Position, follower.Rotation, 0.8f)));
        }
        foreach (var p in points)
        {
            Assert.InRange(p.X, 0, 1080);
            // The range includes its ends: a point may lie on the screen's bottom edge or on the
            // lower edge of the progress element, but no further up.
            Assert.InRange(p.Y, 0, hudBottom);
            Assert.False(joystick.Contains(p), $"{p} is under the joystick {joystick}");
        }
    }

    [Fact]
    public void TheJoystickIsFaintUntilTouchedAndFadesAfterRelease()
    {
        var run = StartLevel(1, pressFrame: 5);
        // The finger goes down at frame 5 and up at frame 40; the frame numbers waited for below
        // are chosen around these two.
        run.Release(40, new Vector2(0, LevelRunner.JoystickRadius));
        var fade = Hud("Joystick").GameObject.GetComponent<CanvasGroup>()!;
        // Read before the press, so it is the resting value that the fade has to come back to.
        float idle = fade.Alpha;
        Assert.InRange(idle, 0.1f, 0.6f);

        // Frame 7 is two after the press and frame 38 two before the release; the joystick must be
        // fully opaque at both.
        run.RunUntil(() => Engine.Time.FrameCount >= 7, 60);
        Assert.Equal(1f, fade.Alpha);
        run.RunUntil(() => Engine.Time.FrameCount >= 38, 60);
        Assert.Equal(1f, fade.Alpha);

        run.RunUntil(() => Engine.Time.FrameCount >= 45, 60);
        Assert.InRange(fade.Alpha, idle + 0.01f, 0.99f); // on its way back, not snapped
        // Eighty frames after the release the fade must be over, and back at the resting value to
        // three decimals.
        run.RunUntil(() => Engine.Time.FrameCount >= 120, 120);
        Assert.Equal(idle, fade.Alpha, 3);
    }

    [Fact]
    public void RetryingALevelStartsItAfreshWithTheClockCountersAndConvoyBackAtZero()
    {
        var run = StartLevel(3, pressFrame: 20, steer: true);
        // At least one rescue is needed first, or the counters and the convoy would be at zero
        // without any reset.
        Assert.True(run.RunUntil(() => PlayerController.Instance.Followers.Count == 1, 60 * 20), "no ship was rescued");
        GameManager.Instance.GameOver(false, "You hit a rock!");
        run.RunUntil(() => false, 30);

        GameManager.Instance.ReloadLevel();
        // The reloaded scene gets two frames to load and start before anything is read from it.
        Engine.Tick();
        Engine.Tick();

        Assert.Equal(5, Engine.Scenes.ActiveSceneBuildIndex);
        Assert.Equal(GameState.Active, GameManager.State);
        // A level that is over has stopped time, so the retry must set it going again.
        Assert.Equal(1f, Engine.Time.TimeScale);
        // The scores are static and outlive the scene, so loading it anew does not clear them by
        // itself.
        Assert.Equal((0, 0, 0), GameManager.Scores);
        Assert.Empty(PlayerController.Instance.Followers);
        Assert.Equal("0/3", Hud("Top Bar/SOS Count").GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("0:00", Hud("Top Bar/Clock").GameObject.GetComponent<Text>()!.Value);
        Assert.False(Element(UIController.Instance.Transform.Parent!, "Result").GameObject.ActiveSelf);
        // A ship left over from the first attempt would make this two.
        Assert.Single(Engine.FindObjectsOfType<PlayerController>());
    }

    [Fact]
    public void ACounterPoppedJustBeforeTheLevelEndsSettlesWhileTheGameIsFrozen()
    {
        StartLevel(1);
        var icon = Hud("Top Bar/MOB Icon");
        UIController.Instance.SetMobScore(1);
        Engine.Tick();
        Engine.Tick();
        // Proves that the pop has begun; without it the final check on the scale would also pass
        // for a counter that never moved.
        Assert.True(icon.Transform.LocalScale.X > 1.01f, "the counter did not pop");

        // With scaled time at a standstill only an animation on real time can finish in the 60
        // ticks that follow, about one second.
        Engine.Time.TimeScale = 0;
        for (int i = 0; i < 60; i++) Engine.Tick();

        Assert.Equal(1f, icon.Transform.LocalScale.X, 3);
        Assert.Equal(Color.White, icon.GameObject.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void TheTitleBannerLeavesTheCourseAheadOfTheShipAndThePauseButtonInViewAndHoldsEveryTitle()
    {
        // Levels may open with a hazard a couple of seconds ahead: the banner, up while it comes, must not hide it.
        StartLevel(1);
        var banner = Element(UIController.Instance.Transform.Parent!, "Banner");
        // The button's rectangle is taken once, while the banner's is read in each frame below, as
        // it may move while it shows.
        var pause = Engine.FindObjectsOfType<Button>().Single(b => b.Name == "Menu Button").GameObject.GetComponent<RectTransform>()!.ScreenRect;
        float screenHeight = Engine.FindObjectOfType<Canvas>()!.GameObject.GetComponent<RectTransform>()!.ScreenRect.Height;
        var group = banner.GameObject.GetComponent<CanvasGroup>()!;
        bool seen = false;
        for (int frame = 0; frame < 60 * 4; frame++)
        {
            if (group.Alpha > 0)
            {
                seen = true;
                var rect = banner.ScreenRect;
                // On a screen 1920 high the banner's lower edge must stay at 1440 or above.
                Assert.True(rect.YMin >= screenHeight * 0.75f, $"frame {frame}: banner bottom {rect.YMin} reaches below the top quarter of {screenHeight}");
                Assert.False(Overlaps(rect, pause), $"frame {frame}: banner {rect} covers the pause button {pause}");
            }
            Engine.Tick();
        }
        // The checks in the loop run only while the banner is visible, so without this a banner
        // that never appears would pass.
        Assert.True(seen, "the banner never showed");

        var title = banner.Transform.Find("Title")!.GameObject.GetComponent<Text>()!;
        foreach (var file in Directory.GetFiles(Path.Combine(GameContent.Files.Root, "data", "levels"), "*.asset.yaml"))
        {
            // Asset takes paths relative to the content root, hence the conversion of what
            // GetFiles returns.
            string name = GameContent.Files.Asset<LevelData>(Path.GetRelativePath(GameContent.Files.Root, file)).Title;
            title.Value = name;
            // The preferred size depends on the text, so it is read after each title has been put
            // in and then compared with the room the layout gives.
            var size = title.PreferredSize;
            var room = title.RectTransform.Rect;
            Assert.True(size.X <= room.Width && size.Y <= room.Height, $"'{name}' needs {size}, the banner has {room.Width}x{room.Height}");
        }
    }

    [Fact]
    public void TheTitleBannerNeverCoversTheClockOrCounters()
    {
        var run = StartLevel(1);
        var banner = Element(UIController.Instance.Transform.Parent!, "Banner");
        float hudBottom = Hud("Progress").ScreenRect.YMin;
        var group = banner.GameObject.GetComponent<CanvasGroup>()!;
        bool seen = false;
        for (int frame = 0; frame < 60 * 4; frame++)
        {
            if (group.Alpha > 0)
            {
                seen = true;
                // The banner's top must not rise above the lower edge of the progress element, so
                // it stays in the band beneath the HUD.
                Assert.True(banner.ScreenRect.YMax <= hudBottom, $"frame {frame}: banner top {banner.ScreenRect.YMax} above the HUD's bottom {hudBottom}");
            }
            Engine.Tick();
        }
        Assert.True(seen, "the banner never showed");
        // Four seconds after the start the banner must be gone completely, not just faint.
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void ThePolarBearsThanksSitsBehindTheShip()
    {
        StartLevel(3);
        var bear = Hud("Overlays/Polar Bear").ScreenRect;
        var ship = PlayerController.Instance;
        var stern = OnScreen(Stern(ship.Body.Position, ship.Body.Rotation, 0.9f));
        // The ship has just started and sails up the screen, so behind it means that the picture's
        // top edge lies below the stern.
        Assert.True(bear.YMax < stern.Y, $"the picture's top {bear.YMax} reaches the ship's stern at {stern.Y}");
        // A third of the screen's width is 360 pixels.
        Assert.True(bear.Width <= 1080 / 3f, $"the picture is {bear.Width} wide");
        Assert.False(Overlaps(bear, Hud("Joystick").ScreenRect));
    }

    [Fact]
    public void APerfectResultShowsPerfectClearOfTheCategoryIcons()
    {
        StartLevel(3);
        // The result is raised on the HUD directly, so no level has to be won; all four categories
        // count as achieved.
        UIController.Instance.GameOver(true, true, "", new LevelCompletionData(true, true, true, true), true);
        for (int i = 0; i < 30; i++) Engine.Tick();

        var panel = Panel.ScreenRect;
        var perfect = Element(Panel.Transform, "Perfect").ScreenRect;
        var buttons = Element(Panel.Transform, "Buttons").ScreenRect;
        foreach (var kind in new[] { "SOS", "MOB", "Animals", "Time" })
        {
            var icon = Element(Panel.Transform, $"Diamonds/{kind}/Kind").ScreenRect;
            var diamond = Element(Panel.Transform, $"Diamonds/{kind}").ScreenRect;
            Assert.False(Overlaps(perfect, icon), $"Perfect! {perfect} covers the {kind} icon {icon}");
            Assert.False(Overlaps(perfect, diamond), $"Perfect! {perfect} covers the {kind} diamond {diamond}");
            // Rectangles are upright, so with the lowest and the highest corner inside the panel
            // the whole icon is inside.
            Assert.True(panel.Contains(icon.Min) && panel.Contains(icon.Max), $"the {kind} icon sticks out of the panel");
        }
        Assert.False(Overlaps(perfect, buttons));
        Assert.True(panel.Contains(buttons.Min) && panel.Contains(buttons.Max));
        // The HUD and the pause button stay on screen above the result.
        Assert.True(panel.YMax <= Hud("Progress").ScreenRect.YMin, "the panel covers the progress bar");
        var pause = Engine.FindObject("Menu Button")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.False(Overlaps(panel, pause), $"the panel {panel} runs under the pause button {pause}");
    }

    [Fact]
    public void ALostLevelsPanelIsAsTallAsItsHeadlineAndButtons()
    {
        StartLevel(2);
        UIController.Instance.GameOver(false, false, "You hit a rock!", default, false);
        for (int i = 0; i < 30; i++) Engine.Tick(); // past the panel's pop-in

        var panel = Panel.ScreenRect;
        var headline = Element(Panel.Transform, "Headline").ScreenRect;
        var buttons = Element(Panel.Transform, "Buttons").ScreenRect;
        // Spacing and padding are layout units but are compared with screen pixels, which works
        // only while the canvas shows one unit as one pixel.
        var group = Panel.GameObject.GetComponent<VerticalLayoutGroup>()!;
        Assert.Equal(group.Spacing, headline.YMin - buttons.YMax, 1);
        // The sum has room for a headline, one gap and the buttons. If the diamonds or the Perfect
        // line still took up space on a lost level, the panel would be taller.
        Assert.Equal(group.Padding.Top + headline.Height + group.Spacing + buttons.Height + group.Padding.Bottom, panel.Height, 1);
        // Two lines of headline: the reason is not cut off.
        Assert.True(headline.Height >= 2 * 84, $"the headline is {headline.Height} tall");
    }

    [Theory]
    // A finished run goes on; a lost one, or one with nothing after it, is most often played again.
    [InlineData(false, false, "Retry")]
    [InlineData(true, true, "Next")]
    [InlineData(true, false, "Retry")]
    public void TheResultOpensWithItsLikeliestButtonFocusedAndShowsIt(bool completed, bool next, string focused)
    {
        StartLevel(2);
        UIController.Instance.GameOver(completed, false, completed ? "" : "You hit a rock!", default, next);
        Engine.Tick();

        var scope = FocusScope.Current(Engine)!;
        // If something other than a button holds the focus the cast gives null and the names
        // differ.
        Assert.Equal(focused, (scope.Focused as Button)?.Name);
        // The scope's choice and the button's own flag are separate state; the second is what lets
        // the button show that it is focused.
        Assert.True(scope.Focused!.Focused);
    }
}
