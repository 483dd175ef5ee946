using System.Numerics;

namespace Engine;

/// <summary>
/// Where a UI element sits in its parent's rect, in canvas units (y up): anchors as fractions of the parent's rect,
/// the pivot as a fraction of the element's own rect, the pivot's offset from the anchors, and the size beyond the
/// anchors' span.
///
/// The element's <see cref="Transform"/> is its pivot: its Position is the pivot in screen pixels (origin bottom
/// left) and its local position the pivot's offset from the parent's pivot in canvas units. Layout and code share
/// that local position by one rule: layout writes it when the element is created under a UI parent, when one of the
/// values here is set, and when the parent's rect changes size (a new screen size, a new safe area). At all other
/// times it belongs to whoever moves the transform — a tween, a drag, a flying coin — and stays where they put it;
/// moving an element to another parent keeps it where it is. Local scale and the local rotation about z scale and
/// turn the element and its children about the pivot.
/// </summary>
public sealed class RectTransform : Component, IOnCreate
{
    Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f), _anchoredPosition, _sizeDelta = new(100);
    bool _dirty = true;
    RectTransform? _laidOutParent;
    Rect _laidOutIn;

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    /// <summary>The pivot's offset from the point the anchors give it, in canvas units.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }
    /// <summary>Width and height beyond the span of the anchors, in canvas units (the size itself when the anchors meet).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    /// <summary>Width and height in canvas units, before any scale.</summary>
    public Vector2 Size => new Vector2(Rect.Width, Rect.Height);

    /// <summary>The element's rect in canvas units, relative to its pivot (so x and y are usually negative).</summary>
    public Rect Rect => IsCanvasRoot(out var canvas) ? RootRect(canvas) : RectIn(ParentRect());

    /// <summary>The canvas this element is drawn by, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c) return c;
            return null;
        }
    }

    /// <summary>The rect's bounds in screen pixels after scale and rotation.</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = Rect;
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            foreach (var corner in stackalloc[] { new Vector2(r.X, r.Y), new Vector2(r.XMax, r.Y), new Vector2(r.X, r.YMax), new Vector2(r.XMax, r.YMax) })
            {
                var p = Transform.TransformPoint(new Vector3(corner, 0));
                min = Vector2.Min(min, new Vector2(p.X, p.Y)); max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>Whether a screen point lies on the element as it is drawn; an element scaled to nothing covers no point.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var s = Transform.LossyScale;
        if (MathF.Abs(s.X) < 1e-6f || MathF.Abs(s.Y) < 1e-6f) return false;
        var local = Transform.InverseTransformPoint(new Vector3(screenPoint, Transform.Position.Z));
        return Rect.Contains(local.X, local.Y);
    }

    /// <summary>Puts a moved element back where its anchors place it, in its present parent.</summary>
    public void PlaceAtAnchors()
    {
        _dirty = true;
        Layout();
    }

    void IOnCreate.OnCreate() => Layout();

    void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        _dirty = true;
        if (SceneObject != null) Layout();
    }

    /// <summary>Places the pivot from the anchors if a value changed or the parent's rect did since the last time.</summary>
    internal void Layout()
    {
        if (IsCanvasRoot(out _) || ParentTransform() is not { } parent) return;
        Layout(parent, parent.Rect);
    }

    /// <summary>The same, with the parent's rect known (the canvas walks the tree top down).</summary>
    internal void Layout(RectTransform parent, Rect parentRect)
    {
        if (!_dirty)
        {
            if (!ReferenceEquals(parent, _laidOutParent)) { _laidOutParent = parent; _laidOutIn = parentRect; return; }
            if (parentRect == _laidOutIn) return;
        }
        var (aMin, aMax) = AnchorPoints(parentRect);
        var pivotPoint = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        Transform.LocalPosition = new Vector3(pivotPoint, Transform.LocalPosition.Z);
        _laidOutParent = parent;
        _laidOutIn = parentRect;
        _dirty = false;
    }

    internal Rect RectIn(Rect parent)
    {
        var (aMin, aMax) = AnchorPoints(parent);
        var size = aMax - aMin + _sizeDelta;
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    (Vector2 Min, Vector2 Max) AnchorPoints(Rect parent)
    {
        var origin = new Vector2(parent.X, parent.Y);
        var span = new Vector2(parent.Width, parent.Height);
        return (origin + _anchorMin * span, origin + _anchorMax * span);
    }

    Rect ParentRect() => ParentTransform()?.Rect ?? default;

    RectTransform? ParentTransform() => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    internal bool IsCanvasRoot(out Canvas canvas)
    {
        canvas = SceneObject.GetComponent<Canvas>()!;
        return canvas != null;
    }

    /// <summary>A canvas's own rect is the whole canvas, about the pivot the canvas sits on.</summary>
    internal Rect RootRect(Canvas canvas)
    {
        var size = canvas.Size;
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }
}
