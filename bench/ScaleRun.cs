using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>
/// The scale table, headless: µs a frame of an autoplay race with 6, 20 and 50 opponents (the game's own barrels), and
/// with 5, 20 and 35 barrels alive (the level's own opponents), from two seconds after the start for eight seconds or
/// until the race ends, three seeds each on level one, after one untimed pass; each row the fastest of three passes. The window's side is <c>window-frame --race --opponents N
/// --barrels N</c>. <c>scale</c>.
/// </summary>
public static class ScaleRun
{
    public static void Run(string[] args)
    {
        Console.WriteLine("opponents  barrels  frames  µs/frame  µs/frame per racer  opponents still running at the end");
        // The first pass only warms the code up, so the first row is not the one that pays for compiling it.
        var rows = new[] { (6, -1), (6, -1), (20, -1), (50, -1), (-1, 5), (-1, 20), (-1, 35) };
        for (var row = 0; row < rows.Length; row++)
        {
            var (opponents, barrels) = rows[row];
            // The fastest of three passes: a pass is short (a second or so of wall time), and on a shared machine a
            // burst of another process's work lands on one pass rather than on all three.
            long ticks = long.MaxValue;
            var frames = 0;
            var racers = 0;
            var running = 0;
            for (var pass = 0; pass < (row == 0 ? 1 : 3); pass++)
            {
                long passTicks = 0;
                frames = 0;
                running = 0;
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
                    passTicks += Stopwatch.GetTimestamp() - started;
                    frames += n;
                    running += race.enemies.Count(e => !e.IsDestroyed && e.Transform.Position.Y > -1);
                }
                ticks = Math.Min(ticks, passTicks);
            }
            if (row == 0) continue;
            var us = ticks * 1e6 / Stopwatch.Frequency / Math.Max(1, frames);
            Console.WriteLine($"{(opponents < 0 ? "level's" : opponents.ToString()),9}  {(barrels < 0 ? "game's" : barrels.ToString()),7}  {frames,6}  {us,8:F0}  {us / racers,18:F1}  {running / 3.0,10:F0}");
        }
    }
}
