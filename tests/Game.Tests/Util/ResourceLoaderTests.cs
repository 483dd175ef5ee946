using Engine;

public sealed class ResourceLoaderTests : IDisposable
{
    const string NotFound = "...no file found - please check the configuration";

    readonly TempDir _content = new();
    readonly HeadlessHost _host;

    public ResourceLoaderTests()
    {
        _content.Write("Prefabs/Box.json", """{ "name": "Box", "tag": "Trap" }""");
        _content.Write("Materials/Red.material.json", """{ "_Color": "#FF0000" }""");
        _host = TestHost.Start(contentRoot: _content.Path);
    }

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
    public void A_missing_audio_clip_names_its_path()
    {
        // The missing path never reaches a loader, so a stand-in is enough where the real one is not built in yet.
        if (!ResourceStore.HasLoader(typeof(AudioClip)))
            ResourceStore.RegisterLoader<AudioClip>([".wav"], (_, file, _) => new AudioClip(Path.GetFileName(file), [], 22050));

        var e = Assert.Throws<FileNotFoundException>(() => ResourceLoader.LoadAudioClip("Sound/SFX/Jump"));
        Assert.Equal("Sound/SFX/Jump" + NotFound, e.Message);
    }
}
