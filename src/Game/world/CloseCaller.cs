using Engine;
using Engine.Physics;

/// <summary>Rewards a trap that passes through the volume around the player without hitting it: a close call.</summary>
public sealed class CloseCaller : Component, IOnStart, IOnTriggerExit
{
    SceneManager sceneManager = null!;

    public void OnStart() => sceneManager = SceneObject.Find("SceneManager")!.GetComponent<SceneManager>()!;

    public void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag("Trap") && sceneManager.state == SceneState.InGame) sceneManager.CloseCall();
    }
}
