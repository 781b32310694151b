/*
 * Damages one file at a time and checks how its loader copes, working in a copy of the content
 * folder and a scratch data folder. Run picks a kind for each case number and passes it to Case,
 * which counts it and turns an escaping exception into a failure. Record cases load one damaged
 * file from an emptied data folder; content cases damage a file inside the copy, validate it, play
 * the game on it when accepted, then put the original bytes back. One seeded Random is shared by
 * all cases, so repeating a case means running those before it too.
 */
using System.Diagnostics;
using Icewake.Content.Commands;
using Icewake.Game;
using Icewake.Game.Progress;
using Icewake.Platform.Animation;
using Icewake.Platform.Content;
using Icewake.Platform.Content.Documents;
using Icewake.Platform.Diagnostics;
using Icewake.Platform.Input;
using Icewake.Platform.Physics;
using Icewake.Platform.Rendering;
using Icewake.Platform.Scenes;
using Icewake.Platform.Storage;

namespace Icewake.Stress;

/// <summary>
/// fuzz: damaged copies of saves, preference files and every kind of content file. Nothing may escape as an
/// unhandled exception; a refused content file is named, with its line; what validate accepts must run in
/// the game for a while without an error; and a refused save or preference file is kept, never lost.
/// </summary>
internal sealed class FuzzSuite
{
    /// <summary>
    /// Order matters, because Run and Case split this array at RecordKinds. The names are also
    /// matched in RecordCase, Read and FilesOf, whose default branches take whatever is not listed
    /// there, so a new kind needs a look at all three.
    /// </summary>
    public static readonly string[] FileKinds = ["save", "preferences", "bests", "scene", "template", "asset", "animation", "layers", "build-list", "atlas"];

    /// <summary>The first kinds are the player's records; the rest are content.</summary>
    private const int RecordKinds = 3;

    public sealed class KindFigures
    {
        /// <summary>
        /// Raised before the case runs. A case that throws early, or a content kind with no files,
        /// adds to neither Accepted nor Refused, so those two may sum to less than this.
        /// </summary>
        public int Cases;
        public int Accepted;
        public int Refused;
        public int RefusedWithoutLine;
        public int GameRuns;
        /// <summary>
        /// Counts failed checks, not failed cases: one case can fail several checks and so add more
        /// than one.
        /// </summary>
        public int Failures;
    }

    public sealed record Result(Dictionary<string, KindFigures> PerKind, List<string> Failures, List<string> WithoutLine, TimeSpan Elapsed)
    {
        public int Cases => PerKind.Values.Sum(k => k.Cases);
    }

    private readonly string contentCopy;
    private readonly string dataDir;
    private readonly Random random;
    private readonly int gameFrames;
    private readonly Dictionary<string, List<string>> filesByKind = new();
    private readonly List<string> failures = new();
    private readonly List<string> withoutLine = new();

    /// <summary>Names each content case from this one on as it starts, to find one that never ends.</summary>
    internal static int? traceFrom;

    /// <summary>
    /// The damaged file of the running case, held in memory because ContentCase has already
    /// restored the file on disk by the time Case catches an exception. It is null between cases,
    /// and until the damaged bytes are written.
    /// </summary>
    private (int Index, string Path, byte[] Bytes)? current;
    /// <summary>
    /// Filled for all kinds up front, so Case can index it directly and the result also lists kinds
    /// that were never drawn.
    /// </summary>
    private readonly Dictionary<string, KindFigures> figures = FileKinds.ToDictionary(k => k, _ => new KindFigures());

    /// <summary>
    /// workDir should be a full path: ContentCase tests whether a problem's full path begins with
    /// contentCopy, which is built from workDir as given.
    /// </summary>
    private FuzzSuite(string contentDir, string workDir, int seed, int gameFrames)
    {
        random = new Random(seed);
        this.gameFrames = gameFrames;
        contentCopy = Path.Combine(workDir, "content");
        dataDir = Path.Combine(workDir, "data");
        CopyFolder(contentDir, contentCopy);
        // Must follow the copy, as it lists the files found there. The lists are taken once and
        // stay right because content cases rewrite files in place and restore them.
        foreach (string kind in FileKinds[RecordKinds..]) filesByKind[kind] = FilesOf(kind).ToList();
    }

