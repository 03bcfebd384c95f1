namespace Lumorra.Desktop.Rendering;

/// <summary>Vertices, normals and triangles of one primitive, before it goes to the GPU.</summary>
public sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<ushort> Indices = new();

    public int TriangleCount => Indices.Count / 3;

    public int AddVertex(Vector3 p, Vector3 n)
    {
        Positions.Add(p);
        Normals.Add(n);
        return Positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    /// <summary>Adds a triangle so that its face (by the usual cross product) points along <paramref name="outward"/>.</summary>
    public void AddTriangleFacing(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (Vector3.Dot(n, outward) >= 0) AddTriangle(a, b, c);
        else AddTriangle(a, c, b);
    }
}

/// <summary>How finely a round shape is cut: chosen per frame from its size on screen.</summary>
public enum MeshDetail { Tiny, Low, Full, Large }

/// <summary>
/// Builds the unit primitives of <see cref="MeshShape"/>: round outlines fine enough to look round at their
/// largest on screen, with fewer-sided forms for things small on screen. Every triangle faces outward by the usual
/// cross product (raylib's own winding), all meshes are centred on the origin.
/// </summary>
public static class MeshGeometry
{
    /// <summary>Subdivision of the round shapes at full detail and for things small on screen.</summary>
    readonly record struct Detail(int SphereRings, int Slices, int CapsuleRings, int TorusSegments, int TorusSides);

    // Rings get enough segments that a chord's bulge stays under half a pixel up to each tier's largest size on
    // screen (the renderer picks the tier by projected size): 56 px across for low, 220 px for full, and the
    // ring's own largest, about 520 px across on a 1920-pixel-high view, for large. Tiny serves things under
    // 24 px (distant crowds, eyes, coins far down the track), where the software rasteriser's cost is per triangle:
    // fewer slices only; with fewer rings a capsule's caps turn to cones and a figure's joints come apart.
    static readonly Detail Tiny = new(6, 8, 4, 12, 4);
    static readonly Detail Low = new(6, 12, 4, 20, 6);
    static readonly Detail Full = new(12, 24, 8, 36, 10);
    static readonly Detail Large = new(20, 48, 12, 72, 12);

    static Detail Of(MeshDetail detail) => detail switch { MeshDetail.Tiny => Tiny, MeshDetail.Low => Low, MeshDetail.Large => Large, _ => Full };

    /// <summary>Segments around the round outline of a shape (torus ring, sphere and cylinder slices); 4 for a box.</summary>
    public static int SegmentsAround(MeshKind kind, MeshDetail detail)
    {
        var d = Of(detail);
        return kind switch
        {
            MeshKind.Torus => d.TorusSegments,
            MeshKind.Sphere or MeshKind.Cylinder or MeshKind.Capsule => d.Slices,
            _ => 4,
        };
    }

    /// <summary>Whether a low-detail version exists (round shapes; boxes and quads are already minimal).</summary>
    public static bool HasLowDetail(MeshKind kind) => kind is MeshKind.Sphere or MeshKind.Cylinder or MeshKind.Capsule or MeshKind.Torus;

    public static MeshData Build(MeshShape shape, bool lowDetail = false) => Build(shape, lowDetail ? MeshDetail.Low : MeshDetail.Full);

