namespace Icewake.Platform.Input;

/// <summary>The keys the game listens to. Escape is also a phone's back button.</summary>
public enum KeyCode
{
    Escape = 0,
}

internal static class KeyCodes
{
    public const int Count = 1;
}
