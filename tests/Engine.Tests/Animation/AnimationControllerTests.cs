/*
 * Tests how an AnimationController picks states, fades between them, fires clip events and poses a
 * figure's joints. A test builds a controller on a fresh scene object, sets parameters, steps time
 * by hand and then reads back state, weights, pose or events. Parameter changes show only after
 * the next step, so the order is set, advance, assert. Small graphs written here isolate one rule
 * each, while the shared graph from TestFigure serves the tests that need real clips. The last
 * test lets a headless host do the stepping, to cover time scale and disabling.
 */
using Engine;

namespace Engine.Tests.Animation;

public class AnimationControllerTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// The object gets no joints here; tests that look at joint transforms add them with
    /// TestFigure.AddJoints.
    /// </summary>
    static AnimationController Make(AnimationGraph graph, out SceneObject obj)
    {
        obj = new SceneObject(new Scene(), "Figure");
        var c = obj.AddComponent<AnimationController>();
        c.Graph = graph;
        return c;
    }

    /// <summary>
    /// The graph is found by name because TestFigure registers it in a module initializer, which
    /// runs before any test here can ask for it.
    /// </summary>
    static AnimationController Figure(out SceneObject obj) => Make(AnimationGraph.Named(TestFigure.Graph)!, out obj);

    /// <summary>
    /// Steps in whole frames, so a span that is no multiple of dt is rounded up. The small
    /// tolerance absorbs float error in the running sum: 0.5 s at 1/60 must give 30 steps, not a
    /// 31st because t stopped just short of 0.5.
    /// </summary>
    static void Advance(AnimationController c, float seconds, float dt = Dt)
    {
        for (var t = 0f; t < seconds - 1e-5f; t += dt) c.Advance(dt);
    }

    /// <summary>
    /// One parameter of each kind, where the last argument is the default (1 reads as true for a
    /// Bool). There are no transitions, so nothing but the test changes the values.
    /// </summary>
    static readonly AnimationGraph Parameters = new(
        [
            new AnimationParameter("Flag", AnimationParameterKind.Bool, 1),
            new AnimationParameter("Count", AnimationParameterKind.Integer, 3),
            new AnimationParameter("Go", AnimationParameterKind.Trigger),
        ],
        [new AnimationState("only")], []);

    [Fact]
    public void Parameters_keep_their_kind_and_defaults()
    {
        var c = Make(Parameters, out _);
        Assert.True(c.GetBool("Flag"));
        Assert.Equal(3, c.GetInteger("Count"));
        Assert.False(c.GetBool("Go"));

        c.SetBool("Flag", false);
        c.SetInteger("Count", -7);
        c.SetTrigger("Go");
        Assert.False(c.GetBool("Flag"));
        Assert.Equal(-7, c.GetInteger("Count"));
        Assert.True(c.GetBool("Go"));
        c.ResetTrigger("Go");
        Assert.False(c.GetBool("Go"));

        // The wrong kind or an unknown name changes nothing and does not fail.
        c.SetInteger("Flag", 1);
        c.SetBool("Count", true);
        c.SetTrigger("Flag");
        c.SetBool("Missing", true);
        // Flag was false and Count -7 before the mismatched calls, so any write that got through
        // would show here.
        Assert.False(c.GetBool("Flag"));
        Assert.Equal(-7, c.GetInteger("Count"));
        Assert.False(c.GetBool("Missing"));
        Assert.Equal(0, c.GetInteger("Missing"));
        Assert.False(c.HasParameter("Missing"));
    }

    /// <summary>
    /// Both fades last 0.2 s, so a step of 0.05 s is a quarter of the weight.
    /// </summary>
    static readonly AnimationGraph TwoStates = new(
        [new AnimationParameter("B", AnimationParameterKind.Bool)],
        [new AnimationState("a", "idle"), new AnimationState("b", "run")],
        [
            new AnimationTransition("a", "b", 0.2f, [new AnimationCondition("B")]),
            new AnimationTransition("b", "a", 0.2f, [new AnimationCondition("B", ConditionMode.IfNot)]),
        ]);

    [Fact]
    public void Cross_fade_shares_the_weight_over_its_duration()
    {
        var c = Make(TwoStates, out _);
        c.Advance(0.05f);
        Assert.Equal(1f, c.GetStateWeight("a"));
        Assert.Equal(0f, c.GetStateWeight("b"));

        c.SetBool("B", true);
        // The step that sees the flag also counts toward the fade: 0.05 of 0.2 s gives b 0.25 at
        // once, and CurrentState already names the target.
        c.Advance(0.05f);
        Assert.Equal("b", c.CurrentState);
        Assert.True(c.IsInTransition);
        Assert.Equal(0.25f, c.GetStateWeight("b"), 3);
        Assert.Equal(0.75f, c.GetStateWeight("a"), 3);
        c.Advance(0.05f);
        Assert.Equal(0.5f, c.GetStateWeight("b"), 3);
        c.Advance(0.1f);
        Assert.False(c.IsInTransition);
        Assert.Equal(1f, c.GetStateWeight("b"));
        Assert.Equal(0f, c.GetStateWeight("a"));
        Assert.Equal(0f, c.GetStateWeight("nowhere"));
    }

    [Fact]
    public void Cross_fade_blends_the_two_poses_and_an_interruption_does_not_jump()
    {
        var c = Make(TwoStates, out var obj);
        TestFigure.AddJoints(obj);
        c.Advance(0.3f);
        var idle = c.Pose[FigureJoint.UpperArmL];

        c.SetBool("B", true);
        c.Advance(0.05f);
        var quarter = c.Pose[FigureJoint.UpperArmL];
        // A quarter of the way from idle's arm toward run's.
        var run = new FigurePose();
        // Both clips keep running during the fade: run is 0.05 s in, counted from the switching
        // step, and idle has reached 0.3 + 0.05 = 0.35 s.
        AnimationClips.Get("run")!.Sample(0.05f, run);
        var idleNow = new FigurePose();
        AnimationClips.Get("idle")!.Sample(0.35f, idleNow);
        // With idle's Z near -13.56 and run's at -20, the blend comes to about -15.17 degrees.
        Assert.Equal(idleNow[FigureJoint.UpperArmL].Z * 0.75f + run[FigureJoint.UpperArmL].Z * 0.25f, quarter.Z, 3);
        Assert.NotEqual(idle, quarter);

        // Turning back halfway fades from what was on screen, not from either clip's own pose.
        c.Advance(0.05f);
        var before = c.Pose[FigureJoint.UpperArmL];
        c.SetBool("B", false);
        c.Advance(Dt);
        Assert.Equal("a", c.CurrentState);
        // Halfway through, the arm's X is near -17 degrees, between idle's 0 and run's -35. A jump
        // to either clip's own pose would move it about 17 degrees, well over the limit of 5.
        Assert.True((c.Pose[FigureJoint.UpperArmL] - before).Length() < 5f);
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_it_fires()
    {
        // The way back has no condition: it is taken once the one-second win clip has played
        // through.
        var graph = new AnimationGraph(
            [new AnimationParameter("Jump", AnimationParameterKind.Trigger)],
            [new AnimationState("ground", "idle"), new AnimationState("air", "win")],
            [
                new AnimationTransition("ground", "air", 0, [new AnimationCondition("Jump")]),
                new AnimationTransition("air", "ground", 0, ExitTime: 1f),
            ]);
        var c = Make(graph, out _);
        c.SetTrigger("Jump");
        c.Advance(Dt);
        Assert.Equal("air", c.CurrentState);
        Assert.False(c.GetBool("Jump"));

        // Counts returns to air only, since last starts as air. The 300 frames are 5 s, long
        // enough to land and, were the trigger still set, to jump again.
        var entries = 0;
        var last = c.CurrentState;
        for (var i = 0; i < 300; i++)
        {
            c.Advance(Dt);
            if (c.CurrentState == "air" && last != "air") entries++;
            last = c.CurrentState;
        }
        Assert.Equal("ground", c.CurrentState);
        Assert.Equal(0, entries);
    }

    [Fact]
    public void Integer_conditions_compare_with_their_value()
    {
        // A null source lets a transition start from whichever state is current. Both comparisons
        // are strict, so for whole numbers exactly one holds: 2 is low, 3 is high.
        var graph = new AnimationGraph(
            [new AnimationParameter("Level", AnimationParameterKind.Integer)],
            [new AnimationState("low"), new AnimationState("high")],
            [
                new AnimationTransition(null, "high", 0, [new AnimationCondition("Level", ConditionMode.Greater, 2)]),
                new AnimationTransition(null, "low", 0, [new AnimationCondition("Level", ConditionMode.Less, 3)]),
            ]);
        var c = Make(graph, out _);
        foreach (var (level, state) in new[] { (2, "low"), (3, "high"), (5, "high"), (-1, "low") })
        {
            c.SetInteger("Level", level);
            c.Advance(Dt);
            Assert.Equal(state, c.CurrentState);
        }
    }

    /// <summary>
    /// The event finds HandHit by its name, so the method must be spelled like the event in the run
    /// clip.
    /// </summary>
    sealed class HandCounter : Component
    {
        public int Hits;
        void HandHit() => Hits++;
    }

    sealed class EventLog : Component, IAnimationEventReceiver
    {
        public readonly List<string> Names = new();
        public void OnAnimationEvent(string name) => Names.Add(name);
    }

    [Fact]
    public void Run_fires_HandHit_once_a_cycle_to_named_methods_and_receivers()
    {
        var c = Figure(out var obj);
        var counter = obj.AddComponent<HandCounter>();
        var off = obj.AddComponent<HandCounter>();
        off.Enabled = false;
        var log = obj.AddComponent<EventLog>();
        c.SetBool("Walking", true);

        var cycle = AnimationClips.Get("run")!.Length;
        c.Advance(Dt); // enters the run state
        // Together with the entering frame this makes three cycles, 1.8 s, with hits at 0.15, 0.75
        // and 1.35 s.
        Advance(c, cycle * 3 - Dt);
        Assert.Equal(3, counter.Hits);
        Assert.Equal(["HandHit", "HandHit", "HandHit"], log.Names);
        Assert.Equal(0, off.Hits);

        // A long frame that spans two cycles still fires both.
        c.Advance(cycle * 2);
        Assert.Equal(5, counter.Hits);

        c.SetBool("Walking", false);
        Advance(c, 2f);
        Assert.Equal(5, counter.Hits);
    }

    [Fact]
    public void One_shot_clip_events_fire_once_and_events_at_zero_fire_on_entry()
    {
        // Event times are fractions of the clip's length, so End at 1 falls at 0.5 s. The clip
        // does not loop and poses nothing.
        AnimationClips.Register(new AnimationClip("test-once", 0.5f, false, null,
            new AnimationEvent(0f, "Start"), new AnimationEvent(1f, "End")));
        var graph = new AnimationGraph([], [new AnimationState("s", "test-once")], []);
        var c = Make(graph, out var obj);
        var log = obj.AddComponent<EventLog>();
        c.Advance(Dt);
        Assert.Equal(["Start"], log.Names);
        // Four times the clip's length, so a clip that started over would log Start again.
        Advance(c, 2f);
        Assert.Equal(["Start", "End"], log.Names);
    }

    [Fact]
    public void Clips_pose_the_figure_on_top_of_its_authored_rotation()
    {
        var c = Figure(out var obj);
        TestFigure.AddJoints(obj);
        var arm = obj.Transform.Find("UpperArm.L")!;
        var authored = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, 0.5f);
        arm.LocalRotation = authored;
        c.SetBool("Walking", true);
        Advance(c, 0.5f);
        Assert.Equal(FigurePose.JointCount, c.Rig!.JointsFound);
        // The clip's rotation is applied within the authored one, so the order of the product
        // matters.
        var expected = authored * Rotations.FromEuler(c.Pose[FigureJoint.UpperArmL]);
        // A dot product above 0.9999 allows about 1.6 degrees of difference.
        Assert.True(System.Numerics.Quaternion.Dot(expected, arm.LocalRotation) > 0.9999f);
        Assert.NotEqual(authored, arm.LocalRotation);
    }

    [Fact]
    public void A_playing_controller_allocates_nothing_per_frame()
    {
        var c = Figure(out var obj);
        TestFigure.AddJoints(obj);
        obj.AddComponent<HandCounter>();
        // Room reserved up front keeps the list's own growth out of the measurement.
        obj.AddComponent<EventLog>().Names.Capacity = 100;
        c.SetBool("Walking", true);
        // Warms up first, so one-time work such as entering the state is done before the baseline
        // is read.
        Advance(c, 1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Advance(c, 2f);
        // Falling outranks Walking in the graph, so the measured span includes a transition as
        // well as steady play.
        c.SetBool("Falling", true);
        Advance(c, 0.5f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal("fall", c.CurrentState);
    }

    [Fact]
    public void The_controller_runs_in_scaled_game_time_and_stands_still_when_disabled()
    {
        using var host = new HeadlessHost(new HostOptions { ScenePath = null });
        var c = TestFigure.Make(host.Scene, out var figure);
        c.SetBool("Walking", true);
        host.Step(30);
        var time = c.CurrentStateTime;
        Assert.Equal(30 * host.FrameTime, time, 3);

        c.Enabled = false;
        var arm = figure.Transform.Find("UpperArm.L")!;
        var pose = arm.LocalRotation;
        // A running controller would leave for idle now; the asserts below show that a disabled
        // one does not react.
        c.SetBool("Walking", false);
        host.Step(30);
        Assert.Equal(time, c.CurrentStateTime);
        Assert.Equal("run", c.CurrentState);
        Assert.Equal(pose, arm.LocalRotation);

        c.Enabled = true;
        Time.TimeScale = 0.5f;
        // Walking must be true again before the next step, or the controller would leave run and
        // its state time would not carry on.
        c.SetBool("Walking", true);
        host.Step(30);
        // At half speed, 30 host frames add 15 frame times to the time held while disabled.
        Assert.Equal(time + 15 * host.FrameTime, c.CurrentStateTime, 3);
    }
}
