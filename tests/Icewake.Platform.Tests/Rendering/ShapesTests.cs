/*
 * Checks the geometry made for textured quads and spline shapes. The first two tests build whole
 * frames through a RenderTestWorld and read texture coordinates or positions from the vertices.
 * The last drives SplineMesher directly with extreme sizes, to show that the number of edge tiles
 * stays bounded.
 */
using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Tests.Rendering;

public class ShapesTests
{
    [Fact]
    public void A_background_material_copy_scrolls_its_own_texture_only()
    {
        using var world = new RenderTestWorld();
        world.AddCamera(new Vector3(0, 0, -10));
        var shared = new Material { mainTexture = new Texture("ice", 64, 64), mainTextureScale = new Vector2(2, 3) };
        var quad = world.Engine.CreateObject("Background").AddComponent<QuadRenderer>();
        quad.sharedMaterial = shared;
        // Going through Material gives this renderer its own copy, while sharedMaterial is the
        // instance others may use. The offset must therefore land on the copy and leave the shared
        // one at zero.
        quad.Material!.mainTextureOffset = new Vector2(0.5f, 0.25f);

        Assert.Equal(Vector2.Zero, shared.mainTextureOffset);
        var frame = world.Render.BuildFrame(world.Engine.ScreenSize);
        // The coordinates below run outside 0 to 1, so the texture has to repeat.
        Assert.True(frame.Batches[0].Wrap);
        // Bottom-left shows the texture at the offset; top-right one scale further (v runs down in memory).
        Assert.Equal(new Vector2(0.5f, -0.25f), frame.Vertices[0].TexCoord);
        // u is 0.5 + 2 = 2.5, and v is 0.25 + 3 = 3.25 with its sign turned.
        Assert.Equal(new Vector2(2.5f, -3.25f), frame.Vertices[2].TexCoord);
    }

    [Fact]
    public void A_spline_strip_is_as_wide_as_asked_and_passes_through_every_point()
    {
        using var world = new RenderTestWorld();
        world.AddCamera(new Vector3(0, 0, -10));
        var shape = world.Engine.CreateObject("Trail").AddComponent<SplineShape>();
        shape.width = 0.8f;
        shape.spline.InsertPointAt(0, new Vector3(0, -2, 0));
        shape.spline.InsertPointAt(1, new Vector3(0, 0, 0));
        shape.spline.InsertPointAt(2, new Vector3(1, 1.5f, 0));
        // Only the last point gets tangents, so the segment into it curves while the one before it
        // stays straight.
        shape.spline.SetTangentMode(2, ShapeTangentMode.Continuous);
        shape.spline.SetLeftTangent(2, new Vector3(-0.3f, 0, 0));
        shape.spline.SetRightTangent(2, new Vector3(0.3f, 0, 0));

        var frame = world.Render.BuildFrame(world.Engine.ScreenSize);
        // Only the first VertexCount entries are read as part of this frame.
        var vertices = frame.Vertices.AsSpan(0, frame.VertexCount).ToArray();
        // Fill vertices come in left/right pairs straddling the curve.
        for (int i = 0; i + 1 < vertices.Length; i += 2)
        {
            Assert.Equal(0.8f, Vector3.Distance(vertices[i].Position, vertices[i + 1].Position), 3);
        }
        // The midpoint of each left/right pair lies on the curve, which recovers the centre line
        // from the strip.
        var centres = Enumerable.Range(0, vertices.Length / 2).Select(i => (vertices[2 * i].Position + vertices[2 * i + 1].Position) / 2).ToList();
        foreach (var point in new[] { new Vector3(0, -2, 0), new Vector3(0, 0, 0), new Vector3(1, 1.5f, 0) })
        {
            Assert.Contains(centres, c => Vector3.Distance(c, point) < 1e-4f);
        }
        // The first segment is straight (both ends linear), so it needs no samples between its ends.
        Assert.Equal(new Vector3(0, 0, 0), centres[1]);

        // The count is taken before the point is removed and the frame rebuilt. Without the first
        // point its whole segment goes, so the next frame must have fewer vertices.
        int before = frame.VertexCount;
        shape.spline.RemovePointAt(0);
        Assert.True(world.Render.BuildFrame(world.Engine.ScreenSize).VertexCount < before);
    }

    [Fact]
    public void A_hair_thin_edge_is_cut_into_a_bounded_number_of_tiles()
    {
        var spline = new Spline();
        spline.InsertPointAt(0, new Vector3(0, 0, 0));
        spline.InsertPointAt(1, new Vector3(0, 10, 0));
        var edge = new Sprite("edge", new Texture("edge", 64, 16), new Rectangle(0, 0, 64, 16), new Vector2(0.5f), 64);
        var mesher = new SplineMesher();

        // With tiles only as long as this edge is wide, 10 units would need 100 million of them,
        // so a floor on tile length has to hold the count down.
        mesher.Build(spline, 1f, 8, 1f, edge, edgeWidth: 1e-7f);

        // Four vertices a tile, two sides, tiles no shorter than the floor.
        Assert.InRange(mesher.Edge.Count, 8, 2 * 4 * (int)Math.Ceiling(10 / SplineMesher.MinEdgeTile + 1));

        // A point two billion units away: the tiles stretch rather than multiply.
        spline.InsertPointAt(2, new Vector3(2_147_483_648f, 10, 0));
        // Cutting 2,147,483,648 units into lengths of 0.3 would give about 7 billion tiles, more
        // than an int can count.
        mesher.Build(spline, 1f, 8, 1f, edge, edgeWidth: 0.3f);
        // The lower bound of 8 is one tile of four vertices on each of the two sides, so an empty
        // edge fails too.
        Assert.InRange(mesher.Edge.Count, 8, 2 * 4 * (SplineMesher.MaxEdgeTiles + 2));
    }
}
