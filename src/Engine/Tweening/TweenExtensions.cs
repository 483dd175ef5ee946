using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// Tweens of the engine's objects. Each takes the object it animates as its target, so that
/// <see cref="Tweens.Kill"/> and the rest find it by that object.
/// </summary>
public static class TweenExtensions
{
    // ---- transform ---------------------------------------------------------------------

    public static ValueTween<Vector3> MoveTo(this Transform transform, Vector3 world, float duration) =>
        Tweens.To(Of(transform), () => transform.Position, v => transform.Position = v, world, duration, Interpolators.Vector3).SetTarget(transform);

    public static ValueTween<Vector3> LocalMoveTo(this Transform transform, Vector3 local, float duration) =>
        Tweens.To(Of(transform), () => transform.LocalPosition, v => transform.LocalPosition = v, local, duration, Interpolators.Vector3).SetTarget(transform);

    public static ValueTween<float> MoveYTo(this Transform transform, float worldY, float duration) =>
        Tweens.To(Of(transform), () => transform.Position.Y, y =>
        {
            var p = transform.Position;
            transform.Position = new Vector3(p.X, y, p.Z);
        }, worldY, duration, Interpolators.Float).SetTarget(transform);

    public static ValueTween<float> LocalMoveYTo(this Transform transform, float localY, float duration) =>
        Tweens.To(Of(transform), () => transform.LocalPosition.Y, y =>
        {
            var p = transform.LocalPosition;
            transform.LocalPosition = new Vector3(p.X, y, p.Z);
        }, localY, duration, Interpolators.Float).SetTarget(transform);

    /// <summary>Tweens the local scale to the same value on every axis.</summary>
    public static ValueTween<Vector3> ScaleTo(this Transform transform, float uniform, float duration) =>
        transform.ScaleTo(new Vector3(uniform), duration);

    public static ValueTween<Vector3> ScaleTo(this Transform transform, Vector3 localScale, float duration) =>
        Tweens.To(Of(transform), () => transform.LocalScale, v => transform.LocalScale = v, localScale, duration, Interpolators.Vector3).SetTarget(transform);

    /// <summary>
    /// Tweens the world Euler angles (degrees). By default each angle turns the short way; with
    /// <see cref="RotateMode.AsGiven"/> the numbers are interpolated as given, so (0, 0, −360) is a full turn.
    /// </summary>
    public static ValueTween<Vector3> RotateTo(this Transform transform, Vector3 eulerWorld, float duration,
        RotateMode mode = RotateMode.Shortest) =>
        new ValueTween<Vector3>(Of(transform), () => transform.EulerAngles, v => transform.EulerAngles = v, eulerWorld, duration, EulerLerp(mode))
            .SetTarget(transform);

    /// <summary>Tweens the local Euler angles (degrees); <paramref name="mode"/> as for <see cref="RotateTo"/>.</summary>
    public static ValueTween<Vector3> LocalRotateTo(this Transform transform, Vector3 euler, float duration,
        RotateMode mode = RotateMode.Shortest) =>
        new ValueTween<Vector3>(Of(transform), () => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, euler, duration, EulerLerp(mode))
            .SetTarget(transform);

    /// <summary>
    /// Moves the local position along a Catmull-Rom curve from where it stands through <paramref name="points"/>
    /// (local coordinates), at an even speed along the curve.
    /// </summary>
    public static PathTween LocalPath(this Transform transform, Vector3[] points, float duration, int resolution = 10) =>
        new(Of(transform), transform, points, duration, resolution, local: true);

    /// <summary>As <see cref="LocalPath"/>, in world coordinates.</summary>
    public static PathTween Path(this Transform transform, Vector3[] points, float duration, int resolution = 10) =>
        new(Of(transform), transform, points, duration, resolution, local: false);

    // ---- UI ----------------------------------------------------------------------------

    /// <summary>Tweens the opacity of the image's colour.</summary>
    public static ValueTween<float> FadeTo(this Image image, float alpha, float duration) =>
        Tweens.To(Of(image), () => image.Color.A, a => image.Color = image.Color.WithAlpha(a), alpha, duration, Interpolators.Float).SetTarget(image);

    public static ValueTween<Color> ColorTo(this Image image, Color color, float duration) =>
        Tweens.To(Of(image), () => image.Color, c => image.Color = c, color, duration, Interpolators.Color).SetTarget(image);

    /// <summary>Tweens the opacity of the text's colour.</summary>
    public static ValueTween<float> FadeTo(this Text text, float alpha, float duration) =>
        Tweens.To(Of(text), () => text.Color.A, a => text.Color = text.Color.WithAlpha(a), alpha, duration, Interpolators.Float).SetTarget(text);

    public static ValueTween<Color> ColorTo(this Text text, Color color, float duration) =>
        Tweens.To(Of(text), () => text.Color, c => text.Color = c, color, duration, Interpolators.Color).SetTarget(text);

    /// <summary>
    /// Counts from <paramref name="from"/> to <paramref name="to"/>, writing the whole number into the text,
    /// with "," between thousands when asked. Nothing is written before the tween starts (after its delay).
    /// </summary>
    public static ValueTween<int> CountTo(this Text text, int from, int to, float duration, bool thousandsSeparator = false)
    {
        var lastValue = 0;
        string? lastText = null;
        return new ValueTween<int>(Of(text), null, v =>
        {
            // Formatting a number makes a string; only do it when the number or the text changed.
            if (lastText != null && v == lastValue && ReferenceEquals(text.Value, lastText)) return;
            lastValue = v;
            lastText = FormatCount(v, thousandsSeparator);
            text.Value = lastText;
        }, to, duration, Interpolators.Int).StartAt(from).SetTarget(text);
    }

    internal static string FormatCount(int value, bool thousandsSeparator) =>
        thousandsSeparator
            ? value.ToString("#,0", CultureInfo.InvariantCulture)
            : value.ToString(CultureInfo.InvariantCulture);

    // ---- rendering and audio -------------------------------------------------------------

    /// <summary>Tweens a named colour of the material ("_Color" by default).</summary>
    public static ValueTween<Color> ColorTo(this Material material, Color color, float duration, string property = "_Color") =>
        Tweens.To(() => material.GetColor(property), c => material.SetColor(property, c), color, duration).SetTarget(material);

    public static ValueTween<float> VolumeTo(this AudioSource source, float volume, float duration) =>
        Tweens.To(Of(source), () => source.Volume, v => source.Volume = v, volume, duration, Interpolators.Float).SetTarget(source);

    // ---- starting values -----------------------------------------------------------------

    /// <summary>Starts a vector tween (a uniform scale, say) from the same value on every axis, written at once.</summary>
    public static ValueTween<Vector3> From(this ValueTween<Vector3> tween, float uniform) => tween.From(new Vector3(uniform));

    // A tween runs among the tweens of its target's own run; a material belongs to no scene, so its tween is the
    // calling thread's (the facade's).
    static TweenEngine.State Of(Transform transform) => transform.SceneObject.Scene.Context.TweenState;
    static TweenEngine.State Of(Component component) => component.Context.TweenState;

    static Func<Vector3, Vector3, float, Vector3> EulerLerp(RotateMode mode) =>
        mode == RotateMode.AsGiven ? Interpolators.Vector3 : Interpolators.EulerShortest;
}
