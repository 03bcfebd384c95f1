using Raylib_cs;
using EColor = Lumorra.Engine.Rendering.Color;

namespace Lumorra.Desktop.Effects;

/// <summary>
/// Draws every active particle system in one rlgl quad batch. The software renderer pays per triangle and every
/// vertex is a native call, so each particle is as few quads as it can be: a cube shows only the (at most three)
/// faces turned to the camera, a round blob is a shaded camera-facing hexagon (three quads), a quad is one, a
/// flake is one quad wound toward the camera, a coin an octagon of four quads, a star five kites in a soft halo,
/// a sparkle a soft glow with a thin twinkle. Faces are shaded on the CPU with one fixed light, so nothing needs
/// a shader. Colours go out premultiplied, so one blend state serves both covering particles (alpha as usual)
/// and glowing ones (alpha 0: their light adds to what is behind); glowing systems come last in the batch.
/// Expects the default shader to be active (as after EndShaderMode) inside the 3-D pass. No allocation per frame.
/// </summary>
public sealed class ParticleLayer : IWorldLayer
{
    const int DiscSegments = 6, CoinSegments = 8, StarPoints = 5;
    const float StarInner = 0.45f;
    static readonly float[] s_cos = new float[DiscSegments + 1];
    static readonly float[] s_sin = new float[DiscSegments + 1];
    static readonly float[] s_coinCos = new float[CoinSegments + 1];
    static readonly float[] s_coinSin = new float[CoinSegments + 1];
    // Half-point steps of a star (36° each), starting at a tip.
    static readonly float[] s_starCos = new float[2 * StarPoints + 1];
    static readonly float[] s_starSin = new float[2 * StarPoints + 1];
    Vector3 _toLight;
    Vector3 _eye;
    bool _additive;

