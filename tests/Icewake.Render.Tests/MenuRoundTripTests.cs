using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Icewake.Render.Tests;

/// <summary>
/// The real executable, headless, with a scripted finger on the default 540×960 picture: from the menu into level 1,
/// full throttle to the finish, the result screen's menu button, then level 2 — open now — selected and started.
/// </summary>
public sealed class MenuRoundTripTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("icewake-menu-").FullName;

    // Screen pixels of a 540×960 picture, y up.
    private const string Play = "447.5 97.5", MenuButton = "150 400", LevelTwo = "250 310";
    private const float JoystickX = 445, JoystickY = 105, JoystickRadius = 52.5f;

    [Fact]
    public void Menu_to_level_one_and_back_opens_level_two_which_can_then_be_selected_and_started()
    {
        string script = Path.Combine(dir, "round-trip.txt"), trace = Path.Combine(dir, "trace.jsonl"), data = Path.Combine(dir, "data");
        File.WriteAllText(script, Script());
        // A returning player: the intro and the tutorials have been seen, so the finger meets the menu and the levels.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"),
            """{ "Video": 1, "MenuTutorial": 1, "MenuTutorial2": 1, "TutorialShown3": 1, "TutorialShown4": 1 }""");

        using (var run = GameRun.Start(null, "--headless", "--frames", "1490", "--input", script, "--data-dir", data,
            "--trace", trace, "--trace-objects", "Selected,1,2,Headline"))
        {
            Assert.True(run.Wait(TimeSpan.FromSeconds(120)) == 0, run.Output);
        }

        var frames = File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        int Scene(int frame) => frames[frame - 1].GetProperty("scene").GetInt32();
        JsonElement At(int frame, string name) => frames[frame - 1].GetProperty("objects").GetProperty(name);

        Assert.Equal(2, Scene(5));                          // start-up hands on to the menu
        Assert.Equal(Place(At(5, "1")), Place(At(5, "Selected"))); // first run: level 1 selected
        Assert.Equal(3, Scene(20));                         // play started level 1
        Assert.Equal(3, Scene(1420));
        Assert.True(At(1420, "Headline").GetProperty("active").GetBoolean(), "the level never reached its result screen");
        Assert.Equal(2, Scene(1445));                       // the result's menu button leads to the menu
        Assert.Equal(Place(At(1445, "1")), Place(At(1445, "Selected"))); // it opens on the level last played
        Assert.Equal(Place(At(1460, "2")), Place(At(1460, "Selected"))); // level 2 took the press: it is open
        Assert.Equal(4, Scene(1485));                       // and play starts it

        string save = File.ReadAllText(Path.Combine(data, "gamedata.dat"));
        Assert.Contains("\"maxLevel\": 2", save, StringComparison.Ordinal);
    }

    private static (float, float) Place(JsonElement o) => (o.GetProperty("x").GetSingle(), o.GetProperty("y").GetSingle());

    private static string Script()
    {
        var s = new StringBuilder("# menu -> level 1 -> finish -> menu -> level 2\n");
        void Tap(int frame, string at) => s.Append(CultureInfo.InvariantCulture, $"{frame} down {at}\n{frame + 2} up {at}\n");
        Tap(10, Play);
        s.Append(CultureInfo.InvariantCulture, $"72 down {JoystickX} {JoystickY}\n");
        for (int i = 1; i <= 8; i++) s.Append(CultureInfo.InvariantCulture, $"{72 + i} move {JoystickX} {JoystickY + JoystickRadius * i / 8}\n");
        s.Append(CultureInfo.InvariantCulture, $"1412 up {JoystickX} {JoystickY + JoystickRadius}\n");
        Tap(1430, MenuButton);
        Tap(1450, LevelTwo);
        Tap(1470, Play);
        return s.ToString();
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);
}
