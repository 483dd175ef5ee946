/*
 * Turns a RunnerLook into colours and child models on a runner's joints. Wear is the entry that
 * also records the look in a WornLook component, which LookOf reads back; calling Dress alone
 * leaves that record as it was. Dress clears the models of the previous look, recolours the joints
 * it finds by name, then hands the torso to AddPattern and the head to AddPiece. Those two collect
 * primitives in a list, and AddPartModel makes one object from it. The class keeps no changing
 * state itself: everything lives on the runner.
 */
using System.Numerics;
using Engine;

/// <summary>
/// Dresses a runner in a look: the body, skin and shoe colours on the figure's own materials, then the pattern
/// and the head piece as small models of their own on its joints (each marked <see cref="LookPart"/>, so the next
/// look takes them off). Everything is built here from primitives; a look is made big enough to tell apart from
/// the race camera, 30 units away.
/// </summary>
public static class LookOutfitter
{
    /// <summary>
    /// Slots in a joint's material array. Dress tests the array's length against DarkMaterial
    /// because it is the highest, so a higher slot would need that test changed too.
    /// </summary>
    const int BodyMaterial = 0, SkinMaterial = 1, DarkMaterial = 2;
    static readonly string[] Joints =
    {
        "Hips", "Torso", "Head", "UpperArm.L", "LowerArm.L", "UpperArm.R", "LowerArm.R",
        "UpperLeg.L", "LowerLeg.L", "UpperLeg.R", "LowerLeg.R",
    };
    /// <summary>
    /// The joints that take the accent under TwoTone: legs and lower arms. A name works here only
    /// if Joints lists it as well, since Dress walks that list.
    /// </summary>
    static readonly HashSet<string> SecondToneJoints = new() { "UpperLeg.L", "LowerLeg.L", "UpperLeg.R", "LowerLeg.R", "LowerArm.L", "LowerArm.R" };

    public static void Dress(SceneObject runner, RunnerLook look)
    {
        // Runs before new parts are added, or it would take those off too. Inactive parts are
        // included so that a hidden one does not survive into the next look.
        foreach (var part in runner.GetComponentsInChildren<LookPart>(includeInactive: true))
            SceneObject.Destroy(part.SceneObject);
        foreach (var name in Joints)
        {
            if (FindJoint(runner.Transform, name) is not { } joint) continue;
            var r = joint.SceneObject.GetComponent<MeshRenderer>();
            // Slot 2 is written below, so a renderer needs at least three materials; a joint with
            // fewer, or with no renderer, keeps its colours.
            if (r == null || r.SharedMaterials.Length <= DarkMaterial) continue;
            // With TwoTone, LowerArm.L gets the accent while UpperArm.L keeps the body colour;
            // with any other pattern both get the body colour.
            var body = look.Pattern == LookPattern.TwoTone && SecondToneJoints.Contains(name) ? look.Accent : look.Body;
            r.Materials[BodyMaterial].Color = body;
            r.Materials[SkinMaterial].Color = look.Skin;
            r.Materials[DarkMaterial].Color = look.Dark;
        }
        if (FindJoint(runner.Transform, "Torso") is { } torso) AddPattern(torso, look);
        if (FindJoint(runner.Transform, "Head") is { } head) AddPiece(head, look);
    }

    /// <summary>The look a runner was last dressed in, or null for one never dressed.</summary>
    public static RunnerLook? LookOf(SceneObject runner) => runner.GetComponent<WornLook>()?.Look;

    /// <summary>Dresses the runner and remembers the look on it.</summary>
    public static void Wear(SceneObject runner, RunnerLook look)
    {
        // The look is recorded after dressing, so an exception in Dress leaves the earlier record
        // standing. An existing WornLook is reused, which keeps one per runner.
        Dress(runner, look);
        (runner.GetComponent<WornLook>() ?? runner.AddComponent<WornLook>()).Look = look;
    }