    static ParticleLayer()
    {
        for (int i = 0; i <= DiscSegments; i++)
        {
            float a = MathF.Tau * i / DiscSegments;
            s_cos[i] = MathF.Cos(a);
            s_sin[i] = MathF.Sin(a);
        }
        for (int i = 0; i <= CoinSegments; i++)
        {
            float a = MathF.Tau * i / CoinSegments;
            s_coinCos[i] = MathF.Cos(a);
            s_coinSin[i] = MathF.Sin(a);
        }
        for (int i = 0; i <= 2 * StarPoints; i++)
        {
            float a = MathF.PI / 2 + MathF.PI * i / StarPoints;
            s_starCos[i] = MathF.Cos(a);
            s_starSin[i] = MathF.Sin(a);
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
        if (!runtime.TryGetSystem<ParticleRegistry>(out var registry) || registry.TotalParticleCount == 0) return;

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
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.Begin(DrawMode.Quads);
        var systems = registry.Active;
        // Covering particles first, glows over them: a glow drawn early would hide what comes after it.
        for (int pass = 0; pass < 2; pass++)
        {
            _additive = pass == 1;
            for (int s = 0; s < systems.Count; s++)
            {
                var ps = systems[s];
                if (ps.Additive != _additive) continue;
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
                        case ParticleKind.Coin: Coin(c, p, unlit); break;
                        case ParticleKind.Star: Star(c, p, right, up); break;
                        case ParticleKind.Sparkle: Sparkle(c, p.Size * 0.5f, p.Color, right, up); break;
                        default: Flake(c, p, unlit); break;
                    }
                    LastDrawnCount++;
                }
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        _additive = false;
    }

    float Shade(Vector3 normal, bool unlit) =>
        unlit ? 1f : Ambient + (1f - Ambient) * MathF.Max(0f, Vector3.Dot(normal, _toLight));

    /// <summary>The colour brightened by <paramref name="k"/> and faded by <paramref name="fade"/>, premultiplied; a glow keeps alpha 0.</summary>
    void SetColor(EColor c, float k, float fade = 1f)
    {
        float a = c.a * fade;
        Rlgl.Color4ub(ToByte(c.r * k * a), ToByte(c.g * k * a), ToByte(c.b * k * a), _additive ? (byte)0 : ToByte(a));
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

    void Quad(Vector3 c, float h, EColor color, Vector3 right, Vector3 up)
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

    /// <summary>A coin turning with its rotation: its face lights up as it swings toward the light.</summary>
    void Coin(Vector3 c, in Particle p, bool unlit)
    {
        var m = Matrix4x4.CreateFromQuaternion(p.Rotation);
        float r = p.Size * 0.5f;
        var u = ToRaylib(new Vector3(m.M11, m.M12, m.M13)) * r;
        var v = ToRaylib(new Vector3(m.M21, m.M22, m.M23)) * r;
        var n = Vector3.Normalize(Vector3.Cross(u, v));
        float k = unlit ? 1f : Ambient + (1f - Ambient) * MathF.Abs(Vector3.Dot(n, _toLight));
        // Seen nearly edge-on a coin is a bright sliver; face-on, a disc with a glint in the middle.
        float face = MathF.Abs(Vector3.Dot(n, Vector3.Normalize(_eye - c)));
        for (int i = 0; i < CoinSegments; i += 2)
        {
            SetColor(p.Color, k * (1.05f + 0.35f * face));
            V(c);
            SetColor(p.Color, k * 0.72f);
            V(c + u * s_coinCos[i] + v * s_coinSin[i]);
            V(c + u * s_coinCos[i + 1] + v * s_coinSin[i + 1]);
            V(c + u * s_coinCos[i + 2] + v * s_coinSin[i + 2]);
        }
    }

    /// <summary>A five-pointed star facing the camera, turned by the particle's spin, with a soft halo behind.</summary>
    void Star(Vector3 c, in Particle p, Vector3 right, Vector3 up)
    {
        float r = p.Size * 0.5f;
        // The spin shows as a turn about the view axis: where the particle's own x axis points on screen.
        var m = Matrix4x4.CreateFromQuaternion(p.Rotation);
        var ax = new Vector3(m.M11, m.M12, m.M13);
        float x = Vector3.Dot(ax, right), y = Vector3.Dot(ax, up);
        float len = MathF.Sqrt(x * x + y * y);
        float cs = len > 1e-4f ? x / len : 1f, sn = len > 1e-4f ? y / len : 0f;

        Halo(c, r * 1.7f, p.Color, 0.45f, right, up);
        for (int k = 0; k < StarPoints; k++)
        {
            int tip = 2 * k;
            var before = StarPoint(c, tip == 0 ? 2 * StarPoints - 1 : tip - 1, r * StarInner, cs, sn, right, up);
            var point = StarPoint(c, tip, r, cs, sn, right, up);
            var after = StarPoint(c, tip + 1, r * StarInner, cs, sn, right, up);
            SetColor(p.Color, 1.25f);
            V(c);
            SetColor(p.Color, 1f);
            V(before);
            SetColor(p.Color, 0.9f);
            V(point);
            SetColor(p.Color, 1f);
            V(after);
        }
    }

    static Vector3 StarPoint(Vector3 c, int step, float radius, float cs, float sn, Vector3 right, Vector3 up)
    {
        float dx = s_starCos[step] * cs - s_starSin[step] * sn;
        float dy = s_starSin[step] * cs + s_starCos[step] * sn;
        return c + right * (dx * radius) + up * (dy * radius);
    }

    /// <summary>A soft glow with a thin four-point twinkle: a spark of light.</summary>
    void Sparkle(Vector3 c, float r, EColor color, Vector3 right, Vector3 up)
    {
        Halo(c, r, color, 1f, right, up);
        float w = r * 0.12f, l = r * 1.9f;
        Diamond(c, right * l, up * w, color);
        Diamond(c, up * l, right * w, color);
    }

    /// <summary>A camera-facing disc bright at the centre and gone at the rim (a soft edge).</summary>
    void Halo(Vector3 c, float r, EColor color, float strength, Vector3 right, Vector3 up)
    {
        var rr = right * r;
        var ur = up * r;
        for (int i = 0; i < DiscSegments; i += 2)
        {
            SetColor(color, 1f, strength);
            V(c);
            SetColor(color, 1f, 0f);
            V(c + rr * s_cos[i] + ur * s_sin[i]);
            V(c + rr * s_cos[i + 1] + ur * s_sin[i + 1]);
            V(c + rr * s_cos[i + 2] + ur * s_sin[i + 2]);
        }
    }

    /// <summary>A thin lozenge along <paramref name="along"/>: bright across its middle, fading to its two tips.</summary>
    void Diamond(Vector3 c, Vector3 along, Vector3 across, EColor color)
    {
        SetColor(color, 1f, 0f);
        V(c - along);
        SetColor(color, 1.2f);
        V(c - across);
        SetColor(color, 1f, 0f);
        V(c + along);
        SetColor(color, 1.2f);
        V(c + across);
    }
}
