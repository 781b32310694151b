/*
 * Turns checked content values into runtime values, once per build. BuildContext carries one
 * build's objects and behaviours, and each plan's Produce returns a stored value, looks up a
 * reference by its target plan's index, or assembles a result by calling Produce on nested plans.
 * Plans keep nothing from a build, so one plan tree can serve many; the context must already hold
 * the referenced entries when Produce reads them.
 */
using System.Collections;
using System.Reflection;
using Icewake.Platform.Content.Binding;
using Icewake.Platform.Core;

namespace Icewake.Platform.Content.Loading;

/// <summary>The objects and behaviours of one build, by their plans' indices.</summary>
internal sealed class BuildContext(GameObject[] objects, Behaviour[] components)
{
    /// <summary>
    /// Both arrays are empty, so a plan that refers to an object or behaviour fails its index
    /// lookup here; only values without references can be produced with it.
    /// </summary>
    public static readonly BuildContext None = new([], []);

    public GameObject[] Objects { get; } = objects;

    public Behaviour[] Components { get; } = components;
}

/// <summary>A checked field value; <see cref="Produce"/> makes the runtime value for one build.</summary>
internal abstract class ValuePlan
{
    public abstract object? Produce(BuildContext context);
}

/// <summary>Numbers, text, vectors, and shared things: assets, templates, sprites.</summary>
internal sealed class ConstantValue(object? value) : ValuePlan
{
    public static readonly ConstantValue Null = new(null);

    public object? Value { get; } = value;

    public override object? Produce(BuildContext context) => Value;
}

internal sealed class ObjectRefValue(ObjectPlan target) : ValuePlan
{
    public override object? Produce(BuildContext context) => context.Objects[target.Index];
}

internal sealed class TransformRefValue(ObjectPlan target) : ValuePlan
{
    public override object? Produce(BuildContext context) => context.Objects[target.Index].Transform;
}

internal sealed class ComponentRefValue(ComponentPlan target) : ValuePlan
{
    public ComponentPlan Target { get; } = target;

    public override object? Produce(BuildContext context) => context.Components[Target.Index];
}

/// <summary>A fresh array per build, so instances never share a mutable array.</summary>
internal sealed class ArrayValue(Type element, ValuePlan[] items) : ValuePlan
{
    public override object? Produce(BuildContext context)
    {
        var array = Array.CreateInstance(element, items.Length);
        for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Produce(context), i);
        return array;
    }
}

internal sealed class ListValue(Type listType, ValuePlan[] items) : ValuePlan
{
    public override object? Produce(BuildContext context)
    {
        // The length goes to the constructor as a capacity, as with a generic List, so the list
        // starts empty and Add appends the items in order.
        var list = (IList)Activator.CreateInstance(listType, items.Length)!;
        foreach (var item in items) list.Add(item.Produce(context));
        return list;
    }
}

/// <summary>A plain record (a struct or small class) with its fields set.</summary>
internal sealed class RecordValue(TypeBinding binding, (MemberBinding Member, ValuePlan Value)[] fields) : ValuePlan
{
    public override object? Produce(BuildContext context)
    {
        // Held as object so that a struct stays in one box: each Set receives that same box, where
        // a typed local would be boxed afresh and lose the change.
        object record = binding.Create();
        foreach (var (member, value) in fields) member.Set(record, value.Produce(context));
        return record;
    }
}

internal sealed class BoundCallValue(ComponentPlan target, MethodInfo method, ValuePlan? argument) : ValuePlan
{
    private static readonly MethodInfo BindOne = typeof(BoundCallValue).GetMethod(nameof(Bind), BindingFlags.NonPublic | BindingFlags.Static)!;

    public override object? Produce(BuildContext context)
    {
        var behaviour = context.Components[target.Index];
        // Without an argument the delegate binds straight to this build's behaviour, which needs a
        // parameterless void method.
        if (argument is null) return new BoundCall(behaviour, method.Name, null, method.CreateDelegate<Action>(behaviour));
        object? value = argument.Produce(context);
        var parameter = method.GetParameters()[0].ParameterType;
        // The parameter type is known only at run time: for a float parameter this runs Bind with
        // T as float, and the returned Action passes the same value on every call.
        var call = (Action)BindOne.MakeGenericMethod(parameter).Invoke(null, [method, behaviour, value])!;
        return new BoundCall(behaviour, method.Name, value, call);
    }

    private static Action Bind<T>(MethodInfo method, Behaviour target, T argument)
    {
        var call = method.CreateDelegate<Action<T>>(target);
        return () => call(argument);
    }
}
