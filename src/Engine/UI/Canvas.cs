using System.Numerics;

namespace Engine;

/// <summary>
/// The root of a screen-space UI. It covers the render target; its units ("canvas units") are render-target pixels
/// divided by <see cref="ScaleFactor"/>, which fits <see cref="ReferenceResolution"/> to the render resolution by
/// width, by height or between the two (<see cref="MatchWidthOrHeight"/>). Canvas coordinates have their origin at
/// the bottom left, y up, like the screen.
///
/// Every frame, after the tweens, the canvas places its own transform (the pivot of the whole canvas in screen
/// pixels, scaled to screen pixels per canvas unit, so that every element's Transform.Position is in screen pixels),
/// lays out its rect transforms, inactive ones included so that their positions are right the moment they are shown,
/// and draws the images and texts of its active objects into <see cref="DrawList2D.Current"/> depth first in child
/// order, each object's components in their order. It also takes the presses that land on its buttons.
/// </summary>
public sealed class Canvas : Component, IOnCreate, IOnDestroy, IPointerFilter
{
    static readonly Color PressedTint = new(0.82f, 0.82f, 0.82f, 1f);
    Button? _pressed;

    public Vector2 ReferenceResolution { get; set; } = new(720, 1560);
    /// <summary>0 fits the reference width to the render width, 1 the heights; values between blend the two.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Render-target pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var w = MathF.Log(Context.ScreenState.RenderWidth / MathF.Max(1, ReferenceResolution.X));
            var h = MathF.Log(Context.ScreenState.RenderHeight / MathF.Max(1, ReferenceResolution.Y));
            return MathF.Exp(w + (h - w) * Math.Clamp(MatchWidthOrHeight, 0, 1));
        }
    }

    /// <summary>Width and height of the canvas in canvas units.</summary>
    public Vector2 Size => new Vector2(Context.ScreenState.RenderWidth, Context.ScreenState.RenderHeight) / ScaleFactor;

    /// <summary>The screen the canvas covers, in screen pixels.</summary>
    public Rect PixelRect => new(0, 0, Context.ScreenState.Width, Context.ScreenState.Height);

    /// <summary>Screen pixels per canvas unit, across and up.</summary>
    public Vector2 ScreenScale => new Vector2(Context.ScreenState.Width, Context.ScreenState.Height) / Size;

    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / ScreenScale;
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScreenScale;

    /// <summary>A screen point (origin bottom left, y up) in render-target pixels (origin top left, y down).</summary>
    public static Vector2 ScreenToRender(Vector2 screenPoint) => ScreenToRender(EngineContext.Current.ScreenState, screenPoint);

    static Vector2 ScreenToRender(Screen.State screen, Vector2 screenPoint) => new(
        screenPoint.X * screen.RenderWidth / screen.Width,
        (screen.Height - screenPoint.Y) * screen.RenderHeight / screen.Height);

    void IOnCreate.OnCreate()
    {
        if (GetComponent<RectTransform>() == null) SceneObject.AddComponent<RectTransform>();
        SceneObject.Scene.PointerFilters.Add(this);
        UISystem.Add(Context, this);
        PlaceRoot();
    }

    void IOnDestroy.OnDestroy()
    {
        SceneObject.Scene.PointerFilters.Remove(this);
        UISystem.Remove(Context, this);
    }

    /// <summary>Claims a new press that lands on one of the canvas's buttons (the topmost one drawn there).</summary>
    public bool HitTest(Vector2 screenPosition)
    {
        _pressed = null;
        if (!IsLive) return false;
        FindButton(SceneObject, screenPosition, ref _pressed);
        return _pressed != null;
    }

    static void FindButton(SceneObject o, Vector2 point, ref Button? hit)
    {
        if (!o.ActiveSelf || o.GetComponent<RectTransform>() is not { } rt) return;
        var b = o.GetComponent<Button>();
        if (b != null && b.TakesPress && rt.ContainsScreenPoint(point)) hit = b;
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) FindButton(children[i].SceneObject, point, ref hit);
    }

    /// <summary>One frame of the canvas: placement, the release of a claimed press, layout and drawing.</summary>
    internal void Refresh(DrawList2D list)
    {
        PlaceRoot();
        ReleasePress();
        var root = GetComponent<RectTransform>();
        if (root == null) return;
        Visit(SceneObject, root, root.RootRect(this), true, list);
    }

    void PlaceRoot()
    {
        var t = Transform;
        var pivot = GetComponent<RectTransform>()?.Pivot ?? new Vector2(0.5f);
        t.Position = new Vector3(pivot.X * Context.ScreenState.Width, pivot.Y * Context.ScreenState.Height, 0);
        t.Rotation = Quaternion.Identity;
        var scale = ScreenScale;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        t.LocalScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(1, parentScale.Z));
    }

    static float Div(float a, float b) => b == 0 ? 0 : a / b;

    void ReleasePress()
    {
        if (_pressed is null) return;
        if (Context.InputState.UiUp)
        {
            var button = _pressed;
            _pressed = null;
            if (button.TakesPress && button.GetComponent<RectTransform>() is { } rt && rt.ContainsScreenPoint(Context.InputState.PointerPosition))
                button.OnClick.Invoke();
        }
        else if (!Context.InputState.RawHeld) _pressed = null;
    }

    void Visit(SceneObject o, RectTransform parent, Rect parentRect, bool drawing, DrawList2D list)
    {
        var rt = o.GetComponent<RectTransform>();
        if (rt == null) return; // not a UI element: neither it nor what hangs below it is laid out or drawn
        Rect rect;
        if (o == SceneObject) rect = parentRect;
        else { rt.Layout(parent, parentRect); rect = rt.RectIn(parentRect); }
        drawing &= o.ActiveSelf;
        var unseen = Context.Unseen;

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is Slider slider) slider.ApplyFill();
            if (!drawing || !c.Enabled || unseen) continue;
            if (c is Image image) DrawImage(image, rect, list);
            else if (c is Text text) DrawText(text, rect, list);
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].SceneObject, rt, rect, drawing, list);
        // The keys' and the pad's focus, over the button and its label.
        if (drawing && !unseen && UIFocus.Of(Context).Ringed is { } ringed && ringed.SceneObject == o) DrawRing(o, rect, list);
    }

    static void DrawRing(SceneObject o, Rect rect, DrawList2D list)
    {
        Span<Rect> bars = stackalloc Rect[UIFocus.RingBars];
        Span<Color> colors = stackalloc Color[UIFocus.RingBars];
        UIFocus.Ring(rect, bars, colors);
        var frame = new ElementFrame(o.Transform);
        for (var i = 0; i < bars.Length; i++) AddQuad(null, bars[i], colors[i], frame, list);
    }

    void DrawImage(Image image, Rect rect, DrawList2D list)
    {
        var color = image.Color;
        if (color.A <= 0) return;
        if (_pressed is { } b && b.SceneObject == image.SceneObject && Context.InputState.RawHeld
            && b.GetComponent<RectTransform>() is { } brt && brt.ContainsScreenPoint(Context.InputState.PointerPosition))
            color = new Color(color.R * PressedTint.R, color.G * PressedTint.G, color.B * PressedTint.B, color.A);
        var frame = new ElementFrame(image.Transform);
        var sprite = image.Sprite;
        if (image.DrawMode == ImageDrawMode.Sliced && sprite != null && sprite.Border != default)
        {
            DrawSliced(sprite, image.SliceScale, rect, color, frame, list);
            return;
        }
        if (image.PreserveAspect && sprite != null) rect = FitAspect(rect, sprite.Width / (float)sprite.Height);
        AddQuad(sprite, rect, color, frame, list);
    }

    static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Width <= 0 || r.Height <= 0 || aspect <= 0) return r;
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    static void DrawSliced(Sprite sprite, float sliceScale, Rect r, Color color, in ElementFrame frame, DrawList2D list)
    {
        var pieces = SpriteSlices.Get(sprite);
        var (bl, bt, br, bb) = SpriteSlices.ClampedBorder(sprite);
        float left = bl * sliceScale, right = br * sliceScale, top = bt * sliceScale, bottom = bb * sliceScale;
        // Borders wider than the rect shrink together so the corners meet instead of overlapping.
        if (left + right > r.Width && left + right > 0) { var k = r.Width / (left + right); left *= k; right *= k; }
        if (top + bottom > r.Height && top + bottom > 0) { var k = r.Height / (top + bottom); top *= k; bottom *= k; }
        Span<float> xs = stackalloc[] { r.X, r.X + left, r.XMax - right, r.XMax };
        Span<float> ys = stackalloc[] { r.YMax, r.YMax - top, r.Y + bottom, r.Y }; // top row of the sprite first
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            var piece = pieces[row * 3 + col];
            if (piece == null) continue;
            var cell = new Rect(xs[col], ys[row + 1], xs[col + 1] - xs[col], ys[row] - ys[row + 1]);
            AddQuad(piece, cell, color, frame, list);
        }
    }

    static void AddQuad(Sprite? sprite, Rect local, Color color, in ElementFrame frame, DrawList2D list)
    {
        var size = frame.RenderSize(local.Width, local.Height);
        if (size.X < 1e-3f || size.Y < 1e-3f) return;
        var center = frame.ToRender(new Vector2(local.X + local.Width / 2, local.Y + local.Height / 2));
        list.Add(new Quad2D(sprite, center, size, frame.RenderRotation, color));
    }

    static void DrawText(Text text, Rect rect, DrawList2D list)
    {
        if (text.Color.A <= 0) return;
        var runs = text.Runs;
        if (runs.Length == 0) return;
        var frame = new ElementFrame(text.Transform);
        var size = frame.RenderSize(rect.Width, rect.Height);
        if (frame.TextScale < 1e-4f) return;
        var center = frame.ToRender(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
        list.Add(new Text2D(runs, center - size / 2, size, text.Color, text.Alignment, text.VerticalAlignment,
            OutlineFor(text), text.OutlineWidth, frame.TextScale, text.ShrinkToFit));
    }

    /// <summary>
    /// The outline fades with the text, and faster: a half-faded fill over a half-faded outline reads as a dark
    /// smear of the text (a popping text's first frames), so the outline follows the cube of the text's opacity.
    /// </summary>
    internal static Color OutlineFor(Text text)
    {
        var a = Math.Clamp(text.Color.A, 0, 1);
        return text.OutlineColor.WithAlpha(text.OutlineColor.A * a * a * a);
    }

    /// <summary>An element's placement on the render target: its pivot, its turn about z and its scale.</summary>
    readonly struct ElementFrame
    {
        readonly Vector2 _pivot, _scale, _toRender;
        readonly float _cos, _sin, _degrees;
        readonly Screen.State _screen;

        public ElementFrame(Transform t)
        {
            var p = t.Position;
            _pivot = new Vector2(p.X, p.Y);
            var s = t.LossyScale;
            _scale = new Vector2(s.X, s.Y);
            var right = t.Right;
            var angle = MathF.Atan2(right.Y, right.X);
            _cos = MathF.Cos(angle); _sin = MathF.Sin(angle);
            _degrees = angle * Rotations.Rad2Deg;
            var screen = _screen = t.SceneObject.Scene.Context.ScreenState;
            _toRender = new Vector2(screen.RenderWidth / (float)screen.Width, screen.RenderHeight / (float)screen.Height);
        }

        public Vector2 ToRender(Vector2 local)
        {
            var v = local * _scale;
            var screen = _pivot + new Vector2(v.X * _cos - v.Y * _sin, v.X * _sin + v.Y * _cos);
            return ScreenToRender(_screen, screen);
        }

        public Vector2 RenderSize(float width, float height) =>
            new(MathF.Abs(width * _scale.X) * _toRender.X, MathF.Abs(height * _scale.Y) * _toRender.Y);

        /// <summary>Clockwise degrees on the render target, whose y points down.</summary>
        public float RenderRotation => -_degrees;

        /// <summary>Render pixels per canvas unit of font size.</summary>
        public float TextScale => MathF.Abs(_scale.Y) * _toRender.Y;
    }
}
