using Icewake.Platform.Scenes;

namespace Icewake.Platform.Content;

/// <summary>
/// What a content file asks an asset loader for: the reference as written (e.g. "world/ship" for a sprite,
/// "sfx/horn.ogg" for a sound clip) and where it was written, so a loader can report a problem in place.
/// </summary>
public readonly record struct AssetRequest(string Reference, string ContentRoot, string File, int Line, int Column)
{
    /// <summary>A path under the content folder; refuses one that would leave it.</summary>
    public string ResolvePath(string relative) => ContentPaths.ResolveInside(ContentRoot, relative, File, Line, Column);

    /// <summary>A problem to throw, naming the file and place of the reference.</summary>
    public ContentException Problem(string problem) => new(File, Line, Column, problem);
}
