namespace Icewake.Platform.Content;

/// <summary>
/// Base of authored data that lives in its own file rather than on an object (level and world definitions,
/// power-up definitions). Each file is loaded once and the one instance is shared by everything that refers to it.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The file the asset came from, relative to the content folder with '/' separators; null for assets made in code.</summary>
    public string? ContentPath { get; internal set; }

    public override string ToString() => ContentPath ?? GetType().Name;
}
