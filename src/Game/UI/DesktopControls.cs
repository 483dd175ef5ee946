using Engine;

namespace UI;

/// <summary>
/// What the keys and the pad do beyond steering (that is the stand-in finger's, in the engine's input): Space,
/// Enter or A press the open result panel's first button the way a click does (the panel's own arming still
/// decides), and the main menu's hint names the keys or the stick when those were used last, else the drag.
/// </summary>
public sealed class DesktopControls : Component, IOnStart, IOnFrame
{
    const string KeysCaption = "ARROWS/WASD TO MOVE", PadCaption = "STICK TO MOVE";

    GUIManager _gui = null!;
    Button _successButton = null!, _failButton = null!;
    Text _caption = null!;
    Image _finger = null!, _infinity = null!;
    string _dragCaption = "";

    public void OnStart()
    {
        _gui = SceneObject.FindRequiredWithTag("GUIManager").GetRequiredComponent<GUIManager>();
        var ui = _gui.Transform;
        _successButton = ui.FindRequired("LevelSuccessSection").FindRequired("ButtonRewarded").SceneObject.GetRequiredComponent<Button>();
        _failButton = ui.FindRequired("LevelFailedSection").FindRequired("ButtonRewarded").SceneObject.GetRequiredComponent<Button>();
        var hint = ui.FindRequired("SafeArea").FindRequired("ControllerSection");
        _caption = hint.FindRequired("Text").SceneObject.GetRequiredComponent<Text>();
        _dragCaption = _caption.Value;
        _finger = hint.FindRequired("Finger").SceneObject.GetRequiredComponent<Image>();
        _infinity = hint.FindRequired("Infinity").SceneObject.GetRequiredComponent<Image>();
    }

    public void OnFrame()
    {
        if (Input.ConfirmDown)
        {
            var button = _gui.guiActiveState switch
            {
                UIState.SucessLevel => _successButton,
                UIState.FailLevel => _failButton,
                _ => null,
            };
            if (button != null && button.SceneObject.ActiveInHierarchy && button.Interactable) button.OnClick.Invoke();
        }
        ShowHint(Input.LastDevice);
    }

    void ShowHint(InputDevice device)
    {
        var caption = device switch { InputDevice.Keys => KeysCaption, InputDevice.Pad => PadCaption, _ => _dragCaption };
        if (_caption.Value != caption) _caption.Value = caption;
        // The finger tracing its loop is the drag's picture; the caption alone says what the keys or the stick do.
        _finger.Enabled = _infinity.Enabled = device == InputDevice.Pointer;
    }
}
