/*
 * Checks that the drawing matrices agree with Camera.WorldToScreenPoint and keep fixed
 * conventions: +X right, +Y up, depth from -1 to 1, and front faces counter-clockwise on screen.
 * MakeCamera poses a camera in a scene of its own. The tests multiply View by Projection, in that
 * order because System.Numerics transforms row vectors, and hand the product to ToPixels.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class CameraMatricesTests
{
    static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60)
    {
        var o = new SceneObject(new Engine.Scene(), "Camera");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    [Theory]
    [InlineData(0, 22, -28, 30, 0, 0, 60)]
    [InlineData(5, 3, 1, 10, 40, 5, 45)]
    [InlineData(-3, 10, 50, 80, 200, 0, 75)]
    public void The_drawn_picture_lands_on_the_pixels_WorldToScreenPoint_names(float x, float y, float z, float pitch, float yaw, float roll, float fov)
    {
        var cam = MakeCamera(new(x, y, z), new(pitch, yaw, roll), fov);
        const float w = 720, h = 1560;
        var vp = CameraMatrices.View(cam) * CameraMatrices.Projection(cam, w / h);
        var rng = new Random(7);
        for (var i = 0; i < 50; i++)
        {
            // In the camera's space x and y run from -10 to 10 and z from 1 to 101, so the points
            // lie in front of it but may fall outside the picture, where the two must still agree.
            var local = new Vector3(rng.NextSingle() * 20 - 10, rng.NextSingle() * 20 - 10, rng.NextSingle() * 100 + 1);
            var world = cam.Transform.TransformPoint(local);
            var expected = cam.WorldToScreenPoint(world, w, h);
            var drawn = CameraMatrices.ToPixels(vp, world, w, h);
            Assert.True(Vector3.Distance(expected, drawn) < 0.05f, $"{world}: expected {expected}, drawn at {drawn}");
        }
    }

    [Fact]
    public void Plus_X_is_on_the_right_looking_down_the_course()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var vp = CameraMatrices.View(cam) * CameraMatrices.Projection(cam, 1);
        Assert.True(CameraMatrices.ToPixels(vp, new(1, 0, 10), 100, 100).X > 50);
        // The picture is 100 pixels high, so a result above 50 for a point above the axis means
        // ToPixels counts Y upward from the bottom.
        Assert.True(CameraMatrices.ToPixels(vp, new(0, 1, 10), 100, 100).Y > 50);
    }

    [Fact]
    public void Depth_spans_near_to_far()
    {
        var p = CameraMatrices.Projection(60, 1, 0.5f, 200);
        static float Ndc(Matrix4x4 p, float z) { var c = Vector4.Transform(new Vector4(0, 0, z, 1), p); return c.Z / c.W; }
        Assert.Equal(-1, Ndc(p, 0.5f), 4);
        Assert.Equal(1, Ndc(p, 200), 4);
    }

    [Fact]
    public void Faces_toward_the_camera_come_out_counter_clockwise_on_screen()
    {
        var cam = MakeCamera(new(3, 6, -8), new(30, -15, 0));
        var vp = CameraMatrices.View(cam) * CameraMatrices.Projection(cam, 0.5f);
        foreach (var shape in new[] { PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Torus })
        {
            var sub = MeshBuilder.Primitive(shape, new Vector3(2, 1, 3)).Submeshes[0];
            int front = 0;
            for (var t = 0; t < sub.TriangleCount; t++)
            {
                Vector3 a = sub.Vertex(t * 3), b = sub.Vertex(t * 3 + 1), c = sub.Vertex(t * 3 + 2);
                var toCamera = cam.Transform.Position - (a + b + c) / 3;
                // Faces turned away or nearly edge-on are skipped: their screen area is negative
                // or too close to zero to judge.
                if (Vector3.Dot(sub.Normal(t * 3), toCamera) <= 0.01f) continue;
                front++;
                Vector3 sa = CameraMatrices.ToPixels(vp, a, 100, 200), sb = CameraMatrices.ToPixels(vp, b, 100, 200), sc = CameraMatrices.ToPixels(vp, c, 100, 200);
                // Twice the signed area with Y upward: (0,0), (1,0), (0,1) gives 1 * 1 - 0 * 0 =
                // 1, positive for counter-clockwise.
                var area = (sb.X - sa.X) * (sc.Y - sa.Y) - (sc.X - sa.X) * (sb.Y - sa.Y);
                Assert.True(area > 0, $"{shape} triangle {t} faces the camera but is clockwise on screen");
            }
            // Guards against a pass in which the loop skipped all the triangles.
            Assert.True(front > 0);
        }
    }
}
