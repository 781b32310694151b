using System.Collections;
using Icewake.Game.Objects;
using Icewake.Game.Ship;
using Icewake.Platform.Audio;
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Scenes;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Audio;

/// <summary>
/// The one place the game makes sound: menu and in-level music, effects, the ship's engine and the three
/// proximity beacons. It lives across scene loads and follows each load by itself. Its sources sit on the
/// "Audio Controller" template; the code only plays, stops and schedules them and sets volume and pitch.
/// </summary>
public sealed partial class AudioController : Behaviour
{
    public const string ResourceName = "Audio Controller";
    public const string SoundKey = "Sound";
    public const string MusicKey = "Music";
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string DuplicateError = "Multiple Audio Controllers in Scene!";

    private const float BeaconPeak = 0.4f;
    private const float PersonRange = 15f;
    private const float ShipRange = 15f;
    private const float UfoRange = 25f;

    public AudioSource? menuMusic;
    public AudioSource? gameMusicStart;
    public AudioSource? gameMusicLoop;
    public AudioSource? alienHit;
    public AudioSource? dinoHit;
    public AudioSource? animalPickup;
    public AudioSource? sosPickup;
    public AudioSource? mobPickup;
    public AudioSource? speedPowerup;
    public AudioSource? rockHit;
    public AudioSource? shipHit;
    public AudioSource? iceShieldPickup;
    public AudioSource? goalNoD;
    public AudioSource? goalSomeD;
    public AudioSource? goalAllD;
    public AudioSource? playButton;
    public AudioSource? diamondBowPowerup;
    public AudioSource? snowEngine;
    public AudioSource? sosBeacon;
    public AudioSource? mobBeacon;
    public AudioSource? iceDropPowerup;
    public AudioSource? arcticPower;
    public AudioSource? diamondBowPickup;
    public AudioSource? ufoBeacon;
    public AudioSource? icebergDestroyed;
    public AudioSource? foghorn;

    private static AudioController? instance;

    private CurrentMusic currentMusic = CurrentMusic.None;
    private readonly List<MobPickup> mobs = new();
    private readonly List<SosShipPickup> sosShips = new();
    private readonly List<Ufo> ufos = new();
    private bool gameLevel;
    private float enginePitch = 1f;

    // The player's volume settings, applied through the sources' groups so the switches and fades keep their meaning.
    private readonly AudioGroup musicGroup = new("music");
    private readonly AudioGroup effectsGroup = new("effects");

    public bool SoundOn { get; private set; }

    public bool MusicOn { get; private set; }

    /// <summary>The music the controller last switched to.</summary>
    public CurrentMusic Music => currentMusic;

    /// <summary>Music loudness 0..1 beside the music switch, kept under "MusicVolume" in percent.</summary>
    public float MusicVolume => musicGroup.volume;

    /// <summary>Loudness 0..1 of effects, engine and beacons, kept under "EffectsVolume" in percent.</summary>
    public float EffectsVolume => effectsGroup.volume;

    /// <summary>The effects played lately, in order, the oldest dropped after 256 (diagnostics and tests).</summary>
    internal List<Effect> PlayedEffects { get; } = new();

    /// <summary>The engine sound's pitch as last set, whether or not there is an engine source.</summary>
    internal float EnginePitch => snowEngine?.pitch ?? enginePitch;

    internal bool GameLevel => gameLevel;

    /// <summary>The registered controller; found in the loaded scenes or made from the "Audio Controller" template.</summary>
    public static AudioController Instance
    {
        get
        {
            var engine = Engine.Current;
            if (IsRegistered(engine)) return instance!;
            if (engine.FindObjectOfType<AudioController>() is { } found)
            {
                instance = found;
                return found;
            }
            // Test scenes without content get a silent controller that still keeps the rules; so does a game
            // whose template is broken (after one error line), rather than failing at every sound.
            var created = FromTemplate(engine) ?? engine.CreateObject(ResourceName);
            // Made while a scene is being built, it wakes (and registers itself) only when the scene is complete.
            if (!IsRegistered(engine)) instance = created.GetComponent<AudioController>() ?? created.AddComponent<AudioController>();
            return instance!;
        }
    }

    private static GameObject? FromTemplate(Engine engine)
    {
        try
        {
            return engine.Resources.Load(ResourceName) is { } template ? engine.Instantiate(template) : null;
        }
        catch (ContentException e) when (engine.Faults.Logs)
        {
            engine.Log.Error($"the game runs without sound: {e.Message}");
            return null;
        }
    }

    private static bool IsRegistered(Engine engine) => instance is { IsDestroyed: false } i && i.Engine == engine;

    private bool InCharge => instance == this;

