/*
 * Gives FileSettingsStore damaged files, blocked paths and badly timed saves, then checks memory,
 * disk and log. Unusable content is moved aside and the store starts empty, while a path that
 * cannot be written leaves the values in memory, with StorageProblem set and a single error line.
 * FakeTimeProvider drives the timed saves: Advance runs due timers on the calling thread, so a
 * test can look at the disk straight afterwards. Flush saves on demand, and FrameEnded marks where
 * one frame's changes are complete.
 */
using System.Diagnostics;
using System.Text;
using Microsoft.Extensions.Time.Testing;

namespace Wispwatch.Platform.Tests.Services;

/// <summary>Settings files the game did not write, folders in the way, and saves that meet a slow disk or a frame half done.</summary>
public class SettingsStoreFaultTests
{
    [Fact]
    public void A_key_written_twice_keeps_its_last_value_and_is_reported()
    {
        using var dir = new TempFolder();
        var path = dir.File("p.settings.json");
        File.WriteAllText(path, """{ "Tester": 0, "Name": "Ada", "Tester": 1 }""");
        var log = new MemoryDebugLog();

        using var store = new FileSettingsStore(path, log);

        // A repeated key is not treated as corruption: the file stays where it is, and Tester,
        // written as 0 and then 1, reads as 1.
        Assert.Null(store.CorruptFileMovedTo);
        Assert.Equal(1, store.GetInt("Tester"));
        Assert.Equal("Ada", store.GetString("Name"));
        Assert.Contains(log.Lines, l => l.Contains("\"Tester\" more than once") && l.Contains(path));
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        using var dir = new TempFolder();
        var path = dir.File("p.settings.json");
        // The mark is put in as raw bytes because File.WriteAllText writes none by default.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("""{ "Name": "Ada", "PowerMap": 1 }""")]);

        using var store = new FileSettingsStore(path);

        Assert.Null(store.CorruptFileMovedTo);
        Assert.Equal("Ada", store.GetString("Name"));
        Assert.Equal(1, store.GetInt("PowerMap"));
    }

    [Fact]
    public void A_file_far_larger_than_the_game_writes_is_set_aside_unread()
    {
        using var dir = new TempFolder();
        var path = dir.File("p.settings.json");
        // Sound JSON, only far too big: the size alone refuses it.
        File.WriteAllText(path, "{\"Name\": \"" + new string('x', (int)FileSettingsStore.MaxFileBytes) + "\"}");
        var log = new MemoryDebugLog();

        using var store = new FileSettingsStore(path, log);

        Assert.Empty(store.Keys);
        Assert.NotNull(store.CorruptFileMovedTo);
        // The file set aside keeps its full length, so the player's data is moved and not cut
        // short.
        Assert.True(new FileInfo(store.CorruptFileMovedTo!).Length > FileSettingsStore.MaxFileBytes);
        Assert.Contains(log.Lines, l => l.Contains("far more than a settings file holds"));
    }

    [Fact]
    public void A_folder_in_the_files_place_is_reported_once_and_the_game_plays_on_in_memory()
    {
        using var dir = new TempFolder();
        var path = dir.File("p.settings.json");
        Directory.CreateDirectory(path);
        var log = new MemoryDebugLog();
        var time = new FakeTimeProvider();

        using (var store = new FileSettingsStore(path, log, time))
        {
            // Each round changes a value, lets a second pass and flushes, so the store meets the
            // folder again and again. The last value set is 4, which must still be readable.
            for (int i = 0; i < 5; i++)
            {
                store.SetInt("PowerMap", i);
                time.Advance(TimeSpan.FromSeconds(1));
                store.Flush();
            }

            Assert.Equal(4, store.GetInt("PowerMap"));
            Assert.Contains(path, store.StorageProblem);
        }

        // Counted after the store is disposed, so that a last save on closing cannot add a second
        // error unnoticed.
        Assert.Single(log.Lines, l => l.StartsWith("error:"));
        Assert.Contains(log.Lines, l => l.Contains("a folder stands where the settings file") && l.Contains("memory only"));
        Assert.True(Directory.Exists(path));
    }

    [Theory]
    [InlineData(new byte[] { 0x7B, 0x22, 0x4E, 0x61, 0x6D, 0x65, 0x22, 0x3A, 0x22, 0xC3, 0x28, 0x22, 0x7D })] // {"Name":"<broken UTF-8>"}
    [InlineData(new byte[] { 0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x3A, 0x31, 0x7D })] // a key of broken UTF-8
    public void A_file_with_invalid_utf8_is_set_aside_and_a_fresh_store_starts(byte[] content)
    {
        using var dir = new TempFolder();
        var path = dir.File("p.settings.json");
        File.WriteAllBytes(path, content);
        var log = new MemoryDebugLog();

        using var store = new FileSettingsStore(path, log);

        Assert.Empty(store.Keys);
        // The bytes are compared with the input to show that the bad file was moved untouched, not
        // decoded and written again.
        Assert.Equal(content, File.ReadAllBytes(store.CorruptFileMovedTo!));
        Assert.Contains(log.Lines, l => l.Contains("could not be read"));
    }

