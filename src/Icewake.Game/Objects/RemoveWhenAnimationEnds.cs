using Icewake.Platform.Animation;
using Icewake.Platform.Core;

namespace Icewake.Game.Objects;

/// <summary>Removes its object once the object's animator has played its last state to the end (one-shot effects).</summary>
public sealed class RemoveWhenAnimationEnds : Behaviour
{
    private Animator? animator;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void LateUpdate()
    {
        // The animator writes its frame in its own late step; a finished clip is seen one frame later.
        if (animator is { Controller: not null, IsPlaying: false }) Engine.Destroy(GameObject);
    }
}
