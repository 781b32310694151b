namespace Icewake.Platform.Audio.Synth;

internal enum Wave
{
    Sine,
    Triangle,
    Saw,
    Square,
    /// <summary>Random levels held for one cycle of the pitch: low pitches rumble, high ones hiss.</summary>
    Noise,
    /// <summary>A fresh random level every sample.</summary>
    Hiss,
}

/// <summary>
/// One synthesizer voice as a recipe describes it: an oscillator (with pitch slide, vibrato, arpeggio, FM and
/// unison), an envelope, filters, drive, tremolo, pan and echo. Effects use it as a layer; songs as an instrument.
/// </summary>
internal sealed class Patch
{
    public string Name = "";
    public Wave Wave = Wave.Sine;
    public double Duty = 0.5;
    public double Pitch = 440;
    public double Slide = 1;
    public double SlideTime;
    public double VibratoDepth;
    public double VibratoRate = 5;
    public double[] Arpeggio = Array.Empty<double>();
    public double ArpeggioStep = 0.1;
    public double Attack = 0.005;
    public double Decay;
    public double Sustain = 1;
    public double Hold = 0.1;
    public double Release = 0.1;
    public double TremoloDepth;
    public double TremoloRate = 6;
    public double Lowpass;
    public double LowpassEnd = double.NaN;
    public double Highpass;
    public double HighpassEnd = double.NaN;
    public double Resonance = 0.7;
    public double Drive;
    public double Gain = 1;
    public double Pan;
    public int Unison = 1;
    public double Detune;
    public double FmRatio;
    public double FmIndex;
    public double FmIndexEnd = double.NaN;
    public double EchoTime;
    public double EchoGain = 0.35;
    public int EchoTaps;

    // Effect layers: when and how often.
    public double At;
    public int Repeat = 1;
    public double Every;
    public double Jitter;
    public double PitchJitter;
    public double GainJitter;

    // Song instruments: the share of a note's length it is held; a fixed pitch ignores the note's.
    public double Gate = 0.9;
    public bool FixedPitch;

    public Patch Clone() => (Patch)MemberwiseClone();

    public double EchoTail => EchoTaps * EchoTime;

    /// <summary>Seconds a voice of this patch sounds when held for <paramref name="hold"/> seconds, echoes included.</summary>
    public double Length(double hold) => Attack + Decay + hold + Release + EchoTail;
}

/// <summary>Renders single voices of a patch into a scratch buffer, then places them with their gain, pan and echoes.</summary>
internal sealed class VoiceRenderer
{
    private const int SampleRate = AudioSystem.SampleRate;
    private const int FilterRefresh = 16;
    private double[] scratch = new double[SampleRate];

    /// <summary>Adds one voice at sample <paramref name="start"/> into <paramref name="left"/> (and <paramref name="right"/> if stereo).</summary>
    public void Place(Patch p, double hz, double hold, double velocity, long start, double[] left, double[]? right, ref SynthRandom random)
    {
        int n = Render(p, hz, hold, ref random);
        double gain = p.Gain * velocity;
        double gl = gain, gr = gain;
        if (right is not null)
        {
            double angle = (p.Pan + 1) / 8; // equal power: a quarter turn from left to right
            gl = gain * DetMath.CosCycles(angle) * 1.4142135623730951;
            gr = gain * DetMath.SinCycles(angle) * 1.4142135623730951;
        }
        int delay = (int)Math.Round(p.EchoTime * SampleRate);
        double tapGain = 1;
        for (int tap = 0; tap <= p.EchoTaps; tap++, tapGain *= p.EchoGain)
        {
            long at = start + (long)tap * delay;
            for (int i = 0; i < n; i++)
            {
                long j = at + i;
                if (j < 0) continue;
                if (j >= left.Length) break;
                double x = scratch[i] * tapGain;
                left[j] += x * gl;
                if (right is not null) right[j] += x * gr;
            }
        }
    }

