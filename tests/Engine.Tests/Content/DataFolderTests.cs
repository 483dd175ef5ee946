namespace Engine.Tests.Content;

/// <summary>Where the save goes from the environment alone, on Linux and macOS; the environment and the folders are given, not the machine's.</summary>
public sealed class DataFolderTests
{
    const string Account = "/home/ada";

    [Theory]
    // The usual cases: XDG_DATA_HOME when it is absolute, else HOME.
    [InlineData("/data", "/home/ada", false, "/data/App", null)]
    [InlineData(null, "/home/ada", false, "/home/ada/.local/share/App", null)]
    [InlineData("", "/home/ada", false, "/home/ada/.local/share/App", null)]
    [InlineData("/data", "/home/ada", true, "/home/ada/Library/Application Support/App", null)]
    // A relative XDG_DATA_HOME is ignored, without a word.
    [InlineData("share", "/home/ada", false, "/home/ada/.local/share/App", null)]
    // HOME unset, relative or not there: the account's home stands in, and one line says where the save goes.
    [InlineData(null, null, false, "/home/ada/.local/share/App", "HOME is not set; the save goes to /home/ada/.local/share/App")]
    [InlineData("share", "ada", false, "/home/ada/.local/share/App", "HOME (ada) is not an absolute path; the save goes to /home/ada/.local/share/App")]
    [InlineData(null, "/nowhere", true, "/home/ada/Library/Application Support/App", "the home folder /nowhere (HOME) does not exist; the save goes to")]
    // An absolute XDG_DATA_HOME needs no HOME.
    [InlineData("/data", "ada", false, "/data/App", null)]
    public void The_save_goes_where_the_environment_says_and_a_doubtful_home_is_said(string? xdg, string? home, bool macOS, string expected, string? note)
    {
        var choice = DataFolder.Locate("App", macOS, Env(xdg, home), () => Account, d => d is Account or "/data");
        Assert.Equal(expected, choice.Directory);
        if (note == null) Assert.Null(choice.Note);
        else Assert.Contains(note, choice.Note);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("ada")]
    [InlineData("/nowhere")]
    public void Without_a_home_of_any_kind_the_save_stays_in_memory_and_one_line_says_so(string? home)
    {
        foreach (var account in new[] { null, "", "relative", "/gone", home })
        {
            var choice = DataFolder.Locate("App", false, Env(null, home), () => account, d => d == "/data");
            Assert.Null(choice.Directory);
            Assert.Contains("the save stays in memory", choice.Note);
            Assert.DoesNotContain("\n", choice.Note);
        }
    }

    static Func<string, string?> Env(string? xdg, string? home) => name => name switch
    {
        "XDG_DATA_HOME" => xdg,
        "HOME" => home,
        _ => null,
    };
}
