/*
 * Follows a Weapon through its states: LANDED at rest, FLYING after FlyTo, LANDED again on
 * arrival, and DROPPED after Release until it is destroyed. FlyTo parents the weapon to a holder
 * and moves it in local space towards a target, while Release detaches it and lets it fall. Most
 * tests run at a fixed 0.02 s step, so a 0.2 s flight takes ten steps and the expected values can
 * be worked out by hand. Colour is read from the model on the child object.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.World;

public sealed class WeaponTests
{
    const float Step = 0.02f;
    /// <summary>
    /// Red has no green or blue, so the green channel alone tells how white the weapon is: 1 is
    /// pure white, 0 its own colour.
    /// </summary>
    static readonly Color Red = new(1, 0, 0);

    /// <summary>A weapon as a level would carry it: a body, a box collider, and its model and animator on a child.</summary>
    static Weapon MakeWeapon(Vector3 position, bool useGravity = false)
    {
        var o = new SceneObject("Weapon");
        o.Transform.Position = position;
        o.AddComponent(new RigidBody { UseGravity = useGravity });
        o.AddComponent(new BoxCollider { Size = new Vector3(1, 0.5f, 1) });
        var model = new SceneObject("Model");
        model.Transform.SetParent(o.Transform, false);
        model.AddComponent(new MeshRenderer { SharedMaterials = [new Material { Color = Red }] });
        model.AddComponent<AnimationController>();
        return o.AddComponent<Weapon>();
    }

    static Color ColorOf(Weapon w) => w.SceneObject.GetComponentInChildren<MeshRenderer>()!.Materials[0].Color;

    static float Smooth(float u)
    {
        u = Math.Clamp(u, 0, 1);
        return 3 * u * u - 2 * u * u * u;
    }

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_new_weapon_moves_nothing_until_it_is_sent_flying()
    {
        using var host = TestHost.Start(frameTime: Step);
        var w = MakeWeapon(new Vector3(1, 2, 3));
        w.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        w.Transform.LocalScale = new Vector3(2);
        host.Step(20);
        // LANDED is also the state of a weapon that has never flown.
        Assert.Equal(WeaponState.LANDED, w.GetState());
        Assert.Equal(new Vector3(1, 2, 3), w.Transform.Position);
        Near(Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0, 30, 0)), w.Transform.Forward, 1e-6f);
        Assert.Equal(new Vector3(2), w.Transform.LocalScale);
        Assert.Equal(Red, ColorOf(w));
        Assert.False(w.GetComponent<RigidBody>()!.IsKinematic);
    }

    [Fact]
    public void A_flight_of_no_duration_places_the_weapon_at_once_and_lands_it_in_the_next_step()
    {
        using var host = TestHost.Start(frameTime: Step);
        var holder = new SceneObject("Holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        var w = MakeWeapon(new Vector3(0, 5, 0));
        host.Step();

        // With no duration, parent, position and heading are set inside the call, but the scale
        // stays at 1 and the state at FLYING until the next step finishes the flight.
        w.FlyTo(holder, new Vector3(0, 2, 1), 3, 4, true, true, new Vector3(2), new Vector3(0, 90, 0), 0);

        Assert.Same(holder.Transform, w.Transform.Parent);
        Assert.Equal(new Vector3(0, 2, 1), w.Transform.LocalPosition);
        // A turn of 90 degrees about Y carries forward from +Z to +X.
        Near(Vector3.UnitX, w.Transform.Forward);
        Assert.Equal(Vector3.One, w.Transform.LocalScale);
        Assert.Equal(WeaponState.FLYING, w.GetState());
        var body = w.GetComponent<RigidBody>()!;
        // In flight the body is kinematic and detects no collisions, so physics cannot push the
        // weapon off its path.
        Assert.True(body.IsKinematic);
        Assert.False(body.DetectCollisions);
        Assert.False(w.SceneObject.GetComponentInChildren<AnimationController>()!.Enabled);

        host.Step();
        Assert.Equal(WeaponState.LANDED, w.GetState());
        Assert.Equal(new Vector3(0, 2, 1), w.Transform.LocalPosition); // no bulge at the end
        Assert.Equal(new Vector3(2), w.Transform.LocalScale);
        Near(Vector3.UnitX, w.Transform.Forward);
        Assert.Equal(Red, ColorOf(w));
        // The holder at (10, 0, 0) plus the local target (0, 2, 1).
        Assert.Equal(new Vector3(10, 2, 1), w.Transform.Position);
    }

    [Fact]
    public void Without_bulges_the_weapon_closes_in_by_the_eased_fraction_each_step_and_lands_exactly()
    {
        using var host = TestHost.Start(frameTime: Step);
        var holder = new SceneObject("Holder");
        var w = MakeWeapon(new Vector3(4, 0, -8));
        host.Step();
        var target = new Vector3(0, 1, 0);
        w.FlyTo(holder, target, 0, 0, false, true, new Vector3(3), new Vector3(0, 0, 0), 0.2f);

        // Each step's eased fraction, read from the scale, which goes from 1 to 3 by it.
        var fractions = new List<float>();
        while (w.GetState() == WeaponState.FLYING)
        {
            // A flight that never ends fails here instead of hanging the run; a normal one needs
            // at most 12 steps.
            Assert.True(fractions.Count < 20, "the flight never landed");
            // Position compounds, because each step takes its fraction of what is left, while
            // scale goes by the fraction directly. By the step where the fraction is 0.5, the
            // distance left is 0.972 × 0.896 × 0.784 × 0.648 × 0.5, about 0.22 of the start,
            // though the scale is only halfway.
            var before = w.Transform.LocalPosition;
            host.Step();
            var scale = w.Transform.LocalScale;
            var c = (scale.X - 1) / 2;
            fractions.Add(c);
            Near(new Vector3(scale.X), scale);
            // The weapon closes in on the target by that same fraction of what was left, in a straight line.
            Near(target + (before - target) * (1 - c), w.Transform.LocalPosition);
            var shown = ColorOf(w); // the colour fades from white to the weapon's own by it too
            Assert.Equal(1f, shown.R, 4);
            Assert.Equal(1 - c, shown.G, 4);
        }
        var steps = fractions.Count;
        // The fraction follows the smooth-step of the flight's time (a step is a tenth of it): still at the start, a
        // tenth of the way at a fifth of the time, half at half, nine tenths at four fifths, whole at the end.
        Assert.Equal(0f, fractions[0], 4);
        // The first step runs at time 0, so index 2 is a fifth of the flight: 3 × 0.2² - 2 × 0.2³
        // = 0.104.
        Assert.Equal(0.104f, fractions[2], 3);
        Assert.Equal(0.5f, fractions[5], 3);
        Assert.Equal(0.896f, fractions[8], 3);
        Assert.Equal(1f, fractions[^1], 4);
        // Equal to its sorted self, so the fraction never falls back.
        Assert.Equal(fractions.OrderBy(f => f), fractions);
        Assert.InRange(steps, 11, 12); // ten steps of approach, then the one that lands
        Assert.Equal(target, w.Transform.LocalPosition);
        Assert.Equal(new Vector3(3), w.Transform.LocalScale);
        Assert.Equal(Red, ColorOf(w));
        // Further steps must not move a weapon that has landed.
        host.Step(5);
        Assert.Equal(target, w.Transform.LocalPosition);
    }

    /// <summary>Steps a 0.2 s flight up to the step that runs at its middle; returns the local position before that step.</summary>
    static Vector3 StepToHalfway(HeadlessHost host, Weapon w)
    {
        // These five steps run at 0, 0.1, 0.2, 0.3 and 0.4 of the flight. The caller takes the
        // sixth, at 0.5, itself, after noting the position it starts from.
        host.Step(5);
        return w.Transform.LocalPosition;
    }

    [Fact]
    public void Halfway_through_the_flight_the_bulges_are_at_full_size()
    {
        using var host = TestHost.Start(frameTime: Step);
        var holder = new SceneObject("Holder");
        var w = MakeWeapon(new Vector3(6, 0, 0));
        host.Step();
        var target = new Vector3(0, 2, 0);
        // The two numbers after the target are the bulges: the first pushes along +Z, the second
        // along -X.
        w.FlyTo(holder, target, 3, 2, false, false, Vector3.One, Vector3.Zero, 0.2f);

        var before = StepToHalfway(host, w);
        host.Step();

        // The approach covers half of what is left, measured from the position the last step
        // really reached, and the full bulges are then added on top.
        var p = Vector3.Lerp(before, target, 0.5f);
        Near(new Vector3(p.X - 2, p.Y, p.Z + 3), w.Transform.LocalPosition);
        Assert.Equal(Red, ColorOf(w)); // colour untouched when not asked for
    }

    [Fact]
    public void The_angles_are_interpolated_as_numbers_so_350_to_10_degrees_turns_the_long_way()
    {
        using var host = TestHost.Start(frameTime: Step);
        var holder = new SceneObject("Holder");
        var w = MakeWeapon(Vector3.Zero);
        w.Transform.LocalEulerAngles = new Vector3(0, 350, 0);
        host.Step();
        w.FlyTo(holder, Vector3.Zero, 0, 0, false, false, Vector3.One, new Vector3(0, 10, 0), 0.2f);

        StepToHalfway(host, w);
        host.Step();

        // Halfway between the numbers 350 and 10 is 180. Unlike the position, the angle is
        // interpolated from its value at launch; compounding would have brought it to about 85 by
        // now.
        Near(-Vector3.UnitZ, w.Transform.Forward, 1e-3f); // heading 180, not 0
        host.Step(10);
        Assert.Equal(WeaponState.LANDED, w.GetState());
        Near(Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0, 10, 0)), w.Transform.Forward, 1e-5f);
    }

    [Fact]
    public void A_released_weapon_falls_through_the_ground_faster_each_step_and_is_gone_three_seconds_later()
    {
        using var host = TestHost.Start(frameTime: Step);
        var ground = new SceneObject("Ground") { Tag = "Platform" };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(20, 1, 20) });
        var holder = new SceneObject("Holder");
        holder.Transform.Position = new Vector3(0, 1, 0);
        var w = MakeWeapon(Vector3.Zero, useGravity: true);
        host.Step();
        // An instant flight puts the weapon at the holder's (0, 1, 0) plus (0, 1, 0), which is the
        // (0, 2, 0) it must keep when it is detached.
        w.FlyTo(holder, new Vector3(0, 1, 0), 0, 0, false, false, Vector3.One, Vector3.Zero, 0);
        host.Step();
        var body = w.GetComponent<RigidBody>()!;

        w.Release();

        Assert.Equal(WeaponState.DROPPED, w.GetState());
        Assert.Null(w.Transform.Parent);
        Assert.Equal(new Vector3(0, 2, 0), w.Transform.Position);
        Assert.False(body.IsKinematic);
        // Collisions stay off after the release, which is what lets the weapon sink through the
        // ground, whose top is at height 0.
        Assert.False(body.DetectCollisions);
        var lastSpeed = body.Velocity.Y;
        for (var i = 0; i < 10; i++)
        {
            host.Step();
            // The weapon's own pull, on top of the engine's gravity for the step (of which the step that wakes
            // the body sees only part).
            var gained = body.Velocity.Y - lastSpeed;
            // A full step gains 2.5 + 9.81 × 0.02 = 2.696 downwards. The first may gain less, but
            // never less than the weapon's own 2.5.
            if (i == 0) Assert.InRange(gained, -(2.5f + 9.81f * Step) - 1e-3f, -2.5f);
            else Assert.Equal(-(2.5f + 9.81f * Step), gained, 3);
            lastSpeed = body.Velocity.Y;
        }
        host.StepSeconds(0.5f);
        Assert.True(w.Transform.Position.Y < -5, $"the weapon stopped at {w.Transform.Position.Y}");

        // Ten steps and half a second make 0.7 s, and this wait brings the total to 2.94 s, just
        // short of the removal. The next 0.1 s crosses the 3 s mark.
        host.StepSeconds(3 - 0.2f - 0.5f - 0.06f);
        Assert.True(w.SceneObject != null, "gone too early");
        host.StepSeconds(0.1f);
        Assert.True(w.SceneObject == null, "still there after 3 s");
    }

    [Fact]
    public void Release_flashes_the_weapon_white_and_fades_it_back_to_its_own_colour()
    {
        using var host = TestHost.Start(frameTime: 1f / 240); // a fast display: the snap to white takes more than one frame
        var w = MakeWeapon(Vector3.Zero);
        host.Step();

        // Release works on a weapon that has never flown, too.
        w.Release();
        host.Step();
        var flash = ColorOf(w);
        Assert.True(flash.G > 0.9f && flash.B > 0.9f, $"no white flash: {flash}");
        host.StepSeconds(0.3f);
        var fading = ColorOf(w);
        // Partway through the fade the green must have dropped clearly below the flash but not yet
        // reached the 0 of plain red.
        Assert.InRange(fading.G, 0.01f, flash.G - 0.1f);
        host.StepSeconds(0.4f);
        Assert.Equal(Red, ColorOf(w));
    }

    [Theory]
    [InlineData("Player", false)]
    [InlineData("Enemy", true)]
    public void Only_the_player_passes_through_a_weapon_after_touching_it(string tag, bool heldUp)
    {
        using var host = TestHost.Start(frameTime: Step);
        var w = MakeWeapon(Vector3.Zero);
        var body = w.GetComponent<RigidBody>()!;
        // Kinematic, so the weapon neither falls nor gives way under the racer.
        body.IsKinematic = true;
        w.GetComponent<BoxCollider>()!.Size = new Vector3(4, 1, 4);
        var racer = new SceneObject("Racer") { Tag = tag };
        // The capsule's lowest point is at the racer's origin, so it drops one unit onto the box's
        // top at 0.5 and touches it in both cases.
        racer.Transform.Position = new Vector3(0, 1.5f, 0);
        racer.AddComponent(new RigidBody { Constraints = BodyLocks.FreezeRotationX | BodyLocks.FreezeRotationZ });
        racer.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 2, Center = new Vector3(0, 1, 0) });

        host.StepSeconds(1.5f);

        var y = racer.Transform.Position.Y;
        // A racer that is held up rests with its origin near 0.5. In 1.5 s one that passes through
        // has time to fall far below -2.
        if (heldUp) Assert.InRange(y, 0.3f, 0.7f);
        else Assert.True(y < -2, $"the player stood at {y}");
    }
}
