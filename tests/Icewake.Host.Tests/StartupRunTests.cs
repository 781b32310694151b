using System.Text.Json;

namespace Icewake.Host.Tests;

/// <summary>The built game from its first scene, headless, as a new player and then as the same player again.</summary>
public sealed class StartupRunTests : IDisposable
{
    private readonly TempFolder temp = new();

    private string Data => temp["data"];

    /// <summary>The active build index of each frame of one run.</summary>
    private List<int> Scenes(int frames, string traceName)
    {
        string trace = temp[traceName];
        var result = HostProcess.Run(["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Data, "--trace", trace], temp.Path);
        Assert.True(result.ExitCode == 0, result.ToString());
        return File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("scene").GetInt32()).ToList();
    }

    [Fact]
    public void AFirstLaunchPlaysTheIntroIntoTheMenuAndTheNextGoesStraightToTheMenu()
    {
        Directory.CreateDirectory(Data); // empty: no preferences, no save

        var first = Scenes(1000, "first.jsonl");
        int intro = first.IndexOf(1), menu = first.IndexOf(2);
        Assert.True(intro >= 0 && intro < 3, $"the intro did not start at once: {string.Join(",", first.Take(5))}");
        // The film runs 8 to 15 seconds of 60 frames before the menu.
        Assert.InRange(menu - intro, 8 * 60, 15 * 60);
        Assert.All(first.Skip(menu), s => Assert.Equal(2, s));

        var second = Scenes(60, "second.jsonl");
        Assert.DoesNotContain(1, second);
        Assert.Equal(2, second[1]);
    }

    public void Dispose() => temp.Dispose();
}
