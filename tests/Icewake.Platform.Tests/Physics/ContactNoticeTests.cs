/*
 * Checks the notices that colliders send as bodies meet, stay together and part, and whether
 * bodies are stopped or let through. Tests build small scenes with PhysicsTestScene.Box, hang a
 * NoticeLog on the objects that should hear, drive what must move with Sail and run a fixed number
 * of steps. The logged kinds, steps and names are then compared with what the geometry gives. A
 * step lasts 0.02 s (100 steps at speed 5 cover 10 units), and a contact's enter and first stay
 * share a step. StepProbe supplies positions as a step begins.
 */
using Icewake.Platform.Core;
using Icewake.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Tests.Physics;

public class ContactNoticeTests
{
    [Fact]
    public void PassingThroughATriggerGivesOneEnterAStayEveryStepAndOneExit()
    {
        using var engine = new Engine();
        // The area spans y 4 to 6 and the ship reaches 0.5 to either side of its centre, so they
        // overlap while that centre is between 3.5 and 6.5.
        var area = PhysicsTestScene.Box(engine, "area", new Vector2(0, 5), new Vector2(4, 2), TestLayers.ShipTriggers, trigger: true);
        var areaLog = area.AddComponent<NoticeLog>();
        var ship = PhysicsTestScene.Box(engine, "ship", Vector2.Zero, new Vector2(0.5f, 1f), TestLayers.Ship, body: RigidbodyType2D.Dynamic);
        var shipLog = ship.AddComponent<NoticeLog>();
        var sail = ship.AddComponent<Sail>();
        // At 10.3 the ship covers 0.206 a step. Its centre is at 3.502 after 17 steps of travel
        // and at 6.386 after 31, the first and last places inside, which makes 15 overlapping
        // starts.
        sail.Velocity = new Vector2(0, 10.3f);
        var startsOverlapping = new List<int>();
        // Contacts are evaluated where the bodies stand when a step begins.
        ship.AddComponent<StepProbe>().Probe = step =>
        {
            float y = ship.Body().Position.Y;
            if (y + 0.5f > 4f && y - 0.5f < 6f) startsOverlapping.Add(step);
        };

        engine.RunSteps(150);

        foreach (var log in new[] { areaLog, shipLog })
        {
            var kinds = log.Entries.Select(e => e.Kind).ToList();
            Assert.Equal("trigger-enter", kinds[0]);
            Assert.Equal("trigger-exit", kinds[^1]);
            Assert.All(kinds.Skip(1).SkipLast(1), k => Assert.Equal("trigger-stay", k));
            // The probe's list is worked out from positions alone, so it checks both the number of
            // stays and the steps they came in.
            Assert.Equal(startsOverlapping, log.Entries.Where(e => e.Kind == "trigger-stay").Select(e => e.Step).ToList());
            Assert.Equal(log.Entries[0].Step, log.Entries[1].Step);
            // The exit comes in the first step that begins with the two apart.
            Assert.Equal(startsOverlapping[^1] + 1, log.Entries[^1].Step);
        }
        Assert.All(shipLog.Entries, e => Assert.Equal("area", e.Other));
        Assert.All(areaLog.Entries, e => Assert.Equal("ship", e.Other));
    }

