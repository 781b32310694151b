/*
 * Drives the main menu through MenuFixture and checks what is open, how diamonds are counted and
 * how swipes, wheel, keys and pad move between worlds and levels. Saved progress and
 * GameManager.CurrentLevel are set before the fixture is made, because its constructor loads the
 * menu scene and the first Tick starts the menu from them. The tests then push input or call the
 * controller, run frames and read its state. World indices and SelectedLevel count from 0, while
 * saved maxima, CurrentLevel and the fixture's Button count from 1.
 */
using Icewake.Game.Audio;
using Icewake.Game.Level;
using Icewake.Game.Menu;
using Icewake.Game.Progress;
using Icewake.Game.Ship;
using Icewake.Platform.Input;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Menu;

public class WorldSelectTests : GameTestBase
{
    /// <summary>
    /// The flags stand in the order people, ships, animals, time, as the cases below show.
    /// </summary>
    private static readonly LevelCompletionData All = new(true, true, true, true);

    /// <summary>
    /// Thirty levels whose titles tell the world: level 17 is "B7". With people, ships and time to
    /// earn, each level offers three diamonds.
    /// </summary>
    private MenuFixture ThreeWorlds() => new(Engine, MenuFixture.World("A"), MenuFixture.World("B"), MenuFixture.World("C"));

    /// <summary>
    /// World 1 covers levels 11 to 20. The default of 0 matches no level, so then the whole world
    /// is earned; otherwise the named level lacks its time diamond.
    /// </summary>
    private static void EarnWorld(int world, int missingTimeOfLevel = 0)
    {
        for (int level = 10 * world + 1; level <= 10 * world + 10; level++)
            SavedData.SetData(level, level == missingTimeOfLevel ? new LevelCompletionData(true, true, true, false) : All);
    }

    [Theory]
    // saved max, level last played, world 1 fully earned → max afterwards, banner text, page shown
    [InlineData(20, 20, true, 21, "World 3 unlocked!", 1)]
    [InlineData(20, 20, false, 20, "World 2", 1)]
    [InlineData(20, 0, true, 21, "World 3 unlocked!", 0)]
    [InlineData(30, 30, true, 30, "World 3", 2)] // the last level of the game: there is nothing to open
    [InlineData(15, 15, true, 15, "World 2", 1)] // not a world's tenth level
    public void A_world_opens_at_the_menus_start_when_every_diamond_of_the_one_before_is_earned(
        int savedMax, int lastPlayed, bool earned, int expectedMax, string banner, int shownWorld)
    {
        SavedData.SetMaxLevel(savedMax);
        // Level 17 lies in world 1, so leaving its time diamond out spoils that world alone, and
        // the other two stay complete in all cases.
        for (int w = 0; w < 3; w++) EarnWorld(w, missingTimeOfLevel: earned ? 0 : 17);
        GameManager.CurrentLevel = lastPlayed;

        var menu = ThreeWorlds();
        menu.Tick();

        Assert.Equal(expectedMax, SavedData.GetMaxLevel());
        Assert.Equal(expectedMax, menu.Menu.MaxLevelAvailable);
        Assert.Equal(banner, menu.Menu.worldName!.Value);
        Assert.Equal(shownWorld, menu.Menu.CurrentWorld);
        Assert.True(menu.Menu.worlds[shownWorld].world!.ActiveSelf);
        Assert.True(menu.Button(expectedMax).GetComponent<Platform.UI.Button>()!.Interactable);
        // At 30 there is no button 31 to ask for.
        if (expectedMax < 30) Assert.False(menu.Button(expectedMax + 1).GetComponent<Platform.UI.Button>()!.Interactable);
        SavedData.Forget();
        Assert.Equal(expectedMax, SavedData.GetMaxLevel()); // and it is in the file
    }

