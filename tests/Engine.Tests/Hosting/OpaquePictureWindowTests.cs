using Engine;

namespace Engine.Tests.Hosting;

/// <summary>
/// The picture reaches the window opaque: a see-through white laid by the UI over the scene can only brighten it.
/// (Blended into the target, the UI's alpha lowered the target's own, and the target blended over the window's
/// black darkened every see-through place: a popping text's first frames came out a dark smear.)
/// </summary>
[Collection("Host")]
public sealed class OpaquePictureWindowTests
{
    [SkippableFact]
    public void A_half_clear_white_veil_over_the_scene_brightens_every_channel()
    {
        using var display = DisplayLock.TakeOrSkip();
        (int R, int G, int B) Middle(bool veil)
        {
            using var content = TestContent.Folder(("Scenes/Main.json", $$"""
                { "name": "Main", "children": [
                  { "name": "UI", "components": [ { "type": "Canvas" } ], "children": [
                    { "name": "Veil", "active": {{(veil ? "true" : "false")}}, "components": [
                      { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
                      { "type": "Image", "Color": "#FFFFFF80" } ] } ] } ] }
                """));
            var shot = content["veil.png"];
            using (var host = new WindowHost(new HostOptions { ContentRoot = content.Path, DataDir = null, Log = TextWriter.Null },
                       new WindowOptions { Frames = 3, ScreenshotPath = shot, FrameTime = 1f / 60f }))
                Assert.Equal(0, host.Run());
            var (w, h, rgba) = PngCodec.Decode(File.ReadAllBytes(shot));
            var i = (h / 2 * w + w / 2) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
        var bare = Middle(false);
        var veiled = Middle(true);
        Assert.True(veiled.R >= bare.R && veiled.G >= bare.G && veiled.B >= bare.B, $"the veil darkened {bare} to {veiled}");
        // Half way to white, give or take the rounding.
        Assert.InRange(veiled.R, (bare.R + 255) / 2 - 4, (bare.R + 255) / 2 + 4);
    }
}
