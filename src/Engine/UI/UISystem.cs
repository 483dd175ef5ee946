namespace Engine;

/// <summary>
/// Runs the live canvases once a frame right after the tweens (one of the loop's systems): the draw list is
/// cleared, then each canvas, in the order they were created, lays out and draws its UI.
/// </summary>
public static class UISystem
{
    /// <summary>One host's live canvases.</summary>
    internal sealed class State
    {
        public readonly List<Canvas> Canvases = new();
    }

    static List<Canvas> Canvases => EngineContext.Current.UIState.Canvases;

    internal static void Add(Canvas c) { if (!Canvases.Contains(c)) Canvases.Add(c); }
    internal static void Remove(Canvas c)
    {
        if (Canvases.Remove(c) && Canvases.Count == 0) EngineContext.Current.DrawList.Clear();
    }

    /// <summary>Lays out and draws every live canvas of the current scene into <see cref="EngineContext.Current.DrawList"/>.</summary>
    public static void Update()
    {
        // Without a canvas the list belongs to whoever fills it by hand (tools, tests).
        if (Canvases.Count == 0) return;
        UIFocus.Update();
        var list = EngineContext.Current.DrawList;
        list.Clear();
        var scene = EngineContext.Current.Scene;
        for (var i = 0; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            if (c.IsLive && c.SceneObject.Scene == scene) c.Refresh(list);
        }
    }
}
