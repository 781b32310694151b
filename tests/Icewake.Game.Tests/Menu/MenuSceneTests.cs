/*
 * Loads the real menu scene through LevelRunner and checks the arrangement that MainMenuController
 * relies on, then the layout of its buttons, panels and texts, and last the memory its frames
 * allocate. The tests start the scene at MenuBuildIndex, let it run until it has settled, then
 * look up the live components and compare names, parents or screen rectangles. Nothing here is
 * built by hand as in MenuFixture, so a failure can come from the content as well as from the
 * code.
 */
using Icewake.Game.Level;
using Icewake.Game.Menu;
using Icewake.Game.Tests.Playthrough;
using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Icewake.Platform.UI;

namespace Icewake.Game.Tests.Menu;

/// <summary>The shipped menu scene, loaded from content: what the menu's code takes on trust.</summary>
public class MenuSceneTests : GameTestBase
{
    [Fact]
    public void The_menu_scene_holds_five_worlds_and_one_button_per_level_in_level_order()
    {
        var run = new LevelRunner(Engine);
        run.Start(MainMenuController.MenuBuildIndex);
        // The condition never holds, so the run lasts for its whole limit and the menu has started
        // before anything is read.
        run.RunUntil(() => false, 3);
        var menu = Engine.FindObjectOfType<MainMenuController>()!;

        Assert.Equal(5, menu.worlds.Length);
        Assert.Equal(50, menu.levelSelectButtons.Length);
        for (int j = 0; j < 50; j++)
        {
            var button = menu.levelSelectButtons[j]!;
            Assert.Equal((j + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), button.Name);
            // The buttons are stored flat, ten to a world: index 23 is button "24" and belongs to
            // worlds[2]. It sits two levels below the page, hence the parent's parent.
            Assert.Same(menu.worlds[j / 10].world!.Transform, button.Transform.Parent!.Parent);
            Assert.NotNull(button.GetComponent<Button>());
            Assert.Equal("World End", button.Transform.GetChild(0).GameObject.Name);
            // The marker shows on a world's tenth button, index 9, 19 and so on, and there only
            // once that level is open.
            Assert.Equal(j % 10 == 9 && menu.IsOpen(j), button.Transform.GetChild(0).GameObject.ActiveSelf);
        }
        Assert.All(menu.worlds, w => Assert.False(string.IsNullOrEmpty(w.data!.Title)));
        Assert.Equal(menu.worlds.Sum(w => w.data!.Length), GameManager.maxGameLevel);
        // The worlds list exactly the built levels: a listed level without a scene would load nothing, a built
        // level no world lists could never be reached.
        Assert.Equal(Engine.Scenes.BuildList.Count - 3, GameManager.maxGameLevel);

        // Eight gaps; only a long gap may ask for a pause.
        Assert.Equal(8, menu.accessRhythm.Length);
        // A gap with a minimum must also have the long time-out: 1.5 s with or without a minimum
        // passes, 0.5 s with one fails.
        Assert.All(menu.accessRhythm, g => Assert.True(g.timeOut is 0.5f or 1.5f && (!g.minimum || g.timeOut == 1.5f), $"{g.timeOut} {g.minimum}"));

        Assert.False(menu.cheatMode!.ActiveSelf);
        Assert.False(menu.resetButton!.ActiveSelf);
        Assert.False(menu.completeAllButton!.ActiveSelf);
        Assert.Equal("The Frozen Sound", menu.worldName!.Value);
        Assert.Equal("Show", menu.worldNameDisplay!.CurrentStateName);
    }

    [Fact]
    public void Every_button_the_menu_tutorial_pictures_is_a_button_the_menu_shows()
    {
        var run = new LevelRunner(Engine);
        run.Start(MainMenuController.MenuBuildIndex);
        run.RunUntil(() => false, 3);
        var screens = Engine.FindObjectOfType<Icewake.Game.Tutorial.MenuTutorial>()!.screens.Select(s => s!.Transform).ToList();

        // A button without an image or sprite adds a null to the set, which does no harm because
        // the pictured names are never null.
        var shown = Engine.FindObjectsOfType<Button>().Select(b => b.GameObject.GetComponent<Image>()?.Sprite?.Name).ToHashSet();
        // Inactive children are searched too, so pictures on tutorial screens that are not showing
        // now are also checked.
        var pictured = screens.SelectMany(s => s.GameObject.GetComponentsInChildren<Image>(includeInactive: true))
            .Where(i => i.Sprite?.Name.Contains("btn-") == true).Select(i => i.Sprite!.Name).ToList();

        // Assert.All passes on an empty list, so without this line a changed sprite prefix would
        // let the test pass unnoticed.
        Assert.NotEmpty(pictured);
        // A picture of a button the player cannot find (a sideways arrow where the worlds slide up and down) misleads.
        Assert.All(pictured, name => Assert.Contains(name, shown));
    }

