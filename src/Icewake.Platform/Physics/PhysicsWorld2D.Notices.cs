using System.Runtime.InteropServices;
using Icewake.Platform.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Icewake.Platform.Physics;

public sealed partial class PhysicsWorld2D
{
    // Touching pairs of colliders by their ids; a collider made of several shapes touches once however many shapes meet.
    // Sized for a busy moment, so the first crowd of contacts in play does not grow them.
    private readonly Dictionary<long, PairState> touching = new(64);
    private readonly List<ContactEvent> events = new(64);
    private readonly List<ContactEvent> stays = new(64);
    private readonly HashSet<long> stayPairs = new(64);
    private readonly List<int> renewed = new(16);
    private readonly Collision2D collision = new();

    private struct PairState
    {
        public int Shapes;
        public bool IsTrigger;
    }

    private readonly record struct ContactEvent(
        ContactPhase Phase, Collider2D A, Rigidbody2D? BodyA, Collider2D B, Rigidbody2D? BodyB, bool IsTrigger, ContactData Data);

    // Called by the library inside its step: only record; the notices go out after the step.
    private bool OnBeginContact(Contact contact)
    {
        var a = (Collider2D)contact.FixtureA.Tag;
        var b = (Collider2D)contact.FixtureB.Tag;
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(touching, PairKey(a, b), out _);
        if (pair.Shapes++ == 0)
        {
            pair.IsTrigger = a.BuiltAsTrigger || b.BuiltAsTrigger;
            events.Add(new ContactEvent(ContactPhase.Enter, a, a.AttachedRigidbody, b, b.AttachedRigidbody, pair.IsTrigger,
                pair.IsTrigger ? default : PointsOf(contact)));
        }
        return true;
    }

