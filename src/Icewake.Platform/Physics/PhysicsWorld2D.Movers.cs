using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Icewake.Platform.Physics;

/// <summary>
/// Contacts of kinematic bodies with <see cref="Rigidbody2D.FullContacts"/>: the library never pairs a
/// kinematic body with a static or another kinematic one, so after each step their shapes are tested
/// here against the static and kinematic shapes near them, and the pairs that touch join the step's notices.
/// </summary>
public sealed partial class PhysicsWorld2D
{
    // Touching if the surfaces are this close; the library's own skin around polygons is larger.
    private const float MoverTouchDistance = 0.001f;

    private readonly Dictionary<long, MoverPair> moverPairs = new();
    private readonly List<long> moverPairsGone = new();
    private readonly List<Fixture> moverCandidates = new();
    private QueryReportFixtureDelegate? moverCallback;
    private Body? moverBody;
    private int moverStamp;

    private struct MoverPair
    {
        public Collider2D A;
        public Collider2D B;
        public bool IsTrigger;
        public int Seen;
    }

    private void DetectMoverContacts()
    {
        if (moverPairs.Count == 0 && !AnyFullContactBody()) return;
        moverStamp++;
        for (int i = 0; i < movingBodies.Count; i++)
        {
            var mover = movingBodies[i];
            if (mover is not { FullContacts: true, BodyType: RigidbodyType2D.Kinematic, Body: { } body }) continue;
            foreach (var own in mover.Colliders)
            {
                for (int f = 0; f < own.Fixtures.Count; f++) TestShape(body, own, f);
            }
        }
        moverPairsGone.Clear();
        foreach (var (key, pair) in moverPairs)
        {
            if (pair.Seen == moverStamp) continue;
            moverPairsGone.Add(key);
            events.Add(new ContactEvent(ContactPhase.Exit, pair.A, pair.A.AttachedRigidbody, pair.B, pair.B.AttachedRigidbody, pair.IsTrigger, default));
        }
        foreach (long key in moverPairsGone) moverPairs.Remove(key);
    }

    private bool AnyFullContactBody()
    {
        for (int i = 0; i < movingBodies.Count; i++)
        {
            if (movingBodies[i] is { FullContacts: true, BodyType: RigidbodyType2D.Kinematic }) return true;
        }
        return false;
    }

    private void TestShape(Body body, Collider2D own, int index)
    {
        var fixture = own.Fixtures[index];
        // Where the body is now: the library's own boxes of a body settled on its target lag a step behind.
        body.GetTransform(out var place);
        fixture.Shape.ComputeAABB(out var box, ref place, 0);
        moverCandidates.Clear();
        moverBody = body;
        moverCallback ??= OnMoverCandidate;
        world.QueryAABB(moverCallback, ref box);
        moverBody = null;
        foreach (var otherFixture in moverCandidates)
        {
            if (!Accepts(fixture, otherFixture)) continue;
            var other = (Collider2D)otherFixture.Tag;
            distanceInput.ProxyA = own.Proxies[index];
            distanceInput.ProxyB = other.Proxies[other.Fixtures.IndexOf(otherFixture)];
            body.GetTransform(out distanceInput.TransformA);
            otherFixture.Body.GetTransform(out distanceInput.TransformB);
            distanceInput.UseRadii = true;
            Distance.ComputeDistance(out var output, out _, distanceInput);
            if (output.Distance > MoverTouchDistance) continue;
            ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(moverPairs, PairKey(own, other), out bool known);
            if (!known)
            {
                pair.A = own;
                pair.B = other;
                pair.IsTrigger = own.BuiltAsTrigger || other.BuiltAsTrigger;
                events.Add(new ContactEvent(ContactPhase.Enter, own, own.AttachedRigidbody, other, other.AttachedRigidbody, pair.IsTrigger, default));
            }
            pair.Seen = moverStamp;
        }
    }

    // The library pairs kinematic bodies with dynamic ones itself; only static and kinematic shapes are left.
    private bool OnMoverCandidate(Fixture fixture)
    {
        if (fixture.Body != moverBody && fixture.Body.BodyType != BodyType.Dynamic) moverCandidates.Add(fixture);
        return true;
    }

    private void GatherMoverStays()
    {
        foreach (var pair in moverPairs.Values)
        {
            stays.Add(new ContactEvent(ContactPhase.Stay, pair.A, pair.A.AttachedRigidbody, pair.B, pair.B.AttachedRigidbody, pair.IsTrigger, default));
        }
    }

    private bool MoverPairTouching(Collider2D a, Collider2D b) => a.IsBuilt && b.IsBuilt && moverPairs.ContainsKey(PairKey(a, b));
}
