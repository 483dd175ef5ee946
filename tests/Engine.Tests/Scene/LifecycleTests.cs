/*
 * Checks when the engine calls component hooks, and the timing, lookup and transform rules that
 * game code relies on. Most tests build objects with Make, step a headless host by frames of 0.1
 * s, and compare the static Log, to which Probe and Early write their hook calls, with the
 * expected order. The constructor empties Log before each test. Sharing the Host collection keeps
 * these tests from running at the same time as others in it, which matters because the log, the
 * time scale and the current scene are reached through statics.
 */
using System.Collections;
using System.Numerics;

namespace Engine.Tests.SceneGraph;

[Collection("Host")]
public sealed class LifecycleTests : IDisposable
{
    static readonly List<string> Log = new();
    readonly HeadlessHost _host = new(new HostOptions { ScenePath = null, FrameTime = 0.1f });

    public LifecycleTests() => Log.Clear();
    public void Dispose() => _host.Dispose();

    sealed class Probe : Component, IOnCreate, IOnStart, IOnFrame, IOnPhysicsStep, IOnDestroy
    {
        public static string Next = "";
        /// <summary>
        /// Label is read from Next when the Probe is constructed, so Make sets Next before
        /// AddComponent and the name is right in whichever hook logs first.
        /// </summary>
        public string Label = Next;
        public int Frames, Steps;
        public void OnCreate() => Log.Add($"{Label}.create");
        public void OnStart() => Log.Add($"{Label}.start");
        public void OnFrame() { Frames++; Log.Add($"{Label}.frame"); }
        public void OnPhysicsStep() => Steps++;
        public void OnDestroy() => Log.Add($"{Label}.destroy");
    }

    /// <summary>
    /// The negative order puts Early ahead of Probe, which declares none.
    /// </summary>
    [ExecutionOrder(-10)]
    sealed class Early : Component, IOnStart
    {
        public void OnStart() => Log.Add("early.start");
    }

    static Probe Make(string label, Transform? parent = null, bool active = true)
    {
        var o = new SceneObject(label);
        if (parent != null) o.Transform.SetParent(parent, false);
        // The active state is set before the component is added, so an inactive Probe does not get
        // even its create hook.
        o.SetActive(active);
        Probe.Next = label;
        return o.AddComponent<Probe>();
    }

    [Fact]
    public void Every_create_of_a_load_runs_before_any_start_and_start_runs_once_before_the_first_frame()
    {
        var template = TestContent.Template("""
            { "name": "root", "components": [ { "type": "Probe", "Label": "a" } ],
              "children": [ { "name": "child", "components": [ { "type": "Probe", "Label": "b" } ] } ] }
            """);
        _host.Scene.Instantiate(template);
        // Both creates have run inside Instantiate, before any frame; the starts wait for the
        // first step.
        Assert.Equal(new[] { "a.create", "b.create" }, Log);
        _host.Step(2);
        Assert.Equal(new[] { "a.create", "b.create", "a.start", "b.start", "a.frame", "b.frame", "a.frame", "b.frame" }, Log);
    }

    [Fact]
    public void Execution_order_puts_an_earlier_class_first_whatever_the_creation_order()
    {
        Make("late");
        new SceneObject("e").AddComponent<Early>();
        _host.Step();
        Assert.Equal(new[] { "late.create", "early.start", "late.start", "late.frame" }, Log);
    }

