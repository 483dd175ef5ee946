using System.Diagnostics;

/// <summary>The X tool the window tests drive the game's window with, as a person's mouse and keys would.</summary>
static class Xdotool
{
    /// <summary>Skips the test on a machine without the tool.</summary>
    public static void SkipIfMissing() =>
        Skip.If(!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool"))), "needs xdotool");

    /// <summary>Runs it with these arguments and returns what it printed.</summary>
    public static string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }
}
