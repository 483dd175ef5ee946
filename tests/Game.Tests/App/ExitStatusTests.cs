/*
 * Takes each exit status from one table and checks that both the command-line help and the README
 * list it with the word that tells its meaning.
 */
using Engine;
using SkyDash;

/// <summary>Every exit status the game gives is in --help and in the README, so a script can tell what happened.</summary>
public sealed class ExitStatusTests
{
    public static TheoryData<int, string> Statuses => new()
    {
        { 0, "done" },
        { 1, "screenshot" },
        { 2, "bad option" },
        { ContentFailure.ExitStatus, "content" },
        { AutoPilot.OffPlanExitStatus, "plan" },
        { DisplayLoss.ExitStatus, "display" },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void The_help_and_the_readme_list_the_status(int status, string about)
    {
        // Without the heading IndexOf gives -1 and the slice throws; line ends become spaces so
        // that wrapped help text still matches.
        var help = CommandLine.Usage[CommandLine.Usage.IndexOf("Exit status:", StringComparison.Ordinal)..].ReplaceLineEndings(" ");
        // The number must follow a colon or comma and its word must come before the next comma, so
        // one status can't pass on its neighbour's text.
        Assert.Matches($@"[:,] {status} [^,]*{about}", help);

        var readme = File.ReadAllLines(Path.Combine(RepoRoot(), "README.md"));
        Assert.Contains(readme, l => l.StartsWith($"| {status} |", StringComparison.Ordinal) && l.Contains(about, StringComparison.OrdinalIgnoreCase));
    }

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SkyDash.sln"))) return dir.FullName;
        throw new InvalidOperationException("no SkyDash.sln above " + AppContext.BaseDirectory);
    }
}
