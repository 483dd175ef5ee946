namespace Engine;

/// <summary>The windowed host could not open a window: there is no display, or it refused us.</summary>
public sealed class NoDisplayException(string message) : Exception(message);
