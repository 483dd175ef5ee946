/*
 * Checks that audio clips load by path through the resource store of a host without a window, with
 * real files in a temporary content folder. The files must exist before the load that asks for
 * them, and paths carry no extension, so the store itself finds a recipe or a WAV.
 */
using Engine;

namespace Engine.Tests.Audio;

[Collection("Host")]
public class AudioClipLoadingTests : IDisposable
{
    readonly TempDir _folder = new("content");
    string Root => _folder.Path;

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_headless_host_loads_recipes_and_wavs_by_path_and_names_bad_files()
    {
        Directory.CreateDirectory(Path.Combine(Root, "Sound"));
        File.WriteAllText(Path.Combine(Root, "Sound/Beep.sfx.json"), """{"layers": [{"wave": "sine", "note": "A5", "length": 0.1}]}""");
        WavFile.Write(Path.Combine(Root, "Sound/Tick.wav"), new short[] { 0, 900, 0 }, 22050);
        File.WriteAllText(Path.Combine(Root, "Sound/Bad.sfx.json"), """{"layers": [{"wave": "sine", "note": "Q1"}]}""");

        using var host = new HeadlessHost(new HostOptions { ScenePath = null, ContentRoot = Root });
        var beep = ResourceStore.Current.Load<AudioClip>("Sound/Beep");
        Assert.Equal("Sound/Beep", beep!.Name);
        // The recipe gives its layer 0.1 s, yet the clip lasts 0.15 s: loading adds 0.05 s.
        Assert.Equal(0.15f, beep.Length, 0.001f);
        Assert.Equal(new short[] { 0, 900, 0 }, ResourceStore.Current.Load<AudioClip>("Sound/Tick")!.Samples);
        Assert.Null(ResourceStore.Current.Load<AudioClip>("Sound/Missing"));
        var e = Assert.Throws<ContentException>(() => ResourceStore.Current.Load<AudioClip>("Sound/Bad"));
        Assert.StartsWith("Sound/Bad.sfx.json: layers[0].note:", e.Message);
    }
}
