using System.Reflection;

namespace Engine;

/// <summary>What a host needs to start: the content, the scene, the seed, the screen and the save.</summary>
public sealed class HostOptions
{
    /// <summary>The content folder; the one next to the executable by default.</summary>
    public string ContentRoot { get; set; } = ResourceStore.DefaultRoot();
    /// <summary>The scene template to load, or null for an empty scene.</summary>
    public string? ScenePath { get; set; } = "Scenes/Main";
    public int Seed { get; set; } = 1;
    /// <summary>The save folder; null keeps the save in memory only.</summary>
    public string? DataDir { get; set; }
    /// <summary>The settings' folder; the save's folder unless set apart (the desktop's config folder).</summary>
    public string? SettingsDir { get => _settingsDir ?? DataDir; set => _settingsDir = value; }
    /// <summary>The folder for logs the game keeps (the analytics); the save's folder unless set apart (the desktop's state folder).</summary>
    public string? StateDir { get => _stateDir ?? DataDir; set => _stateDir = value; }
    string? _settingsDir, _stateDir;
    public int Width { get; set; } = 450;
    public int Height { get; set; } = 975;
    /// <summary>Safe-area insets in pixels: left, top, right, bottom.</summary>
    public (int Left, int Top, int Right, int Bottom) SafeInsets { get; set; }
    /// <summary>Seconds of each headless frame.</summary>
    public float FrameTime { get; set; } = 1f / 60f;
    /// <summary>Assemblies whose components content files name.</summary>
    public List<Assembly> GameAssemblies { get; } = new();
    /// <summary>
    /// Run in order once the host's context is entered and its stores are open, before the scene loads: where the
    /// game carries its own options into the run (its autopilot's, say).
    /// </summary>
    public List<Action<EngineContext>> OnStart { get; } = new();
    /// <summary>
    /// Nothing this headless host runs is ever looked at: the work that only feeds the picture (posing figures' joints,
    /// turning name labels to the camera, filling the UI's draw list) is left out, while all the game reads back (the
    /// animation states, times and events, the UI's layout) runs as ever. For timing the simulation alone; off by
    /// default, so a headless test sees what a window would draw.
    /// </summary>
    public bool Unseen { get; set; }
    /// <summary>The host starts with its sound muted (the M key toggles it).</summary>
    public bool Muted { get; set; }
    /// <summary>Where the store and the hosts report problems.</summary>
    public TextWriter Log { get; set; } = Console.Error;
    /// <summary>The app's name, leading each line the engine writes to <see cref="Log"/> ("Name: ..."); empty writes the bare lines.</summary>
    public string LogPrefix { get; set; } = "";
}
