using Icewake.Platform.Content;

namespace Icewake.Platform.Core;

/// <summary>Makes the calls bound in the scene file when its object starts: a scene's own first steps, chosen in content.</summary>
public sealed class StartCalls : Behaviour
{
    public List<BoundCall> OnStart { get; set; } = new();

    protected override void Start()
    {
        for (int i = 0; i < OnStart.Count; i++) OnStart[i].Invoke();
    }
}
