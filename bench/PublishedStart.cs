using System.Diagnostics;

namespace Bench;

/// <summary>
/// Time from start to the first picture of the published game, as a player who installed it starts it: the app is
/// published for linux-x64 into a temporary folder outside the repository, once as the project publishes it
/// (src/SkyDash/Publish.props: trimmed, one composite ReadyToRun image) and once as plain IL (trimmed too), and each
/// build is launched from that folder with <c>--frames 1</c>: the time from the launch to the first frame's present,
/// as <c>first-frame</c> takes it. The first launch of each (cold caches) is shown apart.
/// Run under a display: <c>published-start [launches]</c>.
/// </summary>
public static class PublishedStart
{
    const double FolderBudgetMb = 50;

    public static void Run(string[] args)
    {
        var launches = args.Length > 0 ? int.Parse(args[0]) : 6;
        var root = RepositoryRoot();
        var work = Directory.CreateTempSubdirectory("skydash-published-start-").FullName;
        try
        {
            foreach (var (name, readyToRun) in new[] { ("as published (composite ReadyToRun, trimmed)", true), ("plain IL (trimmed)", false) })
            {
                var folder = Path.Combine(work, readyToRun ? "r2r" : "il");
                Publish(root, folder, readyToRun);
                var times = new List<double>();
                for (var i = 0; i < launches; i++) times.Add(Launch(folder, work));
                var warm = times.Skip(1).Order().ToList();
                var median = warm.Count > 0 ? warm[warm.Count / 2] : times[0];
                Console.WriteLine($"{name}: first frame presented {median:F0} ms from start (median of {warm.Count} warm launches; "
                    + $"fastest {warm.DefaultIfEmpty(times[0]).Min():F0}, slowest {warm.DefaultIfEmpty(times[0]).Max():F0}); cold {times[0]:F0} ms; "
                    + $"folder {FolderMegabytes(folder):F0} MB, {Directory.EnumerateFileSystemEntries(folder).Count()} entries");
                if (readyToRun)
                    Console.WriteLine($"budget: the published folder under {FolderBudgetMb} MB; {FolderMegabytes(folder):F0} MB, {(FolderMegabytes(folder) < FolderBudgetMb ? "met" : "MISSED")}");
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    static void Publish(string root, string folder, bool readyToRun)
    {
        var info = new ProcessStartInfo("dotnet", $"publish \"{Path.Combine(root, "src", "SkyDash")}\" -c Release -r linux-x64 -o \"{folder}\" -p:PublishReadyToRun={readyToRun} -v q")
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"publish failed: {output.Result}");
    }

    static double Launch(string folder, string data)
    {
        // From outside the repository, the way an installed game starts: no SDK, no dotnet host in between.
        var info = new ProcessStartInfo(Path.Combine(folder, "SkyDash"), $"--frames 1 --mute --data-dir \"{data}\" --size 450x975");
        return FirstFrame.Launch(info, data).Ms;
    }

    static double FolderMegabytes(string folder) =>
        new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length) / 1e6;

    static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "SkyDash.sln"))) return d.FullName;
        throw new InvalidOperationException("run the benchmark from inside the repository");
    }
}