    /// <param name="gameFrames">Frames the game runs on content that validate accepted.</param>
    /// <param name="contentEvery">One case in this many is a content file (they cost a validate, and perhaps a game run); the rest are records, in turn.</param>
    public static Result Run(int cases, int seed, string contentDir, string workDir, int gameFrames = 300, TextWriter? progress = null, int contentEvery = 3)
    {
        // Started before the suite is built, so Elapsed includes copying the content folder.
        var watch = Stopwatch.StartNew();
        var suite = new FuzzSuite(contentDir, workDir, seed, gameFrames);
        for (int i = 0; i < cases; i++)
        {
            // The last case of each group of contentEvery is content, of a random kind. For the
            // others, i - i / contentEvery is the number of record cases before i, which makes the
            // record kinds take strict turns. With 3: cases 0, 1, 3 and 4 give 0, 1, 2 and 3, so
            // save, preferences, bests, save, while 2 and 5 are content.
            string kind = i % contentEvery != contentEvery - 1
                ? FileKinds[(i - i / contentEvery) % RecordKinds]
                : FileKinds[RecordKinds + suite.random.Next(FileKinds.Length - RecordKinds)];
            suite.Case(kind, i);
            if (progress is not null && i % 200 == 199) progress.WriteLine($"{i + 1} cases, {suite.failures.Count} failures");
        }
        return new Result(suite.figures, suite.failures, suite.withoutLine, watch.Elapsed);
    }

    private void Case(string kind, int index)
    {
        var f = figures[kind];
        f.Cases++;
        try
        {
            if (Array.IndexOf(FileKinds, kind) < RecordKinds) RecordCase(kind, index, f);
            else ContentCase(kind, index, f);
        }
        catch (Exception e)
        {
            Fail(f, $"case {index} ({kind}): unhandled {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            // Cleared only after the catch above has used it, so a later case that fails before
            // writing its own file does not keep this one's bytes under its name.
            current = null;
        }
    }

    private void Fail(KindFigures f, string message)
    {
        // A second failure in the same case writes the same kept file again, since its name is
        // made from the case number and file name.
        f.Failures++;
        // The damaged file is kept so the case can be tried again by hand.
        if (current is { } c)
        {
            string kept = Path.Combine(Path.GetDirectoryName(contentCopy)!, "failures", $"case-{c.Index}-{Path.GetFileName(c.Path)}");
            Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
            File.WriteAllBytes(kept, c.Bytes);
            message += $" (kept as {kept})";
        }
        failures.Add(message.Length > 400 ? message[..400] + "…" : message);
    }

    private void RecordCase(string kind, int index, KindFigures f)
    {
        // Emptied so that a file set aside by an earlier case cannot be mistaken for this one's.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        Directory.CreateDirectory(dataDir);
        bool save = kind == "save";
        string path = Path.Combine(dataDir, kind switch { "save" => SaveFile.FileName, "bests" => PersonalBests.FileName, _ => "preferences.json" });
        byte[] valid = kind switch
        {
            "save" => SaveFile.Serialize(KillSuite.RecordFor(random.Next(1, 10_000))),
            "bests" => BestsFor(random.Next(1, 100)),
            _ => PreferencesFor(random.Next(1, 100)),
        };
        var (bytes, how) = Mutator.Mutate(valid, random, json: true);
        File.WriteAllBytes(path, bytes);
        current = (index, path, bytes);
        var log = new Log();
        var capture = new CaptureLogSink();
        log.AddSink(capture);

        bool kept;
        if (save)
        {
            var loaded = SaveFile.Load(path, log, 50);
            // A save counts as given back when the record differs from a blank one in any way: a
            // maxLevel other than 1, some level data, or members the game does not know.
            kept = loaded.Record.maxLevel != 1 || loaded.Record.levelsData.Count > 0 || loaded.Record.unknownMembers is not null;
        }
        else if (kind == "bests")
        {
            using var engine = new Platform.Core.Engine(log: log) { PersistentDataPath = dataDir };
            // The bests are class-wide state, so they are dropped before the read and again after
            // it; otherwise one case's values could answer for the next.
            PersonalBests.Forget();
            PersonalBests.Get(1); // the first use reads the file, as the result screen's would
            kept = true;
            try
            {
                // The same bytes are read by the plain JSON reader and compared entry by entry. A
                // key that is not a whole number counts as not given back; a JSON null counts as
                // empty.
                foreach (var (key, value) in System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, long>>(bytes) ?? [])
                    kept &= int.TryParse(key, out int level) && PersonalBests.Get(level) == value;
            }
            catch (System.Text.Json.JsonException)
            {
                kept = false;
            }
            PersonalBests.Forget();
        }
        else
        {
            var store = new PreferenceStore(path, log);
            // What the file says, read on its own, is what the store gives back.
            kept = true;
            try
            {
                // The fallback passed to GetInt is chosen to differ from the expected value, so a
                // key the store dropped cannot pass. A stored 0 is asked for with fallback 1; with
                // 0, a missing key would look right.
                foreach (var (key, value) in System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, int>>(bytes) ?? [])
                    kept &= store.GetInt(key, value == 0 ? 1 : 0) == value;
            }
            catch (System.Text.Json.JsonException)
            {
                // Bytes that are not valid JSON for this shape should have been refused, so a file
                // still in place counts as not given back.
                kept = !File.Exists(path);
            }
        }
        // The folder began empty, so the first file set aside gets the number 1.
        bool movedAside = File.Exists(path + ".corrupt-1");
        if (movedAside) f.Refused++;
        else f.Accepted++;
        // Nothing is lost: a refused file is kept byte for byte, with one warning; an accepted one stays.
        if (movedAside && !File.ReadAllBytes(path + ".corrupt-1").AsSpan().SequenceEqual(bytes))
            Fail(f, $"case {index} ({kind}, {how}): the file kept aside differs from the one read");
        if (movedAside && capture.Lines.Count(l => l.Level == LogLevel.Warning) != 1)
            Fail(f, $"case {index} ({kind}, {how}): a refused file gave {capture.Lines.Count} log lines, not one warning");
        if (!movedAside && (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)))
            Fail(f, $"case {index} ({kind}, {how}): the file was neither kept aside nor left as it was");
        // Files of two bytes or fewer are let off, as something like {} holds nothing to give
        // back.
        if (!movedAside && !kept && bytes.Length > 2)
            Fail(f, $"case {index} ({kind}, {how}): an accepted file did not give back what it holds");
    }

