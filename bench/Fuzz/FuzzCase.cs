using System.Text;
using Engine;

namespace Bench.Fuzz;

/// <summary>How a case ended. The first five are the answers the game may give; the rest are faults.</summary>
public enum Outcome
{
    /// <summary>The broken content loaded and the game played.</summary>
    Ran,
    /// <summary>The game stopped with one line naming the file, status 3.</summary>
    Stopped,
    /// <summary>The broken save was read and the game played.</summary>
    Read,
    /// <summary>The broken save was set aside with one line and the game played from defaults.</summary>
    SetAside,
    /// <summary>The values of the save it could not use were mended, a line each, the file as read kept as a copy, and the game played on the rest.</summary>
    Repaired,
    /// <summary>An exception the app does not turn into a line: a stack dump for the player.</summary>
    Unhandled,
    /// <summary>A line that does not name the broken file.</summary>
    NamesNoFile,
    /// <summary>More than one line, or a line while the game ran on.</summary>
    ExtraLines,
    /// <summary>A broken save neither left in place nor kept aside, or rewritten so it cannot be read back.</summary>
    SaveLost,
    /// <summary>The case did not end within its bound.</summary>
    Hang,
    /// <summary>The process died (a stack overflow, an abort).</summary>
    Crash,
}

/// <summary>
/// Plays one case in this process: writes the broken file into a working copy of the content (or the data folder),
/// starts the headless game on it with the autopilot, plays until the first race's result is in, and judges the
/// answer the way the app would give it: <see cref="ContentFailure"/> is the app's own wording.
/// </summary>
public sealed class FuzzCase
{
    /// <summary>Game seconds allowed for the menu, one whole race and its result panel.</summary>
    const float PlayBound = 90;
    /// <summary>The detail of a case that ran but finished no race within the bound.</summary>
    public const string NoRace = "no race finished";

    readonly FuzzPlan _plan;
    readonly string _pristine;
    readonly string _content;
    readonly string _data;

    public FuzzCase(FuzzPlan plan, string pristine, string work)
    {
        _plan = plan;
        _pristine = pristine;
        _content = Path.Combine(work, "content");
        _data = Path.Combine(work, "data");
        CopyTree(pristine, _content);
    }

    public (Outcome Outcome, string Detail) Run(FuzzTarget target, int index)
    {
        var m = _plan.Make(target, index);
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
        Directory.CreateDirectory(_data);
        var save = Path.Combine(_data, PersistentStore.FileName);
        string? brokenFile = null;
        if (target == FuzzTarget.Save)
        {
            File.WriteAllBytes(save, m.Bytes);
        }
        else if (target == FuzzTarget.Settings)
        {
            File.WriteAllBytes(save, _plan.Save);
            File.WriteAllBytes(Path.Combine(_data, SettingsFile.FileName), m.Bytes);
        }
        else
        {
            // Half the cases start on the second level, so both levels' files are read.
            File.WriteAllBytes(save, index % 4 < 2 || m.File.Contains("Level2") ? _plan.Save : LevelOne(_plan.Save));
            brokenFile = Path.Combine(_content, m.File);
            File.WriteAllBytes(brokenFile, m.Bytes);
            // Sounds are kept for the process while their file's time and size are unchanged: give every case its own time.
            File.SetLastWriteTimeUtc(brokenFile, new DateTime(2000, 1, 1).AddSeconds(index));
        }
        try { return Judge(target, m, Path.Combine(_data, FuzzPlan.FileOf(target)), _plan.Seed + index); }
        finally
        {
            if (brokenFile != null)
            {
                File.Copy(Path.Combine(_pristine, m.File), brokenFile, overwrite: true);
                File.SetLastWriteTimeUtc(brokenFile, File.GetLastWriteTimeUtc(Path.Combine(_pristine, m.File)));
            }
        }
    }

    static byte[] LevelOne(byte[] save) =>
        Encoding.UTF8.GetBytes(System.Text.RegularExpressions.Regex.Replace(Encoding.UTF8.GetString(save), "\"level\": *[0-9]+", "\"level\": 1"));

