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

    /// <summary>The live object; fails, naming the class, when the loaded scenes hold none.</summary>
    public static T Instance
    {
        get
        {
            var engine = Engine.CurrentOrNull;
            if (instance is null || instance.IsDestroyed || instance.GameObject.Engine != engine)
            {
                instance = null;
                engine?.FindObjectOfType<T>()?.Register();
            }
            return instance ?? throw new InvalidOperationException($"there is no live {typeof(T).Name} in the loaded scenes");
        }
    }

    /// <summary>Registers this object unless it has registered before.</summary>
    protected void SetInstance()
    {
        if (initialized) return;
        Register();
    }

    private void Register()
    {
        instance = (T)this;
        initialized = true;
    }

    /// <summary>Forgets the registered object, as at program start (tests).</summary>
    internal static void ForgetInstance() => instance = null;
}
