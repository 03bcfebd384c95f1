namespace Lumorra.Desktop.Rendering;

/// <summary>
/// The camera's view volume in its own space (left-handed: +z forward), tested against bounding spheres.
/// </summary>
public readonly struct Frustum
{
    readonly Matrix4x4 _view;
    readonly float _near, _far;
    // Unit normals of the four side planes in camera space, pointing out: (±c, 0, -s) and (0, ±c, -s).
    readonly float _hc, _hs, _vc, _vs;

    public Frustum(Matrix4x4 worldToCamera, float verticalFovDegrees, float aspect, float near, float far)
    {
        _view = worldToCamera;
        _near = near;
        _far = far;
        float halfV = verticalFovDegrees * MathF.PI / 360f;
        float tanV = MathF.Tan(halfV), tanH = tanV * aspect;
        float halfH = MathF.Atan(tanH);
        _vc = MathF.Cos(halfV); _vs = MathF.Sin(halfV);
        _hc = MathF.Cos(halfH); _hs = MathF.Sin(halfH);
    }

    public bool SphereVisible(Vector3 worldCentre, float radius) => SphereVisible(worldCentre, radius, out _);

    /// <summary>Whether the sphere can be seen; <paramref name="depth"/> is its centre's distance along the view.</summary>
    public bool SphereVisible(Vector3 worldCentre, float radius, out float depth)
    {
        var p = Vector3.Transform(worldCentre, _view);
        depth = p.Z;
        if (p.Z + radius < _near || p.Z - radius > _far) return false;
        if (p.X * _hc - p.Z * _hs > radius) return false;
        if (-p.X * _hc - p.Z * _hs > radius) return false;
        if (p.Y * _vc - p.Z * _vs > radius) return false;
        if (-p.Y * _vc - p.Z * _vs > radius) return false;
        return true;
    }
}
