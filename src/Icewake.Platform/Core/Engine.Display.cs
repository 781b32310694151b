namespace Icewake.Platform.Core;

public sealed partial class Engine
{
    /// <summary>
    /// Whether the game fills the screen. The window follows a change the game makes and writes the player's own
    /// toggles (F11, Alt+Enter) back here; without a window the value is only kept.
    /// </summary>
    public bool FullScreen { get; set; }
}
