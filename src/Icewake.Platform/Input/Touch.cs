using Microsoft.Xna.Framework;

namespace Icewake.Platform.Input;

public enum TouchPhase
{
    /// <summary>The finger touched the screen in this frame.</summary>
    Began,

    /// <summary>It moved since the last frame.</summary>
    Moved,

    /// <summary>It is down and did not move.</summary>
    Stationary,

    /// <summary>It was lifted in this frame; the touch is gone next frame.</summary>
    Ended,

    /// <summary>The system took the touch away (the window lost focus).</summary>
    Canceled,
}

/// <summary>One finger on the screen in this frame; positions in screen pixels, y growing upward.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
