/*
 * Turns engine callbacks into text entries of the form "name.callback", so a test can compare the
 * order of calls as a plain list. Recorders that are given the same list interleave their entries
 * in call order. The OnAwake and OnUpdate hooks run after their entry is written, so whatever a
 * hook causes is journalled behind it. The two empty marker behaviours serve searches by type.
 */
using Icewake.Platform.Core;

namespace Icewake.Platform.Tests.Core;

/// <summary>A behaviour that writes every notice it gets into a shared journal.</summary>
internal class Recorder : Behaviour
{
    public List<string> Journal { get; set; } = new();

    public Action<Recorder>? OnAwake { get; set; }

    public Action<Recorder>? OnUpdate { get; set; }

    protected override void Awake()
    {
        Write("Awake");
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => Write("OnEnable");

    protected override void Start() => Write("Start");

    protected override void FixedUpdate() => Write("FixedUpdate");

    protected override void Update()
    {
        Write("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Write("LateUpdate");

    protected override void OnDisable() => Write("OnDisable");

    protected override void OnDestroy() => Write("OnDestroy");

    private void Write(string what) => Journal.Add($"{Name}.{what}");
}

internal sealed class Marker : Behaviour
{
}

internal sealed class SpecialMarker : Behaviour
{
}
