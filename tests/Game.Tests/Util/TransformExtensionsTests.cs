/*
 * Builds a small tagged tree and checks which descendants a tag search returns, and in what order.
 */
using Engine;

public class TransformExtensionsTests
{
    [Fact]
    public void Finds_tagged_descendants_depth_first_in_child_order()
    {
        var scene = new Scene();
        SceneObject Make(string name, string tag, SceneObject? parent)
        {
            var o = new SceneObject(scene, name) { Tag = tag };
            if (parent != null) o.Transform.SetParent(parent.Transform, false);
            return o;
        }
        var root = Make("root", "Coin", null);
        var a = Make("a", "Coin", root);
        var a1 = Make("a1", "Coin", a);
        Make("a1x", "Coin", a1);
        Make("a2", "Trap", a);
        var b = Make("b", "Trap", root);
        Make("b1", "Coin", b).SetActive(false);
        Make("b2", "coin", b);
        Make("c", "Coin", root);

        // The root is left out despite its own tag, b1 is found although it is inactive and under
        // a non-matching parent, and b2 is not, since case counts.
        var found = root.Transform.FindObjectsWithTag("Coin").Select(o => o.Name);

        Assert.Equal(new[] { "a", "a1", "a1x", "b1", "c" }, found);
        Assert.Empty(a1.Transform.GetChild(0).FindObjectsWithTag("Coin"));
    }
}
