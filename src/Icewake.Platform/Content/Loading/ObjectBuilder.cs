/*
 * Builds live objects from an ObjectTree in three passes: create objects and behaviours, set
 * fields, switch off inactive objects. The passes share a BuildContext whose arrays are filled by
 * the index each plan carries. Build opens the engine's construction batch and closes it on
 * success and on failure alike.
 */
using Icewake.Platform.Core;
using Icewake.Platform.Scenes;

namespace Icewake.Platform.Content.Loading;

/// <summary>
/// Makes the objects of a checked tree. Runs inside the engine's construction batch (scene load or instantiate),
/// so every field is set before any behaviour wakes; a failure throws and the batch is discarded whole.
/// </summary>
internal static class ObjectBuilder
{
    public static GameObject[] Build(Engine engine, ObjectTree tree, Transform? parent)
    {
        // The arrays are sized by the tree's counts, so the plans must have been numbered before
        // they come here.
        var context = new BuildContext(new GameObject[tree.ObjectCount], new Behaviour[tree.ComponentCount]);
        var roots = new GameObject[tree.Roots.Count];
        engine.BeginConstruction();
        try
        {
            for (int i = 0; i < roots.Length; i++) roots[i] = Create(engine, tree.Roots[i], parent, context);
            // Fields wait until the whole tree exists, so a value can refer to an object that
            // stands later in the file.
            foreach (var root in tree.Roots) SetFields(root, context);
            foreach (var root in tree.Roots) SetActive(root, context);
        }
        catch
        {
            // Nothing has woken yet; take away what was made so no half-built tree is left.
            foreach (var made in context.Objects)
            {
                // Slots not reached before the failure are still null.
                if (made is not null) engine.DestroyNow(made);
            }
            engine.EndConstruction();
            throw;
        }
        engine.EndConstruction();
        return roots;
    }

    private static GameObject Create(Engine engine, ObjectPlan plan, Transform? parent, BuildContext context)
    {
        var gameObject = engine.CreateObject(plan.Name, parent);
        // Recorded before its behaviours are made, so if a constructor throws, Build still finds
        // this object and destroys it.
        context.Objects[plan.Index] = gameObject;
        gameObject.Layer = plan.Layer;
        var t = gameObject.Transform;
        t.LocalPosition = plan.Position;
        t.LocalRotation = plan.Rotation;
        t.LocalScale = plan.Scale;
        foreach (var component in plan.Components)
        {
            Behaviour behaviour;
            try
            {
                behaviour = (Behaviour)component.Binding.Create();
            }
            catch (Exception e)
            {
                throw component.Node.Problem($"creating {component.Type.Name} failed: {Inner(e).Message}");
            }
            gameObject.AddComponent(behaviour);
            context.Components[component.Index] = behaviour;
        }
        foreach (var child in plan.Children) Create(engine, child, t, context);
        return gameObject;
    }

    private static void SetFields(ObjectPlan plan, BuildContext context)
    {
        foreach (var component in plan.Components)
        {
            var behaviour = context.Components[component.Index];
            foreach (var field in component.Fields)
            {
                try
                {
                    // Value is filled in by ObjectFileCompiler's ResolvePending and stays null if
                    // that failed, so only a tree compiled without problems may be built.
                    field.Member.Set(behaviour, field.Value!.Produce(context));
                }
                catch (Exception e) when (e is not ContentException)
                {
                    // A ContentException already names its place and passes through; others are
                    // given the field's place here.
                    throw field.Node.Problem($"{field.Label} could not be set: {Inner(e).Message}");
                }
            }
        }
        foreach (var child in plan.Children) SetFields(child, context);
    }

    private static void SetActive(ObjectPlan plan, BuildContext context)
    {
        if (!plan.Active) context.Objects[plan.Index].SetActive(false);
        foreach (var child in plan.Children) SetActive(child, context);
    }

    /// <summary>
    /// Reflection wraps what a constructor or setter throws; unwrapping it gives the message of the
    /// real cause.
    /// </summary>
    private static Exception Inner(Exception e) => e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
}
