/*
 * Drives the extension methods that tween images, texts, transforms, materials and audio sources,
 * and checks what they write to their targets. Each test builds objects in the run's scene, starts
 * tweens, moves time on with Step and reads the properties back. The later tests cover lifetime:
 * killing by component or scene object, and destroying an object while its tweens run. Rotations
 * are compared through DeltaAngle where 0 and 360 degrees mean the same.
 */
using System.Numerics;

namespace Engine.Tests.Tweening;

[Collection("Host")]
public sealed class TweenExtensionTests : TweenFixture
{
    Engine.Scene _scene => Run.Scene;

    SceneObject Make(string name = "Object") => new(_scene, name);

    [Fact]
    public void FadesAndColoursTakeTheirComponentAsTarget()
    {
        var o = Make();
        var image = o.AddComponent<Image>();
        var text = o.AddComponent<Text>();
        image.Color = new Color(1, 0, 0, 0);
        // Only alpha is tweened: the red set above must survive the fade from 0 to 1.
        var fade = image.FadeTo(1, 0.5f);
        text.ColorTo(new Color(0, 0, 1, 0.5f), 0.5f);
        Assert.Same(image, fade.Target);
        Step(0.5f);
        Assert.Equal(new Color(1, 0, 0, 1), image.Color);
        Assert.Equal(new Color(0, 0, 1, 0.5f), text.Color);
    }

    /// <summary>
    /// Three steps of 0.25 s land on the 0.75 s duration, so the final text is checked. 999 is too
    /// short for a separator, and the minus sign must not count as a digit.
    /// </summary>
    [Theory]
    [InlineData(0, 1234567, true, "1,234,567")]
    [InlineData(0, 999, true, "999")]
    [InlineData(0, -4321, true, "-4,321")]
    [InlineData(5, 1234567, false, "1234567")]
    public void CountersWriteWholeNumbersWithOrWithoutSeparators(int from, int to, bool separators, string expected)
    {
        var text = Make().AddComponent<Text>();
        text.CountTo(from, to, 0.75f, separators);
        Step(0.25f, 3);
        Assert.Equal(expected, text.Value);
    }

    [Fact]
    public void ACounterWaitsForItsDelayAndCompletesToItsEndWithoutCallbacks()
    {
        var text = Make().AddComponent<Text>();
        text.Value = "12";
        var called = 0;
        text.CountTo(12, 13, 0.5f).SetDelay(0.5f).OnComplete(() => called++);
        // Half of the 0.5 s delay: the counter must not have touched the text yet.
        Step(0.25f);
        Assert.Equal("12", text.Value);
        // Complete returns how many tweens it ended. It jumps to the end value even from within
        // the delay, and does not run OnComplete.
        Assert.Equal(1, Tweens.Complete(text));
        Assert.Equal("13", text.Value);
        Assert.Equal(0, called);

        // The next count starts from what is shown.
        text.CountTo(int.Parse(text.Value), 14, 0.5f).SetEase(Ease.Linear);
        // A fifth of the way gives 13.2, which must still show as 13.
        Step(0.1f);
        Assert.Equal("13", text.Value);
        Step(0.4f);
        Assert.Equal("14", text.Value);
    }

    [Fact]
    public void ACounterRewritesATextChangedUnderIt()
    {
        var text = Make().AddComponent<Text>();
        text.CountTo(0, 100, 1).SetEase(Ease.Linear).SetLoops(-1);
        Step(0.5f);
        text.Value = "x";
        // No time passes, so the count is still 50. The counter must write again even though its
        // own number has not changed since the last frame.
        Step(0f);
        Assert.Equal("50", text.Value);
    }

    [Fact]
    public void FromIsWrittenAtOnceForFloatsVectorsAndColours()
    {
        var o = Make();
        var image = o.AddComponent<Image>();
        image.Color = Color.White;
        var scale = o.Transform.ScaleTo(1f, 0.5f).SetEase(Ease.InOutCubic).From(1.5f);
        image.FadeTo(1, 0.5f).From(0);
        o.AddComponent<Text>().ColorTo(Color.White, 1).From(Color.Black);
        // No Step has run yet: From alone must have put the start values on the targets.
        Assert.Equal(new Vector3(1.5f), o.Transform.LocalScale);
        Assert.Equal(0, image.Color.A);
        Assert.Equal(Color.Black, o.GetComponent<Text>()!.Color);
        Assert.Equal(new Vector3(1.5f), scale.StartValue);
        Step(0.5f);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        Assert.Equal(1, image.Color.A);
    }

