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
        Assert.False(File.Exists(Path.Combine(dir, PersistentStore.FileName)));
        store.Flush();
        var again = new PersistentStore(dir, TextWriter.Null);
        Assert.Equal(12, again.GetInt("coin"));
        Assert.Equal("Ada", again.GetString("player_name"));
        Assert.Equal(1, again.GetInt("level", 1));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "ints": { "coin": "many" } }""")]
    [InlineData("""{ "ints": { "coin": 1.5 } }""")]
    [InlineData("""{ "strings": { "player_name": 3 } }""")]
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
        Assert.Equal(0, store.GetInt("level"));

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

    [Fact]
    public void A_crash_between_the_temporary_file_and_the_rename_leaves_the_old_save()
    {
        var dir = NewDir();
        var store = new PersistentStore(dir, TextWriter.Null);
        store.SetInt("coin", 1);
        store.Flush();
        store.SetInt("coin", 2);
        store.BeforeRename = () => throw new IOException("power cut");
        store.Flush();
        Assert.Equal(1, new PersistentStore(dir, TextWriter.Null).GetInt("coin"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_leaves_the_game_running_and_says_so_once()
    {
        var file = NewDir();
        File.WriteAllText(file, "x"); // a file where the folder should be
        var log = new StringWriter();
        var store = new PersistentStore(Path.Combine(file, "sub"), log);
        store.SetInt("coin", 3);
        store.Flush();
        store.SetInt("coin", 4);
        store.Flush();
        Assert.Equal(4, store.GetInt("coin"));
        Assert.Single(log.ToString().TrimEnd().Split('\n'));
    }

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
        var last = -1;
        var rng = new Random(3);
        for (var round = 0; round < 8; round++)
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("dotnet", $"\"{tool}\" \"{dir}\"")
            { RedirectStandardOutput = true, UseShellExecute = false })!;
            var started = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal("saving", started);
            await Task.Delay(rng.Next(5, 60));
            p.Kill();
            p.WaitForExit();
            var log = new StringWriter();
            var store = new PersistentStore(dir, log);
            Assert.Equal("", log.ToString());
            var counter = store.GetInt("counter");
            Assert.True(counter >= last, $"the save went back from {last} to {counter}");
            Assert.EndsWith(counter.ToString(), store.GetString("padding"));
            last = counter;
        }
        Assert.True(last > 0);
    }
}
