using Raylib_cs;
using EColor = Lumorra.Engine.Rendering.Color;
using EMaterial = Lumorra.Engine.Rendering.Material;
using RMaterial = Raylib_cs.Material;

namespace Lumorra.Desktop.Rendering;

/// <summary>What the last drawn frame cost: objects, instanced draws, triangles sent and what full detail would have sent.</summary>
public readonly record struct WorldStats(int Drawn, int Culled, int Batches, int Triangles, int FullDetailTriangles);

/// <summary>
/// Draws the scene's mesh renderers with the main camera, grouped by mesh and material into instanced
/// draws, skipping what the camera cannot see; then the registered world layers.
/// <para>
/// The world is left-handed (+z forward) and raylib right-handed: the mirror is the z flip in the view
/// matrix, nowhere else. It turns the winding of every triangle over, so this pass culls GL front faces.
/// </para>
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    static readonly EMaterial DefaultMaterial = new("Default", EColor.White);

    readonly MeshCache _meshes = new();
    readonly LitShader _shader;
    RMaterial _material;
    readonly Dictionary<BatchKey, Batch> _batchByKey = new();
    // The same batches as a list, so that dropping them walks no dictionary keyed by our struct: its enumerator and
    // key lists are not in the precompiled image and were compiled in play, at the first stale batch.
    readonly List<Batch> _batches = new();
    readonly List<Batch> _frameBatches = new();
    int _frame;

    // Removing is first needed at the first stale batch, in play; the dictionary's code for our struct key is not in the
    // precompiled image, so it is called once here.
    static WorldRenderer() => new Dictionary<BatchKey, Batch>().Remove(default);

    public WorldRenderer()
    {
        _shader = new LitShader();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    internal LitShader Shader => _shader;
    internal MeshCache Meshes => _meshes;
    /// <summary>The draw material with the program that handles every material (previews).</summary>
    internal RMaterial DrawMaterial
    {
        get
        {
            var m = _material;
            m.Shader = _shader.Shader;
            return m;
        }
    }

    /// <summary>Drawn inside the 3-D pass after the meshes, in list order (particles, debris).</summary>
    public List<IWorldLayer> Layers { get; } = new();

    public WorldStats LastStats { get; private set; }

    /// <summary>Milliseconds the last frame's world layers (particles, debris) took inside the 3-D pass.</summary>
    public double LastLayersMilliseconds { get; private set; }

    /// <summary>
    /// When set, the next <see cref="Draw"/> fills it with the 3-D draws it submits and clears this (the window
    /// benchmark's replay floor). Frames not dumped only test it for null.
    /// </summary>
    public DumpedFrame? DumpNext { get; set; }
    DumpedFrame? _dumping;

    /// <summary>Batches kept: in the list dropping walks, and in the lookup by key (the two hold the same ones).</summary>
    internal (int Listed, int Keyed) BatchCounts => (_batches.Count, _batchByKey.Count);

    int _preparedLoads = -1;
    readonly HashSet<MeshShape> _shapesSeen = new();

    /// <summary>
    /// Every mesh the live scenes can show is built and uploaded at its low and full detail once a scene has loaded:
    /// made on first sight, a mesh cost its frame a build and an upload in the middle of play (a gate come near, a
    /// pooled effect shown the first time). The large detail, for a round thing filling much of the view, is still made
    /// when first needed: those meshes would be 4 MB of the game's memory, for the few shapes that ever come that close.
    /// </summary>
    public void PrepareAfterLoad(Runtime runtime)
    {
        if (runtime.Scenes.LoadsCompleted == _preparedLoads) return;
        _preparedLoads = runtime.Scenes.LoadsCompleted;
        _liveMaterials.Clear();
        foreach (var go in runtime.AllObjects())
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not MeshRenderer r) continue;
                _liveMaterials.Add(r.SharedMaterial ?? DefaultMaterial);
                if (!_shapesSeen.Add(r.Shape)) continue;
                _meshes.Get(r.Shape, MeshDetail.Full);
                if (!MeshGeometry.HasLowDetail(r.Shape.Kind)) continue;
                _meshes.Get(r.Shape, MeshDetail.Low);
                _meshes.Get(r.Shape, MeshDetail.Tiny);
            }
        }
        DropBatches(afterLoad: true);
    }

    readonly HashSet<EMaterial> _liveMaterials = new(ReferenceEqualityComparer.Instance);

    /// <summary>Clears the game view to the camera's background and draws the 3-D scene into it.</summary>
    public void Draw(Runtime runtime, SceneCollector scene, GameViewRect view)
    {
        _frame++;
        PrepareAfterLoad(runtime);
        var camera = scene.Camera;
        _dumping = DumpNext;
        DumpNext = null;
        if (_dumping != null)
        {
            _dumping.Draws.Clear();
            _dumping.HasCamera = false;
            _dumping.View = view;
            _dumping.Background = camera != null ? camera.BackgroundColor : new EColor(0.1f, 0.1f, 0.1f);
        }
        ClearWithBars(camera != null ? camera.BackgroundColor : new EColor(0.1f, 0.1f, 0.1f), view);
        if (camera == null) { LastStats = default; LastLayersMilliseconds = 0; _dumping = null; return; }

        float aspect = (float)view.Width / Math.Max(view.Height, 1);
        float near = MathF.Max(camera.NearClip, 1e-3f), far = MathF.Max(camera.FarClip, near + 1e-3f);
        var worldToCamera = camera.ViewMatrix;
        var frustum = new Frustum(worldToCamera, camera.FieldOfView, aspect, near, far);

        float pixelsPerUnitAtOne = view.Height / 2f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        BuildBatches(scene.Renderers, frustum, pixelsPerUnitAtOne, runtime.Time.FrameCount, out int drawn, out int culled, out int triangles, out int fullTriangles);

        Rlgl.DrawRenderBatchActive();
        int windowHeight = Raylib.GetRenderHeight();
        Rlgl.Viewport(view.X, windowHeight - view.Y - view.Height, view.Width, view.Height);
        var projection = PerspectiveGl(camera.FieldOfView, aspect, near, far);
        BeginWorld(projection, worldToCamera);
        if (_dumping != null) (_dumping.HasCamera, _dumping.Projection, _dumping.WorldToCamera) = (true, projection, worldToCamera);

        SetSceneUniforms(runtime, scene.Light, camera);
        // Opaque meshes skip blending (a software rasteriser pays for every read-back), and large
        // planes come last so the depth test rejects what other meshes already cover.
        Rlgl.DisableColorBlend();
        DrawBatches(transparent: false, planes: false);
        DrawBatches(transparent: false, planes: true);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        DrawBatches(transparent: true, planes: false);
        DrawBatches(transparent: true, planes: true);
        Rlgl.EnableDepthMask();

        _dumping = null;
        long layersStart = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < Layers.Count; i++) Layers[i].Draw3D(runtime, camera);
        LastLayersMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(layersStart).TotalMilliseconds;

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), windowHeight);

        LastStats = new WorldStats(drawn, culled, _frameBatches.Count, triangles, fullTriangles);
        if ((_frame & 255) == 0) DropBatches(afterLoad: false);
    }

    /// <summary>
    /// Round meshes smaller than this on screen (diameter in pixels) use their low-detail version: the
    /// software rasteriser shades vertices on the drawing thread, and far rings are most of the scene.
    /// </summary>
    public const float LowDetailPixels = 56f;
    /// <summary>Round meshes smaller than this on screen use their tiny version (a few dozen triangles).</summary>
    public const float TinyDetailPixels = 24f;
    /// <summary>
    /// Anything whose bounding sphere is under this many pixels across is not drawn: it would cover a pixel
    /// centre now and then at best, and far crowds and eyes are hundreds of such draws.
    /// </summary>
    public const float SmallestDrawnPixels = 1f;
    /// <summary>Round meshes larger than this on screen use their large-detail version, so no edge shows.</summary>
    public const float LargeDetailPixels = 220f;

    /// <summary>The detail a mesh of this kind is drawn at when its bounding sphere is this many pixels across; null when it is too small to draw.</summary>
    public static MeshDetail? DetailFor(MeshKind kind, float pixelsAcross)
    {
        if (pixelsAcross < SmallestDrawnPixels) return null;
        if (!MeshGeometry.HasLowDetail(kind)) return MeshDetail.Full;
        return pixelsAcross < TinyDetailPixels ? MeshDetail.Tiny
            : pixelsAcross < LowDetailPixels ? MeshDetail.Low
            : pixelsAcross > LargeDetailPixels ? MeshDetail.Large
            : MeshDetail.Full;
    }

    /// <summary>On-screen diameter in pixels of a sphere at a view depth, given pixels per unit at depth one.</summary>
    public static float ProjectedDiameter(float radius, float depth, float pixelsPerUnitAtOne) =>
        depth <= radius ? float.MaxValue : 2 * radius * pixelsPerUnitAtOne / depth;

    void BuildBatches(List<MeshRenderer> renderers, in Frustum frustum, float pixelsPerUnitAtOne, int frame, out int drawn, out int culled, out int triangles, out int fullTriangles)
    {
        drawn = culled = triangles = fullTriangles = 0;
        foreach (var b in _frameBatches) b.Count = 0;
        _frameBatches.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var world = r.Transform.WorldMatrix;
            float scale = MathF.Sqrt(MathF.Max(
                MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(), new Vector3(world.M21, world.M22, world.M23).LengthSquared()),
                new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
            float radius = MeshGeometry.BoundingRadius(r.Shape) * scale;
            if (scale <= 0 || !frustum.SphereVisible(world.Translation, radius, out float depth)) { culled++; continue; }
            if (DetailFor(r.Shape.Kind, ProjectedDiameter(radius, depth, pixelsPerUnitAtOne)) is not MeshDetail detail) { culled++; continue; }
            r.MarkDrawn(frame);

            var key = new BatchKey(r.Shape, r.SharedMaterial ?? DefaultMaterial, detail);
            if (!_batchByKey.TryGetValue(key, out var batch))
            {
                batch = new Batch(key, _meshes.Get(key.Shape, detail));
                _batchByKey[key] = batch;
                _batches.Add(batch);
            }
            if (batch.Count == 0) _frameBatches.Add(batch);
            batch.LastFrame = _frame;
            batch.Add(Matrix4x4.Transpose(world));
            drawn++;
            triangles += batch.Triangles;
            fullTriangles += detail != MeshDetail.Full ? _meshes.Get(r.Shape, MeshDetail.Full).TriangleCount : batch.Triangles;
        }
    }

    void SetSceneUniforms(Runtime runtime, DirectionalLight? light, Camera camera)
    {
        var settings = RenderSettings.Of(runtime);
        var lightDir = light != null ? Vector3.Normalize(light.Transform.Forward) : Vector3.UnitY * -1;
        var lightColor = light != null ? Rgb(light.Color) * light.Intensity : Vector3.Zero;
        var fog = settings.FogEnd > settings.FogStart ? new Vector2(settings.FogStart, settings.FogEnd) : new Vector2(1e9f, 2e9f);
        _shader.SetScene(Rgb(settings.AmbientColor), lightDir, lightColor, camera.Transform.Position, Rgb(settings.FogColor), fog);
    }

    /// <summary>
    /// The whole window in the camera's colour (one clear, no extra full-screen fill), then black bars
    /// beside or above and below the game view.
    /// </summary>
    static void ClearWithBars(EColor background, GameViewRect view)
    {
        Raylib.ClearBackground(Ui.UiRenderer.ToRaylib(background with { a = 1 }));
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var black = new Raylib_cs.Color(0, 0, 0, 255);
        if (view.X > 0)
        {
            Raylib.DrawRectangle(0, 0, view.X, h, black);
            Raylib.DrawRectangle(view.X + view.Width, 0, w - view.X - view.Width, h, black);
        }
        if (view.Y > 0)
        {
            Raylib.DrawRectangle(0, 0, w, view.Y, black);
            Raylib.DrawRectangle(0, view.Y + view.Height, w, h - view.Y - view.Height, black);
        }
    }

    void DrawBatches(bool transparent, bool planes)
    {
        for (int i = 0; i < _frameBatches.Count; i++)
        {
            var b = _frameBatches[i];
            if ((b.Key.Shape.Kind == MeshKind.Plane) != planes) continue;
            var m = b.Key.Material;
            var c = m.Color;
            if (c.a <= 0 || (c.a < 0.999f) != transparent) continue;
            var emission = m.HasProperty(EMaterial.EmissionColor) ? Rgb(m.GetColor(EMaterial.EmissionColor)) : Vector3.Zero;
            var program = _shader.For((int)m.Pattern, m.Metallic);
            _shader.SetMaterial(program, new Vector4(c.r, c.g, c.b, c.a), emission, m.Unlit);
            if (program.HasSurface) SetSurface(m, b.Key.Shape.Kind);
            _material.Shader = program.Shader;
            fixed (Matrix4x4* transforms = b.Transforms)
                Raylib.DrawMeshInstanced(b.Mesh, _material, transforms, b.Count);
            _dumping?.Add(b.Mesh, new Vector4(c.r, c.g, c.b, c.a), transparent, b.Transforms, b.Count);
        }
    }

    /// <summary>
    /// The 3-D pass's matrices and depth test: the projection pushed (raylib's EndMode3D pops it), the camera's
    /// view with the one mirror, and GL front faces culled (our outward faces after the mirror).
    /// </summary>
    internal static void BeginWorld(Matrix4x4 projection, Matrix4x4 worldToCamera)
    {
        var mirroredView = MirroredView(worldToCamera);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&mirroredView);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
    }

    internal void SetSurface(EMaterial m, MeshKind kind) =>
        _shader.SetSurface((int)m.Pattern, Rgb(m.GetColor(EMaterial.PatternColor)), m.PatternCount, MeshGeometry.AxisOf(kind), Math.Clamp(m.Metallic, 0f, 1f));

    // Materials of unloaded levels should not be kept alive by the renderer: those no live renderer uses go when a
    // scene has loaded (which also leaves this code compiled before play), the rest when unused for ten seconds.
    void DropBatches(bool afterLoad)
    {
        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            var b = _batches[i];
            if (afterLoad ? _liveMaterials.Contains(b.Key.Material) : _frame - b.LastFrame <= 600) continue;
            _batchByKey.Remove(b.Key);
            _batches[i] = _batches[^1];
            _batches.RemoveAt(_batches.Count - 1);
        }
    }

    internal static Vector3 Rgb(EColor c) => new(c.r, c.g, c.b);

    /// <summary>
    /// World to GL eye space, as the row-vector matrix whose memory is the column-major GL matrix:
    /// the camera's own (left-handed) view followed by the one z mirror.
    /// </summary>
    public static Matrix4x4 MirroredView(Matrix4x4 worldToCamera) => worldToCamera * Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>A GL perspective (depth −1..1, looking down −z), row-vector form.</summary>
    public static Matrix4x4 PerspectiveGl(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(_material);
        _shader.Dispose();
    }

    readonly record struct BatchKey(MeshShape Shape, EMaterial Material, MeshDetail Detail)
    {
        public bool Equals(BatchKey o) => Shape == o.Shape && Detail == o.Detail && ReferenceEquals(Material, o.Material);
        public override int GetHashCode() => HashCode.Combine(Shape, Detail, System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Material));
    }

    sealed class Batch
    {
        public Batch(BatchKey key, Mesh mesh)
        {
            Key = key;
            Mesh = mesh;
            Triangles = mesh.TriangleCount;
        }

        public readonly BatchKey Key;
        public readonly Mesh Mesh;
        public readonly int Triangles;
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count;
        public int LastFrame;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }
}
