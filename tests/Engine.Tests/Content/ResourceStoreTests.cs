/*
 * Runs ResourceStore against real files in temporary folders, to pin down what it loads, what it
 * answers with null and what it refuses with a ContentException. Most tests get their store from
 * Store, which writes the given files to a fresh folder and leaves its removal to Dispose. The
 * test runner builds a new instance for each case, so the constructor has entered an engine
 * context before the test body runs.
 */
namespace Engine.Tests.Content;

public sealed class ResourceStoreTests : IDisposable
{
    // The tests set the store of a run of their own, not of whatever host the thread ran before.
    public ResourceStoreTests() => new EngineContext(1, 450, 975, ResourceStore.DefaultRoot()).Enter();

    readonly List<TempDir> _folders = new();

    public void Dispose() => _folders.ForEach(f => f.Dispose());

    /// <summary>
    /// The folder is not disposed here, because the tests load from the store after this returns.
    /// </summary>
    ResourceStore Store(params (string Path, string Text)[] files)
    {
        var folder = TestContent.Folder(files);
        _folders.Add(folder);
        return new ResourceStore(folder.Path);
    }

    /// <summary>
    /// The JSON in the tests names this class in "type" and its fields by their C# names, so
    /// renaming either breaks those files.
    /// </summary>
    sealed class Holder : Component
    {
        public float speed;
        public System.Numerics.Vector3 offset;
        public Color tint;
        public List<int> numbers = new();
        public Template? other;
    }

    [Fact]
    public void A_template_sets_fields_by_name_and_copies_get_their_own_mutable_values()
    {
        var store = Store(
            ("Things/Other.json", """{ "name": "Other" }"""),
            ("Things/Box.json", """
                { "name": "Box", "tag": "Crate", "position": [1, 2, 3], "rotation": [0, 90, 0],
                  "components": [ { "type": "Holder", "speed": 2.5, "offset": [0, 1, 0], "tint": "#ff8000",
                                    "numbers": [1, 2], "other": "Things/Other" } ],
                  "children": [ { "template": "Things/Other", "name": "Inner" } ] }
                """));
        var t = store.LoadTemplate("Things/Box")!;
        var scene = new Engine.Scene();
        var a = scene.Instantiate(t);
        var b = scene.Instantiate(t);
        var h = a.GetComponent<Holder>()!;
        Assert.Equal("Crate", a.Tag);
        Assert.Equal(2.5f, h.speed);
        // #ff8000 reads as bytes 255, 128 and 0, each divided by 255, which gives 1, about 0.502
        // and 0.
        Assert.Equal(new Color(1, 128 / 255f, 0), h.tint);
        // Same, not Equal: the link must yield the very object that a direct load of that path
        // gives.
        Assert.Same(store.LoadTemplate("Things/Other"), h.other);
        Assert.NotNull(a.Transform.Find("Inner"));
        h.numbers.Add(3);
        Assert.Equal(new[] { 1, 2 }, b.GetComponent<Holder>()!.numbers);
    }

    // A scene may be read on another thread, or by a tool beside a running game: what a file names comes from the
    // store reading it, not from whichever store the thread's host has.
    [Fact]
    public void A_file_finds_what_it_names_in_its_own_store_whichever_store_the_host_has()
    {
        var mine = Store(
            ("Things/Other.json", """{ "name": "Other", "tag": "Mine" }"""),
            ("Things/Box.json", """{ "name": "Box", "components": [ { "type": "Holder", "other": "Things/Other" } ] }"""));
        using var theirs = TestContent.Folder(("Things/Other.json", """{ "name": "Other", "tag": "Theirs" }"""));
        // Made after the first store, so the thread's current host has the other folder when the
        // box is loaded.
        using var host = new HeadlessHost(new HostOptions { ScenePath = null, ContentRoot = theirs.Path });
        var box = mine.LoadTemplate("Things/Box")!;
        var other = host.Scene.Instantiate(box).GetComponent<Holder>()!.other;
        Assert.Same(mine.LoadTemplate("Things/Other"), other);
        Assert.Equal("Theirs", host.Store.LoadTemplate("Things/Other")!.Tag);
    }

    /// <summary>
    /// Each expected text starts with the file and then the JSON path of the offending value, array
    /// items counted from 0. The last row never closes its inner object, so it is not JSON at all
    /// and only a line can be named.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "X", "components": [ { "type": "Holder", "speed": "fast" } ] }""", "Bad.json: at $.components[0].speed")]
    [InlineData("""{ "name": "X", "components": [ { "type": "NoSuchThing" } ] }""", "Bad.json: at $.components[0].type")]
    [InlineData("""{ "name": "X", "components": [ { "type": "Holder", "nope": 1 } ] }""", "Bad.json: at $.components[0].nope")]
    [InlineData("""{ "name": "X", "children": [ { "template": "Missing" } ] }""", "Bad.json: at $.children[0].template")]
    [InlineData("""{ "name": "X", "position": [1, 2] }""", "Bad.json: at $.position")]
    [InlineData("""{ "name": "X", "colour": 1 }""", "Bad.json: at $.colour")]
    [InlineData("""{ "name": "X", "children": [ { "name": "Y" ] }""", "Bad.json: line 1")]
    public void A_malformed_file_fails_naming_the_file_and_the_place(string json, string expected)
    {
        var store = Store(("Bad.json", json));
        var e = Assert.Throws<ContentException>(() => store.LoadTemplate("Bad"));
        Assert.StartsWith(expected, e.Message);
    }

