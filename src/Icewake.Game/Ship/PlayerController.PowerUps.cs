/*
 * Starts and ends power-ups, keeping the activeEffects list, the HUD and the ship's effect objects
 * in step. PickupCollected replaces a running effect of the same kind, so the list holds one entry
 * per kind, and IsEffectActive answers from that list. EffectEnded undoes the same steps.
 */
using Icewake.Game.Audio;
using Icewake.Game.Objects;
using Icewake.Game.UI;

namespace Icewake.Game.Ship;

public sealed partial class PlayerController
{
    /// <summary>The ship took a collectable: the kind (re)starts with its full duration.</summary>
    public void PickupCollected(Pickup pickup)
    {
        // Going backwards keeps the indices still to be visited valid after RemoveAt.
        for (int i = activeEffects.Count - 1; i >= 0; i--)
        {
            if (activeEffects[i].type != pickup.type) continue;
            // The old effect stops before the new one starts, so its clean-up cannot undo the new
            // start.
            activeEffects[i].StopEffect(this);
            activeEffects.RemoveAt(i);
        }
        AudioController.Instance.PlaySFX(pickup.type switch
        {
            PickupType.DiamondBow => AudioController.Effect.DiamondBowPowerup,
            PickupType.Shield => AudioController.Effect.IceShieldPickup,
            PickupType.Boost => AudioController.Effect.SpeedPowerup,
            PickupType.IceDrop => AudioController.Effect.IceDropPowerup,
            _ => AudioController.Effect.ArcticPower,
        });
        activeEffects.Add(pickup);
        pickup.StartEffect(this);
        UIController.Instance.SetEffect(pickup);
        SwitchEffectObjects(pickup.type, true);
    }

    public void UpdateEffectTimer(Pickup effect) => UIController.Instance.UpdateEffectTimer(effect);

    public void EffectEnded(Pickup effect)
    {
        effect.StopEffect(this);
        int index = activeEffects.FindLastIndex(e => e.type == effect.type);
        // An effect that is no longer listed leaves the HUD and effect objects as they are.
        if (index < 0) return;
        activeEffects.RemoveAt(index);
        UIController.Instance.EffectEnded(effect.type);
        SwitchEffectObjects(effect.type, false);
    }

    private void SwitchEffectObjects(PickupType type, bool on)
    {
        foreach (var entry in effectObjects)
        {
            if (entry.type == type) entry.effectObject?.SetActive(on);
        }
    }
}
