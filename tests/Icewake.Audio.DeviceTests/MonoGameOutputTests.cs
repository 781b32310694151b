/*
 * Checks the window's audio path against OpenAL Soft itself: with the "null" driver sound must be
 * consumed in real time, and with "none" the system must fall back to silence. A test process has
 * one ALSOFT_DRIVERS value, so at most one of the two tests runs in it. Both capture the log to
 * see whether a device was reported missing.
 */
using System.Diagnostics;
using Icewake.Platform.Audio;
using Icewake.Platform.Core;
using Icewake.Platform.Diagnostics;
using Icewake.Platform.Timing;
using Microsoft.Xna.Framework;

namespace Icewake.Audio.DeviceTests;

public class MonoGameOutputTests
{
    [OpenAlDriverFact("null")]
    public void StreamKeepsPaceWithTheDevice()
    {
        var lines = new CaptureLogSink();
        var log = new Log();
        log.AddSink(lines);
        using var engine = new Engine(new WallClockTimer(), log);
        var audio = AudioSystem.CreateForWindow(engine);
        Assert.IsType<MonoGameAudioOutput>(audio.Output);
        var source = engine.CreateObject("engine sound").AddComponent<AudioSource>();
        // Looped, because 0.2 s of sound would run out long before the one-second measurement
        // ends.
        source.clip = Tone(0.2);
        source.loop = true;
        source.Play();

        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < 1.0)
        {
            FrameworkDispatcher.Update(); // what the window's Game does every frame
            engine.Tick();
            Thread.Sleep(5);
        }
        // Read before the assertions, so their own running time is not counted as playing time.
        double played = watch.Elapsed.TotalSeconds;

        Assert.Empty(lines.Lines);
        Assert.True(source.IsPlaying);
        // The clock counts what was queued: the time the device consumed, plus about the queue. The margins
        // allow for a loaded machine; a device that swallowed sound unpaced would be seconds ahead.
        double queue = MonoGameAudioOutput.QueuedBuffers * MonoGameAudioOutput.BufferFrames / (double)AudioSystem.SampleRate;
        // With exactly 1 s played, the clock must lie between 0.7 s and 1.1 s plus the queue's
        // length.
        Assert.InRange(audio.DspTime, played - 0.3, played + queue + 0.1);
    }

    [OpenAlDriverFact("none")]
    public void NoUsableDeviceFallsBackToSilence()
    {
        var lines = new CaptureLogSink();
        var log = new Log();
        log.AddSink(lines);
        using var engine = new Engine(log: log);
        var audio = AudioSystem.CreateForWindow(engine);
        engine.RunFrames(30);

        Assert.IsType<NullAudioOutput>(audio.Output);
        Assert.Contains("no sound device", Assert.Single(lines.Lines).Message);
        // 30 frames of the engine's default timer make 0.5 s at 60 frames per second, so the clock
        // advances without a device.
        Assert.Equal(0.5, audio.DspTime, 1e-9);
    }

    private static SoundClip Tone(double seconds)
    {
        var samples = new float[(int)(seconds * AudioSystem.SampleRate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.3f * MathF.Sin(i * 0.06f);
        return SoundClip.FromSamples("tone", samples, 1);
    }
}
