using System.Diagnostics;

namespace Bench;

/// <summary>
/// Time to the first frame of the game as a player starts it: the built app (src/SkyDash, Release; built first when
/// it is not there) is launched with <c>--frames 1 --screenshot FILE</c>, and the picture of its first frame is
/// written while that frame is drawn, so the file's time less the moment of the launch is the time to the first
/// frame. The first launch (cold caches) is shown apart. Run under a display: <c>first-frame [launches]</c>.
/// </summary>
public static class FirstFrame
{
    const double BudgetMs = 1000;

    public static void Run(string[] args)
    {
        var launches = args.Length > 0 ? int.Parse(args[0]) : 6;
        var root = RepositoryRoot();
        var app = Path.Combine(root, "src", "SkyDash", "bin", "Release", "net10.0", "SkyDash.dll");
        if (!File.Exists(app))
        {
            Console.WriteLine("building the app in Release first");
            using var build = Process.Start("dotnet", $"build \"{Path.Combine(root, "src", "SkyDash")}\" -c Release -v q")!;
            build.WaitForExit();
        }
        var dir = Directory.CreateTempSubdirectory("skydash-first-frame-").FullName;
        var times = new List<double>();
        for (var i = 0; i < launches; i++)
        {
            var shot = Path.Combine(dir, $"frame{i}.png");
            var info = new ProcessStartInfo("dotnet", $"\"{app}\" --frames 1 --mute --screenshot \"{shot}\" --data-dir \"{dir}\"")
            { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            var launched = DateTime.UtcNow;
            using var p = Process.Start(info)!;
            var errors = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            if (p.ExitCode != 0 || !File.Exists(shot)) throw new InvalidOperationException($"the app exited with {p.ExitCode}: {errors.Result}");
            var ms = (File.GetLastWriteTimeUtc(shot) - launched).TotalMilliseconds;
            times.Add(ms);
            Console.WriteLine($"launch {i + 1}: first frame {ms:F0} ms after the launch{(i == 0 ? " (cold)" : "")}");
        }
        Directory.Delete(dir, recursive: true);
        var warm = times.Skip(1).Order().ToList();
        var median = warm.Count > 0 ? warm[warm.Count / 2] : times[0];
        Console.WriteLine($"budget: first frame under {BudgetMs:F0} ms from the start; median of the warm launches {median:F0} ms, "
            + $"{(median < BudgetMs ? "met" : "MISSED")}; cold {times[0]:F0} ms");
    }

    static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "SkyDash.sln"))) return d.FullName;
        throw new InvalidOperationException("run the benchmark from inside the repository");
    }
}
