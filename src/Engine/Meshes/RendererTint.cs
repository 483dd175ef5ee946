namespace Engine;

/// <summary>
/// Sets one colour of one material index on every renderer at and below its object when created,
/// on the renderers' own copies. A template that copies a model of many parts adds it to recolour
/// the model, since a copy cannot reach into the parts' renderers.
/// </summary>
public sealed class RendererTint : Component, IOnCreate
{
    public Color Color { get; set; } = Color.White;
    /// <summary>The material index the colour goes to; renderers with fewer materials are left alone.</summary>
    public int MaterialIndex { get; set; }
    public string Property { get; set; } = "_Color";

    public void OnCreate() => Apply();

    public void Apply()
    {
        foreach (var r in SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (MaterialIndex < 0 || MaterialIndex >= r.SharedMaterials.Length) continue;
            r.Materials[MaterialIndex].SetColor(Property, Color);
        }
    }
}