    (Outcome, string) Judge(FuzzTarget target, Mutation m, string save, int seed)
    {
        var log = new StringWriter();
        var console = Console.Error;
        Console.SetError(log);
        string? stop = null;
        var raced = false;
        try
        {
            var options = new HostOptions { ContentRoot = _content, DataDir = _data, Seed = seed, Autoplay = true, Log = log };
            options.GameAssemblies.Add(typeof(SceneManager).Assembly);
            // The window host reads the settings as it opens the window, before the game starts; so does this.
            var settings = target == FuzzTarget.Settings ? new SettingsFile(_data, log) : null;
            using (var host = new HeadlessHost(options))
            {
                raced = Play(host);
                if (target == FuzzTarget.Content) CopyIn(host, m.File);
            }
            if (settings != null)
            {
                // A changed setting is written back, and must read back.
                settings.Current = settings.Current with { MusicVolume = settings.Current.MusicVolume == 0 ? 1 : 0 };
                settings.Flush();
            }
        }
        catch (Exception e)
        {
            stop = ContentFailure.Describe(e);
            if (stop == null) return (Outcome.Unhandled, $"{e.GetType().Name}: {FirstLine(e.Message)} {Where(e)}");
        }
        finally { Console.SetError(console); }

        var lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        if (stop != null)
        {
            if (lines.Count > 0) return (Outcome.ExtraLines, $"{stop} after: {string.Join(" | ", lines)}");
            return NamesFile(stop, m.File) ? (Outcome.Stopped, stop) : (Outcome.NamesNoFile, stop);
        }
        if (target == FuzzTarget.Content)
            return lines.Count == 0 ? (Outcome.Ran, raced ? "" : NoRace) : (Outcome.ExtraLines, string.Join(" | ", lines));

        if (lines.Count == 0)
            return ReadsBack(save) is { } unreadable ? (Outcome.SaveLost, "read, then rewritten unreadably: " + unreadable) : (Outcome.Read, raced ? "" : NoRace);
        if (lines.All(l => l.Contains("the rest of the save is kept", StringComparison.Ordinal)))
        {
            var copies = Directory.GetFiles(_data, Path.GetFileName(save) + ".before-repair-*");
            if (copies.Length != 1 || !File.ReadAllBytes(copies[0]).AsSpan().SequenceEqual(m.Bytes))
                return (Outcome.SaveLost, $"{lines[0]} (copies as read: {copies.Length})");
            if (lines.FirstOrDefault(l => !l.Contains(save, StringComparison.Ordinal)) is { } unnamed) return (Outcome.NamesNoFile, unnamed);
            if (ReadsBack(save) is { } mended) return (Outcome.SaveLost, "the mended save cannot be read back: " + mended);
            return (Outcome.Repaired, raced ? lines[0] : NoRace + ": " + lines[0]);
        }
        if (lines.Count > 1) return (Outcome.ExtraLines, string.Join(" | ", lines));
        var aside = Directory.GetFiles(_data, Path.GetFileName(save) + ".unreadable-*");
        if (aside.Length != 1 || !File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(m.Bytes))
            return (Outcome.SaveLost, $"{lines[0]} (set-aside copies: {aside.Length})");
        if (!lines[0].Contains(save, StringComparison.Ordinal)) return (Outcome.NamesNoFile, lines[0]);
        if (ReadsBack(save) is { } bad) return (Outcome.SaveLost, "the new save cannot be read back: " + bad);
        return (Outcome.SetAside, raced ? lines[0] : NoRace + ": " + lines[0]);
    }

    /// <summary>Menu, one race to its result panel and the menu again; a content fault surfaces as the exception the app would catch.</summary>
    static bool Play(HeadlessHost host)
    {
        int Results() => host.Prefs.GetInt("win_count") + host.Prefs.GetInt("lose_count");
        var before = Results();
        var frames = (int)(PlayBound / host.FrameTime);
        for (var i = 0; i < frames && Results() == before; i++) host.Step();
        host.StepSeconds(2);
        // The window's renderer turns every model into triangles; do the same, so a model it cannot build shows here.
        foreach (var o in host.Scene.Objects.ToList())
            foreach (var r in o.GetComponents<MeshRenderer>())
                MeshBuilder.Build(r.Parts);
        return Results() > before;
    }

    /// <summary>
    /// A template the race may not have copied (a barrel that did not roll, the confetti of a race not won): copy it in
    /// and let it live a second, as the game would.
    /// </summary>
    static void CopyIn(HeadlessHost host, string file)
    {
        if (!file.StartsWith("Prefabs/", StringComparison.Ordinal) || file.EndsWith(".material.json", StringComparison.Ordinal)) return;
        var template = host.Store.LoadTemplate(FuzzPlan.ResourcePath(file));
        if (template == null) return;
        host.Scene.Instantiate(template);
        host.StepSeconds(1);
    }

    /// <summary>Null when the save in place reads without a complaint, else the complaint.</summary>
    static string? ReadsBack(string save)
    {
        if (!File.Exists(save)) return "no file written";
        var log = new StringWriter();
        var copy = Path.Combine(Path.GetDirectoryName(save)!, "readback");
        Directory.CreateDirectory(copy);
        var name = Path.GetFileName(save);
        File.Copy(save, Path.Combine(copy, name), overwrite: true);
        if (name == SettingsFile.FileName) _ = new SettingsFile(copy, log);
        else _ = new PersistentStore(copy, log);
        Directory.Delete(copy, recursive: true);
        return log.ToString().Length == 0 ? null : FirstLine(log.ToString());
    }

    /// <summary>The line names the broken file by its name in the content folder or its resource path.</summary>
    static bool NamesFile(string line, string file) => line.Contains(FuzzPlan.ResourcePath(file), StringComparison.Ordinal);

    static string Where(Exception e)
    {
        var frame = e.StackTrace?.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("at ", StringComparison.Ordinal));
        return frame ?? "";
    }

    static string FirstLine(string s) { var i = s.IndexOf('\n'); return (i < 0 ? s : s[..i]).TrimEnd(); }

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
        {
            var target = Path.Combine(to, Path.GetFileName(f));
            File.Copy(f, target, overwrite: true);
            File.SetLastWriteTimeUtc(target, File.GetLastWriteTimeUtc(f));
        }
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
