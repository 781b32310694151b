using Icewake.Game.Ship;
using Icewake.Platform.Animation;
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Physics;
using Icewake.Platform.Rendering;

namespace Icewake.Game.Tests;

/// <summary>The game's own content files read once for fixtures: the layer file and data assets.</summary>
internal static class GameContent
{
    private static readonly Lazy<ContentLibrary> Library = new(() => new ContentLibrary(GameSetup.FindContentDir(), GameContentTypes.Create()));

    public static ContentLibrary Files => Library.Value;

    public static ObstacleTable Obstacles => Asset<ObstacleTable>("data/obstacles.asset.yaml");

    public static T Asset<T>(string path) where T : DataAsset => Files.Asset<T>(path);

    /// <summary>A fresh copy of the game's layer names and matrix (tests may change theirs).</summary>
    public static PhysicsLayers Layers() => PhysicsLayers.Load(Path.Combine(Files.Root, ContentLibrary.PhysicsLayersFile));

    /// <summary>An animation file of content/animations by name, e.g. "iceberg".</summary>
    public static AnimatorController Animation(string name) =>
        AnimationFile.Load(Path.Combine(Files.Root, "animations", name + AnimationFile.Extension), (sprite, _, _) => Sprites.Value.GetSprite(sprite));

    private static readonly Lazy<AssetLibrary> Sprites = new(() => new AssetLibrary(Files.Root));

    public static int Layer(string name) => Files.Layers!.Named(name);

    /// <summary>Gives the engine the game's layers, as every host does.</summary>
    public static void InstallLayers(Engine engine) => PhysicsWorld2D.Of(engine).Layers = Layers();
}
