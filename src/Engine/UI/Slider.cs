namespace Engine;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill: the descendant named <see cref="FillName"/> (a rect
/// transform) is stretched from the left of its anchors to the value's fraction. Setting the value clamps it into
/// the range, and a new range clamps the value already held (so give the range before the value).
/// </summary>
public sealed class Slider : Component, IOnCreate
{
    float _min, _max = 1, _value;
    RectTransform? _fill;

    public float MinValue { get => _min; set { _min = value; Value = _value; } }
    public float MaxValue { get => _max; set { _max = value; Value = _value; } }

    public float Value
    {
        get => _value;
        set { _value = _max >= _min ? Math.Clamp(value, _min, _max) : _min; ApplyFill(); }
    }

    /// <summary>The value's fraction of the range: 0 at the minimum, 1 at the maximum (0 for an empty range).</summary>
    public float NormalizedValue => _max > _min ? (_value - _min) / (_max - _min) : 0;

    public string FillName { get; set; } = "Fill";

    void IOnCreate.OnCreate() => ApplyFill();

    internal void ApplyFill()
    {
        if (SceneObject == null) return;
        if (_fill == null || _fill.SceneObject.Name != FillName) _fill = FindFill(SceneObject);
        if (_fill == null) return;
        var max = _fill.AnchorMax;
        _fill.AnchorMax = new System.Numerics.Vector2(NormalizedValue, max.Y);
    }

    RectTransform? FindFill(SceneObject o)
    {
        foreach (var child in o.Transform.Children)
        {
            if (child.SceneObject.Name == FillName && child.SceneObject.GetComponent<RectTransform>() is { } rt) return rt;
            if (FindFill(child.SceneObject) is { } deeper) return deeper;
        }
        return null;
    }
}
