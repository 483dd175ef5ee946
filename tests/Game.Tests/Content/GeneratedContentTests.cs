/*
 * Runs each Python script in tools/ into a temporary folder and compares what it writes with the
 * files committed under content/. The one test finds the repository by walking up from the test
 * binaries, then handles the scripts in sorted order, noting in a dictionary which script wrote
 * which path. The closing pass over content/ reads that dictionary, so it has to come after every
 * script has run. RunScript needs python3 on the machine and fails the test when a script exits
 * with anything but 0.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Game.Tests.Content;

/// <summary>
/// The content the scripts in tools/ write is committed; each such file says which script writes it. Run every
/// script into a fresh folder and hold the committed files to what comes out, so a hand edit or a script
/// changed without running it cannot slip in.
/// </summary>
public sealed partial class GeneratedContentTests
{
    /// <summary>
    /// Anchored at the opening brace, so the stamp must be the file's first property. Group 1 is
    /// the script's path with a forward slash, in the same form as the entries of the scripts list,
    /// so the two compare directly. Only lower-case letters and underscores match in a script's
    /// name.
    /// </summary>
    [GeneratedRegex("^\\{\\s*\"\\$comment\": \"Written by (tools/[a-z_]+\\.py) ")]
    private static partial Regex Stamp();

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SkyDash.sln"))) return dir.FullName;
        throw new InvalidOperationException("no SkyDash.sln above " + AppContext.BaseDirectory);
    }

    static void RunScript(string root, string script, string outDir)
    {
        var start = new ProcessStartInfo("python3") { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = root };
        start.ArgumentList.Add(Path.Combine(root, script));
        start.ArgumentList.Add(outDir);
        Process p;
        try { p = Process.Start(start)!; }
        catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException("python3 is needed to check the generated content (.ci/run installs it)", e); }
        using (p)
        {
            // Standard error is drained in the background while standard output is read to its
            // end. Reading one after the other could hang: a script blocks once the pipe nobody
            // reads is full.
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"{script} failed: {err.Result}");
        }
    }

    [Fact]
    public void Every_generated_file_is_stamped_and_is_what_its_script_writes()
    {
        var root = RepoRoot();
        var content = Path.Combine(root, "content");
        using var temp = new TempDir();
        var scripts = Directory.GetFiles(Path.Combine(root, "tools"), "*.py").Select(f => "tools/" + Path.GetFileName(f)).Order().ToList();
        Assert.NotEmpty(scripts);
        var written = new Dictionary<string, string>();
        foreach (var script in scripts)
        {
            // A folder per script keeps two scripts that write the same path from overwriting each
            // other, so the dictionary can report the clash. The folder is not created here; the
            // script has to do it.
            var outDir = Path.Combine(temp.Path, Path.GetFileNameWithoutExtension(script));
            RunScript(root, script, outDir);
            foreach (var file in Directory.GetFiles(outDir, "*", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(outDir, file).Replace('\\', '/');
                Assert.False(written.ContainsKey(rel), $"{rel} is written by both {written.GetValueOrDefault(rel)} and {script}");
                written[rel] = script;
                var text = File.ReadAllText(file);
                Assert.True(Stamp().Match(text) is { Success: true } m && m.Groups[1].Value == script, $"{script} writes {rel} without its stamp");
                var committed = Path.Combine(content, rel);
                Assert.True(File.Exists(committed), $"{script} writes {rel}, which is not committed under content/");
                // Compared as whole text, so a change in spacing or line ends fails too.
                Assert.True(text == File.ReadAllText(committed), $"content/{rel} differs from what {script} writes: run python3 {script}");
            }
        }
        // A file that claims a script, but that no script writes any more, is stale.
        foreach (var file in Directory.GetFiles(content, "*.json", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(content, file).Replace('\\', '/');
            // For a path no script wrote, GetValueOrDefault gives null, which equals no script
            // name, so the check fails. Files without a stamp count as written by hand and are
            // passed over.
            if (Stamp().Match(File.ReadAllText(file)) is { Success: true } m)
                Assert.True(written.GetValueOrDefault(rel) == m.Groups[1].Value, $"content/{rel} says {m.Groups[1].Value} writes it, but that script does not");
        }
    }
}
