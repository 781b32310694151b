/*
 * Checks how the content library turns data asset files into shared objects, and how it refuses
 * files it cannot use. The tests write YAML into a temporary content folder, ask for an asset
 * through a scene or straight from the library, and compare object identity or the place and text
 * of the ContentException. xUnit builds a new instance of the class for every test and disposes it
 * afterwards, so files and loaded assets do not carry over between tests.
 */
using Icewake.Platform.Core;

namespace Icewake.Platform.Tests.Content;

public sealed class DataAssetTests : IDisposable
{
    private readonly TempContent content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_data_asset_is_one_object_shared_by_everything_that_refers_to_it()
    {
        content.Write("data/levels/level-01.asset.yaml", "TestLevel:\n  Title: First Ice\n  mobRescues: 2\n  icon: world/ship\n");
        content.Write("data/worlds/world-1.asset.yaml", """
            TestWorld:
              title: Floe
              levels: [data/levels/level-01.asset.yaml, data/levels/level-01.asset.yaml]
            """);
        content.Write("scenes/a.scene.yaml", """
            objects:
              - name: Game
                components:
                  - TestShip: { level: data/levels/level-01.asset.yaml }
              - name: Menu
                components:
                  - TestShip: { world: data/worlds/world-1.asset.yaml, level: data/levels/level-01.asset.yaml }
            """);
        using var engine = new Engine();
        var scene = content.Load(engine, "scenes/a.scene.yaml");
        var level = scene.Find("Game").GetComponent<TestShip>()!.level!;
        var menu = scene.Find("Menu").GetComponent<TestShip>()!;
        // Loading build index 0 again makes new scene objects from the same library, so this level
        // has come through a second build and must still be the first one's object.
        var reloaded = engine.Scenes.LoadNow(0).Find("Game").GetComponent<TestShip>()!.level;

        Assert.Equal(("First Ice", 2, "data/levels/level-01.asset.yaml"), (level.Title, level.mobRescues, level.ContentPath));
        Assert.Same(level, menu.level);
        Assert.Same(level, menu.world!.levels![0]);
        Assert.Same(level, menu.world.levels[1]);
        Assert.Same(level, reloaded);
        Assert.Same(level, content.Library.Asset<TestLevel>("data/levels/level-01.asset.yaml"));
    }

    [Fact]
    public void Assets_that_refer_to_each_other_in_a_circle_are_refused()
    {
        content.Write("data/a.asset.yaml", "TestWorld: { next: data/b.asset.yaml }\n");
        content.Write("data/b.asset.yaml", "TestWorld: { next: data/a.asset.yaml }\n");
        var problem = Assert.Throws<Icewake.Platform.Content.ContentException>(() => content.Library.Asset<TestWorld>("data/a.asset.yaml"));
        // The problem is placed where the circle closes: a may refer to b, and it is b's reference
        // back to a, the value at column 20 of its line, that is refused.
        Assert.EndsWith("b.asset.yaml", problem.File);
        Assert.Equal((1, 20), (problem.Line, problem.Column));
        Assert.Contains("circle of data assets that refer to each other: data/a.asset.yaml -> data/b.asset.yaml -> data/a.asset.yaml", problem.Problem);
    }

    [Fact]
    public void A_list_written_empty_is_an_empty_list_and_a_gap_in_a_list_of_assets_is_refused()
    {
        content.Write("data/levels/level-01.asset.yaml", "TestLevel: { Title: First Ice }\n");
        content.Write("data/empty.asset.yaml", "TestWorld:\n  title: Empty\n  levels:\n");
        content.Write("data/gap.asset.yaml", "TestWorld:\n  levels: [data/levels/level-01.asset.yaml, ~]\n");

        // A key with no value gives a list of length zero, not null.
        Assert.Empty(content.Library.Asset<TestWorld>("data/empty.asset.yaml").levels!);
        var problem = Assert.Throws<Icewake.Platform.Content.ContentException>(() => content.Library.Asset<TestWorld>("data/gap.asset.yaml"));
        // The list opens at column 11, the 31-character path fills columns 12 to 42, and after the
        // comma and a space the ~ stands at column 45.
        Assert.Equal((2, 45), (problem.Line, problem.Column));
        Assert.Contains("TestWorld.levels[1] is empty", problem.Problem);
    }
}
