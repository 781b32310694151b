using System.Reflection;
using Icewake.Game.Audio;
using Icewake.Game.Level;
using Icewake.Game.Objects;
using Icewake.Platform.Core;
using Icewake.Platform.Physics;
using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Objects;

public class RescueTargetTests : GameTestBase
{
    public enum Kind
    {
        Ship,
        Person,
        Animal,
    }

    [Theory]
    // kind → counts (ships, people, animals), pick-up sound, child sprites hidden, followers
    [InlineData(Kind.Ship, 1, 0, 0, AudioController.Effect.SOSPickup, true, 1)]
    [InlineData(Kind.Person, 0, 1, 0, AudioController.Effect.MOBPickup, true, 0)]
    [InlineData(Kind.Animal, 0, 0, 1, AudioController.Effect.AnimalPickup, false, 0)]
    public void TheShipRescuesATargetOnceHidesItAndItGoesTwoSecondsLater(Kind kind, int ships, int people, int animals,
        AudioController.Effect sound, bool childSpritesHidden, int followers)
    {
        var scene = new ShipScene(Engine);
        var target = Target(kind, new Vector2(0, 3));

        scene.StepUntil(() => GameManager.Scores != (0, 0, 0));
        float rescuedAt = Engine.Time.Time;
        // Sail over the spot a second time while the target is still there.
        scene.Body.Position = Vector2.Zero;
        scene.StepUntil(() => scene.Body.Position.Y > 4);

        Assert.Equal((ships, people, animals), GameManager.Scores);
        Assert.Equal(sound, Assert.Single(scene.Sounds));
        Assert.Equal(followers, scene.Controller.Followers.Count);
        Assert.False(target.Trigger.Enabled);
        Assert.True(target.Effect.ActiveSelf);
        Assert.False(target.OwnSprite.Enabled);
        Assert.Equal(!childSpritesHidden, target.ChildSprite.Enabled);

        RunGameTimeUntil(rescuedAt + 1.9f);
        Assert.False(target.Object.IsDestroyed);
        RunGameTimeUntil(rescuedAt + 2.1f);
        Assert.True(target.Object.IsDestroyed);
        Assert.True(target.Effect.IsDestroyed); // the effect belongs to the target and goes with it
    }

    private sealed record Placed(GameObject Object, Collider2D Trigger, SpriteRenderer OwnSprite, SpriteRenderer ChildSprite, GameObject Effect);

    /// <summary>A target as a level author places it: a trigger, a sprite on it and one on a child, and an effect that is off.</summary>
    private Placed Target(Kind kind, Vector2 at)
    {
        Engine.BeginConstruction();
        var target = Engine.CreateObject(kind.ToString());
        target.Layer = GameContent.Layer("ShipTriggers");
        target.Transform.Position = new Vector3(at, 0);
        var trigger = (Collider2D)target.AddComponent(new BoxCollider2D { Size = new Vector2(1, 1), IsTrigger = true });
        var own = target.AddComponent<SpriteRenderer>();
        var child = Engine.CreateObject("Flag", target.Transform).AddComponent<SpriteRenderer>();
        var effect = Engine.CreateObject("Rescue effect", target.Transform);
        effect.SetActive(false);
        RescueTarget behaviour = kind switch
        {
            Kind.Ship => target.AddComponent<SosShipPickup>(),
            Kind.Person => target.AddComponent<MobPickup>(),
            _ => target.AddComponent<AnimalPickup>(),
        };
        SetInherited(behaviour, "pickupEffect", effect);
        Engine.EndConstruction();
        return new Placed(target, trigger, own, child, effect);
    }

    /// <summary>Sets an authored field declared on a base class, which reflection on the concrete type does not see.</summary>
    private static void SetInherited(Behaviour behaviour, string field, object value)
    {
        for (var type = behaviour.GetType(); type is not null; type = type.BaseType)
        {
            var info = type.GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (info is null) continue;
            info.SetValue(behaviour, value);
            return;
        }
        throw new ArgumentException($"{behaviour.GetType().Name} has no field {field}");
    }

    private void RunGameTimeUntil(float time)
    {
        while (Engine.Time.Time < time) Engine.Tick();
    }
}
