using Icewake.Platform.Content;
using Icewake.Game.Ship;
using Icewake.Platform.Core;
using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Objects;

/// <summary>
/// A power-up definition: an authored asset shared by every collectable that grants it, so its running
/// timer lives here too.
/// </summary>
public abstract class Pickup : Icewake.Platform.Content.DataAsset
{
    public PickupType type;
    public Sprite? icon;
    public string pickupName = "";
    [ValueRange(0, 3600)] public float effectDuration = 5f;

    protected float timer;

    /// <summary>The share of the effect's time that is left: 1 when it starts, 0 or just below at its last tick.</summary>
    public float TimerPercentage => timer / effectDuration;

    /// <summary>A collectable that grants this definition was created.</summary>
    public virtual void OnAwake()
    {
    }

    public virtual void StartEffect(PlayerController pc) => timer = effectDuration;

    public virtual void StopEffect(PlayerController pc)
    {
    }

    public abstract void ApplyEffect(PlayerController pc);

    /// <summary>One physics step of the running effect; ends it when its time is up.</summary>
    public void Tick(PlayerController pc)
    {
        timer -= pc.Time.FixedDeltaTime;
        pc.UpdateEffectTimer(this);
        if (timer > 0) ApplyEffect(pc);
        else pc.EffectEnded(this);
    }
}

/// <summary>Icebergs the ship enters break up.</summary>
public sealed class DiamondBow : Pickup
{
    public override void ApplyEffect(PlayerController pc)
    {
    }
}

/// <summary>Obstacles do not end the level; the ship backs off instead.</summary>
public sealed class Shield : Pickup
{
    public override void ApplyEffect(PlayerController pc)
    {
    }
}

/// <summary>A power-up that sets the ship's speed cap to its own value while it lasts.</summary>
public abstract class SpeedCapPickup : Pickup
{
    public float maxSpeed;

    public override void StartEffect(PlayerController pc)
    {
        base.StartEffect(pc);
        pc.SetMaxSpeed(maxSpeed);
    }

    public override void ApplyEffect(PlayerController pc)
    {
    }

    public override void StopEffect(PlayerController pc) => pc.ResetMaxSpeed();
}

/// <summary>Raises the ship's speed cap while it lasts.</summary>
public sealed class SpeedBoost : SpeedCapPickup
{
}

/// <summary>Slows the ship to its own cap while it lasts.</summary>
public sealed class IceDrop : SpeedCapPickup
{
}

/// <summary>
/// Breaks every iceberg near the ship at once and leaves a frost blast. The icebergs it may break are the
/// ones standing when the level's collectables were made; those already gone are skipped.
/// </summary>
public sealed class ArcticPower : Pickup
{
    public float range = 8f;
    public IObjectTemplate? effectTemplate;

    private Iceberg[] icebergs = Array.Empty<Iceberg>();

    internal IReadOnlyList<Iceberg> Icebergs => icebergs;

    public override void OnAwake()
    {
        var engine = Engine.Current;
        icebergs = engine.FindObjectsOfType<Iceberg>().ToArray();
        engine.Log.Info($"{pickupName}: {icebergs.Length} icebergs");
    }

    public override void StartEffect(PlayerController pc)
    {
        base.StartEffect(pc);
        var ship = pc.Transform.Position;
        foreach (var iceberg in icebergs)
        {
            if (iceberg.IsDestroyed) continue;
            if (Vector3.Distance(iceberg.Transform.Position, ship) < range) iceberg.DestroyThis();
        }
        if (effectTemplate is null) return;
        var blast = pc.Engine.Instantiate(effectTemplate);
        blast.Transform.Position = ship;
        blast.Transform.LocalScale *= 2f;
    }

    public override void ApplyEffect(PlayerController pc)
    {
    }

    public override void StopEffect(PlayerController pc)
    {
    }
}
