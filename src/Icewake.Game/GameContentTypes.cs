using Icewake.Platform.Animation;
using Icewake.Platform.Content;

namespace Icewake.Game;

/// <summary>
/// What the game's content files may name: the platform's classes and the game's behaviours and data assets.
/// The game, the content tool and tests all start from here, so they read content alike.
/// Asset loaders (sprites, sound clips) are registered here as they arrive.
/// </summary>
public static class GameContentTypes
{
    public static ContentTypes Create() => AnimationFile.RegisterLoader(new ContentTypes().AddAssembly(typeof(GameContentTypes).Assembly));
}
