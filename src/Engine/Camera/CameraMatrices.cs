using System.Numerics;

namespace Engine;

/// <summary>
/// The view and projection of a <see cref="Camera"/> as System.Numerics matrices (row vectors: v × View × Projection).
/// Camera space is ours, x right, y up, z forward, and it goes straight to clip space with w = z, so +X lands
/// on the right of the picture exactly as <see cref="Camera.WorldToScreenPoint(Vector3, float, float)"/> says,
/// although OpenGL's own convention is right-handed.
/// </summary>
public static class CameraMatrices
{
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));

    public static Matrix4x4 View(Camera camera) => View(camera.Transform.Position, camera.Transform.Rotation);

    /// <summary>Clip space with depth -1 at the near plane and +1 at the far plane.</summary>
    public static Matrix4x4 Projection(float verticalFovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(verticalFovDegrees * 0.5f * Rotations.Deg2Rad);
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (far - near),
            M34 = 1f,
            M43 = -2f * far * near / (far - near),
        };
        return m;
    }

    public static Matrix4x4 Projection(Camera camera, float aspect) =>
        Projection(camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);

    /// <summary>
    /// A world point in picture pixels of a <paramref name="width"/> × <paramref name="height"/> target,
    /// origin bottom left; z is the distance in front of the camera (negative behind it).
    /// </summary>
    public static Vector3 ToPixels(Matrix4x4 viewProjection, Vector3 world, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * width, (clip.Y / w * 0.5f + 0.5f) * height, clip.W);
    }
}
