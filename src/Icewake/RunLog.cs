using System.Text;
using System.Text.RegularExpressions;
using Icewake.Platform.Diagnostics;

namespace Icewake;

/// <summary>
/// The log file of one run, icewake.log in the data folder. Opening it moves the earlier runs' logs along
/// (icewake.log.1 is the last run, up to .4), so a crash's log survives the next start. A file takes ordinary
/// lines only up to <see cref="MaxBytes"/>, so a runaway loop cannot fill the disk; the line saying why the
/// run ended is always written, and always last.
/// </summary>
internal sealed partial class RunLog : ILogSink, IDisposable
{
    public const string FileName = "icewake.log";
    public const int KeptRuns = 4;
    public const long MaxBytes = 1 << 20;

    private readonly StreamWriter writer;
    private readonly Lock gate = new();
    private long written;
    private bool full;
    private bool ended;

    private RunLog(string path, StreamWriter writer)
    {
        Path = path;
        this.writer = writer;
    }

    public string Path { get; }

    /// <summary>
    /// True when the previous run's log stops without an exit line: that run was killed (kill -9, power
    /// loss) before it could say why it ended.
    /// </summary>
    public bool PreviousRunEndedUnsaid { get; private set; }

    /// <summary>Moves the older logs along and starts a new icewake.log in <paramref name="dir"/>.</summary>
    public static RunLog Open(string dir)
    {
        string path = System.IO.Path.Combine(dir, FileName);
        for (int n = KeptRuns - 1; n >= 1; n--)
        {
            string older = $"{path}.{n}";
            if (File.Exists(older)) File.Move(older, $"{path}.{n + 1}", overwrite: true);
        }
        if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        var log = new RunLog(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
        log.PreviousRunEndedUnsaid = File.Exists(path + ".1") && !EndsWithExitLine(path + ".1");
        return log;
    }

    /// <summary>Writes a line as it stands, before the run's first frame (the header).</summary>
    public void WriteRaw(string text)
    {
        lock (gate) Append(text, force: false);
    }

    public void Write(LogLine line)
    {
        lock (gate) Append($"{DateTime.UtcNow:HH:mm:ss.fff} [{line.Frame}] {line}", force: false);
    }

    /// <summary>The last line of the file: why the run ended and its exit code. Later lines are ignored.</summary>
    public void WriteExit(int code, string reason)
    {
        lock (gate)
        {
            if (ended) return;
            ended = true;
            Append($"{DateTime.UtcNow:HH:mm:ss.fff} exit {code}: {reason}", force: true);
        }
    }

    public void Dispose()
    {
        lock (gate) writer.Dispose();
    }

    private void Append(string text, bool force)
    {
        if (ended && !force) return;
        int bytes = Encoding.UTF8.GetByteCount(text) + 1;
        if (!force && written + bytes > MaxBytes)
        {
            if (full) return;
            full = true;
            text = $"log file full ({MaxBytes / 1024} KB): later lines go to the console only";
            bytes = text.Length + 1;
        }
        try
        {
            writer.WriteLine(text);
            written += bytes;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A full disk or a closed file must not end the game; the console still has the line.
        }
    }

    private static bool EndsWithExitLine(string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            stream.Seek(Math.Max(0, stream.Length - 4096), SeekOrigin.Begin);
            string tail = new StreamReader(stream, Encoding.UTF8).ReadToEnd().TrimEnd();
            string last = tail[(tail.LastIndexOf('\n') + 1)..];
            return ExitLine().IsMatch(last);
        }
        catch (IOException)
        {
            return true;
        }
    }

    [GeneratedRegex(@"^\d\d:\d\d:\d\d\.\d{3} exit -?\d+: ")]
    private static partial Regex ExitLine();
}
