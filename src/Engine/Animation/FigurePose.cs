using System.Numerics;

namespace Engine;

/// <summary>
/// One pose of a jointed figure: a local rotation per joint, as Euler degrees on top of the joint's
/// authored rotation, and an offset of the hips from their authored place (jumps, collapses).
/// </summary>
public sealed class FigurePose
{
    public const int JointCount = (int)FigureJoint.LowerLegR + 1;

    public Vector3[] Angles { get; } = new Vector3[JointCount];
    public Vector3 HipsOffset { get; set; }

    public Vector3 this[FigureJoint joint]
    {
        get => Angles[(int)joint];
        set => Angles[(int)joint] = value;
    }

    public void Clear()
    {
        Array.Clear(Angles);
        HipsOffset = Vector3.Zero;
    }

    public void CopyFrom(FigurePose other)
    {
        Array.Copy(other.Angles, Angles, JointCount);
        HipsOffset = other.HipsOffset;
    }

    /// <summary>Writes the blend of <paramref name="a"/> toward <paramref name="b"/> by <paramref name="t"/> into this pose.</summary>
    public void Blend(FigurePose a, FigurePose b, float t)
    {
        for (var i = 0; i < JointCount; i++) Angles[i] = Vector3.Lerp(a.Angles[i], b.Angles[i], t);
        HipsOffset = Vector3.Lerp(a.HipsOffset, b.HipsOffset, t);
    }
}
