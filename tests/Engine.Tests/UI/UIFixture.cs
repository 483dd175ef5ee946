using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>
/// An empty headless host whose game asks for a 720-wide render target in the default 450 × 975 window, so one canvas
/// unit is one render pixel and 0.625 screen pixels. Classes using it join the "Host" collection themselves.
/// </summary>
public abstract class UIFixture : IDisposable
{
    protected readonly HeadlessHost Host = new(new HostOptions { ScenePath = null });
    protected readonly Canvas Canvas;

    protected UIFixture()
    {
        Screen.SetResolution(720, 1560, false);
        var root = new SceneObject("UI");
        Canvas = root.AddComponent<Canvas>();
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin; rt.AnchorMax = anchorMax; rt.Pivot = pivot;
        rt.AnchoredPosition = anchoredPosition; rt.SizeDelta = sizeDelta;
        return rt;
    }

    /// <summary>An element of this size at the centre of its parent.</summary>
    protected static RectTransform Box(string name, Transform parent, float width, float height, Vector2 offset = default) =>
        Element(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), offset, new Vector2(width, height));

    protected Transform Root => Canvas.Transform;

    protected static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    protected static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
