/*
 * Builds a primitive's geometry on first request, copies it into raylib's native arrays, uploads
 * it and keeps the result until disposal, so later requests cost one dictionary lookup.
 */
using Raylib_cs;

namespace Lumorra.Desktop.Rendering;

/// <summary>One uploaded mesh per primitive shape (thickness, detail), shared by every renderer using it.</summary>
internal sealed unsafe class MeshCache : IDisposable
{
    readonly Dictionary<(MeshShape, MeshDetail), Mesh> _meshes = new();

    /// <summary>Meshes built and uploaded so far.</summary>
    public int Built => _meshes.Count;

    /// <summary>
    /// The cache keeps ownership: returned structs share its buffers, so callers must not unload
    /// them.
    /// </summary>
    public Mesh Get(MeshShape shape, MeshDetail detail)
    {
        if (_meshes.TryGetValue((shape, detail), out var found)) return found;
        var made = Upload(MeshGeometry.Build(shape, detail));
        _meshes[(shape, detail)] = made;
        return made;
    }

    static Mesh Upload(MeshData data)
    {
        int n = data.Positions.Count;
        // UnloadMesh frees these arrays with raylib's allocator, so they must come from MemAlloc.
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = data.TriangleCount,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Count * sizeof(ushort))),
        };
        for (int i = 0; i < n; i++)
        {
            var p = data.Positions[i];
            var q = data.Normals[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = q.X; mesh.Normals[i * 3 + 1] = q.Y; mesh.Normals[i * 3 + 2] = q.Z;
        }
        // 16-bit indices suffice: a Large sphere has 21 rings of 49 vertices, 1,029 in all.
        for (int i = 0; i < data.Indices.Count; i++) mesh.Indices[i] = data.Indices[i];
        // Writes the GPU buffer ids into the struct, so it must precede the copy into the cache.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes.Values) Raylib.UnloadMesh(mesh);
        // Keeps a second Dispose from freeing the same meshes again.
        _meshes.Clear();
    }
}