    // Trigger pairs are evaluated like solid ones but never pushed apart.
    private void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (((Collider2D)contact.FixtureA.Tag).BuiltAsTrigger || ((Collider2D)contact.FixtureB.Tag).BuiltAsTrigger) contact.Enabled = false;
    }

    // Also called outside the step, when a shape is removed while touching.
    private void OnEndContact(Contact contact)
    {
        var a = (Collider2D)contact.FixtureA.Tag;
        var b = (Collider2D)contact.FixtureB.Tag;
        long key = PairKey(a, b);
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(touching, key);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair) || --pair.Shapes > 0) return;
        bool trigger = pair.IsTrigger;
        touching.Remove(key);
        events.Add(new ContactEvent(ContactPhase.Exit, a, a.AttachedRigidbody, b, b.AttachedRigidbody, trigger, default));
    }

    private static long PairKey(Collider2D a, Collider2D b)
    {
        int low = Math.Min(a.Id, b.Id), high = Math.Max(a.Id, b.Id);
        return ((long)low << 32) | (uint)high;
    }

    private static ContactData PointsOf(Contact contact)
    {
        contact.GetWorldManifold(out var normal, out var points);
        int count = contact.Manifold.PointCount;
        return new ContactData
        {
            Point0 = points[0].ToXna(),
            Point1 = count > 1 ? points[1].ToXna() : default,
            Normal = normal.ToXna(),
            Count = count,
        };
    }

    /// <summary>
    /// One step's notices: enters, then a stay for every pair still touching, then exits, then the exits those
    /// notices caused. A contact that ended and began again since the last step (a rebuilt shape) has its exit
    /// first, so the last word on every pair is what is true after the step.
    /// </summary>
    private void DispatchNotices()
    {
        try
        {
            int stepEvents = events.Count;
            renewed.Clear();
            for (int i = 0; i < stepEvents; i++)
            {
                var e = events[i];
                if (e.Phase == ContactPhase.Exit && touching.ContainsKey(PairKey(e.A, e.B))) renewed.Add(i);
            }
            for (int i = 0; i < renewed.Count; i++) Deliver(events[renewed[i]]);
            for (int i = 0; i < stepEvents; i++)
            {
                if (events[i].Phase == ContactPhase.Enter) Deliver(events[i]);
            }
            GatherStays();
            GatherMoverStays();
            for (int i = 0; i < stays.Count; i++)
            {
                var stay = stays[i];
                // An earlier notice of this step may have ended the pair (a trigger switched off, say).
                if (touching.ContainsKey(PairKey(stay.A, stay.B)) || MoverPairTouching(stay.A, stay.B)) Deliver(stay);
            }
            int nextRenewed = 0;
            for (int i = 0; i < stepEvents; i++)
            {
                if (nextRenewed < renewed.Count && renewed[nextRenewed] == i)
                {
                    nextRenewed++;
                    continue;
                }
                if (events[i].Phase == ContactPhase.Exit) Deliver(events[i]);
            }
            // Indexing: a notice that switches a collider off adds its exits here, and they go out in this same pass.
            for (int i = stepEvents; i < events.Count; i++) Deliver(events[i]);
        }
        finally
        {
            events.Clear();
            stays.Clear();
        }
    }

    private void GatherStays()
    {
        stayPairs.Clear();
        var head = world.ContactList;
        for (var contact = head.Next; contact != head; contact = contact.Next)
        {
            // Trigger contacts are switched off for solving; touching is what counts here.
            if (!contact.IsTouching) continue;
            var a = (Collider2D)contact.FixtureA.Tag;
            var b = (Collider2D)contact.FixtureB.Tag;
            if ((a.Fixtures.Count > 1 || b.Fixtures.Count > 1) && !stayPairs.Add(PairKey(a, b))) continue;
            bool trigger = a.BuiltAsTrigger || b.BuiltAsTrigger;
            stays.Add(new ContactEvent(ContactPhase.Stay, a, a.AttachedRigidbody, b, b.AttachedRigidbody, trigger, trigger ? default : PointsOf(contact)));
        }
    }

    private void Deliver(in ContactEvent e)
    {
        DeliverToSide(e, ownIsA: true);
        DeliverToSide(e, ownIsA: false);
    }

    private void DeliverToSide(in ContactEvent e, bool ownIsA)
    {
        var own = ownIsA ? e.A : e.B;
        var ownBody = ownIsA ? e.BodyA : e.BodyB;
        var owner = own.GameObject;
        DeliverToObject(owner, e, ownIsA);
        if (ownBody is not null && ownBody.GameObject != owner) DeliverToObject(ownBody.GameObject, e, ownIsA);
    }

    private void DeliverToObject(GameObject target, in ContactEvent e, bool ownIsA)
    {
        var own = ownIsA ? e.A : e.B;
        var other = ownIsA ? e.B : e.A;
        var list = target.Behaviours;
        // Indexing: a notice may add behaviours to the object.
        for (int i = 0; i < list.Count; i++)
        {
            var behaviour = list[i];
            if (!behaviour.IsActiveAndEnabled) continue;
            if (e.IsTrigger)
            {
                Notify(behaviour, e.Phase, other, null);
            }
            else
            {
                collision.Set(other, ownIsA ? e.BodyB : e.BodyA, own, ownIsA ? e.BodyA : e.BodyB, e.Data, ownIsA);
                Notify(behaviour, e.Phase, other, collision);
            }
        }
    }

    private void Notify(Behaviour behaviour, ContactPhase phase, Collider2D other, Collision2D? solid)
    {
        if (solid is null)
        {
            engine.Faults.Run(behaviour, CallKind.ContactNotice, static (b, n) => b.RunTriggerNotice(n.Phase, n.Other), (Phase: phase, Other: other),
                TriggerNoticeNames[(int)phase]);
        }
        else
        {
            engine.Faults.Run(behaviour, CallKind.ContactNotice, static (b, c) => b.RunCollisionNotice(c.Phase, c.Solid), (Phase: phase, Solid: solid),
                CollisionNoticeNames[(int)phase]);
        }
    }

    private static readonly string[] TriggerNoticeNames = ["OnTriggerEnter2D", "OnTriggerStay2D", "OnTriggerExit2D"];
    private static readonly string[] CollisionNoticeNames = ["OnCollisionEnter2D", "OnCollisionStay2D", "OnCollisionExit2D"];
}
