using System.Numerics;
using Engine;
using Managers;
using UI;

/// <summary>
/// The game's UI root with the managers it binds to (the follow camera, the animation and the audio managers), on a
/// scene without a race: the UI tests' stage and the UI benchmarks' alike.
/// </summary>
public static class UIStage
{
    /// <summary>
    /// Adds the managers and, with <paramref name="ui"/>, the UI root following the player <paramref name="player"/>
    /// makes (the scene's "Runner" by default); a scene that has the UI already keeps it.
    /// </summary>
    public static GUIManager? Build(Scene scene, bool ui = true, Func<SceneObject>? player = null)
    {
        var existing = scene.FindWithTag("GUIManager")?.GetComponent<GUIManager>();
        if (existing != null) return existing;
        if (scene.FindWithTag("VCAM") == null) new SceneObject("VCAM") { Tag = "VCAM" }.AddComponent<FollowCamera>();
        new SceneObject("AnimationManager") { Tag = "AnimationManager" }.AddComponent<AnimationManager>();
        new SceneObject("AudioManager") { Tag = "AudioManager" }.AddComponent<AudioManager>();
        if (!ui) return null;
        var gui = scene.Instantiate(ResourceStore.Current.LoadTemplate("Prefabs/UI/GUIRoot")!).GetComponent<GUIManager>()!;
        var follow = player?.Invoke() ?? scene.Find("Runner") ?? new SceneObject("Player");
        gui.SetPlayer(follow.Transform);
        return gui;
    }

    /// <summary>A coin picked up by the player, as the race controller reports it.</summary>
    public static void Coin(GUIManager gui) => gui.AddCollectibleToUI(1, -200, 1.5f, false, true, Vector3.Zero);
}
