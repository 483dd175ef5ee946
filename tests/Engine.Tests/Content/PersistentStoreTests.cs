namespace Engine.Tests.Content;

public sealed class PersistentStoreTests
{
    static string NewDir() => Path.Combine(Path.GetTempPath(), "skydash-save-" + Guid.NewGuid().ToString("N"));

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
        var file = Path.Combine(Path.GetTempPath(), "skydash-not-a-dir-" + Guid.NewGuid().ToString("N"));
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
}
