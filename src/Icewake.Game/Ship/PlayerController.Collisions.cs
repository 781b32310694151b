/*
 * Turns physics contacts into one of three results: the ship backs off, an iceberg breaks, or the
 * level is lost. Solid contacts arrive through the collision callbacks, while a trigger obstacle
 * ends the level only when the iceberg itself calls IcebergHit. Under the shield the stay
 * callbacks set colliding and icebergColliding, and the exit callbacks clear them; FixedUpdate
 * reads both and moves the ship backwards at speed 1 while either is set.
 */
using System.Collections;
using Icewake.Game.Audio;
using Icewake.Game.Level;
using Icewake.Game.Objects;
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Physics;
using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Ship;

public sealed partial class PlayerController
{
    private static readonly WaitForSecondsRealtime CrashEffectRunTime = new(0.75f);

    [Authored] private ObstacleTable? obstacles;

    private bool colliding;
    private bool icebergColliding;

    internal bool Colliding => colliding;

    internal bool IcebergColliding => icebergColliding;

    /// <summary>The obstacle kind of a layer, from the authored table; null when the layer holds no obstacle.</summary>
    internal ObstacleKind? ObstacleOn(int layer) => obstacles?.On(layer);

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        if (CheatMode) return;
        var kind = ObstacleOn(collision.GameObject.Layer);
        // A layer without an obstacle kind counts as protected here, so a shielded ship backs off
        // from it too; without the shield the same contact does nothing.
        if (IsEffectActive(PickupType.Shield) && (kind?.shieldProtects ?? true))
        {
            colliding = true;
            return;
        }
        if (kind is null || kind.trigger) return;
        AudioController.Instance.PlaySFX(kind.sound);
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Body.Position;
        ShowCrash(new Vector3(point, 0));
        GameManager.Instance.GameOver(false, kind.message);
    }

    /// <summary>
    /// Clears the flag whichever contact ended; one that still lasts sets it again at its next stay
    /// callback while the shield runs.
    /// </summary>
    protected override void OnCollisionExit2D(Collision2D collision) => colliding = false;

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (ObstacleOn(other.GameObject.Layer) is { trigger: true, shieldProtects: true } && IsEffectActive(PickupType.Shield)) icebergColliding = true;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (ObstacleOn(other.GameObject.Layer) is { trigger: true }) icebergColliding = false;
    }

    /// <summary>An iceberg reports that the ship entered it.</summary>
    public void IcebergHit(Iceberg iceberg)
    {
        // Also throws when no table is set, because ObstacleOn then returns null.
        var kind = ObstacleOn(iceberg.GameObject.Layer)
            ?? throw new InvalidOperationException($"the iceberg '{iceberg.Name}' is on layer {iceberg.GameObject.Layer}, which the ship's obstacle table does not list");
        // The bow is checked before the shield and cheat mode, so it breaks the iceberg even while
        // those are on.
        if (kind.bowBreaks && IsEffectActive(PickupType.DiamondBow))
        {
            iceberg.DestroyThis();
            if (diamondBowHitEffect is not null)
            {
                diamondBowHitEffect.Transform.Position = iceberg.Transform.Position;
                diamondBowHitEffect.SetActive(true);
            }
            Invoke(nameof(DisableDiamondBowEffect), 2f);
            AudioController.Instance.PlaySFX(AudioController.Effect.IcebergDestroyed);
            return;
        }
        if ((kind.shieldProtects && IsEffectActive(PickupType.Shield)) || CheatMode) return;
        var ship = Transform.Position;
        var towards = iceberg.Transform.Position - ship;
        towards.Z = 0;
        // Places the crash one unit from the ship's centre towards the iceberg: an offset of (3,
        // 4) becomes (0.6, 0.8). At zero distance normalizing would give NaN, so the crash stays
        // at the ship.
        if (towards.LengthSquared() > 0) towards.Normalize();
        ShowCrash(new Vector3(ship.X + towards.X, ship.Y + towards.Y, 0));
        AudioController.Instance.PlaySFX(kind.sound);
        GameManager.Instance.GameOver(false, kind.message);
    }

    public void DisableDiamondBowEffect() => diamondBowHitEffect?.SetActive(false);

    private void ShowCrash(Vector3 place)
    {
        if (collisionParticles is null) return;
        collisionParticles.Transform.Position = place;
        collisionParticles.SetActive(true);
        var effect = collisionParticles.GetComponent<ParticleSystem>();
        if (effect is not null) StartCoroutine(StopCrashEffect(effect));
    }

    /// <summary>Freezes the crash sparks where they are once they have flown a moment; the game itself is frozen by then.</summary>
    private IEnumerator StopCrashEffect(ParticleSystem effect)
    {
        yield return CrashEffectRunTime;
        effect.Pause();
    }
}
