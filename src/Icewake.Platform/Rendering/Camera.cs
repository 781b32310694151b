using Icewake.Platform.Core;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Rendering;

public enum CameraClearFlags
{
    /// <summary>Fill the picture with <see cref="Camera.backgroundColor"/> first.</summary>
    SolidColor,

    /// <summary>Draw over what earlier cameras drew.</summary>
    Nothing,
}

/// <summary>
/// An orthographic camera looking along +z at the world. It sees <see cref="orthographicSize"/> world units
/// above and below its position and as far sideways as the screen's aspect allows. Screen points are in
/// pixels from the bottom-left corner, y growing upward.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Half the visible height, world units.</summary>
    public float orthographicSize = 5f;

    public Color backgroundColor = new(25, 46, 74);

    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;

    /// <summary>Cameras draw in ascending depth.</summary>
    public float depth;

    /// <summary>Bit n set: objects on layer n are drawn.</summary>
    public int cullingMask = -1;

    internal int SystemSlot = -1;

    /// <summary>The main camera of the running engine: the first enabled camera, in the order they switched on.</summary>
    public static Camera? Main
    {
        get
        {
            var engine = Engine.CurrentOrNull;
            if (engine is null) return null;
            return RenderSystem.Of(engine) is { } rs ? rs.MainCamera : engine.FindObjectOfType<Camera>();
        }
    }

    /// <summary>Screen width ÷ height.</summary>
    public float Aspect
    {
        get
        {
            var s = Engine.ScreenSize;
            return s.Y > 0 ? s.X / (float)s.Y : 1f;
        }
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => Engine.ScreenSize.Y / (2f * orthographicSize);

    /// <summary>Screen pixels (y up) of a world point; z is the point's distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (c, s) = Turn();
        Vector3 cam = Transform.Position;
        float dx = world.X - cam.X, dy = world.Y - cam.Y;
        float vx = dx * c + dy * s, vy = -dx * s + dy * c;
        var screen = Engine.ScreenSize;
        float halfH = orthographicSize, halfW = orthographicSize * Aspect;
        return new Vector3((vx / halfW + 1f) * 0.5f * screen.X, (vy / halfH + 1f) * 0.5f * screen.Y, world.Z - cam.Z);
    }

    /// <summary>The world point under a screen point (pixels, y up); z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var (c, s) = Turn();
        Vector3 cam = Transform.Position;
        var screen = Engine.ScreenSize;
        float halfH = orthographicSize, halfW = orthographicSize * Aspect;
        float vx = (screenPoint.X / screen.X * 2f - 1f) * halfW;
        float vy = (screenPoint.Y / screen.Y * 2f - 1f) * halfH;
        return new Vector3(cam.X + vx * c - vy * s, cam.Y + vx * s + vy * c, cam.Z + screenPoint.Z);
    }

    /// <summary>World to clip space (x, y in −1..1; z flattened to 0: order comes from sorting, not depth).</summary>
    public Matrix ViewProjection
    {
        get
        {
            var (c, s) = Turn();
            Vector3 cam = Transform.Position;
            float halfH = orthographicSize, halfW = orthographicSize * Aspect;
            var m = new Matrix
            {
                M11 = c / halfW, M12 = -s / halfH,
                M21 = s / halfW, M22 = c / halfH,
                M41 = -(cam.X * c + cam.Y * s) / halfW,
                M42 = -(-cam.X * s + cam.Y * c) / halfH,
                M44 = 1f,
            };
            return m;
        }
    }

    /// <summary>The axis-aligned world box around what the camera sees.</summary>
    public (Vector2 Min, Vector2 Max) ViewBounds()
    {
        var (c, s) = Turn();
        Vector3 cam = Transform.Position;
        float halfH = orthographicSize, halfW = orthographicSize * Aspect;
        float ex = Math.Abs(halfW * c) + Math.Abs(halfH * s);
        float ey = Math.Abs(halfW * s) + Math.Abs(halfH * c);
        return (new Vector2(cam.X - ex, cam.Y - ey), new Vector2(cam.X + ex, cam.Y + ey));
    }

    protected override void OnEnable() => RenderSystem.Of(Engine)?.Add(this);

    protected override void OnDisable() => RenderSystem.Of(Engine)?.Remove(this);

    private (float Cos, float Sin) Turn()
    {
        float deg = Transform.Rotation;
        if (deg == 0) return (1f, 0f);
        double r = deg * (Math.PI / 180.0);
        return ((float)Math.Cos(r), (float)Math.Sin(r));
    }
}
