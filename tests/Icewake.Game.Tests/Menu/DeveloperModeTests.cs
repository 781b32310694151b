using Icewake.Game.Menu;
using Icewake.Game.Progress;
using Icewake.Game.Ship;
using Icewake.Platform.Core;
using Icewake.Platform.Timing;

namespace Icewake.Game.Tests.Menu;

/// <summary>
/// Frames of exactly 1/16 s, so a gap of eight frames is exactly half a second. The rhythm: quick, quick, pause,
/// quick, either, quick, quick, pause (MenuFixture.Rhythm).
/// </summary>
public class DeveloperModeTests : GameTestBase
{
    private const int QuickFrames = 4, PauseFrames = 12;
    private static readonly int[] OnBeat = [QuickFrames, QuickFrames, PauseFrames, QuickFrames, QuickFrames, QuickFrames, QuickFrames, PauseFrames];

    private readonly Engine sixteenths;

    public DeveloperModeTests() => sixteenths = new Engine(new FixedRateTimer(1.0 / 16), Log);

    public override void Dispose()
    {
        sixteenths.Dispose();
        Engine.MakeCurrent();
        base.Dispose();
    }

    private MenuFixture StartMenu()
    {
        var menu = new MenuFixture(sixteenths, MenuFixture.World(), MenuFixture.World());
        menu.Tick();
        menu.Tick(20); // the menu's own first frames are not part of any entry
        return menu;
    }

    /// <summary>Nine taps, the first now, then each after the given number of frames; then a quiet second.</summary>
    private static void Enter(MenuFixture menu, int[] gaps)
    {
        menu.Tap();
        menu.Tick();
        foreach (int frames in gaps)
        {
            menu.Tick(frames - 1);
            menu.Tap();
            menu.Tick();
        }
        menu.Tick(16);
    }

    [Theory]
    // gap (0-based), frames of 1/16 s before its closing tap → entry completed
    [InlineData(-1, 0, true)]     // on the beat
    [InlineData(2, 8, false)]     // a pause gap closed after exactly 0.5 s: too early
    [InlineData(2, 9, true)]
    [InlineData(2, 24, true)]     // exactly the 1.5 s time-out
    [InlineData(2, 25, true)]     // the time-out is judged in frames without a tap
    [InlineData(2, 26, false)]    // ... so one quiet frame past it ends the entry
    [InlineData(0, 8, true)]      // a quick gap closed after exactly 0.5 s
    [InlineData(0, 9, true)]
    [InlineData(0, 10, false)]
    [InlineData(4, 20, true)]     // the gap without a minimum takes a pause too
    [InlineData(7, 9, true)]
    [InlineData(7, 2, false)]
    public void A_tap_is_judged_against_its_gaps_time_out_and_minimum(int gap, int frames, bool completed)
    {
        var menu = StartMenu();
        int[] gaps = (int[])OnBeat.Clone();
        if (gap >= 0) gaps[gap] = frames;
        Enter(menu, gaps);

        Assert.Equal(completed ? 1 : 0, menu.Menu.TimesCodeEntered);
        Assert.False(PlayerController.CheatMode);
        Assert.False(menu.Menu.cheatMode!.ActiveSelf);
    }

    [Fact]
    public void The_third_entry_of_a_visit_switches_the_mode_on_until_the_menu_next_starts()
    {
        var menu = StartMenu();
        Enter(menu, OnBeat);
        Enter(menu, OnBeat);
        Assert.False(PlayerController.CheatMode);
        Assert.False(menu.Menu.resetButton!.ActiveSelf);
        Enter(menu, OnBeat);

        Assert.Equal(3, menu.Menu.TimesCodeEntered);
        Assert.True(PlayerController.CheatMode);
        Assert.True(menu.Menu.cheatMode!.ActiveSelf);
        Assert.True(menu.Menu.resetButton.ActiveSelf);
        Assert.True(menu.Menu.completeAllButton!.ActiveSelf);

        var next = StartMenu();
        Assert.False(PlayerController.CheatMode);
        Assert.False(next.Menu.cheatMode!.ActiveSelf);
        Assert.Equal(0, next.Menu.TimesCodeEntered);
    }

    [Fact]
    public void Entries_do_not_carry_over_to_the_next_visit()
    {
        var menu = StartMenu();
        Enter(menu, OnBeat);
        Enter(menu, OnBeat);
        var next = StartMenu();
        Enter(next, OnBeat);

        Assert.Equal(1, next.Menu.TimesCodeEntered);
        Assert.False(PlayerController.CheatMode);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 99)]
    public void Reset_and_complete_all_rewrite_every_level_of_every_world_and_reload_the_menu(bool complete, int maxLevel)
    {
        SavedData.SetMaxLevel(7);
        SavedData.SetData(3, new LevelCompletionData(true, false, true, false));
        var menu = StartMenu();
        if (complete) menu.Menu.CompleteAllLeveles();
        else menu.Menu.ResetCompletedLevels();
        var file = SaveFile.Load(Path.Combine(sixteenths.PersistentDataPath, SaveFile.FileName), null).Record;
        Assert.Equal(maxLevel, file.maxLevel);
        Assert.Equal(Enumerable.Range(1, 20), file.levelsData.Keys.Order());
        Assert.All(file.levelsData.Values, flags => Assert.Equal(new LevelCompletionData(complete, complete, complete, complete), flags));

        menu.Tick(2); // the menu reloads and starts again
        var again = menu;
        var look = complete ? MenuFixture.AllDiamondsLook : MenuFixture.LockedLook;
        Assert.All(Enumerable.Range(2, 19), level => Assert.Equal(look, again.LookOf(level)));
        Assert.Equal(complete ? "30/30" : "0/30", again.Menu.topBarDiamondCount!.Value);
        Assert.Equal("World 1", again.Menu.worldName!.Value);
    }
}