    [Fact]
    public void The_corner_buttons_sit_clear_of_the_world_panel_its_caption_the_arrows_and_each_other()
    {
        var run = new LevelRunner(Engine);
        run.Start(MainMenuController.MenuBuildIndex);
        run.RunUntil(() => false, 3);
        var menu = Engine.FindObjectOfType<MainMenuController>()!;
        Rect RectOf(GameObject o) => o.GetComponent<RectTransform>()!.ScreenRect;
        // Single throws unless exactly one button has the name, so a renamed or doubled button
        // fails here and not in the overlap checks.
        Rect ButtonRect(string name) => RectOf(Engine.FindObjectsOfType<Button>().Single(b => b.Name == name).GameObject);

        var world = menu.worlds[0].world!;
        var others = new Dictionary<string, Rect>
        {
            ["world panel"] = RectOf(world),
            ["caption"] = RectOf(world.Transform.Find("Caption")!.GameObject),
            ["next-world arrow"] = RectOf(menu.nextWorldArrow!),
        };
        var corner = new Dictionary<string, Rect> { ["pause"] = ButtonRect("Menu Button"), ["settings"] = ButtonRect("Settings Button") };
        // The comparisons are strict, so rectangles that merely share an edge do not overlap: one
        // ending at x = 200 is clear of one starting at 200.
        static bool Overlaps(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

        foreach (var (name, rect) in corner)
        {
            foreach (var (what, other) in others) Assert.False(Overlaps(rect, other), $"the {name} button {rect} covers the {what} {other}");
        }
        Assert.False(Overlaps(corner["pause"], corner["settings"]), "the pause and settings buttons overlap");
    }

    [Fact]
    public void The_level_best_sits_inside_the_info_panel_clear_of_the_play_button_and_of_every_level_name()
    {
        var run = new LevelRunner(Engine);
        run.Start(MainMenuController.MenuBuildIndex);
        run.RunUntil(() => false, 3);
        var menu = Engine.FindObjectOfType<MainMenuController>()!;
        var name = menu.levelName!;
        var best = menu.levelBestTime!;
        var panel = best.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var play = best.Transform.Parent!.Find("Play")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var bestRect = best.RectTransform.ScreenRect;

        // The panel's rim is drawn about 30 units in from its edge: a line on it reads as cut.
        Assert.True(bestRect.YMax <= panel.YMax - 24, $"the best line's top {bestRect.YMax} lies on the panel's rim (top {panel.YMax})");
        // Either being wholly above the play button or ending to the left of it is enough.
        Assert.True(bestRect.YMin >= play.YMax || bestRect.XMax <= play.XMin, $"the best line {bestRect} covers the play button {play}");

        best.Value = "Best 9:59.99";
        // The time is measured back from the right edge of its box: with the edge at 1000 and a
        // text 250 wide it starts at 750, and a level name must end before that.
        float bestStart = bestRect.XMax - best.PreferredSize.X;
        var nameRect = name.RectTransform.ScreenRect;
        // Names and times can only collide when their boxes share some height; otherwise the width
        // of a name does not matter.
        bool sameRows = nameRect.YMin < bestRect.YMax && bestRect.YMin < nameRect.YMax;
        // The titles are read from the level data files, so a newly added level with a long name
        // is covered without touching this test.
        foreach (var file in Directory.GetFiles(Path.Combine(GameContent.Files.Root, "data", "levels"), "*.asset.yaml"))
        {
            string title = GameContent.Files.Asset<LevelData>(Path.GetRelativePath(GameContent.Files.Root, file)).Title;
            name.Value = title;
            Assert.True(!sameRows || nameRect.XMin + name.PreferredSize.X < bestStart, $"'{title}' runs into the best line");
        }
    }

    [Fact]
    public void The_menus_pause_panel_centres_every_row_of_the_buttons_it_shows()
    {
        // The menu has no level to retry: its rows close up around the gap rather than leave a hole.
        var run = new LevelRunner(Engine);
        run.Start(MainMenuController.MenuBuildIndex);
        run.RunUntil(() => false, 3);
        var pause = Engine.FindObjectOfType<Icewake.Game.UI.PauseMenu>()!;
        pause.MenuToggled();
        run.RunUntil(() => false, 30);

        var box = pause.menuBox!.GetComponent<RectTransform>()!.ScreenRect;
        // Buttons whose centres round to the same height form one row, which absorbs small
        // fractions in the layout.
        var rows = pause.menuBox.GetComponentsInChildren<Button>().Select(b => b.GameObject.GetComponent<RectTransform>()!.ScreenRect)
            .GroupBy(r => MathF.Round(r.Center.Y)).ToList();
        Assert.Equal(3, rows.Count);
        foreach (var row in rows)
        {
            // The mean of the centres is compared, so buttons at 300 and 500 fit a panel centred
            // on 400, as does a single button at 400.
            float middle = row.Average(r => r.Center.X);
            Assert.True(MathF.Abs(middle - box.Center.X) < 2, $"the row at {row.Key} is centred on {middle}, the panel on {box.Center.X}");
        }
    }

    [Fact]
    public void A_menu_frame_allocates_nothing_while_idle_or_while_a_finger_is_held()
    {
        // No Up event is scripted, so the finger stays down to the end of the test.
        var finger = new ScriptedPointerSource([new PointerEvent(300, PointerAction.Down, 540, 1200), new PointerEvent(301, PointerAction.Move, 540, 1100)]);
        var run = new LevelRunner(Engine, finger);
        run.Start(MainMenuController.MenuBuildIndex);
        Frames(200); // past the banner, everything warmed up

        // The warm-up and this window end at about frame 290, before the press scripted for frame
        // 300.
        long idle = Frames(90);
        Frames(80); // the press starts a rhythm entry, which times out: one-off work
        // This window covers roughly frames 370 to 430. The finger has been down for 2 s, about
        // 120 frames, near frame 420, so the restart of the tracking falls inside it.
        long held = Frames(60); // swipe tracking, and its restart once the finger has been down 2 s

        Assert.Equal((0L, 0L), (idle, held));
    }

    /// <summary>Runs frames and returns the bytes they allocated.</summary>
    private long Frames(int count)
    {
        // The counter belongs to the calling thread, so work done on other threads is not part of
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++) Engine.Tick();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
