using Engine;

namespace UI;

/// <summary>
/// What the keys and the pad do beyond steering (that is the stand-in finger's, in the engine's input): the two
/// result panels' buttons are focus groups, so the arrows, Tab or the D-pad pick one and Enter, Space or A press
/// it the way a click does (the panel's own arming still decides); and the main menu's hint names the keys or the
/// stick when those were used last, else the drag.
/// </summary>
public sealed class DesktopControls : Component, IOnStart, IOnFrame
{
    const string KeysCaption = "ARROWS/WASD TO MOVE", PadCaption = "STICK TO MOVE";

    GUIManager _gui = null!;
    Text _caption = null!;
    Image _finger = null!, _infinity = null!;
    string _dragCaption = "";

    public void OnStart()
    {
        _gui = SceneObject.FindRequiredWithTag("GUIManager").GetRequiredComponent<GUIManager>();
        var ui = _gui.Transform;
        PanelFocus(ui.FindRequired("LevelSuccessSection"));
        PanelFocus(ui.FindRequired("LevelFailedSection"));
        var hint = ui.FindRequired("SafeArea").FindRequired("ControllerSection");
        _caption = hint.FindRequired("Text").SceneObject.GetRequiredComponent<Text>();
        _dragCaption = _caption.Value;
        _finger = hint.FindRequired("Finger").SceneObject.GetRequiredComponent<Image>();
        _infinity = hint.FindRequired("Infinity").SceneObject.GetRequiredComponent<Image>();
    }

    public void OnFrame()
    {
        ShowHint(Input.LastDevice);
    }

    /// <summary>A result panel's two buttons, top first; the focus starts on the top one, as a tap on Enter did.</summary>
    static void PanelFocus(Transform panel)
    {
        var group = panel.SceneObject.GetComponent<FocusGroup>() ?? panel.SceneObject.AddComponent<FocusGroup>();
        group.Add(panel.FindRequired("ButtonRewarded").SceneObject.GetRequiredComponent<Button>())
            .Add(panel.FindRequired("ButtonNormal").SceneObject.GetRequiredComponent<Button>());
    }

    void ShowHint(InputDevice device)
    {
        var caption = device switch { InputDevice.Keys => KeysCaption, InputDevice.Pad => PadCaption, _ => _dragCaption };
        if (_caption.Value != caption) _caption.Value = caption;
        // The finger tracing its loop is the drag's picture; the caption alone says what the keys or the stick do.
        _finger.Enabled = _infinity.Enabled = device == InputDevice.Pointer;
    }
}