    /// <summary>
    /// A flat face against a flat face touches at two corners, a circle at one point.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void PushingIntoAWallReportsWorldContactPointsEveryStep(bool roundShip, int pointCount)
    {
        using var engine = new Engine();
        var wall = PhysicsTestScene.Box(engine, "wall", new Vector2(0, 3), new Vector2(6, 1), TestLayers.Rock);
        var ship = engine.CreateObject("ship");
        ship.Layer = TestLayers.Ship;
        ship.Transform.Position = new Vector3(0.25f, 0, 0);
        ship.AddComponent(new Rigidbody2D { IsBullet = true });
        if (roundShip) ship.AddComponent(new CircleCollider2D { Radius = 0.5f });
        else ship.AddComponent(new BoxCollider2D { Size = new Vector2(1, 1) });
        var shipLog = ship.AddComponent<NoticeLog>();
        var wallLog = wall.AddComponent<NoticeLog>();
        var sail = ship.AddComponent<Sail>();
        sail.Velocity = new Vector2(0, 15);

        engine.RunSteps(60);

        // The wall's lower face is at y = 2.5 and the ship's front stops at it.
        Assert.InRange(ship.Body().Position.Y, 1.95f, 2.0f);
        Assert.Equal(1, shipLog.Count("enter"));
        var stays = shipLog.Entries.Where(e => e.Kind == "stay").Select(e => e.Step).ToList();
        // The steps must run without a gap: the range starts at the first stay and has as many
        // numbers as there are stays.
        Assert.Equal(Enumerable.Range(stays[0], stays.Count), stays);
        Assert.Equal(shipLog.Entries.First(e => e.Kind == "enter").Step, stays[0]);
        // Steps count from 0, so the last of 60 is step 59, and the contact is still alive when
        // the run ends.
        Assert.Equal(60, stays[^1] + 1);
        for (int i = 0; i < shipLog.Points.Count; i++)
        {
            Assert.Equal(pointCount, shipLog.Points[i].Length);
            foreach (var point in shipLog.Points[i])
            {
                Assert.InRange(point.Point.Y, 2.45f, 2.55f);
                // The box reaches from x = -0.25 to 0.75 and the circle touches at 0.25, so these
                // bounds fit both.
                Assert.InRange(point.Point.X, -0.3f, 0.8f);
                // Either side gets the normal that points from the other towards itself: down for
                // the ship, up for the wall.
                Assert.Equal(new Vector2(0, -1), point.Normal);
            }
            foreach (var point in wallLog.Points[i]) Assert.Equal(new Vector2(0, 1), point.Normal);
        }

        // Backing off, as the shielded ship does, leaves the wall and ends the contact.
        float stoppedAt = ship.Body().Position.Y;
        sail.Velocity = new Vector2(0, -1);
        // Ten steps at speed 1 give 10 x 0.02 = 0.2 units, the distance checked next.
        engine.RunSteps(10);
        Assert.Equal(stoppedAt - 0.2f, ship.Body().Position.Y, 3);
        Assert.Equal("exit", shipLog.Entries[^1].Kind);
    }

    /// <summary>
    /// At 90 the ship moves 1.8 units a step, more than its own length and the wall together (1.1),
    /// so looking at the step ends alone could miss the wall. At 15 it moves 0.3.
    /// </summary>
    [Theory]
    [InlineData(15f, 0.1f)]
    [InlineData(90f, 0.1f)]
    public void AFastBulletDoesNotTunnelThroughAThinWall(float speed, float thickness)
    {
        using var engine = new Engine();
        PhysicsTestScene.Box(engine, "wall", new Vector2(0, 5), new Vector2(6, thickness), TestLayers.Rock);
        var ship = PhysicsTestScene.Box(engine, "ship", Vector2.Zero, new Vector2(0.5f, 1f), TestLayers.Ship, body: RigidbodyType2D.Dynamic);
        ship.Body().IsBullet = true;
        ship.AddComponent<Sail>().Velocity = new Vector2(0, speed);

        engine.RunSteps(100);

        // The wall's near face is at 5 - 0.05 = 4.95 and the ship's front is 0.5 ahead of its
        // centre, so 4.45 is the furthest that centre may get.
        Assert.InRange(ship.Body().Position.Y, 4.4f, 4.5f - thickness / 2f);
    }

    [Theory]
    [InlineData(TestLayers.Ship, TestLayers.Rock, true)]
    [InlineData(TestLayers.Ship, TestLayers.ShipTriggers, true)]
    [InlineData(TestLayers.Follower, TestLayers.Rock, false)]
    [InlineData(TestLayers.Follower, TestLayers.ShipTriggers, false)]
    [InlineData(TestLayers.Ferry, TestLayers.ShipTriggers, false)]
    [InlineData(TestLayers.Ferry, TestLayers.Ship, true)]
    public void OnlyLayerPairsThatTouchMeet(int moverLayer, int standingLayer, bool touches)
    {
        using var engine = new Engine();
        // A standing ship gets a dynamic body, the other standing boxes have none, and those on
        // the trigger layer are triggers.
        var standing = PhysicsTestScene.Box(engine, "standing", new Vector2(0, 3), new Vector2(4, 1), standingLayer,
            trigger: standingLayer == TestLayers.ShipTriggers, body: standingLayer == TestLayers.Ship ? RigidbodyType2D.Dynamic : null);
        var standingLog = standing.AddComponent<NoticeLog>();
        var mover = PhysicsTestScene.Box(engine, "mover", Vector2.Zero, Vector2.One, moverLayer, body: RigidbodyType2D.Dynamic);
        var moverLog = mover.AddComponent<NoticeLog>();
        mover.AddComponent<Sail>().Velocity = new Vector2(0, 5);

        engine.RunSteps(100);

        Assert.Equal(touches, moverLog.Entries.Count > 0);
        Assert.Equal(touches, standingLog.Entries.Count > 0);
        // A pair that does not meet must not slow the mover either: 100 steps at speed 5 make the
        // full 10 units.
        if (!touches) Assert.Equal(10f, mover.Body().Position.Y, 4);
    }

