/*
 * Maps each benchmark's name to a delegate and runs the one named by the first argument. Entries
 * whose method returns a status are wrapped to store it in Environment.ExitCode, so that all fit
 * one Action<string[]> table.
 */
using Bench;

// Benchmarks of SkyDash, a plain timed harness: `dotnet run -c Release --project bench -- <name>`.
var benches = new Dictionary<string, Action<string[]>>
{
    ["engine-frame"] = EngineFrame.Run,
    ["window-frame"] = WindowFrame.Run,
    ["first-frame"] = FirstFrame.Run,
    ["published-start"] = PublishedStart.Run,
    ["race"] = RaceRun.Run,
    ["race-cold"] = RaceCold.Run,
    ["race-alloc"] = RaceAlloc.Run,
    ["race-results"] = RaceResults.Run,
    ["memory"] = MemoryPeak.Run,
    ["memory-worker"] = a => Environment.ExitCode = MemoryPeak.Worker(a),
    ["replays"] = Replays.Run,
    ["scale"] = ScaleRun.Run,
    ["physics-step"] = PhysicsStep.Run,
    ["ui-frame"] = UIFrame.Run,
    ["ui-shots"] = UIShots.Run,
    ["text-outline"] = TextOutline.Run,
    ["command-line"] = CommandLineParse.Run,
    ["png"] = PngBench.Run,
    ["soak"] = a => Environment.ExitCode = SoakBench.Run(a),
    ["balance"] = a => Environment.ExitCode = Balance.Run(a),
    ["barrel-paths"] = BarrelPaths.Run,
    ["balance-worker"] = a => Environment.ExitCode = Balance.RunWorker(a),
    ["fuzz"] = a => Environment.ExitCode = Bench.Fuzz.FuzzBench.Run(a),
    ["fuzz-worker"] = a => Environment.ExitCode = Bench.Fuzz.FuzzBench.Serve(a),
};

// The length test comes first because args[0] would throw on an empty command line; names match by
// exact case.
if (args.Length == 0 || !benches.TryGetValue(args[0], out var run))
{
    Console.WriteLine("usage: dotnet run -c Release --project bench -- <bench> [options]");
    Console.WriteLine("benches: " + string.Join(", ", benches.Keys));
    // Asking for the list is a success, an unknown name exits with 2.
    return args.Length == 0 ? 0 : 2;
}
// The name is cut off, so "physics-step 5" hands over ["5"].
run(args[1..]);
// A returned value replaces Environment.ExitCode, so returning a plain 0 here would lose a wrapped
// entry's status.
return Environment.ExitCode;
