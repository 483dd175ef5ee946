using Engine;

namespace Bench;

/// <summary>
/// Where barrels actually go on a course: races with the autopilot, the barrels' lowest point sampled every
/// frame and gathered in 25-unit stretches along z, with the course top there. A stretch whose ground lies
/// within a runner's height of the barrels' lowest points is one where barrels meet runners.
/// It also reports how many barrels cross the finish line's plane near the middle (within x ±4) and how many
/// never reach the course at all. <c>barrel-paths [level] [races]</c>.
/// </summary>
public static class BarrelPaths
{
    const float FinishZ = 420;

    public static void Run(string[] args)
    {
        var level = args.Length > 0 ? int.Parse(args[0]) : 1;
        var races = args.Length > 1 ? int.Parse(args[1]) : 4;
        var bins = new SortedDictionary<int, List<float>>();
        var lanes = new SortedDictionary<int, int[]>();
        var field = new int[7];
        var fieldByZ = new SortedDictionary<int, int[]>();
        var firstX = new Dictionary<SceneObject, float>();
        var pairs = new List<(float, float, float)>();
        // Each barrel's first sight (game time) and where it crossed the finish line's plane, if it did.
        var crossedX = new List<float>();
        var neverReached = 0;
        var counted = 0;
        for (var seed = 1; seed <= races; seed++)
        {
            using var host = RaceRun.Host(level, seed);
            var sm = host.Get<SceneManager>()!;
            if (!RaceRun.UntilStarted(host, sm)) continue;
            var start = Time.GameTime;
            var seen = new Dictionary<SceneObject, (double At, float LastZ, bool Crossed)>();
            while (sm.state == SceneState.InGame && Time.GameTime - start < 60)
            {
                host.Step();
                foreach (var b in sm.entities)
                {
                    if (b == null || b.IsDestroyed) continue;
                    var bz = b.Transform.Position.Z;
                    if (!seen.TryGetValue(b, out var s)) { seen[b] = (Time.GameTime, bz, bz <= FinishZ); continue; }
                    if (!s.Crossed && s.LastZ > FinishZ && bz <= FinishZ) { s.Crossed = true; crossedX.Add(b.Transform.Position.X); }
                    seen[b] = (s.At, bz, s.Crossed);
                }
                foreach (var e in sm.enemies)
                    if (e != null && !e.IsDestroyed)
                    {
                        var lane = Math.Clamp((int)MathF.Floor((e.Transform.Position.X + 14) / 4), 0, 6);
                        field[lane]++;
                        var zb = (int)MathF.Floor(e.Transform.Position.Z / 50) * 50;
                        if (!fieldByZ.TryGetValue(zb, out var row)) fieldByZ[zb] = row = new int[7];
                        row[lane]++;
                    }
                foreach (var b in sm.entities)
                {
                    if (b == null || b.IsDestroyed || CourseSurvey.BoxOf(b) is not { } box) continue;
                    if (!firstX.ContainsKey(b)) firstX[b] = box.Center.X;
                    else if (box.Center.Z < 300 && firstX[b] < 100) { pairs.Add((firstX[b], box.Center.X, box.Center.Y)); firstX[b] = 1000; }
                    var z = (int)MathF.Floor(box.Center.Z / 25) * 25;
                    if (!bins.TryGetValue(z, out var list)) bins[z] = list = new List<float>();
                    list.Add(box.Center.Y - box.Half.Y);
                    if (!lanes.TryGetValue(z, out var lane)) lanes[z] = lane = new int[7];
                    lane[Math.Clamp((int)MathF.Floor((box.Center.X + 14) / 4), 0, 6)]++;
                }
            }
            // A barrel that had three seconds (at its slowest it reaches the finish line in half a second) and
            // never crossed the finish line's plane was stopped or thrown off before the course.
            foreach (var (_, s) in seen)
            {
                if (s.At > Time.GameTime - 3) continue;
                counted++;
                if (!s.Crossed) neverReached++;
            }
        }
        var middle = crossedX.Count(x => MathF.Abs(x) <= 4);
        Console.WriteLine($"Level {level}: {crossedX.Count} barrels crossed the finish line, {100.0 * middle / Math.Max(1, crossedX.Count):F1} % of them within x ±4; "
            + $"{100.0 * neverReached / Math.Max(1, counted):F1} % of {counted} barrels never reached the course");
        Console.WriteLine($"Level {level}: the opponents' share by lane of x (4 wide, -14..14): "
            + string.Join(" ", field.Select(n => $"{100.0 * n / Math.Max(1, field.Sum()):F0}")));
        foreach (var (zb, row) in fieldByZ)
            Console.WriteLine($"  opponents at z {zb,4}..{zb + 50,4}: " + string.Join(" ", row.Select(n => $"{100.0 * n / Math.Max(1, row.Sum()),3:F0}")));
        if (args.Length > 2) foreach (var (x0, x1, t) in pairs) Console.WriteLine($"  barrel from x {x0:F1} at z 300: x {x1:F1} y {t:F1}");
        Console.WriteLine($"Level {level}: barrels' lowest point by stretch of z ({races} races)");
        Console.WriteLine("   z from   samples     min     10 %   median   90 %   share by lane of x (4 wide, -14..14)");
        foreach (var (z, list) in bins)
        {
            list.Sort();
            float Q(float q) => list[(int)(q * (list.Count - 1))];
            var lane = lanes[z];
            Console.WriteLine($"  {z,7}  {list.Count,8}  {Q(0),6:F1}  {Q(0.1f),6:F1}  {Q(0.5f),6:F1}  {Q(0.9f),6:F1}   "
                + string.Join(" ", lane.Select(n => $"{100 * n / list.Count,3}")));
        }
    }
}
