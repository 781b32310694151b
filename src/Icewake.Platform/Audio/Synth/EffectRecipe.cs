namespace Icewake.Platform.Audio.Synth;

/// <summary>
/// A sound effect as text: layers of voices, each placed at a time and possibly repeated with random spread
/// (a clatter, a shower of ice). Rendered mono. A looping effect is folded onto its length so it repeats seamlessly.
/// </summary>
internal sealed class EffectRecipe
{
    public List<Patch> Layers { get; } = new();
    public double Peak = 0.8;
    public int Seed = 1;
    public double LoopLength;
    public double Crossfade;
    public double CutLength;

    public static EffectRecipe Parse(List<RecipeLine> lines)
    {
        var recipe = new EffectRecipe();
        Patch? layer = null;
        foreach (var line in lines)
        {
            if (line.Indented)
            {
                if (layer is null) throw line.Problem("an indented line must follow a 'layer' line");
                if (!RecipeText.SetPatch(layer, line)) throw line.Problem($"unknown layer setting '{line.Key}'");
                continue;
            }
            layer = null;
            switch (line.Key)
            {
                case "layer":
                    layer = new Patch { Name = line.Words.Length > 1 ? line.Words[1] : $"layer {recipe.Layers.Count + 1}" };
                    recipe.Layers.Add(layer);
                    break;
                case "peak": recipe.Peak = line.Number(1, 0.01, 1); break;
                case "seed": recipe.Seed = line.Whole(1, 0, int.MaxValue); break;
                case "length": recipe.CutLength = line.Number(1, 0.01, 60); break;
                case "loop":
                    recipe.LoopLength = line.Number(1, 0.05, 60);
                    recipe.Crossfade = line.After("crossfade", 0, 0, recipe.LoopLength / 2);
                    break;
                default: throw line.Problem($"unknown effect setting '{line.Key}'");
            }
        }
        if (recipe.Layers.Count == 0) throw new Content.ContentException(lines.Count > 0 ? lines[0].File : "", 1, 1, "an effect needs at least one 'layer'");
        return recipe;
    }

    public float[] Render()
    {
        const int rate = AudioSystem.SampleRate;
        var random = new SynthRandom(Seed);
        var voices = new VoiceRenderer();
        var events = new List<(Patch Layer, double At, double Hz, double Gain)>();
        double end = 0;
        foreach (var layer in Layers)
        {
            for (int r = 0; r < layer.Repeat; r++)
            {
                double at = layer.At + r * layer.Every + layer.Jitter * random.Next01();
                double hz = layer.Pitch * (layer.PitchJitter > 0 ? DetMath.Exp2(layer.PitchJitter * random.NextSigned() / 12) : 1);
                double gain = 1 - layer.GainJitter * random.Next01();
                events.Add((layer, at, hz, gain));
                end = Math.Max(end, at + layer.Length(layer.Hold));
            }
        }
        double length = LoopLength > 0 ? LoopLength : CutLength > 0 ? CutLength : end;
        int frames = (int)Math.Ceiling(length * rate);
        var buffer = new double[(int)Math.Ceiling(Math.Max(end, length) * rate) + 1];
        foreach (var (layer, at, hz, gain) in events)
            voices.Place(layer, hz, layer.Hold, gain, (long)Math.Round(at * rate), buffer, null, ref random);

        if (LoopLength > 0) Fold(buffer, frames, (int)Math.Round(Crossfade * rate));
        else if (CutLength > 0) FadeTail(buffer, frames);
        return Normalize(buffer, frames, Peak);
    }

    /// <summary>
    /// Makes the first <paramref name="frames"/> samples repeat seamlessly. With no crossfade, what rings past the
    /// end is added onto the start (right for separate events: the loop is then exactly periodic). With one, the
    /// start is blended from the sound that follows the end, so sustained voices flow on across the join.
    /// </summary>
    private static void Fold(double[] buffer, int frames, int crossfade)
    {
        if (crossfade <= 0)
        {
            for (int i = frames; i < buffer.Length; i++) buffer[i % frames] += buffer[i];
            return;
        }
        for (int i = 0; i < crossfade && frames + i < buffer.Length; i++)
        {
            double w = i / (double)crossfade;
            buffer[i] = buffer[i] * w + buffer[frames + i] * (1 - w);
        }
    }

    private static void FadeTail(double[] buffer, int frames)
    {
        int fade = Math.Min(frames, AudioSystem.SampleRate / 100);
        for (int i = 0; i < fade; i++) buffer[frames - fade + i] *= 1 - (i + 1) / (double)fade;
    }

    internal static float[] Normalize(double[] buffer, int count, double peak)
    {
        double max = 0;
        for (int i = 0; i < count; i++) max = Math.Max(max, Math.Abs(buffer[i]));
        double scale = max > 0 ? peak / max : 0;
        var result = new float[count];
        for (int i = 0; i < count; i++) result[i] = (float)(buffer[i] * scale);
        return result;
    }
}
