/*
 * Checks that a game without an audio device still keeps sounds in time and logs the lack only
 * once. On a machine with a device the test closes it and skips.
 */
using Engine;

namespace Engine.Tests.Audio;

[Collection("Host")]
public class AudioDeviceTests
{
    [SkippableFact]
    public void Without_a_device_the_game_plays_on_silently_and_says_so_once()
    {
        var log = new StringWriter();
        using var host = new HeadlessHost(new HostOptions { ScenePath = null });
        if (AudioDevice.Open(host.Context, log))
        {
            AudioDevice.Close();
            Skip.If(true, "this machine has an audio device");
        }
        Assert.False(AudioDevice.Open(host.Context, log));
        Assert.Equal(AudioDevice.NoDeviceMessage + Environment.NewLine, log.ToString());

        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        // 4410 samples at 44100 Hz last 0.1 s: playing after 0.05 s, over after 0.11 s.
        source.PlayOneShot(new AudioClip("beep", new short[4410], 44100));
        host.StepSeconds(0.05f);
        Assert.True(source.IsPlaying);
        host.StepSeconds(0.06f);
        Assert.False(source.IsPlaying);
    }
}
