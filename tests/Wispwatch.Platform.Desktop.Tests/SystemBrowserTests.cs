/*
 * Puts a fake xdg-open at the front of PATH and opens two addresses through SystemBrowser, to
 * check that a web address arrives whole and a file address is refused with a log line.
 */
using Wispwatch.Platform;
using Wispwatch.Platform.Desktop;

namespace Wispwatch.Platform.Desktop.Tests;

public class SystemBrowserTests
{
    [Fact]
    public void The_address_reaches_the_browser_as_one_argument_and_other_schemes_do_not()
    {
        // The fake is a shell script found by its Linux name, so elsewhere the test passes without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var folder = Directory.CreateTempSubdirectory("wispwatch-browser-").FullName;
        var record = Path.Combine(folder, "opened.txt");
        var fake = Path.Combine(folder, "xdg-open");
        // A stand-in browser launcher that writes down each argument it was given on a line of its own.
        File.WriteAllText(fake, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{record}'; done\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = Environment.GetEnvironmentVariable("PATH");
        // PATH belongs to the whole process, so the finally block must put it back.
        Environment.SetEnvironmentVariable("PATH", folder + ":" + path);
        try
        {
            var log = new MemoryDebugLog();
            // The semicolon, ampersand and $(id) would be split or expanded if the address went
            // through a shell.
            SystemBrowser.Open("https://example.org/offer?id=1;touch%20x&b=$(id)", log);
            SystemBrowser.Open("file:///etc/passwd", log);
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists(record) && DateTime.UtcNow < deadline) Thread.Sleep(20);
            // Gives a wrongly launched second address time to be recorded too.
            Thread.Sleep(100);
            Assert.Equal(["https://example.org/offer?id=1;touch%20x&b=$(id)"], File.ReadAllLines(record));
            Assert.Contains(log.Lines, l => l.Contains("only http and https addresses are opened"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
            Directory.Delete(folder, recursive: true);
        }
    }
}
