using Icewake.Platform.Core;

namespace Icewake.Game.Audio;

/// <summary>
/// The one place the game makes sound; it lives across scene loads. For now it carries only what the level
/// flow calls — effects, the engine sound — and records the requests; the sound itself comes with the mixer.
/// </summary>
public sealed partial class AudioController : Behaviour
{
    public const string ResourceName = "Audio Controller";

    private static AudioController? instance;

    /// <summary>The effects asked for so far, in order (diagnostics and tests).</summary>
    internal List<Effect> PlayedEffects { get; } = new();

    private readonly List<Objects.MobPickup> mobs = new();
    private readonly List<Objects.SosShipPickup> sosShips = new();

    internal float EnginePitchFactor { get; private set; }

    internal bool EngineRunning { get; private set; }

    /// <summary>The registered controller; made from the "Audio Controller" template when none exists yet.</summary>
    public static AudioController Instance
    {
        get
        {
            var engine = Engine.Current;
            if (instance is not null && !instance.IsDestroyed && instance.Engine == engine) return instance;
            instance = engine.FindObjectOfType<AudioController>();
            if (instance is not null) return instance;
            var created = engine.Resources.Load(ResourceName) is { } template
                ? engine.Instantiate(template)
                : engine.CreateObject(ResourceName);
            instance = created.GetComponent<AudioController>() ?? created.AddComponent<AudioController>();
            engine.KeepAcrossLoads(created);
            return instance;
        }
    }

    public void PlaySFX(Effect sfx) => PlayedEffects.Add(sfx);

    /// <summary>A ship in distress was rescued: it no longer feeds the distress beacon.</summary>
    public void SosPicked(Objects.SosShipPickup ship) => sosShips.Remove(ship);

    /// <summary>A person overboard was rescued: they no longer feed the beacon.</summary>
    public void MobPicked(Objects.MobPickup mob) => mobs.Remove(mob);

    public void StartSnowEngine() => EngineRunning = true;

    public void UpdateSnowEngine(float acceleration) => EnginePitchFactor = acceleration;

    public void StopSnowEngine() => EngineRunning = false;

    protected override void Awake()
    {
        if (instance is null || instance.IsDestroyed || instance.Engine != Engine) instance = this;
        if (instance == this) Engine.KeepAcrossLoads(GameObject);
    }
}
