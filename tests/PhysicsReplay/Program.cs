using System.Globalization;
using System.Numerics;
using Engine;

// Twelve boxes dropped into a heap on a platform and a row of ten beside it, one physics step a frame; prints the contacts each step began,
// in the order the hooks heard them, and every final pose.
using var host = new HeadlessHost(new HostOptions { ScenePath = null, FrameTime = 0.02f });
var scene = host.Scene;
var ground = new SceneObject(scene, "ground");
ground.Transform.Position = new Vector3(0, -0.5f, 0);
ground.AddComponent(new BoxCollider { Size = new Vector3(20, 1, 20) });
var heard = new List<string>();
var boxes = new List<SceneObject>();
for (var i = 0; i < 12; i++)
{
    var box = new SceneObject(scene, "box" + i);
    box.Transform.Position = new Vector3(i % 3 * 0.6f, 1 + i * 1.1f, i % 2 * 0.4f);
    box.AddComponent(new RigidBody());
    box.AddComponent(new BoxCollider());
    box.AddComponent(new Listener { Heard = heard });
    boxes.Add(box);
}
for (var i = 0; i < 10; i++)
{
    var box = new SceneObject(scene, "row" + i);
    box.Transform.Position = new Vector3(-8 + i * 1.5f, 2, 5);
    box.AddComponent(new RigidBody());
    box.AddComponent(new BoxCollider());
    box.AddComponent(new Listener { Heard = heard });
}
for (var step = 0; step < 150; step++)
{
    host.Step();
    if (heard.Count > 0) Console.WriteLine($"{step}: {string.Join(" ", heard)}");
    heard.Clear();
}
foreach (var box in boxes)
{
    var p = box.Transform.Position;
    var r = box.Transform.Rotation;
    Console.WriteLine(string.Join(" ", new[] { p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W }.Select(v => v.ToString("R", CultureInfo.InvariantCulture))));
}

sealed class Listener : Component, IOnContactBegin
{
    public List<string> Heard = null!;
    public void OnContactBegin(Contact contact) => Heard.Add(SceneObject.Name + "/" + contact.OtherObject.Name);
}
