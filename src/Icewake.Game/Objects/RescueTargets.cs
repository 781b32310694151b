using Icewake.Game.Audio;
using Icewake.Game.Level;
using Icewake.Game.Ship;
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Physics;
using Icewake.Platform.Rendering;

namespace Icewake.Game.Objects;

/// <summary>
/// Something waiting on the ice to be rescued. When the ship enters its trigger it reports the rescue, shows
/// its rescue effect, hides at once and is removed two seconds later. It can be rescued only once.
/// </summary>
public abstract class RescueTarget : Behaviour
{
    private const float RemoveAfter = 2f;

    [Authored] private GameObject? pickupEffect;
    private Collider2D? myColl;

    protected override void Awake() => myColl = GetComponent<Collider2D>();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        ReportRescue();
        pickupEffect?.SetActive(true);
        if (myColl is not null) myColl.Enabled = false;
        HideSprites();
        Engine.Destroy(GameObject, RemoveAfter);
    }

    /// <summary>Tells the ship or the level controller, and the audio controller where the kind has a beacon.</summary>
    protected abstract void ReportRescue();

    protected abstract void HideSprites();
}

/// <summary>A target with a beacon: every sprite of its object and children hides when it is rescued.</summary>
public abstract class BeaconRescueTarget : RescueTarget
{
    private SpriteRenderer[] renderers = Array.Empty<SpriteRenderer>();

    protected override void Awake()
    {
        base.Awake();
        renderers = GameObject.GetComponentsInChildren<SpriteRenderer>().ToArray();
    }

    protected override void HideSprites()
    {
        foreach (var r in renderers) r.Enabled = false;
    }
}

/// <summary>A ship in distress: rescued, it joins the convoy behind the player's ship.</summary>
public class SosShipPickup : BeaconRescueTarget
{
    protected override void ReportRescue()
    {
        PlayerController.Instance.ShipRescued();
        AudioController.Instance.SosPicked(this);
    }
}

/// <summary>A person overboard.</summary>
public class MobPickup : BeaconRescueTarget
{
    protected override void ReportRescue()
    {
        GameManager.Instance.MOBRescued();
        AudioController.Instance.MobPicked(this);
    }
}

/// <summary>An animal adrift on a floe. Only its own sprite hides; animals have no beacon.</summary>
public class AnimalPickup : RescueTarget
{
    private SpriteRenderer? sr;

    protected override void Awake()
    {
        base.Awake();
        sr = GetComponent<SpriteRenderer>();
    }

    protected override void ReportRescue() => GameManager.Instance.AnimalRescued();

    protected override void HideSprites()
    {
        if (sr is not null) sr.Enabled = false;
    }
}
