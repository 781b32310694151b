/*
 * Checks how IceTextureGenerator scatters cracks and snow along a course: how many, where, at what
 * turn and scale, and whether equal inputs give equal layouts. BuildCourse assembles a small level
 * by hand and ticks the engine once; Placed then reads back the children of the "Ice Cracks" and
 * "Snow Patches" objects, and Layout turns them into comparable values. Tests that build several
 * courses destroy the previous one by object name before the next, because lookups go by name in
 * the engine they share. The last test loads numbered levels through LevelRunner instead.
 */
using Icewake.Game.Level;
using Icewake.Game.Objects;
using Icewake.Game.Ship;
using Icewake.Game.Tests.Playthrough;
using Icewake.Platform.Core;
using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Objects;

public class IceTextureGeneratorTests : GameTestBase
{
    /// <summary>A course from the ship's start to the finish line, 8 units either side of the centre line.</summary>
    private void BuildCourse(float startY, float finishY, float crackDensity = 1f, float snowDensity = 1f, int seed = 0)
    {
        // Fields are assigned after AddComponent, so the wiring is kept between BeginConstruction
        // and EndConstruction and is complete before the tick that follows.
        Engine.BeginConstruction();
        var level = Engine.CreateObject("Level");
        var border = level.AddComponent<LevelBorder>();
        var camera = Engine.CreateObject("Main Camera", level.Transform).AddComponent<Camera>();
        // 0.0625 * 9 is 0.5625 of width per height, so a half-height of 8 / 0.5625 = 14.22 gives a
        // half-width of 8, the limit the band test puts on X.
        camera.orthographicSize = 8f / (0.0625f * 9f);
        border.mainCamera = camera;
        var ship = Engine.CreateObject("Ship", level.Transform);
        ship.Transform.Position = new Vector3(0, startY, 0);
        ship.AddComponent<PlayerController>().Enabled = false; // present to be found, not sailing
        var finish = Engine.CreateObject("Finish", level.Transform);
        finish.Transform.Position = new Vector3(0, finishY, 0);
        finish.AddComponent<FinishLine>();
        var generator = Engine.CreateObject("Ice Texture").AddComponent<IceTextureGenerator>();
        generator.iceCrackDensity = crackDensity;
        generator.snowPatchDensity = snowDensity;
        generator.seed = seed;
        generator.iceCracks = [Decoration("Crack A"), Decoration("Crack B"), Decoration("Crack C")];
        generator.snowPatches = [Decoration("Snow A"), Decoration("Snow B")];
        Engine.EndConstruction();
        Engine.Tick();
    }

    /// <summary>
    /// The created object carries its template's name, which lets a layout show which variant was
    /// picked.
    /// </summary>
    private static CodeTemplate Decoration(string name) =>
        new(name, (engine, parent) => engine.CreateObject(name, parent));

    /// <summary>
    /// A missing parent gives an empty list, the same as a parent without children; a test that
    /// must tell them apart calls FindObject itself.
    /// </summary>
    private List<Transform> Placed(string parentName) =>
        Engine.FindObject(parentName)?.Transform.Children.ToList() ?? [];

    /// <summary>
    /// Tuples compare by value, so two layouts are equal only if names, positions, scales and
    /// rotations match exactly and in the same order.
    /// </summary>
    private static (string, Vector3, Vector3, float)[] Layout(IEnumerable<Transform> placed) =>
        placed.Select(t => (t.GameObject.Name, t.Position, t.LocalScale, t.LocalRotation)).ToArray();

    [Theory]
    [InlineData(0f, 95f, 1f, 10)]     // bands start at 0, 10, ..., 90
    [InlineData(0f, 100f, 1f, 10)]    // a band starting exactly at the finish is not made
    [InlineData(0f, 100.5f, 1f, 11)]
    [InlineData(5f, 95f, 2f, 18)]     // spacing 5 over 90 units
    [InlineData(20f, 20f, 1f, 0)]     // start on the finish line: parents made, nothing in them
    public void EachBandOfCourseGetsOneDecorationOfEachKind(float startY, float finishY, float density, int expected)
    {
        BuildCourse(startY, finishY, density, density);

        foreach (var kind in new[] { "Ice Cracks", "Snow Patches" })
        {
            var placed = Placed(kind);
            Assert.Equal(expected, placed.Count);
            // Density is decorations per 10 units: density 2 gives bands of 5, and 90 units of
            // course then hold 18.
            float spacing = 10f / density;
            for (int i = 0; i < placed.Count; i++)
            {
                var p = placed[i].Position;
                float bandStart = startY + i * spacing;
                // Placement keeps to the middle 60% of a band: with spacing 10, the band from 20
                // allows 22 to 28. This also relies on children being listed in band order from
                // the start upwards.
                Assert.InRange(p.Y, bandStart + 0.2f * spacing - 1e-3f, bandStart + 0.8f * spacing + 1e-3f);
                Assert.InRange(p.X, -8f, 8f);
                Assert.InRange(placed[i].LocalScale.X, 0.8f, 1.2f);
                Assert.Equal(placed[i].LocalScale.X, placed[i].LocalScale.Z);
                // Rotations are whole degrees, so rounding must leave them unchanged.
                Assert.Equal(MathF.Round(placed[i].LocalRotation), placed[i].LocalRotation);
            }
        }
        Assert.All(Placed("Ice Cracks"), t => Assert.InRange(t.LocalRotation, -25f, 24f));
        Assert.All(Placed("Snow Patches"), t => Assert.InRange(t.LocalRotation, -15f, 14f));
    }