    [Theory]
    [InlineData("switch the trigger off")]
    [InlineData("switch its object off")]
    [InlineData("destroy its object")]
    public void EndingATriggerInsideItsOwnEnterNoticeSendsOneExit(string ending)
    {
        using var engine = new Engine();
        var target = PhysicsTestScene.Box(engine, "target", new Vector2(0, 2), Vector2.One, TestLayers.ShipTriggers, trigger: true);
        var targetLog = target.AddComponent<NoticeLog>();
        // The callback runs while the enter is being delivered, so the trigger goes away before
        // the step's later notices are out. The ship must still hear one enter, whether it is told
        // before or after the target.
        targetLog.OnNotice = (log, kind) =>
        {
            if (kind != "trigger-enter") return;
            if (ending == "switch the trigger off") target.GetComponent<Collider2D>()!.Enabled = false;
            else if (ending == "switch its object off") target.SetActive(false);
            else engine.Destroy(target);
        };
        var ship = PhysicsTestScene.Box(engine, "ship", Vector2.Zero, Vector2.One, TestLayers.Ship, body: RigidbodyType2D.Dynamic);
        var shipLog = ship.AddComponent<NoticeLog>();
        ship.AddComponent<Sail>().Velocity = new Vector2(0, 5);

        engine.RunSteps(100);

        Assert.Equal(1, shipLog.Count("trigger-enter"));
        Assert.Equal(1, shipLog.Count("trigger-exit"));
        // Nothing may follow the exit, so a stay left over from the same step would fail here.
        Assert.Equal("trigger-exit", shipLog.Entries[^1].Kind);
        // On the target's side the enter alone is checked: in two of the rows its listener is
        // switched off or destroyed with the object.
        Assert.Equal(1, targetLog.Count("trigger-enter"));
    }

