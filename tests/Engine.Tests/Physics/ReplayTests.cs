using System.Diagnostics;

namespace Engine.Tests.Physics;

public sealed class ReplayTests
{
    static async Task<string> RunPileUp()
    {
        var tool = Path.Combine(AppContext.BaseDirectory, "PhysicsReplay.dll");
        using var p = Process.Start(new ProcessStartInfo("dotnet", $"\"{tool}\"") { RedirectStandardOutput = true, UseShellExecute = false })!;
        var output = await p.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync();
        Assert.Equal(0, p.ExitCode);
        return output;
    }

    // A seed must replay a race on another run of the game, not only within one process: some of the
    // simulation's orderings follow hash codes that every process draws anew.
    [Fact]
    public async Task A_pile_up_is_heard_in_the_same_order_and_ends_the_same_in_two_processes()
    {
        var first = await RunPileUp();
        var second = await RunPileUp();
        Assert.Contains("row0/ground", first);
        Assert.Equal(first, second);
    }
}
