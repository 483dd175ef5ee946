using System.Reflection;

namespace SkyDash;

/// <summary>The game's version, from the app's project file: printed by --version, shown in the window's title, written with every analytics report.</summary>
public static class AppVersion
{
    public static string Current { get; } = Read();

    static string Read()
    {
        var informational = typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // The build appends "+commit" to what the project file says; players see the release number.
        var v = informational?.Split('+')[0];
        return string.IsNullOrEmpty(v) ? "0.0.0" : v;
    }
}
