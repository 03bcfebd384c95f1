namespace Lumorra.Game.Content.Levels.Items;

/// <summary>Small builders for template pieces: a named, tagged child with a primitive mesh and a collider.</summary>
public static class Parts
{
    /// <summary>Ring centres ride this high above the road, so the largest ring (outer radius 1.5) clears it.</summary>
    public const float PathHeight = 2.5f;

    public static GameObject Child(GameObject parent, string name, string tag = Tags.Untagged, Vector3 position = default, Vector3? euler = null, Vector3? scale = null)
    {
        var go = Make.Child(parent, name).SetTag(tag).SetLocalPosition(position);
        if (euler.HasValue) go.Transform.LocalEulerAngles = euler.Value;
        if (scale.HasValue) go.Transform.LocalScale = scale.Value;
        return go;
    }

    public static MeshRenderer Mesh(GameObject go, MeshShape shape, Material material)
    {
        go.AddMesh(shape, material, out var renderer);
        return renderer;
    }

    /// <summary>A cube of <paramref name="size"/> (its scale), drawn when a material is given, solid or a trigger when asked.</summary>
    public static GameObject Box(GameObject parent, string name, string tag, Vector3 position, Vector3 size, Material? material, bool solid = false, bool trigger = false, Vector3? euler = null)
    {
        var go = Child(parent, name, tag, position, euler, size);
        if (material != null) Mesh(go, MeshShape.Cube, material);
        if (solid || trigger) go.AddComponent<BoxCollider>().IsTrigger = trigger;
        return go;
    }

    /// <summary>An invisible trigger slab across the path: every ring size passes through it.</summary>
    public static GameObject Volume(GameObject parent, string name, string tag, Vector3 size, Vector3 position = default)
    {
        var go = Child(parent, name, tag, position);
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return go;
    }

    /// <summary>A sphere of <paramref name="diameter"/>, with a collider of the same size when asked.</summary>
    public static GameObject Ball(GameObject parent, string name, string tag, Vector3 position, float diameter, Material material, bool solid = false, bool trigger = false)
    {
        var go = Child(parent, name, tag, position, scale: new Vector3(diameter));
        Mesh(go, MeshShape.Sphere, material);
        if (solid || trigger) go.AddComponent<SphereCollider>().IsTrigger = trigger;
        return go;
    }

    /// <summary>A flat disc facing the direction of travel (a coin, a target face).</summary>
    public static GameObject Disc(GameObject parent, string name, string tag, Vector3 position, float diameter, float thickness, Material material)
    {
        // The cylinder is 2 high along y: turned onto z it faces the ring.
        var go = Child(parent, name, tag, position, new Vector3(90, 0, 0), new Vector3(diameter, thickness * 0.5f, diameter));
        Mesh(go, MeshShape.Cylinder, material);
        return go;
    }

    /// <summary>A mark lying on the road below the path (arrows, lines, the finish strip).</summary>
    public static GameObject RoadMark(GameObject parent, string name, Vector3 position, Vector2 size, Material material, float yaw = 0)
    {
        return Box(parent, name, Tags.Untagged, new Vector3(position.X, -PathHeight + 0.03f, position.Z), new Vector3(size.X, 0.04f, size.Y), material, euler: new Vector3(0, yaw, 0));
    }
}
