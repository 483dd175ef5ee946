using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The persistent key-value store of integers and strings. Writes reach memory at once and the file at
/// the end of the frame that made them, through a temporary file renamed over the old one, so a crash
/// leaves either the old save or the new one. A save that cannot be read is set aside beside it; a value
/// that cannot be held (not a 32-bit whole number, not a text) drops that key alone, and the file as read
/// is kept beside it as a copy. What the file holds beyond the game's keys (a newer version's members) is
/// written back as it was read, and its "version" is never lowered. A write that fails stays pending: it
/// is tried again with the next change, every <see cref="RetrySeconds"/>, and when the game ends.
/// </summary>
public sealed class PersistentStore
{
    public const string FileName = "prefs.json";
    /// <summary>The version of the save this game writes; a file of a later version keeps its own.</summary>
    public const int Version = 1;
    /// <summary>How long a failed write waits before it is tried again without a new change.</summary>
    public const double RetrySeconds = 5;

    readonly Dictionary<string, int> _ints = new();
    readonly Dictionary<string, string> _strings = new();
    /// <summary>The file's members this game does not know, in the order read.</summary>
    readonly List<(string Key, JsonNode? Value)> _unknown = new();
    int _version = Version;
    readonly TextWriter _log;
    readonly string _logPrefix = "";
    bool _dirty;
    bool _failing;
    bool _changedSinceFailure;
    double _retryAt;
    bool _failureReported;
    string? _copyBeforeRepair;
    bool _lossTold;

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
    /// <summary>Something is in memory that the file does not hold yet (a failed write included).</summary>
    public bool IsDirty => _dirty;
    /// <summary>The last write failed; it is still pending.</summary>
    public bool WriteFailed => _failing;

