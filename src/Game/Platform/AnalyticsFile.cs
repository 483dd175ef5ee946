using System.Globalization;
using System.Text.Json;

/// <summary>
/// The publisher's analytics as the desktop app keeps them: every report appended to a file as one line of JSON.
/// A report that cannot be written is dropped with one line on the log, since the race goes on without it. Every report
/// starts on a fresh line, whatever the file ended with.
/// </summary>
public sealed class AnalyticsFile : IPublisherReports
{
    /// <summary>The file's name in the state folder.</summary>
    public const string FileName = "analytics.jsonl";

    readonly TextWriter log;
    readonly string? version;
    bool warned;

    /// <param name="version">The game's version, written with every report so a line says which build sent it.</param>
    public AnalyticsFile(string path, TextWriter log, string? version = null)
    {
        Path = path;
        this.log = log;
        this.version = version;
    }

    public string Path { get; }

    public void GameStarted(string levelNumber) => Append(w =>
    {
        w.WriteString("event", "game_started");
        w.WriteString("level_number", levelNumber);
    });

    public void GameFinished(bool levelComplete, float score, string levelNumber, IReadOnlyDictionary<string, object>? eventProperties) => Append(w =>
    {
        w.WriteString("event", "game_finished");
        w.WriteBoolean("level_complete", levelComplete);
        w.WriteNumber("score", score);
        w.WriteString("level_number", levelNumber);
        w.WritePropertyName("event_properties");
        if (eventProperties == null) w.WriteNullValue();
        else JsonSerializer.Serialize(w, eventProperties);
    });

    void Append(Action<Utf8JsonWriter> fields)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            if (version != null) w.WriteString("version", version);
            fields(w);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // A FIFO or a device there tells no length and cannot be appended to as a file: it is a file not written.
            if (Engine.ContentFile.NotAFile(Path) is { } what) throw new IOException($"{what}, not a plain file");
            using var file = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            // A crash or a full disk in the middle of an append leaves a torn last line: it stays as it is, and this
            // report starts on a line of its own rather than be glued onto it.
            if (file.Length > 0)
            {
                file.Seek(-1, SeekOrigin.End);
                if (file.ReadByte() != '\n') file.WriteByte((byte)'\n');
            }
            file.Seek(0, SeekOrigin.End);
            buffer.WriteTo(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (warned) return;
            warned = true;
            log.WriteLine($"SkyDash: analytics not written to {Path}: {e.Message}");
        }
    }
}
