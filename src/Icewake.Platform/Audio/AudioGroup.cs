namespace Icewake.Platform.Audio;

/// <summary>
/// A volume shared by several sources (all the music, all the effects): the mixer multiplies each source's own
/// volume by its group's, so a player's volume setting never fights the code that fades or sets source volumes.
/// </summary>
public sealed class AudioGroup
{
    public AudioGroup(string name, float volume = 1f)
    {
        Name = name;
        this.volume = volume;
    }

    public string Name { get; }

    /// <summary>0..1 (clamped when mixed); read for every buffer, changes glide like a source's volume.</summary>
    public float volume;

    public override string ToString() => $"{Name} ({volume:0.##})";
}
