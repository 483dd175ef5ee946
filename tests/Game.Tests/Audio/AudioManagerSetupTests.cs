/*
 * Copies the shipped effect files, all but the Jump clip, into a temporary content root, then
 * checks that adding the audio manager throws with that clip's path before its object has an audio
 * source.
 */
using Engine;
using Managers;

public sealed class AudioManagerSetupTests
{
    [Fact]
    public void A_missing_clip_stops_set_up_with_its_path_and_no_source_is_created()
    {
        using var content = new TempDir();
        var sounds = Path.Combine(ResourceStore.DefaultRoot(), "Sound", "SFX");
        // The dot in the prefix matches the clip under whatever extension it has, but not a longer
        // name that merely begins with Jump.
        foreach (var file in Directory.GetFiles(sounds).Where(f => !Path.GetFileName(f).StartsWith("Jump.")))
            content.Write("Sound/SFX/" + Path.GetFileName(file), File.ReadAllText(file));

        using var host = TestHost.Start(contentRoot: content.Path);
        var o = new SceneObject("AudioManager") { Tag = "AudioManager" };
        var e = Assert.Throws<FileNotFoundException>(() => o.AddComponent<AudioManager>());
        Assert.Equal("Sound/SFX/Jump...no file found - please check the configuration", e.Message);
        Assert.Empty(o.GetComponents<AudioSource>());
    }
}
