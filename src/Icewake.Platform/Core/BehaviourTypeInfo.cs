using System.Collections.Concurrent;
using System.Reflection;

namespace Icewake.Platform.Core;

/// <summary>Which step methods a behaviour class overrides, found once per class so the engine calls only those.</summary>
internal static class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, (bool Fixed, bool Update, bool Late)> Cache = new();

    public static (bool Fixed, bool Update, bool Late) StepsOf(Type type) => Cache.GetOrAdd(type, static t =>
        (Overrides(t, "FixedUpdate"), Overrides(t, "Update"), Overrides(t, "LateUpdate")));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
