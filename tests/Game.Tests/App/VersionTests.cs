/*
 * Runs the app's entry in-process with captured writers, and an analytics file in a temporary
 * folder, to check that both report AppVersion.Current.
 */
using System.Text.Json;
using SkyDash;

namespace Game.Tests.App;

/// <summary>The version a player, a bug report and an analytics line all read the same.</summary>
public class VersionTests
{
    [Fact]
    public void Version_prints_the_release_number_of_the_project_file_and_ends_with_status_0()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, AppMain.Run(["--version"], [], stdout, stderr, contentRoot: null));
        Assert.Equal($"SkyDash {AppVersion.Current}", stdout.ToString().TrimEnd());
        Assert.Matches(@"^\d+\.\d+\.\d+$", AppVersion.Current);   // no build suffix
        Assert.Equal("", stderr.ToString());

        // Both writers still hold the first run's output; stderr was just asserted empty, so
        // StartsWith sees this run's message. Giving the switch a value turns status 0 into 2.
        Assert.Equal(2, AppMain.Run(["--version=2"], [], stdout, stderr, contentRoot: null));
        Assert.StartsWith("SkyDash: --version takes no value", stderr.ToString());
        Assert.Contains("--version ", CommandLine.Usage);
    }

    [Fact]
    public void Every_analytics_line_carries_the_version_it_was_given()
    {
        using var dir = new TempDir();
        // The version is handed over once, here; the event calls below do not pass it, so each
        // line has to get it from this object.
        var file = new AnalyticsFile(Path.Combine(dir.Path, AnalyticsFile.FileName), TextWriter.Null, AppVersion.Current);
        file.GameStarted("1");
        file.GameFinished(false, 0, "1", null);
        Assert.All(File.ReadAllLines(file.Path), l => Assert.Equal(AppVersion.Current, JsonDocument.Parse(l).RootElement.GetProperty("version").GetString()));
    }
}
