using Icewake.Platform.Core;

namespace Icewake.Platform.Content;

/// <summary>
/// A call of one behaviour's public method, chosen in a content file (a button's click, say) and checked
/// when the file loads. The delegate is made once, so invoking costs no reflection.
/// </summary>
public sealed class BoundCall
{
    private readonly Action invoke;

    public BoundCall(Behaviour target, string methodName, object? argument, Action invoke)
    {
        Target = target;
        MethodName = methodName;
        Argument = argument;
        this.invoke = invoke;
    }

    public Behaviour Target { get; }

    public string MethodName { get; }

    /// <summary>The value passed to the method, if it takes one.</summary>
    public object? Argument { get; }

    public void Invoke() => invoke();

    /// <summary>A call made in code, for objects built without a content file.</summary>
    public static BoundCall Of(Behaviour target, Action call) => new(target, call.Method.Name, null, call);

    public override string ToString() => $"{Target.GetType().Name}.{MethodName}({Argument})";
}
