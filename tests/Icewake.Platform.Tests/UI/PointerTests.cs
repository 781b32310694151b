/*
 * Checks how pointer input turns into clicks, drags and over-UI answers, on a UiScene whose
 * pointers are moved by hand. A test builds its elements, ticks once, then calls ui.Pointer, which
 * stores the pointer's state and runs one frame, so press, move and release fall in separate
 * frames. Results come from recording behaviours, a click counter or the event system. Elements
 * are centred by default, so on the 1080 by 1920 screen a press at (540, 960) lands in their
 * middle.
 */
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Tests.UI;

public class PointerTests
{
    [Fact]
    public void ClickRunsTheButtonsCallWithItsArgument()
    {
        using var ui = new UiScene();
        var menu = ui.Engine.CreateObject("Menu").AddComponent<LevelMenu>();
        var button = ui.Box("7", position: new Vector2(0, 0), size: new Vector2(200, 100)).GameObject.AddComponent<Button>();
        // The call closes over the button, so the menu receives the button's own object and
        // records its name, "7".
        button.OnClick.Add(BoundCall.Of(menu, () => menu.LevelSelected(button.GameObject)));
        ui.Engine.Tick();

        ui.Pointer(new Vector2(540, 960), down: true);
        // Still empty while the pointer is held: the click belongs to the release. The release is
        // about 5.4 px from the press (5 across, 2 down), so a slightly unsteady tap still counts.
        Assert.Empty(menu.Selected);
        ui.Pointer(new Vector2(545, 962), down: false);

        Assert.Equal(["7"], menu.Selected);
    }

    [Theory]
    [InlineData(false, true, true, 0)]   // not interactable: no click
    [InlineData(true, false, true, 0)]   // released off the button: no click
    [InlineData(true, true, false, 0)]   // a box on top takes the press
    [InlineData(true, true, true, 1)]
    public void ClickNeedsAnInteractableButtonUnderPressAndRelease(bool interactable, bool releaseOnButton, bool onTop, int clicks)
    {
        using var ui = new UiScene();
        int count = 0;
        var button = ui.Box("Button", size: new Vector2(200, 100)).GameObject.AddComponent<Button>();
        button.Interactable = interactable;
        button.OnClick.Add(BoundCall.Of(button, () => count++));
        // onTop refers to the button. When it is false, a larger box is added after the button
        // under the same parent and covers it completely.
        if (!onTop) ui.Box("Cover", size: new Vector2(300, 300));
        ui.Engine.Tick();

        ui.Pointer(new Vector2(540, 960), down: true);
        // The button spans x 440 to 640 and y 910 to 1010, so (100, 100) is well outside it.
        ui.Pointer(releaseOnButton ? new Vector2(540, 960) : new Vector2(100, 100), down: false);

        Assert.Equal(clicks, count);
    }

    [Fact]
    public void PressOnALabelReachesTheButtonAboveIt()
    {
        using var ui = new UiScene();
        int count = 0;
        var button = ui.Box("Button", size: new Vector2(300, 120)).GameObject.AddComponent<Button>();
        button.OnClick.Add(BoundCall.Of(button, () => count++));
        ui.Element("Label", button.Transform, size: new Vector2(280, 100)).GameObject.AddComponent<Text>().Value = "PLAY";
        ui.Engine.Tick();

        // The raycast stops at the label, which has no click call of its own. The count below can
        // therefore reach 1 only if the press is passed up from the label to its parent button.
        Assert.Equal("Label", ui.Ui.Raycast(new Vector2(540, 960))?.Name);
        ui.Pointer(new Vector2(540, 960), down: true);
        ui.Pointer(new Vector2(540, 960), down: false);

        Assert.Equal(1, count);
    }

    [Fact]
    public void DragBelowTheThresholdSendsNothing()
    {
        using var ui = new UiScene();
        var stick = ui.Box("Stick", size: new Vector2(300, 300)).GameObject.AddComponent<DragRecorder>();
        ui.Engine.Tick();

        ui.Pointer(new Vector2(540, 960), down: true);
        ui.Pointer(new Vector2(546, 966), down: true); // 8.5 px, under the 10 px threshold
        ui.Pointer(new Vector2(546, 966), down: false);

        // An empty list also rules out a lone end event: a drag that never began must not be ended
        // by the release.
        Assert.Empty(stick.Events);
    }

