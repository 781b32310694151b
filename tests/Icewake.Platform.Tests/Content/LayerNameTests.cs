/*
 * Checks how layer names are resolved to numbers through the layer file, both for a scene object's
 * layer key and for a PhysicsLayer field of a data asset. The tests write the layer file first,
 * then load or validate content that uses it. Loading gives the numbers, while validation gathers
 * the problems of the whole folder into one report.
 */
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Physics;

namespace Icewake.Platform.Tests.Content;

/// <summary>Objects and data assets name physics layers from the content folder's layer file.</summary>
public sealed class LayerNameTests : IDisposable
{
    private const string LayerFile = "layers: { 0: Default, 4: Hull, 7: Reef }\ntouches:\n  Hull: [Reef]\n";

    private readonly TempContent content = new();

    /// <summary>
    /// The content field is initialised before this body runs, so the loader goes into the same
    /// ContentTypes object that the library was built with. Without it the library would have no
    /// registered way to make a PhysicsLayer from a name.
    /// </summary>
    public LayerNameTests() => PhysicsLayer.RegisterLoader(content.Types);

    public void Dispose() => content.Dispose();

    [Fact]
    public void AnObjectsLayerMayBeANameOrANumber()
    {
        content.Write(ContentLibrary.PhysicsLayersFile, LayerFile);
        content.Write("scenes/a.scene.yaml", "objects:\n  - { name: Boat, layer: Hull }\n  - { name: Rock, layer: 7 }\n");
        using var engine = new Engine();

        content.Load(engine, "scenes/a.scene.yaml");

        Assert.Equal(4, engine.FindObject("Boat")!.Layer);
        Assert.Equal(7, engine.FindObject("Rock")!.Layer);
    }

    [Fact]
    public void ValidateNamesTheFileAndLineOfEveryUnknownLayerName()
    {
        content.Write(ContentLibrary.PhysicsLayersFile, LayerFile);
        content.Write("scenes/a.scene.yaml", "objects:\n  - name: Boat\n    layer: Hul\n");
        content.Write("data/reef.asset.yaml", "TestObstacle:\n  layer: Rief\n");

        var report = ContentValidator.Validate(content.Library);

        // One misspelt name sits in a scene and one in an asset, and both are reported, so
        // validation does not stop at the first problem.
        Assert.Equal(2, report.Problems.Count);
        var asset = report.Problems.Single(p => p.File.EndsWith("reef.asset.yaml", StringComparison.Ordinal));
        // Two spaces, 'layer:' and one more space take nine columns, so Rief starts at column 10;
        // the scene's deeper indent moves Hul to column 12.
        Assert.Equal((2, 10), (asset.Line, asset.Column));
        Assert.Contains("'Rief' is not a physics layer of physics-layers.yaml (the layers are Default, Hull, Reef)", asset.Problem);
        var scene = report.Problems.Single(p => p.File.EndsWith("a.scene.yaml", StringComparison.Ordinal));
        Assert.Equal((3, 12), (scene.Line, scene.Column));
        Assert.Contains("'Hul' is not a physics layer", scene.Problem);
    }

    [Fact]
    public void AnAssetGetsTheNamedLayersNumber()
    {
        content.Write(ContentLibrary.PhysicsLayersFile, LayerFile);
        content.Write("data/reef.asset.yaml", "TestObstacle:\n  layer: Reef\n");

        var asset = content.Library.Asset<TestObstacle>("data/reef.asset.yaml");

        Assert.Equal(("Reef", 7), (asset.layer!.Name, asset.layer.Number));
    }

    [Fact]
    public void ABrokenLayerFileIsOneProblemOfItsOwn()
    {
        content.Write(ContentLibrary.PhysicsLayersFile, "layers: { 0: Default }\ntouches:\n  Default: [Nowhere]\n");

        var report = ContentValidator.Validate(content.Library);

        var problem = Assert.Single(report.Problems);
        Assert.EndsWith(ContentLibrary.PhysicsLayersFile, problem.File);
        Assert.Equal(3, problem.Line);
    }
}

/// <summary>
/// An asset class with one layer field, so that a layer name can be tested outside a scene.
/// </summary>
public sealed class TestObstacle : DataAsset
{
    public PhysicsLayer? layer;
}
