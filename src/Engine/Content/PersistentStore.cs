using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The persistent key-value store of integers and strings. Writes reach memory at once and the file at
/// the end of the frame that made them, through a temporary file renamed over the old one, so a crash
/// leaves either the old save or the new one. A save that cannot be read is set aside beside it.
/// </summary>
public sealed class PersistentStore
{
    public const string FileName = "prefs.json";

    readonly Dictionary<string, int> _ints = new();
    readonly Dictionary<string, string> _strings = new();
    readonly TextWriter _log;
    readonly string _logPrefix = "";
    bool _dirty;
    bool _failureReported;

    /// <summary>A store kept in memory only (tests, or no data folder).</summary>
    public PersistentStore() { _log = TextWriter.Null; }

    /// <summary>Opens the save in <paramref name="directory"/>, creating nothing until the first write.</summary>
    public PersistentStore(string directory, TextWriter? log = null, string logPrefix = "")
    {
        Directory = directory;
        FilePath = Path.Combine(directory, FileName);
        _log = log ?? Console.Error;
        _logPrefix = logPrefix;
        Load();
    }

    public static PersistentStore Current { get => EngineContext.Current.Prefs; set => EngineContext.Current.Prefs = value; }

    public string? Directory { get; }
    public string? FilePath { get; }
    public bool IsDirty => _dirty;

    /// <summary>Runs between writing the temporary file and renaming it; lets tests simulate a crash there.</summary>
    internal Action? BeforeRename { get; set; }
    /// <summary>Opens the temporary file; tests swap it for a disk that fills up.</summary>
    internal Func<string, Stream> OpenTemp { get; set; } = path => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value) { _strings.Remove(key); _ints[key] = value; _dirty = true; }
    public void SetString(string key, string value) { _ints.Remove(key); _strings[key] = value; _dirty = true; }
    public void DeleteKey(string key) { if (_ints.Remove(key) | _strings.Remove(key)) _dirty = true; }
    public void DeleteAll() { _ints.Clear(); _strings.Clear(); _dirty = true; }

    /// <summary>Writes the file if anything changed; a failure is reported once and retried on the next write.</summary>
    public void Flush()
    {
        if (!_dirty || FilePath == null) return;
        try
        {
            AtomicFile.Write(FilePath, Serialize(), OpenTemp, BeforeRename);
            _dirty = false;
            _failureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _dirty = false; // retried with the next change, not every frame
            if (!_failureReported)
            {
                _log.WriteLine(LogLine.Of(_logPrefix, $"cannot save progress to {FilePath} ({e.Message}); the game goes on and keeps it in memory."));
                _failureReported = true;
            }
        }
    }

    byte[] Serialize()
    {
        var root = new JsonObject { ["version"] = 1 };
        var ints = new JsonObject();
        foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) ints[k] = v;
        var strings = new JsonObject();
        foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) strings[k] = v;
        root["ints"] = ints;
        root["strings"] = strings;
        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
    }

    void Load()
    {
        AtomicFile.RemoveLeftovers(FilePath!);
        if (!File.Exists(FilePath)) return;
        try
        {
            // A key given twice would leave which value counts to chance: such a save is not ours.
            var node = JsonNode.Parse(File.ReadAllText(FilePath!), documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) as JsonObject ?? throw new FormatException("the save is not a JSON object");
            var ints = new Dictionary<string, int>();
            var strings = new Dictionary<string, string>();
            if (node["ints"] is JsonObject io)
                foreach (var (k, v) in io) ints[k] = v is JsonValue jv && jv.TryGetValue<int>(out var i) ? i : throw new FormatException($"\"{k}\" is not an integer");
            else if (node["ints"] != null) throw new FormatException("\"ints\" is not an object");
            if (node["strings"] is JsonObject so)
                foreach (var (k, v) in so) strings[k] = v is JsonValue jv && jv.TryGetValue<string>(out var s) ? s : throw new FormatException($"\"{k}\" is not a string");
            else if (node["strings"] != null) throw new FormatException("\"strings\" is not an object");
            foreach (var (k, v) in ints) _ints[k] = v;
            foreach (var (k, v) in strings) _strings[k] = v;
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            SetAside(e.Message.Split('\n')[0]);
        }
    }

    /// <summary>
    /// Treats the save as unreadable: the file (if there is one) is moved aside beside it, every value is
    /// forgotten, and one line on the log says why. For a save that parses but holds values its owner cannot use.
    /// </summary>
    public void SetAside(string why)
    {
        _ints.Clear();
        _strings.Clear();
        _dirty = false;
        var where = "dropped";
        if (FilePath != null && File.Exists(FilePath)) where = AtomicFile.SetAside(FilePath);
        _log.WriteLine(LogLine.Of(_logPrefix, $"the save {FilePath ?? "in memory"} could not be read ({why}); it was {where} and the game starts from defaults."));
    }
}