    [Fact]
    public void DragPastTheThresholdSendsBeginDragAndEndWithScreenPositions()
    {
        using var ui = new UiScene(540, 960); // canvas scaled by half: events stay in screen pixels
        var stick = ui.Box("Stick", size: new Vector2(300, 300)).GameObject.AddComponent<DragRecorder>();
        ui.Engine.Tick();

        ui.Pointer(new Vector2(270, 480), down: true);
        ui.Pointer(new Vector2(270, 500), down: true);
        ui.Pointer(new Vector2(400, 700), down: true); // far outside the element: the drag stays with it
        ui.Pointer(new Vector2(400, 700), down: false);

        // The first move of 20 px yields begin and drag in the same frame, and begin carries the
        // current position, with the press position kept apart. Delta counts from the previous
        // frame, not from the press: (400, 700) less (270, 500) is (130, 200). The release adds no
        // drag because the pointer did not move.
        Assert.Equal(
            ["begin (270, 500) from (270, 480)", "drag (270, 500) by (0, 20)", "drag (400, 700) by (130, 200)", "end (400, 700)"],
            stick.Events);
        Assert.False(ui.Ui.Events.IsPointerOverUI(0));
    }

    [Fact]
    public void ALiftedFingerThatVanishesEndsItsDrag()
    {
        using var ui = new UiScene();
        var stick = ui.Box("Stick", size: new Vector2(300, 300)).GameObject.AddComponent<DragRecorder>();
        ui.Engine.Tick();

        ui.Pointer(new Vector2(540, 960), down: true, id: 3);
        ui.Pointer(new Vector2(540, 1000), down: true, id: 3);
        // Removing the pointer means no frame ever reports it as lifted. The drag must still end,
        // at the last position seen, (540, 1000), or the handler would stay in mid-drag.
        ui.Pointers.Remove(3);
        ui.Engine.Tick();

        Assert.Equal("end (540, 1000)", stick.Events[^1]);
    }

    [Fact]
    public void PointerOverUIFollowsPressesThatBeganOnAnElement()
    {
        using var ui = new UiScene();
        ui.Box("Panel", size: new Vector2(200, 200));
        ui.Engine.Tick();

        // Pointer 1 misses the panel, which spans x 440 to 640 and y 860 to 1060. It stays held
        // for the rest of the test, since the source keeps reporting it until it is changed or
        // removed.
        ui.Pointer(new Vector2(100, 100), down: true, id: 1);
        Assert.False(EventSystemOf(ui).AnyPointerOverUI());

        ui.Pointer(new Vector2(540, 960), down: true, id: 2);
        ui.Pointer(new Vector2(900, 1500), down: true, id: 2); // dragged off, but the press began on the panel
        Assert.True(EventSystemOf(ui).IsPointerOverUI(2));
        // The answer is kept per pointer: pointer 2 being over the UI must not change it for
        // pointer 1.
        Assert.False(EventSystemOf(ui).IsPointerOverUI(1));
    }

    private static EventSystem EventSystemOf(UiScene ui) => ui.Ui.Events;

    private sealed class LevelMenu : Behaviour
    {
        public List<string> Selected { get; } = new();

        public void LevelSelected(GameObject go) => Selected.Add(go.Name);
    }

    private sealed class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = new();

        public void OnBeginDrag(PointerEventData e) => Events.Add($"begin {P(e.Position)} from {P(e.PressPosition)}");

        public void OnDrag(PointerEventData e) => Events.Add($"drag {P(e.Position)} by {P(e.Delta)}");

        public void OnEndDrag(PointerEventData e) => Events.Add($"end {P(e.Position)}");

        /// <summary>
        /// Rounds to whole numbers, so the expected strings need no decimals.
        /// </summary>
        private static string P(Vector2 v) => $"({v.X:0}, {v.Y:0})";
    }
}
