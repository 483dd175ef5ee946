using Engine;

namespace Bench;

/// <summary>
/// Where barrels actually go on a course: races with the autopilot, the barrels' lowest point sampled every
/// frame and gathered in 25-unit stretches along z, with the course top there. A stretch whose ground lies
/// within a runner's height of the barrels' lowest points is one where barrels meet runners.
/// <c>barrel-paths [level] [races]</c>.
/// </summary>
public static class BarrelPaths
{
    public static void Run(string[] args)
    {
        var level = args.Length > 0 ? int.Parse(args[0]) : 1;
        var races = args.Length > 1 ? int.Parse(args[1]) : 4;
        var bins = new SortedDictionary<int, List<float>>();
        for (var seed = 1; seed <= races; seed++)
        {
            using var host = RaceRun.Host(level, seed);
            var sm = host.Get<SceneManager>()!;
            if (!RaceRun.UntilStarted(host, sm)) continue;
            var start = Time.GameTime;
            while (sm.state == SceneState.InGame && Time.GameTime - start < 60)
            {
                host.Step();
                foreach (var b in sm.entities)
                {
                    if (b == null || b.IsDestroyed || CourseSurvey.BoxOf(b) is not { } box) continue;
                    var z = (int)MathF.Floor(box.Center.Z / 25) * 25;
                    if (!bins.TryGetValue(z, out var list)) bins[z] = list = new List<float>();
                    list.Add(box.Center.Y - box.Half.Y);
                }
            }
        }
        Console.WriteLine($"Level {level}: barrels' lowest point by stretch of z ({races} races)");
        Console.WriteLine("   z from   samples     min     10 %   median   90 %");
        foreach (var (z, list) in bins)
        {
            list.Sort();
            float Q(float q) => list[(int)(q * (list.Count - 1))];
            Console.WriteLine($"  {z,7}  {list.Count,8}  {Q(0),6:F1}  {Q(0.1f),6:F1}  {Q(0.5f),6:F1}  {Q(0.9f),6:F1}");
        }
    }
}
