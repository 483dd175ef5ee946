using System.Diagnostics;

/// <summary>The built game run as its own process, the way a player starts it, with a bound on how long it may take.</summary>
static class AppProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "SkyDash.dll");

    /// <summary>Runs the app with these arguments; its exit status and what it wrote to standard error. Fails the test on a hang.</summary>
    public static (int Status, string Errors) Run(TimeSpan limit, params string[] args) => RunDll(limit, Dll, args);

    /// <summary>As <see cref="Run"/>, for a copy of the app elsewhere.</summary>
    public static (int Status, string Errors) RunCopy(TimeSpan limit, string dll, params string[] args) => RunDll(limit, dll, args);

    /// <summary>As <see cref="Run"/>, with <paramref name="during"/> run on the live process (to act on its window from outside).</summary>
    public static (int Status, string Errors) RunWhile(TimeSpan limit, Action<Process> during, params string[] args) => RunDll(limit, Dll, args, during);

    /// <summary>As <see cref="Run"/>, with these environment variables set (null removes one).</summary>
    public static (int Status, string Errors) RunIn(IReadOnlyDictionary<string, string?> environment, TimeSpan limit, params string[] args) =>
        RunDll(limit, Dll, args, environment: environment);

    static (int Status, string Errors) RunDll(TimeSpan limit, string dll, string[] args, Action<Process>? during = null,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value == null) start.Environment.Remove(name); else start.Environment[name] = value;
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        during?.Invoke(p);
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"the app did not exit within {limit.TotalSeconds} s; it wrote: {errors.Result}");
        }
        p.WaitForExit();
        _ = output.Result;
        return (p.ExitCode, errors.Result);
    }
}
