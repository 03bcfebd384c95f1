using Raylib_cs;
using EMaterial = Lumorra.Engine.Rendering.Material;

namespace Lumorra.Desktop.Rendering;

/// <summary>
/// Draws <see cref="MeshView"/> previews with the world's shader and meshes: each into an off-screen target of
/// its own (which brings its own depth buffer, so the preview never fights the world's depth), then onto the UI
/// as a picture. A view is drawn again only when its picture changed (it turns, its material or size changed);
/// a still one costs one textured quad. Nothing is allocated per frame once a view has its target.
/// </summary>
public sealed unsafe class MeshPreviewPainter : IMeshPreviewPainter, IDisposable
{
    const float FieldOfView = 30f;
    static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.45f, -0.6f, 0.65f));

    readonly WorldRenderer _world;
    readonly Dictionary<MeshView, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<MeshView> _gone = new();

    sealed class Entry
    {
        public RenderTexture2D Target;
        public int Width, Height;
        public Quaternion Rotation;
        public EMaterial? Material;
        public int Version = -1;
        public MeshShape Shape;
        public Vector3 Scale;
        public float Fill;
    }

    public MeshPreviewPainter(WorldRenderer world) => _world = world;

    public void DrawPreview(MeshView view, PixelRect rect, double unscaledTime, PixelRect clip)
    {
        int w = (int)MathF.Ceiling(rect.Width), h = (int)MathF.Ceiling(rect.Height);
        if (w < 2 || h < 2 || view.Material == null) return;
        var e = EntryFor(view, w, h);
        var rotation = view.RotationAt(view.SpinSpeed == 0 ? 0 : unscaledTime);
        var m = view.Material;
        if (e.Rotation != rotation || !ReferenceEquals(e.Material, m) || e.Version != m.Version || e.Shape != view.Shape || e.Scale != view.Scale || e.Fill != view.Fill)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndScissorMode();
            Raylib.BeginTextureMode(e.Target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            DrawModel(view, rotation, w, h);
            Raylib.EndTextureMode();
            UiRenderer.SetScissor(clip);
            (e.Rotation, e.Material, e.Version, e.Shape, e.Scale, e.Fill) = (rotation, m, m.Version, view.Shape, view.Scale, view.Fill);
        }
        var target = e.Target;

        // Render targets are upside down: the source rectangle flips them back.
        var tint = UiRenderer.ToRaylib(Lumorra.Engine.Rendering.Color.White.WithAlpha(view.Color.a));
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(rect.X, rect.Y, w, h), Vector2.Zero, 0, tint);
    }

    void DrawModel(MeshView view, Quaternion rotation, int w, int h)
    {
        float aspect = (float)w / h;
        var scale = view.Scale;
        float radius = MeshGeometry.BoundingRadius(view.Shape) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        float halfTan = MathF.Tan(FieldOfView * MathF.PI / 360f) * MathF.Min(1f, aspect);
        float distance = radius / (halfTan * Math.Clamp(view.Fill, 0.05f, 2f)) + radius;
        float near = MathF.Max(0.01f, distance - radius * 2), far = distance + radius * 2;

        var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation);
        var cameraPos = new Vector3(0, 0, -distance);
        var worldToCamera = Matrix4x4.CreateTranslation(-cameraPos);
        WorldRenderer.BeginWorld(WorldRenderer.PerspectiveGl(FieldOfView, aspect, near, far), worldToCamera);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();

        var shader = _world.Shader;
        shader.SetScene(new Vector3(0.5f, 0.5f, 0.55f), LightDirection, new Vector3(0.75f, 0.75f, 0.72f), cameraPos, Vector3.Zero, new Vector2(1e9f, 2e9f));
        EMaterial m = view.Material!;
        var c = m.Color;
        var emission = m.HasProperty(EMaterial.EmissionColor) ? WorldRenderer.Rgb(m.GetColor(EMaterial.EmissionColor)) : Vector3.Zero;
        shader.SetMaterial(new Vector4(c.r, c.g, c.b, 1f), emission, m.Unlit);
        _world.SetSurface(m, view.Shape.Kind);
        var transform = Matrix4x4.Transpose(model);
        Raylib.DrawMeshInstanced(_world.Meshes.Get(view.Shape, MeshDetail.Full), _world.DrawMaterial, &transform, 1);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(1);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.EndMode3D();
    }

    Entry EntryFor(MeshView view, int w, int h)
    {
        if (_entries.TryGetValue(view, out var e))
        {
            if (e.Width == w && e.Height == h) return e;
            Raylib.UnloadRenderTexture(e.Target); // resized: a target of the new size
        }
        else
        {
            // A view of an unloaded scene hands its target of this size on (every level run makes its previews anew).
            if (TakeGone(w, h) is { } reused)
            {
                _entries[view] = reused;
                reused.Version = -1;
                return reused;
            }
            if (_entries.Count >= 64) DropGone();
            e = new Entry();
            _entries[view] = e;
        }
        e.Target = Raylib.LoadRenderTexture(w, h);
        (e.Width, e.Height, e.Version) = (w, h, -1);
        return e;
    }

    Entry? TakeGone(int w, int h)
    {
        foreach (var (view, e) in _entries)
        {
            if (!view.IsDestroyed || e.Width != w || e.Height != h) continue;
            _entries.Remove(view);
            return e;
        }
        return null;
    }

    /// <summary>Views of unloaded scenes give their targets back.</summary>
    void DropGone()
    {
        _gone.Clear();
        foreach (var (view, e) in _entries)
            if (view.IsDestroyed) { Raylib.UnloadRenderTexture(e.Target); _gone.Add(view); }
        foreach (var view in _gone) _entries.Remove(view);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadRenderTexture(e.Target);
        _entries.Clear();
    }
}
