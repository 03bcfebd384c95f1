using Raylib_cs;
using EColor = Lumorra.Engine.Rendering.Color;
using RMaterial = Raylib_cs.Material;

namespace Lumorra.Desktop.Rendering;

/// <summary>
/// The 3-D draws one frame submitted, as the renderer sent them: the camera's matrices and view, the clear colour,
/// and per instanced draw its mesh, colour, blending and a copy of its transforms, in submission order.
/// Filled by <see cref="WorldRenderer.DumpNext"/>; the meshes stay the renderer's (valid while it lives).
/// </summary>
public sealed class DumpedFrame
{
    public readonly record struct Draw(Mesh Mesh, Vector4 Color, bool Transparent, Matrix4x4[] Transforms, int Count);

    public Matrix4x4 Projection, WorldToCamera;
    public GameViewRect View;
    public EColor Background;
    public bool HasCamera;
    public List<Draw> Draws { get; } = new();

    /// <summary>Instanced draws submitted and the triangles they sent.</summary>
    public (int Draws, int Triangles) Totals
    {
        get
        {
            int triangles = 0;
            foreach (var d in Draws) triangles += d.Mesh.TriangleCount * d.Count;
            return (Draws.Count, triangles);
        }
    }

    internal void Add(Mesh mesh, Vector4 color, bool transparent, Matrix4x4[] transforms, int count) =>
        Draws.Add(new Draw(mesh, color, transparent, transforms[..count], count));
}

/// <summary>
/// Draws dumped frames through the plainest path raylib has: one flat-colour instanced shader (position times
/// transform, the material's colour), the same meshes, transforms, camera, draw order and blending, nothing else
/// (no UI, no particles, no lighting or fog). What a frame of this game cannot go below on this machine.
/// </summary>
public sealed unsafe class FrameReplay : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    const string Fragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse; }
        """;

    readonly Shader _shader;
    RMaterial _material;

    /// <summary>Opens on the window's GL context: make it after the window has opened, dispose it before it closes.</summary>
    public FrameReplay()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The replay shader did not compile (see the raylib log).");
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>What the last <see cref="Draw"/> submitted: instanced draws and triangles.</summary>
    public (int Draws, int Triangles) LastTotals { get; private set; }

    /// <summary>Milliseconds of the last <see cref="Draw"/>: submitting the draws, and the swap after them.</summary>
    public (double Submit, double Swap) LastSections { get; private set; }

    /// <summary>Draws one dumped frame and shows it (clear, the 3-D draws, swap).</summary>
    public void Draw(DumpedFrame frame)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Ui.UiRenderer.ToRaylib(frame.Background with { a = 1 }));
        int draws = 0, triangles = 0;
        if (frame.HasCamera)
        {
            var view = frame.View;
            Rlgl.DrawRenderBatchActive();
            int windowHeight = Raylib.GetRenderHeight();
            Rlgl.Viewport(view.X, windowHeight - view.Y - view.Height, view.Width, view.Height);
            WorldRenderer.BeginWorld(frame.Projection, frame.WorldToCamera);
            bool blending = true;
            var albedo = (int)MaterialMapIndex.Albedo;
            for (int i = 0; i < frame.Draws.Count; i++)
            {
                var d = frame.Draws[i];
                // The renderer's one state change: opaque draws without blending, see-through ones without depth writes.
                if (d.Transparent != blending)
                {
                    blending = d.Transparent;
                    if (blending) { Rlgl.EnableColorBlend(); Rlgl.DisableDepthMask(); }
                    else { Rlgl.DisableColorBlend(); Rlgl.EnableDepthMask(); }
                }
                var c = d.Color;
                _material.Maps[albedo].Color = new Raylib_cs.Color((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)(c.W * 255));
                fixed (Matrix4x4* transforms = d.Transforms)
                    Raylib.DrawMeshInstanced(d.Mesh, _material, transforms, d.Count);
                draws++;
                triangles += d.Mesh.TriangleCount * d.Count;
            }
            Rlgl.EnableColorBlend();
            Rlgl.EnableDepthMask();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), windowHeight);
        }
        long submitted = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long shown = System.Diagnostics.Stopwatch.GetTimestamp();
        LastTotals = (draws, triangles);
        double f = 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        LastSections = ((submitted - start) * f, (shown - submitted) * f);
    }

    public void Dispose()
    {
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(_material);
        Raylib.UnloadShader(_shader);
    }
}