    /// <summary>
    /// The second path goes down one folder and up two, ending one above the root. The last uses
    /// backslashes, which Linux does not treat as separators, yet it must be refused there too.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("Things/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("Things\\..\\..\\x")]
    public void A_path_that_climbs_out_of_the_content_folder_is_refused(string path)
    {
        var store = Store(("Things/A.txt", "a"));
        var e = Assert.Throws<ContentException>(() => store.LoadText(path));
        Assert.Contains("inside the content folder", e.Message);
    }

    [Fact]
    public void Missing_resources_answer_null_and_the_kind_picks_the_extension()
    {
        var store = Store(("Util/Names.txt", "a\nb"), ("Mats/Red.material.json", """{ "_Color": "#ff0000" }"""));
        // Names exists only as .txt and a template is looked for as .json, so this finds nothing
        // though the same path gives text on the next line.
        Assert.Null(store.LoadTemplate("Util/Names"));
        Assert.Equal("a\nb", store.LoadText("Util/Names"));
        Assert.Equal(new Color(1, 0, 0), store.LoadMaterial("Mats/Red")!.Color);
        Assert.Null(store.LoadText("Util/Nothing"));
    }

    /// <summary>Content that is not a plain file inside the folder: each read would hang, fill the memory, or read what the game does not own.</summary>
    [SkippableTheory]
    [InlineData("fifo", "Things/A.txt: a FIFO, not a plain file")]
    [InlineData("zero-inside", "Things/A.txt: a character device, not a plain file")]
    [InlineData("zero-outside", "Things/A.txt: a link to /dev/zero, outside the content folder")]
    [InlineData("huge", "Things/A.txt: 33,554,433 bytes, more than the 32 MB a content file may hold")]
    [InlineData("folder", null)]
    public async Task Only_a_plain_file_inside_the_folder_is_read(string kind, string? refusal)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and /dev are Linux's here");
        using var folder = TestContent.Folder(("Other/B.txt", "b"));
        var root = folder.Path;
        var file = Path.Combine(root, "Things", "A.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        switch (kind)
        {
            case "fifo":
                // .NET has no call that makes a FIFO, so the system tool does it; the exit code is
                // checked so that a failure shows here and not later as a missing file.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [file])!) { mkfifo.WaitForExit(); Assert.Equal(0, mkfifo.ExitCode); }
                break;
            case "zero-inside": // a link inside the folder to a folder that holds the device
                Directory.CreateSymbolicLink(Path.Combine(root, "Things", "dev"), "/dev");
                // The link's own target is a path under the root, which is why the expected
                // refusal names the device and not a link that leads outside.
                File.CreateSymbolicLink(file, Path.Combine(root, "Things", "dev", "zero"));
                break;
            case "zero-outside": File.CreateSymbolicLink(file, "/dev/zero"); break;
            // One byte over the limit: 32 x 1,048,576 + 1 = 33,554,433, the number in the expected
            // message.
            case "huge": using (var f = File.Create(file)) f.SetLength(ContentFile.MaxBytes + 1); break;
            case "folder": Directory.CreateDirectory(file); break;
        }
        var store = new ResourceStore(root);
        if (refusal == null)
        {
            Assert.Null(store.LoadText("Things/A")); // a folder named like a file is no file at all
            return;
        }
        // Raced against 20 seconds on another thread, since reading a FIFO with no writer can
        // block for ever and would stall the whole test run.
        var read = Task.Run(() => Assert.Throws<ContentException>(() => store.LoadText("Things/A")));
        Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(20))) == read, "the read hangs");
        Assert.StartsWith(refusal, (await read).Message);
        Assert.Equal("b", store.LoadText("Other/B"));
    }

    [Theory]
    [InlineData("Things/A\0")]
    [InlineData("Things/A\n")]
    public void A_path_with_a_control_character_is_refused_in_one_line(string path)
    {
        var store = Store(("Things/A.txt", "a"));
        var e = Assert.Throws<ContentException>(() => store.LoadTemplate(path));
        // Both characters must appear as escapes, and the hex codes of both begin with 00, so this
        // one prefix fits either row.
        Assert.StartsWith("resource path 'Things/A\\u00", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.DoesNotContain('\0', e.Message);
    }
}
