namespace Engine;

/// <summary>Draws a model of primitives with its materials, one material per submesh index.</summary>
public sealed class MeshRenderer : Component, IOnCopied
{
    Material[] _shared = Array.Empty<Material>();
    bool _ownsCopies;

    /// <summary>The model: primitives in the object's local space.</summary>
    public List<MeshPart> Parts { get; set; } = new();
    /// <summary>Draw a soft blob shadow on the ground below the object.</summary>
    public bool CastShadow { get; set; }
    public bool Visible { get; set; } = true;

    /// <summary>The materials as authored, possibly shared with other renderers.</summary>
    public Material[] SharedMaterials { get => _shared; set { _shared = value; _ownsCopies = false; } }

    /// <summary>This renderer's own copies of its materials; the first read makes them.</summary>
    public Material[] Materials
    {
        get
        {
            if (!_ownsCopies)
            {
                _shared = _shared.Select(m => m.Clone()).ToArray();
                _ownsCopies = true;
            }
            return _shared;
        }
        set { _shared = value; _ownsCopies = true; }
    }

    public Material? Material => Materials.Length > 0 ? Materials[0] : null;

    void IOnCopied.OnCopied()
    {
        Parts = new List<MeshPart>(Parts);
        if (_ownsCopies) _shared = _shared.Select(m => m.Clone()).ToArray();
    }

    /// <summary>Bumped when the parts change so the window host rebuilds the mesh.</summary>
    public int Version { get; private set; }
    public void PartsChanged() => Version++;
}
