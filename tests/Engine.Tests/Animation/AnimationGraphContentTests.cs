/*
 * Checks that an animation graph written as JSON inside a template is built into a working
 * controller, and that a faulty one is refused with a message that leads to the mistake. Load
 * writes the graph into a template file in a temporary folder and reads it back through a
 * ResourceStore, so parsing, validation and building run as they do for real content.
 */
using Engine;

namespace Engine.Tests.Animation;

public sealed class AnimationGraphContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each case has its own folder and
    /// Figure.json is not shared.
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("skydash-graph-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    Template? Load(string graphJson)
    {
        // The doubled dollar sign makes only double braces insert a value, so the single braces of
        // the JSON can stand as they are.
        File.WriteAllText(Path.Combine(_root, "Figure.json"),
            $$"""{ "name": "Figure", "components": [{ "type": "AnimationController", "Graph": {{graphJson}} }] }""");
        return new ResourceStore(_root).LoadTemplate("Figure");
    }

    [Fact]
    public void A_graph_written_in_content_builds_and_runs()
    {
        var t = Load("""
            {
              "parameters": [{ "name": "Go", "kind": "Trigger" }, { "name": "Speed", "kind": "Integer", "default": 2 }],
              "states": [{ "name": "rest", "clip": "idle" }, { "name": "dash", "clip": "run", "speed": 2 }],
              "default": "rest",
              "transitions": [
                { "from": "rest", "to": "dash", "duration": 0.1, "conditions": [{ "parameter": "Go" }] },
                { "from": "Any", "to": "rest", "conditions": [{ "parameter": "Speed", "mode": "Equals", "value": 0 }] }
              ]
            }
            """)!;
        var obj = new Scene().Instantiate(t);
        var c = obj.GetComponent<AnimationController>()!;
        // The default state is current before the first Advance.
        Assert.Equal("rest", c.CurrentState);
        Assert.Equal(2, c.GetInteger("Speed"));
        c.SetTrigger("Go");
        c.Advance(0.1f);
        Assert.Equal("dash", c.CurrentState);
        // The state's time runs at the state's speed: 0.1 s at speed 2 is 0.2 s.
        Assert.Equal(0.2f, c.CurrentStateTime, 4);
        // Speed 0 meets the transition from "Any", which must work in dash although it names no
        // source state.
        c.SetInteger("Speed", 0);
        c.Advance(0.1f);
        Assert.Equal("rest", c.CurrentState);
    }

    [Theory]
    [InlineData("\"nope\"", "no animation graph named 'nope'")]
    [InlineData("""{ "states": [{ "name": "a" }], "transitions": [{ "from": "a", "to": "b", "exitTime": 1 }] }""", "no state 'b'")]
    [InlineData("""{ "states": [{ "name": "a", "clip": "moonwalk" }] }""", "no clip named 'moonwalk'")]
    [InlineData("""{ "states": [{ "name": "a" }], "transitions": [{ "to": "a", "conditions": [{ "parameter": "X" }] }] }""", "no parameter 'X'")]
    [InlineData("""{ "parameters": [{ "name": "T", "kind": "Trigger" }], "states": [{ "name": "a" }], "transitions": [{ "to": "a", "conditions": [{ "parameter": "T", "mode": "IfNot" }] }] }""", "cannot be tested with IfNot")]
    [InlineData("""{ "states": [{ "name": "a" }], "transitions": [{ "from": "a", "to": "a" }] }""", "needs a condition or an exit time")]
    [InlineData("""{ "states": [] }""", "at least one state")]
    [InlineData("""{ "states": [{ "name": "a", "clipp": "idle" }] }""", "clipp")]
    public void A_faulty_graph_names_its_fault_and_file(string graph, string fault)
    {
        var e = Assert.Throws<ContentException>(() => Load(graph));
        // The message has to hold the file, the property and the fault, since an author sees
        // nothing else.
        Assert.Contains("Figure.json", e.Message);
        Assert.Contains("Graph", e.Message);
        Assert.Contains(fault, e.Message);
    }
}
