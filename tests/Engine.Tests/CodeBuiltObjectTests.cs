/*
 * Checks that a component added from code, with no scene file, gets OnCreate already within
 * AddComponent, and OnStart and OnFrame only once the host steps.
 */
using Engine;

[Collection("Host")]
public class CodeBuiltObjectTests
{
    sealed class Probe : Component, IOnCreate, IOnStart, IOnFrame
    {
        public readonly List<string> Calls = new();
        public void OnCreate() => Calls.Add("create");
        public void OnStart() => Calls.Add("start");
        public void OnFrame() => Calls.Add("frame");
    }

    [Fact]
    public void Components_added_to_objects_made_in_code_get_their_hooks()
    {
        using var host = new HeadlessHost(new HostOptions { ScenePath = null });
        var probe = new SceneObject("Probe").AddComponent<Probe>();
        Assert.Equal(new[] { "create" }, probe.Calls);

        host.Step(2);

        // Two steps give two frames but a single start, which comes before the first frame.
        Assert.Equal(new[] { "create", "start", "frame", "frame" }, probe.Calls);
    }
}
