namespace Engine;

/// <summary>
/// A material: named colour and float properties read by our shaders ("_Color", "_ColorDimCurve",
/// "_Color1", "_Color2"). A renderer can hand out its own copies.
/// </summary>
public sealed class Material
{
    readonly Dictionary<string, Color> _colors = new();
    readonly Dictionary<string, float> _floats = new();

    public Material(string name = "Material") => Name = name;

    public string Name { get; set; }
    /// <summary>The shader the material is drawn with: "lit" (the default), "unlit" or "sky".</summary>
    public string Shader { get; set; } = "lit";

    public Color Color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.White;
    public void SetColor(string property, Color value) => _colors[property] = value;
    public bool HasColor(string property) => _colors.ContainsKey(property);
    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public float GetFloat(string property) => _floats.GetValueOrDefault(property);
    public void SetFloat(string property, float value) => _floats[property] = value;
    public IReadOnlyDictionary<string, float> Floats => _floats;

    public Material Clone()
    {
        var m = new Material(Name) { Shader = Shader };
        foreach (var (k, v) in _colors) m._colors[k] = v;
        foreach (var (k, v) in _floats) m._floats[k] = v;
        return m;
    }
}
