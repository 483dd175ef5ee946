namespace Engine;

/// <summary>
/// The buttons of one screen, in the order the keys and the pad walk them. A screen adds its buttons when it is
/// built (<see cref="Add"/>); the group is live while its object is active in the hierarchy and one of its buttons
/// can be pressed and is not scaled to nothing. Of the live groups, the one with the highest <see cref="Layer"/>
/// (the latest to come up among equals) has the focus: <see cref="UIFocus"/> moves it with the arrows, Tab and
/// Shift+Tab, the D-pad and the shoulders, presses the focused button with Enter, Space or the pad's A, and calls
/// <see cref="OnBack"/> on Escape or the pad's B. The focused button is drawn ringed. A group that comes up starts
/// on its first pressable button (or on none, with <see cref="StartsUnfocused"/>), and a focused button that goes
/// away hands the focus to the next one that can be pressed.
/// </summary>
public sealed class FocusGroup : Component, IOnDestroy
{
    readonly List<Button> _buttons = new();
    int _focused = -1;
    internal bool WasLive;
    internal long LiveSince;

    /// <summary>Groups on a higher layer take the focus from those below (an overlay over a panel).</summary>
    public int Layer { get; set; }

    /// <summary>
    /// Whether the arrows and the D-pad move the focus. Off on a screen where they steer (the main menu, where
    /// they start the race): there Tab, Shift+Tab and the pad's shoulders move it.
    /// </summary>
    public bool ArrowsMove { get; set; } = true;

    /// <summary>The group comes up with nothing focused, so Enter and A keep their meaning there until the focus is moved.</summary>
    public bool StartsUnfocused { get; set; }

    /// <summary>Escape or the pad's B while this group has the focus. With no listener the keys are left to others.</summary>
    public UIEvent OnBack { get; } = new();

    public IReadOnlyList<Button> Buttons => _buttons;

    /// <summary>Adds a button at the end of the walk.</summary>
    public FocusGroup Add(Button button)
    {
        if (!_buttons.Contains(button)) _buttons.Add(button);
        UIFocus.Register(Context, this);
        return this;
    }

    public void Remove(Button button)
    {
        var i = _buttons.IndexOf(button);
        if (i < 0) return;
        _buttons.RemoveAt(i);
        if (_focused == i) _focused = -1;
        else if (_focused > i) _focused--;
    }

    /// <summary>The focused button, if it can be pressed now.</summary>
    public Button? Focused => _focused >= 0 && _focused < _buttons.Count && CanFocus(_buttons[_focused]) ? _buttons[_focused] : null;

    /// <summary>Puts the focus on <paramref name="button"/>, one of the group's.</summary>
    public void Focus(Button? button) => _focused = button == null ? -1 : _buttons.IndexOf(button);

    /// <summary>The group's object is up and one of its buttons can be pressed.</summary>
    public bool TakesFocus
    {
        get
        {
            if (!Enabled || IsDestroyed || !SceneObject.ActiveInHierarchy) return false;
            foreach (var b in _buttons) if (CanFocus(b)) return true;
            return false;
        }
    }

    /// <summary>A button takes the focus when it takes presses and is drawn larger than a speck.</summary>
    public static bool CanFocus(Button b)
    {
        if (!b.TakesPress) return false;
        var s = b.Transform.LossyScale;
        return MathF.Abs(s.X) > 0.05f && MathF.Abs(s.Y) > 0.05f;
    }

    /// <summary>The group has just come up: the focus goes to its first button that can be pressed.</summary>
    internal void Reset()
    {
        _focused = -1;
        if (!StartsUnfocused) Step(+1);
    }

    /// <summary>Moves the focus by one pressable button, round the ends.</summary>
    internal void Step(int direction)
    {
        var n = _buttons.Count;
        if (n == 0) return;
        var from = _focused >= 0 && _focused < n ? _focused : direction > 0 ? -1 : n;
        for (var k = 1; k <= n; k++)
        {
            var i = ((from + direction * k) % n + n) % n;
            if (CanFocus(_buttons[i])) { _focused = i; return; }
        }
    }

    /// <summary>A focused button that went away (hidden, disabled) hands the focus on to the next one.</summary>
    internal void Mend()
    {
        if (_focused < 0 || _focused >= _buttons.Count) return;
        if (!CanFocus(_buttons[_focused])) Step(+1);
    }

    void IOnDestroy.OnDestroy() => _buttons.Clear();
}
