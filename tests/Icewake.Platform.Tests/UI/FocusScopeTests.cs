/*
 * Drives focus scopes through a real engine with simulated key presses, then checks which button
 * holds the focus and which clicks ran. Panel builds a scope whose buttons report through a
 * Recorder into one shared list, so the list's order shows what was pressed across panels. Changes
 * to panels are followed by a tick before the tests rely on focus, and Press ticks once itself.
 */
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Icewake.Platform.UI;

namespace Icewake.Platform.Tests.UI;

public class FocusScopeTests
{
    private readonly Engine engine = new();
    private readonly InputSystem input = new();
    private readonly List<string> pressed = new();

    public FocusScopeTests() => engine.AddModule(input);

    private FocusScope Panel(string name, params string[] buttons)
    {
        var root = engine.CreateObject(name);
        var scope = root.AddComponent<FocusScope>();
        foreach (var b in buttons)
        {
            var button = engine.CreateObject(b, root.Transform).AddComponent<Button>();
            var recorder = button.GameObject.AddComponent<Recorder>();
            // Replaces the recorder's own default list; without this each button would write to a
            // private list and the assertions would see nothing.
            recorder.Pressed = pressed;
            button.OnClick.Add(BoundCall.Of(recorder, recorder.Press));
        }
        return scope;
    }

    private void Press(Key key)
    {
        input.PressKey(key);
        engine.Tick();
    }

    [Fact]
    public void Arrows_walk_the_shown_buttons_Enter_presses_and_the_last_opened_panel_keeps_the_keys()
    {
        var under = Panel("Under", "U1", "U2");
        // Lets Under open in an earlier frame, so that Over counts as the last opened.
        engine.Tick();
        var over = Panel("Over", "A", "Hidden", "Locked", "B");
        engine.FindObject("Hidden")!.SetActive(false);
        engine.FindObject("Locked")!.GetComponent<Button>()!.Interactable = false;
        // Set before the panel's first tick; focus must then start on B although A comes first.
        over.Initial = engine.FindObject("B");
        engine.Tick();

        Assert.Same(over, FocusScope.Current(engine));
        Assert.Equal("B", over.FocusedName);
        Assert.True(over.Focused!.Focused);
        Press(Key.Down);                 // wraps round past the hidden and locked buttons
        Assert.Equal("A", over.FocusedName);
        Press(Key.Enter);
        Assert.Equal(["A"], pressed);
        Assert.Equal("U1", under.FocusedName); // the panel underneath saw none of it
        Assert.False(engine.FindObject("B")!.GetComponent<Button>()!.Focused);

        over.GameObject.SetActive(false);
        engine.Tick();
        Assert.Same(under, FocusScope.Current(engine));
        // Under still has U1 focused from before it was covered, so one step down reaches U2.
        Press(Key.GamepadDown);
        Press(Key.GamepadA);
        Assert.Equal(["A", "U2"], pressed);
    }

    [Fact]
    public void Back_runs_only_when_the_panel_has_a_back_call_and_the_press_is_used_up()
    {
        var scope = Panel("Panel", "Only");
        var recorder = engine.FindObject("Only")!.GetComponent<Recorder>()!;
        engine.Tick();
        Press(Key.Escape);
        Assert.Empty(pressed);
        Assert.True(input.GetKeyDown(Key.Escape), "a panel without a back call leaves Escape to others");

        scope.OnBack.Add(BoundCall.Of(recorder, recorder.Back));
        Press(Key.GamepadB);
        Assert.Equal(["back"], pressed);
        // Unlike Escape above, the press is gone after the tick because the back call consumed it.
        Assert.False(input.GetKeyDown(Key.GamepadB));
    }

    private sealed class Recorder : Behaviour
    {
        public List<string> Pressed { get; set; } = new();

        public void Press() => Pressed.Add(Name);

        public void Back() => Pressed.Add("back");
    }
}
