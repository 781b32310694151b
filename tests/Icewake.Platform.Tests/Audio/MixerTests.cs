/*
 * Checks the mixer sample by sample through the offline output. Each test sets up sources on an
 * AudioTestKit, renders an exact number of frames and compares the recording with the clip's own
 * samples. The recording keeps growing across render calls, so an index counts frames from the
 * kit's creation, not from the last call. Ramp clips show which sample was read, while constant
 * clips make dips, clipping and silence easy to see.
 */
using Icewake.Platform.Audio;

namespace Icewake.Platform.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// In the first row the opening fills recorded frames 123 to 1122 and the second clip 1123 to
    /// 2622, followed by 50 silent frames. The other rows try a one-frame opening and lead-ins of a
    /// whole buffer or one frame less.
    /// </summary>
    [Theory]
    [InlineData(1000, 512, 123)]
    [InlineData(1, 300, 0)]
    [InlineData(4801, 800, 799)]
    [InlineData(2048, 512, 512)]
    public void ScheduledStartJoinsTheNextClipWithNoGapAndNoOverlap(int openingFrames, int bufferFrames, int leadIn)
    {
        using var kit = new AudioTestKit(bufferFrames);
        var opening = kit.Source(AudioTestKit.Ramp(openingFrames, channels: 2));
        // This ramp falls from -0.1 while the opening rises from 0.1, so a gap, an overlap or a
        // swapped sample changes the value compared.
        var loop = kit.Source(AudioTestKit.Ramp(1500, from: -0.1f, step: -1e-4f));
        kit.Output.RenderFrames(leadIn);

        opening.Play();
        // The start is taken from the same clock reading at which the opening begins; rendering
        // between the two calls would move the join.
        loop.PlayScheduled(kit.Audio.DspTime + opening.clip!.Length);
        Assert.True(loop.IsPlaying, "a scheduled source counts as playing before its start");
        kit.Output.RenderFrames(openingFrames + 1500 + 50);

        for (int i = 0; i < leadIn; i++) Assert.Equal(0f, kit.Left(i));
        for (int i = 0; i < openingFrames; i++) Assert.Equal(AudioTestKit.FrameOf(opening.clip, i), (kit.Left(leadIn + i), kit.Right(leadIn + i)));
        for (int i = 0; i < 1500; i++) Assert.Equal(AudioTestKit.FrameOf(loop.clip!, i), (kit.Left(leadIn + openingFrames + i), kit.Right(leadIn + openingFrames + i)));
        for (long i = leadIn + openingFrames + 1500; i < kit.RecordedFrames; i++) Assert.Equal(0f, kit.Left(i));
        Assert.False(opening.IsPlaying);
        Assert.False(loop.IsPlaying);
    }

    [Fact]
    public void ScheduledTimeAlreadyPassedStartsAtOnce()
    {
        using var kit = new AudioTestKit();
        var source = kit.Source(AudioTestKit.Ramp(100));
        kit.Output.RenderFrames(1000);
        source.PlayScheduled(0.001);
        kit.Output.RenderFrames(100);
        // A late start begins at the clip's first sample and does not skip ahead to catch up.
        Assert.Equal(source.clip!.Samples[0], kit.Left(1000));
    }

    /// <summary>
    /// Playing time is the 4800 clip frames divided by the pitch, so 1.25 gives 3840.
    /// </summary>
    [Theory]
    [InlineData(2.0, 2400)]
    [InlineData(0.5, 9600)]
    [InlineData(1.25, 3840)]
    [InlineData(1.0, 4800)]
    public void PitchScalesPlayingTime(float pitch, int expectedFrames)
    {
        using var kit = new AudioTestKit(bufferFrames: 700);
        var clip = AudioTestKit.Ramp(4800);
        var source = kit.Source(clip);
        source.pitch = pitch;
        source.Play();

        // Stopping one frame short and then rendering one more pins the end to the exact frame.
        kit.Output.RenderFrames(expectedFrames - 1);
        Assert.True(source.IsPlaying);
        kit.Output.RenderFrames(1);
        Assert.False(source.IsPlaying);
        kit.Output.RenderFrames(100);

        for (int k = 0; k < expectedFrames; k++)
        {
            double at = k * (double)pitch;
            if (at > clip.FrameCount - 1) break; // the last step fades toward silence past the clip's end
            // Between samples the mixer blends neighbours in a straight line: at pitch 1.25,
            // output frame 3 reads position 3.75 and gives 0.100375.
            Assert.Equal(0.1f + 1e-4f * (float)at, kit.Left(k), 1e-5f);
            Assert.Equal(kit.Left(k), kit.Right(k));
        }
        for (long k = expectedFrames; k < kit.RecordedFrames; k++) Assert.Equal(0f, kit.Left(k));
    }

    [Fact]
    public void PitchTwoReadsEveryOtherSample()
    {
        using var kit = new AudioTestKit();
        var source = kit.Source(AudioTestKit.Ramp(1000, channels: 2));
        source.pitch = 2;
        source.Play();
        kit.Output.RenderFrames(500);
        // Whole-number positions need no blending, so the values must match exactly: output frame
        // 3 is clip frame 6.
        for (int k = 0; k < 500; k++) Assert.Equal(AudioTestKit.FrameOf(source.clip!, 2 * k), (kit.Left(k), kit.Right(k)));
    }

    [Fact]
    public void VolumeZeroIsSilentWhileTheSourceKeepsPlaying()
    {
        using var kit = new AudioTestKit(bufferFrames: 400);
        var source = kit.Source(AudioTestKit.Constant(4800, 0.5f));
        source.volume = 0;
        source.Play();
        // 2400 frames are six whole buffers of 400, so the volume change below falls on a buffer
        // boundary.
        kit.Output.RenderFrames(2400);
        Assert.True(source.IsPlaying);
        Assert.All(kit.Output.Recording.ToArray(), s => Assert.Equal(0f, s));

        // Turned up halfway, it goes on from where it silently got to and ends on time.
        source.volume = 1;
        kit.Output.RenderFrames(2399);
        Assert.True(source.IsPlaying);
        kit.Output.RenderFrames(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.5f, kit.Left(4799));
        Assert.InRange(kit.Left(2400), 0f, 0.01f); // a volume change glides over one buffer instead of clicking
    }

    [Fact]
    public void PlayOnAPlayingSourceRestartsItFromTheBeginning()
    {
        using var kit = new AudioTestKit();
        var clip = AudioTestKit.Ramp(3000);
        var source = kit.Source(clip);
        source.Play();
        kit.Output.RenderFrames(1000);
        source.Play();
        // Restarting reuses the source's place in the mix; a second entry would play the clip over
        // itself.
        Assert.Equal(1, kit.Audio.PlayingCount);
        kit.Output.RenderFrames(3100);

        for (int i = 0; i < 3000; i++) Assert.Equal(clip.Samples[i], kit.Left(1000 + i));
        for (int i = 4000; i < 4100; i++) Assert.Equal(0f, kit.Left(i));
    }

    /// <summary>
    /// The rows wrap in the middle of a buffer, exactly at its edge, and many times within one
    /// buffer.
    /// </summary>
    [Theory]
    [InlineData(700, 512)]
    [InlineData(512, 512)]
    [InlineData(3, 100)]
    public void LoopingSourceRepeatsWithoutAGap(int clipFrames, int bufferFrames)
    {
        using var kit = new AudioTestKit(bufferFrames);
        var source = kit.Source(AudioTestKit.Ramp(clipFrames, channels: 2));
        source.loop = true;
        source.Play();
        kit.Output.RenderFrames(clipFrames * 5 + 123);

        Assert.True(source.IsPlaying);
        for (int i = 0; i < kit.RecordedFrames; i++) Assert.Equal(AudioTestKit.FrameOf(source.clip!, i % clipFrames), (kit.Left(i), kit.Right(i)));
    }

    /// <summary>
    /// At pitch 1.7 the read position passes the end at a fraction, and on the fourth pass it lands
    /// at about 332.1, between the last sample and the first. Blending there toward silence instead
    /// of toward the first sample would dip below 0.25.
    /// </summary>
    [Fact]
    public void LoopingAtAnotherPitchWrapsSmoothly()
    {
        using var kit = new AudioTestKit();
        var source = kit.Source(AudioTestKit.Constant(333, 0.25f));
        source.loop = true;
        source.pitch = 1.7f;
        source.Play();
        kit.Output.RenderFrames(5000);
        Assert.True(source.IsPlaying);
        Assert.All(kit.Output.Recording.ToArray(), s => Assert.Equal(0.25f, s, 1e-6f));
    }

    [Fact]
    public void StopSilencesAtOnce()
    {
        using var kit = new AudioTestKit();
        var source = kit.Source(AudioTestKit.Constant(5000, 0.5f));
        source.Play();
        kit.Output.RenderFrames(100);
        source.Stop();
        Assert.False(source.IsPlaying);
        kit.Output.RenderFrames(100);
        Assert.Equal(0.5f, kit.Left(99));
        // Stop cuts at the very next frame, unlike a volume change, which glides.
        Assert.Equal(0f, kit.Left(100));
    }

    [Fact]
    public void LoudSumIsClippedToFullScale()
    {
        using var kit = new AudioTestKit();
        kit.Source(AudioTestKit.Constant(100, 0.8f)).Play();
        kit.Source(AudioTestKit.Constant(100, 0.8f)).Play();
        kit.Source(AudioTestKit.Constant(50, -0.3f), "quieter").Play();
        kit.Output.RenderFrames(100);
        // The sum here is 0.8 + 0.8 - 0.3 = 1.3, clipped to 1. Clipping before the quieter source
        // is added would give 0.7.
        Assert.Equal(1f, kit.Left(0));
        Assert.Equal(1f, kit.Left(99));
    }

    [Fact]
    public void SourceStartsBySelfWhenSwitchedOnAndStopsWhenSwitchedOff()
    {
        using var kit = new AudioTestKit();
        // The source is built by hand because kit.Source turns playOnAwake off. The object stays
        // inactive until clip and loop are set, so switching it on finds them ready.
        var holder = kit.Engine.CreateObject("beacon");
        holder.SetActive(false);
        var source = holder.AddComponent<AudioSource>();
        source.clip = AudioTestKit.Constant(1000, 0.5f);
        // A looping clip cannot run out, so the later stop can only come from switching the object
        // off.
        source.loop = true;
        Assert.False(source.IsPlaying);

        holder.SetActive(true);
        Assert.True(source.IsPlaying);
        holder.SetActive(false);
        Assert.False(source.IsPlaying);
        kit.Output.RenderFrames(10);
        Assert.Equal(0f, kit.Left(0));
    }
}