    [Theory]
    [InlineData(0f, 100_000f, 100f)]  // far longer than any course, densest decoration allowed
    [InlineData(-100_000f, 100_000f, 0.5f)] // the whole extent a scene allows, sparse decoration
    public void DecorationStopsAtItsBoundOnACourseNoLevelHas(float startY, float finishY, float density)
    {
        // Both rows ask for more bands than the bound: 100,000 units at spacing 0.1 is a million,
        // and 200,000 units at spacing 20 is 10,000.
        BuildCourse(startY, finishY, density, density);

        Assert.Equal(IceTextureGenerator.MaxDecorations, Placed("Ice Cracks").Count);
        Assert.Equal(IceTextureGenerator.MaxDecorations, Placed("Snow Patches").Count);
    }

    [Fact]
    public void AFinishBelowTheStartGetsNoDecorationAndNoParents()
    {
        BuildCourse(50f, 10f);
        Assert.Null(Engine.FindObject("Ice Cracks"));
        Assert.Null(Engine.FindObject("Snow Patches"));
    }

    [Fact]
    public void ChangingTheSnowDensityLeavesTheCracksAsTheyWere()
    {
        BuildCourse(0f, 120f, 1f, 1f);
        var cracks = Layout(Placed("Ice Cracks"));
        var snow = Layout(Placed("Snow Patches"));
        // Level takes in the camera, ship and finish as its children, while the two decoration
        // parents and the generator are removed by their own names. Left in place, they could be
        // found instead of the second course's objects.
        foreach (var name in new[] { "Ice Cracks", "Snow Patches", "Level", "Ice Texture" }) Engine.DestroyNow(Engine.FindObject(name)!);

        BuildCourse(0f, 120f, 1f, 2.5f);
        Assert.Equal(cracks, Layout(Placed("Ice Cracks")));
        // Snow spacing drops from 10 to 4, so 120 units go from 12 patches to 30; this shows the
        // density did take effect while the cracks stayed put.
        Assert.NotEqual(snow.Length, Placed("Snow Patches").Count);
    }

    [Fact]
    public void AScenesOwnSeedDecidesItsLayout()
    {
        var layouts = new Dictionary<int, (string, Vector3, Vector3, float)[]>();
        foreach (int seed in new[] { 0, 1101, 1202 })
        {
            BuildCourse(0f, 120f, seed: seed);
            layouts[seed] = Layout(Placed("Ice Cracks").Concat(Placed("Snow Patches")));
            foreach (var name in new[] { "Ice Cracks", "Snow Patches", "Level", "Ice Texture" }) Engine.DestroyNow(Engine.FindObject(name)!);
        }
        // Seed 1101 is built again after 1202, so a match shows that the layout follows from the
        // seed and not from what was generated before it.
        BuildCourse(0f, 120f, seed: 1101);
        Assert.Equal(layouts[1101], Layout(Placed("Ice Cracks").Concat(Placed("Snow Patches"))));
        Assert.NotEqual(layouts[1101], layouts[1202]);
        Assert.NotEqual(layouts[0], layouts[1101]);
    }

    [Fact]
    public void ARealLevelLooksTheSameOnEveryLoadAndUsesEveryVariant()
    {
        var runner = new LevelRunner(Engine);
        runner.Start(3);
        Engine.Tick();
        var first = Layout(Placed("Ice Cracks").Concat(Placed("Snow Patches")));
        Assert.NotEmpty(first);
        // Crack names are counted without repeats, so three means that each variant occurs at
        // least once in this level.
        Assert.Equal(3, first.Select(d => d.Item1).Where(n => n.StartsWith("Ice Crack", StringComparison.Ordinal)).Distinct().Count());

        // Visiting another level in between forces level 3 to be generated afresh, rather than
        // comparing the first set of objects with itself.
        Engine.Scenes.LoadScene(4);
        Engine.Tick();
        Engine.Tick();
        Engine.Scenes.LoadScene(3);
        Engine.Tick();
        Engine.Tick();
        Assert.Equal(first, Layout(Placed("Ice Cracks").Concat(Placed("Snow Patches"))));
    }
}
