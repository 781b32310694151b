using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Icewake.Platform.Content;
using Icewake.Platform.Input;
using Icewake.Platform.Random;
using Icewake.Platform.Timing;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Progress;

/// <summary>
/// One level run as it was played, from the moment its scene loaded: which scene and level, the screen, the
/// clocks, the generator and the fingers at that moment, then the real seconds of every frame and every input
/// event with the frame it took effect in. Replaying it on the same content gives the same game frame for frame,
/// which is how the leaderboard server checks a claimed time.
/// </summary>
public sealed class RunRecording
{
    public const string Magic = "icewake-run 1";

    /// <summary>An hour of frames at 60 a second: a longer run is not checked.</summary>
    public const int MaxFrames = 216_000;

    public const int MaxEvents = 200_000;

    public required int SceneIndex { get; init; }

    public required int Level { get; init; }

    public required Point Screen { get; init; }

    public required ClockState Clock { get; init; }

    public required RandomState Random { get; init; }

    public required InputState Input { get; init; }

    /// <summary>The preferences at the load (tutorials seen, switches); keys without spaces.</summary>
    public IReadOnlyDictionary<string, int> Preferences { get; init; } = new Dictionary<string, int>();

    /// <summary>Real seconds the host's timer gave each frame after the load, in order.</summary>
    public required IReadOnlyList<double> FrameSeconds { get; init; }

    /// <summary>Input events stamped with the engine frame (not counted from the load) they took effect in.</summary>
    public required IReadOnlyList<PointerEvent> Events { get; init; }

    public string Board => "Level " + Level.ToString(CultureInfo.InvariantCulture);

    public string ToText()
    {
        var b = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        b.Append(Magic).Append('\n');
        b.Append(c, $"scene {SceneIndex}\nlevel {Level}\nscreen {Screen.X} {Screen.Y}\n");
        b.Append(c, $"clock {Clock.FrameTime:R} {Clock.FixedTime:R} {Clock.RealTime:R} {Clock.FrameCount} {Clock.PhysicsStepCount} {Clock.TimeScale:R}\n");
        b.Append(c, $"random {Random.S0} {Random.S1} {Random.S2} {Random.S3} {(Random.Seeded ? 1 : 0)}\n");
        b.Append(c, $"order {Input.OrderCounter}\n");
        for (int i = 0; i < Input.Pointers.Count; i++)
        {
            var p = Input.Pointers[i];
            if (p == default) continue;
            b.Append(c, $"finger {i} {(p.Down ? 1 : 0)} {(int)p.Phase} {p.X:R} {p.Y:R} {p.DeltaX:R} {p.DeltaY:R} {(p.Blocked ? 1 : 0)} {p.Order}\n");
        }
        foreach (var k in Input.KeysPressed) b.Append("key ").Append(k).Append('\n');
        foreach (var (key, value) in Preferences.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (key.Length > 0 && !key.Any(char.IsWhiteSpace)) b.Append(c, $"pref {key} {value}\n");
        }
        // Frames of the same length are written once with a count (a fixed-rate run is one line).
        for (int i = 0; i < FrameSeconds.Count;)
        {
            int j = i;
            while (j < FrameSeconds.Count && FrameSeconds[j].Equals(FrameSeconds[i])) j++;
            b.Append(c, $"dt {FrameSeconds[i]:R} {j - i}\n");
            i = j;
        }
        b.Append("events\n");
        foreach (var e in Events) b.Append(PointerScript.Format(e)).Append('\n');
        return b.ToString();
    }

