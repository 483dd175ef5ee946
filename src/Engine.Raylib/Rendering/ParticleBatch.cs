/*
 * Turns particles into world-space triangles in arrays that are kept from frame to frame. A frame
 * calls Clear, then Add for each particle, then Draw; Copy reads the same arrays, so it must run
 * before the next Clear. The arrays grow in Add, while the device mesh is made or enlarged only in
 * Draw, when the vertices no longer fit it. Neither shrinks, so a steady load allocates nothing in
 * Add or Draw.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Live particles gathered into one dynamic mesh a frame, each placed and coloured on the CPU, so a burst of
/// confetti is one draw instead of hundreds; software OpenGL pays mostly per draw.
/// </summary>
internal sealed class ParticleBatch : IDisposable
{
    /// <summary>
    /// Indexed by the ParticleShape value and built at unit size, so a particle's Size is its whole
    /// scale.
    /// </summary>
    readonly Submesh[] _shapes;
    float[] _positions = new float[3 * 4096];
    float[] _normals = new float[3 * 4096];
    byte[] _colors = new byte[4 * 4096];
    Mesh _mesh;
    /// <summary>
    /// Vertices the device mesh has room for; 0 means there is no mesh to unload.
    /// </summary>
    int _capacity;
    int _count;

    public ParticleBatch()
    {
        _shapes = new Submesh[3];
        _shapes[(int)ParticleShape.Cube] = MeshBuilder.Primitive(PrimitiveShape.Box, Vector3.One).Submeshes[0];
        _shapes[(int)ParticleShape.Quad] = MeshBuilder.Primitive(PrimitiveShape.Quad, Vector3.One).Submeshes[0];
        _shapes[(int)ParticleShape.Sphere] = MeshBuilder.Primitive(PrimitiveShape.Sphere, Vector3.One, 8).Submeshes[0];
    }

    public bool IsEmpty => _count == 0;

    public void Clear() => _count = 0;

    public void Add(in Particle p)
    {
        var shape = _shapes[Math.Clamp((int)p.Shape, 0, _shapes.Length - 1)];
        var rotation = Rotations.FromEuler(p.Rotation);
        // Row vectors: scale first, then turn, then move; another order would swing the particle
        // about the world's origin.
        var world = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(p.Position);
        var n = shape.VertexCount;
        Grow(_count + n);
        var c = p.Color.ToRaylib();
        for (var i = 0; i < n; i++)
        {
            var v = Vector3.Transform(shape.Vertex(i), world);
            // Size scales all axes alike, so rotation alone keeps the normal right and its length
            // unchanged.
            var nn = Vector3.Transform(shape.Normal(i), rotation);
            var k = _count + i;
            _positions[k * 3] = v.X; _positions[k * 3 + 1] = v.Y; _positions[k * 3 + 2] = v.Z;
            _normals[k * 3] = nn.X; _normals[k * 3 + 1] = nn.Y; _normals[k * 3 + 2] = nn.Z;
            _colors[k * 4] = c.R; _colors[k * 4 + 1] = c.G; _colors[k * 4 + 2] = c.B; _colors[k * 4 + 3] = c.A;
        }
        _count += n;
    }

    void Grow(int vertices)
    {
        if (vertices * 3 <= _positions.Length) return;
        // At least doubles: with room for 4096 vertices and 4100 needed, it becomes 8192.
        var size = Math.Max(vertices, _positions.Length / 3 * 2);
        Array.Resize(ref _positions, size * 3);
        Array.Resize(ref _normals, size * 3);
        Array.Resize(ref _colors, size * 4);
    }

    /// <summary>Draws what was added, two-sided (confetti is flat), with the program's colours set to white.</summary>
    public unsafe void Draw(MeshProgram program)
    {
        if (_count == 0) return;
        if (_count > _capacity) Recreate(_positions.Length / 3);
        // Buffers 0, 2 and 3 are raylib's positions, normals and colours; buffer 1, the texture
        // coordinates, stays as Recreate filled it.
        fixed (float* pos = _positions) Raylib.UpdateMeshBuffer(_mesh, 0, pos, _count * 3 * sizeof(float), 0);
        fixed (float* nrm = _normals) Raylib.UpdateMeshBuffer(_mesh, 2, nrm, _count * 3 * sizeof(float), 0);
        fixed (byte* col = _colors) Raylib.UpdateMeshBuffer(_mesh, 3, col, _count * 4, 0);
        // A struct copy with the same device buffers, so the counts can be cut to this frame's
        // vertices while _mesh keeps its own.
        var used = _mesh;
        used.VertexCount = _count;
        used.TriangleCount = _count / 3;
        program.SetColors(Color.White, Color.White, twoSided: true);
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(used, program.Material, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>What was added, as a mesh of its own (texture u 1: the top colour throughout).</summary>
    public DrawRecording.MeshCopy Copy()
    {
        var uv = new float[_count * 2];
        for (var i = 0; i < _count; i++) uv[i * 2] = 1;
        return new DrawRecording.MeshCopy(_count, _positions[..(_count * 3)], _normals[..(_count * 3)], uv, _colors[..(_count * 4)]);
    }

    unsafe void Recreate(int capacity)
    {
        if (_capacity > 0) Raylib.UnloadMesh(_mesh);
        _mesh = DynamicMeshes.Allocate(capacity);
        var uv = new Span<float>(_mesh.TexCoords, capacity * 2);
        for (var i = 0; i < capacity; i++) { uv[i * 2] = 1; uv[i * 2 + 1] = 0; } // the top colour throughout
        Raylib.UploadMesh(ref _mesh, true);
        _capacity = capacity;
    }

    public void Dispose()
    {
        if (_capacity > 0) Raylib.UnloadMesh(_mesh);
        // Makes a second Dispose do nothing.
        _capacity = 0;
    }
}
