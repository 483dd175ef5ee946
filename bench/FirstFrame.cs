using System.Diagnostics;

namespace Bench;

/// <summary>
/// Time to the first frame of the game as a player starts it with the README's <c>dotnet run -c Release</c>: the app
/// (src/SkyDash) is built in Release first, as that command builds it, and its executable is launched as that command
/// launches it, with <c>--frames 1 --screenshot FILE</c>; the picture of its first frame is written while that frame
/// is drawn, so the file's time less the moment of the launch is the time to the first frame. The first launch (cold
/// caches) is shown apart. Run under a display: <c>first-frame [launches] [--phases]</c>; <c>--phases</c> also
/// prints how long each phase of one more launch took, as the app counts them.
/// </summary>
public static class FirstFrame
{
    const double BudgetMs = 1000;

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
        var times = new List<double>();
        for (var i = 0; i < launches; i++)
        {
            var (ms, _) = Launch(bin, dir, Path.Combine(dir, $"frame{i}.png"), phases: false);
            times.Add(ms);
            Console.WriteLine($"launch {i + 1}: first frame {ms:F0} ms after the launch{(i == 0 ? " (cold)" : "")}");
        }
        if (phases)
        {
            var (ms, lines) = Launch(bin, dir, Path.Combine(dir, "phases.png"), phases: true);
            Console.WriteLine($"one more launch, its phases (first frame {ms:F0} ms after the launch; a phase in brackets ran beside the others):");
            foreach (var line in lines.Split('\n').Where(l => l.Contains("start phase", StringComparison.Ordinal))) Console.WriteLine("  " + line.Trim());
        }
        Directory.Delete(dir, recursive: true);
        var warm = times.Skip(1).Order().ToList();
        var median = warm.Count > 0 ? warm[warm.Count / 2] : times[0];
        Console.WriteLine($"budget: first frame under {BudgetMs:F0} ms from the start; median of the warm launches {median:F0} ms, "
            + $"{(median < BudgetMs ? "met" : "MISSED")}; cold {times[0]:F0} ms");
    }

    /// <returns>The first frame's milliseconds after the launch, and what the app wrote on standard error.</returns>
    static (double Ms, string Errors) Launch(string bin, string dataDir, string shot, bool phases)
    {
        // dotnet run starts the app's own executable where the platform has one.
        var exe = Path.Combine(bin, OperatingSystem.IsWindows() ? "SkyDash.exe" : "SkyDash");
        var arguments = $"--frames 1 --mute --screenshot \"{shot}\" --data-dir \"{dataDir}\"";
        var info = File.Exists(exe)
            ? new ProcessStartInfo(exe, arguments)
            : new ProcessStartInfo("dotnet", $"\"{Path.Combine(bin, "SkyDash.dll")}\" {arguments}");
        info.RedirectStandardError = true;
        info.RedirectStandardOutput = true;
        info.UseShellExecute = false;
        if (phases) info.Environment["SKYDASH_START_PHASES"] = "1";
        var launched = DateTime.UtcNow;
        using var p = Process.Start(info)!;
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0 || !File.Exists(shot)) throw new InvalidOperationException($"the app exited with {p.ExitCode}: {errors.Result}");
        return ((File.GetLastWriteTimeUtc(shot) - launched).TotalMilliseconds, errors.Result);
    }

    static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "SkyDash.sln"))) return d.FullName;
        throw new InvalidOperationException("run the benchmark from inside the repository");
    }
}
