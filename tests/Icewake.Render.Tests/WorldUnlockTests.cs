using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Icewake.Render.Tests;

/// <summary>
/// The real executable, headless, on a save with world 1 finished and every one of its diamonds earned: the menu
/// opens world 2 and saves it, and level 11 can be chosen on world 2's page and started.
/// </summary>
public sealed class WorldUnlockTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("icewake-unlock-").FullName;

    // Screen pixels of a 540×960 picture, y up: the next-world arrow, the first button of a page, the play button.
    private const string NextWorld = "270 805", FirstButton = "110 320", Play = "447.5 97.5";

    [Fact]
    public void A_world_with_every_diamond_opens_the_next_whose_first_level_then_starts()
    {
        string script = Path.Combine(dir, "unlock.txt"), trace = Path.Combine(dir, "trace.jsonl"), data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), """{ "Video": 1, "MenuTutorial": 1, "MenuTutorial2": 1 }""");
        var levels = string.Join(",\n", Enumerable.Range(1, 10).Select(n =>
            $"\"{n}\": {{ \"rescuedMOB\": true, \"rescuedSOS\": true, \"rescuedAnimals\": true, \"timeCompleted\": true }}"));
        File.WriteAllText(Path.Combine(data, "gamedata.dat"), $"{{ \"levelsData\": {{ {levels} }}, \"maxLevel\": 10 }}");
        var s = new StringBuilder("# menu: world 2 opens; its first level is chosen and started\n");
        void Tap(int frame, string at) => s.Append(CultureInfo.InvariantCulture, $"{frame} down {at}\n{frame + 2} up {at}\n");
        Tap(200, NextWorld);
        Tap(320, FirstButton);
        Tap(360, Play);
        File.WriteAllText(script, s.ToString());

        using (var run = GameRun.Start(null, "--headless", "--scene", "2", "--frames", "420", "--input", script, "--data-dir", data, "--trace", trace))
        {
            Assert.True(run.Wait(TimeSpan.FromSeconds(120)) == 0, run.Output);
        }

        string save = File.ReadAllText(Path.Combine(data, "gamedata.dat"));
        Assert.Contains("\"maxLevel\": 11", save, StringComparison.Ordinal);
        var scenes = File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("scene").GetInt32()).ToList();
        Assert.Equal(2, scenes[300]);  // still the menu, world 2 in view
        Assert.Equal(13, scenes[^1]);  // level 11 is build index 13
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);
}
