/*
 * Checks the order in which the renderer draws sprites, how it groups them into draw calls, and
 * which sprites it leaves out. Each test fills its own RenderTestWorld with a camera at z -10 and
 * some sprites, then inspects what BuildFrame produced. Sprites carry no name in a frame, so the
 * tests tint each one differently and map vertex colours back to names; two sprites with the same
 * tint would break that lookup. The helpers build a new frame on each call, so a change made
 * between two calls must show in the second.
 */
using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Tests.Rendering;

public class SortingTests
{
    private static readonly Texture Atlas = new("atlas", 64, 64);
    private static readonly Texture Other = new("other", 64, 64);

    [Fact]
    public void Sprites_draw_by_sorting_order_then_farthest_first_then_the_order_they_switched_on()
    {
        using var world = new RenderTestWorld();
        world.AddCamera(new Vector3(0, 0, -10));
        var sprite = RenderTestWorld.Square(Atlas);
        // Tints double as names: the red channel is the expected drawing position.
        world.AddSprite("top", sprite, new Vector3(0, 0, 0), order: 5, new Color(4, 0, 0));
        // Distance from the camera decides among equal orders: far is 12 units away, first and
        // second are 10, near is 9. The tie at 10 falls to the order in which the two were added.
        // The sprites with order 5 and -3 go last and first whatever their depth.
        world.AddSprite("near", sprite, new Vector3(0, 0, -1), order: 0, new Color(3, 0, 0));
        world.AddSprite("far", sprite, new Vector3(0, 0, 2), order: 0, new Color(0, 0, 0));
        world.AddSprite("first", sprite, new Vector3(0, 0, 0), order: 0, new Color(1, 0, 0));
        world.AddSprite("second", sprite, new Vector3(0, 0, 0), order: 0, new Color(2, 0, 0));
        // Blue sets this one apart, because its red of 0 is also that of "far"; equal packed
        // colours would make ToDictionary throw.
        world.AddSprite("bottom", sprite, new Vector3(0, 0, 0), order: -3, new Color(0, 0, 9));

        Assert.Equal(["bottom", "far", "first", "second", "near", "top"], DrawnNames(world));
    }

    [Fact]
    public void Changes_to_order_depth_and_switching_are_followed_on_the_next_frame()
    {
        using var world = new RenderTestWorld();
        world.AddCamera(new Vector3(0, 0, -10));
        var sprite = RenderTestWorld.Square(Atlas);
        var a = world.AddSprite("a", sprite, Vector3.Zero, color: new Color(1, 0, 0));
        var b = world.AddSprite("b", sprite, Vector3.Zero, color: new Color(2, 0, 0));
        var c = world.AddSprite("c", sprite, Vector3.Zero, color: new Color(3, 0, 0));
        Assert.Equal(["a", "b", "c"], DrawnNames(world));

        // Order 10 sends a to the end, and z 1 puts c 11 units from the camera against b's 10, so
        // c comes first.
        a.sortingOrder = 10;
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        Assert.Equal(["c", "b", "a"], DrawnNames(world));

        b.Enabled = false;
        c.GameObject.SetActive(false);
        Assert.Equal(["a"], DrawnNames(world));

        // Order and depth must outlast being switched off. The three sprites now differ in one or
        // the other, so the order of switching on has no tie to settle.
        b.Enabled = true;
        c.GameObject.SetActive(true);
        Assert.Equal(["c", "b", "a"], DrawnNames(world));
    }

    [Fact]
    public void Sprites_sharing_a_texture_take_one_draw_call_and_each_texture_switch_adds_one()
    {
        using var world = new RenderTestWorld();
        world.AddCamera(new Vector3(0, 0, -10));
        var fromAtlas = RenderTestWorld.Square(Atlas);
        var fromOther = RenderTestWorld.Square(Other);
        // Seven sorting orders and many overlaps still give one draw call, since one texture
        // serves all the sprites. 5, 9 and 7 share no factor, so 315 sprites in a row cover each
        // mix of column, row and order, which puts sprites of each order at the origin.
        for (int i = 0; i < 1000; i++) world.AddSprite("s", fromAtlas, new Vector3(i % 5 - 2, i % 9 - 4, 0), order: i % 7);
        world.Render.BuildFrame(world.Engine.ScreenSize);
        Assert.Equal(1, world.Render.LastStats.DrawCalls);

        // At the origin with order 3, this sprite overlaps atlas sprites drawn both before it
        // (orders 0 to 3) and after it (4 to 6). Those cannot be merged across it, hence atlas,
        // other, atlas: three calls.
        world.AddSprite("o", fromOther, Vector3.Zero, order: 3);
        world.Render.BuildFrame(world.Engine.ScreenSize);
        Assert.Equal(3, world.Render.LastStats.DrawCalls);
    }

    [Fact]
    public void Sprites_outside_the_view_or_the_culling_mask_are_not_drawn()
    {
        using var world = new RenderTestWorld();
        var camera = world.AddCamera(new Vector3(0, 0, -10));
        var sprite = RenderTestWorld.Square(Atlas);
        // This sprite and the next bracket the right edge of the view: one placed at x 2.5 must
        // still be drawn, one at x 4 must not.
        world.AddSprite("seen", sprite, new Vector3(2.5f, 4.5f, 0), color: new Color(1, 0, 0));
        world.AddSprite("beyond the edge", sprite, new Vector3(4, 0, 0), color: new Color(2, 0, 0));
        var masked = world.AddSprite("other layer", sprite, Vector3.Zero, color: new Color(3, 0, 0));
        masked.GameObject.Layer = 9;
        // Clears bit 9 and leaves the other layers visible. The masked sprite stands at the
        // origin, well inside the view, so only the mask can remove it.
        camera.cullingMask = ~(1 << 9);

        Assert.Equal(["seen"], DrawnNames(world));
    }

