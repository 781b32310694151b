/*
 * Holds one level's results as a value, so default means nothing earned, which GameSaveData
 * returns for a level without an entry. GameManager fills one for the current run and stores
 * another merged with the old flags.
 */
namespace Icewake.Game.Progress;

/// <summary>The four diamonds of one level: each true flag is one diamond earned.</summary>
public struct LevelCompletionData : IEquatable<LevelCompletionData>
{
    /// <summary>
    /// SaveFile writes these fields by name; after a rename, flags in existing saves would be
    /// skipped and read as false.
    /// </summary>
    public bool rescuedMOB;
    public bool rescuedSOS;
    public bool rescuedAnimals;
    public bool timeCompleted;

    public LevelCompletionData(bool rescuedMOB, bool rescuedSOS, bool rescuedAnimals, bool timeCompleted)
    {
        this.rescuedMOB = rescuedMOB;
        this.rescuedSOS = rescuedSOS;
        this.rescuedAnimals = rescuedAnimals;
        this.timeCompleted = timeCompleted;
    }

    public readonly bool Equals(LevelCompletionData other) =>
        rescuedMOB == other.rescuedMOB && rescuedSOS == other.rescuedSOS && rescuedAnimals == other.rescuedAnimals && timeCompleted == other.timeCompleted;

    public override readonly bool Equals(object? obj) => obj is LevelCompletionData other && Equals(other);

    /// <summary>
    /// Combines the same four flags as Equals, so equal values hash alike.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(rescuedMOB, rescuedSOS, rescuedAnimals, timeCompleted);

    public override readonly string ToString() => $"MOB {rescuedMOB}, SOS {rescuedSOS}, animals {rescuedAnimals}, time {timeCompleted}";

    public static bool operator ==(LevelCompletionData a, LevelCompletionData b) => a.Equals(b);

    public static bool operator !=(LevelCompletionData a, LevelCompletionData b) => !a.Equals(b);
}
