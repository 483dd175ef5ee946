using System.Numerics;
using Engine;
using UI;

namespace Bench;

/// <summary>
/// The least a newcomer does, for the balance measure's baseline: press on the menu, drag straight up and hold
/// the finger there the whole race, never steering.
/// </summary>
public sealed class StraightPlayer : IPointerDriver
{
    SceneManager? sceneManager;
    GUIManager? uiManager;
    int menuFrames;

    public void Drive(ref Vector2 position, ref bool held)
    {
        sceneManager ??= SceneObject.FindWithTag("SceneManager")?.GetComponent<SceneManager>();
        uiManager ??= SceneObject.FindWithTag("GUIManager")?.GetComponent<GUIManager>();
        if (sceneManager == null || uiManager == null) return;
        var anchor = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.25f);
        if (sceneManager.state == SceneState.MainMenu)
        {
            menuFrames++;
            held = uiManager.guiActiveState == UIState.MainMenu && SceneObject.FindWithTag("Player") != null && menuFrames % 8 < 4;
            position = anchor;
            return;
        }
        held = sceneManager.state == SceneState.InGame;
        position = AutoPilot.DragFor(anchor, 0);
    }
}
