using Icewake.Platform.Core;
using Microsoft.Xna.Framework.Audio;

namespace Icewake.Platform.Audio;

/// <summary>
/// The engine's sound: one software mix of every playing <see cref="AudioSource"/>, fed to one <see cref="IAudioOutput"/>,
/// and the audio clock <see cref="DspTime"/>. Found or created with <see cref="Of"/>; until a host picks an output
/// it uses a <see cref="NullAudioOutput"/>, so tests and headless runs need no setup.
/// </summary>
public sealed class AudioSystem : IEngineModule, IDisposable
{
    /// <summary>The mixer's rate; every clip is converted to it at load.</summary>
    public const int SampleRate = 48000;

    /// <summary>The mix is always stereo.</summary>
    public const int Channels = 2;

    private AudioSystem(Engine engine)
    {
        Engine = engine;
        Output = new NullAudioOutput();
        Output.Start(this);
    }

    public Engine Engine { get; }

    public IAudioOutput Output { get; private set; }

    /// <summary>
    /// The audio clock: seconds of sound mixed so far, counted in samples, so it runs on its own and ignores the time scale.
    /// Starts scheduled with <see cref="AudioSource.PlayScheduled"/> are reckoned on it.
    /// </summary>
    public double DspTime => SamplesMixed / (double)SampleRate;

    /// <summary>Sample frames mixed so far; the next frame mixed is this one.</summary>
    public long SamplesMixed => Mixer.Clock;

    /// <summary>Sources queued to play now or later.</summary>
    public int PlayingCount => Mixer.VoiceCount;

    internal AudioMixer Mixer { get; } = new();

    /// <summary>The engine's sound system (see <see cref="Engine.ModuleOrCreate{T}"/>); a bare engine's starts silent.</summary>
    public static AudioSystem Of(Engine engine) => engine.ModuleOrCreate(e => new AudioSystem(e));

    /// <summary>Headless runs: no device; the clock follows the frame clock's real time.</summary>
    public static AudioSystem CreateNull(Engine engine)
    {
        var audio = Of(engine);
        if (audio.Output is not NullAudioOutput) audio.UseOutput(new NullAudioOutput());
        return audio;
    }

    /// <summary>
    /// The desktop window: a MonoGame stream on the sound device. With no device the game goes on silent after one log line.
    /// Call after the window's Game is constructed; the Game's <c>FrameworkDispatcher.Update</c> drives the stream.
    /// </summary>
    public static AudioSystem CreateForWindow(Engine engine) => CreateWithOutput(engine, () => new MonoGameAudioOutput());

    /// <summary>Uses the output that <paramref name="createOutput"/> makes, or a silent one when it finds no sound device.</summary>
    public static AudioSystem CreateWithOutput(Engine engine, Func<IAudioOutput> createOutput)
    {
        var audio = Of(engine);
        IAudioOutput output;
        try
        {
            output = createOutput();
        }
        catch (Exception e) when (IsMissingDevice(e))
        {
            engine.Log.Warning($"no sound device, the game runs silent ({e.GetType().Name}: {e.Message})");
            output = new NullAudioOutput();
        }
        audio.UseOutput(output);
        return audio;
    }

    /// <summary>Switches to another output; the clock and the playing sources carry on.</summary>
    public void UseOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (ReferenceEquals(output, Output)) return;
        var old = Output;
        Output = output;
        output.Start(this);
        old.Dispose();
    }

    /// <summary>Mixes the next <c>buffer.Length / 2</c> stereo frames and advances the clock. Outputs call this.</summary>
    public void Render(Span<float> buffer)
    {
        if (buffer.Length % Channels != 0) throw new ArgumentException("a stereo buffer needs an even number of samples", nameof(buffer));
        Mixer.Mix(buffer);
    }

    void IEngineModule.FrameEnd(Engine engine) => Output.FrameEnd(engine);

    public void Dispose() => Output.Dispose();

    private static bool IsMissingDevice(Exception e) => e switch
    {
        NoAudioHardwareException or DllNotFoundException => true,
        TypeInitializationException { InnerException: { } inner } => IsMissingDevice(inner),
        _ => false,
    };
}
