/*
 * Checks the templates of the barrels and course pieces in two ways. One test loads each through
 * the resource store; the others read the JSON directly, using Nodes to walk the tree of objects
 * and Components to pick one object's components by type. Paths joins the two name lists into 25
 * rows, 16 barrels and 9 pieces, for the theories that cover both.
 */
using System.Text.Json;
using Engine;

namespace Game.Tests.Content;

public sealed class CourseAndBarrelTemplateTests
{
    /// <summary>
    /// File names under the barrel folder; a barrel missing from this list is not tested here.
    /// </summary>
    static readonly string[] Barrels =
    [
        "bus-school", "car-passenger", "basketball", "burger", "apple", "banana", "carrot", "corn",
        "donut", "fries", "heart", "helicopter", "hotdog", "ice-cream-cone", "meat-steak", "violin",
    ];

    static readonly string[] CoursePieces = ["Platform", "Tower", "StartPlatform", "Jumper", "JumperRow", "Shield", "Coin", "Trap", "FinishLine"];

    public static TheoryData<string> Paths()
    {
        var data = new TheoryData<string>();
        foreach (var b in Barrels) data.Add("Prefabs/VariousAssets/prefab/" + b);
        foreach (var c in CoursePieces) data.Add("Prefabs/Course/" + c);
        return data;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_model_template_loads(string path)
    {
        using var host = TestHost.Start();
        Assert.NotNull(ResourceStore.Current.LoadTemplate(path));
    }

    // Read as plain JSON so these hold even before every component class the templates name exists.
    static JsonElement Read(string path) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(ResourceStore.DefaultRoot(), path + ".json"))).RootElement;

    /// <summary>
    /// Yields the object itself, then each child's whole subtree in order: A with children B
    /// (holding C) and D gives A, B, C, D. An object without children yields just itself.
    /// </summary>
    static IEnumerable<JsonElement> Nodes(JsonElement node)
    {
        yield return node;
        if (node.TryGetProperty("children", out var children))
            foreach (var c in children.EnumerateArray())
            foreach (var n in Nodes(c))
                yield return n;
    }

    /// <summary>
    /// Looks at this object alone, not its children, and gives an empty sequence when it has no
    /// components.
    /// </summary>
    static IEnumerable<JsonElement> Components(JsonElement node, string type) =>
        node.TryGetProperty("components", out var cs)
            ? cs.EnumerateArray().Where(c => c.GetProperty("type").GetString() == type)
            : [];

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_part_draws_with_one_of_its_renderers_materials(string path)
    {
        var renderers = Nodes(Read(path)).SelectMany(n => Components(n, "MeshRenderer")).ToList();
        // Without this, a template with no renderer would pass, as the loop would have nothing to
        // check.
        Assert.NotEmpty(renderers);
        foreach (var r in renderers)
        {
            var materials = r.GetProperty("Materials").GetArrayLength();
            foreach (var p in r.GetProperty("Parts").EnumerateArray())
            {
                // A part that names no material counts as using index 0. With 4 materials the
                // index may be 0 to 3; with none the range is empty and any part fails.
                var index = p.TryGetProperty("material", out var m) ? m.GetInt32() : 0;
                Assert.InRange(index, 0, materials - 1);
            }
        }
    }

    [Theory]
    [InlineData("Platform", "Platform")]
    [InlineData("StartPlatform", "Platform")]
    [InlineData("Tower", "Tower")]
    public void Ground_carries_the_four_mood_materials_on_its_tagged_object(string piece, string tag)
    {
        // the level mood colours the renderer on the tagged object itself, materials in the order middle, bottom, top, line
        var root = Read("Prefabs/Course/" + piece);
        Assert.Equal(tag, root.GetProperty("tag").GetString());
        // Searches the root only, so a renderer on a child does not satisfy it.
        var renderer = Assert.Single(Components(root, "MeshRenderer"));
        Assert.Equal(4, renderer.GetProperty("Materials").GetArrayLength());
        // Repeats are dropped and the rest sorted, so parts using 2, 0, 1, 1, 3 give 0, 1, 2, 3:
        // each material must be drawn by at least one part.
        var used = renderer.GetProperty("Parts").EnumerateArray()
            .Select(p => p.TryGetProperty("material", out var m) ? m.GetInt32() : 0).Distinct().Order();
        Assert.Equal([0, 1, 2, 3], used);
    }

    [Fact]
    public void Barrels_are_traps_that_move_by_their_own_body_and_draw_on_a_model_child()
    {
        foreach (var b in Barrels)
        {
            var root = Read("Prefabs/VariousAssets/prefab/" + b);
            Assert.Equal("Trap", root.GetProperty("tag").GetString());
            Assert.Single(Components(root, "Obstacle"));
            Assert.Single(Components(root, "RigidBody"));
            // Accepts any collider shape by the end of its type name, but exactly one of them.
            Assert.Single(root.GetProperty("components").EnumerateArray(), c => c.GetProperty("type").GetString()!.EndsWith("Collider"));
            var model = Assert.Single(root.GetProperty("children").EnumerateArray());
            Assert.Equal("Model", model.GetProperty("name").GetString());
            Assert.Single(Components(model, "MeshRenderer"));
        }
    }
}
