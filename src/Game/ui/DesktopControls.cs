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
        _gui = SceneObject.FindWithTag("GUIManager")!.GetComponent<GUIManager>()!;
        var ui = _gui.Transform;
        _successButton = ui.Find("LevelSuccessSection")!.Find("ButtonRewarded")!.SceneObject.GetComponent<Button>()!;
        _failButton = ui.Find("LevelFailedSection")!.Find("ButtonRewarded")!.SceneObject.GetComponent<Button>()!;
        var hint = ui.Find("SafeArea")!.Find("ControllerSection")!;
        _caption = hint.Find("Text")!.SceneObject.GetComponent<Text>()!;
        _dragCaption = _caption.Value;
        _finger = hint.Find("Finger")!.SceneObject.GetComponent<Image>()!;
        _infinity = hint.Find("Infinity")!.SceneObject.GetComponent<Image>()!;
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
