using System.Numerics;
using Engine;
using Managers;
using UI;

namespace Bench;

/// <summary>
/// The game's UI over a scene that has neither it nor a race (Scenes/FirstSight): the display settings, the managers the UI binds to and the UI root,
/// with the scene's runner as the player. With <c>ui: false</c> the same scene and managers, without the UI.
/// </summary>
public static class UIStage
{
    public static GUIManager? Build(Scene scene, bool ui = true)
    {
        var existing = scene.FindWithTag("GUIManager")?.GetComponent<GUIManager>();
        if (existing != null) return existing;
        if (scene.FindWithTag("VCAM") == null) new SceneObject("VCAM") { Tag = "VCAM" }.AddComponent<FollowCamera>();
        new SceneObject("AnimationManager") { Tag = "AnimationManager" }.AddComponent<AnimationManager>();
        new SceneObject("AudioManager") { Tag = "AudioManager" }.AddComponent<AudioManager>();
        if (!ui) return null;
        var gui = scene.Instantiate(ResourceStore.Current.LoadTemplate("Prefabs/UI/GUIRoot")!).GetComponent<GUIManager>()!;
        var player = scene.Find("Runner") ?? new SceneObject("Player");
        gui.SetPlayer(player.Transform);
        return gui;
    }

    /// <summary>A coin picked up by the player, as the race controller reports it.</summary>
    public static void Coin(GUIManager gui) => gui.AddCollectibleToUI(1, -200, 1.5f, false, true, Vector3.Zero);
}
