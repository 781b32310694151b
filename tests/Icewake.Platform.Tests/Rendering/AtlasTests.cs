/*
 * Checks how sprites are looked up by "atlas/name" and how their pixel regions become sizes,
 * corners and texture coordinates. Good lookups read the shared test assets, while broken atlases
 * are written to a temporary folder and loaded from there. Faults in content must raise a
 * ContentException whose message names the atlas file and the problem.
 */
using Icewake.Platform.Content;
using Icewake.Platform.Rendering;
using Icewake.Platform.Scenes;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Tests.Rendering;

public sealed class AtlasTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own folder and
    /// no bad atlas or PNG carries over to the next.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("icewake-atlas-").FullName;

    [Fact]
    public void Sprites_are_found_by_atlas_and_name_with_their_region_pivot_and_scale()
    {
        var assets = new AssetLibrary(RenderTestWorld.AssetsDir);
        var green = assets.GetSprite("smoke/green");
        Assert.Equal(new Rectangle(32, 0, 16, 16), green.Rect);
        Assert.Equal(64, green.Texture.Width);
        Assert.Equal(32, green.Texture.Height);
        // 16 pixels make 0.5 units, which is 32 pixels per unit. In the 64×32 texture the region
        // spans u from 32/64 to 48/64 and v from 0 to 16/32.
        Assert.Equal(new Vector2(0.5f, 0.5f), green.Size);
        Assert.Equal(new Vector2(-0.25f, -0.25f), green.LocalMin);
        Assert.Equal(new Vector2(0.5f, 0f), green.UvTopLeft);
        Assert.Equal(new Vector2(0.75f, 0.5f), green.UvBottomRight);
        Assert.Equal(new Vector4(4, 0, 4, 0), assets.GetSprite("smoke/edge").Border);
        // Sprites of one atlas share a single Texture instance, not equal copies.
        Assert.Same(green.Texture, assets.GetSprite("smoke/marker").Texture);
    }

    [Fact]
    public void A_pivot_off_centre_moves_the_quad_around_the_object()
    {
        var texture = new Texture("t", 256, 256);
        // 128×256 pixels at 128 per unit make a quad 1 wide and 2 high. A pivot a quarter of the
        // way up leaves 0.5 units below the object and 1.5 above.
        var ship = new Sprite("world/ship", texture, new Rectangle(0, 0, 128, 256), new Vector2(0.5f, 0.25f), 128);
        Assert.Equal(new Vector2(-0.5f, -0.5f), ship.LocalMin);
        Assert.Equal(new Vector2(0.5f, 1.5f), ship.LocalMax);
    }

    /// <summary>
    /// Cases that test the JSON get a real 64×32 PNG, so the texture loads and only the JSON can
    /// fail: x 60 plus w 8 ends at 68, past 64. A null png leaves the file out, and other text is
    /// written as the PNG's content to break its signature.
    /// </summary>
    [Theory]
    [InlineData("""{ "texture": "a.png", "pixelsPerUnit": 32, "sprites": { "s": { "x": 0, "y": 0, "w": 8, "h": 8 } } }""", null, "its texture 'a.png' cannot be used", "the PNG file is missing")]
    [InlineData("""{ "texture": "a.png", "pixelsPerUnit": 32, "sprites": { "s": { "x": 0, "y": 0, "w": 8, "h": 8 } } }""", "not a png", "its texture 'a.png' cannot be used", "bad signature")]
    [InlineData("""{ "texture": "a.png", "pixelsPerUnit": 32, "sprites": { "s": { "x": 60, "y": 0, "w": 8, "h": 8 } } }""", "", "sprite 's'", "reaches outside the 64×32 texture")]
    [InlineData("""{ "texture": "a.png", "pixelsPerUnit": 32, "sprites": { "s": { "x": 0, "y": 0, "w": 0, "h": 8 } } }""", "", "sprite 's'", "'w' must be at least 1")]
    [InlineData("""{ "texture": "a.png", "pixelsPerUnit": 32, "sprites": { "s": { "y": 0, "w": 8, "h": 8 } } }""", "", "sprite 's'", "'x' must be a whole number")]
    [InlineData("""{ "texture": "a.png", "pixelsPerUnit": -1, "sprites": {} }""", "", "'pixelsPerUnit'", "positive number")]
    [InlineData("""{ "texture": "a.png", "pixelsPerUnit": 32, "sprites": { "s": { "x": 0, "y": 0, "w": 8, "h": 8, "border": [1, 2] } } }""", "", "sprite 's'", "four numbers")]
    [InlineData("""{ "texture": "../outside.png", "pixelsPerUnit": 32, "sprites": {} }""", "", "'../outside.png'", "leaves the content folder")]
    [InlineData("""{ "texture": "a.png", "pixelsPerUnit": 32, "sprites": { """, "", "not valid JSON", "")]
    public void A_broken_atlas_names_its_file_and_what_is_wrong(string json, string? png, string where, string problem)
    {
        string sprites = Path.Combine(dir, "sprites");
        Directory.CreateDirectory(sprites);
        File.WriteAllText(Path.Combine(sprites, "bad.atlas.json"), json);
        if (png == "") File.Copy(Path.Combine(RenderTestWorld.AssetsDir, "sprites", "smoke.png"), Path.Combine(sprites, "a.png"));
        else if (png is not null) File.WriteAllText(Path.Combine(sprites, "a.png"), png);

        // Some of these atlases hold no sprite 's', so faults in the atlas itself must be reported
        // before the name is looked up.
        var e = Assert.Throws<ContentException>(() => new AssetLibrary(dir).GetSprite("bad/s"));
        Assert.Contains("bad.atlas.json", e.Message);
        Assert.Contains(where, e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Missing_atlases_and_sprites_are_named()
    {
        var assets = new AssetLibrary(RenderTestWorld.AssetsDir);
        var missingAtlas = Assert.Throws<ContentException>(() => assets.GetSprite("world/ship"));
        Assert.Contains("world.atlas.json: the atlas file is missing", missingAtlas.Message);
        var missingSprite = Assert.Throws<ContentException>(() => assets.GetSprite("smoke/ship"));
        Assert.Contains("no sprite named 'ship'", missingSprite.Message);
        // A name without a slash is a mistake by the caller, not in the content. Assert.Throws
        // wants the exact type, so a ContentException would fail here.
        Assert.Throws<ArgumentException>(() => assets.GetSprite("no-slash"));
    }

    /// <summary>
    /// xUnit calls this after each test case. The delete must be recursive because the broken-atlas
    /// cases leave a sprites folder with files inside.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);
}
