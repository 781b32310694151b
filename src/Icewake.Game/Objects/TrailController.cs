using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Objects;

/// <summary>
/// The channel of broken ice behind the ship: keeps the spline's head on the target, adds a point each time
/// the target has gone far enough, lays the head's tangents along the target's heading (its local +y, the
/// way every mover faces), and drops the oldest point once it lies well below the target. Spline points are
/// in the trail object's own space, so the trail may sit anywhere under the level.
/// </summary>
public sealed class TrailController : Behaviour
{
    [ValueRange(0.01, 1000)] public float splinePointDistance = 1.5f;
    public float maxTangentLength = 0.3f;
    [Authored] private GameObject? target;

    private Spline? spline;
    private float distanceFromTargetToScreenBottomEdge = 6f;

    protected override void Start()
    {
        spline = GetComponent<SplineShape>()?.Spline;
        distanceFromTargetToScreenBottomEdge = 6f;
        if (spline is null) return;
        while (spline.GetPointCount() > 2)
        {
            Log.Info("Removing extra points");
            spline.RemovePointAt(2);
        }
    }

    protected override void Update()
    {
        if (spline is null || target is null || spline.GetPointCount() < 2) return;
        int n = spline.GetPointCount();
        var t = Transform.InverseTransformPoint(target.Transform.Position);
        var previous = spline.GetPosition(n - 2);
        var d = t - previous;
        int head = n - 1;
        if (d.Length() > 1.2f * splinePointDistance)
        {
            spline.SetPosition(n - 1, previous + Vector3.Normalize(d) * splinePointDistance);
            spline.InsertPointAt(n, t);
            spline.SetTangentMode(n, ShapeTangentMode.Continuous);
            d = t - spline.GetPosition(n - 1);
            head = n;
        }
        spline.SetPosition(head, t);

        float length = Math.Clamp(d.Length(), 0f, maxTangentLength);
        var heading = target.Transform.Up;
        var ahead = Transform.InverseTransformPoint(target.Transform.Position + new Vector3(heading, 0)) - t;
        ahead.Z = 0;
        if (ahead.LengthSquared() > 0) ahead.Normalize();
        spline.SetLeftTangent(head, -ahead * length);
        spline.SetRightTangent(head, ahead * length);

        if (t.Y - spline.GetPosition(1).Y > 1.5f * distanceFromTargetToScreenBottomEdge) spline.RemovePointAt(0);
    }
}
