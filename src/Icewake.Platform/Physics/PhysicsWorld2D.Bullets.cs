using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Icewake.Platform.Physics;

/// <summary>
/// Continuous collision for bullets. The library's own allocates on every check, so every library body
/// ignores it and a bullet's coming move is swept here instead: it is cut short where the bullet would
/// first meet a solid collider it does not already touch. Pairs already touching are left to the solver,
/// so a bullet can slide along or back away from what it touches.
/// </summary>
public sealed partial class PhysicsWorld2D
{
    private TOIInput sweepInput = new();
    private readonly List<Fixture> sweepCandidates = new();
    private QueryReportFixtureDelegate? sweepCallback;
    private Body? sweepingBody;

    private void SweepBullet(Rigidbody2D bullet, float dt)
    {
        var body = bullet.Body!;
        var velocity = body.LinearVelocity;
        float spin = body.AngularVelocity;
        if (velocity == AVector2.Zero && spin == 0f) return;

        Sweep sweep = default;
        sweep.LocalCenter = body.LocalCenter;
        sweep.C0 = body.WorldCenter;
        sweep.A0 = body.Rotation;
        sweep.C = sweep.C0 + velocity * dt;
        sweep.A = sweep.A0 + spin * dt;
        if (!SweptBox(body, ref sweep, MathF.Abs(spin * dt), out var box)) return;

        sweepCandidates.Clear();
        sweepingBody = body;
        sweepCallback ??= OnSweepCandidate;
        world.QueryAABB(sweepCallback, ref box);
        sweepingBody = null;

        float first = 1f;
        foreach (var own in bullet.Colliders)
        {
            if (own.BuiltAsTrigger) continue;
            for (int i = 0; i < own.Fixtures.Count; i++)
            {
                var ownFixture = own.Fixtures[i];
                foreach (var otherFixture in sweepCandidates)
                {
                    if (!Accepts(ownFixture, otherFixture)) continue;
                    var other = (Collider2D)otherFixture.Tag;
                    var otherBody = otherFixture.Body;
                    if (AlreadyTouching(body, ownFixture, otherFixture) && StillClose(body, own.Proxies[i], otherBody, other.Proxies[other.Fixtures.IndexOf(otherFixture)])) continue;
                    Sweep still = default;
                    still.LocalCenter = otherBody.LocalCenter;
                    still.C0 = still.C = otherBody.WorldCenter;
                    still.A0 = still.A = otherBody.Rotation;
                    sweepInput.ProxyA = own.Proxies[i];
                    sweepInput.ProxyB = other.Proxies[other.Fixtures.IndexOf(otherFixture)];
                    sweepInput.SweepA = sweep;
                    sweepInput.SweepB = still;
                    sweepInput.TMax = first;
                    TimeOfImpact.CalculateTimeOfImpact(out var impact, ref sweepInput);
                    if (impact.State == TOIOutputState.Touching && impact.T < first) first = impact.T;
                }
            }
        }
        if (first < 1f)
        {
            body.LinearVelocity = velocity * first;
            body.AngularVelocity = spin * first;
        }
    }

    /// <summary>The box the bullet's shapes cover from the start to the end of the move, widened for the turn.</summary>
    private static bool SweptBox(Body body, ref Sweep sweep, float turn, out AABB box)
    {
        box = default;
        sweep.GetTransform(out var start, 0f);
        sweep.GetTransform(out var end, 1f);
        bool any = false;
        foreach (var fixture in body.FixtureList)
        {
            fixture.Shape.ComputeAABB(out var atStart, ref start, 0);
            fixture.Shape.ComputeAABB(out var atEnd, ref end, 0);
            atStart.Combine(ref atEnd);
            if (any) box.Combine(ref atStart);
            else box = atStart;
            any = true;
        }
        if (!any) return false;
        // A turning shape sweeps an arc: no point moves further than the turn times its distance from the centre.
        float reach = turn * (box.Extents.Length() + (box.Center - sweep.C0).Length());
        box.LowerBound -= new AVector2(reach, reach);
        box.UpperBound += new AVector2(reach, reach);
        return true;
    }

    private bool OnSweepCandidate(Fixture fixture)
    {
        if (fixture.Body != sweepingBody && !((Collider2D)fixture.Tag).BuiltAsTrigger) sweepCandidates.Add(fixture);
        return true;
    }

    private static bool Accepts(Fixture a, Fixture b) =>
        (a.CollidesWith & b.CollisionCategories) != 0 && (b.CollidesWith & a.CollisionCategories) != 0;

    /// <summary>
    /// The touching flag is the library's judgement where the bodies stood when the last step began; a bullet that
    /// has backed off since is swept again, or its next move forward would pass into what it left.
    /// </summary>
    private bool StillClose(Body body, DistanceProxy own, Body otherBody, DistanceProxy other)
    {
        distanceInput.ProxyA = own;
        distanceInput.ProxyB = other;
        body.GetTransform(out distanceInput.TransformA);
        otherBody.GetTransform(out distanceInput.TransformB);
        distanceInput.UseRadii = true;
        Distance.ComputeDistance(out var output, out _, distanceInput);
        return output.Distance <= 2 * nkast.Aether.Physics2D.Settings.LinearSlop;
    }

    private DistanceInput distanceInput;

    private static bool AlreadyTouching(Body body, Fixture own, Fixture other)
    {
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (!contact.IsTouching) continue;
            if ((contact.FixtureA == own && contact.FixtureB == other) || (contact.FixtureA == other && contact.FixtureB == own)) return true;
        }
        return false;
    }
}
