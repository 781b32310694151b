/*
 * Runs one physics scene twice in separate engines and requires the same end state down to the
 * last bit. RunCourse builds a field of fixed rocks and eight dynamic boats, steps it, then
 * returns the boats' places as raw bits along with how many collisions began. Weave steers each
 * boat from the step count, and NoticeLog records the hits.
 */
using Icewake.Platform.Core;
using Icewake.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Tests.Physics;

public class DeterminismTests
{
    [Fact]
    public void TheSameSceneAndInputGiveBitIdenticalPlaces()
    {
        var (first, contacts) = RunCourse(3000);
        var (second, _) = RunCourse(3000);

        Assert.Equal(first, second);
        // Only a run full of contacts shows that the contact solver repeats itself too.
        Assert.True(contacts > 20, $"{contacts} contacts");
    }

    private static (List<int> Bits, int Contacts) RunCourse(int steps)
    {
        using var engine = new Engine();
        // The fixed seed yields the same rock places and turns in both runs, so a difference can
        // come only from the simulation.
        var random = new System.Random(7);
        for (int i = 0; i < 60; i++)
        {
            var rock = PhysicsTestScene.Box(engine, "rock", new Vector2(random.NextSingle() * 10 - 5, random.NextSingle() * 60), new Vector2(0.8f, 0.8f), TestLayers.Rock);
            rock.Transform.Rotation = random.NextSingle() * 90;
        }
        var bodies = new List<Rigidbody2D>();
        var logs = new List<NoticeLog>();
        for (int i = 0; i < 8; i++)
        {
            var boat = PhysicsTestScene.Box(engine, "boat", new Vector2(i - 4f, 0), new Vector2(0.5f, 1f), TestLayers.Ship, body: RigidbodyType2D.Dynamic);
            boat.AddComponent<Weave>().Phase = i;
            logs.Add(boat.AddComponent<NoticeLog>());
            bodies.Add(boat.Body());
        }

        engine.RunSteps(steps);

        var bits = new List<int>();
        foreach (var body in bodies)
        {
            // Raw bits make the comparison exact: floats that differ in the last place, or 0 and
            // -0, give different integers.
            bits.Add(BitConverter.SingleToInt32Bits(body.Position.X));
            bits.Add(BitConverter.SingleToInt32Bits(body.Position.Y));
            bits.Add(BitConverter.SingleToInt32Bits(body.Rotation));
        }
        return (bits, logs.Sum(l => l.Count("enter")));
    }

    /// <summary>Sails up and down the course on a weaving line, turning as it goes.</summary>
    private sealed class Weave : Behaviour
    {
        public float Phase;

        protected override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody2D>()!;
            // Time comes from the step count, not a clock, so it repeats exactly. At step 50 with
            // Phase 3, t is 50 * 0.02 + 3 = 4.
            float t = Time.PhysicsStepCount * 0.02f + Phase;
            body.MovePosition(body.Position + new Vector2(MathF.Cos(t * 1.3f) * 3f, MathF.Sin(t * 0.4f) * 12f) * Time.DeltaTime);
            body.MoveRotation(body.Rotation + MathF.Sin(t) * 2f);
        }
    }
}