    /// <summary>Reads a recording; anything malformed or out of bounds is a <see cref="ContentException"/> naming the line.</summary>
    public static RunRecording Parse(string text, string source = "recording")
    {
        var lines = text.Split('\n');
        if (lines.Length == 0 || lines[0].TrimEnd('\r') != Magic) throw new ContentException(source, 1, 1, $"not a run recording (the first line must be '{Magic}')");
        int? scene = null, level = null;
        Point? screen = null;
        ClockState? clock = null;
        RandomState? random = null;
        long order = 0;
        var fingers = new PointerSnapshot[10];
        var keys = new List<Key>();
        var seconds = new List<double>();
        var prefs = new Dictionary<string, int>(StringComparer.Ordinal);
        int n = 1;
        for (; n < lines.Length; n++)
        {
            string line = lines[n].TrimEnd('\r');
            if (line.Length == 0) continue;
            if (line == "events") break;
            string[] f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int at = n;
            switch (f[0])
            {
                case "scene" when f.Length == 2: scene = Int(f[1], 0, 10_000); break;
                case "level" when f.Length == 2: level = Int(f[1], 1, 10_000); break;
                case "screen" when f.Length == 3: screen = new Point(Int(f[1], 16, 8192), Int(f[2], 16, 8192)); break;
                case "clock" when f.Length == 7:
                    clock = new ClockState(Dbl(f[1]), Dbl(f[2]), Dbl(f[3]), Int(f[4], 0, int.MaxValue), Int(f[5], 0, int.MaxValue), (float)Dbl(f[6]));
                    break;
                case "random" when f.Length == 6:
                    random = new RandomState(UInt(f[1]), UInt(f[2]), UInt(f[3]), UInt(f[4]), Int(f[5], 0, 1) == 1);
                    break;
                case "order" when f.Length == 2: order = Long(f[1]); break;
                case "finger" when f.Length == 10:
                    int i = Int(f[1], 0, fingers.Length - 1);
                    fingers[i] = new PointerSnapshot(Int(f[2], 0, 1) == 1, (TouchPhase)Int(f[3], 0, (int)TouchPhase.Canceled),
                        (float)Dbl(f[4]), (float)Dbl(f[5]), (float)Dbl(f[6]), (float)Dbl(f[7]), Int(f[8], 0, 1) == 1, Long(f[9]));
                    break;
                case "key" when f.Length == 2:
                    if (!Enum.TryParse(f[1], false, out Key key) || !Enum.IsDefined(key) || key == Key.None) throw Bad($"key '{f[1]}' is not one the game knows");
                    keys.Add(key);
                    break;
                case "pref" when f.Length == 3:
                    if (prefs.Count >= 1000) throw Bad("more than 1000 preferences");
                    prefs[f[1]] = Int(f[2], int.MinValue, int.MaxValue);
                    break;
                case "dt" when f.Length == 3:
                    double dt = Dbl(f[1]);
                    int count = Int(f[2], 1, MaxFrames);
                    if (dt < 0 || dt > 10) throw Bad($"a frame of {f[1]} s is not one a game runs");
                    if (seconds.Count + count > MaxFrames) throw Bad($"more than {MaxFrames} frames");
                    for (int k = 0; k < count; k++) seconds.Add(dt);
                    break;
                default: throw Bad($"'{f[0]}' with {f.Length - 1} values is not a line of a run recording");
            }

            ContentException Bad(string why) => new(source, at + 1, 1, why);
            int Int(string s, int min, int max) =>
                int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max ? v : throw Bad($"'{s}' must be a whole number from {min} to {max}");
            long Long(string s) => long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out long v) ? v : throw Bad($"'{s}' must be a whole number");
            uint UInt(string s) => uint.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out uint v) ? v : throw Bad($"'{s}' must be a whole number");
            double Dbl(string s) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) ? v : throw Bad($"'{s}' must be a number");
        }
        if (n >= lines.Length) throw new ContentException(source, n, 1, "the recording has no 'events' line");
        if (scene is null || level is null || screen is null || clock is null || random is null)
            throw new ContentException(source, n + 1, 1, "the recording lacks one of scene, level, screen, clock, random");
        if (clock.Value.TimeScale < 0 || !float.IsFinite(clock.Value.TimeScale)) throw new ContentException(source, n + 1, 1, "the clock's time scale must be 0 or more");
        var rest = new string[lines.Length - n - 1];
        Array.Copy(lines, n + 1, rest, 0, rest.Length);
        if (rest.Length > MaxEvents + 1) throw new ContentException(source, n + 1, 1, $"more than {MaxEvents} events");
        var events = PointerScript.Parse(rest, source);
        if (events.Count > 0 && events[0].Frame <= clock.Value.FrameCount)
            throw new ContentException(source, n + 2, 1, $"event at frame {events[0].Frame} comes before the level's first frame {clock.Value.FrameCount + 1}");
        return new RunRecording
        {
            SceneIndex = scene.Value, Level = level.Value, Screen = screen.Value, Clock = clock.Value, Random = random.Value,
            Input = new InputState(fingers, order, keys), FrameSeconds = seconds, Events = events, Preferences = prefs,
        };
    }
}

/// <summary>
/// What the simulation depends on in the content folder, as one short name: a run recorded on one version is
/// only checked against the same version. Sources for art and sound are left out (the rendered files count).
/// </summary>
public static class ContentVersion
{
    private static readonly string[] LeftOut = ["art-src", "audio-src"];

    public static string Compute(string contentDir)
    {
        string root = Path.GetFullPath(contentDir);
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(r => !LeftOut.Any(l => r.StartsWith(l + "/", StringComparison.Ordinal)) && !Path.GetFileName(r).StartsWith('.'))
            .OrderBy(r => r, StringComparer.Ordinal);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (string rel in files)
        {
            byte[] bytes = File.ReadAllBytes(Path.Combine(root, rel));
            hash.AppendData(Encoding.UTF8.GetBytes($"{rel}\n{bytes.Length}\n"));
            hash.AppendData(bytes);
        }
        return "c-" + Convert.ToHexStringLower(hash.GetHashAndReset())[..20];
    }
}
