using System.Numerics;
using Engine;
using UI;

/// <summary>
/// The UI root template alone with the managers it binds to (<see cref="UIStage"/>) and a main camera looking down
/// the course, in the default window with the game's 720-wide render target. No race: the tests
/// drive the UI's operations themselves. Time is counted from the first frame, in which the UI asks for the main
/// menu.
/// </summary>
sealed class UIScene : IDisposable
{
    public const float Frame = 0.01f;

    public UIScene(int savedLevel = 1, int savedCoins = 0, bool secondStartRequest = false, (int, int, int, int) safeInsets = default)
    {
        var options = TestHost.Options(null, Frame);
        options.SafeInsets = safeInsets;
        Host = new HeadlessHost(options);
        Screen.SetResolution(720, 1560, false);
        Host.Prefs.SetInt("level", savedLevel);
        Host.Prefs.SetInt("coin", savedCoins);

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 22, -28);
        camera.Transform.LookAt(new Vector3(0, 6, 0));
        SceneObject? player = null;
        Gui = UIStage.Build(Host.Scene, player: () => player = new SceneObject("Player") { Tag = "Player" })!;
        Root = Gui.SceneObject;
        Player = player!;
        // The race controller asks for the main menu on its own start as well, without the delay.
        if (secondStartRequest) Host.BeforeFrame += FirstFrameRequest;
        AudioMixer.Played.Clear();
    }

    void FirstFrameRequest()
    {
        Host.BeforeFrame -= FirstFrameRequest;
        Gui.SetUIState(UIState.MainMenu, false, 0, 1);
    }

    public HeadlessHost Host { get; }
    public SceneObject Root { get; }
    public GUIManager Gui { get; }
    public SceneObject Player { get; }

    /// <summary>Seconds since the scene started.</summary>
    public float Now => Time.FrameCount * Frame;

    /// <summary>Steps until <paramref name="seconds"/> after the scene started.</summary>
    public void At(float seconds)
    {
        while (Now < seconds - Frame / 2) Host.Step();
    }

    public void Wait(float seconds) => At(Now + seconds);

    /// <summary>Lets the main menu settle (it does in half a second).</summary>
    public UIScene Settled()
    {
        At(1);
        Assert.Equal(UIState.MainMenu, Gui.guiActiveState);
        return this;
    }

    /// <summary>Settles in the main menu, then in the race (as the H key asks).</summary>
    public UIScene Racing()
    {
        Settled();
        Host.PressKey(Key.H);
        Wait(1);
        Assert.Equal(UIState.InGame, Gui.guiActiveState);
        return this;
    }

    /// <summary>The object at a path of names under the UI root, inactive ones included.</summary>
    public SceneObject Path(string path)
    {
        var t = Root.Transform;
        foreach (var name in path.Split('/'))
            t = t.Find(name) ?? throw new Xunit.Sdk.XunitException($"no '{name}' on the path '{path}'");
        return t.SceneObject;
    }

    public Image Image(string path) => Path(path).GetComponent<Image>()!;
    public Text Text(string path) => Path(path).GetComponent<Text>()!;
    public bool Active(string path) => Path(path).ActiveSelf;

    public Text Counter => Text("SafeArea/CollectibleSection/CollectibleText");

    /// <summary>Flying coin icons alive now.</summary>
    public int FlyingIcons => Path("SafeArea/CollectibleSection").Transform.Children.Count(c => c.SceneObject.Name.EndsWith("(Copy)") && !c.SceneObject.IsDestroyed && c.SceneObject.ActiveSelf);

    public int CoinSounds => AudioMixer.Played.Count(p => p.Clip == "Sound/SFX/CoinPickup");

    public void Dispose() => Host.Dispose();
}

