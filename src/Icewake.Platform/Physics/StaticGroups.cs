using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Icewake.Platform.Physics;

/// <summary>
/// Static colliders live as fixtures on one static body per stretch of course. The simulation walks every
/// body each step, asleep or not, so one body per obstacle would make a long course cost more per step.
/// </summary>
internal sealed class StaticGroups
{
    /// <summary>Course length covered by one static body.</summary>
    public const float StretchLength = 50f;

    private readonly World world;
    private readonly Dictionary<int, Body> bodies = new();

    public StaticGroups(World world) => this.world = world;

    public int Count => bodies.Count;

    public Body For(float y)
    {
        int stretch = (int)MathF.Floor(Math.Clamp(y, -1e7f, 1e7f) / StretchLength);
        if (!bodies.TryGetValue(stretch, out var body))
        {
            body = world.CreateBody(AVector2.Zero, 0f, BodyType.Static);
            body.IgnoreCCD = true; // bullets sweep themselves (PhysicsWorld2D.Bullets)
            bodies.Add(stretch, body);
        }
        return body;
    }
}
