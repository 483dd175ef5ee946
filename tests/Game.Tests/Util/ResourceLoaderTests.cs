/*
 * Loads a prefab, a material and an audio clip by extensionless path from a temporary content
 * folder, and pins the exact error text when one is missing. xUnit builds the class anew for each
 * test, so each gets its own folder and host.
 */
using Engine;

public sealed class ResourceLoaderTests : IDisposable
{
    const string NotFound = "...no file found - please check the configuration";

    readonly TempDir _content = new("content");
    readonly HeadlessHost _host;

    public ResourceLoaderTests()
    {
        _content.Write("Prefabs/Box.json", """{ "name": "Box", "tag": "Trap" }""");
        _content.Write("Materials/Red.material.json", """{ "_Color": "#FF0000" }""");
        Directory.CreateDirectory(_content["Sound/SFX"]);
        _host = TestHost.Start(contentRoot: _content.Path);
    }

    /// <summary>
    /// The host goes first because it was started on the folder that is deleted next.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void Loads_what_is_there()
    {
        Assert.Equal("Box", ResourceLoader.LoadPrefab("Prefabs/Box").Name);
        Assert.Equal(new Color(1, 0, 0), ResourceLoader.LoadMaterial("Materials/Red").GetColor("_Color"));
    }

    [Fact]
    public void Missing_templates_and_materials_fail_with_the_fixed_text()
    {
        Assert.Equal(NotFound, Assert.Throws<FileNotFoundException>(() => ResourceLoader.LoadPrefab("Prefabs/Nothing")).Message);
        Assert.Equal(NotFound, Assert.Throws<FileNotFoundException>(() => ResourceLoader.LoadMaterial("Materials/Nothing")).Message);
    }

    [Fact]
    public void Audio_clips_load_by_path_and_a_missing_one_names_its_path()
    {
        // The clip is written after the host has started, so a load has to find files that were
        // added later.
        WavFile.Write(_content["Sound/SFX/Tick.wav"], [0, 900, 0], 22050);
        Assert.Equal(new short[] { 0, 900, 0 }, ResourceLoader.LoadAudioClip("Sound/SFX/Tick").Samples);

        var e = Assert.Throws<FileNotFoundException>(() => ResourceLoader.LoadAudioClip("Sound/SFX/Jump"));
        // Only the audio message puts the requested path in front of the fixed text; the other two
        // loaders give the text alone.
        Assert.Equal("Sound/SFX/Jump" + NotFound, e.Message);
    }
}
