using Icewake.Game.Ship;
using Icewake.Platform.Animation;
using Icewake.Platform.Core;
using Icewake.Platform.Physics;
using Icewake.Platform.Rendering;

namespace Icewake.Game.Objects;

/// <summary>
/// A power-up collectable on the course: the ship that enters it gets its definition, then it plays its
/// effect and "pickup" animation and goes a second later. It can be taken once.
/// </summary>
public sealed class PickupController : Behaviour
{
    private const float RemoveAfter = 1f;

    public Pickup? pickupEffect;
    public ParticleSystem? effect;

    private Collider2D? myColl;
    private Animator? myAnimator;

    protected override void Awake()
    {
        myColl = GetComponent<Collider2D>();
        myAnimator = GetComponent<Animator>();
        if (pickupEffect is null) throw new InvalidOperationException($"the collectable '{Name}' grants no power-up: set pickupEffect");
        pickupEffect.OnAwake();
    }

    // Only the ship's layer reaches collectables, so whoever enters is the ship.
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        PlayerController.Instance.PickupCollected(pickupEffect!);
        effect?.Play();
        myAnimator?.SetTrigger("pickup");
        Engine.Destroy(GameObject, RemoveAfter);
        if (myColl is not null) myColl.Enabled = false;
    }
}