    public static MeshData Build(MeshShape shape, MeshDetail detail)
    {
        var m = new MeshData();
        var d = Of(detail);
        switch (shape.Kind)
        {
            case MeshKind.Cube: AddBox(m, Vector3.Zero, new Vector3(0.5f)); break;
            case MeshKind.Sphere: AddLatLong(m, 0.5f, d.SphereRings, d.Slices, 0f); break;
            case MeshKind.Cylinder: AddCylinder(m, d.Slices); break;
            case MeshKind.Capsule: AddLatLong(m, 0.5f, d.CapsuleRings, d.Slices, 0.5f); break;
            case MeshKind.Torus: AddTorus(m, ClampThickness(shape.Thickness), d.TorusSegments, d.TorusSides); break;
            case MeshKind.SquareFrame: AddSquareFrame(m, ClampThickness(shape.Thickness)); break;
            case MeshKind.Plane: AddQuad(m, Vector3.Zero, new Vector3(5, 0, 0), new Vector3(0, 0, 5), Vector3.UnitY); break;
            case MeshKind.Quad: AddQuad(m, Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), -Vector3.UnitZ); break;
            default: throw new ArgumentOutOfRangeException(nameof(shape), shape.Kind, "Unknown mesh kind.");
        }
        return m;
    }

    static float ClampThickness(float t) => Math.Clamp(float.IsFinite(t) ? t : 0.15f, 0.01f, 0.5f);

    /// <summary>The mesh's own axis, about which a material's pattern runs: a ring's hole axis, a round shape's length.</summary>
    public static Vector3 AxisOf(MeshKind kind) => kind switch
    {
        MeshKind.SquareFrame or MeshKind.Quad => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    /// <summary>Radius of a sphere about the origin holding the unit mesh, for culling.</summary>
    public static float BoundingRadius(MeshShape shape) => shape.Kind switch
    {
        MeshKind.Cube => 0.8661f,
        MeshKind.Sphere => 0.5f,
        MeshKind.Cylinder => 1.1181f,
        MeshKind.Capsule => 1f,
        MeshKind.Torus => 0.5f + ClampThickness(shape.Thickness) / 2,
        MeshKind.SquareFrame => MathF.Sqrt(0.5f + ClampThickness(shape.Thickness) * ClampThickness(shape.Thickness) / 4),
        MeshKind.Plane => 7.0711f,
        MeshKind.Quad => 0.7072f,
        _ => 1f,
    };

    /// <summary>A flat quad centred at <paramref name="c"/> spanning ±u and ±v, facing <paramref name="normal"/>.</summary>
    static void AddQuad(MeshData m, Vector3 c, Vector3 u, Vector3 v, Vector3 normal)
    {
        int a = m.AddVertex(c - u - v, normal), b = m.AddVertex(c + u - v, normal);
        int d = m.AddVertex(c + u + v, normal), e = m.AddVertex(c - u + v, normal);
        m.AddTriangleFacing(a, b, d, normal);
        m.AddTriangleFacing(a, d, e, normal);
    }

    /// <summary>An axis-aligned box with flat faces.</summary>
    public static void AddBox(MeshData m, Vector3 centre, Vector3 half)
    {
        AddQuad(m, centre + new Vector3(half.X, 0, 0), new Vector3(0, 0, half.Z), new Vector3(0, half.Y, 0), Vector3.UnitX);
        AddQuad(m, centre - new Vector3(half.X, 0, 0), new Vector3(0, 0, half.Z), new Vector3(0, half.Y, 0), -Vector3.UnitX);
        AddQuad(m, centre + new Vector3(0, half.Y, 0), new Vector3(half.X, 0, 0), new Vector3(0, 0, half.Z), Vector3.UnitY);
        AddQuad(m, centre - new Vector3(0, half.Y, 0), new Vector3(half.X, 0, 0), new Vector3(0, 0, half.Z), -Vector3.UnitY);
        AddQuad(m, centre + new Vector3(0, 0, half.Z), new Vector3(half.X, 0, 0), new Vector3(0, half.Y, 0), Vector3.UnitZ);
        AddQuad(m, centre - new Vector3(0, 0, half.Z), new Vector3(half.X, 0, 0), new Vector3(0, half.Y, 0), -Vector3.UnitZ);
    }

    /// <summary>
    /// A sphere of radius r; with a gap it is cut at the equator and its halves moved apart by
    /// ±<paramref name="halfGap"/> in y, the equator ring doubled so the strip between is a capsule's side.
    /// </summary>
    static void AddLatLong(MeshData m, float r, int rings, int slices, float halfGap)
    {
        int start = m.Positions.Count;
        bool split = halfGap != 0;
        int ringCount = split ? rings + 2 : rings + 1;
        for (int k = 0; k < ringCount; k++)
        {
            int i = split && k > rings / 2 ? k - 1 : k;
            float phi = MathF.PI * i / rings; // 0 at the top
            float y = MathF.Cos(phi) * r, ring = MathF.Sin(phi) * r;
            float offset = !split ? 0 : (k <= rings / 2 ? halfGap : -halfGap);
            for (int j = 0; j <= slices; j++)
            {
                float th = 2 * MathF.PI * j / slices;
                var n = new Vector3(MathF.Cos(th) * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(th) * MathF.Sin(phi));
                m.AddVertex(new Vector3(MathF.Cos(th) * ring, y + offset, MathF.Sin(th) * ring), n);
            }
        }
        int stride = slices + 1, strips = ringCount - 1;
        for (int i = 0; i < strips; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = start + i * stride + j, b = a + 1, c = a + stride, d = c + 1;
                var outward = m.Positions[a] + m.Positions[b] + m.Positions[c] + m.Positions[d];
                if (i != 0) m.AddTriangleFacing(a, b, c, outward);
                if (i != strips - 1) m.AddTriangleFacing(b, d, c, outward);
            }
    }

    /// <summary>Side band of a vertical tube of radius r from y0 to y1 with smooth normals.</summary>
    static void AddBand(MeshData m, float r, float y0, float y1, int slices)
    {
        int start = m.Positions.Count;
        for (int j = 0; j <= slices; j++)
        {
            float th = 2 * MathF.PI * j / slices;
            var n = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            m.AddVertex(new Vector3(n.X * r, y0, n.Z * r), n);
            m.AddVertex(new Vector3(n.X * r, y1, n.Z * r), n);
        }
        for (int j = 0; j < slices; j++)
        {
            int a = start + j * 2, b = a + 1, c = a + 2, d = a + 3;
            var outward = m.Normals[a] + m.Normals[c];
            m.AddTriangleFacing(a, b, c, outward);
            m.AddTriangleFacing(b, d, c, outward);
        }
    }

    static void AddDisc(MeshData m, float r, float y, Vector3 normal, int slices)
    {
        int centre = m.AddVertex(new Vector3(0, y, 0), normal);
        int first = m.Positions.Count;
        for (int j = 0; j < slices; j++)
        {
            float th = 2 * MathF.PI * j / slices;
            m.AddVertex(new Vector3(MathF.Cos(th) * r, y, MathF.Sin(th) * r), normal);
        }
        for (int j = 0; j < slices; j++)
            m.AddTriangleFacing(centre, first + j, first + (j + 1) % slices, normal);
    }

    static void AddCylinder(MeshData m, int slices)
    {
        AddBand(m, 0.5f, -1f, 1f, slices);
        AddDisc(m, 0.5f, 1f, Vector3.UnitY, slices);
        AddDisc(m, 0.5f, -1f, -Vector3.UnitY, slices);
    }

    /// <summary>Torus in the xz plane (hole axis +y), outer diameter 1, tube diameter <paramref name="thickness"/>.</summary>
    static void AddTorus(MeshData m, float thickness, int segments, int sides)
    {
        float tube = thickness / 2, centreLine = 0.5f - tube;
        for (int i = 0; i <= segments; i++)
        {
            float u = 2 * MathF.PI * i / segments;
            var radial = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
            for (int j = 0; j <= sides; j++)
            {
                float v = 2 * MathF.PI * j / sides;
                var n = radial * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                m.AddVertex(radial * centreLine + n * tube, n);
            }
        }
        int stride = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * stride + j, b = a + 1, c = a + stride, d = c + 1;
                var outward = m.Normals[a] + m.Normals[b] + m.Normals[c] + m.Normals[d];
                m.AddTriangleFacing(a, b, c, outward);
                m.AddTriangleFacing(b, d, c, outward);
            }
    }

    /// <summary>Square frame in the xy plane (hole axis +z), outer size 1, bars <paramref name="bar"/> wide and deep.</summary>
    static void AddSquareFrame(MeshData m, float bar)
    {
        float h = bar / 2;
        AddBox(m, new Vector3(0, 0.5f - h, 0), new Vector3(0.5f, h, h));
        AddBox(m, new Vector3(0, -0.5f + h, 0), new Vector3(0.5f, h, h));
        float side = 0.5f - bar;
        AddBox(m, new Vector3(0.5f - h, 0, 0), new Vector3(h, side, h));
        AddBox(m, new Vector3(-0.5f + h, 0, 0), new Vector3(h, side, h));
    }
}
