using System.Numerics;
using Engine;

namespace UI;

/// <summary>
/// Fits its canvas's direct child "SafeArea" to the part of the screen not covered by notches and bars, through
/// that child's anchors. All fitters share one watch on the screen: the oldest live fitter compares the screen with
/// what was last seen every frame, refits every fitter when the safe area changes, and raises
/// <see cref="OnResolutionOrOrientationChanged"/> when the resolution (or, on a phone, the orientation) does.
/// </summary>
public sealed class UISafeArea : Component, IOnCreate, IOnFrame, IOnDestroy
{
    /// <summary>The fitters' shared watch on the screen, one per run of the game.</summary>
    sealed class ScreenWatch
    {
        public readonly List<UISafeArea> Helpers = new();
        public Action? Changed;
        public bool Initialized;
        public ScreenOrientation LastOrientation = ScreenOrientation.LandscapeLeft;
        public Vector2 LastResolution;
        public Rect LastSafeArea;
    }

    static ScreenWatch Watch => EngineContext.Current.Singleton(() => new ScreenWatch());
    static List<UISafeArea> helpers => Watch.Helpers;
    public static event Action? OnResolutionOrOrientationChanged { add => Watch.Changed += value; remove => Watch.Changed -= value; }
    static bool screenChangeVarsInitialized { get => Watch.Initialized; set => Watch.Initialized = value; }
    static ScreenOrientation lastOrientation { get => Watch.LastOrientation; set => Watch.LastOrientation = value; }
    static Vector2 lastResolution { get => Watch.LastResolution; set => Watch.LastResolution = value; }
    static Rect lastSafeArea { get => Watch.LastSafeArea; set => Watch.LastSafeArea = value; }

    Canvas canvas = null!;
    RectTransform rectTransform = null!;
    RectTransform? safeAreaTransform;

    public void OnCreate()
    {
        if (!helpers.Contains(this)) helpers.Add(this);
        // A fitter needs its canvas; one is added to an object that lacks it.
        canvas = GetComponent<Canvas>() ?? SceneObject.AddComponent<Canvas>();
        rectTransform = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        safeAreaTransform = Transform.Find("SafeArea")?.SceneObject.GetComponent<RectTransform>();
        if (!screenChangeVarsInitialized)
        {
            lastOrientation = Screen.Orientation;
            lastResolution = new Vector2(Screen.Width, Screen.Height);
            lastSafeArea = Screen.SafeArea;
            screenChangeVarsInitialized = true;
        }
        ApplySafeArea();
    }

    public void ApplySafeArea()
    {
        if (safeAreaTransform == null) return;
        var a = Screen.SafeArea;
        var p = canvas.PixelRect;
        safeAreaTransform.AnchorMin = new Vector2(a.X / p.Width, a.Y / p.Height);
        safeAreaTransform.AnchorMax = new Vector2((a.X + a.Width) / p.Width, (a.Y + a.Height) / p.Height);
    }

    public void OnFrame()
    {
        if (helpers.Count == 0 || helpers[0] != this) return;
        if (Screen.IsMobilePlatform && Screen.Orientation != lastOrientation) OrientationChanged();
        if (Screen.SafeArea != lastSafeArea) SafeAreaChanged();
        if (Screen.Width != lastResolution.X || Screen.Height != lastResolution.Y) ResolutionChanged();
    }

    public void OnDestroy() => helpers.Remove(this);

    public static void OrientationChanged()
    {
        lastOrientation = Screen.Orientation;
        lastResolution = new Vector2(Screen.Width, Screen.Height);
        Watch.Changed?.Invoke();
    }

    public static void ResolutionChanged()
    {
        lastResolution = new Vector2(Screen.Width, Screen.Height);
        Watch.Changed?.Invoke();
    }

    public static void SafeAreaChanged()
    {
        lastSafeArea = Screen.SafeArea;
        for (var i = 0; i < helpers.Count; i++) helpers[i].ApplySafeArea();
    }
}
