/*
 * Runs the game as a separate process on a private X display and judges it from outside, by exit
 * code, captured output and icewake.log. Each test first calls Ensure, whose result is the screen
 * the run starts on, and waits for the exit before it reads the log. xUnit builds a new instance
 * for each test, so display and data folder are fresh and the log holds one run only.
 */
namespace Icewake.Render.Tests;

/// <summary>In the window the game goes on past a fault, and the log file keeps what happened and why the run ended.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowLogTests : IDisposable
{
    private readonly XvfbDisplay display = new();

    private readonly string dir = Directory.CreateTempSubdirectory("icewake-window-log-").FullName;

    [RenderFact]
    public void A_fault_in_the_window_is_logged_once_and_the_run_goes_on_to_its_last_frame()
    {
        string screen = display.Ensure();
        using var run = GameRun.Start(screen, "--test-scene", "fault-probe", "--frames", "30", "--fixed-rate", "--data-dir", dir);
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)) == 0, run.Output);

        string log = File.ReadAllText(Path.Combine(dir, "icewake.log"));
        string[] lines = File.ReadAllLines(Path.Combine(dir, "icewake.log"));
        // Single fails on no match as well as on two, so a fault line repeated in a later frame
        // would fail the test.
        Assert.Single(lines, l => l.Contains("error: Faulty.Update on 'Faulty' failed", StringComparison.Ordinal));
        Assert.Contains("the fault probe failed on purpose", log, StringComparison.Ordinal);
        Assert.EndsWith("exit 0: ran the 30 frames asked for", lines[^1], StringComparison.Ordinal);
    }

    [RenderFact]
    public void A_start_scene_outside_the_build_list_ends_the_window_run_with_one_line_and_exit_2()
    {
        string screen = display.Ensure();
        using var run = GameRun.Start(screen, "--scene", "999", "--data-dir", dir);
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)) == 2, run.Output);

        Assert.Contains("error: --scene 999: the build list", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", run.Output, StringComparison.Ordinal);
        Assert.Contains("exit 2: --scene 999", File.ReadAllLines(Path.Combine(dir, "icewake.log"))[^1], StringComparison.Ordinal);
    }

    [RenderFact]
    public void A_window_run_whose_teardown_hangs_is_ended_with_a_warning_naming_the_step_and_its_own_exit_code()
    {
        string screen = display.Ensure();
        using var run = GameRun.Start(screen, "--test-scene", "stuck-exit", "--frames", "30", "--fixed-rate", "--data-dir", dir);
        // The 60 s must cover the 30 frames and the 10 s the game gives its window to close. Code
        // 0 shows that the forced end keeps the run's own result.
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)) == 0, run.Output);

        Assert.Contains("warning: the window did not close within 10 s (leaving the process); ending the process", run.Output, StringComparison.Ordinal);
        Assert.EndsWith("exit 0: ran the 30 frames asked for", File.ReadAllLines(Path.Combine(dir, "icewake.log"))[^1], StringComparison.Ordinal);
    }

    public void Dispose()
    {
        display.Dispose();
        Directory.Delete(dir, recursive: true);
    }
}
