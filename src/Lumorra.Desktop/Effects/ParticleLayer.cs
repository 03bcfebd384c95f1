using System.Numerics;
using Lumorra.Desktop.Rendering;
using Lumorra.Engine;
using Raylib_cs;
using EColor = Lumorra.Engine.Color;

namespace Lumorra.Desktop.Effects;

/// <summary>
/// Draws every active particle system in one rlgl quad batch. The software renderer pays per triangle and every
/// vertex is a native call, so each particle is as few quads as it can be: a cube shows only the (at most three)
/// faces turned to the camera, a round blob is a shaded camera-facing hexagon (three quads), a quad is one, and
/// a flake is one quad wound toward the camera. Faces are shaded on the CPU with one fixed light, so nothing
/// needs a shader. Expects the default shader to be active (as after EndShaderMode) inside the 3-D pass.
/// No allocation per frame.
/// </summary>
public sealed class ParticleLayer : IWorldLayer
{
    const int DiscSegments = 6;
    static readonly float[] s_cos = new float[DiscSegments + 1];
    static readonly float[] s_sin = new float[DiscSegments + 1];
    Vector3 _toLight;
    Vector3 _eye;

    static ParticleLayer()
    {
        for (int i = 0; i <= DiscSegments; i++)
        {
            float a = MathF.Tau * i / DiscSegments;
            s_cos[i] = MathF.Cos(a);
            s_sin[i] = MathF.Sin(a);
        }
    }

    /// <summary>World direction the light travels in (down and forward by default).</summary>
    public Vector3 LightDirection { get; set; } = new(0.3f, -1f, 0.5f);
    /// <summary>Brightness of faces turned away from the light.</summary>
    public float Ambient { get; set; } = 0.55f;

    /// <summary>Particles drawn in the last frame (after culling), for benchmarks.</summary>
    public int LastDrawnCount { get; private set; }

    /// <summary>Positions go in as world coordinates: the renderer's view matrix carries the one mirror.</summary>
    static Vector3 ToRaylib(Vector3 v) => v;

    public void Draw3D(Runtime runtime, Camera camera)
    {
        LastDrawnCount = 0;
        var registry = runtime.TryGetSystem<ParticleRegistry>();
        if (registry == null || registry.TotalParticleCount == 0) return;

        var camTr = camera.Transform;
        var camPos = camTr.Position;
        var camFwd = camTr.Forward;
        var right = ToRaylib(camTr.Right);
        var up = ToRaylib(camTr.Up);
        _toLight = ToRaylib(Vector3.Normalize(-LightDirection));
        _eye = ToRaylib(camPos);

        // Faces that look away are skipped by hand (cubes) or drawn from the visible side (flakes), so
        // winding does not matter here; the mirror in the view would otherwise cull the sprites.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        var systems = registry.Active;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            var particles = ps.Particles;
            bool unlit = ps.Unlit;
            var kind = ps.Kind;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.Color.a <= 0.004f || p.Size <= 0) continue;
                // Behind the camera: nothing to see.
                if (Vector3.Dot(p.Position - camPos, camFwd) < -p.Size) continue;
                var c = ToRaylib(p.Position);
                switch (kind)
                {
                    case ParticleKind.Cube: Cube(c, p, unlit); break;
                    case ParticleKind.Sphere: Disc(c, p.Size * 0.5f, p.Color, right, up, unlit); break;
                    case ParticleKind.Quad: Quad(c, p.Size * 0.5f, p.Color, right, up); break;
                    default: Flake(c, p, unlit); break;
                }
                LastDrawnCount++;
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    float Shade(Vector3 normal, bool unlit) =>
        unlit ? 1f : Ambient + (1f - Ambient) * MathF.Max(0f, Vector3.Dot(normal, _toLight));

    static void SetColor(EColor c, float k)
    {
        Rlgl.Color4ub(ToByte(c.r * k), ToByte(c.g * k), ToByte(c.b * k), ToByte(c.a));
    }

    static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    static void V(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    /// <summary>A quad p0..p3, counter-clockwise seen from its front.</summary>
    static void Face(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        V(p0); V(p1); V(p2); V(p3);
    }

    void Cube(Vector3 c, in Particle p, bool unlit)
    {
        var m = Matrix4x4.CreateFromQuaternion(p.Rotation);
        float h = p.Size * 0.5f;
        var u = ToRaylib(new Vector3(m.M11, m.M12, m.M13));
        var v = ToRaylib(new Vector3(m.M21, m.M22, m.M23));
        // The mirror makes (u, v, mirrored z) left-handed; rebuild the third axis right-handed so the
        // faces wind counter-clockwise outside. A cube does not care which way its third axis points.
        var w = Vector3.Cross(u, v);
        CubeFace(c, u, v, w, h, p.Color, unlit);
        CubeFace(c, v, w, u, h, p.Color, unlit);
        CubeFace(c, w, u, v, h, p.Color, unlit);
        CubeFace(c, -u, w, v, h, p.Color, unlit);
        CubeFace(c, -v, u, w, h, p.Color, unlit);
        CubeFace(c, -w, v, u, h, p.Color, unlit);
    }

    /// <summary>The face of normal <paramref name="a"/>, with a = b × c; skipped when it faces away from the eye.</summary>
    void CubeFace(Vector3 center, Vector3 a, Vector3 b, Vector3 c, float h, EColor color, bool unlit)
    {
        var o = center + a * h;
        if (Vector3.Dot(a, _eye - o) <= 0) return;
        SetColor(color, Shade(a, unlit));
        b *= h;
        c *= h;
        Face(o - b - c, o + b - c, o + b + c, o - b + c);
    }

    void Disc(Vector3 c, float r, EColor color, Vector3 right, Vector3 up, bool unlit)
    {
        // A lighter centre and darker rim read as a ball at particle sizes.
        float rim = unlit ? 0.9f : Ambient + 0.15f;
        var rr = right * r;
        var ur = up * r;
        // Three quads of centre + three rim points each, counter-clockwise seen from the camera.
        for (int i = 0; i < DiscSegments; i += 2)
        {
            SetColor(color, 1.1f);
            V(c);
            SetColor(color, rim);
            V(c + rr * s_cos[i] + ur * s_sin[i]);
            V(c + rr * s_cos[i + 1] + ur * s_sin[i + 1]);
            V(c + rr * s_cos[i + 2] + ur * s_sin[i + 2]);
        }
    }

    static void Quad(Vector3 c, float h, EColor color, Vector3 right, Vector3 up)
    {
        SetColor(color, 1f);
        var r = right * h;
        var u = up * h;
        Face(c - r - u, c + r - u, c + r + u, c - r + u);
    }

    void Flake(Vector3 c, in Particle p, bool unlit)
    {
        var m = Matrix4x4.CreateFromQuaternion(p.Rotation);
        var u = ToRaylib(new Vector3(m.M11, m.M12, m.M13)) * (p.Size * 0.5f);
        var v = ToRaylib(new Vector3(m.M21, m.M22, m.M23)) * (p.Size * 0.3f);
        var n = Vector3.Normalize(Vector3.Cross(u, v));
        // Paper is lit on either side; the flicker as it turns is the confetti look.
        float k = unlit ? 1f : Ambient + (1f - Ambient) * MathF.Abs(Vector3.Dot(n, _toLight));
        SetColor(p.Color, k);
        var p0 = c - u - v; var p1 = c + u - v; var p2 = c + u + v; var p3 = c - u + v;
        if (Vector3.Dot(n, _eye - c) >= 0) Face(p0, p1, p2, p3);
        else Face(p0, p3, p2, p1);
    }
}