    public void PlaySFX(Effect sfx)
    {
        if (!SoundOn) return;
        switch (sfx)
        {
            case Effect.DiamondBowPowerup:
                Play(diamondBowPowerup);
                Play(diamondBowPickup);
                break;
            case Effect.Foghorn:
                if (foghorn is { IsPlaying: true }) return;
                Play(foghorn);
                break;
            default:
                if (!Enum.IsDefined(sfx)) return;
                Play(SourceOf(sfx));
                break;
        }
        if (PlayedEffects.Count == 256) PlayedEffects.RemoveAt(0);
        PlayedEffects.Add(sfx);
    }

    private AudioSource? SourceOf(Effect sfx) => sfx switch
    {
        Effect.SOSPickup => sosPickup,
        Effect.MOBPickup => mobPickup,
        Effect.AlienHit => alienHit,
        Effect.DinoHit => dinoHit,
        Effect.SpeedPowerup => speedPowerup,
        Effect.RockHit => rockHit,
        Effect.ShipHit => shipHit,
        Effect.IceShieldPickup => iceShieldPickup,
        Effect.GoalNoD => goalNoD,
        Effect.GoalSomeD => goalSomeD,
        Effect.GoalAllD => goalAllD,
        Effect.PlayButton => playButton,
        Effect.AnimalPickup => animalPickup,
        Effect.ArcticPower => arcticPower,
        Effect.IceDropPowerup => iceDropPowerup,
        Effect.IcebergDestroyed => icebergDestroyed,
        _ => null,
    };

    public void StartSnowEngine()
    {
        if (!SoundOn) return;
        SetPitch(1f);
        Play(snowEngine);
    }

    /// <summary>Follows the throttle whatever the switches, so the engine is in tune when sound comes back on.</summary>
    public void UpdateSnowEngine(float acceleration) => SetPitch(acceleration * 0.25f + 0.85f);

    public void StopSnowEngine() => snowEngine?.Stop();

    /// <summary>A ship in distress was rescued: it no longer feeds the distress beacon.</summary>
    public void SosPicked(SosShipPickup sos) => sosShips.Remove(sos);

    /// <summary>A person overboard was rescued: they no longer feed the beacon.</summary>
    public void MobPicked(MobPickup mob) => mobs.Remove(mob);

    public static void ToggleSound()
    {
        var controller = Instance;
        controller.SoundOn = !controller.SoundOn;
        controller.Engine.Preferences.SetInt(SoundKey, controller.SoundOn ? 1 : 0);
        if (controller.SoundOn)
        {
            // Only in a level: the menu has no ship, and leaving a level stops the engine for that reason.
            if (controller.Engine.Scenes.ActiveSceneBuildIndex >= 3) controller.StartSnowEngine();
        }
        else
        {
            controller.snowEngine?.Stop();
        }
    }

    public static void ToggleMusic()
    {
        var controller = Instance;
        controller.MusicOn = !controller.MusicOn;
        controller.Engine.Preferences.SetInt(MusicKey, controller.MusicOn ? 1 : 0);
        if (controller.MusicOn) controller.OnSceneLoaded(controller.Engine.Scenes.ActiveScene, LoadSceneMode.Single);
        else controller.StopMusic();
    }

    /// <summary>Sets the music loudness (0..1) and keeps it.</summary>
    public void SetMusicVolume(float volume) => SetGroupVolume(musicGroup, MusicVolumeKey, volume);

    /// <summary>Sets the loudness of effects, engine and beacons (0..1) and keeps it.</summary>
    public void SetEffectsVolume(float volume) => SetGroupVolume(effectsGroup, EffectsVolumeKey, volume);

    protected override void Awake()
    {
        if (!IsRegistered(Engine))
        {
            instance = this;
        }
        else if (!InCharge)
        {
            Log.Error(DuplicateError);
            Engine.Destroy(GameObject);
        }
        Log.Info(instance!.GameObject.Name);
        Engine.KeepAcrossLoads(GameObject);
        var preferences = Engine.Preferences;
        SoundOn = preferences.GetInt(SoundKey, 1) == 1;
        MusicOn = preferences.GetInt(MusicKey, 1) == 1;
        musicGroup.volume = Percent(preferences.GetInt(MusicVolumeKey, 100));
        effectsGroup.volume = Percent(preferences.GetInt(EffectsVolumeKey, 100));
        foreach (var source in Sources()) source.group = IsMusic(source) ? musicGroup : effectsGroup;
        SilenceBeacons();
    }

    protected override void OnEnable() => Engine.Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => Engine.Scenes.SceneLoaded -= OnSceneLoaded;

    protected override void Update()
    {
        if (!SoundOn || !gameLevel || !InCharge) return;
        var ship = PlayerController.Instance;
        if (!IsAlive(ship)) return;
        var at = ship.Transform.Position;
        SetVolume(mobBeacon, Loudest(mobs, at, PersonRange));
        SetVolume(sosBeacon, Loudest(sosShips, at, ShipRange));
        SetVolume(ufoBeacon, Loudest(ufos, at, UfoRange));
    }

