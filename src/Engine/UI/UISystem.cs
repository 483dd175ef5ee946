namespace Engine;

/// <summary>
/// Runs the live canvases once a frame right after the tweens (one of the loop's frame systems): the draw list is
/// cleared, then each canvas, in the order they were created, lays out and draws its UI. Installed when a host starts.
/// </summary>
public static class UISystem
{
    static readonly List<Canvas> Canvases = new();
    static readonly Action<float, float> Step = (_, _) => Update();

    [ResetOnHostStart]
    static void Install()
    {
        Canvases.Clear();
        if (!GameLoop.FrameSystems.Contains(Step)) GameLoop.FrameSystems.Add(Step);
        SpriteLoader.Register();
    }

    internal static void Add(Canvas c) { if (!Canvases.Contains(c)) Canvases.Add(c); }
    internal static void Remove(Canvas c)
    {
        if (Canvases.Remove(c) && Canvases.Count == 0) DrawList2D.Current.Clear();
    }

    /// <summary>Lays out and draws every live canvas of the current scene into <see cref="DrawList2D.Current"/>.</summary>
    public static void Update()
    {
        // Without a canvas the list belongs to whoever fills it by hand (tools, tests).
        if (Canvases.Count == 0) return;
        var list = DrawList2D.Current;
        list.Clear();
        var scene = Scene.Current;
        for (var i = 0; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            if (c.IsLive && c.SceneObject.Scene == scene) c.Refresh(list);
        }
    }
}
