using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>
/// The scale table, headless: µs a frame of an autoplay race with 6, 12, 24 and 50 opponents (the game's own barrels),
/// and with 5, 20 and 35 barrels alive (the level's own opponents), from two seconds after the start for eight seconds
/// or until the race ends, three seeds each on level one; each row the fastest of three passes. The code is warmed
/// first by passes of the first row, for at least three seconds and until a pass is no quicker than the one before it (a single pass leaves the
/// runtime still compiling its hot loops at its final tier, and the first rows paid for it). Each row gives its cost
/// over the first row's a racer or a barrel added, and the 24-opponent field is judged against 200 times real time.
/// The window's side is <c>window-frame --race --opponents N --barrels N</c>. <c>scale</c>.
/// </summary>
public static class ScaleRun
{
    const double Budget = 200;
    const int BudgetField = 24;

    public static void Run(string[] args)
    {
        var warm = new List<double>();
        // At least three passes and three seconds, at most twenty passes; done once a pass is within 3 % of the one before it.
        var warming = Stopwatch.StartNew();
        while (warm.Count < 3 || (warm.Count < 20 && (warming.Elapsed.TotalSeconds < 3 || warm[^1] < warm[^2] * 0.97)))
            warm.Add(Pass(6, -1).Us);
        Console.WriteLine($"warm-up passes of the first row, µs/frame: {string.Join(", ", warm.Select(w => w.ToString("F0")))}");
        Console.WriteLine("opponents  barrels  frames  µs/frame  x real time  µs/frame per racer  µs a racer/barrel added  opponents still running at the end");
        var rows = new[] { (6, -1), (12, -1), (24, -1), (50, -1), (-1, 5), (-1, 20), (-1, 35) };
        (double Us, int Racers)? baseRow = null, baseBarrels = null;
        var fieldRatio = 0.0;
        foreach (var (opponents, barrels) in rows)
        {
            // The fastest of three passes: a pass is short (a second or so of wall time), and on a shared machine a
            // burst of another process's work lands on one pass rather than on all three.
            var best = Pass(opponents, barrels);
            for (var pass = 1; pass < 3; pass++)
            {
                var p = Pass(opponents, barrels);
                if (p.Us < best.Us) best = p;
            }
            var ratio = 1e6 / 60 / best.Us;
            string added;
            if (barrels < 0)
            {
                baseRow ??= (best.Us, best.Racers);
                added = best.Racers == baseRow.Value.Racers ? "-" : ((best.Us - baseRow.Value.Us) / (best.Racers - baseRow.Value.Racers)).ToString("F1");
                if (opponents == BudgetField) fieldRatio = ratio;
            }
            else
            {
                baseBarrels ??= (best.Us, barrels);
                added = barrels == baseBarrels.Value.Racers ? "-" : ((best.Us - baseBarrels.Value.Us) / (barrels - baseBarrels.Value.Racers)).ToString("F1");
            }
            Console.WriteLine($"{(opponents < 0 ? "level's" : opponents.ToString()),9}  {(barrels < 0 ? "game's" : barrels.ToString()),7}  {best.Frames,6}  {best.Us,8:F0}  {ratio,11:F0}  "
                + $"{best.Us / best.Racers,18:F1}  {added,23}  {best.Running,10:F0}");
        }
        Console.WriteLine($"budget: a field of {BudgetField} opponents at least {Budget}x real time headless; {fieldRatio:F0}x, {(fieldRatio >= Budget ? "met" : "MISSED")}");
    }

    /// <summary>One pass of a row: three seeds, eight seconds each from two seconds after the start.</summary>
    static (double Us, int Frames, int Racers, double Running) Pass(int opponents, int barrels)
    {
        long ticks = 0;
        int frames = 0, racers = 0, running = 0;
        for (var seed = 1; seed <= 3; seed++)
        {
            using var host = RaceRun.Host(1, seed);
            var race = host.Get<SceneManager>()!;
            var crowd = new Crowd(host.Scene, host.Store, race, opponents, barrels);
            host.BeforeFrame += crowd.Frame;
            if (!RaceRun.UntilStarted(host, race)) throw new InvalidOperationException("the race never started");
            host.StepSeconds(2);
            racers = race.enemies.Count + 1;
            var started = Stopwatch.GetTimestamp();
            var n = 0;
            for (; n < 8 * 60 && race.state == SceneState.InGame; n++) host.Step();
            ticks += Stopwatch.GetTimestamp() - started;
            frames += n;
            running += race.enemies.Count(e => !e.IsDestroyed && e.Transform.Position.Y > -1);
        }
        return (ticks * 1e6 / Stopwatch.Frequency / Math.Max(1, frames), frames, racers, running / 3.0);
    }
}
