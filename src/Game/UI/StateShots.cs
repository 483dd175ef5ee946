using Engine;

namespace UI;

/// <summary>
/// With --shots, asks for one picture of each screen the first time it has settled: the main menu, a race
/// under way, the success panel and the failure panel. The panels slide and fade in after their state is
/// set, so a state counts as settled once it has held for a moment of real time, and a panel once its second
/// button, the last to come, has grown all the way in.
/// </summary>
public sealed class StateShots : Component, IOnFrame
{
    const float MenuSettle = 0.5f;
    const float PanelSettle = 0.9f;
    const float RaceSettle = 1.5f;

    readonly HashSet<string> taken = new();
    GUIManager? uiManager;
    UIState last = UIState.Preload;
    float heldFor;

    public void OnFrame()
    {
        if (!FrameCapture.Enabled) return;
        uiManager ??= SceneObject.FindWithTag("GUIManager")?.GetComponent<GUIManager>();
        if (uiManager == null) return;
        var ui = uiManager.guiActiveState;
        if (ui != last) { last = ui; heldFor = 0; }
        heldFor += Time.UnscaledDeltaTime;
        var (name, settle) = ui switch
        {
            UIState.MainMenu => ("menu", MenuSettle),
            UIState.InGame => ("race", RaceSettle),
            UIState.SucessLevel => ("success", PanelSettle),
            UIState.FailLevel => ("failure", PanelSettle),
            _ => ((string?)null, 0f),
        };
        if (name == null || heldFor < settle || taken.Contains(name)) return;
        if (ui is UIState.SucessLevel or UIState.FailLevel && !SecondButtonIn(ui)) return;
        taken.Add(name);
        FrameCapture.Request(name);
    }

    bool SecondButtonIn(UIState ui)
    {
        var button = uiManager!.Transform.Find(ui == UIState.SucessLevel ? "LevelSuccessSection" : "LevelFailedSection")?.Find("ButtonNormal");
        return button != null && button.LocalScale.X > 0.01f && !Tweens.IsTweening(button);
    }
}
