namespace Icewake.Platform.Content;

/// <summary>
/// The values a number that content files set may take; anything outside is reported at its place.
/// For counts, sizes and rates that the game cannot run with when negative (or past a sane bound).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ValueRangeAttribute(double min, double max = double.MaxValue) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;

    public bool Contains(double value) => value >= Min && value <= Max;

    public string Describe() => Max == double.MaxValue ? $"at least {Min}" : $"from {Min} to {Max}";
}
