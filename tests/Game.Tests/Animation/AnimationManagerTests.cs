/*
 * Checks the timing and values of AnimationManager's records on a scene stepped at 0.25 s a frame,
 * where a one-second record passes u = 0.25, 0.5, 0.75 and 1. Values ease as 3u² − 2u³, giving
 * 5/32, 16/32, 27/32 and 32/32 of the way, so targets of 32 or 64 have exact expected numbers. The
 * final value is written in the pass where the counter reaches the duration, and the callback
 * waits for the next pass. xUnit builds a new scene and box for each test case, and Dispose shuts
 * the host down.
 */
using System.Numerics;
using Engine;

public sealed class AnimationManagerTests : IDisposable
{
    readonly AnimationScene _scene = new();
    readonly SceneObject _box = new("Box");

    AnimationManager Table => _scene.Manager;

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(1, 5f)]   // u = 0.25: 5/32 of the way
    [InlineData(2, 16f)]  // exactly half-way
    [InlineData(3, 27f)]  // 27/32
    [InlineData(4, 32f)]
    [InlineData(6, 32f)]
    public void A_one_second_scale_eases_with_smooth_step(int passes, float x)
    {
        _box.Transform.LocalScale = Vector3.Zero;
        Table.AnimateScale(_box, new Vector3(32, -64, 0), 1f);

        _scene.Step(passes);

        // Y runs to -64, so it must be exactly -2 times X in each pass. The six-pass row shows
        // that the value stays put after the end.
        Assert.Equal(new Vector3(x, -2 * x, 0), _box.Transform.LocalScale);
    }

    [Fact]
    public void The_final_value_lands_on_the_fourth_pass_and_the_callback_runs_once_on_the_fifth()
    {
        var calls = 0;
        var scaleAtCall = Vector3.Zero;
        _box.Transform.LocalScale = Vector3.Zero;
        Table.AnimateScale(_box, new Vector3(8), 1f, () => { calls++; scaleAtCall = _box.Transform.LocalScale; });

        _scene.Step(4);
        Assert.Equal(new Vector3(8), _box.Transform.LocalScale);
        Assert.Equal(0, calls);

        _scene.Step();
        Assert.Equal(1, calls);
        Assert.Equal(new Vector3(8), scaleAtCall);

        _scene.Step(3);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_record_without_duration_writes_nothing_and_calls_back_in_the_first_pass(float duration)
    {
        var timer = 0;
        var scaled = 0;
        Table.RunAfterSomeTime(duration, () => timer++);
        Table.AnimateScale(_box, new Vector3(5), duration, () => scaled++);
        // Even with a zero or negative duration, the callback must not run inside the call that
        // starts the record; it waits for the first pass.
        Assert.Equal(0, timer);

        _scene.Step();

        Assert.Equal((1, 1), (timer, scaled));
        Assert.Equal(Vector3.One, _box.Transform.LocalScale);
    }

    [Fact]
    public void A_record_whose_object_is_destroyed_keeps_counting_and_still_calls_back()
    {
        var calls = 0;
        _box.Transform.LocalScale = Vector3.Zero;
        Table.AnimateScale(_box, new Vector3(32), 1f, () => calls++);
        _scene.Step(2);

        SceneObject.Destroy(_box);
        _scene.Step(); // the destruction takes effect at the end of this frame
        Assert.True(_box == null);
        Assert.Equal(new Vector3(27), _box!.Transform.LocalScale);

        // The counter goes from 0.75 to 1 here without a write: the scale stays at 27 instead of
        // reaching 32, and the callback still comes one pass later.
        _scene.Step();
        Assert.Equal(new Vector3(27), _box.Transform.LocalScale);
        Assert.Equal(0, calls);
        _scene.Step();
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(true, 16f)]
    [InlineData(false, 0f)]
    public void Time_irrelevant_records_run_on_real_time_while_the_game_is_paused(bool isTimeIrrelevant, float x)
    {
        _box.Transform.LocalScale = Vector3.Zero;
        Table.AnimateScale(_box, new Vector3(32, 0, 0), 1f, null, isTimeIrrelevant);
        Time.TimeScale = 0;

        _scene.Step(2);

        Assert.Equal(x, _box.Transform.LocalScale.X);
    }

    [Fact]
    public void Nothing_advances_while_the_physics_step_is_over_a_second()
    {
        var calls = 0;
        // Lets the manager's start-up run first, because that zeroes the camera noise and would
        // wipe out the shake started below.
        _scene.Step();
        _box.Transform.LocalScale = Vector3.Zero;
        Table.RunAfterSomeTime(0, () => calls++);
        Table.AnimateScale(_box, new Vector3(32), 1f);
        Table.StartShakeCam();

        // A step of 1.5 holds the records back, while exactly 1 further down lets them run. The
        // scale is then 5, the value of a first pass, so the held passes added nothing to the
        // counter.
        Time.PhysicsStep = 1.5f;
        _scene.Step(3);
        Assert.Equal(0, calls);
        Assert.Equal(Vector3.Zero, _box.Transform.LocalScale);
        Assert.Equal(0f, _scene.Camera.Noise.AmplitudeGain); // the shake still counts down

        Time.PhysicsStep = 1f;
        _scene.Step();
        Assert.Equal(1, calls);
        Assert.Equal(new Vector3(5), _box.Transform.LocalScale);
    }

    [Fact]
    public void Records_started_by_a_callback_run_in_the_same_pass()
    {
        var chained = 0;
        _box.Transform.LocalScale = Vector3.Zero;
        Table.RunAfterSomeTime(0, () =>
        {
            Table.AnimateScale(_box, new Vector3(32), 1f);
            Table.RunAfterSomeTime(0, () => chained++);
        });

        // One pass serves all three records: the outer timer calls back, the new scale record
        // takes its first quarter second, and the nested timer calls back too. The manager must
        // therefore cope with records added while it is running them.
        _scene.Step();

        Assert.Equal(new Vector3(5), _box.Transform.LocalScale);
        Assert.Equal(1, chained);
    }

    [Fact]
    public void Two_records_on_one_value_both_run_and_the_later_one_wins()
    {
        var calls = 0;
        _box.Transform.LocalScale = Vector3.Zero;
        Table.AnimateScale(_box, new Vector3(32), 1f, () => calls++);
        Table.AnimateScale(_box, new Vector3(64), 1f, () => calls++);

        _scene.Step();
        // 10 is 64 × 5/32 from a start of zero. Had the second record started from the 5 just
        // written by the first, the result would be about 14.2.
        Assert.Equal(new Vector3(10), _box.Transform.LocalScale);
        _scene.Step(4);
        Assert.Equal(new Vector3(64), _box.Transform.LocalScale);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Each_kind_writes_its_own_value()
    {
        var image = _box.AddComponent<Image>();
        image.Color = new Color(0.25f, 0.5f, 0.75f, 1f);
        var label = new SceneObject("Label");
        var text = label.AddComponent<Text>();
        text.Color = new Color(1, 0, 0, 0);
        var body = _box.AddComponent<RigidBody>();
        body.Velocity = new Vector3(4, 0, 0);
        var audio = new SceneObject("Speaker").AddComponent<AudioSource>();
        var mover = new SceneObject("Mover");
        mover.Transform.LocalPosition = new Vector3(2, 2, 2);
        var spinner = new SceneObject("Spinner");

        Table.AnimateOpacity(_box, 0f, 1f);
        Table.AnimateTextOpacity(label, 0.5f, 1f);
        Table.AnimateVelocity(_box, body, new Vector3(0, 8, 0), 1f);
        Table.AnimateSoundPitch(audio, 2f, 1f);
        Table.AnimatePosition(mover, new Vector3(4, 6, -2), 1f);
        Table.AnimateRotation(spinner, new Vector3(0, 90, 0), 1f);

        // Two passes bring each record to u = 0.5, so the expected values are midpoints: velocity
        // (4, 0, 0) to (0, 8, 0) gives (2, 4, 0), and pitch 1 to 2 gives 1.5. The opacity records
        // change alpha and leave the other channels alone.
        _scene.Step(2);

        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 0.5f), image.Color);
        Assert.Equal(new Color(1, 0, 0, 0.25f), text.Color);
        Assert.Equal(new Vector3(2, 4, 0), body.Velocity);
        Assert.Equal(1.5f, audio.Pitch);
        Assert.Equal(new Vector3(3, 4, 0), mover.Transform.LocalPosition);
        Assert.Equal(45f, spinner.Transform.EulerAngles.Y, 1e-3f);
    }

    [Fact]
    public void A_pitch_record_outlives_its_audio_source()
    {
        var speaker = new SceneObject("Speaker");
        var audio = speaker.AddComponent<AudioSource>();
        var calls = 0;
        Table.AnimateSoundPitch(audio, 3f, 1f, () => calls++);
        _scene.Step();
        SceneObject.Destroy(speaker);
        _scene.Step(); // writes the half-way pitch, then the source is gone

        _scene.Step(2);
        Assert.Equal(2f, audio.Pitch);
        Assert.Equal(0, calls);
        _scene.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Following_moves_at_the_speed_that_covers_the_distance_in_the_time_left_and_stops_on_the_target()
    {
        var target = new SceneObject("Target");
        target.Transform.LocalPosition = new Vector3(6, 0, 0);
        var calls = 0;
        Table.AnimatePosition(_box, target, new Vector3(0, 8, 0), 1f, () => calls++);

        // Distance 10 from the start; 0.75, 0.5 and then 0.25 s are left after each pass.
        _scene.Step();
        // The speed is the starting distance over the time left. Pass one moves 10 / 0.75 × 0.25 =
        // 10/3 and pass two 10 / 0.5 × 0.25 = 5, together 25/3. Pass three could move 10 with 5/3
        // to go, so it stops on the target.
        AssertNear(new Vector3(6, 8, 0) * (10f / 3f / 10f), _box.Transform.LocalPosition);
        _scene.Step();
        AssertNear(new Vector3(6, 8, 0) * (25f / 3f / 10f), _box.Transform.LocalPosition);
        _scene.Step();
        Assert.Equal(new Vector3(6, 8, 0), _box.Transform.LocalPosition);

        // The target moves after it was reached; the fourth pass, with no time left, still puts
        // the box on the new position plus offset.
        target.Transform.LocalPosition = new Vector3(6, 0, 1);
        _scene.Step();
        Assert.Equal(new Vector3(6, 8, 1), _box.Transform.LocalPosition);
        _scene.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Following_keeps_to_game_time_even_when_the_counter_does_not()
    {
        var target = new SceneObject("Target");
        target.Transform.LocalPosition = new Vector3(10, 0, 0);
        Table.AnimatePosition(_box, target, Vector3.Zero, 1f, null, isTimeIrrelevant: true);
        Time.TimeScale = 0;

        // The counter runs on real time, but the distance moved is scaled by game time, which is
        // zero, so the box stays where it is.
        _scene.Step(2);

        Assert.Equal(Vector3.Zero, _box.Transform.LocalPosition);
    }

    [Fact]
    public void Following_a_destroyed_target_eases_to_the_parents_origin()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        _box.Transform.SetParent(parent.Transform, false);
        _box.Transform.LocalPosition = new Vector3(32, 0, 0);
        var target = new SceneObject("Target");
        SceneObject.Destroy(target);
        _scene.Step();

        Table.AnimatePosition(_box, target, new Vector3(0, 5, 0), 1f);
        _scene.Step();
        // With the target gone, the offset (0, 5, 0) is ignored and the local position eases to
        // zero: one pass leaves 27/32 of 32. The parent's 100 plays no part.
        Assert.Equal(new Vector3(27, 0, 0), _box.Transform.LocalPosition);
        _scene.Step(3);
        Assert.Equal(Vector3.Zero, _box.Transform.LocalPosition);
    }

    [Fact]
    public void Destroying_the_manager_drops_its_records()
    {
        var calls = 0;
        // This record would call back in the second pass. A zero duration would be due in the
        // first, the frame in which the destruction is still taking effect.
        Table.RunAfterSomeTime(0.25f, () => calls++);
        SceneObject.Destroy(Table.SceneObject);
        _scene.Step(3);
        Assert.Equal(0, calls);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
