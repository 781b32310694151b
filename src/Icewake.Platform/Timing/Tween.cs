using Microsoft.Xna.Framework;

namespace Icewake.Platform.Timing;

/// <summary>
/// Interpolation for timed slides and fades. Everything clamps: a slide's last frame usually comes a little
/// after its end time, and it must land on the target, not past it.
/// </summary>
public static class Tween
{
    /// <summary>How far a slide of <paramref name="duration"/> seconds is after <paramref name="elapsed"/> seconds, 0–1; a slide of no length is done.</summary>
    public static float Progress(float elapsed, float duration)
    {
        if (!(duration > 0)) return 1f;
        return Math.Clamp(elapsed / duration, 0f, 1f);
    }

    public static float Lerp(float from, float to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Written so that t = 1 gives exactly the target.
        return t >= 1f ? to : from + (to - from) * t;
    }

    public static Vector2 Lerp(Vector2 from, Vector2 to, float t) => new(Lerp(from.X, to.X, t), Lerp(from.Y, to.Y, t));

    public static Vector3 Lerp(Vector3 from, Vector3 to, float t) => new(Lerp(from.X, to.X, t), Lerp(from.Y, to.Y, t), Lerp(from.Z, to.Z, t));

    public static Color Lerp(Color from, Color to, float t) => Color.Lerp(from, to, Math.Clamp(t, 0f, 1f));

    /// <summary>Smooth start and end (3t² − 2t³), clamped.</summary>
    public static float SmoothStep(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Where a slide from <paramref name="from"/> to <paramref name="to"/> stands <paramref name="elapsed"/> seconds in.</summary>
    public static Vector2 Slide(Vector2 from, Vector2 to, float elapsed, float duration) => Lerp(from, to, Progress(elapsed, duration));
}