    [Fact]
    public void AColliderOnAChildRidesItsParentsBodyAndItsNoticesReachTheBodysObject()
    {
        using var engine = new Engine();
        var world = PhysicsWorld2D.Of(engine);
        PhysicsTestScene.Box(engine, "area", new Vector2(-1, 6), new Vector2(1, 1), TestLayers.ShipTriggers, trigger: true);
        var ship = engine.CreateObject("ship");
        ship.Transform.Position = new Vector3(2, 3, 0);
        ship.Transform.Rotation = 90f;
        var body = (Rigidbody2D)ship.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic });
        var shipLog = ship.AddComponent<NoticeLog>();
        var bow = engine.CreateObject("bow", ship.Transform);
        bow.Layer = TestLayers.Ship;
        bow.Transform.LocalPosition = new Vector3(1, 0, 0);
        var bowCollider = (Collider2D)bow.AddComponent(new BoxCollider2D { Size = new Vector2(0.5f, 0.5f) });
        // A kinematic body does not reach static triggers; a dynamic one on the same object would.
        body.BodyType = RigidbodyType2D.Dynamic;

        // The bow's local (1, 0), turned by 90 degrees, becomes (0, 1), so a body at (-1, 5) puts
        // the bow at (-1, 6), the middle of the area.
        body.MovePosition(new Vector2(-1, 5));
        body.MoveRotation(90f);
        engine.RunSteps(3);

        Assert.Same(body, bowCollider.AttachedRigidbody);
        // The bow sits one unit ahead along the ship's local x, which points up the course at 90 degrees.
        Assert.Same(bowCollider, world.OverlapPoint(new Vector2(-1, 6), world.Layers.MaskOf("Ship")));
        // The log sits on the ship while the collider is on the bow, so the notice has to travel
        // to the body's object.
        Assert.Equal(1, shipLog.Count("trigger-enter"));
        Assert.Equal("area", shipLog.Entries[0].Other);
    }

    [Fact]
    public void AStepsNoticesComeEntersThenStaysThenExitsThenTheExitsTheyCaused()
    {
        using var engine = new Engine();
        var ship = PhysicsTestScene.Box(engine, "ship", Vector2.Zero, Vector2.One, body: RigidbodyType2D.Dynamic);
        var log = ship.AddComponent<NoticeLog>();
        PhysicsTestScene.Box(engine, "staying", new Vector2(0.5f, 0), Vector2.One, trigger: true);
        var leaving = PhysicsTestScene.Box(engine, "leaving", new Vector2(-0.5f, 0), Vector2.One, trigger: true);
        var knockedOff = PhysicsTestScene.Box(engine, "knocked off", new Vector2(0, 0.5f), Vector2.One, trigger: true);
        var arriving = PhysicsTestScene.Box(engine, "arriving", new Vector2(0, -0.5f), Vector2.One, trigger: true);
        // Off for the first three steps, so that its contact can only begin in the step under
        // test.
        arriving.GetComponent<Collider2D>()!.Enabled = false;
        log.OnNotice = (_, kind) =>
        {
            // Relies on the log adding its entry before it calls OnNotice, so that the last entry
            // is the notice in hand.
            if (kind == "trigger-enter" && log.Entries[^1].Other == "arriving") knockedOff.GetComponent<Collider2D>()!.Enabled = false;
        };
        engine.RunSteps(3);
        // Drops the enters and stays of the settling steps. 'leaving' is switched off only after
        // this, so its exit stays in the log.
        log.Entries.Clear();

        // Between steps one contact ends and another becomes possible.
        leaving.GetComponent<Collider2D>()!.Enabled = false;
        arriving.GetComponent<Collider2D>()!.Enabled = true;
        engine.RunSteps(1);

        var seen = log.Entries.Select(e => (e.Kind, e.Other)).ToList();
        // One enter, two stays and two exits. 'knocked off' gets no stay, as it is switched off
        // during the enter, before the stays go out.
        Assert.Equal(5, seen.Count);
        Assert.Equal(("trigger-enter", "arriving"), seen[0]);
        // The stays among themselves come in no promised order.
        Assert.Equal(["arriving", "staying"], seen.Skip(1).Take(2).Where(e => e.Kind == "trigger-stay").Select(e => e.Other).Order());
        Assert.Equal([("trigger-exit", "leaving"), ("trigger-exit", "knocked off")], seen.Skip(3));
    }

    /// <summary>
    /// Without full contacts a kinematic mover gets no notice from a rock or from another kinematic
    /// body; a null notice stands for that.
    /// </summary>
    [Theory]
    [InlineData("rock", true, "enter")]
    [InlineData("moored ferry", true, "enter")]
    [InlineData("buoy zone", true, "trigger-enter")]
    [InlineData("rock", false, null)]
    [InlineData("moored ferry", false, null)]
    public void AKinematicMoverWithFullContactsNoticesStaticAndKinematicThingsAndIsNotStoppedByThem(string what, bool fullContacts, string? firstNotice)
    {
        using var engine = new Engine();
        var standing = PhysicsTestScene.Box(engine, what, new Vector2(0, 3), new Vector2(4, 1), trigger: what == "buoy zone",
            body: what == "moored ferry" ? RigidbodyType2D.Kinematic : null);
        var standingLog = standing.AddComponent<NoticeLog>();
        var ferry = PhysicsTestScene.Box(engine, "ferry", Vector2.Zero, Vector2.One, body: RigidbodyType2D.Kinematic);
        ferry.Body().FullContacts = fullContacts;
        var log = ferry.AddComponent<NoticeLog>();
        ferry.AddComponent<Sail>().Velocity = new Vector2(0, 5);

        engine.RunSteps(100); // 10 units: into it, through it and out the far side

        Assert.Equal(10f, ferry.Body().Position.Y, 3);
        if (firstNotice is null)
        {
            Assert.Empty(log.Entries);
            return;
        }
        // Swaps the word inside the name, so a 'trigger-' prefix carries over: 'trigger-enter'
        // gives 'trigger-stay' and 'trigger-exit'.
        string stay = firstNotice.Replace("enter", "stay"), exit = firstNotice.Replace("enter", "exit");
        foreach (var side in new[] { log, standingLog })
        {
            var kinds = side.Entries.Select(e => e.Kind).ToList();
            Assert.Equal(firstNotice, kinds[0]);
            Assert.Equal(exit, kinds[^1]);
            Assert.All(kinds.Skip(1).SkipLast(1), k => Assert.Equal(stay, k));
        }
        // The sides overlap while the ferry's front is past y = 2.5 and its back short of 3.5: y from 2 to 4.
        var stays = log.Entries.Where(e => e.Kind == stay).Select(e => e.Step).ToList();
        Assert.Equal(log.Entries[0].Step, stays[0]);
        // Two units at 0.1 a step is 20 steps. Both edges fall on a whole step, where rounding can
        // add or drop one.
        Assert.InRange(stays.Count, 19, 21);
        Assert.Equal(ferry.Name, standingLog.Entries[0].Other);
    }

    [Fact]
    public void AFullContactsMoverHearsTheExitWhenWhatItTouchesIsSwitchedOff()
    {
        using var engine = new Engine();
        var rock = PhysicsTestScene.Box(engine, "rock", new Vector2(0, 0.5f), Vector2.One);
        var ferry = PhysicsTestScene.Box(engine, "ferry", Vector2.Zero, Vector2.One, body: RigidbodyType2D.Kinematic);
        ferry.Body().FullContacts = true;
        var log = ferry.AddComponent<NoticeLog>();
        engine.RunSteps(3);

        rock.SetActive(false);
        engine.RunSteps(3);

        // The enter and the first stay share a step, so three steps give three stays. The three
        // steps after the switch add just the exit.
        Assert.Equal(["enter", "stay", "stay", "stay", "exit"], log.Entries.Select(e => e.Kind));
    }

    [Fact]
    public void AColliderOfSeveralShapesEntersOnceAndExitsWhenItsLastShapeLeaves()
    {
        using var engine = new Engine();
        // A U open to the top, split into convex pieces: its arms pass the gate after its bottom has.
        var hull = engine.CreateObject("hull");
        hull.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Dynamic });
        hull.AddComponent(new PolygonCollider2D
        {
            Points = [new(-1, 0), new(1, 0), new(1, 2), new(0.6f, 2), new(0.6f, 0.4f), new(-0.6f, 0.4f), new(-0.6f, 2), new(-1, 2)],
        });
        var log = hull.AddComponent<NoticeLog>();
        hull.AddComponent<Sail>().Velocity = new Vector2(0, -5);
        var gate = PhysicsTestScene.Box(engine, "gate", new Vector2(0, -2), new Vector2(4, 0.2f), trigger: true);
        var probe = hull.AddComponent<StepProbe>();
        int lastOverlapStep = -1;
        // The hull spans y to y + 2 and the gate -2.1 to -1.9. Its bottom bar is only 0.4 high and
        // is through at y = -2.5, but the arms keep the overlap going until y = -4.1.
        probe.Probe = step =>
        {
            float y = hull.Body().Position.Y;
            if (y < -1.9f && y + 2 > -2.1f) lastOverlapStep = step;
        };

        engine.RunSteps(60);

        Assert.Equal(1, log.Count("trigger-enter"));
        Assert.Equal(1, log.Count("trigger-exit"));
        Assert.Equal(lastOverlapStep + 1, log.Entries.Single(e => e.Kind == "trigger-exit").Step);
        var stays = log.Entries.Where(e => e.Kind == "trigger-stay").Select(e => e.Step).ToList();
        Assert.Equal(stays.Distinct(), stays); // once per step, however many pieces touch
        // The gate is still on, so the exit came from the hull's leaving and not from a collider
        // being switched off.
        Assert.True(gate.GetComponent<Collider2D>()!.Enabled);
    }

    [Fact]
    public void AnExitRaisedInsideAStayGoesOutInThatStepAfterTheStays()
    {
        using var engine = new Engine();
        var ship = PhysicsTestScene.Box(engine, "ship", Vector2.Zero, Vector2.One, body: RigidbodyType2D.Dynamic);
        var log = ship.AddComponent<NoticeLog>();
        var first = PhysicsTestScene.Box(engine, "first", new Vector2(0.5f, 0), Vector2.One, trigger: true);
        PhysicsTestScene.Box(engine, "second", new Vector2(-0.5f, 0), Vector2.One, trigger: true);
        engine.RunSteps(3);
        int step = engine.Time.PhysicsStepCount; // as a notice of the coming step reads it
        log.OnNotice = (_, kind) =>
        {
            // Both stays of this step may pass here. Setting Enabled to false a second time
            // changes nothing, and a single exit is required below.
            if (kind == "trigger-stay" && engine.Time.PhysicsStepCount == step) first.GetComponent<Collider2D>()!.Enabled = false;
        };

        engine.RunSteps(2);

        var inStep = log.Entries.Where(e => e.Step == step).Select(e => (e.Kind, e.Other)).ToList();
        Assert.Equal("trigger-exit", inStep[^1].Kind);
        Assert.Equal("first", inStep[^1].Other);
        Assert.Equal(1, log.Entries.Count(e => e.Kind == "trigger-exit"));
        // The switched-off collider's stay, if it had not yet come, does not come after its exit.
        Assert.DoesNotContain(log.Entries.SkipWhile(e => e.Kind != "trigger-exit"), e => e.Other == "first" && e.Kind == "trigger-stay");
        // The following step holds the remaining contact alone, with no second exit for 'first'.
        Assert.Equal([("trigger-stay", "second")], log.Entries.Where(e => e.Step == step + 1).Select(e => (e.Kind, e.Other)));
    }

    [Fact]
    public void ADisabledBehaviourGetsNoNoticeAndTheOthersOnItsObjectStillDo()
    {
        using var engine = new Engine();
        var ship = PhysicsTestScene.Box(engine, "ship", Vector2.Zero, Vector2.One, body: RigidbodyType2D.Dynamic);
        var deaf = ship.AddComponent<NoticeLog>();
        var hearing = ship.AddComponent<NoticeLog>();
        // Both logs sit on one object, so their own Enabled is what tells them apart.
        deaf.Enabled = false;
        PhysicsTestScene.Box(engine, "area", new Vector2(0, 0.5f), Vector2.One, trigger: true);

        engine.RunSteps(5);

        Assert.Empty(deaf.Entries);
        Assert.Equal("trigger-enter", hearing.Entries[0].Kind);
        Assert.Equal(5, hearing.Count("trigger-stay"));
    }

    [Fact]
    public void OneColliderTouchingTwoOthersGetsEachPairsNoticesAndNoStayForOneItDoesNotTouch()
    {
        using var engine = new Engine();
        var ship = PhysicsTestScene.Box(engine, "ship", Vector2.Zero, Vector2.One, body: RigidbodyType2D.Dynamic);
        var log = ship.AddComponent<NoticeLog>();
        // The two side boxes end at x = -0.1 and 0.1, so each overlaps the ship by 0.4 and they do
        // not touch each other.
        PhysicsTestScene.Box(engine, "left", new Vector2(-0.6f, 0), Vector2.One, trigger: true);
        PhysicsTestScene.Box(engine, "right", new Vector2(0.6f, 0), Vector2.One, trigger: true);
        PhysicsTestScene.Box(engine, "far", new Vector2(0, 3), Vector2.One, trigger: true);

        engine.RunSteps(4);

        foreach (string other in new[] { "left", "right" })
        {
            Assert.Equal(1, log.Entries.Count(e => e.Other == other && e.Kind == "trigger-enter"));
            Assert.Equal(4, log.Entries.Count(e => e.Other == other && e.Kind == "trigger-stay"));
        }
        Assert.DoesNotContain(log.Entries, e => e.Other == "far");
    }

    [Fact]
    public void ContactsEndWhenACollidersLayerStopsTouching()
    {
        using var engine = new Engine();
        PhysicsTestScene.Box(engine, "rock", new Vector2(0, 2), new Vector2(4, 1), TestLayers.Rock);
        var ship = PhysicsTestScene.Box(engine, "ship", Vector2.Zero, Vector2.One, TestLayers.Ship, body: RigidbodyType2D.Dynamic);
        var log = ship.AddComponent<NoticeLog>();
        ship.AddComponent<Sail>().Velocity = new Vector2(0, 5);
        // The ship needs one unit, 10 steps, to reach the rock's face at 1.5, so 30 steps leave it
        // pressed there.
        engine.RunSteps(30);
        Assert.Equal(1, log.Count("enter"));

        ship.Layer = TestLayers.Follower;
        engine.RunSteps(60);

        Assert.Equal("exit", log.Entries[^1].Kind);
        // The rock's far side is at 2.5, so a centre past 3 is clear of it. 60 steps allow 6 more
        // units, enough to pass 4.
        Assert.True(ship.Body().Position.Y > 4f);
    }
}

/// <summary>Calls <see cref="Probe"/> with the step number at the start of every physics step.</summary>
internal sealed class StepProbe : Behaviour
{
    /// <summary>
    /// Set after the component is added; while it is null, steps pass without a call.
    /// </summary>
    public Action<int>? Probe;

    /// <summary>
    /// Runs before the step moves the bodies, so a probe reads the places by which that step's
    /// contacts are judged.
    /// </summary>
    protected override void FixedUpdate() => Probe?.Invoke(Time.PhysicsStepCount);
}