    private static byte[] BestsFor(int n) =>
        System.Text.Encoding.UTF8.GetBytes($"{{\"1\":{16_170 + n},\"2\":{41_000 - n},\"3\":{n * 997}}}");

    /// <summary>
    /// An even n makes Music 0, which puts a stored zero among the values checked: n = 4 gives
    /// Music 0 and Video 4, n = 5 gives 1 and 5.
    /// </summary>
    private static byte[] PreferencesFor(int n) =>
        System.Text.Encoding.UTF8.GetBytes($"{{\n  \"MenuTutorial\": 1,\n  \"Music\": {n % 2},\n  \"Sound\": 1,\n  \"Video\": {n}\n}}");

    private void ContentCase(string kind, int index, KindFigures f)
    {
        var files = filesByKind[kind];
        if (files.Count == 0) return;
        string path = files[random.Next(files.Count)];
        byte[] original = File.ReadAllBytes(path);
        var (bytes, how) = Mutator.Mutate(original, random, json: kind == "atlas");
        string label = $"case {index} ({kind} {Path.GetFileName(path)}, {how})";
        if (traceFrom is int from && index >= from) Console.Error.WriteLine(label);
        File.WriteAllBytes(path, bytes);
        current = (index, path, bytes);
        try
        {
            var problems = Read(kind, path);
            // The whole copy is validated only when the file's own reader finds nothing, since
            // damage can also show in how other files refer to this one.
            if (problems.Count == 0) problems = ValidateCommand.Check(contentCopy).Problems.ToList();
            if (problems.Count > 0)
            {
                f.Refused++;
                // Counted once per case however many problems lack a line, and it is not a
                // failure. The list stops at 100 entries while the count goes on.
                if (problems.FirstOrDefault(p => p.Line <= 0) is { } whole)
                {
                    f.RefusedWithoutLine++;
                    if (withoutLine.Count < 100) withoutLine.Add($"{label}: {whole.Message}");
                }
                foreach (var p in problems)
                {
                    if (string.IsNullOrEmpty(p.File) || !Path.GetFullPath(p.File).StartsWith(contentCopy, StringComparison.Ordinal))
                        Fail(f, $"{label}: a problem that names no content file: {p.Message}");
                }
                return;
            }
            f.Accepted++;
            f.GameRuns++;
            RunGame(kind, path, label, f);
        }
        finally
        {
            // Runs on refusal, acceptance and exception alike, so the next case starts from an
            // undamaged copy.
            File.WriteAllBytes(path, original);
        }
    }

