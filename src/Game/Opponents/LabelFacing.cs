using System.Numerics;
using Engine;

/// <summary>The turn shared by the name-label components.</summary>
internal static class LabelFacing
{
    /// <summary>Points the forward axis at the main camera, then turns half round about the own up axis so the text reads.</summary>
    public static void TurnToCamera(Transform t)
    {
        var camera = Camera.Main;
        if (camera == null || t.SceneObject.Scene.Context.Unseen) return;
        t.LookAt(camera.Transform.Position);
        t.Rotate(Vector3.UnitY, 180f);
    }
}
