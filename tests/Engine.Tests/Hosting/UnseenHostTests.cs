/*
 * Runs the same scene in two headless hosts, one with Unseen off and one with it on, and compares
 * what each leaves behind. One test compares an animated figure's state, time and arm rotation,
 * the other a UI box's rectangle and the number of items in the draw list. The results are copied
 * out before each host is disposed, so the two runs never overlap.
 */
using System.Numerics;

namespace Engine.Tests.Hosting;

/// <summary>
/// A headless host nobody looks at skips the work that only feeds the picture, and nothing else: what the game reads
/// back (animation states and times, the UI's layout) must come out as in a host that is drawn.
/// </summary>
[Collection("Host")]
public sealed class UnseenHostTests
{
    static (string? State, float Time, Quaternion Arm, Quaternion ArmAtRest) RunFor(bool unseen)
    {
        using var host = new HeadlessHost(new HostOptions { ScenePath = null, Unseen = unseen });
        var c = Animation.TestFigure.Make(host.Scene, out var figure);
        var arm = figure.Transform.Find("UpperArm.L")!;
        // Taken before the first step, while no animation has touched the joint.
        var rest = arm.LocalRotation;
        c.SetBool("Walking", true);
        host.Step(20);
        // The second parameter is set mid-run, so the comparison covers a change of state as well
        // as the time spent in one.
        c.SetBool("Dead", true);
        host.Step(20);
        return (c.CurrentState, c.CurrentStateTime, arm.LocalRotation, rest);
    }

    [Fact]
    public void Figures_keep_their_states_and_times_but_their_joints_stay_at_rest()
    {
        var seen = RunFor(unseen: false);
        var unseen = RunFor(unseen: true);
        Assert.Equal(seen.State, unseen.State);
        Assert.Equal(seen.Time, unseen.Time);
        // Guards the test itself: if the seen arm had not moved either, the next assertion would
        // prove nothing.
        Assert.NotEqual(seen.ArmAtRest, seen.Arm);
        Assert.Equal(unseen.ArmAtRest, unseen.Arm);
    }

    [Fact]
    public void The_UI_is_laid_out_but_not_drawn()
    {
        using var content = TestContent.Folder(
            ("Scenes/UI.json", """
                { "name": "UI", "components": [ { "type": "Canvas" } ], "children": [
                  { "name": "Box", "components": [
                    { "type": "RectTransform", "SizeDelta": [40, 20], "AnchoredPosition": [30, 10] },
                    { "type": "Image", "Color": "#FFCC00" },
                    { "type": "Text", "Value": "hi" } ] } ] }
                """));
        Rect Run(bool unseen, out int drawn)
        {
            using var host = new HeadlessHost(new HostOptions { ContentRoot = content.Path, ScenePath = "Scenes/UI", Unseen = unseen });
            host.Step();
            // DrawList2D.Current is static, so it is counted here, before another host can replace
            // its contents. The box's Image gives one quad and its Text one text, hence 2 when
            // seen.
            drawn = DrawList2D.Current.Quads.Count + DrawList2D.Current.Texts.Count;
            return host.Scene.Find("Box")!.GetComponent<RectTransform>()!.ScreenRect;
        }
        var seen = Run(unseen: false, out var drawnSeen);
        var unseen = Run(unseen: true, out var drawnUnseen);
        Assert.Equal(seen, unseen);
        Assert.Equal(2, drawnSeen);
        Assert.Equal(0, drawnUnseen);
    }
}
