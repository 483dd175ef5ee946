/*
 * Checks how AnimationManager drives the follow camera: its home offsets, eased moves between
 * offsets, and the timed shake written to the noise gains. Frames last 0.25 s, and the first step
 * of a test runs the manager's start-up, which overwrites the offsets and gains. Tests that set up
 * camera values therefore step once beforehand. Offsets are eased with the same 3u² − 2u³ curve as
 * the other records.
 */
using System.Numerics;
using Engine;

public sealed class CameraRigTests : IDisposable
{
    static readonly Vector3 HomeFollow = new(0, 22, -28);
    static readonly Vector3 HomeAim = new(0, 6, 0);

    readonly AnimationScene _scene = new();

    AnimationManager Rig => _scene.Manager;
    FollowPart Body => _scene.Camera.Body;
    AimPart Aim => _scene.Camera.Aim;
    NoisePart Noise => _scene.Camera.Noise;

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Start_puts_the_camera_home_and_still_whatever_it_held()
    {
        Body.FollowOffset = new Vector3(1, 2, 3);
        Aim.AimOffset = new Vector3(4, 5, 6);
        Noise.AmplitudeGain = 3;
        Noise.FrequencyGain = 4;

        _scene.Step();

        Assert.Equal(HomeFollow, Body.FollowOffset);
        Assert.Equal(HomeAim, Aim.AimOffset);
        Assert.Equal((0f, 0f), (Noise.AmplitudeGain, Noise.FrequencyGain));
    }

    [Fact]
    public void ResetCamera_with_a_duration_eases_both_offsets_home_in_game_time()
    {
        _scene.Step();
        Body.FollowOffset = HomeFollow + new Vector3(0, 32, 32);
        Aim.AimOffset = HomeAim + new Vector3(0, 32, 0);

        Rig.ResetCamera(0.5f);
        // The call itself moves nothing. The first pass reaches 0.25 of 0.5 s, half-way, and the
        // second lands on home.
        Assert.Equal(HomeFollow + new Vector3(0, 32, 32), Body.FollowOffset);

        _scene.Step();
        Assert.Equal(HomeFollow + new Vector3(0, 16, 16), Body.FollowOffset);
        Assert.Equal(HomeAim + new Vector3(0, 16, 0), Aim.AimOffset);
        _scene.Step();
        Assert.Equal(HomeFollow, Body.FollowOffset);
        Assert.Equal(HomeAim, Aim.AimOffset);
    }

    [Fact]
    public void SetCameraOffset_moves_the_follow_offset_from_home_at_once()
    {
        _scene.Step();
        Aim.AimOffset = new Vector3(1, 1, 1);

        Rig.SetCameraOffset(new Vector3(0, 2, 0));
        // The repeated call shows that the offset is added to home and not to the current value: Y
        // is 22 + 2 = 24, not 26.
        Rig.SetCameraOffset(new Vector3(0, 2, 0));

        Assert.Equal(new Vector3(0, 24, -28), Body.FollowOffset);
        Assert.Equal(new Vector3(1, 1, 1), Aim.AimOffset);
    }

    [Fact]
    public void Reset_puts_the_camera_home_but_a_running_move_keeps_writing_until_it_ends()
    {
        _scene.Step();
        var followTarget = new Vector3(0, 7, -12);
        var aimTarget = new Vector3(0, 2, 0);
        var arrived = 0;
        Rig.AnimateCamera(followTarget, aimTarget, 1.5f, () => arrived++);
        _scene.Step();
        Rig.StartShakeCam();

        // Reset writes the home values but does not cancel the record, which keeps its counter,
        // start and target.
        Rig.Reset();
        Assert.Equal(HomeFollow, Body.FollowOffset);
        Assert.Equal(HomeAim, Aim.AimOffset);
        Assert.Equal(0f, Noise.AmplitudeGain);

        _scene.Step(); // counter at 0.5 of 1.5 s
        // At u = 1/3 the curve gives 3/9 − 2/27 = 7/27. Four more passes bring the counter to 1.5
        // s, and the callback follows one pass later.
        var s = 7f / 27f;
        Assert.Equal(HomeFollow + (followTarget - HomeFollow) * s, Body.FollowOffset);
        Assert.Equal(HomeAim + (aimTarget - HomeAim) * s, Aim.AimOffset);

        _scene.Step(4);
        Assert.Equal(followTarget, Body.FollowOffset);
        Assert.Equal(aimTarget, Aim.AimOffset);
        Assert.Equal(0, arrived);
        _scene.Step();
        Assert.Equal(1, arrived);
    }

    [Fact]
    public void A_shake_lasts_half_a_second_of_game_time()
    {
        _scene.Step();
        Rig.StartShakeCam(2);
        // The amplitude grows with the strength: 2 gives 1.7, 4 gives 3.4, and the default gives
        // 0.85.
        Assert.Equal((1.7f, 0.025f), (Noise.AmplitudeGain, Noise.FrequencyGain));

        _scene.Step(2); // the countdown reaches 0.25, then 0.5
        Assert.Equal((1.7f, 0.025f), (Noise.AmplitudeGain, Noise.FrequencyGain));
        _scene.Step();
        Assert.Equal((0f, 0f), (Noise.AmplitudeGain, Noise.FrequencyGain));

        // Outside a shake, gains set on the camera are zeroed on the next frame.
        Noise.AmplitudeGain = 5;
        _scene.Step();
        Assert.Equal(0f, Noise.AmplitudeGain);
    }

    [Fact]
    public void A_new_shake_restarts_the_half_second_with_its_own_strength()
    {
        _scene.Step();
        Rig.StartShakeCam();
        _scene.Step(2);
        // The first shake's countdown stands at 0.5 here, so the next step would end it. Lasting
        // two more steps proves the countdown began again.
        Rig.StartShakeCam(4);

        _scene.Step(2);
        Assert.Equal(3.4f, Noise.AmplitudeGain);
        _scene.Step();
        Assert.Equal(0f, Noise.AmplitudeGain);
    }

    [Fact]
    public void A_paused_game_holds_the_shake()
    {
        _scene.Step();
        Rig.StartShakeCam();
        Time.TimeScale = 0;
        // Eight frames are 2 s of real time, well past the half second, yet the gain holds because
        // the countdown uses game time.
        _scene.Step(8);
        Assert.Equal(0.85f, Noise.AmplitudeGain);
    }
}
