/*
 * Checks race reporting from two sides. One theory plays a race in the headless game with a
 * recording double set as PublisherReports.Current, and compares the reports as text. The other
 * tests leave the game out and call AnalyticsFile directly on a path in a temporary folder, then
 * read back the file or the log writer it was given. They cover ordinary JSON lines, a folder that
 * cannot exist, a FIFO and a file whose last line was cut short.
 */
using System.Numerics;
using System.Text.Json;
using Engine;

namespace Game.Tests.Race;

/// <summary>The two reports a race sends to the publisher's package, and the app's file that keeps them.</summary>
public sealed class PublisherReportTests
{
    /// <summary>A test double of the publisher's package: it writes down each report.</summary>
    sealed class RecordingReports : IPublisherReports
    {
        public readonly List<string> Reports = new();
        public void GameStarted(string levelNumber) => Reports.Add($"started {levelNumber}");
        /// <summary>
        /// The R format writes 1f as 1 and 0f as 0, and the properties shrink to none or some, so a
        /// whole call compares as one string.
        /// </summary>
        public void GameFinished(bool levelComplete, float score, string levelNumber, IReadOnlyDictionary<string, object>? eventProperties) =>
            Reports.Add($"finished {levelComplete} {score:R} {levelNumber} {(eventProperties == null ? "none" : "some")}");
    }

    [Theory]
    [InlineData(2, true, "finished True 1 2 none")]
    [InlineData(3, false, "finished False 0 3 none")]
    public void A_race_reports_its_start_and_its_end_with_the_level_played(int level, bool win, string finished)
    {
        using var game = new RaceDriver(level: level);
        var reports = new RecordingReports();
        // Must be set before the press: the start report is already expected when PressToStart
        // returns.
        PublisherReports.Current = reports;

        game.PressToStart();
        Assert.Equal([$"started {level}"], reports.Reports);
        game.WithoutOpponents();
        // A win starts close to the finish at z 417 and runs straight on; a loss holds heading
        // 270, toward negative x, until the race is over.
        if (win) RaceDriver.Place(game.Player, new Vector3(0, 0.01f, 417));
        game.Hold(win ? 0 : 270);
        game.Until(() => game.Race.state != SceneState.InGame, 4, "the end of the race");
        // Leaving InGame adds no report. The finish report is expected only after the result
        // button is tapped.
        Assert.Single(reports.Reports);

        game.TapResultButton();
        Assert.Equal([$"started {level}", finished], reports.Reports);
        // Half a second more gives a repeated report time to show up.
        game.Seconds(0.5f);
        Assert.Equal(2, reports.Reports.Count);
    }

    [Fact]
    public void The_apps_file_gets_one_json_line_per_report_with_its_fields()
    {
        using var dir = new TempDir();
        var file = new AnalyticsFile(Path.Combine(dir.Path, "data", AnalyticsFile.FileName), TextWriter.Null);
        file.GameStarted("4");
        file.GameFinished(true, 1.0f, "4", null);
        file.GameFinished(false, 0.0f, "5", null);

        // Parse throws on anything but one complete JSON value, so this also proves that no record
        // spans or shares a line.
        var lines = File.ReadAllLines(file.Path).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(3, lines.Count);
        Assert.Equal("game_started", lines[0].GetProperty("event").GetString());
        Assert.Equal("4", lines[0].GetProperty("level_number").GetString());
        Assert.Equal("game_finished", lines[1].GetProperty("event").GetString());
        Assert.True(lines[1].GetProperty("level_complete").GetBoolean());
        Assert.Equal(1.0, lines[1].GetProperty("score").GetDouble());
        Assert.Equal("4", lines[1].GetProperty("level_number").GetString());
        // GetProperty throws when a field is absent, so null properties must be written as an
        // explicit JSON null.
        Assert.Equal(JsonValueKind.Null, lines[1].GetProperty("event_properties").ValueKind);
        Assert.False(lines[2].GetProperty("level_complete").GetBoolean());
        Assert.Equal(0.0, lines[2].GetProperty("score").GetDouble());
        Assert.All(lines, l => Assert.True(DateTime.TryParse(l.GetProperty("time").GetString(), out _)));
    }

    [Fact]
    public void A_report_that_cannot_be_written_is_dropped_with_one_line_and_the_game_goes_on()
    {
        using var dir = new TempDir();
        var blocker = Path.Combine(dir.Path, "taken");
        // A plain file holds the name the folder would need, so nothing can be created beneath it.
        File.WriteAllText(blocker, "a file where the folder should be");
        var log = new StringWriter();
        var file = new AnalyticsFile(Path.Combine(blocker, AnalyticsFile.FileName), log);
        file.GameStarted("1");
        file.GameFinished(true, 1, "1", null);
        // Both reports fail, yet one line is logged. TrimEnd removes the final line break, which
        // would otherwise add an empty second entry to the split.
        Assert.Single(log.ToString().TrimEnd().Split('\n'));
        Assert.Contains("analytics not written", log.ToString());
    }

    [SkippableFact]
    public void A_log_that_is_a_fifo_is_not_written_with_one_line_and_the_game_goes_on()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "a FIFO as Linux has it");
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, AnalyticsFile.FileName);
        // Waits for exit code 0, since the test means nothing unless the FIFO exists before the
        // first report.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!) { mkfifo.WaitForExit(); Assert.Equal(0, mkfifo.ExitCode); }
        var log = new StringWriter();
        var file = new AnalyticsFile(path, log);
        // Before, the append asked the FIFO its length and the race ended in an unhandled NotSupportedException.
        file.GameStarted("1");
        file.GameFinished(true, 1, "1", null);
        Assert.Single(log.ToString().TrimEnd().Split('\n'));
        Assert.Contains("a FIFO, not a plain file", log.ToString());
    }

    [Fact]
    public void A_torn_last_line_is_left_as_it_is_and_the_next_report_starts_on_a_line_of_its_own()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, AnalyticsFile.FileName);
        // Cut off inside a string, with no line break after it.
        const string torn = "{\"time\":\"2027-01-04T10:00:00Z\",\"event\":\"game_fin";
        File.WriteAllText(path, "{\"event\":\"game_started\",\"level_number\":\"1\"}\n" + torn);
        var file = new AnalyticsFile(path, TextWriter.Null);
        file.GameStarted("2");
        file.GameStarted("3");

        var lines = File.ReadAllText(path).Split('\n');
        // Five pieces: the whole first line, the torn one, reports 2 and 3, and the empty piece
        // behind the last line break.
        Assert.Equal(5, lines.Length);
        Assert.Equal(torn, lines[1]);
        Assert.Equal("", lines[4]);
        Assert.Equal("2", JsonDocument.Parse(lines[2]).RootElement.GetProperty("level_number").GetString());
        Assert.Equal("3", JsonDocument.Parse(lines[3]).RootElement.GetProperty("level_number").GetString());
    }
}