    [Fact]
    public void A_world_whose_last_diamond_is_earned_while_the_menu_runs_opens_only_at_the_next_visit()
    {
        SavedData.SetMaxLevel(20);
        // Level 20 is the last of world 1 and lacks one diamond when the menu starts, so level 21
        // is not opened then.
        EarnWorld(1, missingTimeOfLevel: 20);
        var menu = ThreeWorlds();
        menu.Tick();
        SavedData.SetData(20, All);
        // Thirty more frames with the world now complete show that the menu does not judge it
        // again while it runs.
        menu.Tick(30);
        Assert.Equal(20, SavedData.GetMaxLevel());
        Assert.False(menu.Button(21).GetComponent<Platform.UI.Button>()!.Interactable);

        // A second fixture on the same engine loads the menu scene again, which counts as the next
        // visit.
        ThreeWorlds().Tick();
        Assert.Equal(21, SavedData.GetMaxLevel());
    }

    [Fact]
    public void First_launch_opens_on_level_one_of_the_first_world_with_everything_else_locked()
    {
        var menu = ThreeWorlds();
        menu.Tick();

        // Index 0 is level 1.
        Assert.Equal(0, MainMenuController.SelectedLevel);
        Assert.Equal(0, menu.Menu.CurrentWorld);
        Assert.True(menu.Menu.worlds[0].world!.ActiveSelf);
        Assert.False(menu.Menu.worlds[1].world!.ActiveSelf);
        Assert.Equal(MenuFixture.OpenLook, menu.LookOf(1));
        Assert.All(Enumerable.Range(2, 29), level => Assert.Equal(MenuFixture.LockedLook, menu.LookOf(level)));
        // A padlock shows no number, on the hidden pages too.
        Assert.True(menu.Button(1).Transform.GetChild(1).GameObject.ActiveSelf);
        // Child 1 is the number, since the fixture adds "World End" before it.
        Assert.False(menu.Button(2).Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.False(menu.Button(15).Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.Equal("World 1", menu.Menu.worldName!.Value);
        Assert.Equal("A1", menu.Menu.levelName!.Value);
        // Ten levels with three diamonds each.
        Assert.Equal("0/30", menu.Menu.topBarDiamondCount!.Value);
        Assert.Equal(30, GameManager.maxGameLevel);
        Assert.Same(menu.Button(1).Transform, menu.Menu.selectedLevelEffect!.Transform.Parent);
        Assert.False(menu.Menu.previousWorldArrow!.ActiveSelf);
        Assert.True(menu.Menu.nextWorldArrow!.ActiveSelf);
    }

    [Fact]
    public void Coming_back_from_a_level_shows_its_world_with_it_selected_and_switches_cheat_mode_off()
    {
        SavedData.SetMaxLevel(18);
        GameManager.CurrentLevel = 17;
        // The flag is static and would outlive the menu, so the menu has to clear it as it starts.
        PlayerController.CheatMode = true;
        var menu = ThreeWorlds();
        menu.Tick();

        // Level 17 has index 16, and 16 / 10 gives world 1; the remainder 6 makes it that world's
        // seventh level, "B7".
        Assert.Equal(1, menu.Menu.CurrentWorld);
        Assert.True(menu.Menu.worlds[1].world!.ActiveSelf);
        Assert.False(menu.Menu.worlds[0].world!.ActiveSelf);
        Assert.Same(menu.Button(17).Transform, menu.Menu.selectedLevelEffect!.Transform.Parent);
        Assert.Equal("B7", menu.Menu.levelName!.Value);
        Assert.False(PlayerController.CheatMode);
        Assert.Equal(1, Engine.Time.TimeScale);
    }

    /// <summary>
    /// Full marks need the flag of each kind the level has, plus time. In the third row the level
    /// has animals but their flag is false, so it stays "open"; in the last row the saved maximum
    /// of 9 locks level 10 although all its flags are set.
    /// </summary>
    public static TheoryData<LevelData, LevelCompletionData, int, string, bool, bool> ButtonCases => new()
    {
        // level, its flags, saved max, expected look, presses accepted, world-end marker shown (all on level 10)
        { MenuFixture.Level(mob: 1, sos: 1), new(true, true, false, false), 10, "open", true, true },
        { MenuFixture.Level(mob: 1, sos: 1), new(true, true, false, true), 10, "diamonds", true, true }, // no animals: none needed
        { MenuFixture.Level(mob: 1, sos: 1, animals: 1), new(true, true, false, true), 10, "open", true, true },
        { MenuFixture.Level(), new(false, false, false, true), 10, "diamonds", true, true },
        { MenuFixture.Level(mob: 1, sos: 1), new(true, true, true, true), 9, "locked", false, false },
    };

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void A_level_button_shows_whether_it_is_open_and_whether_every_diamond_is_earned(
        LevelData tenth, LevelCompletionData flags, int savedMax, string look, bool interactable, bool marker)
    {
        var levels = MenuFixture.World();
        // Index 9 is level 10, the one that carries the world-end marker.
        levels[9] = tenth;
        SavedData.SetMaxLevel(savedMax);
        SavedData.SetData(10, flags);
        var menu = new MenuFixture(Engine, levels);
        menu.Tick();

        var expected = look switch { "open" => MenuFixture.OpenLook, "diamonds" => MenuFixture.AllDiamondsLook, _ => MenuFixture.LockedLook };
        Assert.Equal(expected, menu.LookOf(10));
        Assert.Equal(interactable, menu.Button(10).GetComponent<Platform.UI.Button>()!.Interactable);
        Assert.Equal(marker, menu.Button(10).Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(menu.Button(9).Transform.GetChild(0).GameObject.ActiveSelf); // only tenth levels carry one
    }

    [Fact]
    public void A_level_its_world_does_not_list_stays_locked_whatever_the_saved_maximum()
    {
        // The world lists the three levels that are built; the developer's complete-all saved 99.
        SavedData.SetMaxLevel(99);
        // The fixture still makes ten buttons for each world, so levels 4 to 20 have a button but
        // no level data behind it.
        var menu = new MenuFixture(Engine, MenuFixture.World().Take(3).ToArray(), []);
        menu.Tick();

        Assert.Equal(MenuFixture.OpenLook, menu.LookOf(3));
        Assert.Equal(MenuFixture.LockedLook, menu.LookOf(4));
        Assert.Equal(MenuFixture.LockedLook, menu.LookOf(11));
        Assert.Equal(3, GameManager.maxGameLevel);
        // Three listed levels with three diamonds each; the second world adds nothing.
        Assert.Equal("0/9", menu.Menu.topBarDiamondCount!.Value);
    }

    /// <summary>
    /// In the second row the level offers four diamonds, and people and animals are earned, giving
    /// 2. In the last row only time is on offer, so the two flags that are set are cut down to 1.
    /// </summary>
    public static TheoryData<LevelData, LevelCompletionData, int> GainedCases => new()
    {
        // one level (the rest of the world earns nothing), its flags → diamonds gained in the world
        { MenuFixture.Level(mob: 2), new(true, true, true, true), 2 },          // SOS and animal flags earn nothing
        { MenuFixture.Level(mob: 1, sos: 1, animals: 3), new(true, false, true, false), 2 },
        { MenuFixture.Level(), new(false, false, false, true), 1 },
        // A miscounted level (negative targets) offers no diamond for that kind, yet its flag reads as earned:
        // the count stops at what the world offers.
        { MenuFixture.Level(mob: -1), new(true, false, false, true), 1 },
    };

    [Theory]
    [MemberData(nameof(GainedCases))]
    public void Gained_diamonds_count_only_the_kinds_a_level_has_and_never_pass_the_worlds_total(LevelData level, LevelCompletionData flags, int gained)
    {
        SavedData.SetData(1, flags);
        var menu = new MenuFixture(Engine, [level]);
        menu.Tick();

        Assert.Equal(gained, menu.Menu.GetWorldGainedDiamonds(0));
        // The top bar must show the same capped number against the world's total, such as "2/4"
        // for the second row.
        Assert.Equal($"{gained}/{menu.Menu.worlds[0].data!.Diamonds}", menu.Menu.topBarDiamondCount!.Value);
    }

    [Fact]
    public void The_selected_levels_display_hides_the_kinds_it_lacks_and_lights_the_diamonds_earned()
    {
        var levels = MenuFixture.World();
        levels[1] = MenuFixture.Level(sos: 2, title: "Two Ships");
        SavedData.SetMaxLevel(2);
        SavedData.SetData(2, new LevelCompletionData(false, true, false, false));
        var menu = new MenuFixture(Engine, levels);
        menu.Tick();
        // The button's object is passed in, as a press would do, and level 2 becomes index 1.
        menu.Menu.LevelSelected(menu.Button(2));

        Assert.Equal("Two Ships", menu.Menu.levelName!.Value);
        Assert.True(menu.Menu.levelSOS!.ActiveSelf);
        Assert.False(menu.Menu.levelMOB!.ActiveSelf);
        Assert.False(menu.Menu.levelAnimal!.ActiveSelf);
        Assert.Equal(MenuFixture.DiamondOn, menu.Menu.levelSOSDiamond!.Sprite);
        Assert.Equal(MenuFixture.DiamondOff, menu.Menu.levelTimeDiamond!.Sprite);
        Assert.Equal(1, MainMenuController.SelectedLevel);
    }

    /// <summary>
    /// Screen y grows upwards, so a negative dy is a finger moving down. Both comparisons are
    /// strict, as the pairs 192 and 193, and 240 and 239, show.
    /// </summary>
    [Theory]
    // dx, dy in pixels on a 1920-pixel-high screen → change of world
    [InlineData(0, -300, 1)]    // finger down: the next world
    [InlineData(0, 300, -1)]
    [InlineData(0, -192, 0)]    // a tenth of the height is not enough
    [InlineData(0, -193, 1)]
    [InlineData(240, -240, 0)]  // as far sideways as down
    [InlineData(239, -240, 1)]
    [InlineData(500, 100, 0)]
    [InlineData(0, 0, 0)]
    public void A_swipe_counts_when_it_is_more_vertical_than_sideways_and_longer_than_a_tenth_of_the_screen(float dx, float dy, int change)
    {
        Assert.Equal(change, MainMenuController.JudgeSwipe(new Vector2(dx, dy), 1920));
    }

    [Theory]
    // start world (via the level last played), drag dy, frames held before release → world afterwards
    [InlineData(1, -600, 60, 1)]    // swipe down on the first world: the next one
    [InlineData(1, 600, 60, 0)]     // swipe up on the first world: nothing
    [InlineData(21, -600, 60, 2)]   // swipe down on the last world: nothing
    [InlineData(21, 600, 60, 1)]
    [InlineData(1, -600, 125, 0)]   // held past 2 s: tracking starts afresh where the finger is, so the release is no swipe
    [InlineData(1, -600, 115, 1)]
    public void Swipes_slide_between_worlds_within_the_worlds_and_the_two_second_limit(int lastPlayed, float dy, int heldFrames, int world)
    {
        SavedData.SetMaxLevel(30);
        // The level last played picks the starting page: 1 gives world 0 and 21 gives world 2.
        GameManager.CurrentLevel = lastPlayed;
        var menu = ThreeWorlds();
        menu.Tick();
        menu.Press(540, 1000);
        menu.Tick();
        // The drag is spread over ten frames and ends 600 pixels from its start, well past the 192
        // needed on this screen.
        for (int i = 1; i <= 10; i++)
        {
            menu.Move(540, 1000 + dy * i / 10);
            menu.Tick();
        }
        // Ten frames went into the drag, so the finger is held for heldFrames in all. The 2 s
        // limit lies between the 115 and 125 of the last two cases; after a restart the release
        // comes at the new starting point, a distance of zero.
        menu.Tick(heldFrames - 10);
        menu.Release(540, 1000 + dy);
        menu.Tick();
        // Long enough for the slide and the settling after it, so the checks see the menu at rest.
        menu.RunFor(1.2f);

        Assert.Equal(world, menu.Menu.CurrentWorld);
        Assert.True(menu.Menu.worlds[world].world!.ActiveSelf);
        // The page that was left must be switched off again, not merely moved out of view.
        Assert.Equal(1, menu.Menu.worlds.Count(w => w.world!.ActiveSelf));
        Assert.False(menu.Menu.WorldTransitionInProgress);
    }

    [Fact]
    public void A_swipe_that_ends_during_a_transition_is_dropped()
    {
        var menu = ThreeWorlds();
        menu.Tick();
        menu.Press(540, 1000);
        menu.Tick();
        // 600 pixels down would count as a swipe to the next world if no transition were running.
        menu.Move(540, 400);
        menu.Tick();
        // Started by a direct call before the release is handled, so that the swipe ends while the
        // pages are moving.
        menu.Menu.MoveToNextWorld();
        menu.Release(540, 400);
        menu.Tick();
        menu.RunFor(1.2f);

        // World 1 comes from the call alone; had the swipe counted as well, or been kept for
        // later, the menu would end on world 2.
        Assert.Equal(1, menu.Menu.CurrentWorld);
        Assert.Equal(new Vector2(0, 1000), menu.Page(1).AnchoredPosition);
        Assert.False(menu.Menu.worlds[2].world!.ActiveSelf);
    }

    [Fact]
    public void A_world_transition_slides_the_pages_and_refuses_a_start_until_it_has_settled()
    {
        SavedData.SetMaxLevel(12);
        var menu = ThreeWorlds();
        menu.Tick();
        menu.Menu.LevelSelected(menu.Button(2));
        menu.Menu.MoveToNextWorld();

        Assert.True(menu.Menu.WorldTransitionInProgress);
        Assert.False(menu.Menu.nextWorldArrow!.ActiveSelf);
        Assert.False(menu.Menu.selectedLevelEffect!.ActiveSelf);
        // Same frame: one frame's worth of the eased slide; the old page goes down, the new one comes from above.
        float t = Engine.Time.DeltaTime / 0.5f;
        // The slide lasts 0.5 s, covers 2000 units and starts slowly, as t squared. With a frame
        // of 1/60 s, t is 1/30 and the page has moved 2000 / 900 = 2.2 units.
        Assert.Equal(1000 - 2000 * t * t, menu.Page(0).AnchoredPosition.Y, 2);
        Assert.Equal(3000 - 2000 * t * t, menu.Page(1).AnchoredPosition.Y, 2);

        // The first of two refused starts, this one while the pages slide; the second comes below
        // while they settle.
        menu.Menu.StartGame();
        menu.RunFor(0.6f); // slid in, now settling
        Assert.Equal(new Vector2(0, 1000), menu.Page(1).AnchoredPosition);
        Assert.False(menu.Menu.worlds[0].world!.ActiveSelf);
        Assert.True(menu.Menu.nextWorldArrow.ActiveSelf);
        // The pages are in place and the arrow is back, yet the transition still counts as
        // running, so these signs alone do not mean that a start is accepted.
        Assert.True(menu.Menu.WorldTransitionInProgress);
        menu.Menu.StartGame();
        // Still 0 after both calls, so neither start was carried out or kept for later.
        Assert.Equal(0, GameManager.CurrentLevel);
        Assert.False(Engine.Scenes.HasPendingLoads);

        // The highlight stays with world 0's level, which the play button still starts.
        Assert.False(menu.Menu.selectedLevelEffect.ActiveSelf);
        Assert.Equal("A2", menu.Menu.levelName!.Value);
        Assert.Equal("World 2", menu.Menu.topBarWorldName!.Value);
        menu.RunFor(0.5f);
        Assert.False(menu.Menu.WorldTransitionInProgress);
        menu.Menu.StartGame();
        // "A2" is level 2, and it starts although world 2's page is the one on screen.
        Assert.Equal(2, GameManager.CurrentLevel);
        Assert.True(Engine.Scenes.HasPendingLoads);
        Assert.Equal(AudioController.Effect.PlayButton, AudioController.Instance.PlayedEffects[^1]);
    }

    [Fact]
    public void The_wheel_and_page_keys_slide_worlds_and_arrow_keys_walk_the_open_levels_across_worlds()
    {
        SavedData.SetMaxLevel(12);
        // Level 9 has index 8, so the first step to the right selects index 9, level 10.
        GameManager.CurrentLevel = 9;
        var menu = ThreeWorlds();
        menu.Tick();

        menu.Key(Key.Right);
        menu.Tick();
        Assert.Equal(9, MainMenuController.SelectedLevel);
        // Up moves one level on, just as Right does.
        menu.Key(Key.Up); // level 11 is in the next world: it slides into view
        menu.Tick();
        Assert.Equal(10, MainMenuController.SelectedLevel);
        menu.RunFor(1.1f);
        Assert.Equal(1, menu.Menu.CurrentWorld);
        Assert.True(menu.Menu.selectedLevelEffect!.ActiveSelf);
        menu.Key(Key.Right); // 12 open, 13 locked
        menu.Tick();
        menu.Key(Key.Right);
        menu.Tick();
        Assert.Equal(11, MainMenuController.SelectedLevel);

        menu.Scroll(1);
        menu.Tick();
        // Each change of world is given time to settle before the next input, since a transition
        // in progress could swallow it.
        menu.RunFor(1.1f);
        Assert.Equal(2, menu.Menu.CurrentWorld);
        menu.Key(Key.PageDown);
        menu.Tick();
        menu.RunFor(1.1f);
        // PageDown and a negative notch both go back, taking the menu from world 2 to 1 and then
        // to 0.
        menu.Scroll(-1);
        menu.Tick();
        menu.RunFor(1.1f);
        Assert.Equal(0, menu.Menu.CurrentWorld);

        menu.Key(Key.Enter);
        menu.Tick();
        // Browsing by wheel and page keys left the selection on level 12, and that is what Enter
        // plays.
        Assert.Equal(12, GameManager.CurrentLevel);
    }

    [Fact]
    public void The_pads_d_pad_walks_the_levels_and_its_A_plays()
    {
        SavedData.SetMaxLevel(3);
        GameManager.CurrentLevel = 1;
        var menu = ThreeWorlds();
        menu.Tick();
        // Right and Up add one and Left and Down take one away, so the selection runs 1, 2, 1, 0,
        // 1 from index 0.
        foreach (var (key, selected) in new[] { (Key.GamepadRight, 1), (Key.GamepadUp, 2), (Key.GamepadDown, 1), (Key.GamepadLeft, 0), (Key.GamepadRight, 1) })
        {
            menu.Key(key);
            menu.Tick();
            Assert.Equal(selected, MainMenuController.SelectedLevel);
        }
        menu.Key(Key.GamepadA);
        menu.Tick();
        // Index 1 is level 2.
        Assert.Equal(2, GameManager.CurrentLevel);
    }

    [Fact]
    public void An_arrow_key_while_browsing_another_world_brings_back_the_selected_levels_world()
    {
        SavedData.SetMaxLevel(12);
        var menu = ThreeWorlds();
        menu.Tick();
        // PageUp goes to the next world and leaves the selection at index 0.
        menu.Key(Key.PageUp);
        menu.Tick();
        menu.RunFor(1.1f);
        menu.Key(Key.PageUp);
        menu.Tick();
        menu.RunFor(1.1f);
        Assert.Equal(2, menu.Menu.CurrentWorld);

        // The step is taken from the selected level, not from the page in view: index 0 becomes 1,
        // which lies in world 0.
        menu.Key(Key.Right);
        menu.Tick();
        menu.RunFor(1.1f);

        Assert.Equal(1, MainMenuController.SelectedLevel);
        // The menu goes from world 2 straight to world 0 in a single transition, without stopping
        // at world 1.
        Assert.Equal(0, menu.Menu.CurrentWorld);
        Assert.True(menu.Menu.worlds[0].world!.ActiveSelf);
        Assert.Equal(new Vector2(0, 1000), menu.Page(0).AnchoredPosition);
        Assert.False(menu.Menu.worlds[2].world!.ActiveSelf);
        // The highlight shows again because the page in view now holds the selected level.
        Assert.True(menu.Menu.selectedLevelEffect!.ActiveSelf);
    }
}
