namespace Soak;

/// <summary>A soak that found a fault; the message names the seed and the race, so that the run can be replayed.</summary>
public sealed class SoakFailure(string message, Exception? inner = null) : Exception(message, inner);
