/*
 * Checks how level names are parsed, how stored proofs are judged and how two pilots that ignore
 * the level fare. The shipped content folder is only read; the test that needs damaged content
 * copies it to a temporary root and edits the copy. Playing levels touches state shared across the
 * class library, which is why the class belongs to the one-at-a-time collection. Dispose removes
 * the temporary folder after each test, whether or not it was used.
 */
using Icewake.Content.Art;
using Icewake.Content.Proofs;

namespace Icewake.Content.Tests;

/// <summary>Proofs: which levels a command names, what validate says of a missing or stale proof, and the blind pilots.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ProofTests : IDisposable
{
    private static readonly string Shipped = Path.Combine(
        RenderArtCommand.FindRepoRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the test's folder"), "content");

    private readonly string root = Path.Combine(Directory.CreateTempSubdirectory("icewake-proofs-").FullName, "content");

    public void Dispose()
    {
        // The root is a "content" folder inside the unique temporary one, so the parent is deleted
        // to leave nothing behind.
        string parent = Path.GetDirectoryName(root)!;
        if (Directory.Exists(parent)) Directory.Delete(parent, recursive: true);
    }

    [Theory]
    [InlineData("7", 10, new[] { 7 }, "")]
    [InlineData("2-4", 10, new[] { 2, 3, 4 }, "")]
    [InlineData("all", 3, new[] { 1, 2, 3 }, "")]
    [InlineData("11", 10, null, "the built levels are 1 to 10")]
    [InlineData("0", 10, null, "the built levels are 1 to 10")]
    [InlineData("5-3", 10, null, "the built levels are 1 to 10")]
    [InlineData("-3", 10, null, "not a level")]
    [InlineData("seven", 10, null, "not a level")]
    public void ALevelARangeOrAllNamesBuiltLevelsOnly(string text, int built, int[]? expected, string problem)
    {
        // Failure is reported as a null list plus a message, not by an exception; \"5-3\" has two
        // valid ends but is refused because it runs backwards.
        var levels = ProofFiles.ParseLevels(text, built, out string said);
        Assert.Equal(expected, levels?.ToArray());
        Assert.Contains(problem, said, StringComparison.Ordinal);
    }

    [Fact]
    public void ValidateNamesALevelWithoutAProofAndAProofThatNoLongerBeatsThePar()
    {
        CopyFolder(Shipped, root);
        // Three levels are enough: the rest of the build list goes.
        string list = Path.Combine(root, "build-list.yaml");
        // TakeWhile stops at the first line naming level-04 and drops everything after it, so this
        // relies on the list being in level order.
        File.WriteAllLines(list, File.ReadAllLines(list).TakeWhile(l => !l.Contains("level-04", StringComparison.Ordinal)));
        File.Delete(ProofFiles.Proof(root, 2));
        // Level 1's proof finishes in about 16 s: a par of 12 s is out of its reach.
        string scene = Path.Combine(root, "scenes", "level-01.scene.yaml");
        string text = File.ReadAllText(scene);
        // Replace does nothing when the text is absent; this check makes a changed scene fail here
        // instead of leaving the par untouched.
        Assert.Contains("targetCompletionTime: 20 }", text, StringComparison.Ordinal);
        File.WriteAllText(scene, text.Replace("targetCompletionTime: 20 }", "targetCompletionTime: 12 }", StringComparison.Ordinal));

        var problems = ProofCheck.Run(root);

        // Levels 1 and 2 were damaged and level 3 was not, so exactly two problems must come back,
        // in level order.
        Assert.Equal(2, problems.Count);
        Assert.Equal(ProofFiles.Proof(root, 1), problems[0].File);
        Assert.Contains("no longer perfects level 1", problems[0].Problem, StringComparison.Ordinal);
        // The faster par costs one diamond while all three rescues still count, which shows that
        // the proof was really replayed.
        Assert.Contains("3/3 rescued, 1/2 diamonds", problems[0].Problem, StringComparison.Ordinal);
        Assert.Equal(ProofFiles.Proof(root, 2), problems[1].File);
        Assert.Contains("level 2 has no proof", problems[1].Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void PastTheFirstLevelNeitherHandsOffNorStraightAheadAtFullThrottleEarnsEveryDiamond()
    {
        // The loop starts at 2 because level 1 is exempt; newly built levels are covered without a
        // change here.
        for (int level = 2; level <= ProofFiles.BuiltLevels(Shipped); level++)
        {
            var idle = LevelRun.Play(Shipped, level, BlindPilots.DoNothing());
            var straight = LevelRun.Play(Shipped, level, BlindPilots.StraightAhead());
            Assert.False(idle.Perfect, $"level {level}: hands off earns every diamond");
            Assert.False(straight.Perfect, $"level {level}: straight ahead earns every diamond");
        }
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders are made first because File.Copy does not create them; it also refuses to
        // overwrite, so the target must start without these files.
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
