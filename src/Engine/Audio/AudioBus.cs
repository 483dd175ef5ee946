namespace Engine;

/// <summary>The groups of sources the player sets a volume for: music has its own under the master, effects only the master.</summary>
public enum AudioBus { Effects, Music }
