/*
 * Checks the wing rig in two parts. Its six public operations are called by reflection and must
 * leave the declared fields unchanged, while its tween and wing callbacks are called directly and
 * must act on deformers, wings, sounds and the global tween speed. Rig builds the objects the
 * callbacks need, and every test that uses it starts a host first. Results are read from the
 * deformers, Tweens.TimeScale, the static AudioMixer.Played log and the wing objects themselves.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Entities;

namespace Game.Tests.Character;

/// <summary>The wing rig holds its data, which none of its operations changes, and the callbacks its tweens and wing events would call.</summary>
public sealed class FlapperTests
{
    /// <summary>
    /// Looked up by name at run time, so renaming one of these methods breaks the test, not the
    /// build.
    /// </summary>
    static readonly string[] Operations = ["FlyStart", "FlyStop", "SetWing", "AddWing", "DropWing", "ResetWing"];

    static List<(string Field, object? Value)> Snapshot(Flapper f) =>
        typeof(Flapper).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Select(x => (x.Name, x.GetValue(f) is System.Collections.ICollection c ? (object)c.Count : x.GetValue(f)))
            .ToList();

    [Fact]
    public void Its_six_operations_in_any_order_change_no_field()
    {
        using var host = TestHost.Start(seed: 3);
        var rig = new SceneObject("Wings").AddComponent<Flapper>();
        // Gives the operations that drop or reset wings something they could remove.
        rig.WingsBucket.Add(new SceneObject("Wing"));
        var before = Snapshot(rig);
        Assert.Equal(8f, rig._curAngle);
        Assert.Equal(WingState.On, rig.wingState);

        for (var i = 0; i < 30; i++)
            typeof(Flapper).GetMethod(Operations[Rng.Range(0, Operations.Length)])!.Invoke(rig, null);
        // Lets frames pass so that a change made by a tween, rather than by the call itself, would
        // show too.
        host.Step(3);

        Assert.Equal(before, Snapshot(rig));
        Assert.Single(rig.WingsBucket);
    }

    [Fact]
    public void Its_constants_are_the_rigs_tuning()
    {
        Assert.Equal((8f, -55f, 0.22f, 0.2f, 8f), (Flapper.MINAngle, Flapper.MAXAngle, Flapper.WingSpeed, Flapper.AddPosFactor, Flapper.RotateFactor));
        Assert.Equal((-0.11f, 0.85f, 0.85f, 0.35f, 0.14f, 10f),
            (Flapper.WingCloseAngle, Flapper.WingCloseScale, Flapper.WingOpenScaleM, Flapper.WingOnOffSpeed, Flapper.WingDropRate, Flapper.WingDropForce));
    }

    // A rig on an empty scene with its two deformers and the audio manager it plays through.
    static (Flapper Rig, BendDeformer Bend, BendDeformer Fold) Rig()
    {
        var audio = new SceneObject("AudioManager") { Tag = "AudioManager" }.AddComponent<Managers.AudioManager>();
        var rig = new SceneObject("Wings").AddComponent<Flapper>();
        rig._bendHanlder = new SceneObject("Bend").AddComponent<BendDeformer>();
        rig._onOffHanlder = new SceneObject("Fold").AddComponent<BendDeformer>();
        rig._audioManager = audio;
        return (rig, rig._bendHanlder, rig._onOffHanlder);
    }

    [Fact]
    public void Its_tween_accessors_read_the_deformers_and_the_fixed_ends_and_its_updates_hand_the_angle_to_one_deformer()
    {
        using var host = TestHost.Start();
        var (rig, bend, fold) = Rig();
        // Two different angles, so an accessor reading the wrong deformer is caught.
        bend.Angle = 12;
        fold.Angle = -3;
        Assert.Equal((12f, -3f, 8f, 0f), (rig.GetBendAngle(), rig.GetOnOffAngle(), rig.GetMinAngle(), rig.GetZeroAngle()));

        // SetCurAngle only stores the angle; the update callback then copies it to one deformer.
        // Each check also confirms that the other deformer kept its value.
        rig.SetCurAngle(-20);
        rig.OnBendUpdate();
        Assert.Equal((-20f, -3f), (bend.Angle, fold.Angle));
        rig.SetCurAngle(5);
        rig.OnOnOffUpdate();
        Assert.Equal((-20f, 5f), (bend.Angle, fold.Angle));

        // As a tween would use them: from the rest angle to the flap's end, the flapping deformer following.
        Tweens.To(rig.GetMinAngle, rig.SetCurAngle, Flapper.MAXAngle, Flapper.WingSpeed).OnUpdate(rig.OnBendUpdate);
        // The extra 0.05 seconds carries the tween past its end whatever the frame length rounds
        // to.
        host.StepSeconds(Flapper.WingSpeed + 0.05f);
        Assert.Equal(Flapper.MAXAngle, bend.Angle, 3);
        Assert.Equal(5f, fold.Angle);
    }

    /// <summary>
    /// The expected time scale falls from 1 by 0.0071 for each wing: 10 wings give 1 - 0.071 =
    /// 0.929 and 56 give 0.6024. A hundred would give 0.29 but stop at the floor of 0.6.
    /// </summary>
    [Theory]
    [InlineData(0, -20f, 1f, false)]
    [InlineData(10, -51f, 0.929f, true)]
    [InlineData(56, -55f, 0.6024f, true)]
    [InlineData(100, -60f, 0.6f, true)]  // slowed no further than 0.6
    [InlineData(3, -50f, 0.9787f, false)] // heard only below -50
    public void A_flap_bends_the_wings_slows_the_tweens_by_the_wings_carried_and_is_heard_on_the_down_stroke(int wings, float angle, float timeScale, bool heard)
    {
        using var host = TestHost.Start(seed: 4);
        var (rig, bend, _) = Rig();
        for (var i = 0; i < wings; i++) rig.WingsBucket.Add(new SceneObject("Wing"));
        rig.SetCurAngle(angle);
        AudioMixer.Played.Clear();

        rig.OnFlapUpdate();

        Assert.Equal(angle, bend.Angle);
        Assert.Equal(timeScale, Tweens.TimeScale, 4);
        Assert.Equal(heard ? 1 : 0, AudioMixer.Played.Count);
        if (!heard) return;
        var flap = AudioMixer.Played[0];
        Assert.Contains(flap.Clip, new[] { "Sound/SFX/Flap1", "Sound/SFX/Flap2" });
        Assert.InRange(flap.Pitch, 0.9f, 1.15f);
        // The table volume of 0.34 is halved for a flap, giving 0.17.
        Assert.Equal(0.34f * 0.5f, flap.Volume, 4);
    }

    [Fact]
    public void Down_strokes_play_either_flap_sound_at_a_pitch_of_their_own()
    {
        using var host = TestHost.Start(seed: 9);
        var (rig, _, _) = Rig();
        // Below the -50 threshold, so each of the 40 calls is heard.
        rig.SetCurAngle(-52);
        AudioMixer.Played.Clear();
        for (var i = 0; i < 40; i++) rig.OnFlapUpdate();
        var clips = AudioMixer.Played.GroupBy(p => p.Clip).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(["Sound/SFX/Flap1", "Sound/SFX/Flap2"], clips.Keys.Order());
        // An even choice would give 20 each; the wide range allows for chance, and the seed keeps
        // the draws the same from run to run.
        Assert.All(clips.Values, n => Assert.InRange(n, 10, 30));
        // Almost as many pitches as strokes shows that each stroke draws its own instead of
        // sharing one per clip.
        Assert.True(AudioMixer.Played.Select(p => p.Pitch).Distinct().Count() > 30);
    }

    [Fact]
    public void An_added_wing_grows_to_its_size_in_the_time_of_a_few_frames_and_a_dropped_wing_falls_from_the_rig_and_is_gone()
    {
        // Frames of 0.01 seconds are short enough to catch the wing part-way through its growth:
        // unfinished after three, complete after seven.
        using var host = TestHost.Start(frameTime: 0.01f);
        var (rig, _, _) = Rig();
        var added = new SceneObject("Wing");
        added.Transform.LocalScale = Vector3.Zero;
        rig.OnWingAdded(added);
        host.Step(3);
        // The upper bound lies just under the final 3.75, so a wing that jumped straight to full
        // size fails.
        Assert.InRange(added.Transform.LocalScale.Z, 0.1f, 3.7f);
        host.Step(4);
        Assert.Equal(new Vector3(0.72f, 0.135f, 3.75f), added.Transform.LocalScale);

        rig.Transform.Position = new Vector3(1, 2, 3);
        // The quarter turn separates the rig's own directions from the world's. The offset (0, 0,
        // 1) becomes (1, 0, 0), while (0, 1, 0) is unchanged by a turn about the vertical, so (1,
        // 2, 3) leads to (2, 3, 3).
        rig.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
        var dropped = new SceneObject("Dropped");
        var body = dropped.AddComponent<RigidBody>();
        rig.OnWingDropped(dropped, new Vector3(0, 0, 1), new Vector3(0, 1, 0));
        Assert.Equal(2, dropped.Transform.Position.X, 4);
        Assert.Equal(3, dropped.Transform.Position.Y, 4);
        Assert.Equal(3, dropped.Transform.Position.Z, 4);
        // Read before any step, so this is exactly the velocity the callback set, with no gravity
        // added.
        Assert.Equal(new Vector3(0, -Flapper.WingDropForce, 0), body.Velocity);
        host.Step();
        Assert.True(dropped.IsDestroyed);
    }
}
