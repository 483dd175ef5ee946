/*
 * Writes a text file and a JSON template to a temporary folder and checks that ResourceStore loads
 * them by name without extension, and answers null for a missing template or material.
 */
using Engine;

public class ResourceStoreLoadTests
{
    [Fact]
    public void Loads_by_path_answer_what_is_there_and_null_for_the_rest()
    {
        // The random suffix gives each run a folder of its own, so the recursive delete below
        // removes nothing else.
        var root = Path.Combine(Path.GetTempPath(), "skydash-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            File.WriteAllText(Path.Combine(root, "Note.txt"), "hello");
            File.WriteAllText(Path.Combine(root, "Box.json"), """{ "name": "Box" }""");
            var store = new ResourceStore(root);

            Assert.Equal("hello", store.LoadText("Note"));
            Assert.Equal("Box", store.LoadTemplate("Box")?.Name);
            Assert.Null(store.LoadTemplate("Missing"));
            Assert.Null(store.LoadMaterial("Missing"));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
