/*
 * Checks that audio clips load by path without an extension, from a JSON recipe or a WAV file,
 * through the store of a headless host. The test writes its files into a temporary folder and
 * makes that the host's content root.
 */
using Engine;

namespace Engine.Tests.Audio;

[Collection("Host")]
public class AudioClipLoadingTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("clips").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_headless_host_loads_recipes_and_wavs_by_path_and_names_bad_files()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Sound"));
        File.WriteAllText(Path.Combine(_root, "Sound/Beep.sfx.json"), """{"layers": [{"wave": "sine", "note": "A5", "length": 0.1}]}""");
        WavFile.Write(Path.Combine(_root, "Sound/Tick.wav"), new short[] { 0, 900, 0 }, 22050);
        File.WriteAllText(Path.Combine(_root, "Sound/Bad.sfx.json"), """{"layers": [{"wave": "sine", "note": "Q1"}]}""");

        // Creating the host makes its store ResourceStore.Current, so this has to come before the
        // loads below.
        using var host = new HeadlessHost(new HostOptions { ScenePath = null, ContentRoot = _root });
        var beep = ResourceStore.Current.Load<AudioClip>("Sound/Beep");
        Assert.Equal("Sound/Beep", beep!.Name);
        Assert.Equal(0.15f, beep.Length, 0.001f);
        Assert.Equal(new short[] { 0, 900, 0 }, ResourceStore.Current.Load<AudioClip>("Sound/Tick")!.Samples);
        // A path with no file gives null, while a file with a faulty recipe throws and names the
        // file and the field.
        Assert.Null(ResourceStore.Current.Load<AudioClip>("Sound/Missing"));
        var e = Assert.Throws<ContentException>(() => ResourceStore.Current.Load<AudioClip>("Sound/Bad"));
        Assert.StartsWith("Sound/Bad.sfx.json: layers[0].note:", e.Message);
    }
}