    /// <summary>The problems the file's own reader finds.</summary>
    private List<ContentException> Read(string kind, string path)
    {
        try
        {
            switch (kind)
            {
                case "animation": AnimationFile.Load(path); break;
                case "layers": PhysicsLayers.Load(path); break;
                // Each listed path gets an empty scene source, so this checks the list itself and
                // not the scenes it names.
                case "build-list": BuildList.Load(path, p => new CodeSceneSource((_, _) => { })); break;
                case "atlas": SpriteAtlas.Load(path); break;
                default: DocReader.ReadFile(path, keepLayout: false); break;
            }
            return [];
        }
        catch (ContentException e)
        {
            return [e];
        }
    }

    /// <summary>From the start-up scene, and the mutated level directly when it is one, a few hundred frames with a finger on the joystick.</summary>
    private void RunGame(string kind, string path, string label, KindFigures f)
    {
        var starts = new List<int> { 0 };
        if (kind == "scene")
        {
            var list = new ContentLibrary(contentCopy, GameContentTypes.Create()).LoadBuildList();
            int index = list.Entries.ToList().FindIndex(e => e.Source.Path == path);
            // Leaves out -1, a scene that is not in the build list, and 0, which is already a
            // start.
            if (index > 0) starts.Add(index);
        }
        foreach (int start in starts)
        {
            string data = Path.Combine(dataDir, "run");
            // Each start gets a fresh data folder, so progress saved by the first run cannot
            // affect the second.
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            var pointer = new QueuedPointer();
            using var game = new HeadlessGame(contentCopy, data, pointer);
            try
            {
                game.Engine.Scenes.LoadNow(start);
                pointer.Add(new PointerEvent(0, PointerAction.Down, 540, 240));
                for (int frame = 0; frame < gameFrames; frame++)
                {
                    // The finger goes down at 540,240 and moves once, to an x from 440 to 639 and
                    // y 340. No Up follows, so it stays held for the remaining frames. The frame
                    // number 0 in these events is replaced by QueuedPointer when it is polled.
                    if (frame == 10) pointer.Add(new PointerEvent(0, PointerAction.Move, 540 + random.Next(-100, 100), 340));
                    game.Engine.Tick();
                }
            }
            catch (Exception e)
            {
                Fail(f, $"{label}: validate accepted it, but the game failed from build index {start}: {e.GetType().Name}: {e.Message}");
                return;
            }
            // Only the first logged error is reported, and the next start still runs; an exception
            // ends the case at once.
            if (game.Errors.FirstOrDefault() is { } error)
                Fail(f, $"{label}: validate accepted it, but the game logged an error from build index {start}: {error}");
        }
    }

    private IEnumerable<string> FilesOf(string kind)
    {
        // Sorted by ordinal value because the file system's order is not fixed, and the same seed
        // must pick the same files.
        var all = Directory.EnumerateFiles(contentCopy, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal);
        return kind switch
        {
            "scene" => all.Where(p => p.EndsWith(ContentLibrary.SceneSuffix, StringComparison.Ordinal)),
            "template" => all.Where(p => p.EndsWith(TemplateFile.Suffix, StringComparison.Ordinal)),
            "asset" => all.Where(p => p.EndsWith(ContentLibrary.AssetSuffix, StringComparison.Ordinal)),
            "animation" => all.Where(p => p.EndsWith(AnimationFile.Extension, StringComparison.Ordinal)),
            "layers" => all.Where(p => Path.GetFileName(p) == ContentLibrary.PhysicsLayersFile),
            "build-list" => all.Where(p => Path.GetFileName(p) == ContentLibrary.BuildListFile),
            _ => all.Where(p => p.EndsWith(".atlas.json", StringComparison.Ordinal)),
        };
    }

    internal static void CopyFolder(string from, string to)
    {
        // Folders are made first, as File.Copy does not create them. Existing files are
        // overwritten, but extra ones already in the target stay.
        Directory.CreateDirectory(to);
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
