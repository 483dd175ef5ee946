using Engine;

/// <summary>Keeps a label's readable side toward the main camera.</summary>
public sealed class FaceCamera : Component, IOnStart, IOnFrame
{
    public void OnStart() { }

    public void OnFrame() => LabelFacing.TurnToCamera(Transform);
}
