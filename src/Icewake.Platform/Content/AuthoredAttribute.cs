namespace Icewake.Platform.Content;

/// <summary>
/// Marks a non-public field (or property) that content files may set, like a public one:
/// the class keeps it to itself, the level author still chooses its value.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AuthoredAttribute : Attribute
{
}
