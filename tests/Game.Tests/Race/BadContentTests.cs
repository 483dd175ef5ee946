/*
 * Damages a private copy of the game's content, starts a race from it and checks the type and text
 * of the exception that comes out. Start is the common path: it builds the driver on the copy and
 * returns what was thrown, so the damage must be done before it is called.
 */
using Engine;

namespace Game.Tests.Race;

/// <summary>
/// Broken content stops the game at set-up with an error that names the file, of the kinds the app turns into one
/// line on standard error and status 3, instead of hanging or running on without it.
/// </summary>
public sealed class BadContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a file deleted in one case is present
    /// again in the next.
    /// </summary>
    readonly TempDir _content = TempDir.CopyOfGameContent();

    public void Dispose() => _content.Dispose();

    void Delete(string relative) => File.Delete(Path.Combine(_content.Path, relative));

    Exception Start(int level = 1)
    {
        // Record.Exception gives null when nothing is thrown, and IsType in the callers then
        // fails.
        return Record.Exception(() =>
        {
            using var game = new RaceDriver(level: level, contentRoot: _content.Path);
            game.Step(2);
        })!;
    }

    [Theory]
    [InlineData("Prefabs/Player/Player.json", "Prefabs/Player/Player", 1)]
    [InlineData("Prefabs/VFX/Confetti.json", "Prefabs/VFX/Confetti", 1)]
    [InlineData("Prefabs/VariousAssets/prefab/violin.json", "Prefabs/VariousAssets/prefab/violin", 1)]
    [InlineData("Prefabs/Levels/Level2.json", "Prefabs/Levels/Level2", 2)]
    [InlineData("Sound/SFX/Jump.sfx.json", "Sound/SFX/Jump", 1)]
    public void A_missing_template_or_clip_fails_naming_its_path(string file, string path, int level)
    {
        Delete(file);
        var e = Assert.IsType<FileNotFoundException>(Start(level));
        Assert.Equal(path, e.FileName);
        Assert.Contains("no file found - please check the configuration", e.Message);
    }

    [Fact]
    public void A_malformed_level_fails_naming_the_file_and_the_place()
    {
        // The position has two numbers where three are needed.
        _content.Write("Prefabs/Levels/Level1.json", """{ "name": "Level1", "children": [ { "template": "Prefabs/Course/Coin", "position": [0, 0] } ] }""");
        var e = Assert.IsType<ContentException>(Start());
        Assert.Contains("Prefabs/Levels/Level1.json", e.Message);
        Assert.Contains("$.children[0].position", e.Message);
    }

    [Fact]
    public void A_names_list_with_fewer_distinct_names_than_the_level_has_opponents_fails_naming_the_list()
    {
        // Five lines, but only Ann, Bo and Cy differ, hence the 3 in the message.
        _content.Write("Util/EnemyNames.txt", "Ann\nBo\nAnn\nCy\nBo");
        var e = Assert.IsType<ContentException>(Start());
        Assert.Contains("Util/EnemyNames", e.Message);
        Assert.Contains("3 distinct names", e.Message);
    }
}
