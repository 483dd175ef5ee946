using Engine;

/// <summary>Searches of a scene subtree.</summary>
public static class TransformExtensions
{
    /// <summary>
    /// Every descendant of <paramref name="parent"/> whose tag is exactly <paramref name="tag"/>, depth first in
    /// child order, inactive ones included; <paramref name="parent"/> itself is never part of the result.
    /// </summary>
    public static List<SceneObject> FindObjectsWithTag(this Transform parent, string tag)
    {
        var result = new List<SceneObject>();
        Collect(parent, tag, result);
        return result;
    }

    static void Collect(Transform parent, string tag, List<SceneObject> result)
    {
        foreach (var child in parent.Children)
        {
            if (child.SceneObject.Tag == tag) result.Add(child.SceneObject);
            if (child.ChildCount > 0) Collect(child, tag, result);
        }
    }
}
