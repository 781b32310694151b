/*
 * Checks how a layer set answers which layers touch, both when new and when parsed from YAML text.
 * A new set lets all pairs touch, while a parsed one starts from none and adds the pairs listed.
 * Broken text must raise a ContentException carrying the file, the line and the problem.
 */
using Icewake.Platform.Content;
using Icewake.Platform.Physics;
using Icewake.Platform.Scenes;

namespace Icewake.Platform.Tests.Physics;

public class PhysicsLayersTests
{
    [Fact]
    public void ANewSetNamesNothingAndLetsEveryPairTouch()
    {
        var layers = new PhysicsLayers();

        for (int a = 0; a < PhysicsLayers.Count; a++)
        {
            Assert.Null(layers.NameOf(a));
            Assert.Equal(uint.MaxValue, layers.TouchMask(a));
        }
    }

    [Fact]
    public void AFileTouchesOnlyThePairsItLists()
    {
        var layers = TestLayers.Create();

        Assert.Equal(TestLayers.Rock, layers.Named("Rock"));
        // Touching works both ways: the file lists Ship under Default, not Default under Ship, yet
        // bit 0 is set here. Bits 0, 2, 3, 4 and 5 give a mask of 61.
        Assert.Equal((1u << TestLayers.ShipTriggers) | (1u << TestLayers.Rock) | (1u << TestLayers.Iceberg) | (1u << TestLayers.Ferry) | (1u << TestLayers.Default),
            layers.TouchMask(TestLayers.Ship));
        Assert.Equal(1u << TestLayers.Ship, layers.TouchMask(TestLayers.Rock));
        Assert.Equal(0u, layers.TouchMask(TestLayers.Follower));
        // Layer 7 has no name in the file, and parsing leaves it touching nothing.
        Assert.Equal(0u, layers.TouchMask(7));
        var e = Assert.Throws<ArgumentException>(() => layers.Named("Rok"));
        Assert.Contains("Default, Ship, ShipTriggers, Rock", e.Message);
    }

    [Theory]
    [InlineData("layers: [a, b]\ntouches: {}", 1, "'layers' must be a mapping")]
    [InlineData("layers:\n  32: Far\ntouches: {}", 2, "layer numbers run from 0 to 31, not '32'")]
    [InlineData("layers:\n  1: Ship\n  2: Ship\ntouches: {}", 3, "the name 'Ship' is used by layers 1 and 2")]
    [InlineData("layers:\n  1: Ship\ntouches:\n  Ship: [Rock]", 4, "'Rock' is not a layer named under 'layers'")]
    [InlineData("layers:\n  1: Ship\ntouches:\n  Ship: Ship", 4, "'Ship' needs a list of the layers it touches")]
    [InlineData("layers:\n  1: Ship", 1, "the 'touches' mapping is missing")]
    [InlineData("layers: {\n", 2, "not valid YAML")]
    public void ABrokenLayerFileNamesTheFileThePlaceAndTheProblem(string text, int line, string problem)
    {
        var e = Assert.Throws<ContentException>(() => PhysicsLayers.Parse(text, "physics-layers.yaml"));

        Assert.Equal("physics-layers.yaml", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Problem);
    }
}