    /// <summary>
    /// Entries are split at a comma and a space, and their fields at single spaces, so a name can
    /// contain neither. The sprites share y, depth and sorting order, which makes the listed order
    /// the drawing order and leaves x alone to decide what overlaps.
    /// </summary>
    public static TheoryData<string, string[]> Interleaved => new()
    {
        // Sprites in drawing order (name, texture, x); what the batches draw, in order.
        { "a atlas -2, o other 2, b atlas -2, p other 2", ["atlas: a b", "other: o p"] },
        // b overlaps o, so it must stay above it; c joins the nearest batch of its texture.
        { "a atlas -2, o other 2, b atlas 2, c atlas -2", ["atlas: a", "other: o", "atlas: b c"] },
        // c would join a's batch, but o (overlapping c) was drawn since.
        { "a atlas -2, o other -2, b other 2, c atlas -2", ["atlas: a", "other: o b", "atlas: c"] },
        { "a atlas 0, o other 0, b atlas 0", ["atlas: a", "other: o", "atlas: b"] },
    };

    [Theory]
    [MemberData(nameof(Interleaved))]
    public void Interleaved_textures_share_batches_only_where_nothing_between_overlaps(string sprites, string[] batches)
    {
        using var world = new RenderTestWorld();
        world.AddCamera(new Vector3(0, 0, -10));
        // Counts up with each sprite, giving each a packed colour of its own for the lookup below.
        byte tint = 1;
        foreach (string one in sprites.Split(", "))
        {
            var parts = one.Split(' ');
            var sprite = RenderTestWorld.Square(parts[1] == "atlas" ? Atlas : Other);
            world.AddSprite(parts[0], sprite, new Vector3(float.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture), 0, 0), color: new Color(tint++, 0, 0));
        }
        var frame = world.Render.BuildFrame(world.Engine.ScreenSize);
        var byTint = world.Engine.FindObjectsOfType<SpriteRenderer>().ToDictionary(r => r.color.PackedValue, r => r.Name);
        var drawn = new List<string>();
        foreach (var batch in frame.BatchesOf(frame.Passes[0]))
        {
            var names = new List<string>();
            // A sprite takes six indices (two triangles), so steps of six meet each sprite once,
            // and the vertex behind the index gives its tint. A batch with FirstIndex 6 and
            // IndexCount 12 is read at indices 6 and 12, which yields two names.
            for (int i = batch.FirstIndex; i < batch.FirstIndex + batch.IndexCount; i += 6) names.Add(byTint[frame.Vertices[frame.Indices[i]].Color.PackedValue]);
            drawn.Add(batch.Texture.Name + ": " + string.Join(' ', names));
        }
        Assert.Equal(batches, drawn);
    }

    /// <summary>
    /// The sprite is one unit wide (32 pixels at 32 to the unit) and reaches right from its pivot,
    /// so its left edge is the child's own x until it is mirrored.
    /// </summary>
    [Fact]
    public void A_sprite_follows_moves_of_its_parent_and_its_mirroring_into_and_out_of_the_view()
    {
        using var world = new RenderTestWorld();
        world.AddCamera(new Vector3(0, 0, -10));
        // Pivot at the left edge, so mirroring moves the sprite to the other side of its place.
        var sprite = new Sprite("test/edge", Atlas, new Rectangle(0, 0, 32, 32), new Vector2(0, 0.5f), 32);
        var parent = world.Engine.CreateObject("Parent").Transform;
        var r = world.AddSprite("child", sprite, Vector3.Zero);
        r.Transform.SetParent(parent, keepWorldPlace: false);
        r.Transform.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(1f, LeftEdge(world));

        // Only the parent moves, yet the child has to leave the view with it; a stale cached
        // position would still draw it.
        parent.Position = new Vector3(0, 20, 0);
        Assert.Null(LeftEdge(world));

        // The parent's -1 and the child's local 1 add up to 0, and the sprite must come back into
        // the frame.
        parent.Position = new Vector3(-1, 0, 0);
        Assert.Equal(0f, LeftEdge(world));

        // Mirrored about its left-edge pivot at x 0, the sprite now covers -1 to 0.
        r.flipX = true;
        Assert.Equal(-1f, LeftEdge(world));
    }

    /// <summary>
    /// Takes the smallest x over all the vertices of a new frame, so the result belongs to one
    /// sprite only when the world holds just one. Null means that nothing was drawn.
    /// </summary>
    private static float? LeftEdge(RenderTestWorld world)
    {
        var frame = world.Render.BuildFrame(world.Engine.ScreenSize);
        if (frame.VertexCount == 0) return null;
        float left = float.MaxValue;
        for (int v = 0; v < frame.VertexCount; v++) left = Math.Min(left, frame.Vertices[v].Position.X);
        return left;
    }

    /// <summary>
    /// Builds a frame and names its sprites in vertex order, which stands for drawing order here.
    /// Needs distinct tints on all the sprites found in the world.
    /// </summary>
    private static List<string> DrawnNames(RenderTestWorld world)
    {
        var frame = world.Render.BuildFrame(world.Engine.ScreenSize);
        var byTint = world.Engine.FindObjectsOfType<SpriteRenderer>().ToDictionary(r => r.color.PackedValue, r => r.Name);
        var names = new List<string>();
        // Four vertices make one sprite and share its tint, so the first of each four is enough.
        for (int v = 0; v < frame.VertexCount; v += 4) names.Add(byTint[frame.Vertices[v].Color.PackedValue]);
        return names;
    }
}
