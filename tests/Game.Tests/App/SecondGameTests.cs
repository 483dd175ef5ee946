using Engine;
using SkyDash;

namespace Game.Tests.App;

/// <summary>A second game on a save another game is playing on is refused before it opens a window, so neither undoes the other.</summary>
public sealed class SecondGameTests
{
    [Fact]
    public void A_second_game_on_the_same_save_is_refused_with_one_line_and_its_own_status()
    {
        using var folder = new TempDir("second");
        var dir = folder.Path;
        File.WriteAllText(Path.Combine(dir, PersistentStore.FileName), """{ "version": 1, "ints": { "coin": 100 }, "strings": {} }""");
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir, out var first, out _));
        using (first)
        {
            var stderr = new StringWriter();
            var status = AppMain.Run(["--autoplay", "win", "--mute", "--data-dir", dir], [], TextWriter.Null, stderr, contentRoot: null);
            Assert.Equal(AppMain.SecondGameStatus, status);
            var line = Assert.Single(stderr.ToString().TrimEnd().Split('\n'));
            Assert.Contains("another SkyDash is already playing on the save in " + dir, line);
        }
        // The refused game wrote nothing: the first one's save is as it left it.
        Assert.Equal(100, new PersistentStore(dir, TextWriter.Null).GetInt("coin"));
        Assert.Equal(1, new PersistentStore(dir, TextWriter.Null).GetInt("version", 1));
    }
}