    /// <summary>
    /// Searches depth first and returns the first match in child order, so joint names should be
    /// unique under a runner. The root itself is not tested, and null means no descendant has the
    /// name.
    /// </summary>
    static Transform? FindJoint(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.SceneObject.Name == name) return child;
            if (FindJoint(child, name) is { } found) return found;
        }
        return null;
    }

    static void AddPattern(Transform torso, RunnerLook look)
    {
        var p = new List<MeshPart>();
        switch (look.Pattern)
        {
            case LookPattern.Stripes:
                // Band centres lie 0.17 apart and each band is 0.08 high, which leaves gaps of
                // 0.09.
                foreach (var y in new[] { 0.08f, 0.25f, 0.42f }) p.Add(Box(new(0, y, 0), new(0.63f, 0.08f, 0.43f)));
                break;
            case LookPattern.Dots:
                // Five dots, two over one over two, repeated on the front and the back; the small
                // Z size flattens each sphere.
                foreach (var z in new[] { 0.2f, -0.2f })
                    foreach (var (x, y) in new[] { (-0.16f, 0.38f), (0.16f, 0.38f), (0f, 0.24f), (-0.16f, 0.1f), (0.16f, 0.1f) })
                        p.Add(new MeshPart { Shape = PrimitiveShape.Sphere, Position = new(x, y, z), Size = new(0.15f, 0.15f, 0.06f), Segments = 8 });
                break;
            case LookPattern.Belt:
                p.Add(Box(new(0, 0.04f, 0), new(0.63f, 0.1f, 0.43f)));
                // The buckle's front reaches z 0.235, past the belt's 0.215, so it is not buried
                // in the band.
                p.Add(Box(new(0, 0.04f, 0.22f), new(0.14f, 0.12f, 0.03f)));
                p.Add(Box(new(0, 0.36f, 0.205f), new(0.12f, 0.28f, 0.02f))); // a tie or a zip down the front
                break;
            case LookPattern.Checks:
                foreach (var z in new[] { 0.205f, -0.205f })
                    for (var row = 0; row < 4; row++)
                        for (var col = 0; col < 4; col++)
                            if ((row + col) % 2 == 0)
                                p.Add(Box(new(-0.225f + col * 0.15f, 0.0625f + row * 0.125f, z), new(0.15f, 0.125f, 0.02f)));
                break;
            case LookPattern.TwoTone:
                // Dress has already coloured the limbs for this pattern, so the collar is the one
                // part to add.
                p.Add(Box(new(0, 0.47f, 0), new(0.63f, 0.08f, 0.43f))); // a collar in the second colour
                break;
        }
        // Plain has no case above, so its list stays empty and no object is made.
        if (p.Count > 0) AddPartModel(torso, "LookPattern", p, look.Accent);
    }

    static void AddPiece(Transform head, RunnerLook look)
    {
        var p = new List<MeshPart>();
        switch (look.Piece)
        {
            case LookPiece.Cap:
                p.Add(new MeshPart { Shape = PrimitiveShape.Sphere, Position = new(0, 0.52f, -0.02f), Size = new(0.74f, 0.42f, 0.72f), Segments = 12 });
                // The brim spans z 0.24 to 0.6, so its back edge sits inside the dome and no gap
                // shows.
                p.Add(Box(new(0, 0.5f, 0.42f), new(0.5f, 0.05f, 0.36f)));
                break;
            case LookPiece.Headband:
                p.Add(new MeshPart { Shape = PrimitiveShape.Cylinder, Position = new(0, 0.44f, 0), Size = new(0.74f, 0.13f, 0.72f), Segments = 14 });
                p.Add(Box(new(0.1f, 0.42f, -0.4f), new(0.08f, 0.26f, 0.05f), new(0, 0, 25)));
                break;
            case LookPiece.Horns:
                p.Add(new MeshPart { Shape = PrimitiveShape.Cone, Position = new(-0.24f, 0.76f, 0.05f), Rotation = new(0, 0, 22), Size = new(0.16f, 0.42f, 0.16f), Segments = 8 });
                p.Add(new MeshPart { Shape = PrimitiveShape.Cone, Position = new(0.24f, 0.76f, 0.05f), Rotation = new(0, 0, -22), Size = new(0.16f, 0.42f, 0.16f), Segments = 8 });
                break;
            case LookPiece.PartyHat:
                p.Add(new MeshPart { Shape = PrimitiveShape.Cone, Position = new(0, 0.95f, 0), Size = new(0.42f, 0.66f, 0.42f), Segments = 12 });
                p.Add(new MeshPart { Shape = PrimitiveShape.Sphere, Position = new(0, 1.3f, 0), Size = new(0.16f, 0.16f, 0.16f), Segments = 8 });
                break;
            case LookPiece.Antenna:
                foreach (var x in new[] { -0.14f, 0.14f })
                {
                    // The tilt's sign is opposite to x, so the stalks mirror each other; the balls
                    // below use x * 1.8 (0.14 becomes 0.252) to sit out where the leaning tips
                    // end.
                    p.Add(new MeshPart { Shape = PrimitiveShape.Cylinder, Position = new(x, 0.82f, 0), Rotation = new(0, 0, x > 0 ? -15 : 15), Size = new(0.05f, 0.42f, 0.05f), Segments = 6 });
                    p.Add(new MeshPart { Shape = PrimitiveShape.Sphere, Position = new(x * 1.8f, 1.04f, 0), Size = new(0.16f, 0.16f, 0.16f), Segments = 8 });
                }
                break;
            case LookPiece.Mohawk:
                p.Add(Box(new(0, 0.76f, -0.04f), new(0.13f, 0.3f, 0.6f)));
                break;
            case LookPiece.TopHat:
                p.Add(new MeshPart { Shape = PrimitiveShape.Cylinder, Position = new(0, 0.66f, 0), Size = new(0.72f, 0.05f, 0.72f), Segments = 14 });
                p.Add(new MeshPart { Shape = PrimitiveShape.Cylinder, Position = new(0, 0.94f, 0), Size = new(0.46f, 0.52f, 0.46f), Segments = 14 });
                break;
            case LookPiece.Bow:
                // The bow is worn to one side: its knot is at x 0.24, with a cone 0.16 to either
                // side.
                p.Add(new MeshPart { Shape = PrimitiveShape.Cone, Position = new(0.08f, 0.68f, 0.08f), Rotation = new(0, 0, 90), Size = new(0.26f, 0.26f, 0.2f), Segments = 8 });
                p.Add(new MeshPart { Shape = PrimitiveShape.Cone, Position = new(0.4f, 0.68f, 0.08f), Rotation = new(0, 0, -90), Size = new(0.26f, 0.26f, 0.2f), Segments = 8 });
                p.Add(new MeshPart { Shape = PrimitiveShape.Sphere, Position = new(0.24f, 0.68f, 0.08f), Size = new(0.12f, 0.12f, 0.12f), Segments = 8 });
                break;
            case LookPiece.Halo:
                p.Add(new MeshPart { Shape = PrimitiveShape.Torus, Position = new(0, 1.02f, 0), Size = new(0.62f, 0.08f, 0.62f), Segments = 16 });
                break;
            case LookPiece.Crown:
                p.Add(new MeshPart { Shape = PrimitiveShape.Cylinder, Position = new(0, 0.7f, 0), Size = new(0.56f, 0.18f, 0.56f), Segments = 12 });
                for (var i = 0; i < 5; i++)
                {
                    // Points stand 72 degrees apart on a circle of radius 0.22, inside the band's
                    // 0.28. Point 0 is at the front (x 0, z 0.22), point 1 at about x 0.209, z
                    // 0.068.
                    var a = i * MathF.Tau / 5;
                    p.Add(new MeshPart { Shape = PrimitiveShape.Cone, Position = new(0.22f * MathF.Sin(a), 0.88f, 0.22f * MathF.Cos(a)), Size = new(0.13f, 0.2f, 0.13f), Segments = 6 });
                }
                break;
        }
        // As with Plain, LookPiece.None matches no case and adds nothing.
        if (p.Count > 0) AddPartModel(head, "LookPiece", p, look.PieceColor);
    }

    static MeshPart Box(Vector3 at, Vector3 size, Vector3 rotation = default) =>
        new() { Shape = PrimitiveShape.Box, Position = at, Size = size, Rotation = rotation };

    /// <summary>
    /// Builds one object under the joint, so the parts follow it as the figure moves. All parts
    /// share one material, hence one colour per pattern or piece; a second colour would need
    /// another call.
    /// </summary>
    static void AddPartModel(Transform joint, string name, List<MeshPart> parts, Color color)
    {
        var o = new SceneObject(joint.SceneObject.Scene, name);
        o.Transform.SetParent(joint, false);
        // Dress finds old models by this marker; without it the model would stay on through later
        // looks.
        o.AddComponent<LookPart>();
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterials = [new Material(name) { Color = color }];
        r.Parts = parts;
        r.CastShadow = false;
    }
}
