using System.Numerics;

namespace Icewake.Platform.Audio;

/// <summary>
/// Sums every queued source into interleaved stereo, one buffer at a time, and counts the samples mixed:
/// that count is the audio clock. Steady-state mixing allocates nothing.
/// </summary>
internal sealed class AudioMixer
{
    public const float MaxPitch = 4f;

    private readonly List<AudioSource> voices = new(64);

    /// <summary>Sample frames mixed so far; the next buffer starts at this frame.</summary>
    public long Clock { get; private set; }

    public int VoiceCount => voices.Count;

    public void Add(AudioSource source)
    {
        if (source.InMixer) return;
        source.InMixer = true;
        // A fresh start takes its volume at once; later changes glide over one buffer to avoid clicks.
        source.MixedGain = GainOf(source);
        voices.Add(source);
    }

    public void Remove(AudioSource source)
    {
        if (!source.InMixer) return;
        source.InMixer = false;
        voices.Remove(source);
    }

    /// <summary>Mixes the next <c>output.Length / 2</c> frames into <paramref name="output"/> (left, right, left, ...).</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        int frames = output.Length / 2;
        if (frames == 0) return;
        int kept = 0;
        for (int i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            if (MixVoice(voice, output, frames)) voices[kept++] = voice;
            else voice.InMixer = false;
        }
        if (kept < voices.Count) voices.RemoveRange(kept, voices.Count - kept);
        Limit(output);
        Clock += frames;
    }

    /// <summary>Adds one voice to the buffer; false when its clip has ended.</summary>
    private bool MixVoice(AudioSource voice, Span<float> output, int frames)
    {
        long delay = voice.StartSample - Clock;
        if (delay >= frames) return true;
        int first = delay > 0 ? (int)delay : 0;
        var clip = voice.PlayingClip!;
        if (clip.FrameCount == 0) return false;

        float target = GainOf(voice);
        float gain = delay >= 0 ? target : voice.MixedGain;
        voice.MixedGain = target;
        int count = frames - first;
        float gainStep = (target - gain) / count;
        double step = SafePitch(voice.pitch);

        if (gain == 0 && target == 0) return Skip(voice, clip, count, step);
        var destination = output.Slice(first * 2, count * 2);
        bool onWholeFrames = step == 1 && voice.Position == Math.Floor(voice.Position);
        return onWholeFrames
            ? MixStraight(voice, clip, destination, gain, gainStep)
            : MixResampled(voice, clip, destination, gain, gainStep, step);
    }

    /// <summary>Pitch 1: copies samples as they are, so joins and loops are exact to the sample.</summary>
    private static bool MixStraight(AudioSource voice, SoundClip clip, Span<float> destination, float gain, float gainStep)
    {
        var data = clip.Data;
        int frameCount = clip.FrameCount;
        int position = (int)voice.Position;
        int frames = destination.Length / 2;
        int done = 0;
        while (done < frames)
        {
            int chunk = Math.Min(frames - done, frameCount - position);
            var into = destination.Slice(done * 2, chunk * 2);
            if (clip.Channels == 1)
            {
                var from = data.AsSpan(position, chunk);
                for (int k = 0; k < chunk; k++, gain += gainStep)
                {
                    float x = from[k] * gain;
                    into[2 * k] += x;
                    into[2 * k + 1] += x;
                }
            }
            else
            {
                var from = data.AsSpan(position * 2, chunk * 2);
                for (int k = 0; k < into.Length; k += 2, gain += gainStep)
                {
                    into[k] += from[k] * gain;
                    into[k + 1] += from[k + 1] * gain;
                }
            }
            done += chunk;
            position += chunk;
            if (position == frameCount)
            {
                if (!voice.loop) return false;
                position = 0;
            }
        }
        voice.Position = position;
        return true;
    }

    /// <summary>Any other pitch: reads between samples by linear interpolation.</summary>
    private static bool MixResampled(AudioSource voice, SoundClip clip, Span<float> destination, float gain, float gainStep, double step)
    {
        var data = clip.Data;
        int frameCount = clip.FrameCount;
        bool stereo = clip.Channels == 2;
        double position = voice.Position;
        for (int k = 0; k < destination.Length; k += 2, gain += gainStep)
        {
            int index = (int)position;
            float fraction = (float)(position - index);
            // Past the last frame a loop reads on from its start, a one-shot into silence.
            int next = index + 1 < frameCount ? index + 1 : voice.loop ? 0 : -1;
            if (stereo)
            {
                float left = data[2 * index], right = data[2 * index + 1];
                float nextLeft = next >= 0 ? data[2 * next] : 0, nextRight = next >= 0 ? data[2 * next + 1] : 0;
                destination[k] += (left + (nextLeft - left) * fraction) * gain;
                destination[k + 1] += (right + (nextRight - right) * fraction) * gain;
            }
            else
            {
                float sample = data[index];
                float nextSample = next >= 0 ? data[next] : 0;
                float x = (sample + (nextSample - sample) * fraction) * gain;
                destination[k] += x;
                destination[k + 1] += x;
            }
            position += step;
            if (position >= frameCount)
            {
                if (!voice.loop) return false;
                position %= frameCount;
            }
        }
        voice.Position = position;
        return true;
    }

    /// <summary>A silent voice keeps its place in the clip without the arithmetic of mixing it.</summary>
    private static bool Skip(AudioSource voice, SoundClip clip, int frames, double step)
    {
        double position = voice.Position + step * frames;
        if (position >= clip.FrameCount)
        {
            if (!voice.loop) return false;
            position %= clip.FrameCount;
        }
        voice.Position = position;
        return true;
    }

    /// <summary>Keeps the sum inside -1..1 so that loud moments clip instead of wrapping around in the output format.</summary>
    private static void Limit(Span<float> output)
    {
        var low = new Vector<float>(-1f);
        var high = new Vector<float>(1f);
        int i = 0;
        for (; i <= output.Length - Vector<float>.Count; i += Vector<float>.Count)
        {
            var v = new Vector<float>(output.Slice(i));
            Vector.Min(Vector.Max(v, low), high).CopyTo(output.Slice(i));
        }
        for (; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    private static float GainOf(AudioSource source) =>
        source.group is { } g ? SafeVolume(source.volume) * SafeVolume(g.volume) : SafeVolume(source.volume);

    private static float SafeVolume(float volume) => float.IsNaN(volume) ? 0 : Math.Clamp(volume, 0f, 1f);

    private static double SafePitch(float pitch) => float.IsNaN(pitch) ? 1 : Math.Clamp(pitch, 0f, MaxPitch);
}
