using Icewake.Platform.Physics;

namespace Icewake.Game.Level;

/// <summary>The trigger across the top of the course; entering it finishes the level.</summary>
public sealed class FinishLine : SingletonBehaviour<FinishLine>
{
    protected override void Awake() => SetInstance();

    protected override void OnTriggerEnter2D(Collider2D other) => GameManager.Instance.FinishLineReached();
}
