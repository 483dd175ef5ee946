using System.Diagnostics;

namespace Bench;

/// <summary>
/// Time to the first frame on screen, from the launch to the moment the first frame is presented (its buffers
/// swapped), as a player starts the game. The app (src/SkyDash) is built in Release first and its executable launched
/// with <c>--frames 1</c>, as the README's <c>dotnet run -c Release</c> launches it once its build is up to date; the
/// app marks the present on its error stream (<c>SKYDASH_START_PHASES=1</c>, one line a phase) and the time is taken
/// as that line arrives. No screenshot is asked for: its file is written before the present, and encoding it is a
/// cost of the measurement. Beside it, the README's command itself (<c>dotnet run -c Release --project src/SkyDash</c>),
/// which first asks the SDK whether the build is up to date, launched in turn with the executable. The first launch
/// of each (cold caches) is shown apart. Run under a display: <c>first-frame [launches] [--phases]</c>; <c>--phases</c>
/// also prints how long each phase of one more launch took, as the app counts them.
/// </summary>
public static class FirstFrame
{
    const double BudgetMs = 1000;
    const string Presented = "the first frame presented";

    public static void Run(string[] args)
    {
        var phases = args.Contains("--phases");
        var numbers = args.Where(a => a != "--phases").ToArray();
        var launches = numbers.Length > 0 ? int.Parse(numbers[0]) : 6;
        var root = RepositoryRoot();
        var project = Path.Combine(root, "src", "SkyDash");
        // Built every time (it takes a few seconds when nothing changed), so the launches run the code as it is now.
        using (var build = Process.Start(new ProcessStartInfo("dotnet", $"build \"{project}\" -c Release -v q -nologo") { RedirectStandardOutput = true })!)
        {
            var output = build.StandardOutput.ReadToEnd();
            build.WaitForExit();
            if (build.ExitCode != 0) throw new InvalidOperationException($"the app did not build: {output}");
        }
        var bin = Path.Combine(project, "bin", "Release", "net10.0");
        var dir = Directory.CreateTempSubdirectory("skydash-first-frame-").FullName;
        var exe = new List<double>();
        var run = new List<double>();
        for (var i = 0; i < launches; i++)
        {
            // The two in turn, so a change in the machine's load falls on both.
            var (ms, _) = Launch(Executable(bin, dir), root);
            var (runMs, _) = Launch(DotnetRun(project, dir), root);
            exe.Add(ms);
            run.Add(runMs);
            Console.WriteLine($"launch {i + 1}: first frame presented {ms:F0} ms after the launch; through dotnet run {runMs:F0} ms{(i == 0 ? " (cold)" : "")}");
        }
        if (phases)
        {
            var (ms, lines) = Launch(Executable(bin, dir), root);
            Console.WriteLine($"one more launch, its phases (first frame presented {ms:F0} ms after the launch; a phase in brackets ran beside the others):");
            foreach (var line in lines.Where(l => l.Contains("start phase", StringComparison.Ordinal))) Console.WriteLine("  " + line.Trim());
        }
        Directory.Delete(dir, recursive: true);
        double Median(List<double> all) { var warm = all.Skip(1).Order().ToList(); return warm.Count > 0 ? warm[warm.Count / 2] : all[0]; }
        var median = Median(exe);
        Console.WriteLine($"through `dotnet run -c Release --project src/SkyDash`: median of the warm launches {Median(run):F0} ms, cold {run[0]:F0} ms "
            + "(the SDK's check that the build is up to date comes first)");
        Console.WriteLine($"budget: first frame presented under {BudgetMs:F0} ms from the start; median of the warm launches {median:F0} ms, "
            + $"{(median < BudgetMs ? "met" : "MISSED")}; cold {exe[0]:F0} ms");
    }

    const string Arguments = "--frames 1 --mute --data-dir";

    // dotnet run starts the app's own executable where the platform has one.
    static ProcessStartInfo Executable(string bin, string dataDir)
    {
        var exe = Path.Combine(bin, OperatingSystem.IsWindows() ? "SkyDash.exe" : "SkyDash");
        var arguments = $"{Arguments} \"{dataDir}\"";
        return File.Exists(exe) ? new ProcessStartInfo(exe, arguments) : new ProcessStartInfo("dotnet", $"\"{Path.Combine(bin, "SkyDash.dll")}\" {arguments}");
    }

    static ProcessStartInfo DotnetRun(string project, string dataDir) =>
        new("dotnet", $"run -c Release --project \"{project}\" -- {Arguments} \"{dataDir}\"");

    /// <returns>Milliseconds from the launch to the first present, and the lines the app wrote on standard error.</returns>
    internal static (double Ms, List<string> Errors) Launch(ProcessStartInfo info, string workingDirectory)
    {
        info.RedirectStandardError = true;
        info.RedirectStandardOutput = true;
        info.UseShellExecute = false;
        info.WorkingDirectory = workingDirectory;
        info.Environment["SKYDASH_START_PHASES"] = "1";
        var lines = new List<string>();
        var presented = 0L;
        var launched = Stopwatch.GetTimestamp();
        using var p = new Process { StartInfo = info };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines)
            {
                if (presented == 0 && e.Data.Contains(Presented, StringComparison.Ordinal)) presented = Stopwatch.GetTimestamp();
                lines.Add(e.Data);
            }
        };
        p.OutputDataReceived += (_, _) => { };
        p.Start();
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        p.WaitForExit();
        lock (lines)
        {
            if (p.ExitCode != 0 || presented == 0)
                throw new InvalidOperationException($"the app exited with {p.ExitCode} and no first present: {string.Join('\n', lines)}");
            return (Stopwatch.GetElapsedTime(launched, presented).TotalMilliseconds, lines.ToList());
        }
    }

    static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "SkyDash.sln"))) return d.FullName;
        throw new InvalidOperationException("run the benchmark from inside the repository");
    }
}