    /// <summary>Runs between writing the temporary file and renaming it; lets tests simulate a crash there.</summary>
    internal Action? BeforeRename { get; set; }
    /// <summary>Opens the temporary file; tests swap it for a disk that fills up.</summary>
    internal Func<string, Stream> OpenTemp { get; set; } = path => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
    /// <summary>Flushes a folder's entries to the disk; tests watch when it happens.</summary>
    internal Action<string> SyncFolder { get; set; } = AtomicFile.SyncFolder;
    /// <summary>Seconds on a steady clock, for the retry of a failed write; tests move it.</summary>
    internal Func<double> Clock { get; set; } = () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value) { _strings.Remove(key); _ints[key] = value; Changed(); }
    public void SetString(string key, string value) { _ints.Remove(key); _strings[key] = value; Changed(); }
    public void DeleteKey(string key) { if (_ints.Remove(key) | _strings.Remove(key)) Changed(); }
    public void DeleteAll() { _ints.Clear(); _strings.Clear(); Changed(); }

    void Changed()
    {
        _dirty = true;
        _changedSinceFailure = true;
    }

    /// <summary>
    /// Once a frame: writes the file if anything changed. After a failure the write is tried again with the next change
    /// or once <see cref="RetrySeconds"/> have passed, not every frame; a failure is told once, and again after a success.
    /// </summary>
    public void Flush()
    {
        if (!_dirty || FilePath == null) return;
        if (_failing && !_changedSinceFailure && Clock() < _retryAt) return;
        TryWrite(out _);
    }

    /// <summary>
    /// Writes whatever is pending now, whatever the retry's timer says: for the end of the game. True when the file
    /// holds everything (false in memory only). A write that fails here is told, since nothing will try it again.
    /// </summary>
    public bool Save()
    {
        if (FilePath == null) return false;
        if (!_dirty) return true;
        if (TryWrite(out var error)) return true;
        if (_lossTold) return false;
        _lossTold = true;
        _log.WriteLine(LogLine.Of(_logPrefix, $"cannot save progress to {FilePath} ({error}) as the game ends: what changed since the last save is lost."));
        return false;
    }

    bool TryWrite(out string? error)
    {
        error = null;
        try
        {
            AtomicFile.Write(FilePath!, Serialize(), OpenTemp, BeforeRename, SyncFolder);
            _dirty = false;
            if (_failing && _failureReported) _log.WriteLine(LogLine.Of(_logPrefix, $"progress is saved to {FilePath} again."));
            _failing = false;
            _failureReported = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            _failing = true;
            _changedSinceFailure = false;
            _retryAt = Clock() + RetrySeconds;
            if (!_failureReported)
            {
                _log.WriteLine(LogLine.Of(_logPrefix, $"cannot save progress to {FilePath} ({e.Message}); the game goes on, keeps it in memory and tries again."));
                _failureReported = true;
            }
            return false;
        }
    }

    byte[] Serialize()
    {
        var root = new JsonObject { ["version"] = _version };
        var ints = new JsonObject();
        foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) ints[k] = v;
        var strings = new JsonObject();
        foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) strings[k] = v;
        root["ints"] = ints;
        root["strings"] = strings;
        foreach (var (k, v) in _unknown) root[k] = v?.DeepClone();
        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
    }

    void Load()
    {
        AtomicFile.RemoveLeftovers(FilePath!);
        if (!File.Exists(FilePath)) return;
        var dropped = new List<string>();
        try
        {
            // A key given twice would leave which value counts to chance: such a save is not ours.
            var node = JsonNode.Parse(KeptFile.ReadAllText(FilePath!), documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) as JsonObject ?? throw new FormatException("the save is not a JSON object");
            var ints = new Dictionary<string, int>();
            var strings = new Dictionary<string, string>();
            if (node["ints"] is JsonObject io)
            {
                foreach (var (k, v) in io)
                    if (v is JsonValue jv && jv.TryGetValue<int>(out var i)) ints[k] = i;
                    else dropped.Add($"\"{k}\" is {Shown(v)}, not a whole number from {int.MinValue} to {int.MaxValue}");
            }
            else if (node["ints"] != null) throw new FormatException("\"ints\" is not an object");
            if (node["strings"] is JsonObject so)
            {
                foreach (var (k, v) in so)
                    if (v is JsonValue jv && jv.TryGetValue<string>(out var s)) strings[k] = s;
                    else dropped.Add($"\"{k}\" is {Shown(v)}, not a text");
            }
            else if (node["strings"] != null) throw new FormatException("\"strings\" is not an object");
            var version = Version;
            if (node["version"] is JsonValue vv && vv.TryGetValue<int>(out var read) && read > Version) version = read;
            var unknown = new List<(string, JsonNode?)>();
            foreach (var (k, v) in node)
                if (k is not ("version" or "ints" or "strings")) unknown.Add((k, v?.DeepClone()));
            foreach (var (k, v) in ints) _ints[k] = v;
            foreach (var (k, v) in strings) _strings[k] = v;
            _unknown.AddRange(unknown);
            _version = version;
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            SetAside(e.Message.Split('\n')[0]);
            return;
        }
        foreach (var why in dropped) Repaired(why, "it is forgotten and its default used");
    }

    static string Shown(JsonNode? v)
    {
        var text = v?.ToJsonString() ?? "null";
        return text.Length <= 40 ? text : text[..40] + "…";
    }

    /// <summary>
    /// Mends one value its owner cannot use (a level below 1, a negative total): <paramref name="key"/> takes
    /// <paramref name="value"/>, every other key stays, one line names the key, and the file as read is kept beside
    /// it as a copy (one copy a run, taken before the first repair).
    /// </summary>
    public void Repair(string key, int value, string why)
    {
        SetInt(key, value);
        Repaired(why, $"it is reset to {value}");
    }

    void Repaired(string why, string what)
    {
        if (_copyBeforeRepair == null && FilePath != null && File.Exists(FilePath))
            _copyBeforeRepair = AtomicFile.KeepCopy(FilePath, "before-repair") ?? "";
        var kept = string.IsNullOrEmpty(_copyBeforeRepair) ? "" : $"; the file as read is kept as {_copyBeforeRepair}";
        _log.WriteLine(LogLine.Of(_logPrefix, $"the save {FilePath ?? "in memory"}: {why}; {what}, and the rest of the save is kept{kept}."));
        _dirty = true;
        _changedSinceFailure = true;
    }

    /// <summary>
    /// Treats the save as unreadable: the file (if there is one) is moved aside beside it, every value is
    /// forgotten, and one line on the log says why. For a save that parses but holds values its owner cannot use.
    /// </summary>
    public void SetAside(string why)
    {
        _ints.Clear();
        _strings.Clear();
        _unknown.Clear();
        _dirty = false;
        var where = "dropped";
        if (FilePath != null && File.Exists(FilePath)) where = AtomicFile.SetAside(FilePath);
        _log.WriteLine(LogLine.Of(_logPrefix, $"the save {FilePath ?? "in memory"} could not be read ({why}); it was {where} and the game starts from defaults."));
    }
}