    [Fact]
    public void MovesWorkInWorldAndLocalSpace()
    {
        var parent = Make("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var child = Make("Child");
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        parent.Transform.LocalMoveYTo(2, 1);
        // The goal is a world position, so the child must end there although its parent rises by 2
        // in the same time.
        child.Transform.MoveTo(new Vector3(0, 5, 0), 1);
        Step(1);
        Assert.Equal(new Vector3(10, 2, 0), parent.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 5, 0), child.Transform.Position);
        child.Transform.LocalMoveTo(new Vector3(1, 1, 1), 0.5f);
        // Both tweens write the child's height. The local one alone would end at world Y 3 (1 plus
        // the parent's 2), so the assertion requires the later, world one to win.
        child.Transform.MoveYTo(-1, 0.5f);
        Step(0.5f);
        Assert.Equal(-1, child.Transform.Position.Y, 4);
    }

    [Fact]
    public void RotationsTurnTheShortWayUnlessTheAnglesAreTakenAsGiven()
    {
        var a = Make().Transform;
        a.LocalEulerAngles = new Vector3(0, 350, 0);
        var halfway = float.NaN;
        // From 350 to 10 is 20 degrees the short way, so half way is 0 (or 360). The long way
        // round would give 180.
        a.LocalRotateTo(new Vector3(0, 10, 0), 1).SetEase(Ease.Linear).OnUpdate(() => halfway = a.LocalEulerAngles.Y);
        Step(0.5f);
        Assert.Equal(0, Interpolators.DeltaAngle(0, halfway), 2);

        var shine = Make().Transform;
        var seen = new List<float>();
        // Taken as given, -360 is a full turn of -90 degrees a second, read back as 270, 180, 90
        // and then 0 or 360.
        shine.RotateTo(new Vector3(0, 0, -360), 4, RotateMode.AsGiven).SetEase(Ease.Linear).SetLoops(-1);
        for (var i = 0; i < 4; i++) { Step(1); seen.Add(shine.EulerAngles.Z); }
        Assert.Equal(270, seen[0], 2);
        Assert.Equal(180, seen[1], 2);
        Assert.Equal(90, seen[2], 2);
        Assert.Equal(0, Interpolators.DeltaAngle(0, seen[3]), 2);

        var still = Make().Transform;
        // Without AsGiven, -360 is the same heading as 0, so nothing turns. A full turn would
        // stand at 180 after these 2 s.
        still.RotateTo(new Vector3(0, 0, -360), 4).SetEase(Ease.Linear);
        Step(2);
        Assert.Equal(0, Interpolators.DeltaAngle(0, still.EulerAngles.Z), 2);
    }

    [Fact]
    public void AClosedPathPassesThroughItsPointsAtAnEvenSpeedAndLoopsBackToItsStart()
    {
        var finger = Make("Finger").Transform;
        // The start equals the last point below, which is what makes the path closed.
        finger.LocalPosition = new Vector3(140, -90, 3);
        Vector3[] points =
        [
            new(-10, 5, 3), new(-50, -40, 3), new(-10, -90, 3), new(140, 5, 3), new(185, -40, 3), new(140, -90, 3),
        ];
        var path = finger.LocalPath(points, 2).SetEase(Ease.Linear).SetLoops(-1).SetId("DragFourWaysAnimSeq");
        // A frame without time lets the tween start before its path is read.
        Step(0f);
        Assert.True(path.IsClosed);
        Assert.True(path.PathLength > 0);
        Assert.Same(finger, path.Target);

        // Every point is on the curve, and equal times cover equal lengths.
        foreach (var p in points)
        {
            var nearest = float.MaxValue;
            // Samples the curve at 2001 places and keeps the smallest distance to the point.
            for (var k = 0; k <= 2000; k++) nearest = MathF.Min(nearest, Vector3.Distance(path.PointAt(k / 2000f), p));
            Assert.True(nearest < 1f, $"{p} is {nearest} away");
        }
        var steps = new List<float>();
        var last = finger.LocalPosition;
        // 40 steps of 0.05 s make the 2 s of one loop, so the finger must be back at its start
        // afterwards.
        for (var i = 0; i < 40; i++)
        {
            Step(0.05f);
            steps.Add(Vector3.Distance(last, finger.LocalPosition));
            last = finger.LocalPosition;
            Assert.Equal(3, finger.LocalPosition.Z, 3);
        }
        var mean = steps.Average();
        // Even speed means each step covers about the same distance. 20 % either way leaves room
        // for chords cutting the bends.
        Assert.All(steps, s => Assert.InRange(s, mean * 0.8f, mean * 1.2f));
        Assert.True(Vector3.Distance(new Vector3(140, -90, 3), finger.LocalPosition) < 1e-3f);

        // Moves the finger away from the start, so that the check below shows Restart putting it
        // back without a further Step.
        Step(0.7f);
        Tweens.Restart("DragFourWaysAnimSeq");
        Tweens.Kill("DragFourWaysAnimSeq");
        Assert.Equal(new Vector3(140, -90, 3), finger.LocalPosition);
    }

