using Engine;

namespace Bench;

/// <summary>
/// Bytes the main thread allocates per frame over 600 frames of a running autoplay race, after its first seconds:
/// how many frames allocate nothing, and what the others cost (barrel batches, pickups and other events). Judged for
/// each course: no frame over 1 KB, and the median frame (the steady state) 0 B.
/// </summary>
public static class RaceAlloc
{
    public static void Run(string[] args)
    {
        const int frames = 600;
        Console.WriteLine("course  seed  frames  zero-byte  bytes/frame  worst frame  event frames  over 1 KB");
        var verdicts = new List<string>();
        foreach (var level in new[] { 1, 2 })
        {
            long levelWorst = 0;
            var steady = true;
            for (var seed = 1; seed <= 3; seed++)
            {
                using var host = RaceRun.Host(level, seed);
                var sm = host.Get<SceneManager>()!;
                if (!RaceRun.UntilStarted(host, sm)) throw new InvalidOperationException("the race never started");
                host.StepSeconds(2); // past the first barrels and the first sights of each template
                long total = 0, worst = 0;
                int zero = 0, ran = 0, over = 0;
                for (var i = 0; i < frames && sm.state == SceneState.InGame; i++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    host.Step();
                    var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    total += bytes;
                    worst = Math.Max(worst, bytes);
                    if (bytes == 0) zero++;
                    if (bytes >= 1024) over++;
                    ran++;
                }
                Console.WriteLine($"Level{level}  {seed,4}  {ran,6}  {zero,9}  {total / (double)ran,11:F0}  {worst,11}  {ran - zero,12}  {over,9}");
                levelWorst = Math.Max(levelWorst, worst);
                steady &= zero * 2 > ran;
            }
            verdicts.Add($"Level{level} the largest {levelWorst} B, steady frames {(steady ? "0 B" : "not 0 B")}, {(levelWorst <= 1024 && steady ? "met" : "MISSED")}");
        }
        Console.WriteLine($"budget: no event frame over 1 KB and the steady frames 0 B, each course on its own; {string.Join("; ", verdicts)}");
    }
}
