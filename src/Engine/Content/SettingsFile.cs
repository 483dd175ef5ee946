using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// settings.json beside the save: read once at start, written the way the save is (a temporary file renamed
/// over the old one) whenever <see cref="Flush"/> finds the settings changed. A file that cannot be read, or
/// holds a value out of its range, is set aside like a broken save and the game starts from defaults, with
/// one line on standard error. Keys it does not know are ignored, so an older game reads a newer file.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";

    readonly TextWriter _log;
    readonly string _logPrefix;
    Settings _written;
    Settings? _failed;
    double _retryAt;
    bool _failureReported;

    /// <summary>Reads the settings in <paramref name="directory"/>; null keeps them in memory only.</summary>
    public SettingsFile(string? directory, TextWriter? log = null, string logPrefix = "")
    {
        _log = log ?? Console.Error;
        _logPrefix = logPrefix;
        FilePath = directory == null ? null : Path.Combine(directory, FileName);
        Current = _written = FilePath == null ? new Settings() : Load(FilePath);
    }

    public string? FilePath { get; }
    /// <summary>The settings now; set it to change them, <see cref="Flush"/> to write them.</summary>
    public Settings Current { get; set; }
    /// <summary>The settings differ from what the file holds (a failed write included).</summary>
    public bool IsDirty => FilePath != null && Current != _written;
    internal Func<string, Stream>? OpenTemp { get; set; }
    /// <summary>Seconds on a steady clock, for the retry of a failed write; tests move it.</summary>
    internal Func<double> Clock { get; set; } = () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    /// <summary>
    /// Writes the file if the settings differ from what it holds. A write that failed stays pending: it is tried
    /// again with the next change, or once <see cref="PersistentStore.RetrySeconds"/> have passed, or at once when
    /// <paramref name="now"/> (the end of the game). A failure is told once, and again after a success. True when the
    /// file holds the settings (false in memory only).
    /// </summary>
    public bool Flush(bool now = false)
    {
        if (FilePath == null) return false;
        if (Current == _written) return true;
        if (!now && _failed == Current && Clock() < _retryAt) return false;
        var writing = Current;
        try
        {
            AtomicFile.Write(FilePath, Serialize(writing), OpenTemp);
            _written = writing;
            if (_failed != null && _failureReported) _log.WriteLine(LogLine.Of(_logPrefix, $"the settings are saved to {FilePath} again."));
            _failed = null;
            _failureReported = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = writing;
            _retryAt = Clock() + PersistentStore.RetrySeconds;
            if (now) _log.WriteLine(LogLine.Of(_logPrefix, $"cannot save the settings to {FilePath} ({e.Message}) as the game ends: what changed since the last save is lost."));
            else if (!_failureReported) _log.WriteLine(LogLine.Of(_logPrefix, $"cannot save the settings to {FilePath} ({e.Message}); they are kept in memory and tried again."));
            _failureReported = true;
            return false;
        }
    }

    static byte[] Serialize(Settings s)
    {
        var root = new JsonObject
        {
            ["version"] = 1,
            ["masterVolume"] = s.MasterVolume,
            ["musicVolume"] = s.MusicVolume,
            ["muted"] = s.Muted,
            ["fullScreen"] = s.FullScreen,
        };
        if (s.WindowSize is var (w, h)) root["windowSize"] = new JsonArray(w, h);
        if (s.WindowPosition is var (x, y)) root["windowPosition"] = new JsonArray(x, y);
        if (s.Pacing is { } pacing) root["pacing"] = pacing.ToString();
        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
    }

    Settings Load(string path)
    {
        AtomicFile.RemoveLeftovers(path);
        if (!File.Exists(path)) return new Settings();
        try
        {
            // A key given twice would leave which value counts to chance: such a file is not ours.
            var root = JsonNode.Parse(KeptFile.ReadAllText(path), documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) as JsonObject ?? throw new FormatException("the file is not a JSON object");
            var defaults = new Settings();
            return new Settings
            {
                MasterVolume = Int(root, "masterVolume", defaults.MasterVolume, 0, 100),
                MusicVolume = Int(root, "musicVolume", defaults.MusicVolume, 0, 100),
                Muted = Bool(root, "muted"),
                FullScreen = Bool(root, "fullScreen"),
                WindowSize = Pair(root, "windowSize", 1, Settings.MaxWindowSide),
                WindowPosition = Pair(root, "windowPosition", -Settings.MaxWindowOffset, Settings.MaxWindowOffset),
                Pacing = Pacing(root, path),
            };
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            var where = AtomicFile.SetAside(path);
            _log.WriteLine(LogLine.Of(_logPrefix, $"the settings {path} could not be read ({e.Message.Split('\n')[0]}); they were {where} and the game starts with the defaults."));
            return new Settings();
        }
    }

    static int Int(JsonObject root, string key, int fallback, int min, int max)
    {
        if (!root.TryGetPropertyValue(key, out var node)) return fallback;
        if (node is not JsonValue v || !v.TryGetValue<int>(out var i)) throw new FormatException($"\"{key}\" is not a whole number");
        return i >= min && i <= max ? i : throw new FormatException($"\"{key}\" is {i}, outside {min} to {max}");
    }

    // A pacing this game does not know (a later version's, a hand edit) leaves the game's own, with one line; the
    // rest of the settings stand.
    PaceChoice? Pacing(JsonObject root, string path)
    {
        if (!root.TryGetPropertyValue("pacing", out var node) || node is null) return null;
        var text = node is JsonValue v && v.TryGetValue<string>(out var str) ? str : node is JsonValue n && n.TryGetValue<int>(out var i) ? i.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;
        if (PaceChoice.TryParse(text, out var choice)) return choice;
        _log.WriteLine(LogLine.Of(_logPrefix, $"the settings {path} ask for a pacing of {node.ToJsonString()}, which is none this game knows; it paces frames its own way."));
        return null;
    }

    static bool Bool(JsonObject root, string key)
    {
        if (!root.TryGetPropertyValue(key, out var node)) return false;
        return node is JsonValue v && v.TryGetValue<bool>(out var b) ? b : throw new FormatException($"\"{key}\" is not true or false");
    }

    static (int, int)? Pair(JsonObject root, string key, int min, int max)
    {
        if (!root.TryGetPropertyValue(key, out var node)) return null;
        if (node is not JsonArray { Count: 2 } a) throw new FormatException($"\"{key}\" is not a pair of whole numbers");
        return (PairPart(a[0], key, min, max), PairPart(a[1], key, min, max));
    }

    static int PairPart(JsonNode? node, string key, int min, int max)
    {
        if (node is not JsonValue v || !v.TryGetValue<int>(out var i)) throw new FormatException($"\"{key}\" is not a pair of whole numbers");
        return i >= min && i <= max ? i : throw new FormatException($"\"{key}\" holds {i}, outside {min} to {max}");
    }
}
