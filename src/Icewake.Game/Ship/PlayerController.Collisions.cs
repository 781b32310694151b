/*
 * Decides what a contact does to the ship: nothing, a push back, a destroyed iceberg or a lost
 * level. Solid obstacles arrive through the collision callbacks, and icebergs call IcebergHit
 * themselves while their trigger callbacks only keep a flag. With a shield, the two flags make
 * FixedUpdate drive the ship backwards. Without one, the crash is shown and GameManager ends the
 * level.
 */
using System.Collections;
using Icewake.Game.Audio;
using Icewake.Game.Level;
using Icewake.Game.Objects;
using Icewake.Platform.Core;
using Icewake.Platform.Physics;
using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Ship;

public sealed partial class PlayerController
{
    /// <summary>
    /// Waits in real time, because a wait in game time would not end while the game is frozen.
    /// </summary>
    private static readonly WaitForSecondsRealtime CrashEffectRunTime = new(0.75f);

    /// <summary>
    /// While either flag is set, FixedUpdate replaces currentSpeed with -1, so the ship backs off
    /// along its heading.
    /// </summary>
    private bool colliding;
    private bool icebergColliding;

    internal bool Colliding => colliding;

    /// <summary>What each obstacle layer costs: the message of the lost level and the crash sound.</summary>
    internal static bool TryGetObstacle(int layer, out string message, out AudioController.Effect sound)
    {
        (message, sound) = layer switch
        {
            GameLayers.Rock or GameLayers.RockAlt => ("You hit a rock!", AudioController.Effect.RockHit),
            GameLayers.Ferry => ("You hit a ferry!", AudioController.Effect.ShipHit),
            GameLayers.Buoy => ("You hit a buoy!", AudioController.Effect.ShipHit),
            GameLayers.Obstacle => ("You hit an obstacle!", AudioController.Effect.RockHit),
            GameLayers.DinoBones => ("You hit Dinosaur Bones!", AudioController.Effect.DinoHit),
            GameLayers.Ufo => ("You hit an UFO!", AudioController.Effect.AlienHit),
            GameLayers.PilotBoat => ("You hit a Pilot Boat!", AudioController.Effect.ShipHit),
            _ => ("", default),
        };
        // The default arm's empty message is what marks a layer as no obstacle, so a new obstacle
        // needs a message that is not empty.
        return message.Length > 0;
    }

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        if (CheatMode) return;
        if (IsEffectActive(PickupType.Shield))
        {
            // A shielded contact does not look at the layer: whatever the ship touches pushes it
            // back.
            colliding = true;
            return;
        }
        if (!TryGetObstacle(collision.GameObject.Layer, out string message, out var sound)) return;
        AudioController.Instance.PlaySFX(sound);
        // A collision may report no contact points, and the sparks then appear at the ship's own
        // position.
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Body.Position;
        ShowCrash(new Vector3(point, 0));
        GameManager.Instance.GameOver(false, message);
    }

    protected override void OnCollisionExit2D(Collision2D collision) => colliding = false;

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (IsEffectActive(PickupType.Shield) && other.GameObject.Layer == GameLayers.Iceberg) icebergColliding = true;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        // The shield is not asked about here, so the flag also clears when the shield ran out
        // inside the iceberg.
        if (other.GameObject.Layer == GameLayers.Iceberg) icebergColliding = false;
    }

    /// <summary>An iceberg reports that the ship entered it.</summary>
    public void IcebergHit(Iceberg iceberg)
    {
        // The bow comes before the shield and CheatMode, so icebergs break even when a hit would
        // cost nothing.
        if (IsEffectActive(PickupType.DiamondBow))
        {
            iceberg.DestroyThis();
            if (diamondBowHitEffect is not null)
            {
                diamondBowHitEffect.Transform.Position = iceberg.Transform.Position;
                diamondBowHitEffect.SetActive(true);
            }
            // The call is made by name after 2 seconds, so the method must keep an empty parameter
            // list.
            Invoke(nameof(DisableDiamondBowEffect), 2f);
            AudioController.Instance.PlaySFX(AudioController.Effect.IcebergDestroyed);
            return;
        }
        if (IsEffectActive(PickupType.Shield) || CheatMode) return;
        var ship = Transform.Position;
        var towards = iceberg.Transform.Position - ship;
        towards.Z = 0;
        // Normalizing a zero vector would give NaN coordinates; when both centres coincide, the
        // sparks stay on the ship.
        if (towards.LengthSquared() > 0) towards.Normalize();
        // The sparks sit one unit from the ship toward the iceberg: with the ship at (0, 0) and
        // the iceberg at (3, 4), that is (0.6, 0.8).
        ShowCrash(new Vector3(ship.X + towards.X, ship.Y + towards.Y, 0));
        AudioController.Instance.PlaySFX(AudioController.Effect.RockHit);
        GameManager.Instance.GameOver(false, "You hit an iceberg");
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
