using Microsoft.Xna.Framework.Graphics;

namespace Icewake.Window;

/// <summary>Tells a missing display or OpenGL apart from other failures, so the message can say what to fix.</summary>
internal static class DisplayErrors
{
    public static bool IsNoDisplay(Exception e) =>
        e is NoSuitableGraphicsDeviceException
        || (e.Message.Contains("SDL", StringComparison.Ordinal) && e.Message.Contains("video", StringComparison.OrdinalIgnoreCase));
}
