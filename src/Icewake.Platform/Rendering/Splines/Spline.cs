using Microsoft.Xna.Framework;

namespace Icewake.Platform.Rendering;

/// <summary>How a spline point's tangents shape the curve through it.</summary>
public enum ShapeTangentMode
{
    /// <summary>Tangents ignored: straight lines meet at the point.</summary>
    Linear,

    /// <summary>Smooth through the point: the curve uses both tangents, which are expected to mirror each other.</summary>
    Continuous,

    /// <summary>Both tangents used as given; the curve may turn a corner at the point.</summary>
    Broken,
}

/// <summary>One control point: its position and its tangents, as offsets from the position.</summary>
public struct SplinePoint
{
    public Vector3 position;
    public Vector3 leftTangent;
    public Vector3 rightTangent;
    public ShapeTangentMode mode;

    public SplinePoint(Vector3 position, ShapeTangentMode mode = ShapeTangentMode.Linear)
    {
        this.position = position;
        this.mode = mode;
        leftTangent = Vector3.Zero;
        rightTangent = Vector3.Zero;
    }
}

/// <summary>
/// Control points, in the shape's local space, joined by cubic curves: between points i and i+1 the curve
/// leaves i along its right tangent and arrives at i+1 along its left tangent.
/// </summary>
public sealed class Spline
{
    public List<SplinePoint> points = new();

    /// <summary>Bumped on every change, so the shape rebuilds its mesh only when needed.</summary>
    public int Version { get; private set; }

    public int GetPointCount() => points.Count;

    public Vector3 GetPosition(int index) => points[index].position;

    public void SetPosition(int index, Vector3 position) => Change(index, (ref SplinePoint p, Vector3 v) => p.position = v, position);

    public Vector3 GetLeftTangent(int index) => points[index].leftTangent;

    public void SetLeftTangent(int index, Vector3 tangent) => Change(index, (ref SplinePoint p, Vector3 v) => p.leftTangent = v, tangent);

    public Vector3 GetRightTangent(int index) => points[index].rightTangent;

    public void SetRightTangent(int index, Vector3 tangent) => Change(index, (ref SplinePoint p, Vector3 v) => p.rightTangent = v, tangent);

    public ShapeTangentMode GetTangentMode(int index) => points[index].mode;

    public void SetTangentMode(int index, ShapeTangentMode mode)
    {
        var p = points[index];
        p.mode = mode;
        points[index] = p;
        Version++;
    }

    /// <summary>Inserts a point at <paramref name="index"/> (0..count); later points move up by one.</summary>
    public void InsertPointAt(int index, Vector3 position)
    {
        points.Insert(index, new SplinePoint(position));
        Version++;
    }

    public void RemovePointAt(int index)
    {
        points.RemoveAt(index);
        Version++;
    }

    public void Clear()
    {
        points.Clear();
        Version++;
    }

    /// <summary>The point on the curve from point <paramref name="segment"/> to the next at <paramref name="t"/> (0..1).</summary>
    public Vector3 Evaluate(int segment, float t)
    {
        var a = points[segment];
        var b = points[segment + 1];
        Vector3 p0 = a.position, p3 = b.position;
        Vector3 p1 = a.mode == ShapeTangentMode.Linear ? p0 : p0 + a.rightTangent;
        Vector3 p2 = b.mode == ShapeTangentMode.Linear ? p3 : p3 + b.leftTangent;
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    private delegate void Setter(ref SplinePoint p, Vector3 value);

    private void Change(int index, Setter set, Vector3 value)
    {
        var p = points[index];
        set(ref p, value);
        points[index] = p;
        Version++;
    }
}
