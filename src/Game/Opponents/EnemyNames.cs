using Engine;

/// <summary>Turns an opponent's name label toward the main camera every frame.</summary>
public sealed class EnemyNames : Component, IOnFrame
{
    public void OnFrame() => LabelFacing.TurnToCamera(Transform);
}
