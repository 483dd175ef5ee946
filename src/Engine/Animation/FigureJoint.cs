namespace Engine;

/// <summary>
/// The joints of a simple jointed figure. Each is a child transform found by <see cref="FigureRig.JointNames"/>;
/// limbs hang along −Y from their joint and the figure faces +Z.
/// </summary>
public enum FigureJoint
{
    Hips,
    Torso,
    Head,
    UpperArmL,
    LowerArmL,
    UpperArmR,
    LowerArmR,
    UpperLegL,
    LowerLegL,
    UpperLegR,
    LowerLegR,
}
