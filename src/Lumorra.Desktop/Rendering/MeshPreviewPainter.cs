using System.Numerics;
using Lumorra.Desktop.Ui;
using Lumorra.Engine;
using Raylib_cs;
using EMaterial = Lumorra.Engine.Material;

namespace Lumorra.Desktop.Rendering;

/// <summary>
/// Draws <see cref="MeshView"/> previews with the world's shader and meshes: each into an off-screen target of
/// its own pixel size (which brings its own depth buffer, so the preview never fights the world's depth), then
/// onto the UI as a picture. Targets are kept per size and reused; nothing is allocated per frame.
/// </summary>
public sealed unsafe class MeshPreviewPainter : IMeshPreviewPainter, IDisposable
{
    const float FieldOfView = 30f;
    const int MaxTargets = 6;
    static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.45f, -0.6f, 0.65f));

    readonly WorldRenderer _world;
    readonly Dictionary<(int w, int h), RenderTexture2D> _targets = new();

    public MeshPreviewPainter(WorldRenderer world) => _world = world;

    /// <summary>Previews drawn since the painter was made (for benchmarks).</summary>
    public long Drawn { get; private set; }

    public void DrawPreview(MeshView view, PixelRect rect, double unscaledTime, PixelRect clip)
    {
        int w = (int)MathF.Ceiling(rect.Width), h = (int)MathF.Ceiling(rect.Height);
        if (w < 2 || h < 2 || view.Material == null) return;
        var target = Target(w, h);

        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        DrawModel(view, w, h, unscaledTime);
        Raylib.EndTextureMode();
        UiRenderer.SetScissor(clip);

        // Render targets are upside down: the source rectangle flips them back.
        var tint = UiRenderer.ToRaylib(Lumorra.Engine.Color.White.WithAlpha(view.Color.a));
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(rect.X, rect.Y, w, h), Vector2.Zero, 0, tint);
        Rlgl.DrawRenderBatchActive();
        Drawn++;
    }

    void DrawModel(MeshView view, int w, int h, double time)
    {
        float aspect = (float)w / h;
        var scale = view.Scale;
        float radius = MeshGeometry.BoundingRadius(view.Shape) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        float halfTan = MathF.Tan(FieldOfView * MathF.PI / 360f) * MathF.Min(1f, aspect);
        float distance = radius / (halfTan * Math.Clamp(view.Fill, 0.05f, 1f)) + radius;
        float near = MathF.Max(0.01f, distance - radius * 2), far = distance + radius * 2;

        var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(view.RotationAt(time));
        var cameraPos = new Vector3(0, 0, -distance);
        var worldToCamera = Matrix4x4.CreateTranslation(-cameraPos);
        var projection = WorldRenderer.PerspectiveGl(FieldOfView, aspect, near, far);
        var mirrored = WorldRenderer.MirroredView(worldToCamera);

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&mirrored);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        Rlgl.DisableColorBlend();

        var shader = _world.Shader;
        shader.SetScene(new Vector3(0.5f, 0.5f, 0.55f), LightDirection, new Vector3(0.75f, 0.75f, 0.72f), cameraPos, Vector3.Zero, new Vector2(1e9f, 2e9f));
        EMaterial m = view.Material!;
        var c = m.Color;
        var emission = m.HasProperty(EMaterial.EmissionColor) ? WorldRenderer.Rgb(m.GetColor(EMaterial.EmissionColor)) : Vector3.Zero;
        shader.SetMaterial(new Vector4(c.r, c.g, c.b, 1f), emission, m.Unlit);
        _world.SetSurface(m, view.Shape.Kind);
        var transform = Matrix4x4.Transpose(model);
        Raylib.DrawMeshInstanced(_world.Meshes.Get(view.Shape, false), _world.DrawMaterial, &transform, 1);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(1);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.EndMode3D();
    }

    RenderTexture2D Target(int w, int h)
    {
        if (_targets.TryGetValue((w, h), out var t)) return t;
        if (_targets.Count >= MaxTargets) Dispose(); // the window was resized: the old sizes are not coming back
        t = Raylib.LoadRenderTexture(w, h);
        _targets[(w, h)] = t;
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t);
        _targets.Clear();
    }
}
