using System.Reflection;
using Icewake.Game.Audio;
using Icewake.Game.Objects;
using Icewake.Game.Ship;
using Icewake.Platform.Audio;
using Icewake.Platform.Core;
using Icewake.Platform.Scenes;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Audio;

/// <summary>
/// The audio controller with one source per field on child objects, as the template has it, mixed offline so
/// the audio clock moves only with the frames run here (1/60 s of sound per frame). The music clips hold
/// constant levels, so the last mixed sample tells which music is sounding: menu 0.01, opening 0.02, loop 0.04.
/// Every other clip is silent; tests read those sources' state instead.
/// </summary>
internal sealed class AudioRig
{
    public const float MenuLevel = 0.01f, Opening = 0.02f, Loop = 0.04f;
    public const double OpeningSeconds = 1.0;

    public static readonly FieldInfo[] SourceFields = typeof(AudioController).GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(AudioSource)).ToArray();

    /// <summary>A level's content: where the ship is, and the targets around it.</summary>
    public sealed record Course(bool Tutorial = false, Vector3[]? People = null, Vector3[]? Ships = null, Vector3[]? Ufos = null);

    private readonly Dictionary<int, Course> levels = new();

    public AudioRig(Engine engine)
    {
        Engine = engine;
        Output = new OfflineAudioOutput(bufferFrames: 800);
        AudioSystem.CreateWithOutput(engine, () => Output);
        var list = new BuildList();
        for (int i = 0; i < 7; i++)
        {
            int index = i;
            list.Add("Scene " + i, (e, _) => BuildScene(e, index));
        }
        engine.Scenes.BuildList = list;
    }

    public Engine Engine { get; }

    public OfflineAudioOutput Output { get; }

    public Transform? Ship { get; private set; }

    /// <summary>Build index 5 has an in-level tutorial; the others are plain levels unless set here.</summary>
    public AudioRig WithLevel(int buildIndex, Course level)
    {
        levels[buildIndex] = level;
        return this;
    }

    public static AudioController Controller(Engine engine, string name = AudioController.ResourceName)
    {
        engine.BeginConstruction();
        var root = engine.CreateObject(name);
        var controller = root.AddComponent<AudioController>();
        foreach (var field in SourceFields)
        {
            var child = engine.CreateObject(field.Name, root.Transform);
            bool beacon = field.Name.EndsWith("Beacon", StringComparison.Ordinal);
            bool music = field.Name is "menuMusic" or "gameMusicStart" or "gameMusicLoop";
            var source = (AudioSource)child.AddComponent(new AudioSource
            {
                clip = ClipFor(field.Name),
                loop = beacon || field.Name is "menuMusic" or "gameMusicLoop" or "snowEngine",
                playOnAwake = beacon,
                volume = music ? 0 : 1,
            });
            field.SetValue(controller, source);
        }
        engine.EndConstruction();
        return controller;
    }

    public static AudioSource Source(AudioController controller, string field) =>
        (AudioSource)SourceFields.Single(f => f.Name == field).GetValue(controller)!;

    /// <summary>Runs whole frames, mixing the sound of each.</summary>
    public void Run(double seconds)
    {
        int frames = (int)Math.Round(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            Engine.Tick();
            Output.RenderFrames(800);
        }
    }

    /// <summary>The left channel of the last frame mixed.</summary>
    public float Heard => Output.Recording[^2];

    private static SoundClip ClipFor(string field) => field switch
    {
        "menuMusic" => Constant(field, MenuLevel, 2),
        "gameMusicStart" => Constant(field, Opening, OpeningSeconds),
        "gameMusicLoop" => Constant(field, Loop, 2),
        _ => Constant(field, 0, 0.5),
    };

    private static SoundClip Constant(string name, float value, double seconds) =>
        SoundClip.FromSamples(name, Enumerable.Repeat(value, (int)Math.Round(seconds * AudioSystem.SampleRate)).ToArray(), 1);

    private void BuildScene(Engine e, int index)
    {
        if (index < 3) return;
        var level = levels.GetValueOrDefault(index) ?? new Course(Tutorial: index == 5);
        // Only its presence matters here; switched off, it does not run its script on this bare course.
        if (level.Tutorial) e.CreateObject("Tutorial").AddComponent<Tutorial.Tutorial>().Enabled = false;
        var ship = e.CreateObject("Ship");
        // Only its position matters here: switched off, it registers but does not sail.
        ship.AddComponent<PlayerController>().Enabled = false;
        Ship = ship.Transform;
        Place<MobPickup>(e, "Person", level.People);
        Place<SosShipPickup>(e, "Ship in distress", level.Ships);
        Place<Ufo>(e, "UFO", level.Ufos);
    }

    private static void Place<T>(Engine e, string name, Vector3[]? at) where T : Behaviour, new()
    {
        foreach (var p in at ?? Array.Empty<Vector3>())
        {
            var target = e.CreateObject(name);
            target.Transform.Position = p;
            target.AddComponent<T>();
        }
    }
}
