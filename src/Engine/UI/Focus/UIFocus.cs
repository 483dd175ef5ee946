namespace Engine;

/// <summary>
/// The keys' and the pad's way through the buttons: once a frame, before the canvases draw, the live
/// <see cref="FocusGroup"/> on top takes the navigation keys (see <see cref="FocusGroup"/>). A group takes keys
/// only from the frame after it came up, so the key that opened a screen does not also act on it. What the group
/// on top takes is told to the rest of the frame that follows: the stand-in finger neither taps on Enter while a
/// button is focused nor steers on the arrows while they move the focus, and a screen with a way back keeps
/// Escape from the game's own handlers (<see cref="TakesBack"/>).
/// </summary>
public static class UIFocus
{
    internal sealed class State
    {
        public readonly List<FocusGroup> Groups = new();
        public FocusGroup? Top;
        public Button? Ringed;
        public bool TakesConfirm, TakesArrows, TakesBack;
        public long Pass;
    }

    static State S => Of(EngineContext.Current);

    /// <summary>The focus of the run <paramref name="context"/>.</summary>
    internal static State Of(EngineContext context) => context.Singleton(() => new State());

    /// <summary>The group that has the focus, as of the last frame's pass.</summary>
    public static FocusGroup? Top => S.Top;

    /// <summary>The button drawn with the focus ring, if any.</summary>
    public static Button? Ringed => S.Ringed;

    /// <summary>A button is focused: Enter, Space and A press it, and are nothing else's.</summary>
    public static bool TakesConfirm => S.TakesConfirm;
    /// <summary>The arrows and the D-pad move the focus, and do not steer.</summary>
    public static bool TakesArrows => S.TakesArrows;
    /// <summary>Escape and B go back on the screen that has the focus, and are nothing else's.</summary>
    public static bool TakesBack => S.TakesBack;

    /// <summary>A key or pad button that goes back: Escape or B.</summary>
    public static bool BackDown => IsBack(EngineContext.Current.InputState);

    static bool IsBack(Input.State input) => input.KeyDown(Key.Escape) || input.PadButtonDown(PadButton.B);

    internal static void Register(EngineContext context, FocusGroup g) { var s = Of(context); if (!s.Groups.Contains(g)) s.Groups.Add(g); }

    /// <summary>One pass: finds the group on top, lets it take this frame's keys, and says what it takes from now on.</summary>
    public static void Update() => Update(EngineContext.Current);

    /// <summary>As <see cref="Update()"/>, for the run <paramref name="context"/>.</summary>
    internal static void Update(EngineContext context)
    {
        var s = Of(context);
        var pass = ++s.Pass;
        FindGroups(s, context.Scene);
        var top = PickTop(s, pass);
        if (top != null)
        {
            top.Mend();
            // Keys only from the frame after the group came up.
            if (top.LiveSince < pass) Navigate(context, s, pass, top);
            // A press may have closed the group's screen: the one beneath has the focus from now on.
            if (!top.TakesFocus) top = PickTop(s, pass);
        }
        s.Top = top;
        s.Ringed = top?.Focused;
        s.TakesConfirm = s.Ringed != null;
        s.TakesArrows = top != null && top.ArrowsMove;
        s.TakesBack = top != null && top.OnBack.ListenerCount > 0;
    }

    static FocusGroup? PickTop(State s, long pass)
    {
        FocusGroup? top = null;
        foreach (var g in s.Groups)
        {
            var live = g.TakesFocus;
            if (live && !g.WasLive) { g.LiveSince = pass; g.Reset(); }
            g.WasLive = live;
            if (!live) continue;
            if (top == null || g.Layer > top.Layer || (g.Layer == top.Layer && g.LiveSince > top.LiveSince)) top = g;
        }
        return top;
    }

    // Every key pressed this frame acts, in the order it came, as if each had a frame of its own; the pad, which is
    // only sampled, acts once after them. A press that went to a handler may have closed the group or brought one up
    // over it: the presses after it are then dropped, as the new group takes keys only from the next frame.
    static void Navigate(EngineContext context, State s, long pass, FocusGroup g)
    {
        var input = context.InputState;
        var shift = input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift);
        foreach (var key in input.Pressed)
        {
            var step = key switch
            {
                Key.Tab => shift ? -1 : 1,
                Key.Down or Key.Right when g.ArrowsMove => 1,
                Key.Up or Key.Left when g.ArrowsMove => -1,
                _ => 0,
            };
            if (step != 0) { g.Step(step); continue; }
            var back = key == Key.Escape && g.OnBack.ListenerCount > 0;
            var confirm = key is Key.Enter or Key.Space && !input.ConfirmTapped && g.Focused != null;
            if (!back && !confirm) continue;
            if (back) g.OnBack.Invoke(); else g.Focused!.OnClick.Invoke();
            if (!StillOnTop(context, s, pass, g)) return;
        }
        NavigatePad(input, g);
    }

    static bool StillOnTop(EngineContext context, State s, long pass, FocusGroup g)
    {
        FindGroups(s, context.Scene);
        if (PickTop(s, pass) != g) return false;
        g.Mend();
        return true;
    }

    static void NavigatePad(Input.State input, FocusGroup g)
    {
        var step = 0;
        if (input.PadButtonDown(PadButton.RightShoulder)) step = 1;
        if (input.PadButtonDown(PadButton.LeftShoulder)) step = -1;
        if (g.ArrowsMove)
        {
            if (input.PadButtonDown(PadButton.Down) || input.PadButtonDown(PadButton.Right)) step = 1;
            if (input.PadButtonDown(PadButton.Up) || input.PadButtonDown(PadButton.Left)) step = -1;
        }
        if (step != 0) { g.Step(step); return; }
        if (input.PadButtonDown(PadButton.B) && g.OnBack.ListenerCount > 0) { g.OnBack.Invoke(); return; }
        if (input.PadButtonDown(PadButton.A) && !input.ConfirmTapped && g.Focused is { } b) b.OnClick.Invoke();
    }

    // The groups of the current scene; one that was destroyed or left the scene drops out.
    static void FindGroups(State s, Scene scene)
    {
        for (var i = s.Groups.Count - 1; i >= 0; i--)
            if (s.Groups[i].IsDestroyed || s.Groups[i].SceneObject.Scene != scene) s.Groups.RemoveAt(i);
    }

    /// <summary>How many bars <see cref="Ring"/> writes.</summary>
    internal const int RingBars = 8;

    /// <summary>The focus ring around a button's rect, in the button's own units: four bars dark outside, four bright inside.</summary>
    internal static void Ring(Rect r, Span<Rect> bars, Span<Color> colors)
    {
        const float pad = 12, dark = 16, bright = 10, inset = 3f;
        var outer = new Rect(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        Frame(outer, dark, bars[..4]);
        Frame(new Rect(outer.X + inset, outer.Y + inset, outer.Width - 2 * inset, outer.Height - 2 * inset), bright, bars[4..]);
        colors[..4].Fill(new Color(0.12f, 0.16f, 0.29f, 0.9f));
        colors[4..].Fill(new Color(1f, 0.88f, 0.3f, 1f));
    }

    static void Frame(Rect o, float t, Span<Rect> bars)
    {
        bars[0] = new Rect(o.X, o.YMax - t, o.Width, t);
        bars[1] = new Rect(o.X, o.Y, o.Width, t);
        bars[2] = new Rect(o.X, o.Y + t, t, o.Height - 2 * t);
        bars[3] = new Rect(o.XMax - t, o.Y + t, t, o.Height - 2 * t);
    }
}
