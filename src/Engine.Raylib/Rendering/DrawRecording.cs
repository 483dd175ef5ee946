using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// One frame's mesh draws as the scene renderer issued them, with managed copies of the meshes, so a benchmark can
/// replay exactly the game's work in a bare loop of its own (its peer) after the game's window has closed.
/// </summary>
internal sealed class DrawRecording
{
    /// <summary>A mesh's vertex data: positions, normals, texture coordinates (the shade rides in u) and colours if any.</summary>
    public sealed record MeshCopy(int VertexCount, float[] Positions, float[] Normals, float[] TexCoords, byte[]? Colors);

    /// <summary>One draw: the mesh, which of our two programs, its colours, its world matrix and the depth writes and culling in force.</summary>
    /// <remarks>An instanced draw has its copies' matrices in <see cref="Instances"/> and <see cref="World"/> unused.</remarks>
    public readonly record struct Draw(MeshCopy Mesh, bool Lit, Color Top, Color Foot, bool TwoSided, Matrix4x4 World,
        bool DepthWrite, bool CullFront, Matrix4x4[]? Instances = null);

    readonly Dictionary<uint, MeshCopy> _copies = new();
    public List<Draw> Draws { get; } = new();
    /// <summary>The camera the frame was drawn with.</summary>
    public Matrix4x4 View { get; internal set; }
    public Matrix4x4 Projection { get; internal set; }
    public Vector3 CameraPosition { get; internal set; }
    public float FarClip { get; internal set; }
    /// <summary>How many of <see cref="Draws"/> came before the sky, which is drawn behind them at the far plane.</summary>
    public int SkyAt { get; internal set; }

    internal void Add(Mesh mesh, MeshProgram program, ReadOnlySpan<Matrix4x4> instances, bool depthWrite)
    {
        Add(mesh, program, Matrix4x4.Identity, depthWrite, false);
        Draws[^1] = Draws[^1] with { Instances = instances.ToArray() };
    }

    internal unsafe void Add(Mesh mesh, MeshProgram program, Matrix4x4 world, bool depthWrite, bool cullFront)
    {
        if (!_copies.TryGetValue(mesh.VaoId, out var copy))
        {
            var n = mesh.VertexCount;
            copy = new MeshCopy(n, new Span<float>(mesh.Vertices, n * 3).ToArray(), new Span<float>(mesh.Normals, n * 3).ToArray(),
                new Span<float>(mesh.TexCoords, n * 2).ToArray(), mesh.Colors == null ? null : new Span<byte>(mesh.Colors, n * 4).ToArray());
            _copies[mesh.VaoId] = copy;
        }
        Draws.Add(new Draw(copy, program.Lit, program.Top, program.Foot, program.TwoSided, world, depthWrite, cullFront));
    }

    /// <summary>A batch already in world space, drawn with the program's colours as they are now, one-sided (the blob shadows).</summary>
    internal void Add(MeshCopy batch, MeshProgram program, bool depthWrite) =>
        Draws.Add(new Draw(batch, program.Lit, program.Top, program.Foot, program.TwoSided, Matrix4x4.Identity, depthWrite, false));

    /// <summary>A batch of particles: already in world space, white, two-sided.</summary>
    internal void Add(MeshCopy particles, bool lit, bool depthWrite) =>
        Draws.Add(new Draw(particles, lit, Color.White, Color.White, true, Matrix4x4.Identity, depthWrite, false));
}
