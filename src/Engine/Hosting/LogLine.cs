namespace Engine;

/// <summary>
/// One line the engine tells the player or the developer, led by the app's name (<see cref="HostOptions.LogPrefix"/>)
/// when the app gives one, so the line says whose it is among a terminal's others.
/// </summary>
public static class LogLine
{
    public static string Of(string prefix, string message) => prefix.Length == 0 ? message : $"{prefix}: {message}";
}
