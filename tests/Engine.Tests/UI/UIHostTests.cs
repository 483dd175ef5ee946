
/*
 * Loads a scene from JSON in a temporary content folder, steps the host once and reads the
 * resulting draw list, so path lookup, component loading and UI drawing are checked as one chain.
 */
namespace Engine.Tests.UI;

[Collection("Host")]
public sealed class UIHostTests
{
    [Fact]
    public void A_scene_names_its_sprites_by_path_and_the_host_draws_them()
    {
        using var content = TestContent.Folder(
            ("Canvas/dot.sprite.json", """{ "size": [8, 8], "shapes": [ { "shape": "circle", "center": [4, 4], "radius": 4 } ] }"""),
            ("Scenes/UI.json", """
                { "name": "UI", "components": [ { "type": "Canvas" } ], "children": [
                  { "name": "Dot", "components": [
                    { "type": "RectTransform", "SizeDelta": [40, 40] },
                    { "type": "Image", "Sprite": "Canvas/dot", "Color": "#FFCC00" } ] } ] }
                """));
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content.Path, ScenePath = "Scenes/UI" });
        host.Step();
        var quad = Assert.Single(DrawList2D.Current.Quads);
        Assert.Equal("dot", quad.Sprite!.Name);
        // Same rather than Equal: the drawn sprite must be the very instance the store returns for
        // that path.
        Assert.Same(host.Store.Load<Sprite>("Canvas/dot"), quad.Sprite);
    }
}
