/*
 * Records a running engine as JSON text, one object and a newline for each finished frame. Log
 * lines arrive through Write at any time and wait in a list; FrameEnd calls WriteFrame, which
 * writes the clocks, the waiting lines and the followed objects, then empties the list. It must
 * therefore be registered both as an engine module and as a log sink for both parts to fill.
 * Objects are searched by name afresh for each record, and disposing the trace also closes the
 * stream it was given.
 */
using System.Text.Json;
using Icewake.Platform.Core;
using Icewake.Platform.Scenes;

namespace Icewake.Platform.Diagnostics;

/// <summary>
/// Writes one JSON line per frame: the frame number, the clocks, the active scene's build index, the log lines
/// written since the previous line, and the place and active flag of the objects it was told to follow.
/// docs/input-and-trace.md describes the format.
/// </summary>
public sealed class FrameTrace : IEngineModule, ILogSink, IDisposable
{
    private readonly Stream stream;
    private readonly Utf8JsonWriter json;
    private readonly string[] objectNames;
    private readonly List<LogLine> lines = new();
    private static readonly byte[] NewLine = "\n"u8.ToArray();

    public FrameTrace(Stream stream, IReadOnlyList<string> objectNames)
    {
        this.stream = stream;
        this.objectNames = objectNames.ToArray();
        json = new Utf8JsonWriter(stream, new JsonWriterOptions { SkipValidation = true });
    }

    public static FrameTrace Create(string path, IReadOnlyList<string> objectNames)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Replaces an earlier trace at this path, and lets other readers open the file while the
        // game runs.
        return new FrameTrace(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), objectNames);
    }

    public void Write(LogLine line) => lines.Add(line);

    void IEngineModule.FrameEnd(Engine engine) => WriteFrame(engine);

    public void WriteFrame(Engine engine)
    {
        var t = engine.Time;
        // The one writer serves all frames. Without the reset it would take the next object for a
        // further value and put a comma before it.
        json.Reset();
        json.WriteStartObject();
        json.WriteNumber("frame", t.FrameCount);
        json.WriteNumber("time", t.Time);
        json.WriteNumber("deltaTime", t.DeltaTime);
        json.WriteNumber("realTime", t.RealTime);
        json.WriteNumber("unscaledDeltaTime", t.UnscaledDeltaTime);
        json.WriteNumber("timeScale", t.TimeScale);
        json.WriteNumber("scene", engine.Scenes.ActiveSceneBuildIndex);
        json.WriteStartArray("log");
        foreach (var line in lines)
        {
            json.WriteStartObject();
            json.WriteString("level", line.Level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" });
            json.WriteString("message", line.Message);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        // Each log line belongs to one record only; a line logged after this point goes into the
        // next frame's.
        lines.Clear();
        json.WriteStartObject("objects");
        foreach (string name in objectNames)
        {
            var o = FindAny(engine, name);
            if (o is null)
            {
                json.WriteNull(name);
                continue;
            }
            var p = o.Transform.Position;
            json.WriteStartObject(name);
            json.WriteBoolean("active", o.ActiveInHierarchy);
            json.WriteNumber("x", p.X);
            json.WriteNumber("y", p.Y);
            json.WriteNumber("z", p.Z);
            json.WriteNumber("rotation", o.Transform.Rotation);
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.WriteEndObject();
        // The writer holds its bytes back until flushed, and the newline goes straight to the
        // stream, so flushing later would put the newline before its object.
        json.Flush();
        stream.Write(NewLine);
        stream.Flush();
    }

    public void Dispose()
    {
        json.Dispose();
        stream.Dispose();
    }

    /// <summary>The first object of that name in the loaded scenes, active or not.</summary>
    private static GameObject? FindAny(Engine engine, string name)
    {
        foreach (var scene in engine.Scenes.LoadedScenes)
        {
            var found = FindIn(scene, name);
            if (found is not null) return found;
        }
        // Searched last, so an object in a loaded scene wins over a kept one of the same name.
        return FindIn(engine.Scenes.KeptScene, name);
    }

    private static GameObject? FindIn(Scene scene, string name)
    {
        foreach (var root in scene.RootObjects)
        {
            var found = FindBelow(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindBelow(GameObject o, string name)
    {
        // Depth first: a parent wins over its descendants, and an earlier child's whole branch
        // over a later sibling. Case matters.
        if (o.Name == name) return o;
        foreach (var child in o.Transform.Children)
        {
            var found = FindBelow(child.GameObject, name);
            if (found is not null) return found;
        }
        return null;
    }
}
