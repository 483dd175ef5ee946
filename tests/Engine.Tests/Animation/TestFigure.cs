using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Tests.Animation;

/// <summary>
/// The engine suite's own jointed figure: five clips (idle, run, fall, win, dead) and a graph "figure" that picks one
/// from three flags, Dead over Falling over Walking, with none of them idling. The clips are plain swings, enough to
/// tell the poses apart; "run" fires "HandHit" a quarter into each cycle, and "dead" plays once and lies the figure down.
/// </summary>
static class TestFigure
{
    public const string Graph = "figure";
    const float Tau = MathF.PI * 2f;

#pragma warning disable CA2255 // a test assembly's one-time fixture: content in these tests names the clips
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        AnimationClips.Register(new AnimationClip("idle", 2f, true, (_, phase, pose) =>
        {
            pose[FigureJoint.UpperArmL] = new Vector3(0, 0, -10f - 4f * MathF.Sin(Tau * phase));
            pose[FigureJoint.UpperArmR] = new Vector3(0, 0, 10f + 4f * MathF.Sin(Tau * phase));
        }));
        AnimationClips.Register(new AnimationClip("run", 0.6f, true, (_, phase, pose) =>
        {
            var swing = 40f * MathF.Sin(Tau * phase);
            pose[FigureJoint.UpperArmL] = new Vector3(-swing, 0, -20f);
            pose[FigureJoint.UpperArmR] = new Vector3(swing, 0, 20f);
            pose[FigureJoint.UpperLegL] = new Vector3(swing, 0, 0);
            pose[FigureJoint.UpperLegR] = new Vector3(-swing, 0, 0);
        }, new AnimationEvent(0.25f, "HandHit")));
        AnimationClips.Register(new AnimationClip("fall", 0.5f, true, (_, phase, pose) =>
        {
            pose[FigureJoint.UpperArmL] = new Vector3(0, 0, -120f - 10f * MathF.Sin(Tau * phase));
            pose[FigureJoint.UpperArmR] = new Vector3(0, 0, 120f + 10f * MathF.Sin(Tau * phase));
        }));
        AnimationClips.Register(new AnimationClip("win", 1f, true, (_, phase, pose) =>
        {
            pose[FigureJoint.UpperArmL] = new Vector3(0, 0, -160f);
            pose[FigureJoint.UpperArmR] = new Vector3(0, 0, 160f);
            pose.HipsOffset = new Vector3(0, 0.2f * MathF.Abs(MathF.Sin(Tau * phase)), 0);
        }));
        AnimationClips.Register(new AnimationClip("dead", 1f, false, (_, phase, pose) =>
        {
            pose[FigureJoint.Hips] = new Vector3(-90f * phase, 0, 0);
            pose[FigureJoint.UpperArmL] = new Vector3(0, 0, -80f * phase);
            pose[FigureJoint.UpperArmR] = new Vector3(0, 0, 80f * phase);
            pose.HipsOffset = new Vector3(0, -0.8f * phase, 0);
        }));

        string[] ranked = ["Dead", "Falling", "Walking"], clips = ["dead", "fall", "run"];
        var transitions = new List<AnimationTransition>();
        for (var i = 0; i < ranked.Length; i++)
            transitions.Add(new AnimationTransition(null, clips[i], 0.15f, ranked.Take(i)
                .Select(n => new AnimationCondition(n, ConditionMode.IfNot)).Append(new AnimationCondition(ranked[i])).ToArray()));
        transitions.Add(new AnimationTransition(null, "idle", 0.15f, ranked.Select(n => new AnimationCondition(n, ConditionMode.IfNot)).ToArray()));
        AnimationGraph.Register(Graph, new AnimationGraph(
            ranked.Select(n => new AnimationParameter(n, AnimationParameterKind.Bool)),
            [new AnimationState("idle", "idle"), new AnimationState("run", "run"), new AnimationState("fall", "fall"),
             new AnimationState("win", "win"), new AnimationState("dead", "dead")],
            transitions, "idle"));
    }

    /// <summary>A figure on <paramref name="scene"/>: a root with the controller on the test graph and every joint as a child.</summary>
    public static AnimationController Make(Scene scene, out SceneObject root)
    {
        root = new SceneObject(scene, "Figure");
        var c = root.AddComponent<AnimationController>();
        c.Graph = AnimationGraph.Named(Graph);
        AddJoints(root);
        return c;
    }

    /// <summary>Every joint the rig looks for, as a direct child of <paramref name="root"/>.</summary>
    public static void AddJoints(SceneObject root)
    {
        foreach (var name in FigureRig.JointNames)
            new SceneObject(root.Scene, name).Transform.SetParent(root.Transform, false);
    }
}
