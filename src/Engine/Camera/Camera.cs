using System.Numerics;

namespace Engine;

/// <summary>
/// A perspective camera looking along its +Z. The one on the object tagged "MainCamera" draws the scene.
/// Screen points are window pixels, origin bottom left; z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>The camera of the object tagged "MainCamera", or null.</summary>
    public static Camera? Main => MainOf(Scene.Current);

    /// <summary>The camera tagged "MainCamera" in <paramref name="scene"/>, if any.</summary>
    public static Camera? MainOf(Scene scene) => scene.FindWithTag("MainCamera")?.GetComponent<Camera>();

    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Context.ScreenState.Width, Context.ScreenState.Height);

    public Vector3 WorldToScreenPoint(Vector3 world, float width, float height)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var t = MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
        var aspect = height > 0 ? width / height : 1f;
        var z = local.Z;
        var w = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        var ndcX = local.X / (w * t * aspect);
        var ndcY = local.Y / (w * t);
        return new Vector3((ndcX * 0.5f + 0.5f) * width, (ndcY * 0.5f + 0.5f) * height, z);
    }
}