    [Fact]
    public void AnOpenPathEndsOnItsLastPointAndAWorldPathUsesWorldPoints()
    {
        var parent = Make("Parent");
        parent.Transform.LocalPosition = new Vector3(0, 10, 0);
        var o = Make();
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.Path([new Vector3(1, 0, 0), new Vector3(1, 0, 1)], 1);
        Step(0.5f);
        Step(0.5f);
        Assert.Equal(new Vector3(1, 0, 1), o.Transform.Position);
        // The parent stands at Y 10, so world height 0 is -10 in local space.
        Assert.Equal(new Vector3(1, -10, 1), o.Transform.LocalPosition);
    }

    [Fact]
    public void MaterialColoursAndVolumes()
    {
        var material = new Material();
        material.SetColor("_Color2", new Color(0, 0, 0, 1));
        material.ColorTo(Color.White, 0.5f, "_Color2");
        var source = Make().AddComponent<AudioSource>();
        var stopped = false;
        source.VolumeTo(0, 1).OnComplete(() => stopped = true);
        // Ends the 0.5 s colour tween but leaves the 1 s volume tween half way, so Kill still
        // finds one to stop and its OnComplete must not run.
        Step(0.5f);
        Assert.Equal(Color.White, material.GetColor("_Color2"));
        Assert.Equal(1, Tweens.Kill(source));
        Assert.False(stopped);
        Assert.True(source.Volume > 0);
    }

    [Fact]
    public void ATweenWhoseObjectIsDestroyedStopsQuietly()
    {
        var o = Make();
        var image = o.AddComponent<Image>();
        var called = 0;
        var scale = o.Transform.ScaleTo(2f, 1).OnComplete(() => called++);
        var fade = image.FadeTo(0, 1).OnComplete(() => called++);
        var seqChild = new Box();
        var other = Make();
        var seq = Tweens.Sequence()
            .Append(other.Transform.ScaleTo(3f, 0.5f))
            .Join(seqChild.To(1, 1))
            .OnComplete(() => called += 10);
        Step(0.25f);
        // Both objects go while their tweens are part way. Destroy is followed by ProcessDestroys
        // so that the destruction is carried out before the next frame.
        _scene.Destroy(o);
        _scene.Destroy(other);
        _scene.ProcessDestroys();
        var frozen = other.Transform.LocalScale;
        Step(0.25f, 4);
        Assert.False(scale.IsActive);
        Assert.False(fade.IsActive);
        Assert.Equal(frozen, other.Transform.LocalScale);
        Assert.Equal(1, seqChild.V);                    // the rest of the sequence plays on
        // Only the sequence adds 10. If a tween of the destroyed object had completed as well,
        // this would be 11 or 12.
        Assert.Equal(10, called);
    }

    [Fact]
    public void ASceneObjectNamesTheTweensOfItsTransformAndComponents()
    {
        var button = Make("ButtonNormal");
        var other = Make("Other");
        button.Transform.ScaleTo(0.65f, 0.5f).SetDelay(1.5f);
        button.AddComponent<Image>().FadeTo(1, 0.5f);
        other.Transform.ScaleTo(2f, 0.5f);
        // Naming the scene object reaches the tween on its transform, still in its delay, and the
        // one on its image, but not those of the other object.
        Assert.Equal(2, Tweens.Kill(button));
        Assert.True(Tweens.IsTweening(other.Transform));
        // 4 s is well past the killed tween's 2 s of delay and duration, so a survivor would have
        // changed the button's scale.
        Step(2, 2);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.Equal(new Vector3(2), other.Transform.LocalScale);
    }
}
