using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// The frame's blob shadows gathered into one dynamic mesh: each disc placed on the CPU, its fade in the vertices'
/// alpha, so every shadow of a crowd is one draw. The shade runs from the disc's centre (1) to its rim (0), as on
/// the lone disc.
/// </summary>
internal sealed class ShadowBatch : IDisposable
{
    readonly Submesh _disc;
    float[] _positions = new float[3 * 1024];
    float[] _shades = new float[1024];
    byte[] _colors = new byte[4 * 1024];
    Mesh _mesh;
    int _capacity;
    int _count;

    public ShadowBatch(Submesh disc) => _disc = disc;

    public bool IsEmpty => _count == 0;

    public void Clear() => _count = 0;

    /// <summary>A disc of <paramref name="radius"/> lying flat at <paramref name="center"/>, drawn at <paramref name="fade"/> of its strength.</summary>
    public void Add(Vector3 center, float radius, float fade)
    {
        var n = _disc.VertexCount;
        Grow(_count + n);
        var alpha = (byte)MathF.Round(Math.Clamp(fade, 0, 1) * 255);
        for (var i = 0; i < n; i++)
        {
            var v = _disc.Vertex(i);
            var k = _count + i;
            _positions[k * 3] = center.X + v.X * radius;
            _positions[k * 3 + 1] = center.Y + v.Y;
            _positions[k * 3 + 2] = center.Z + v.Z * radius;
            _shades[k] = _disc.Shades[i];
            _colors[k * 4] = 255; _colors[k * 4 + 1] = 255; _colors[k * 4 + 2] = 255; _colors[k * 4 + 3] = alpha;
        }
        _count += n;
    }

    void Grow(int vertices)
    {
        if (vertices <= _shades.Length) return;
        var size = Math.Max(vertices, _shades.Length * 2);
        Array.Resize(ref _positions, size * 3);
        Array.Resize(ref _shades, size);
        Array.Resize(ref _colors, size * 4);
    }

    /// <summary>Draws what was added with <paramref name="program"/>, whose colours the caller has set.</summary>
    public unsafe void Draw(MeshProgram program)
    {
        if (_count == 0) return;
        if (_count > _capacity) Recreate(_shades.Length);
        // The shade rides in u; raylib's own copy of the texture coordinates is written, then sent.
        var tex = _mesh.TexCoords;
        for (var i = 0; i < _count; i++) { tex[i * 2] = _shades[i]; tex[i * 2 + 1] = 0; }
        fixed (float* pos = _positions) Raylib.UpdateMeshBuffer(_mesh, 0, pos, _count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 1, tex, _count * 2 * sizeof(float), 0);
        fixed (byte* col = _colors) Raylib.UpdateMeshBuffer(_mesh, 3, col, _count * 4, 0);
        var used = _mesh;
        used.VertexCount = _count;
        used.TriangleCount = _count / 3;
        Raylib.DrawMesh(used, program.Material, Matrix4x4.Identity);
    }

    /// <summary>What was added, as a mesh of its own.</summary>
    public DrawRecording.MeshCopy Copy()
    {
        var uv = new float[_count * 2];
        for (var i = 0; i < _count; i++) uv[i * 2] = _shades[i];
        return new DrawRecording.MeshCopy(_count, _positions[..(_count * 3)], new float[_count * 3], uv, _colors[..(_count * 4)]);
    }

    unsafe void Recreate(int capacity)
    {
        if (_capacity > 0) Raylib.UnloadMesh(_mesh);
        _mesh = DynamicMeshes.Allocate(capacity);
        var normals = new Span<float>(_mesh.Normals, capacity * 3);
        for (var i = 0; i < capacity; i++) { normals[i * 3] = 0; normals[i * 3 + 1] = 1; normals[i * 3 + 2] = 0; }
        Raylib.UploadMesh(ref _mesh, true);
        _capacity = capacity;
    }

    public void Dispose()
    {
        if (_capacity > 0) Raylib.UnloadMesh(_mesh);
        _capacity = 0;
    }
}
