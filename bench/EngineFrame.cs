using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>Headless frame cost and bytes allocated per frame: an empty scene, and 500 objects with a frame and a physics-step hook each.</summary>
public static class EngineFrame
{
    sealed class Busy : Component, IOnFrame, IOnPhysicsStep
    {
        public float Value;
        public void OnFrame() => Value += Time.DeltaTime;
        public void OnPhysicsStep() => Value -= Time.PhysicsStep;
    }

    public static void Run(string[] args)
    {
        Console.WriteLine("scene            frames   µs/frame   bytes/frame");
        Measure("empty", 0);
        Measure("500 objects", 500);
    }

    static void Measure(string label, int objects)
    {
        using var host = new HeadlessHost(new HostOptions { ScenePath = null, FrameTime = 1f / 60f });
        for (var i = 0; i < objects; i++) new SceneObject("o" + i).AddComponent<Busy>();
        host.Step(300); // warm up: starts, JIT
        const int frames = 6000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{label,-16} {frames,6} {sw.Elapsed.TotalMilliseconds * 1000 / frames,10:F2} {bytes / (double)frames,12:F1}");
    }
}
