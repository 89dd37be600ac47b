/*
 * Runs one SQL statement against a database file in a separate sqlite3 process and returns its
 * printed rows as text, throwing when the shell cannot be started or reports an error.
 */
using System.Diagnostics;

namespace Wispwatch.Platform.Map.Tests;

/// <summary>Debian's sqlite3 shell, an independent reader of the store's files (installed by scripts/ensure-system-packages.sh).</summary>
public static class Sqlite3Shell
{
    public static string Query(string file, string sql)
    {
        var psi = new ProcessStartInfo("sqlite3") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Opened read-only, so that a check cannot change the file it looks at.
        psi.ArgumentList.Add("-readonly");
        psi.ArgumentList.Add(file);
        psi.ArgumentList.Add(sql);
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("the sqlite3 shell is missing: run scripts/ensure-system-packages.sh as root", e);
        }
        // Output is read to its end before the wait, because a process blocked on a full pipe
        // would not exit.
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"sqlite3 failed: {error}");
        return output.Trim();
    }
}
