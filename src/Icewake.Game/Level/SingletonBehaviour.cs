using Icewake.Platform.Core;

namespace Icewake.Game.Level;

/// <summary>
/// The class-wide accessor shared by the level's one-of-a-kind behaviours (level controller, ship, HUD,
/// finish line). An object registers itself when it is created; <see cref="Instance"/> searches the loaded
/// scenes again when nothing is registered or the registered object went with an earlier scene.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    protected static T? instance;

    protected bool initialized;

    public static T Instance
    {
        get
        {
            if (instance is null || instance.IsDestroyed || instance.GameObject.Engine != Engine.CurrentOrNull)
            {
                Engine.CurrentOrNull?.FindObjectOfType<T>()?.SetInstance();
            }
            return instance!;
        }
    }

    /// <summary>Registers this object unless it has registered before.</summary>
    protected void SetInstance()
    {
        if (initialized) return;
        instance = (T)this;
        initialized = true;
    }

    /// <summary>Forgets the registered object, as at program start (tests).</summary>
    internal static void ForgetInstance() => instance = null;
}
