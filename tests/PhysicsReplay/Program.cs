using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics;

// Twelve boxes dropped into a heap on a platform, stepped as the loop steps them; prints every final pose.
var scene = new Scene();
var ground = new SceneObject(scene, "ground");
ground.Transform.Position = new Vector3(0, -0.5f, 0);
ground.AddComponent(new BoxCollider { Size = new Vector3(20, 1, 20) });
var boxes = new List<SceneObject>();
for (var i = 0; i < 12; i++)
{
    var box = new SceneObject(scene, "box" + i);
    box.Transform.Position = new Vector3(i % 3 * 0.6f, 1 + i * 1.1f, i % 2 * 0.4f);
    box.AddComponent(new RigidBody());
    box.AddComponent(new BoxCollider());
    boxes.Add(box);
}
for (var step = 0; step < 150; step++) scene.Physics!.Step(0.02f);
foreach (var box in boxes)
{
    var p = box.Transform.Position;
    var r = box.Transform.Rotation;
    Console.WriteLine(string.Join(" ", new[] { p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W }.Select(v => v.ToString("R", CultureInfo.InvariantCulture))));
}
