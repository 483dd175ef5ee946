using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Draws a scene into the bound render target, from one walk of its objects a frame: every active mesh renderer seen
/// by the main camera and the opaque particles, the sky gradient behind them, then translucent particles, blob shadows,
/// translucent surfaces back to front and the text labels. A model small on screen is drawn with coarser round parts.
/// Models are uploaded once and shared between renderers with identical parts; a renderer whose
/// <see cref="MeshRenderer.Version"/> changes is rebuilt. A model nobody draws any more is kept a while (the
/// last <see cref="IdleModels"/> of them), since the next copy of the same template is likely to come.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    const float ShadowReach = 14f;   // heights above the ground at which a blob shadow has faded out
    const float ShadowStrength = 0.42f;
    const float CullFront = 0, CullBack = 1;
    /// <summary>Unused models kept on the device: a race's barrels come and go from sixteen templates, and building
    /// one again costs a frame a megabyte of garbage and an upload.</summary>
    const int IdleModels = 64;
    /// <summary>Below this radius on screen, in pixels, a model is drawn with its round parts coarser: a coin
    /// eight pixels across looks the same with six sides as with twelve, and the rasteriser pays for every triangle.</summary>
    const float SmallPixels = 4;
    const int CoarseSides = 6;

    readonly MeshProgram _lit, _unlit, _litInstanced, _unlitInstanced;
    readonly Shader _sky;
    readonly int _skyBottom, _skyTop, _skyHeight;
    readonly TextPainter _text;
    readonly Dictionary<MeshRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, Shared> _shared = new();
    /// <summary>By the full model's key: the same model with fewer sides for when it is small on screen, or null.</summary>
    readonly Dictionary<string, GpuModel?> _coarse = new();
    readonly ShadowBatch _shadows;
    readonly ParticleBatch _opaqueParticles = new(), _translucentParticles = new();
    readonly List<Drawn> _grounds = new();
    readonly List<Drawn> _casters = new();
    readonly List<Translucent> _translucent = new();
    readonly List<MeshRenderer> _renderers = new();
    readonly List<ParticleEffect> _effects = new();
    readonly List<TextLabel> _shownLabels = new();
    readonly LabelPlacer _labels = new();
    readonly Func<string, float, float> _measureLabel;
    readonly List<MeshRenderer> _stale = new();
    readonly Queue<string> _idle = new();
    readonly StringBuilder _key = new();
    // A template's parts, shared by its copies, are keyed once; a copy then finds its model without building the key.
    readonly Dictionary<List<MeshPart>, string> _sharedKeys = new(ReferenceEqualityComparer.Instance);
    readonly List<Template> _loadedTemplates = new();
    readonly List<List<MeshPart>> _toPrepare = new();
    bool _prepareGathered;
    int _prepareNext;
    Matrix4x4 _viewProjection;
    bool _depthWrite = true;
    DrawRecording? _recording;
    Frustum _frustum;
    Vector3 _cameraPosition;
    float _pixelsPerUnit;

    readonly record struct Entry(string Key, GpuModel Model, int Version, List<MeshPart>? Parts);
    sealed class Shared { public required GpuModel Model; public int Users; }
    record struct Drawn(MeshRenderer Renderer, GpuModel Model, Matrix4x4 World, Vector3 Min, Vector3 Max);
    readonly record struct Translucent(Mesh Mesh, Material? Material, Matrix4x4 World, float Distance);

    internal SceneRenderer(TextPainter text)
    {
        _text = text;
        _measureLabel = (s, size) => _text.Measure(s, size);
        _lit = new MeshProgram(lit: true);
        _unlit = new MeshProgram(lit: false);
        _litInstanced = new MeshProgram(lit: true, instanced: true);
        _unlitInstanced = new MeshProgram(lit: false, instanced: true);
        _sky = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        _skyBottom = Raylib.GetShaderLocation(_sky, "u_bottom");
        _skyTop = Raylib.GetShaderLocation(_sky, "u_top");
        _skyHeight = Raylib.GetShaderLocation(_sky, "u_height");
        _shadows = new ShadowBatch(MeshBuilder.ShadowDisc(20).Submeshes[0]);
    }

    /// <summary>Records the mesh draws of the next frame drawn into <paramref name="recording"/>, for a benchmark's peer.</summary>
    internal void RecordNextFrame(DrawRecording recording) => _recording = recording;

    /// <summary>Mesh draws in the last frame, for benchmarks.</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Distinct models on the device.</summary>
    public int ModelCount => _shared.Count;

    /// <summary>The main camera of <paramref name="scene"/>: the camera on its object tagged "MainCamera".</summary>
    public static Camera? MainCamera(Scene scene) => scene.FindWithTag("MainCamera")?.GetComponent<Camera>();

    /// <summary>Draws <paramref name="scene"/> into the bound target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(Scene scene, int width, int height) => Draw(scene, width, height, width, height);

    /// <summary>
    /// Draws <paramref name="scene"/> into the bound target of <paramref name="width"/> × <paramref name="height"/> pixels
    /// that stands for a render resolution of <paramref name="layoutWidth"/> × <paramref name="layoutHeight"/>: text labels
    /// are placed and sized at that resolution and drawn scaled, so they look the same on a smaller target.
    /// </summary>
    public void Draw(Scene scene, int width, int height, int layoutWidth, int layoutHeight)
    {
        DrawCalls = 0;
        var settings = scene.RenderSettings;
        var camera = MainCamera(scene);
        if (camera == null || camera.IsDestroyed || !camera.Enabled)
        {
            DrawSky(settings, width, height, behind: false);
            ForgetDestroyed();
            _recording = null;
            return;
        }
        var view = CameraMatrices.View(camera);
        var projection = CameraMatrices.Projection(camera, layoutWidth / (float)Math.Max(1, layoutHeight));
        _viewProjection = view * projection;
        _frustum = new Frustum(_viewProjection);
        // Pixels a unit spans, a unit away, on the target's height.
        _pixelsPerUnit = projection.M22 * height * 0.5f;
        _cameraPosition = camera.Transform.Position;
        if (_recording != null)
            (_recording.View, _recording.Projection, _recording.CameraPosition, _recording.FarClip) = (view, projection, _cameraPosition, camera.FarClip);

        Gather(scene);
        Begin3D(view, projection);
        _lit.SetFrame(settings, _cameraPosition, camera.FarClip);
        _unlit.SetFrame(settings, _cameraPosition, camera.FarClip);
        _litInstanced.SetFrame(settings, _cameraPosition, camera.FarClip);
        _unlitInstanced.SetFrame(settings, _cameraPosition, camera.FarClip);
        DrawRenderers();
        GatherParticles();
        DrawOpaqueParticles();
        // The sky goes behind what is drawn so far, on the pixels nothing covers: the rasteriser shades the
        // uncovered pixels for it instead of the whole picture. Whatever blends over it comes after.
        if (_recording != null) _recording.SkyAt = _recording.Draws.Count;
        DrawSky(settings, width, height, behind: true);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        DrawTranslucentParticles();
        DrawShadows();
        DrawTranslucent();
        End3D();
        Rlgl.PushMatrix();
        Rlgl.Scalef(width / (float)Math.Max(1, layoutWidth), height / (float)Math.Max(1, layoutHeight), 1);
        DrawLabels(settings, camera, layoutWidth, layoutHeight);
        Rlgl.PopMatrix();
        ForgetDestroyed();
        _recording = null;
    }

    /// <param name="behind">In the 3D pass, after the opaque draws: at the far plane and depth-tested, so only the
    /// pixels nothing covers take it; the caller sets its own matrices again after.</param>
    void DrawSky(RenderSettings settings, int width, int height, bool behind)
    {
        var sky = settings.Skybox;
        if (sky == null && !behind)
        {
            Raylib.ClearBackground(settings.FogColor.ToRaylib());
            return;
        }
        var bottom = sky?.GetColor("_Color1") ?? settings.FogColor;
        var top = sky?.GetColor("_Color2") ?? settings.FogColor;
        if (behind)
        {
            Rlgl.DrawRenderBatchActive();
            // The picture's own pixels, as the 2D pass has them.
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, width, height, 0, 0, 1)));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            DepthWrites(false);
        }
        Raylib.BeginShaderMode(_sky);
        Raylib.SetShaderValue(_sky, _skyBottom, new Vector4(bottom.R, bottom.G, bottom.B, 1), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_sky, _skyTop, new Vector4(top.R, top.G, top.B, 1), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_sky, _skyHeight, (float)height, ShaderUniformDataType.Float);
        Raylib.DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        if (behind) DepthWrites(true);
    }

    // Our own matrices instead of raylib's camera: its look-at is right-handed and would mirror the world.
    static void Begin3D(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
    }

    static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    /// <summary>One walk of the scene for everything a frame draws: mesh renderers, live particle effects and labels.</summary>
    void Gather(Scene scene)
    {
        _renderers.Clear();
        _effects.Clear();
        _shownLabels.Clear();
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var components = o.Components;
            for (var c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case MeshRenderer r when r.Enabled && r.Visible && !r.IsDestroyed: _renderers.Add(r); break;
                    case ParticleEffect fx when fx.Enabled && !fx.IsDestroyed && fx.Live.Count > 0: _effects.Add(fx); break;
                    case TextLabel l when LabelPlacer.IsShown(l): _shownLabels.Add(l); break;
                }
            }
        }
    }

    void DrawRenderers()
    {
        _grounds.Clear();
        _casters.Clear();
        _translucent.Clear();
        foreach (var r in _renderers) DrawRenderer(r);
        DrawBatches();
    }

    /// <summary>The copies of one mesh in one program and pair of colours seen this frame (the coins of a course, its pads).</summary>
    sealed class Batch
    {
        public Mesh Mesh;
        public required MeshProgram Program;
        public Color Top, Foot;
        public Matrix4x4[] Worlds = new Matrix4x4[8];
        public int Count;
    }

    /// <summary>Batches by mesh, program and colours; forgotten wholesale now and then, as models and materials come and go.</summary>
    readonly Dictionary<(uint Mesh, bool Lit, Color Top, Color Foot), Batch> _batches = new();
    readonly List<Batch> _filled = new();
    const int MaxBatches = 1024;

    // Opaque copies wait to be drawn together: software OpenGL pays for every draw, and a course has dozens of
    // identical coins. Mirrored copies are drawn at once, since they need the other winding.
    void DrawOpaque(Mesh mesh, Material? material, Matrix4x4 world)
    {
        if (world.GetDeterminant() < 0) { DrawMesh(mesh, material, world); return; }
        var lit = !(material?.Shader is "unlit" or "sky");
        var (top, foot) = ColorsOf(material);
        if (!_batches.TryGetValue((mesh.VaoId, lit, top, foot), out var batch))
        {
            if (_batches.Count >= MaxBatches) _batches.Clear();
            batch = new Batch { Mesh = mesh, Program = lit ? _litInstanced : _unlitInstanced, Top = top, Foot = foot };
            _batches[(mesh.VaoId, lit, top, foot)] = batch;
        }
        // The device reuses the number of a mesh that was let go, so the batch keeps the mesh it is handed now.
        batch.Mesh = mesh;
        if (batch.Count == 0) _filled.Add(batch);
        if (batch.Count == batch.Worlds.Length) Array.Resize(ref batch.Worlds, batch.Count * 2);
        batch.Worlds[batch.Count++] = world;
    }

    void DrawBatches()
    {
        foreach (var b in _filled)
        {
            if (b.Count == 1)
            {
                var program = b.Program.Lit ? _lit : _unlit;
                program.SetColors(b.Top, b.Foot, twoSided: false);
                Submit(b.Mesh, program, b.Worlds[0]);
            }
            else
            {
                b.Program.SetColors(b.Top, b.Foot, twoSided: false);
                _recording?.Add(b.Mesh, b.Program, b.Worlds.AsSpan(0, b.Count), _depthWrite);
                // raylib takes its matrices column by column, as every draw here hands them over.
                for (var i = 0; i < b.Count; i++) b.Worlds[i] = Matrix4x4.Transpose(b.Worlds[i]);
                Raylib.DrawMeshInstanced(b.Mesh, b.Program.Material, b.Worlds, b.Count);
                DrawCalls++;
            }
            b.Count = 0;
        }
        _filled.Clear();
    }

    void DrawRenderer(MeshRenderer r)
    {
        var model = ModelFor(r);
        if (model.Meshes.Length == 0) return;
        var world = r.Transform.LocalToWorldMatrix;
        var center = Vector3.Transform(model.Center, world);
        var s = r.Transform.LossyScale;
        var radius = model.Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        if (!_frustum.Touches(center, radius)) return;

        var drawn = new Drawn(r, model, world, default, default);
        if (r.CastShadow) _casters.Add(drawn); else _grounds.Add(drawn);

        // A few pixels across, round parts are drawn with fewer sides; the shadows keep the full model's bounds.
        var distance = Vector3.Distance(center, _cameraPosition);
        var shown = radius * _pixelsPerUnit < SmallPixels * distance ? CoarseFor(r) ?? model : model;
        var materials = r.SharedMaterials;
        for (var k = 0; k < shown.Meshes.Length; k++)
        {
            var material = materials.Length == 0 ? null : materials[Math.Min(shown.MaterialIndices[k], materials.Length - 1)];
            var color = material?.Color ?? Color.White;
            if (color.A <= 0) continue;
            if (color.A < 0.995f)
                _translucent.Add(new Translucent(shown.Meshes[k], material, world, distance * distance));
            else
                DrawOpaque(shown.Meshes[k], material, world);
        }
    }

    void DrawMesh(Mesh mesh, Material? material, Matrix4x4 world)
    {
        var program = material?.Shader is "unlit" or "sky" ? _unlit : _lit;
        var (top, foot) = ColorsOf(material);
        program.SetColors(top, foot, twoSided: false);
        Submit(mesh, program, world);
    }

    static (Color Top, Color Foot) ColorsOf(Material? material)
    {
        var top = material?.Color ?? Color.White;
        return (top, material != null && material.HasColor("_ColorDimCurve") ? material.GetColor("_ColorDimCurve") : Dimmed(top));
    }

    // Without a dim colour of its own, a face's foot is a gentle shade darker than its top.
    static Color Dimmed(Color c) => new(c.R * 0.8f, c.G * 0.8f, c.B * 0.82f, c.A);

    void DepthWrites(bool on)
    {
        if (on) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        _depthWrite = on;
    }

    void Submit(Mesh mesh, MeshProgram program, Matrix4x4 world)
    {
        var mirrored = world.GetDeterminant() < 0; // a negative scale turns the winding round
        _recording?.Add(mesh, program, world, _depthWrite, mirrored);
        if (mirrored) Rlgl.SetCullFace((int)CullFront);
        Raylib.DrawMesh(mesh, program.Material, Matrix4x4.Transpose(world));
        if (mirrored) Rlgl.SetCullFace((int)CullBack);
        DrawCalls++;
    }

    void GatherParticles()
    {
        _opaqueParticles.Clear();
        _translucentParticles.Clear();
        foreach (var fx in _effects) GatherParticles(fx.Live);
    }

    void DrawOpaqueParticles()
    {
        if (_opaqueParticles.IsEmpty) return;
        _recording?.Add(_opaqueParticles.Copy(), _lit.Lit, depthWrite: true);
        _opaqueParticles.Draw(_lit);
        DrawCalls++;
    }

    void DrawTranslucentParticles()
    {
        if (_translucentParticles.IsEmpty) return;
        DepthWrites(false);
        _recording?.Add(_translucentParticles.Copy(), _lit.Lit, depthWrite: false);
        _translucentParticles.Draw(_lit);
        DepthWrites(true);
        DrawCalls++;
    }

    void GatherParticles(List<Particle> live)
    {
        for (var i = 0; i < live.Count; i++)
        {
            var p = live[i];
            if (p.Size <= 0 || p.Color.A <= 0 || !_frustum.Touches(p.Position, p.Size)) continue;
            (p.Color.A < 0.995f ? _translucentParticles : _opaqueParticles).Add(p);
        }
    }

    // A dark disc on the highest ground below each caster; ground is any other renderer without a shadow of its own.
    void DrawShadows()
    {
        if (_casters.Count == 0) return;
        _shadows.Clear();
        for (var g = 0; g < _grounds.Count; g++)
        {
            var d = _grounds[g];
            (var min, var max) = WorldBounds(d.Model, d.World);
            _grounds[g] = d with { Min = min, Max = max };
        }
        DepthWrites(false);
        foreach (var caster in _casters)
        {
            // A figure built of many renderers casts one blob the size of the whole figure: the caster and
            // every renderer below it in the hierarchy.
            var (min, max) = WorldBounds(caster.Model, caster.World);
            foreach (var g in _grounds)
            {
                if (!IsWithin(g.Renderer.Transform, caster.Renderer.Transform)) continue;
                min = Vector3.Min(min, g.Min);
                max = Vector3.Max(max, g.Max);
            }
            var foot = new Vector3((min.X + max.X) * 0.5f, min.Y, (min.Z + max.Z) * 0.5f);
            var ground = float.NegativeInfinity;
            foreach (var g in _grounds)
            {
                if (g.Max.Y > foot.Y + 0.25f || g.Max.Y <= ground) continue;
                if (foot.X < g.Min.X || foot.X > g.Max.X || foot.Z < g.Min.Z || foot.Z > g.Max.Z) continue;
                if (IsWithin(g.Renderer.Transform, caster.Renderer.Transform)) continue;
                ground = g.Max.Y;
            }
            var height = foot.Y - ground;
            if (float.IsInfinity(ground) || height > ShadowReach) continue;
            var fade = 1f - MathF.Max(0, height) / ShadowReach;
            var radius = MathF.Max(max.X - min.X, max.Z - min.Z) * 0.7f * (0.6f + 0.4f * fade);
            _shadows.Add(new Vector3(foot.X, ground + 0.03f, foot.Z), radius, fade);
        }
        // One draw for them all: each disc's fade is in its vertices' alpha, which scales the strength set here.
        if (!_shadows.IsEmpty)
        {
            _unlit.SetColors(new Color(0, 0, 0.05f, ShadowStrength), new Color(0, 0, 0.05f, 0), twoSided: false);
            _recording?.Add(_shadows.Copy(), _unlit, depthWrite: false);
            _shadows.Draw(_unlit);
            DrawCalls++;
        }
        DepthWrites(true);
    }

    static bool IsWithin(Transform t, Transform ancestor)
    {
        for (var p = t; p != null; p = p.Parent)
            if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    static (Vector3 Min, Vector3 Max) WorldBounds(GpuModel model, Matrix4x4 world)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? model.BoundsMin.X : model.BoundsMax.X,
                (i & 2) == 0 ? model.BoundsMin.Y : model.BoundsMax.Y,
                (i & 4) == 0 ? model.BoundsMin.Z : model.BoundsMax.Z);
            var w = Vector3.Transform(corner, world);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }

    static readonly Comparison<Translucent> FarthestFirst = (a, b) => b.Distance.CompareTo(a.Distance);

    void DrawTranslucent()
    {
        if (_translucent.Count == 0) return;
        _translucent.Sort(FarthestFirst);
        DepthWrites(false);
        foreach (var t in _translucent) DrawMesh(t.Mesh, t.Material, t.World);
        DepthWrites(true);
    }

    void DrawLabels(RenderSettings settings, Camera camera, int width, int height)
    {
        var placed = _labels.Place(_shownLabels, settings, camera, _viewProjection, width, height, _measureLabel);
        // Nearest is placed first and drawn last, on top.
        for (var i = placed.Count - 1; i >= 0; i--)
        {
            var (label, center, _, fade, _) = placed[i];
            _text.DrawCentered(label.Text, center, label.FontSize,
                label.Color.WithAlpha(label.Color.A * fade), label.OutlineColor.WithAlpha(label.OutlineColor.A * fade), label.OutlineWidth);
        }
    }

    /// <summary>The renderer's model with its round parts at half their sides (six at least), or null when it has none to spare.</summary>
    GpuModel? CoarseFor(MeshRenderer r) => CoarseFor(_entries[r].Key, r.SharedParts ?? NoParts);

    GpuModel? CoarseFor(string key, List<MeshPart> parts)
    {
        if (_coarse.TryGetValue(key, out var coarse)) return coarse;
        List<MeshPart>? fewer = null;
        for (var i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (p.Shape is PrimitiveShape.Box or PrimitiveShape.Plane or PrimitiveShape.Quad) continue;
            var sides = Math.Max(CoarseSides, p.Segments / 2);
            if (sides >= p.Segments) continue;
            fewer ??= new List<MeshPart>(parts);
            fewer[i] = new MeshPart { Shape = p.Shape, Position = p.Position, Rotation = p.Rotation, Size = p.Size, Material = p.Material, Segments = sides };
        }
        coarse = fewer == null ? null : new GpuModel(MeshBuilder.Build(fewer));
        _coarse[key] = coarse;
        return coarse;
    }

    GpuModel ModelFor(MeshRenderer r)
    {
        var parts = r.SharedParts ?? NoParts;
        if (_entries.TryGetValue(r, out var e))
        {
            if (e.Version == r.Version && ReferenceEquals(e.Parts, parts)) return e.Model;
            Release(e);
        }
        var key = r.PartsShared ? SharedKeyOf(parts) : KeyOf(parts);
        if (!_shared.TryGetValue(key, out var shared))
            _shared[key] = shared = new Shared { Model = new GpuModel(MeshBuilder.Build(parts)) };
        shared.Users++;
        _entries[r] = new Entry(key, shared.Model, r.Version, parts);
        return shared.Model;
    }

    string SharedKeyOf(List<MeshPart> parts)
    {
        if (!_sharedKeys.TryGetValue(parts, out var key)) _sharedKeys[parts] = key = KeyOf(parts);
        return key;
    }

    /// <summary>
    /// Builds and uploads the models of the templates loaded so far that are not on the device yet, at most
    /// <paramref name="models"/> a call, and keeps them there: a barrel template's first copy in a race then draws
    /// without building its model in that frame (a megabyte of garbage and an upload). Returns false once all are built.
    /// </summary>
    public bool PrepareModels(ResourceStore store, int models)
    {
        if (!_prepareGathered)
        {
            _prepareGathered = true;
            store.CollectLoadedTemplates(_loadedTemplates);
            foreach (var t in _loadedTemplates) t.CollectModelParts(_toPrepare);
            _loadedTemplates.Clear();
        }
        while (models > 0 && _prepareNext < _toPrepare.Count)
        {
            var parts = _toPrepare[_prepareNext++];
            var key = SharedKeyOf(parts);
            var built = false;
            if (!_shared.ContainsKey(key))
            {
                // One user for good: a prepared model is never let go.
                _shared[key] = new Shared { Model = new GpuModel(MeshBuilder.Build(parts)), Users = 1 };
                built = true;
            }
            // Its coarse copy too, for when it is far away.
            if (!_coarse.ContainsKey(key))
            {
                CoarseFor(key, parts);
                built = true;
            }
            if (built) models--;
        }
        if (_prepareNext < _toPrepare.Count) return true;
        _toPrepare.Clear();
        return false;
    }

    static readonly List<MeshPart> NoParts = new();

    // Two renderers with the same parts draw the same model.
    string KeyOf(List<MeshPart> parts)
    {
        var k = _key.Clear();
        var inv = CultureInfo.InvariantCulture;
        foreach (var p in parts)
            k.Append(inv, $"{(int)p.Shape}|{p.Position.X},{p.Position.Y},{p.Position.Z}|{p.Rotation.X},{p.Rotation.Y},{p.Rotation.Z}|{p.Size.X},{p.Size.Y},{p.Size.Z}|{p.Material}|{p.Segments};");
        return k.ToString();
    }

    void Release(Entry e)
    {
        if (!_shared.TryGetValue(e.Key, out var shared)) return;
        if (--shared.Users > 0) return;
        _idle.Enqueue(e.Key);
        // Oldest first; a model that found a user again since it was queued stays.
        while (_idle.Count > IdleModels)
        {
            var key = _idle.Dequeue();
            if (!_shared.TryGetValue(key, out var old) || old.Users > 0 || _idle.Contains(key)) continue;
            old.Model.Dispose();
            _shared.Remove(key);
            if (_coarse.Remove(key, out var coarse)) coarse?.Dispose();
        }
    }

    void ForgetDestroyed()
    {
        _stale.Clear();
        foreach (var (r, _) in _entries)
            if (r.IsDestroyed) _stale.Add(r);
        foreach (var r in _stale)
        {
            Release(_entries[r]);
            _entries.Remove(r);
        }
    }

    public void Dispose()
    {
        foreach (var s in _shared.Values) s.Model.Dispose();
        _shared.Clear();
        foreach (var c in _coarse.Values) c?.Dispose();
        _coarse.Clear();
        _entries.Clear();
        _shadows.Dispose();
        _opaqueParticles.Dispose();
        _translucentParticles.Dispose();
        _lit.Dispose();
        _unlit.Dispose();
        _litInstanced.Dispose();
        _unlitInstanced.Dispose();
        Raylib.UnloadShader(_sky);
    }
}

