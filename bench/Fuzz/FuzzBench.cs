/*
 * Hands numbered cases to child processes and gathers their answers into a table and a list of
 * faults. Run takes the targets one after another; for each, its threads draw case numbers from a
 * shared counter, and each thread talks to one Worker at a time over the child's standard input
 * and output. In the child, Serve reads the requests and has one FuzzCase play them. Parent and
 * children each build the plan from the same seed, so only the target and the number need to cross
 * the pipe. Report runs once the threads have joined, and its fault count decides the exit status.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Engine;

namespace Bench.Fuzz;

/// <summary>
/// <c>fuzz --cases 10000 --seed N [--target content|save|settings|all] [--workers W] [--bound S]</c>: breaks one content file
/// (or the save) per case and plays the headless game on it. Every case must end with the game running, or stopped
/// with one line naming the file and status 3 (a save: read, or set aside with one line, and the game plays).
/// Cases run in worker processes, several cases each, so a case that hangs or kills its process is caught and
/// named; prints the cases of each kind by outcome and every fault, and exits 1 on any fault.
/// </summary>
public static class FuzzBench
{
    /// <summary>
    /// Goes first on the child's command line, with the seed after it; Serve expects the seed as
    /// its first argument, so this word must be taken off before it is called.
    /// </summary>
    const string WorkerCommand = "fuzz-worker";

    /// <summary>
    /// Returns 0 without faults, 1 with any, and 2 for an unknown option, before any case is run.
    /// </summary>
    public static int Run(string[] args)
    {
        // By default a third of the processors, held between 1 and 6: 12 processors give 4
        // workers.
        int cases = 10000, seed = 1, workers = Math.Max(1, Math.Min(6, Environment.ProcessorCount / 3));
        var bound = 60.0;
        var targets = Enum.GetValues<FuzzTarget>();
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--cases": cases = int.Parse(args[i + 1]); break;
                case "--seed": seed = int.Parse(args[i + 1]); break;
                case "--workers": workers = int.Parse(args[i + 1]); break;
                case "--bound": bound = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--target":
                    targets = args[i + 1] switch
                    {
                        "content" => [FuzzTarget.Content],
                        "save" => [FuzzTarget.Save],
                        "settings" => [FuzzTarget.Settings],
                        _ => Enum.GetValues<FuzzTarget>(),
                    };
                    break;
                default: Console.Error.WriteLine($"fuzz: unknown option {args[i]}"); return 2;
            }
        }

        // The parent plays nothing with this plan; it uses it to name the mutation behind each
        // answer.
        var plan = NewPlan(seed);
        var faults = 0;
        foreach (var target in targets)
        {
            var wall = Stopwatch.StartNew();
            var results = new ConcurrentDictionary<int, (Mutation Mutation, Outcome Outcome, string Detail)>();
            // Starts at -1 because Interlocked.Increment returns the new value: the first draw is
            // case 0, and no two threads get the same number.
            var next = -1;
            var threads = Enumerable.Range(0, workers).Select(_ => new Thread(() =>
            {
                Worker? worker = null;
                try
                {
                    for (int index; (index = Interlocked.Increment(ref next)) < cases;)
                    {
                        // Started only when there is a case to ask, so a thread that draws none
                        // starts no process, and one that lost its worker replaces it only if
                        // cases remain.
                        worker ??= new Worker(seed);
                        var (outcome, detail) = worker.Ask(target, index, TimeSpan.FromSeconds(worker.Fresh ? bound * 2 : bound));
                        // A hung worker might still answer later, and that line would be taken for
                        // the answer to the next case, so the process is dropped. Setting null
                        // makes the next case start a new one and keeps the finally block from
                        // disposing this one again.
                        if (outcome is Outcome.Hang or Outcome.Crash) { worker.Dispose(); worker = null; }
                        results[index] = (plan.Make(target, index), outcome, detail);
                        var done = results.Count;
                        if (done % 500 == 0) Console.WriteLine($"  {target}: {done} cases, {wall.Elapsed.TotalSeconds:F0} s");
                    }
                }
                finally { worker?.Dispose(); }
            })).ToList();
            threads.ForEach(t => t.Start());
            // Every result must be in before the report counts them.
            threads.ForEach(t => t.Join());
            faults += Report(target, results, wall.Elapsed);
        }
        return faults == 0 ? 0 : 1;
    }

    /// <summary>
    /// Relies on the order of the Outcome values: those below Unhandled pass, and Unhandled and
    /// everything after it is a fault. A new outcome must be placed on the right side of it.
    /// </summary>
    static int Report(FuzzTarget target, ConcurrentDictionary<int, (Mutation Mutation, Outcome Outcome, string Detail)> results, TimeSpan wall)
    {
        // Only outcomes that occurred get a column, which keeps the table narrow.
        var outcomes = Enum.GetValues<Outcome>().Where(o => results.Values.Any(r => r.Outcome == o)).ToList();
        Console.WriteLine($"{target}: {results.Count} cases in {wall.TotalSeconds:F0} s");
        Console.WriteLine("  " + "kind".PadRight(18) + string.Concat(outcomes.Select(o => o.ToString().PadLeft(12))));
        foreach (var kind in Enum.GetValues<MutationKind>())
        {
            var ofKind = results.Values.Where(r => r.Mutation.Kind == kind).ToList();
            if (ofKind.Count == 0) continue;
            Console.WriteLine("  " + kind.ToString().PadRight(18) + string.Concat(outcomes.Select(o => ofKind.Count(r => r.Outcome == o).ToString().PadLeft(12))));
        }
        Console.WriteLine("  " + "all".PadRight(18) + string.Concat(outcomes.Select(o => results.Values.Count(r => r.Outcome == o).ToString().PadLeft(12))));
        var files = results.Values.GroupBy(r => r.Mutation.File).Count();
        // A case without a finished race is no fault; it is recognised by the prefix
        // FuzzCase.NoRace in its detail and listed below, up to eight of them.
        var noRace = results.Values.Count(r => r.Outcome < Outcome.Unhandled && r.Detail.StartsWith(FuzzCase.NoRace, StringComparison.Ordinal));
        Console.WriteLine($"  {files} files broken; {noRace} of the cases that played finished no race within the bound");
        foreach (var (index, (m, outcome, detail)) in results.OrderBy(r => r.Key)
                     .Where(r => r.Value.Outcome < Outcome.Unhandled && r.Value.Detail.StartsWith(FuzzCase.NoRace, StringComparison.Ordinal)).Take(8))
            Console.WriteLine($"  no race: case {index}: {m.File}: {m.Kind}, {m.What}");
        // Cases finish in any order, so sorting by number keeps the list comparable between runs.
        var faults = results.OrderBy(r => r.Key).Where(r => r.Value.Outcome >= Outcome.Unhandled).ToList();
        foreach (var (index, (m, outcome, detail)) in faults)
            Console.WriteLine($"  FAULT case {index}: {outcome}: {m.File}: {m.Kind}, {m.What}: {detail}");
        return faults.Count;
    }

    /// <summary>The plan over the shipped content and a save of a player some way into the game.</summary>
    static FuzzPlan NewPlan(int seed)
    {
        // The save and settings are written by the game's own classes into a temporary directory
        // and read back as bytes, so the directory can go as soon as the plan is made. Parent and
        // workers both come through here, so these values must stay fixed for a case number to
        // mean the same on both sides.
        var dir = Directory.CreateTempSubdirectory("skydash-fuzz-save-").FullName;
        try
        {
            var store = new PersistentStore(dir);
            store.SetInt("coin", 57);
            store.SetInt("level", 2);
            store.SetInt("win_count", 1);
            store.SetInt("lose_count", 2);
            store.SetInt("launch_count", 4);
            store.SetInt("active_skin", 0);
            store.SetString("player_name", "Player");
            store.Flush();
            var settings = new SettingsFile(dir)
            {
                Current = new Settings { MasterVolume = 80, MusicVolume = 60, FullScreen = false, WindowSize = (450, 975), WindowPosition = (100, 40) },
            };
            settings.Flush();
            return new FuzzPlan(seed, ResourceStore.DefaultRoot(), File.ReadAllBytes(store.FilePath!), File.ReadAllBytes(settings.FilePath!));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>The worker's side: takes "target index" lines, answers "index outcome detail".</summary>
    public static int Serve(string[] args)
    {
        var seed = int.Parse(args[0]);
        var work = Directory.CreateTempSubdirectory("skydash-fuzz-").FullName;
        try
        {
            var fuzzCase = new FuzzCase(NewPlan(seed), ResourceStore.DefaultRoot(), work);
            // Taken before the console is silenced; anything the game printed among the answers
            // would reach the parent as a garbled answer and count as a crash.
            var output = Console.Out;
            Console.SetOut(TextWriter.Null); // only answers go to the parent
            // Ends when the parent closes the input, which is how Worker.Dispose asks the process
            // to stop; the work directory is then removed.
            for (string? line; (line = Console.In.ReadLine()) != null;)
            {
                var parts = line.Split(' ');
                var target = Enum.Parse<FuzzTarget>(parts[0]);
                var index = int.Parse(parts[1]);
                var (outcome, detail) = fuzzCase.Run(target, index);
                // The parent reads one line per answer, so line breaks in the detail become
                // spaces.
                output.WriteLine($"{index} {outcome} {detail.ReplaceLineEndings(" ")}");
                output.Flush();
            }
            return 0;
        }
        finally { Directory.Delete(work, recursive: true); }
    }

    /// <summary>A worker process seen from the parent, with a bound on every answer.</summary>
    sealed class Worker : IDisposable
    {
        readonly Process _process;
        /// <summary>
        /// Lines of the child's output, filled by the reader event and taken by Ask. A null entry
        /// means the output has ended.
        /// </summary>
        readonly BlockingCollection<string?> _lines = new();
        /// <summary>
        /// Written from the reader event and read by Ask on another thread, so both lock it.
        /// </summary>
        readonly System.Text.StringBuilder _errors = new();

        public Worker(int seed)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!)
            {
                RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            // Run as `dotnet bench.dll` or as the apphost, whichever this process is.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(FuzzBench).Assembly.Location);
            start.ArgumentList.Add(WorkerCommand);
            start.ArgumentList.Add(seed.ToString());
            _process = Process.Start(start)!;
            _process.OutputDataReceived += (_, e) => _lines.Add(e.Data);
            _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_errors) _errors.AppendLine(e.Data); };
            // Reading starts after the handlers are attached, so no line is missed. Standard error
            // is drained too, since a full pipe would block the child.
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        /// <summary>True until the first answer: the first case also pays for starting the runtime and the content.</summary>
        public bool Fresh { get; private set; } = true;

        /// <summary>
        /// One question at a time: the next line of output is taken as the answer to this one.
        /// After Hang or Crash the caller must dispose the worker.
        /// </summary>
        public (Outcome, string) Ask(FuzzTarget target, int index, TimeSpan bound)
        {
            _process.StandardInput.WriteLine($"{target} {index}");
            _process.StandardInput.Flush();
            if (!_lines.TryTake(out var line, bound)) return (Outcome.Hang, $"no answer within {bound.TotalSeconds:F0} s");
            if (line == null)
            {
                // The output can close shortly before the process is gone; the wait lets the exit
                // status become available. If it is still running after 5 s, -1 is reported.
                _process.WaitForExit(5000);
                string tail;
                lock (_errors) tail = string.Join(" | ", _errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Take(3));
                return (Outcome.Crash, $"the process ended with status {(_process.HasExited ? _process.ExitCode : -1)}: {tail}");
            }
            Fresh = false;
            // At most three parts, so spaces in the detail survive: "12 Crash a b c" gives "12",
            // "Crash" and "a b c".
            var parts = line.Split(' ', 3);
            if (parts.Length < 2 || parts[0] != index.ToString() || !Enum.TryParse<Outcome>(parts[1], out var outcome))
                return (Outcome.Crash, "a garbled answer: " + line);
            return (outcome, parts.Length > 2 ? parts[2] : "");
        }

        public void Dispose()
        {
            try
            {
                if (!_process.HasExited)
                {
                    // Closing the input ends the loop in Serve, so an idle worker leaves by itself
                    // and cleans up; one stuck in a case is killed after 3 s with its child
                    // processes.
                    _process.StandardInput.Close();
                    if (!_process.WaitForExit(3000)) _process.Kill(entireProcessTree: true);
                }
                _process.WaitForExit();
            }
            catch (InvalidOperationException) { }
            _process.Dispose();
        }
    }
}
