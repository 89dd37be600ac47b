/*
 * Checks how FileSettingsStore behaves against real files and the real clock. Each test gets its
 * own TempFolder, lets a store write there, then opens a second store on the same path to see what
 * reached the disk. Saves happen on Flush, on a timer soon after a change, and on Dispose, so
 * tests pick the moment of reopening to tell these apart. Problems are read from the
 * MemoryDebugLog handed to the constructor, since the store reports failures there instead of
 * throwing.
 */
using System.Diagnostics;

namespace Wispwatch.Platform.Tests.Services;

public class FileSettingsStoreTests
{
    [Fact]
    public void Values_survive_a_reopen_with_their_kinds()
    {
        using var dir = new TempFolder();
        var path = dir.File("p.settings.json");
        // The inner scope disposes the first store before the file is opened again, so the values
        // below can only come from disk.
        using (var store = new FileSettingsStore(path))
        {
            store.SetInt("Tester", 1);
            store.SetString("Name", "Ada, \"the\" walker ✓");
            store.SetInt("gone", 5);
            store.DeleteKey("gone");
            store.Flush();
        }
        using var again = new FileSettingsStore(path);
        Assert.Equal(1, again.GetInt("Tester"));
        Assert.Equal("Ada, \"the\" walker ✓", again.GetString("Name"));
        Assert.False(again.HasKey("gone"));
        // A key read as the other kind answers the fallback, as the phone's store does.
        Assert.Equal(7, again.GetInt("Name", 7));
        Assert.Equal("none", again.GetString("Tester", "none"));
    }

    [Fact]
    public void Saves_itself_shortly_after_a_change_without_flush()
    {
        using var dir = new TempFolder();
        var path = dir.File("p.settings.json");
        using var store = new FileSettingsStore(path);
        store.SetInt("IntroPlayed", 1);
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < deadline && !(File.Exists(path) && File.ReadAllText(path).Contains("IntroPlayed"))) Thread.Sleep(20);
        // Opened while the first store is still alive, so the value must come from the timed save
        // and not from a save at dispose.
        using var reader = new FileSettingsStore(path);
        Assert.Equal(1, reader.GetInt("IntroPlayed"));
    }

    /// <summary>
    /// Covers text that is no JSON, a root that is not an object, a number with a fraction, and a
    /// nested object. One unsupported value is enough to set the whole file aside.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": 1.5}")]
    [InlineData("{\"a\": {\"nested\": true}}")]
    public void A_corrupt_file_is_kept_aside_reported_and_a_fresh_store_starts(string content)
    {
        using var dir = new TempFolder();
        var path = dir.File("p.settings.json");
        File.WriteAllText(path, content);
        var log = new MemoryDebugLog();
        using var store = new FileSettingsStore(path, log);
        Assert.Empty(store.Keys);
        Assert.NotNull(store.CorruptFileMovedTo);
        Assert.Equal(content, File.ReadAllText(store.CorruptFileMovedTo!));
        Assert.Contains(log.Lines, l => l.Contains("could not be read") && l.Contains(store.CorruptFileMovedTo!));
    }

    [Fact]
    public void A_killed_writer_leaves_a_whole_file()
    {
        using var dir = new TempFolder();
        var path = dir.File("p.settings.json");
        var probe = Path.Combine(AppContext.BaseDirectory, "Wispwatch.SettingsProbe.dll");
        var psi = new ProcessStartInfo("dotnet", [probe, path]) { RedirectStandardOutput = true, UseShellExecute = false };
        // The writer runs as a separate process because only a real kill skips its dispose and
        // finally code. Its first line, "writing", marks the moment from which the kill counts.
        using var p = Process.Start(psi)!;
        Assert.Equal("writing", p.StandardOutput.ReadLine());
        Thread.Sleep(300);
        p.Kill();
        p.WaitForExit();
        using var store = new FileSettingsStore(path);
        Assert.Null(store.CorruptFileMovedTo);
        int counter = store.GetInt("counter");
        Assert.True(counter > 0);
        // The text's length is tied to the counter saved with it: counter 12003 goes with 2003
        // x's. A file mixing two saves, or cut short, would break the match.
        Assert.Equal(new string('x', counter % 5000), store.GetString("text"));
    }

    /// <summary>
    /// Separators and the empty name are turned down with an exception, so a profile name can't
    /// choose another folder.
    /// </summary>
    [Theory]
    [InlineData("../evil")]
    [InlineData("a/b")]
    [InlineData("")]
    public void Profile_names_must_be_plain_file_names(string profile) =>
        Assert.Throws<ArgumentException>(() => FileSettingsStore.DefaultPath(profile));

    [Fact]
    public void A_save_that_cannot_be_written_is_reported_and_retried_without_bringing_the_game_down()
    {
        using var dir = new TempFolder();
        var path = dir.File("p.settings.json");
        var log = new MemoryDebugLog();
        var store = new FileSettingsStore(path, log);
        // A folder with the temporary file's name makes creating that file fail until it is
        // deleted below.
        Directory.CreateDirectory(path + ".tmp"); // something in the way of the temporary file
        store.SetInt("PowerMap", 1);
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < deadline && !log.Lines.Any(l => l.Contains("could not be saved"))) Thread.Sleep(20);
        Assert.Contains(log.Lines, l => l.Contains("could not be saved") && l.Contains(path));

        // No setting is changed after this, so the store itself has to remember that a save is
        // still owed.
        Directory.Delete(path + ".tmp");
        deadline = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < deadline && !File.Exists(path)) Thread.Sleep(20);
        store.Dispose();
        using var again = new FileSettingsStore(path);
        Assert.Equal(1, again.GetInt("PowerMap"));
    }

    [Fact]
    public void A_last_save_that_fails_at_exit_is_reported_not_thrown()
    {
        using var dir = new TempFolder();
        var path = dir.File("p.settings.json");
        var log = new MemoryDebugLog();
        var store = new FileSettingsStore(path, log);
        Directory.CreateDirectory(path + ".tmp");
        store.SetInt("PowerAR", 1);
        // Disposed right after the change, so the failing save is the one made at exit. An
        // exception from Dispose would fail the test here.
        store.Dispose();
        Assert.Contains(log.Lines, l => l.Contains("could not be saved"));
    }
}
