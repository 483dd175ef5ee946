using System.Diagnostics;
using Soak;

namespace Bench;

/// <summary>
/// The long soak: <c>soak --races 1000 --seed N</c> plays that many monkey races in one headless game (see
/// tests/Game.Tests/soak), printing a line every 50 races; exits with status 1 and the failure, seed and race on the
/// first fault. <c>--seeds A-B</c> plays one such game for each seed in turn. <c>--window</c> plays them in a real window
/// (under a display: <c>xvfb-run -a</c>) while a second monkey resizes it, toggles full screen and takes its focus away.
/// </summary>
public static class SoakBench
{
    public static int Run(string[] args)
    {
        var races = 1000;
        int first = 1, last = 1;
        var window = args.Contains("--window");
        for (var i = 0; i + 1 < args.Length; i++)
        {
            switch (args[i])
            {
                case "--races": races = int.Parse(args[i + 1]); break;
                case "--seed": first = last = int.Parse(args[i + 1]); break;
                case "--seeds": var p = args[i + 1].Split('-'); first = int.Parse(p[0]); last = int.Parse(p[1]); break;
            }
        }
        for (var seed = first; seed <= last; seed++)
        {
            var wall = Stopwatch.StartNew();
            try
            {
                var every = window ? 5 : 50;
                void Progress(int n, SoakReport report)
                {
                    if (n % every == 0) Console.WriteLine($"  seed {seed}: {n} races, {report.Wins} won, {report.Losses} lost, {wall.Elapsed.TotalSeconds:F0} s");
                }
                SoakReport r;
                if (window)
                {
                    var (report, chaos) = WindowSoak.Run(races, seed, Progress);
                    r = report;
                    Console.WriteLine($"seed {seed}, in the window: {chaos.Resizes} resizes, {chaos.FullScreenPresses} F11 presses ({chaos.FullScreenChanges} changed the window), {chaos.FocusTakes} focus losses");
                }
                else r = SoakRun.Run(races, seed, progress: Progress);
                Console.WriteLine($"seed {seed}: {r.Races} races ({r.PilotedRaces} steered by the autopilot), {r.Wins} won, {r.Losses} lost, "
                    + $"{r.CoinsBanked} coins banked, {r.CoinsSaved} in the save file, {r.FocusLossesMidRace} focus losses mid-race, "
                    + $"{r.PausesAfterFocusLoss} paused the race, {r.RacesRunningAfterResume} ran on when resumed, "
                    + $"{r.GameSeconds / 3600:F2} h of game in {wall.Elapsed.TotalSeconds:F0} s: {(r.CoinsSaved == r.CoinsBanked ? "no fault" : "FAULT: the save file holds other coins")}");
                if (r.CoinsSaved != r.CoinsBanked) return 1;
            }
            catch (SoakFailure e)
            {
                Console.WriteLine($"FAULT after {wall.Elapsed.TotalSeconds:F0} s: {e.Message}");
                if (e.InnerException != null) Console.WriteLine(e.InnerException);
                return 1;
            }
        }
        return 0;
    }
}
