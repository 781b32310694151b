using Icewake.Platform.Physics;
using Icewake.Platform.Scenes;

namespace Icewake.Platform.Tests.Physics;

public class PhysicsLayersTests
{
    [Fact]
    public void TheContentFileAndTheBuiltInLayersAgree()
    {
        var file = PhysicsLayers.Load(Path.Combine(RepositoryRoot(), "content", "physics-layers.yaml"));
        var builtIn = PhysicsLayers.CreateDefault();

        for (int a = 0; a < PhysicsLayers.Count; a++)
        {
            Assert.Equal(builtIn.NameOf(a), file.NameOf(a));
            Assert.Equal(builtIn.TouchMask(a), file.TouchMask(a));
        }
    }

    [Fact]
    public void OnlyTheShipReachesShipTriggersAndObstacles()
    {
        var layers = PhysicsLayers.CreateDefault();
        int[] shipOnly = { PhysicsLayers.ShipTriggers, PhysicsLayers.Rock, PhysicsLayers.Iceberg, PhysicsLayers.Ferry, PhysicsLayers.Buoy,
            PhysicsLayers.RockAlt, PhysicsLayers.Obstacle, PhysicsLayers.DinoBones, PhysicsLayers.Ufo, PhysicsLayers.PilotBoat };

        foreach (int layer in shipOnly) Assert.Equal(1u << PhysicsLayers.Ship, layers.TouchMask(layer));
        Assert.Equal(0u, layers.TouchMask(PhysicsLayers.Follower));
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

    private static string RepositoryRoot() =>
        Path.GetDirectoryName(Icewake.Platform.Content.ContentLibrary.FindContentFolder(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory))!;
}
