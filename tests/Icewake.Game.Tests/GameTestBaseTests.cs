/*
 * Tests the error check in GameTestBase.Dispose by running a nested Probe fixture by hand: it logs
 * lines, is disposed, and the exception is inspected. Probe only opens the protected log and
 * ExpectError to these tests.
 */
namespace Icewake.Game.Tests;

public class GameTestBaseTests
{
    private sealed class Probe : GameTestBase
    {
        public void Error(string message) => Log.Error(message);

        public void Warning(string message) => Log.Warning(message);

        public void Expect(string part) => ExpectError(part);
    }

    [Fact]
    public void AnErrorLineTheTestDidNotExpectFailsIt()
    {
        var probe = new Probe();
        probe.Error("scene 6 is not in the build list");

        var failure = Assert.Throws<UnexpectedLogErrorException>(probe.Dispose);
        Assert.Contains("scene 6 is not in the build list", failure.Message);
    }

    [Theory]
    [InlineData("could not be written", true)]
    [InlineData("could not be read", false)]
    public void OnlyTheErrorsATestExpectsPass(string expected, bool passes)
    {
        var probe = new Probe();
        probe.Expect(expected);
        probe.Warning("a warning never fails a test");
        // Contains "could not be written" but not "could not be read", so the second row leaves it
        // unexpected and Dispose throws.
        probe.Error("Save file 'x' could not be written: disk full");

        var failure = Record.Exception(probe.Dispose);
        Assert.Equal(passes, failure is null);
    }
}
