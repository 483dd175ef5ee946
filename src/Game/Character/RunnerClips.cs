using System.Numerics;
using Engine;
using static Engine.FigureJoint;

// The racers' poses of the jointed figure. Angles are Euler degrees on top of the authored rotation:
// +X swings a hanging limb backward and tips the torso forward, −Z lifts the left arm out to the side
// and +Z the right one, +X on a lower leg bends the knee, −X on a lower arm bends the elbow.
internal static class RunnerClips
{
    const float Tau = MathF.PI * 2f;

    public static IEnumerable<AnimationClip> All() =>
    [
        new("idle", 2.4f, true, Idle),
        new("run", 0.6f, true, Run, new AnimationEvent(0.25f, "HandHit")),
        new("fall", 0.6f, true, Fall),
        new("win", 1.0f, true, Win),
        new("dead", 1.2f, false, Dead),
    ];

    // Breathing: the chest rises and falls, the head sways, the arms hang slightly out.
    static void Idle(float time, float phase, FigurePose pose)
    {
        var b = MathF.Sin(Tau * phase);
        var sway = MathF.Cos(Tau * phase);
        pose.HipsOffset = new Vector3(0, 0.012f * b, 0);
        pose[Hips] = new Vector3(0, 0, 1.5f * sway);
        pose[Torso] = new Vector3(-1.5f * b, 0, -1.5f * sway);
        pose[Head] = new Vector3(2f * b, 6f * sway, 0);
        pose[UpperArmL] = new Vector3(2f * b, 0, -9f - 3f * b);
        pose[UpperArmR] = new Vector3(2f * b, 0, 9f + 3f * b);
        pose[LowerArmL] = pose[LowerArmR] = new Vector3(-14f, 0, 0);
        pose[UpperLegL] = new Vector3(0, 0, -1.5f * sway);
        pose[UpperLegR] = new Vector3(0, 0, -1.5f * sway);
    }

    // Two strides a cycle: legs and arms swing in opposition, knees fold on the forward swing,
    // the body bobs at each push-off. The left hand is furthest forward at a quarter of the cycle.
    static void Run(float time, float phase, FigurePose pose)
    {
        var s = MathF.Sin(Tau * phase);
        var c = MathF.Cos(Tau * phase);
        pose.HipsOffset = new Vector3(0, 0.07f * MathF.Abs(s) - 0.03f, 0);
        pose[Hips] = new Vector3(0, -7f * s, 0);
        pose[Torso] = new Vector3(10f, 10f * s, 0);
        pose[Head] = new Vector3(-8f, -4f * s, 0);
        pose[UpperLegL] = new Vector3(-42f * s, 0, 0);
        pose[UpperLegR] = new Vector3(42f * s, 0, 0);
        pose[LowerLegL] = new Vector3(12f + 60f * MathF.Max(0, c), 0, 0);
        pose[LowerLegR] = new Vector3(12f + 60f * MathF.Max(0, -c), 0, 0);
        pose[UpperArmL] = new Vector3(-48f * s, 0, -8f);
        pose[UpperArmR] = new Vector3(48f * s, 0, 8f);
        pose[LowerArmL] = new Vector3(-70f - 15f * s, 0, 0);
        pose[LowerArmR] = new Vector3(-70f + 15f * s, 0, 0);
    }

    // Arms thrown up over the head and flailing, legs kicking.
    static void Fall(float time, float phase, FigurePose pose)
    {
        var s = MathF.Sin(Tau * phase);
        var s2 = MathF.Sin(2f * Tau * phase);
        pose[Torso] = new Vector3(-8f, 0, 5f * s2);
        pose[Head] = new Vector3(12f, 0, -5f * s2);
        pose[UpperArmL] = new Vector3(-15f + 25f * s, 0, -150f + 18f * s2);
        pose[UpperArmR] = new Vector3(-15f - 25f * s, 0, 150f + 18f * s2);
        pose[LowerArmL] = new Vector3(-30f + 25f * s, 0, 0);
        pose[LowerArmR] = new Vector3(-30f - 25f * s, 0, 0);
        pose[UpperLegL] = new Vector3(-25f + 28f * s, 0, -6f);
        pose[UpperLegR] = new Vector3(-25f - 28f * s, 0, 6f);
        pose[LowerLegL] = new Vector3(40f - 20f * s, 0, 0);
        pose[LowerLegR] = new Vector3(40f + 20f * s, 0, 0);
    }

    // A hop with both arms up, waving; the crouch before the next hop bends the knees.
    static void Win(float time, float phase, FigurePose pose)
    {
        const float Air = 0.55f;
        var air = phase < Air ? MathF.Sin(MathF.PI * phase / Air) : 0f;
        var crouch = phase < Air ? 0f : MathF.Sin(MathF.PI * (phase - Air) / (1f - Air));
        var wave = 20f * MathF.Sin(2f * Tau * phase);
        pose.HipsOffset = new Vector3(0, 0.45f * air - 0.12f * crouch, 0);
        pose[Torso] = new Vector3(-6f + 12f * crouch, 0, 0);
        pose[Head] = new Vector3(-14f, 0, 0);
        pose[UpperArmL] = new Vector3(0, 0, -152f + wave);
        pose[UpperArmR] = new Vector3(0, 0, 152f + wave);
        pose[LowerArmL] = pose[LowerArmR] = new Vector3(-12f, 0, 0);
        pose[UpperLegL] = new Vector3(-35f * crouch - 18f * air, 0, -4f);
        pose[UpperLegR] = new Vector3(-35f * crouch - 18f * air, 0, 4f);
        pose[LowerLegL] = pose[LowerLegR] = new Vector3(60f * crouch + 35f * air, 0, 0);
    }

    // Tips over backward onto the ground, bounces once, and lies there spread out.
    static void Dead(float time, float phase, FigurePose pose)
    {
        const float Drop = 0.7f, Bounce = 0.3f;
        var u = SmoothStep(time / Drop);
        var b = time > Drop && time < Drop + Bounce ? 0.08f * MathF.Sin(MathF.PI * (time - Drop) / Bounce) : 0f;
        pose.HipsOffset = new Vector3(0, -0.62f * u + b, -0.15f * u);
        pose[Hips] = new Vector3(-88f * u, 12f * u, 0);
        pose[Head] = new Vector3(25f * u, 0, 15f * u);
        pose[UpperArmL] = new Vector3(0, 0, -75f * u);
        pose[UpperArmR] = new Vector3(0, 0, 75f * u);
        pose[LowerArmL] = pose[LowerArmR] = new Vector3(-20f * u, 0, 0);
        pose[UpperLegL] = new Vector3(0, 0, -12f * u);
        pose[UpperLegR] = new Vector3(0, 0, 12f * u);
        pose[LowerLegL] = pose[LowerLegR] = new Vector3(15f * u, 0, 0);
    }

    static float SmoothStep(float x)
    {
        var u = Math.Clamp(x, 0f, 1f);
        return u * u * (3f - 2f * u);
    }
}
