using System.Runtime.InteropServices;
using Icewake.Game.Progress;
using Icewake.Platform.Content;

namespace Icewake.Leaderboard;

public sealed record Verdict(bool Accepted, string? Reason, double CpuMs);

/// <summary>
/// Checks a claimed time by replaying its recording on this server's copy of the game content. The game keeps
/// class-wide state, so an instance replays one run at a time; a submission that cannot get its turn within the
/// wait is told the server is busy (and sends again later).
/// </summary>
public sealed class RunJudge(string contentDir, string contentVersion, TimeSpan wait)
{
    private readonly SemaphoreSlim turn = new(1, 1);

    public string ContentVersion => contentVersion;

    /// <summary>Null when the checker is busy past the wait.</summary>
    public async Task<Verdict?> JudgeAsync(string board, long claimedMs, string version, string recordingText, CancellationToken cancel)
    {
        if (version != contentVersion)
            return new Verdict(false, $"the run was played on content {version}; this server checks {contentVersion}", 0);
        RunRecording recording;
        try
        {
            recording = RunRecording.Parse(recordingText);
        }
        catch (ContentException e)
        {
            return new Verdict(false, "the recording cannot be read: " + e.Message, 0);
        }
        if (recording.Board != board) return new Verdict(false, $"the recording is of {recording.Board}, not {board}", 0);
        if (!await turn.WaitAsync(wait, cancel)) return null;
        try
        {
            return await Task.Factory.StartNew(() =>
            {
                double before = ThreadCpuMs();
                var outcome = RunReplay.Run(recording, contentDir);
                double cpu = ThreadCpuMs() - before;
                if (!outcome.Finished) return new Verdict(false, outcome.Problem ?? "the replay did not finish the level", cpu);
                if (outcome.Board != board) return new Verdict(false, $"the replay finished {outcome.Board}, not {board}", cpu);
                if (outcome.Milliseconds != claimedMs)
                    return new Verdict(false, $"the replay finished the level in {outcome.Milliseconds} ms, not the {claimedMs} ms claimed", cpu);
                return new Verdict(true, null, cpu);
            }, cancel, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
        finally
        {
            turn.Release();
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>CPU time of the calling thread (Linux); elsewhere 0.</summary>
    private static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        const int ThreadCpuClock = 3;
        return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;
    }
}
