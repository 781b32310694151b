/*
 * Checks how the audio system behaves without a sound device, how its clock advances, and what it
 * renders. The first three tests run an engine frame by frame on a silent output, or let the
 * creation of the output fail. The other two use AudioTestKit to render offline: one compares a
 * WAV file with the recording in memory, the other measures allocations while sources mix.
 * RenderScene builds the fixed scene behind the WAV comparison, and Render wraps it to leave a
 * finished file in the temp folder, which Dispose deletes after the test.
 */
using Icewake.Platform.Audio;
using Icewake.Platform.Core;
using Icewake.Platform.Diagnostics;
using Microsoft.Xna.Framework.Audio;

namespace Icewake.Platform.Tests.Audio;

public sealed class AudioOutputTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("icewake-render").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void MissingSoundDeviceLeavesTheGameRunningSilently()
    {
        var log = new Log();
        var lines = new CaptureLogSink();
        log.AddSink(lines);
        using var engine = new Engine(log: log);

        // The factory throws in place of returning an output, and the system must catch this one
        // exception type and carry on with a NullAudioOutput.
        var audio = AudioSystem.CreateWithOutput(engine, () => throw new NoAudioHardwareException("OpenAL device could not be initialized"));
        var source = engine.CreateObject("engine sound").AddComponent<AudioSource>();
        source.clip = AudioTestKit.Constant(AudioSystem.SampleRate / 2, 0.5f);
        source.Play();
        // Sixty frames of 1/60 s make one second, twice the clip's length, so the source must have
        // ended by the last frame.
        engine.RunFrames(60);

        Assert.IsType<NullAudioOutput>(audio.Output);
        // Single also fails on a second line, so the missing device has to be reported once and
        // not on each frame.
        var line = Assert.Single(lines.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("no sound device", line.Message);
        Assert.Equal(60, engine.Time.FrameCount);
        Assert.Equal(1.0, audio.DspTime, 1e-9);
        Assert.False(source.IsPlaying); // it played out its half second on the silent clock
    }

    [Fact]
    public void OtherOutputFailuresAreNotHidden()
    {
        using var engine = new Engine();
        // Assert.Throws wants exactly this type, so wrapping the exception would fail the test
        // just as swallowing it would.
        Assert.Throws<InvalidOperationException>(() => AudioSystem.CreateWithOutput(engine, () => throw new InvalidOperationException("bug")));
    }

    [Fact]
    public void HeadlessClockFollowsRealFrameTimeAndIgnoresTheTimeScale()
    {
        using var engine = new Engine();
        var audio = AudioSystem.CreateNull(engine);
        var source = engine.CreateObject("jingle").AddComponent<AudioSource>();
        source.clip = AudioTestKit.Constant(AudioSystem.SampleRate / 4, 0.5f);
        // A scale of zero stops game time, which the last assertion finds still at 0, while the
        // audio clock has to keep moving.
        engine.Time.TimeScale = 0;

        engine.RunFrames(30);
        Assert.Equal(0.5, audio.DspTime, 1e-9);
        Assert.Equal(AudioSystem.SampleRate / 2, audio.SamplesMixed);

        // A quarter-second clip ends after 15 frames of 1/60 s, frozen game or not.
        source.Play();
        // 14 frames last 0.233 s, just short of the 0.25 s clip; the fifteenth reaches 0.25 s
        // exactly, so the end is pinned to a single frame.
        engine.RunFrames(14);
        Assert.True(source.IsPlaying);
        engine.RunFrames(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, engine.Time.Time);
    }

    [Fact]
    public void OfflineRenderWritesTheMixToAWavFileTheSameEveryTime()
    {
        string first = Render("first.wav");
        string second = Render("second.wav");

        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(second));
        var clip = SoundClip.Load(first);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(0.3, clip.Length, 1e-9);
        // With no path the same scene goes only to memory. The exact comparison means the WAV file
        // must hold the samples without any rounding.
        using var kit = RenderScene(null);
        Assert.Equal(kit.Output.Recording.ToArray(), clip.Samples.ToArray());
    }

    [Fact]
    public void MixingInSteadyStateAllocatesNothing()
    {
        using var kit = new AudioTestKit();
        var clips = new[] { AudioTestKit.Ramp(3000), AudioTestKit.Ramp(2000, channels: 2), AudioTestKit.Constant(777, 0.1f) };
        var sources = new List<AudioSource>();
        // Clip and pitch cycle at different periods (3 and 2), so each clip is played both at its
        // own rate and resampled. Odd sources get pitches from 0.86 (i = 1) to 1.10 (i = 25). Only
        // the first twelve sources are ever played; the rest just exist in the engine.
        for (int i = 0; i < 26; i++)
        {
            var source = kit.Source(clips[i % clips.Length], $"source {i}");
            source.loop = true;
            source.pitch = i % 2 == 0 ? 1f : 0.85f + 0.01f * i;
            sources.Add(source);
        }
        for (int i = 0; i < 8; i++) sources[i].Play();
        var buffer = new float[800 * 2];

        // The first lap also warms every path (a source starting mid-stream included), so lazy set-up done
        // once per process stays out of the measured lap. A collection set off meanwhile by other tests'
        // threads can skew this thread's allocation count, so a lap that saw one is played again.
        long allocated = -1;
        // Lap 0 is never recorded, and the loop ends at the first later lap that allocated
        // nothing. If no lap could be counted, the value stays -1 and the final assertion fails.
        for (int lap = 0; lap < 12 && allocated != 0; lap++)
        {
            // Stopped again so that each lap repeats the same four mid-lap starts.
            for (int i = 8; i < 12; i++) sources[i].Stop();
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++)
            {
                sources[i % 8].volume = (i % 10) / 10f;
                // Starts sources 8, 9, 10 and 11 at i = 0, 30, 60 and 90.
                if (i % 30 == 0) sources[8 + i / 30].Play();
                kit.Audio.Render(buffer);
            }
            long thisLap = GC.GetAllocatedBytesForCurrentThread() - before;
            // A non-zero count is kept only if no collection ran during the lap; a zero count is
            // accepted either way.
            if (lap > 0 && (GC.CollectionCount(0) == collections || thisLap == 0)) allocated = thisLap;
        }
        Assert.Equal(0, allocated);
    }

    private string Render(string name)
    {
        string path = Path.Combine(folder, name);
        // The kit is disposed before the path is returned, so callers read the file only after the
        // engine is gone.
        RenderScene(path).Dispose();
        return path;
    }

    /// <summary>Three sources at different pitches, volumes and start times, one of them looping.</summary>
    private static AudioTestKit RenderScene(string? wavPath)
    {
        var kit = new AudioTestKit(bufferFrames: 333, wavPath);
        var output = kit.Output;
        var engine = kit.Source(AudioTestKit.Ramp(1000), "engine");
        engine.loop = true;
        engine.pitch = 0.9f;
        var horn = kit.Source(AudioTestKit.Ramp(4000, channels: 2), "horn");
        horn.volume = 0.7f;
        var beacon = kit.Source(AudioTestKit.Constant(6000, -0.2f), "beacon");
        engine.Play();
        // Falls halfway through the first 0.1 s render, so the horn has to start inside a render
        // and not at its edge.
        horn.PlayScheduled(0.05);
        output.Render(0.1);
        beacon.Play();
        horn.volume = 0.2f;
        output.Render(0.2);
        // Handed over undisposed because the caller may still read the recording; disposing the
        // kit is the caller's job.
        return kit;
    }
}
