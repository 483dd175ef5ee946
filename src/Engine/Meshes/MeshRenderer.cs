namespace Engine;

/// <summary>Draws a model of primitives with its materials, one material per submesh index.</summary>
public sealed class MeshRenderer : Component, IOnCopied, IReusable
{
    Material[] _shared = Array.Empty<Material>();
    bool _ownsCopies;
    List<MeshPart> _parts = new();
    bool _ownsParts = true;

    /// <summary>
    /// The model: primitives in the object's local space, this renderer's own; the first read of a renderer copied
    /// from a template makes its own copy of the template's parts.
    /// </summary>
    [TemplateShares(nameof(SharedParts))]
    public List<MeshPart> Parts
    {
        get
        {
            if (!_ownsParts)
            {
                _parts = _parts.Select(p => p.Copy()).ToList();
                _ownsParts = true;
            }
            return _parts;
        }
        set { _parts = value; _ownsParts = true; }
    }

    /// <summary>The parts as they are, possibly the template's own shared by all its copies: read, never change them.</summary>
    public List<MeshPart> SharedParts { get => _parts; set { _parts = value; _ownsParts = false; } }

    /// <summary>The parts are still shared (as copied from a template, never read through <see cref="Parts"/>), so they stay as they are.</summary>
    public bool PartsShared => !_ownsParts;
    /// <summary>Draw a soft blob shadow on the ground below the object.</summary>
    public bool CastShadow { get; set; }
    public bool Visible { get; set; } = true;

    /// <summary>The materials as authored, possibly shared with other renderers.</summary>
    public Material[] SharedMaterials { get => _shared; set { _shared = value; _ownsCopies = false; } }

    /// <summary>This renderer's own copies of its materials; the first read makes them.</summary>
    [TemplateShares(nameof(SharedMaterials))]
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
        if (_ownsParts) _parts = new List<MeshPart>(_parts);
        if (_ownsCopies) _shared = _shared.Select(m => m.Clone()).ToArray();
    }

    void IReusable.ResetForReuse()
    {
        _shared = Array.Empty<Material>();
        _ownsCopies = false;
        // An empty list of its own, as the constructor gives; the one it may have had is kept for this.
        if (!_ownsParts) _parts = _spareParts ??= new List<MeshPart>();
        _parts.Clear();
        _ownsParts = true;
        CastShadow = false;
        Visible = true;
        Version = 0;
    }

    List<MeshPart>? _spareParts;

    /// <summary>Bumped when the parts change so the window host rebuilds the mesh.</summary>
    public int Version { get; private set; }
    public void PartsChanged() => Version++;
}
