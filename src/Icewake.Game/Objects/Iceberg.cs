/*
 * Reports a ship entering its trigger to PlayerController, and leaves the breaking up to callers
 * of DestroyThis, such as ArcticPower.
 */
using Icewake.Game.Level;
using Icewake.Game.Ship;
using Icewake.Platform.Animation;
using Icewake.Platform.Core;
using Icewake.Platform.Physics;

namespace Icewake.Game.Objects;

/// <summary>An iceberg: a trigger area that hands itself to the ship, and knows how to break up.</summary>
public sealed class Iceberg : Behaviour
{
    private Collider2D? myColl;
    private Animator? myAnimator;

    public void DestroyThis()
    {
        if (myAnimator is not null)
        {
            // The object stays for another second, so without this the ship could still run into
            // an iceberg that is already breaking.
            if (myColl is not null) myColl.Enabled = false;
            myAnimator.SetTrigger("Destroy");
            Engine.Destroy(GameObject, 1f);
        }
        else
        {
            Engine.Destroy(GameObject);
        }
    }

    protected override void Awake()
    {
        myColl = GetComponent<Collider2D>();
        myAnimator = GetComponent<Animator>();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // Anything on another layer passes through without effect.
        if (other.GameObject.Layer == GameLayers.Of(Engine).Ship) PlayerController.Instance.IcebergHit(this);
    }
}