    /// <summary>
    /// In raw string literals the backslash reaches the file, so each escape is six plain ASCII
    /// characters and the bytes are valid UTF-8. The fault appears only when the escape becomes
    /// text: a high half without its low one, a low half alone, and a lone half in a key.
    /// </summary>
    [Theory]
    [InlineData("""{ "Name": "\ud800" }""")]
    [InlineData("""{ "Name": "Ada \udc00 Lovelace", "PowerMap": 1 }""")]
    [InlineData("""{ "\ud800": 1 }""")]
    public void A_lone_surrogate_escape_is_set_aside_and_a_fresh_store_starts(string content)
    {
        using var dir = new TempFolder();
        var path = dir.File("p.settings.json");
        File.WriteAllText(path, content);

        using var store = new FileSettingsStore(path, new MemoryDebugLog());

        Assert.Empty(store.Keys);
        Assert.Equal(content, File.ReadAllText(store.CorruptFileMovedTo!));
        // Moving the bad file away frees the path. A second store then proves that the new value
        // reached the disk and did not just stay in memory.
        store.SetString("Name", "Ada");
        store.Flush();
        using var again = new FileSettingsStore(path);
        Assert.Equal("Ada", again.GetString("Name"));
    }

    [Fact]
    public async Task A_fifo_in_the_files_place_is_refused_without_blocking_and_the_game_plays_on_in_memory()
    {
        using var dir = new TempFolder();
        var path = dir.File("p.settings.json");
        // Opening a FIFO for reading waits until someone opens it for writing, so a store that
        // opened this path like a plain file would hang.
        using (var fifo = Process.Start("mkfifo", [path])) fifo!.WaitForExit();
        var log = new MemoryDebugLog();

        // The constructor runs on another task, so that if it blocks, the test fails after ten
        // seconds and does not hang.
        var opening = Task.Run(() => new FileSettingsStore(path, log));
        bool opened = await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10))) == opening;
        if (!opened)
        {
            // Free the stuck reader so the test run can end.
            await using var writer = new FileStream(path, FileMode.Open, FileAccess.Write);
        }
        Assert.True(opened, "opening the store waited on the FIFO");

        using var store = await opening;
        store.SetInt("PowerMap", 1);
        store.Flush();
        Assert.Equal(1, store.GetInt("PowerMap"));
        Assert.Contains("a FIFO stands where the settings file", store.StorageProblem);
        Assert.Single(log.Lines, l => l.StartsWith("error:"));
        // File.Exists is true for a FIFO too, as it only rules out folders and missing paths.
        Assert.True(File.Exists(path), "the FIFO was left where it was");
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_folder_that_refuses_writes_is_reported_once_and_saves_never_throw()
    {
        using var dir = new TempFolder();
        var path = dir.File("p.settings.json");
        File.WriteAllText(path, """{ "Name": "Ada" }""");
        var log = new MemoryDebugLog();
        var time = new FakeTimeProvider();
        // Made after the settings file is written, since nothing can be created in the folder from
        // here on. As it is declared after dir it is disposed before it, so the folder is writable
        // again when dir is cleaned up.
        using var readOnly = ReadOnlyFolder.Make(dir.Path);

        using (var store = new FileSettingsStore(path, log, time))
        {
            // Only writing is refused, so the existing value still loads.
            Assert.Equal("Ada", store.GetString("Name"));
            for (int i = 0; i < 5; i++)
            {
                store.SetInt("PowerMap", i);
                store.Flush();
                time.Advance(TimeSpan.FromSeconds(1));
            }
            Assert.Equal(4, store.GetInt("PowerMap"));
            Assert.Contains("cannot be written to", store.StorageProblem);
        }

        Assert.Single(log.Lines, l => l.StartsWith("error:"));
        Assert.Contains(log.Lines, l => l.Contains("memory only"));
        // The failed saves must leave the old file whole: PowerMap is in memory only and Ada is
        // still on disk.
        Assert.Equal("""{ "Name": "Ada" }""", File.ReadAllText(path));
    }

    [Fact]
    public void A_folder_put_in_the_files_place_while_playing_is_reported_once()
    {
        using var dir = new TempFolder();
        var path = dir.File("p.settings.json");
        var log = new MemoryDebugLog();
        var time = new FakeTimeProvider();
        using var store = new FileSettingsStore(path, log, time);
        // The path was free when the store opened, so only a later save can find the folder. There
        // is no Flush below, which leaves the discovery to the timed saves.
        Directory.CreateDirectory(path);

        for (int i = 0; i < 5; i++)
        {
            store.SetInt("PowerAR", i);
            time.Advance(TimeSpan.FromSeconds(1));
        }

        Assert.Single(log.Lines, l => l.StartsWith("error:"));
        Assert.NotNull(store.StorageProblem);
        Assert.Equal(4, store.GetInt("PowerAR"));
    }

    [Fact]
    public void An_automatic_save_starts_early_enough_to_be_on_disk_within_the_documented_delay()
    {
        using var dir = new TempFolder();
        var path = dir.File("p.settings.json");
        var time = new FakeTimeProvider();
        using var store = new FileSettingsStore(path, time: time);

        store.SetInt("IntroPlayed", 1);
        // Brackets the moment exactly: one millisecond before SaveStartDelay there is no file, and
        // at the delay itself the file is there.
        time.Advance(FileSettingsStore.SaveStartDelay - TimeSpan.FromMilliseconds(1));
        Assert.False(File.Exists(path));
        time.Advance(TimeSpan.FromMilliseconds(1));

        Assert.Contains("IntroPlayed", File.ReadAllText(path));
        Assert.True(FileSettingsStore.AutoFlushDelay - FileSettingsStore.SaveStartDelay >= TimeSpan.FromMilliseconds(250),
            "the write itself is left at least a quarter of a second");
    }

    [Fact]
    public void Changes_made_in_one_frame_are_saved_together_even_when_the_save_falls_due_inside_the_frame()
    {
        using var dir = new TempFolder();
        var path = dir.File("p.settings.json");
        var time = new FakeTimeProvider();
        using var store = new FileSettingsStore(path, time: time);
        // Once FrameEnded has been called, a save that falls due waits for the end of the frame.
        // Without that call it runs as soon as it is due, as the test above shows.
        store.FrameEnded();

        // One frame's three-key update, with the save falling due after the second key.
        store.SetInt("aComplete", 1);
        store.SetInt("aEntered", 1);
        time.Advance(FileSettingsStore.SaveStartDelay);
        // A save here would put aComplete and aEntered on disk without aClaimed, and a crash would
        // then leave a half-done update.
        Assert.False(File.Exists(path));
        store.SetInt("aClaimed", 1);
        store.FrameEnded();
        // The held save needs only a short moment after the frame ends, not another full
        // SaveStartDelay.
        time.Advance(TimeSpan.FromMilliseconds(50));

        // Opened while the first store is still alive, so it sees what the timed save wrote and
        // not a save made on closing.
        using var reader = new FileSettingsStore(path);
        Assert.Equal(1, reader.GetInt("aComplete"));
        Assert.Equal(1, reader.GetInt("aEntered"));
        Assert.Equal(1, reader.GetInt("aClaimed"));
    }

    [Fact]
    public void A_later_frame_is_saved_after_an_earlier_one_and_never_overwritten_by_it()
    {
        using var dir = new TempFolder();
        var path = dir.File("p.settings.json");
        var time = new FakeTimeProvider();
        using var store = new FileSettingsStore(path, time: time);
        store.FrameEnded();

        // Two full rounds of change, frame end and delay: the first saves 1 and the second saves
        // 2. If the older save landed last, the reader below would find 1.
        store.SetInt("PowerMap", 1);
        store.FrameEnded();
        time.Advance(FileSettingsStore.SaveStartDelay);
        store.SetInt("PowerMap", 2);
        store.FrameEnded();
        time.Advance(FileSettingsStore.SaveStartDelay);

        using var reader = new FileSettingsStore(path);
        Assert.Equal(2, reader.GetInt("PowerMap"));
    }

    [Fact]
    public async Task Reads_do_not_wait_for_a_save_that_waits_for_the_disk()
    {
        using var dir = new TempFolder();
        var path = dir.File("p.settings.json");
        var time = new FakeTimeProvider();
        using var store = new FileSettingsStore(path, time: time);
        store.SetInt("Tester", 1);
        // A pipe where the temporary file goes: opening it for writing waits until someone reads it, as a stuck disk would.
        using (var fifo = Process.Start("mkfifo", [path + ".tmp"])) fifo!.WaitForExit();

        // Advance runs the save on its caller's thread, where it blocks on the pipe, so it needs a
        // task of its own.
        var saving = Task.Run(() => time.Advance(FileSettingsStore.SaveStartDelay));
        // Real time, not the fake clock: it lets the save reach the pipe before the test checks
        // that it is stuck.
        await Task.Delay(300);
        Assert.False(saving.IsCompleted, "the save did not wait on the pipe");

        // GetInt and HasKey run together on a task raced against three seconds, so a store that
        // holds its lock during the write shows up as a failure, not a hang.
        var read = Task.Run(() => (store.GetInt("Tester"), store.HasKey("Tester")));
        bool answered = await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(3))) == read;

        // Let the save go on, whatever it then makes of writing into a pipe.
        await using (var drain = new FileStream(path + ".tmp", FileMode.Open, FileAccess.Read)) await drain.CopyToAsync(Stream.Null);
        // WhenAny does not rethrow, so a save that fails on the pipe does not fail the test.
        await Task.WhenAny(saving, Task.Delay(TimeSpan.FromSeconds(5)));
        File.Delete(path + ".tmp"); // the last save, at dispose, must not meet the pipe again

        // Asserted only after the pipe is drained and deleted. Failing earlier would dispose the
        // store while the pipe was still there, and its last save could block.
        Assert.True(answered, "a read waited for the disk");
        Assert.Equal((1, true), await read);
    }
}
