/*
 * Checks that the key-value save keeps its data through bad files, full disks, links and sudden
 * death. Setters change memory only; Flush writes a temporary file and renames it over the save,
 * and a failed write stays pending for a later try. Tests judge the disk by opening a second store
 * on the same folder, since a store reads its file when it is constructed. Hooks on the store
 * (Clock, OpenTemp, BeforeRename, SyncFolder) stand in for time and failures, and the last test
 * kills a real process while it saves.
 */
namespace Engine.Tests.Content;

public sealed class PersistentStoreTests : IDisposable
{
    readonly TempDir _root = new("save");

    public void Dispose() => _root.Dispose();

    /// <summary>A folder that does not exist yet, removed with the rest after the test.</summary>
    string NewDir() => _root[Guid.NewGuid().ToString("N")];

    [Fact]
    public void Writes_reach_memory_at_once_and_the_file_on_flush_and_survive_a_reopen()
    {
        var dir = NewDir();
        var store = new PersistentStore(dir, TextWriter.Null);
        store.SetInt("coin", 12);
        store.SetString("player_name", "Ada");
        Assert.Equal(12, store.GetInt("coin"));
        // The setters must not have touched the disk yet; the file appears only with Flush.
        Assert.False(File.Exists(Path.Combine(dir, PersistentStore.FileName)));
        store.Flush();
        var again = new PersistentStore(dir, TextWriter.Null);
        Assert.Equal(12, again.GetInt("coin"));
        Assert.Equal("Ada", again.GetString("player_name"));
        // "level" was never stored, so the given default comes back.
        Assert.Equal(1, again.GetInt("level", 1));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    /// <summary>
    /// The cases are broken syntax, a list where an object belongs, a root that is no object, an
    /// empty file and a key given twice. All end the same way: nothing is taken from the file, not
    /// even one of the two coin values.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "ints": [1] }""")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    [InlineData("""{ "ints": { "coin": 5, "coin": 7 } }""")] // found by the fuzzer: the reader threw on the second key
    public void An_unreadable_save_is_set_aside_and_the_game_starts_from_defaults_with_one_line(string content)
    {
        var dir = NewDir();
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, PersistentStore.FileName), content);
        var log = new StringWriter();
        var store = new PersistentStore(dir, log);
        Assert.Equal(0, store.GetInt("coin"));
        Assert.Single(log.ToString().TrimEnd().Split('\n'));
        // The bad file is renamed, not deleted or copied: its content stays available and the
        // save's own name is free for the next write.
        Assert.Single(Directory.GetFiles(dir, PersistentStore.FileName + ".unreadable-*"));
        Assert.False(File.Exists(Path.Combine(dir, PersistentStore.FileName)));
    }

    [Fact]
    public void A_save_its_owner_cannot_use_is_set_aside_like_an_unreadable_one_and_the_next_write_starts_afresh()
    {
        var dir = NewDir();
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, PersistentStore.FileName), """{ "ints": { "level": 0, "coin": 4 }, "strings": { "player_name": "Ann" } }""");
        var log = new StringWriter();
        var store = new PersistentStore(dir, log);
        // The file is valid, so the store loads it without complaint; only the store's user can
        // tell that a level of 0 makes no sense.
        Assert.Equal(0, store.GetInt("level"));

        // SetAside drops all keys, not just the bad one, and moves the file away. The store must
        // not be dirty afterwards, or the next flush would write an empty save without any change
        // by the game.
        store.SetAside("\"level\" is 0");
        Assert.False(store.HasKey("level") || store.HasKey("coin") || store.HasKey("player_name"));
        Assert.False(store.IsDirty);
        var line = Assert.Single(log.ToString().TrimEnd().Split('\n'));
        Assert.Contains("\"level\" is 0", line);
        var aside = Assert.Single(Directory.GetFiles(dir, PersistentStore.FileName + ".unreadable-*"));
        Assert.Contains("\"level\": 0", File.ReadAllText(aside));
        Assert.False(File.Exists(Path.Combine(dir, PersistentStore.FileName)));

        store.SetInt("coin", 2);
        store.Flush();
        Assert.Equal(2, new PersistentStore(dir, TextWriter.Null).GetInt("coin"));
    }

    /// <summary>
    /// One value in each file does not fit its group: text, a fraction or a number above the int
    /// limit of 2147483647 under "ints", or a number under "strings". The other keys must survive.
    /// </summary>
    [Theory]
    [InlineData("""{ "ints": { "coin": "many", "level": 12 }, "strings": { "player_name": "Ann" } }""", "\"coin\" is \"many\"")]
    [InlineData("""{ "ints": { "coin": 1.5, "level": 12 }, "strings": { "player_name": "Ann" } }""", "\"coin\" is 1.5")]
    [InlineData("""{ "ints": { "coin": 10000000000, "level": 12 }, "strings": { "player_name": "Ann" } }""", "\"coin\" is 10000000000")]
    [InlineData("""{ "ints": { "level": 12 }, "strings": { "player_name": "Ann", "skin": 3 } }""", "\"skin\" is 3")]
    public void A_value_the_store_cannot_hold_drops_that_key_alone_with_one_line_and_a_copy_of_the_file(string content, string named)
    {
        var dir = NewDir();
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, PersistentStore.FileName), content);
        var log = new StringWriter();
        var store = new PersistentStore(dir, log);
        Assert.Equal((12, "Ann"), (store.GetInt("level"), store.GetString("player_name")));
        Assert.False(store.HasKey("coin") && store.HasKey("skin"));
        Assert.Contains(named, Assert.Single(log.ToString().TrimEnd().Split('\n')));
        // The original is copied before the repair, so the dropped value can still be found by
        // hand.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, PersistentStore.FileName + ".before-repair-*"))));
        // The mended save reaches the file with the next flush, without the value it could not hold.
        store.Flush();
        // The same log is used for reopening: still one line means the rewritten file no longer
        // holds the bad value. No setter was called before the flush, so the repair alone must
        // have marked the store as changed.
        var again = new PersistentStore(dir, log);
        Assert.Equal(12, again.GetInt("level"));
        Assert.Single(log.ToString().TrimEnd().Split('\n'));
    }

    [Fact]
    public void A_newer_versions_members_are_kept_when_the_save_is_rewritten_and_its_version_is_never_lowered()
    {
        var dir = NewDir();
        Directory.CreateDirectory(dir);
        // "floats" and "profile" are unknown to this store, and version 3 is above its own.
        // Changing coin must carry both members over and leave the version at 3, or an older game
        // would destroy a newer one's data.
        File.WriteAllText(Path.Combine(dir, PersistentStore.FileName),
            """{ "version": 3, "ints": { "coin": 4 }, "strings": {}, "floats": { "volume": 0.5 }, "profile": ["a", { "b": null }] }""");
        var store = new PersistentStore(dir, TextWriter.Null);
        store.SetInt("coin", 5);
        store.Flush();
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(dir, PersistentStore.FileName)))!;
        Assert.Equal(3, (int)root["version"]!);
        Assert.Equal(5, (int)root["ints"]!["coin"]!);
        Assert.Equal(0.5, (double)root["floats"]!["volume"]!);
        Assert.Equal("""["a",{"b":null}]""", root["profile"]!.ToJsonString());

        // An older or missing version is written as this game's own.
        File.WriteAllText(Path.Combine(dir, PersistentStore.FileName), """{ "version": 0, "ints": { "coin": 4 } }""");
        // A new store is needed, since the first one still holds the members and version it read
        // at its start.
        store = new PersistentStore(dir, TextWriter.Null);
        store.SetInt("coin", 6);
        store.Flush();
        Assert.Equal(PersistentStore.Version, (int)System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(dir, PersistentStore.FileName)))!["version"]!);
    }

    [Fact]
    public void A_failed_write_stays_pending_and_is_tried_again_on_a_timer_with_the_next_change_and_at_the_end()
    {
        var dir = NewDir();
        var log = new StringWriter();
        var now = 100.0;
        // The test moves the time by hand, so the retry delay needs no real waiting.
        var store = new PersistentStore(dir, log) { Clock = () => now };
        var full = true;
        // The lambda reads full at each call, so flipping the variable fills or frees the disk for
        // the next write. Ten bytes are too few for any save here.
        store.OpenTemp = path => full ? new FullDisk(10) : new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        // Reads the coin through a fresh store, so it shows the file and not the memory of the
        // store under test.
        string OnDisk() => File.Exists(Path.Combine(dir, PersistentStore.FileName)) ? new PersistentStore(dir, TextWriter.Null).GetInt("coin").ToString() : "none";

        store.SetInt("coin", 32);
        store.Flush();
        Assert.True(store.IsDirty && store.WriteFailed);
        Assert.Single(log.ToString().TrimEnd().Split('\n'));

        // Space again: a frame soon after tries nothing (no write a frame on a full disk), the timer's one does.
        full = false;
        // The clock is at 101, one second after the failure, which is too soon for a retry
        // although the disk has space again.
        now += 1;
        store.Flush();
        Assert.Equal("none", OnDisk());
        // Now the full retry delay has passed since the failure, so the same Flush call writes.
        now += PersistentStore.RetrySeconds;
        store.Flush();
        Assert.Equal("32", OnDisk());
        Assert.False(store.IsDirty);
        Assert.Contains("saved to " + Path.Combine(dir, PersistentStore.FileName) + " again", log.ToString());

        // A failure after a success is told again; the next change tries at once.
        full = true;
        store.SetInt("coin", 51);
        store.Flush();
        // Splitting on the message gives one piece more than its occurrences, so this counts two:
        // the first failure and the one after the success.
        Assert.Equal(2, log.ToString().Split("cannot save progress").Length - 1);
        full = false;
        // The clock has not moved since the last failure; the new change alone is reason enough to
        // try.
        store.SetInt("coin", 52);
        store.Flush();
        Assert.Equal("52", OnDisk());

        // At the end of the game a pending write is tried whatever the timer says; one that still fails says what is lost.
        full = true;
        store.SetInt("coin", 60);
        store.Flush();
        full = false;
        // Save ignores the retry delay: the Flush just before failed at the same clock time, so
        // another Flush would have skipped the write. Its result says whether the data reached the
        // disk.
        Assert.True(store.Save());
        Assert.Equal("60", OnDisk());
        full = true;
        store.SetInt("coin", 61);
        Assert.False(store.Save());
        Assert.Contains("as the game ends", log.ToString());
        Assert.Equal("60", OnDisk());
    }

    [Fact]
    public void The_folder_is_synced_after_the_rename_and_after_it_is_created()
    {
        // Neither this root nor the two folders below it exist yet, so the first flush has to
        // create three levels.
        var root = NewDir();
        var dir = Path.Combine(root, "deeper", "save");
        var store = new PersistentStore(dir, TextWriter.Null);
        var synced = new List<(string Folder, string OnDisk)>();
        var file = Path.Combine(dir, PersistentStore.FileName);
        // Each sync notes what the save file held at that moment, which proves the order of the
        // steps and not just that the syncs happened. An empty text means that the file was not
        // there yet.
        store.SyncFolder = folder => synced.Add((folder, File.Exists(file) ? File.ReadAllText(file) : ""));
        store.SetInt("coin", 7);
        store.Flush();
        // Each new folder in its parent, top down, then the save's folder once the renamed file is in it.
        Assert.Equal([_root.Path, root, Path.Combine(root, "deeper"), dir], synced.Select(s => s.Folder.TrimEnd('/')));
        // Syncing the folder before the rename would not make the new name durable, so only the
        // last sync may see the file.
        Assert.Contains("\"coin\": 7", synced[^1].OnDisk);
        Assert.All(synced.SkipLast(1), s => Assert.Equal("", s.OnDisk));

        // The real sync runs on a real folder without complaint.
        AtomicFile.SyncFolder(dir);
    }

    [Fact]
    public void A_save_that_is_a_symbolic_link_is_written_through_to_its_target()
    {
        var dir = NewDir();
        var synced = Path.Combine(NewDir(), "cloud");
        Directory.CreateDirectory(dir);
        Directory.CreateDirectory(synced);
        var target = Path.Combine(synced, "my-save.json");
        File.WriteAllText(target, """{ "ints": { "coin": 1 } }""");
        var link = Path.Combine(dir, PersistentStore.FileName);
        // The link's target is relative to the link's own folder, so the store has to resolve it
        // from there and not from the working directory.
        File.CreateSymbolicLink(link, Path.GetRelativePath(dir, target));

        var store = new PersistentStore(dir, TextWriter.Null);
        Assert.Equal(1, store.GetInt("coin"));
        // Two rounds, because a rename over the link would still read back correctly once; only
        // the link check and the target's content show that the store writes through it each time.
        for (var coins = 2; coins <= 3; coins++)
        {
            store.SetInt("coin", coins);
            store.Flush();
            Assert.NotNull(new FileInfo(link).LinkTarget);
            Assert.Equal(coins, new PersistentStore(dir, TextWriter.Null).GetInt("coin"));
            Assert.Contains($"\"coin\": {coins}", File.ReadAllText(target));
        }
        // The temporary file belongs beside the target, and none may be left there; the save's
        // folder holds the link alone.
        Assert.Empty(Directory.GetFiles(synced, "*.tmp"));
        Assert.Equal([link], Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void A_crash_between_the_temporary_file_and_the_rename_leaves_the_old_save()
    {
        var dir = NewDir();
        var store = new PersistentStore(dir, TextWriter.Null);
        store.SetInt("coin", 1);
        store.Flush();
        store.SetInt("coin", 2);
        // Throws once the temporary file is written but before it replaces the save. Flush has to
        // catch this itself, and the file still holds 1 while memory has 2.
        store.BeforeRename = () => throw new IOException("power cut");
        store.Flush();
        Assert.Equal(1, new PersistentStore(dir, TextWriter.Null).GetInt("coin"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_leaves_the_game_running_and_says_so_once()
    {
        // NewDir only makes up a path, so a plain file can be put there; creating a folder below
        // it then fails on each flush.
        var file = NewDir();
        File.WriteAllText(file, "x"); // a file where the folder should be
        var log = new StringWriter();
        var store = new PersistentStore(Path.Combine(file, "sub"), log);
        store.SetInt("coin", 3);
        store.Flush();
        store.SetInt("coin", 4);
        store.Flush();
        Assert.Equal(4, store.GetInt("coin"));
        // Two flushes failed but only the first is told, or a game on a bad folder would fill its
        // log.
        Assert.Single(log.ToString().TrimEnd().Split('\n'));
    }

    /// <summary>
    /// A stream with room for a fixed number of bytes, used for saves and for the sound recorder.
    /// The check comes before the write, so a write that would cross the limit stores nothing: with
    /// room for 10, ten bytes fit and an eleventh throws. The limit applies to writes through the
    /// span overload.
    /// </summary>
    internal sealed class FullDisk(int room) : MemoryStream
    {
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Length + buffer.Length > room) throw new IOException("No space left on device");
            base.Write(buffer);
        }
    }

    [Fact]
    public void A_full_disk_keeps_the_last_good_save_and_the_game_running_with_one_line()
    {
        var dir = NewDir();
        var log = new StringWriter();
        var store = new PersistentStore(dir, log);
        store.SetInt("coin", 5);
        store.Flush();
        // The first save went to the real disk; from here on each temporary file fails, so the
        // rename never happens and 5 stays in the file.
        store.OpenTemp = _ => new FullDisk(10);
        store.SetInt("coin", 6);
        store.Flush();
        store.SetInt("coin", 7);
        store.Flush();
        Assert.Equal(7, store.GetInt("coin"));
        Assert.Single(log.ToString().TrimEnd().Split('\n'));
        Assert.Equal(5, new PersistentStore(dir, TextWriter.Null).GetInt("coin"));
    }

    [Fact]
    public void A_truncated_save_is_set_aside()
    {
        var dir = NewDir();
        var store = new PersistentStore(dir, TextWriter.Null);
        store.SetInt("coin", 12);
        store.Flush();
        var file = Path.Combine(dir, PersistentStore.FileName);
        var bytes = File.ReadAllBytes(file);
        // Half of the file is JSON that breaks off before its closing braces, as after an
        // interrupted copy.
        File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
        var log = new StringWriter();
        Assert.Equal(0, new PersistentStore(dir, log).GetInt("coin"));
        Assert.Contains("could not be read", log.ToString());
    }

    [Fact]
    public async Task Killing_the_process_in_the_middle_of_saves_leaves_the_old_or_the_new_save_never_a_broken_one()
    {
        var dir = NewDir();
        var tool = Path.Combine(AppContext.BaseDirectory, "SaveCrash.dll");
        // Starts below zero, so a first round killed before any save was finished, which reads 0,
        // still passes.
        var last = -1;
        // A fixed seed gives the same delays in each run.
        var rng = new Random(3);
        for (var round = 0; round < 8; round++)
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("dotnet", $"\"{tool}\" \"{dir}\"")
            { RedirectStandardOutput = true, UseShellExecute = false })!;
            // The helper has started saving once this line arrives, so the delay counts from there
            // and not from the slow start of the process.
            var started = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal("saving", started);
            // 5 to 59 ms, so that the kills land at different points of a save.
            await Task.Delay(rng.Next(5, 60));
            p.Kill();
            p.WaitForExit();
            var log = new StringWriter();
            var store = new PersistentStore(dir, log);
            // An empty log means that the store found nothing to set aside or repair.
            Assert.Equal("", log.ToString());
            var counter = store.GetInt("counter");
            // Equal is allowed, since a round may be killed before it finishes a new save; a lower
            // value would mean that a finished save was lost.
            Assert.True(counter >= last, $"the save went back from {last} to {counter}");
            // The padding ends in the number of the save it was written with, so a file mixed from
            // two saves would not match its counter.
            Assert.EndsWith(counter.ToString(), store.GetString("padding"));
            last = counter;
        }
        // Without this the test could pass with no save ever reaching the disk.
        Assert.True(last > 0);
    }
}
