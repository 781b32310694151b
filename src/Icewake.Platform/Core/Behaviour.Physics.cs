using Icewake.Platform.Physics;

namespace Icewake.Platform.Core;

/// <summary>
/// Contact and trigger notices. The physics module sends them after each simulation step to the enabled
/// behaviours on the collider's object and on its rigid body's object; docs/physics.md has the timing.
/// </summary>
public abstract partial class Behaviour
{
    /// <summary>A solid contact began. <paramref name="collision"/> is reused: read it during the call only.</summary>
    protected virtual void OnCollisionEnter2D(Collision2D collision)
    {
    }

    /// <summary>Every physics step while the contact lasts, the step it began included, once per touching collider.</summary>
    protected virtual void OnCollisionStay2D(Collision2D collision)
    {
    }

    /// <summary>The contact ended, also because either collider was switched off or destroyed. It has no contact points.</summary>
    protected virtual void OnCollisionExit2D(Collision2D collision)
    {
    }

    protected virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    /// <summary>Every physics step while the overlap lasts, the step it began included.</summary>
    protected virtual void OnTriggerStay2D(Collider2D other)
    {
    }

    protected virtual void OnTriggerExit2D(Collider2D other)
    {
    }

    internal void RunCollisionNotice(ContactPhase phase, Collision2D collision)
    {
        switch (phase)
        {
            case ContactPhase.Enter: OnCollisionEnter2D(collision); break;
            case ContactPhase.Stay: OnCollisionStay2D(collision); break;
            default: OnCollisionExit2D(collision); break;
        }
    }

    internal void RunTriggerNotice(ContactPhase phase, Collider2D other)
    {
        switch (phase)
        {
            case ContactPhase.Enter: OnTriggerEnter2D(other); break;
            case ContactPhase.Stay: OnTriggerStay2D(other); break;
            default: OnTriggerExit2D(other); break;
        }
    }
}
