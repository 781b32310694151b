using System.Reflection;
using Icewake.Platform.Core;

namespace Icewake.Game.Tests;

internal static class Fixtures
{
    /// <summary>Sets an authored field by name, as a scene file would.</summary>
    public static T With<T>(this T behaviour, string field, object? value) where T : Behaviour
    {
        // Private fields of a base class are found only on that class, so walk up.
        for (var type = behaviour.GetType(); type is not null; type = type.BaseType)
        {
            var info = type.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (info is null) continue;
            info.SetValue(behaviour, value);
            return behaviour;
        }
        throw new ArgumentException($"{behaviour.GetType().Name} has no field {field}");
    }

    /// <summary>Creates an object whose behaviour gets its fields before it wakes, as a scene load does.</summary>
    public static T Spawn<T>(this Engine engine, string name, Action<T>? configure = null, Transform? parent = null) where T : Behaviour, new()
    {
        engine.BeginConstruction();
        var behaviour = engine.CreateObject(name, parent).AddComponent<T>();
        configure?.Invoke(behaviour);
        engine.EndConstruction();
        return behaviour;
    }
}
