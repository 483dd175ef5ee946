using System.Text.RegularExpressions;
using Engine;
using SkyDash;

/// <summary>What the README promises a player: the play command gives the fast build, and every exit status is explained.</summary>
public sealed class ReadmeTests
{
    static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "SkyDash.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no SkyDash.sln above " + AppContext.BaseDirectory);
    }

    static string Readme() => File.ReadAllText(Path.Combine(Root(), "README.md"));

    [Fact]
    public void The_play_command_builds_the_optimised_game()
    {
        var play = Regex.Match(Readme(), @"Play[^\n]*:\s*```\s*\n(?<command>[^\n]+)\n```");
        Assert.True(play.Success, "no play command in the README");
        var command = play.Groups["command"].Value;
        Assert.StartsWith("dotnet run", command);
        Assert.Matches(@"(-c|--configuration) Release\b", command);
        Assert.Contains("src/SkyDash", command);
    }

    // The statuses are the literals the app's entry and its window host return, the content failure's, and the
    // game's own for a plan not played as planned: a new one that nobody explains fails here.
    [Fact]
    public void Every_exit_status_the_app_can_give_is_explained_in_the_readme_and_the_help()
    {
        var sources = Directory.GetFiles(Path.Combine(Root(), "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) is "AppMain.cs" or "WindowHost.cs" && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .ToList();
        Assert.Equal(2, sources.Count);
        var statuses = sources.SelectMany(f => Regex.Matches(File.ReadAllText(f), @"return (\d+);").Select(m => int.Parse(m.Groups[1].Value)))
            .Append(ContentFailure.ExitStatus).Append(AutoPilot.OffPlanExitStatus).Distinct().Order().ToList();
        Assert.Contains(0, statuses);

        var readme = Readme();
        var help = CommandLine.Usage;
        foreach (var status in statuses)
        {
            Assert.Matches($@"\n\| {status} \| [^|\n]+\|", readme);
            Assert.Matches($@"Exit status:[\s\S]*\b{status} ", help);
        }
    }
}