    /// <summary>Renders one dry voice into the scratch buffer; returns its length in samples.</summary>
    private int Render(Patch p, double hz, double hold, ref SynthRandom random)
    {
        double length = p.Attack + p.Decay + Math.Max(hold, 0) + p.Release;
        int n = (int)Math.Ceiling(length * SampleRate);
        if (scratch.Length < n) scratch = new double[n];
        Array.Clear(scratch, 0, n);
        int unison = Math.Max(1, p.Unison);
        double slideTime = p.SlideTime > 0 ? p.SlideTime : length;
        double slideStep = p.Slide == 1 ? 1 : DetMath.Pow(p.Slide, 1.0 / (slideTime * SampleRate));
        int slideSamples = (int)Math.Round(slideTime * SampleRate);
        double fmEnd = double.IsNaN(p.FmIndexEnd) ? p.FmIndex : p.FmIndexEnd;

        for (int u = 0; u < unison; u++)
        {
            double spread = unison == 1 ? 0 : (u / (double)(unison - 1) - 0.5) * 2;
            double detune = DetMath.Exp2(spread * p.Detune / 1200);
            double phase = unison == 1 ? 0 : random.Next01();
            double modPhase = 0, held = random.NextSigned();
            double freq = hz * detune;
            double voiceGain = 1.0 / Math.Sqrt(unison);
            for (int i = 0; i < n; i++)
            {
                double t = i / (double)SampleRate;
                double f = freq;
                if (p.Arpeggio.Length > 0)
                {
                    int step = Math.Min((int)(t / p.ArpeggioStep), p.Arpeggio.Length - 1);
                    f *= p.Arpeggio[step];
                }
                if (p.VibratoDepth != 0) f *= 1 + p.VibratoDepth * 0.057762265 * DetMath.SinCycles(p.VibratoRate * t);
                double dt = f / SampleRate;
                double x;
                switch (p.Wave)
                {
                    case Wave.Sine:
                        double fm = 0;
                        if (p.FmIndex != 0 || fmEnd != 0)
                        {
                            double index = p.FmIndex + (fmEnd - p.FmIndex) * (i / (double)n);
                            fm = index / DetMath.Tau * DetMath.SinCycles(modPhase);
                            modPhase += dt * p.FmRatio;
                            modPhase -= Math.Floor(modPhase);
                        }
                        x = DetMath.SinCycles(phase + fm);
                        break;
                    case Wave.Triangle:
                        x = phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase;
                        break;
                    case Wave.Saw:
                        x = 2 * phase - 1 - PolyBlep(phase, dt);
                        break;
                    case Wave.Square:
                        x = (phase < p.Duty ? 1 : -1) + PolyBlep(phase, dt) - PolyBlep(Wrap(phase - p.Duty + 1), dt);
                        break;
                    case Wave.Noise:
                        x = held;
                        break;
                    default:
                        x = random.NextSigned();
                        break;
                }
                phase += dt;
                if (phase >= 1)
                {
                    phase -= Math.Floor(phase);
                    if (p.Wave == Wave.Noise) held = random.NextSigned();
                }
                scratch[i] += x * voiceGain;
                if (i < slideSamples) freq *= slideStep;
            }
        }

        Filter(p, n);
        Shape(p, n, hold);
        return n;
    }

    private void Filter(Patch p, int n)
    {
        if (p.Lowpass > 0) SvfPass(p.Lowpass, double.IsNaN(p.LowpassEnd) ? p.Lowpass : p.LowpassEnd, p.Resonance, n, low: true);
        if (p.Highpass > 0) SvfPass(p.Highpass, double.IsNaN(p.HighpassEnd) ? p.Highpass : p.HighpassEnd, 0.7, n, low: false);
    }

    /// <summary>A state-variable filter whose cutoff glides exponentially from start to end over the voice.</summary>
    private void SvfPass(double from, double to, double q, int n, bool low)
    {
        double ic1 = 0, ic2 = 0, g = 0, k = 1 / Math.Max(q, 0.1), a1 = 0, a2 = 0, a3 = 0;
        double ratio = to / from;
        double logRatio = ratio == 1 ? 0 : DetMath.Log2(ratio);
        for (int i = 0; i < n; i++)
        {
            if (i % FilterRefresh == 0)
            {
                double fc = from * (logRatio == 0 ? 1 : DetMath.Exp2(logRatio * i / n));
                fc = Math.Min(fc, SampleRate * 0.45);
                double w = fc / SampleRate / 2; // tan(π fc / sr) as sin/cos of a cycle fraction
                g = DetMath.SinCycles(w) / DetMath.CosCycles(w);
                a1 = 1 / (1 + g * (g + k));
                a2 = g * a1;
                a3 = g * a2;
            }
            double v0 = scratch[i];
            double v3 = v0 - ic2;
            double v1 = a1 * ic1 + a2 * v3;
            double v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            scratch[i] = low ? v2 : v0 - k * v1 - v2;
        }
    }

    /// <summary>Drive, tremolo and the envelope: attack, decay to the sustain level, hold, release to exact silence.</summary>
    private void Shape(Patch p, int n, double hold)
    {
        double a = p.Attack * SampleRate, d = p.Decay * SampleRate, h = Math.Max(hold, 0) * SampleRate, r = p.Release * SampleRate;
        double driveNorm = p.Drive > 0 ? (1 + 1 / (1 + p.Drive)) : 1;
        for (int i = 0; i < n; i++)
        {
            double x = scratch[i];
            if (p.Drive > 0) x = DetMath.Soft(x * (1 + p.Drive)) * driveNorm;
            if (p.TremoloDepth > 0) x *= 1 - p.TremoloDepth * (0.5 + 0.5 * DetMath.SinCycles(p.TremoloRate * i / SampleRate));
            double env;
            if (i < a) env = i / a;
            else if (i < a + d) { double u = 1 - (i - a) / d; env = p.Sustain + (1 - p.Sustain) * u * u; }
            else if (i < a + d + h) env = p.Sustain;
            else { double u = r > 0 ? 1 - (i - a - d - h) / r : 0; env = u > 0 ? p.Sustain * u * u : 0; }
            scratch[i] = x * env;
        }
    }

    private static double Wrap(double x) => x - Math.Floor(x);

    /// <summary>Rounds off a saw or square edge inside one sample, so bright waves alias less.</summary>
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