    /// <summary>The loudest contribution of a beacon's targets: 0.4 at the target, falling with the square to 0 at the range.</summary>
    internal static float Loudest<T>(List<T> targets, Vector3 at, float range) where T : Behaviour
    {
        float loudest = 0;
        foreach (var target in targets)
        {
            if (target.IsDestroyed) continue;
            float d = Vector3.Distance(at, target.Transform.Position);
            if (d >= range) continue;
            float near = 1 - d / range;
            loudest = Math.Max(loudest, BeaconPeak * near * near);
        }
        return loudest;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (!InCharge) return;
        SilenceBeacons();
        int index = scene.BuildIndex;
        gameLevel = index > 2;
        if (MusicOn)
        {
            if (index >= 3 && currentMusic != CurrentMusic.Game) StartCoroutine(StartGameMusic());
            if (index == 2 && currentMusic != CurrentMusic.Menu) StartCoroutine(StartMenuMusic());
        }
        if (index < 3) return;
        if (Engine.FindObjectOfType<Tutorial.Tutorial>() is null) StartSnowEngine();
        Refill(mobs);
        Refill(sosShips);
        Refill(ufos);
    }

    private void Refill<T>(List<T> list) where T : class
    {
        list.Clear();
        list.AddRange(Engine.FindObjectsOfType<T>());
    }

    private IEnumerator StartGameMusic()
    {
        if (currentMusic == CurrentMusic.Game) yield break;
        currentMusic = CurrentMusic.Game;
        while (VolumeOf(menuMusic) > 0)
        {
            menuMusic!.volume -= Time.DeltaTime;
            yield return null;
        }
        menuMusic?.Stop();
        SetVolume(gameMusicStart, 1);
        SetVolume(gameMusicLoop, 1);
        Play(gameMusicStart);
        // On the audio clock, so the loop starts on the sample after the opening's last, whatever the frame rate.
        if (gameMusicLoop is not null && gameMusicStart?.clip is { } opening)
            gameMusicLoop.PlayScheduled(AudioSystem.Of(Engine).DspTime + opening.Length);
        else Play(gameMusicLoop);
    }

    private IEnumerator StartMenuMusic()
    {
        if (currentMusic == CurrentMusic.Menu) yield break;
        currentMusic = CurrentMusic.Menu;
        while (VolumeOf(gameMusicStart) > 0)
        {
            float step = Time.DeltaTime;
            gameMusicStart!.volume -= step;
            if (gameMusicLoop is not null) gameMusicLoop.volume -= step;
            yield return null;
        }
        gameMusicLoop?.Stop();
        gameMusicStart?.Stop();
        SetVolume(menuMusic, 1);
        Play(menuMusic);
    }

    private void StopMusic()
    {
        gameMusicLoop?.Stop();
        gameMusicStart?.Stop();
        menuMusic?.Stop();
        currentMusic = CurrentMusic.None;
    }

    private void SilenceBeacons()
    {
        SetVolume(sosBeacon, 0);
        SetVolume(mobBeacon, 0);
        SetVolume(ufoBeacon, 0);
    }

    private void SetPitch(float pitch)
    {
        enginePitch = pitch;
        if (snowEngine is not null) snowEngine.pitch = pitch;
    }

    private void SetGroupVolume(AudioGroup group, string key, float volume)
    {
        int percent = (int)MathF.Round(Math.Clamp(float.IsNaN(volume) ? 1 : volume, 0, 1) * 100);
        group.volume = Percent(percent);
        Engine.Preferences.SetInt(key, percent);
    }

    private static float Percent(int value) => Math.Clamp(value, 0, 100) / 100f;

    private bool IsMusic(AudioSource source) => source == menuMusic || source == gameMusicStart || source == gameMusicLoop;

    private IEnumerable<AudioSource> Sources()
    {
        AudioSource?[] all =
        {
            menuMusic, gameMusicStart, gameMusicLoop, alienHit, dinoHit, animalPickup, sosPickup, mobPickup, speedPowerup,
            rockHit, shipHit, iceShieldPickup, goalNoD, goalSomeD, goalAllD, playButton, diamondBowPowerup, snowEngine,
            sosBeacon, mobBeacon, iceDropPowerup, arcticPower, diamondBowPickup, ufoBeacon, icebergDestroyed, foghorn,
        };
        foreach (var source in all)
        {
            if (source is not null) yield return source;
        }
    }

    private static float VolumeOf(AudioSource? source) => source?.volume ?? 0;

    private static void SetVolume(AudioSource? source, float volume)
    {
        if (source is not null) source.volume = volume;
    }

    private static void Play(AudioSource? source)
    {
        if (source is { IsActiveAndEnabled: true }) source.Play();
    }
}
