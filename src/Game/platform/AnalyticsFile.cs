using System.Text;
using System.Text.Json;
using Engine;

/// <summary>
/// The desktop app's stand-in for the publisher's package: each report becomes one JSON line appended to
/// analytics.jsonl beside the save. A report that cannot be written is dropped with one line on standard
/// error; it must never stop a race.
/// </summary>
public sealed class AnalyticsFile : IPublisherReports
{
    public const string FileName = "analytics.jsonl";

    bool warned;

    public void GameStarted(string levelNumber) => Append(w =>
    {
        w.WriteString("event", "game_started");
        w.WriteString("level", levelNumber);
    });

    public void GameFinished(bool levelComplete, float score, string levelNumber, IReadOnlyDictionary<string, object>? eventProperties) => Append(w =>
    {
        w.WriteString("event", "game_finished");
        w.WriteString("level", levelNumber);
        w.WriteBoolean("complete", levelComplete);
        w.WriteNumber("score", score);
        if (eventProperties == null) return;
        w.WriteStartObject("properties");
        foreach (var (key, value) in eventProperties) w.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
        w.WriteEndObject();
    });

    void Append(Action<Utf8JsonWriter> fields)
    {
        // The save's folder is the data folder; a save kept in memory keeps no reports either.
        var dir = PersistentStore.Current.Directory;
        if (dir == null) return;
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("O"));
            fields(w);
            w.WriteEndObject();
        }
        try
        {
            Directory.CreateDirectory(dir);
            File.AppendAllText(Path.Combine(dir, FileName), Encoding.UTF8.GetString(buffer.ToArray()) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!warned) Console.Error.WriteLine($"SkyDash: cannot write {FileName}: {e.Message}");
            warned = true;
        }
    }
}
