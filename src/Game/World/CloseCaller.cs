using Engine;

/// <summary>Rewards a trap that passes through the volume around the player without hitting it: a close call.</summary>
public sealed class CloseCaller : Component, IOnStart, IOnTriggerExit
{
    SceneManager sceneManager = null!;

    public void OnStart() => sceneManager = SceneObject.FindRequired("SceneManager").GetRequiredComponent<SceneManager>();

    public void OnTriggerExit(Collider other)
    {
        // A trap a shield broke has been made a trigger and shrinks away; it was hit, not passed.
        if (other.IsTrigger || other.IsDestroyed) return;
        if (other.SceneObject.CompareTag("Trap") && sceneManager.state == SceneState.InGame) sceneManager.CloseCall();
    }
}
