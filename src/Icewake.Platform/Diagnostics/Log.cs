namespace Icewake.Platform.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Message, int Frame)
{
    public override string ToString() => Level switch
    {
        LogLevel.Warning => "warning: " + Message,
        LogLevel.Error => "error: " + Message,
        _ => Message,
    };
}

/// <summary>
/// The game's log: information, warning and error lines, fanned out to sinks (console, file, test capture).
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = new();

    /// <summary>Frame number stamped on each line; the engine keeps it current.</summary>
    public Func<int>? FrameSource { get; set; }

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message, FrameSource?.Invoke() ?? 0);
        for (int i = 0; i < sinks.Count; i++)
        {
            sinks[i].Write(line);
        }
    }
}

public interface ILogSink
{
    void Write(LogLine line);
}

/// <summary>Keeps every line in memory; tests read <see cref="Lines"/>.</summary>
public sealed class CaptureLogSink : ILogSink
{
    public List<LogLine> Lines { get; } = new();

    public IEnumerable<string> Messages => Lines.Select(l => l.Message);

    public void Write(LogLine line) => Lines.Add(line);
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLine line)
    {
        var writer = line.Level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(line.ToString());
    }
}

/// <summary>Appends lines to a text file, flushing each so a crash keeps what was logged before it.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(LogLine line) => writer.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} [{line.Frame}] {line}");

    public void Dispose() => writer.Dispose();
}
