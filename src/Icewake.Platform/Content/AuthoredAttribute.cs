namespace Icewake.Platform.Content;

/// <summary>Marks a private field that content files may set, like a public field.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AuthoredAttribute : Attribute
{
}
