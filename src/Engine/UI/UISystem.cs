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

    internal static void Add(EngineContext context, Canvas c)
    {
        var canvases = context.UIState.Canvases;
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal static void Remove(EngineContext context, Canvas c)
    {
        var canvases = context.UIState.Canvases;
        if (canvases.Remove(c) && canvases.Count == 0) context.DrawList.Clear();
    }

    /// <summary>Lays out and draws every live canvas of the current scene into the current draw list.</summary>
    public static void Update() => Update(EngineContext.Current);

    /// <summary>Lays out and draws every live canvas of <paramref name="context"/>'s scene into its draw list.</summary>
    public static void Update(EngineContext context)
    {
        var canvases = context.UIState.Canvases;
        // Without a canvas the list belongs to whoever fills it by hand (tools, tests).
        if (canvases.Count == 0) return;
        UIFocus.Update(context);
        var list = context.DrawList;
        list.Clear();
        var scene = context.Scene;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsLive && c.SceneObject.Scene == scene) c.Refresh(list);
        }
    }
}
