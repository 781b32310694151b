/*
 * Plays the pause menu inside real scenes: a LevelRunner is given taps and key presses tied to
 * frame numbers, loads a scene by build index, and advances it frame by frame. RunUntil stops when
 * its condition holds or its frame limit is spent. The tests then find the scene's PauseMenu and
 * compare which of its objects are active with the engine's time scale, which is 0 while a level
 * is paused and 1 in play.
 */
using Icewake.Game.Level;
using Icewake.Game.UI;
using Icewake.Platform.Input;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Playthrough;

/// <summary>The pause menu as the level and main menu scenes place it, driven by taps and keys.</summary>
public class PauseMenuContentTests : GameTestBase
{
    private static readonly Vector2 LevelPauseButton = new(995, 1525);

    [Fact]
    public void InALevelTheButtonPausesEscapeResumesAndLosingFocusPausesAgain()
    {
        var run = new LevelRunner(Engine);
        run.Tap(30, LevelPauseButton);
        run.Press(60, Key.Escape);
        run.Start(3);

        // Stops at frame 34, after the tap set for frame 30 and well before the Escape of frame
        // 60, so the menu is seen while open.
        Assert.True(run.RunUntil(() => Engine.Time.FrameCount > 33, 40));
        var menu = Engine.FindObjectOfType<PauseMenu>()!;
        Assert.True(menu.menu!.ActiveSelf, "the pause button did not open the menu");
        Assert.False(menu.menuButton!.ActiveSelf);
        Assert.Equal(0, Engine.Time.TimeScale);
        Assert.Equal("MENU", menu.exitButton!.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value);
        Assert.True(menu.reloadButton!.ActiveSelf);

        Assert.True(run.RunUntil(() => Engine.Time.FrameCount > 61, 40));
        Assert.False(menu.menu.ActiveSelf, "Escape did not close the menu");
        Assert.Equal(1, Engine.Time.TimeScale);

        // No frame runs before the assertions, so the menu has to open within this call.
        Engine.NotifyApplicationFocus(false);
        Assert.True(menu.menu.ActiveSelf);
        Assert.Equal(0, Engine.Time.TimeScale);
    }

    [Fact]
    public void EveryInformationPageHasATitlePicturesAndWordsAndTheLastLeadsBack()
    {
        var run = new LevelRunner(Engine);
        run.Start(3);
        // The condition is never true, so this simply runs three frames.
        run.RunUntil(() => false, 3);
        var menu = Engine.FindObjectOfType<PauseMenu>()!;
        menu.MenuToggled();
        menu.InfoToggled();

        var titles = new List<string>();
        for (int i = 0; i < menu.infoPages.Length; i++)
        {
            // The page comes from the menu's own index, while i just counts the steps, so
            // NextInfoPage must advance the index itself.
            var page = menu.infoPages[menu.currentInfoIndex];
            Assert.True(page.ActiveInHierarchy);
            titles.Add(page.Transform.Find("Title")!.GameObject.GetComponent<Text>()!.Value!);
            // The page's own Image and those without a sprite don't count as pictures; below, the
            // 40-character floor keeps short labels from counting as words.
            var images = page.GetComponentsInChildren<Image>().Where(im => im.GameObject != page && im.Sprite is not null).ToList();
            var words = page.GetComponentsInChildren<Text>().Where(t => t.Value!.Length > 40).ToList();
            Assert.True(images.Count >= 2 && words.Count >= 1, $"page {titles[^1]} has {images.Count} pictures and {words.Count} texts");
            menu.NextInfoPage();
        }
        Assert.Equal(new[] { "HOW TO PLAY", "RESCUES", "POWER-UPS", "HAZARDS", "MORE HAZARDS", "CREDITS" }, titles);
        Assert.False(menu.infoOpen);
        Assert.True(menu.menuBox!.ActiveInHierarchy);
    }

    [Fact]
    public void InTheMainMenuThereIsNoRetryAndTheExitButtonReadsExit()
    {
        var run = new LevelRunner(Engine);
        run.Press(5, Key.Escape);
        run.Start(2);
        run.RunUntil(() => false, 8);

        var menu = Engine.FindObjectOfType<PauseMenu>()!;
        Assert.True(menu.menu!.ActiveSelf, "Escape did not open the menu");
        Assert.False(menu.reloadButton!.ActiveSelf);
        Assert.Equal("EXIT", menu.exitButton!.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value);
        // Losing focus with the menu already open must not toggle it shut, and regaining focus
        // must not resume play.
        Engine.NotifyApplicationFocus(false);
        Engine.NotifyApplicationFocus(true);
        Assert.True(menu.menu.ActiveSelf);
    }
}
