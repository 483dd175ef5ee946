using System.Numerics;

namespace Engine;

/// <summary>
/// The joints of a figure found under an object by name, with their authored placement, so that a
/// <see cref="FigurePose"/> can be laid on top of it. Joints that are missing are skipped.
/// </summary>
public sealed class FigureRig
{
    /// <summary>The child names the rig looks for, by <see cref="FigureJoint"/>.</summary>
    public static IReadOnlyList<string> JointNames { get; } =
    [
        "Hips", "Torso", "Head",
        "UpperArm.L", "LowerArm.L", "UpperArm.R", "LowerArm.R",
        "UpperLeg.L", "LowerLeg.L", "UpperLeg.R", "LowerLeg.R",
    ];

    readonly Transform?[] _joints = new Transform?[FigurePose.JointCount];
    readonly Quaternion[] _restRotations = new Quaternion[FigurePose.JointCount];
    Vector3 _hipsRest;

    /// <summary>Finds the joints among the descendants of <paramref name="root"/>, depth first.</summary>
    public FigureRig(Transform root)
    {
        for (var i = 0; i < FigurePose.JointCount; i++)
        {
            var t = FindDeep(root, JointNames[i]);
            _joints[i] = t;
            _restRotations[i] = t?.LocalRotation ?? Quaternion.Identity;
        }
        _hipsRest = _joints[(int)FigureJoint.Hips]?.LocalPosition ?? Vector3.Zero;
    }

    /// <summary>How many of the joints were found.</summary>
    public int JointsFound => _joints.Count(j => j != null);

    public Transform? this[FigureJoint joint] => _joints[(int)joint];

    public void Apply(FigurePose pose)
    {
        for (var i = 0; i < FigurePose.JointCount; i++)
        {
            var t = _joints[i];
            if (t is null) continue;
            t.LocalRotation = _restRotations[i] * Rotations.FromEuler(pose.Angles[i]);
        }
        var hips = _joints[(int)FigureJoint.Hips];
        if (hips is not null) hips.LocalPosition = _hipsRest + pose.HipsOffset;
    }

    static Transform? FindDeep(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.SceneObject.Name == name) return c;
            var found = FindDeep(c, name);
            if (found != null) return found;
        }
        return null;
    }
}