    [Fact]
    public void Inactive_objects_get_no_hooks_until_activated()
    {
        var p = Make("p", active: false);
        _host.Step(3);
        Assert.Empty(Log);
        p.SceneObject.SetActive(true);
        _host.Step();
        Assert.Equal(new[] { "p.create", "p.start", "p.frame" }, Log);
        var parent = new SceneObject("parent");
        var child = Make("c", parent.Transform);
        _host.Step();
        // Only the parent is switched off, yet the child's frames must stop too.
        parent.SetActive(false);
        var frames = child.Frames;
        _host.Step(2);
        Assert.Equal(frames, child.Frames);
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame_and_the_object_then_compares_as_null()
    {
        var p = Make("p");
        var child = Make("kid", p.Transform);
        _host.Step();
        SceneObject.Destroy(p.SceneObject);
        // Destroy has only marked the object; it goes at the end of the next frame and takes its
        // child with it.
        Assert.True(p.SceneObject != null);
        _host.Step();
        Assert.True(p.SceneObject == null);
        Assert.True(child.SceneObject == null);
        Assert.True(p == null);
        Assert.Contains("p.destroy", Log);
        Assert.Contains("kid.destroy", Log);
        Assert.Null(_host.Find("p"));
    }

    [Fact]
    public void Delayed_destruction_counts_game_time()
    {
        var p = Make("p");
        SceneObject.Destroy(p.SceneObject, 0.35f);
        // Three frames make 0.3 s, short of 0.35; the fourth reaches 0.4 and destroys the object.
        _host.Step(3);
        Assert.True(p.SceneObject != null);
        _host.Step();
        Assert.True(p.SceneObject == null);
    }

    [Fact]
    public void Physics_steps_are_fixed_and_a_stalled_frame_owes_at_most_a_quarter_second()
    {
        var p = Make("p");
        _host.Step(10); // 1 s at 0.1 s frames
        // One second of 0.02 s steps is 50; the range allows for one step lost or gained to
        // rounding.
        Assert.InRange(p.Steps, 49, 51);
        using var slow = new HeadlessHost(new HostOptions { ScenePath = null, FrameTime = 2f });
        // Made after slow so that it belongs to that host's scene and is stepped by it. The 2 s
        // frame is cut to 0.25 s, and 0.25 / 0.02 = 12.5 gives 12 whole steps.
        var q = Make("q");
        slow.Step();
        Assert.Equal(12, q.Steps); // 0.25 s of 0.02 s steps, the rest carried over
    }

    [Fact]
    public void Timed_calls_run_by_name_and_can_be_cancelled()
    {
        var p = Make("p");
        var count = 0;
        void Tick() => count++;
        p.Invoke(nameof(Tick), Tick, 0.25f);
        // Adds 100 so that a failed cancel would show plainly in the count.
        p.Invoke("other", () => count += 100, 0.25f);
        p.Invoke("again", Tick, 0.25f); // the same method under another name is another call
        p.CancelInvoke("other");
        p.CancelInvoke("again");
        Assert.True(p.IsInvoking("Tick"));
        Assert.False(p.IsInvoking("again"));
        // Two frames reach 0.2 s, before the 0.25 s due time; the third passes it.
        _host.Step(2);
        Assert.Equal(0, count);
        _host.Step();
        Assert.Equal(1, count);
        p.InvokeRepeating(nameof(Tick), Tick, 0.1f, 0.2f);
        // Five frames cover 0.5 s, with calls due at 0.1, 0.3 and 0.5: 1 + 3 = 4.
        _host.Step(5);
        Assert.Equal(4, count);
        p.CancelInvoke(nameof(Tick));
        _host.Step(5);
        Assert.Equal(4, count);
    }

    [Fact]
    public void A_routine_waits_real_time_whatever_the_time_scale()
    {
        var p = Make("p");
        var done = false;
        IEnumerator Body() { yield return new WaitRealSeconds(0.2f); done = true; }
        Time.TimeScale = 0;
        p.StartRoutine(Body());
        // One frame of 0.1 s is too short for the 0.2 s wait and three are enough, although game
        // time stands still.
        _host.Step();
        Assert.False(done);
        _host.Step(2);
        Assert.True(done);
    }

    [Fact]
    public void Lookups_by_tag_name_and_child_name()
    {
        var a = new SceneObject("a") { Tag = "T" };
        var b = new SceneObject("b") { Tag = "T" };
        b.Transform.SetParent(a.Transform);
        var c = new SceneObject("c") { Tag = "T" };
        c.SetActive(false);
        Assert.Same(a, SceneObject.FindWithTag("T"));
        // The inactive c has the tag too but is left out.
        Assert.Equal(new[] { a, b }, SceneObject.FindAllWithTag("T"));
        Assert.Same(b, SceneObject.Find("b"));
        Assert.Same(b.Transform, a.Transform.Find("b"));
        Assert.Null(a.Transform.Find("c"));
    }

    [Fact]
    public void Transforms_compose_and_keep_world_placement_when_reparented()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // A yaw of 90 degrees turns the child's local +Z into world +X, so it stands at 10 + 1 =
        // 11.
        AssertNear(new Vector3(11, 0, 0), child.Transform.Position);
        // Passing true keeps the world placement, so the parent's yaw moves into the child's own
        // angles.
        child.Transform.SetParent(null, true);
        AssertNear(new Vector3(11, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(0, 90, 0), child.Transform.LocalEulerAngles);

        var look = new SceneObject("look");
        look.Transform.LookAt(new Vector3(-5, 0, 0));
        // Facing -X reads as 270 rather than -90.
        AssertNear(new Vector3(0, 270, 0), look.Transform.LocalEulerAngles);
        look.Transform.LocalEulerAngles = new Vector3(30, 45, 10);
        AssertNear(new Vector3(30, 45, 10), look.Transform.LocalEulerAngles);
    }

    [Fact]
    public void A_live_object_copies_with_its_children_and_field_values_and_a_fresh_lifecycle()
    {
        var parent = new SceneObject("parent");
        var original = Make("icon");
        Make("inner", original.Transform);
        original.Transform.LocalScale = new Vector3(2, 2, 2);
        _host.Step();
        // Drops the originals' entries so that the log shows only what copying causes.
        Log.Clear();
        var copy = SceneObject.Instantiate(original.SceneObject, parent.Transform);
        Assert.Equal(new[] { "icon.create", "inner.create" }, Log);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
        Assert.NotNull(copy.Transform.Find("inner"));
        var copied = copy.GetComponent<Probe>()!;
        Assert.NotSame(original, copied);
        Assert.Equal(original.Frames, copied.Frames); // field values come along
        _host.Step();
        Assert.Equal(original.Frames, copied.Frames); // and then it lives on its own, one frame each
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
