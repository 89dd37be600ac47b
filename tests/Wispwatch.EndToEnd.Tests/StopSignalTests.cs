/*
 * Sends real signals to a running program through libc and checks how it ends: exit code 0 for an
 * interactive window, 1 for a scenario cut short. Each test first waits for a line of output, so
 * the signal does not arrive before the program is up.
 */
using System.Runtime.InteropServices;
using Wispwatch.EndToEnd.Tests.Support;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>Ctrl+C and a kill stop the app as closing its window does: it ends cleanly and says why.</summary>
public class StopSignalTests
{
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private const int SigInt = 2, SigTerm = 15;

    [WindowFact]
    public void A_kill_closes_the_interactive_window_cleanly()
    {
        using var running = AppRun.Launch(new Dictionary<string, string>(), scenario: null);
        Assert.True(running.WaitForOutput("font", 60), "the window did not open:\n" + running.Output);
        Thread.Sleep(500);
        // Where AppRun starts the program through env, env replaces itself with dotnet and keeps
        // the process id, so the signal reaches the program itself.
        Assert.Equal(0, kill(running.Id, SigTerm));
        using var run = running.WaitForExit(20);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("stopping: SIGTERM received", run.Output);
    }

    [WindowFact]
    public void Ctrl_c_during_a_scenario_ends_it_as_failed_and_keeps_its_log()
    {
        // The signal arrives during the third command, which counts as one of the 3 of 4, so "dump
        // late" must leave no file.
        using var running = AppRun.Launch(new Dictionary<string, string>(), "wait 0.2\ndump early\nwait 60\ndump late\n");
        Assert.True(running.WaitForOutput("scenario line 3: wait 60", 60), "the scenario did not start:\n" + running.Output);
        Assert.Equal(0, kill(running.Id, SigInt));
        using var run = running.WaitForExit(20);
        Assert.True(run.ExitCode == 1, run.Output);
        Assert.Contains("stopped by SIGINT before the scenario ended (after 3 of 4 commands)", run.Output);
        Assert.True(File.Exists(Path.Combine(run.OutputFolder, "log.txt")));
        Assert.False(File.Exists(Path.Combine(run.OutputFolder, "late.json")));
    }
}
