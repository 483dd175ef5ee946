namespace Engine;

/// <summary>
/// One entry of the mixer's playback log: which clip a source started, at what volume (the source's
/// volume times a one-shot's own) and pitch. Tests read the log to hear what the game asked for.
/// </summary>
public readonly record struct PlayedSound(string Clip, float Volume, float Pitch, AudioSource Source, bool OneShot);
