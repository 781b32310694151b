using System.Collections.Concurrent;
using Icewake.Platform.Animation;
using Icewake.Platform.Audio;
using Icewake.Platform.Audio.Synth;
using Icewake.Platform.Content;
using Icewake.Platform.Physics;
using Icewake.Platform.Rendering;
using Icewake.Platform.Scenes;

namespace Icewake.Game;

/// <summary>
/// What the game's content files may name: the platform's classes, the game's behaviours and data assets,
/// and the asset references (sprites "atlas/name", textures and fonts by path, sound recipes under audio-src/ and
/// recorded sound clips under sound/).
/// The game, the content tool and tests all start from here, so they read content alike.
/// </summary>
public static class GameContentTypes
{
    /// <summary>
    /// <paramref name="assets"/> is the renderer's library when a game runs, so scenes and the renderer share
    /// textures; tools and tests get one library per content folder.
    /// </summary>
    public static ContentTypes Create(AssetLibrary? assets = null)
    {
        var libraries = new ConcurrentDictionary<string, AssetLibrary>(StringComparer.Ordinal);
        AssetLibrary For(AssetRequest r) => assets ?? libraries.GetOrAdd(r.ContentRoot, root => new AssetLibrary(root));

        var types = new ContentTypes().AddAssembly(typeof(GameContentTypes).Assembly);
        types.RegisterAssetLoader(r => Load(r, () => For(r).GetSprite(r.Reference)));
        types.RegisterAssetLoader(r => Load(r, () => For(r).GetTexture(Checked(r, r.Reference))));
        types.RegisterAssetLoader(r => Load(r, () => For(r).GetFont(Checked(r, r.Reference))));
        types.RegisterAssetLoader(r => Load(r, () => LoadClip(r)));
        PhysicsLayer.RegisterLoader(types);
        return AnimationFile.RegisterLoader(types);
    }

    /// <summary>
    /// A sound recipe under audio-src/ ("effects/rock-hit.sfx", "music/level.song#opening"), rendered at load,
    /// or a recorded .wav/.ogg under sound/.
    /// </summary>
    private static SoundClip LoadClip(AssetRequest request)
    {
        string reference = request.Reference;
        int hash = reference.IndexOf('#', StringComparison.Ordinal);
        string file = hash < 0 ? reference : reference[..hash];
        if (SynthRecipes.IsRecipe(file)) return SynthRecipes.Load(request.ResolvePath(Path.Combine(AudioSourceFolder, file)), hash < 0 ? null : reference[(hash + 1)..]);
        return SoundClip.Load(request.ResolvePath(Path.Combine("sound", reference)));
    }

    /// <summary>Where sound recipes live under the content folder.</summary>
    public const string AudioSourceFolder = "audio-src";

    private static string Checked(AssetRequest request, string relative)
    {
        request.ResolvePath(relative); // refuses a path that leaves the content folder
        return relative;
    }

    /// <summary>Turns a loader's complaint into a message that names the content file and place of the reference.</summary>
    private static T Load<T>(AssetRequest request, Func<T> load)
    {
        try
        {
            return load();
        }
        catch (ContentException e) when (e.File != request.File)
        {
            throw request.Problem($"'{request.Reference}': {e.Message}");
        }
        catch (Exception e) when (e is ArgumentException or KeyNotFoundException or IOException or InvalidDataException)
        {
            throw request.Problem($"'{request.Reference}': {e.Message}");
        }
    }
}
