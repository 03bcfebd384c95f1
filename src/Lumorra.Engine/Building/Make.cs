namespace Lumorra.Engine.Building;

/// <summary>
/// The one way code makes objects: a call makes a live object, a template or a child of the parent's kind, then
/// fluent setters from <see cref="EntitySetters"/> parent, place, tag and dress it, each handing the object back:
/// <code>Make.Child(root, "halo").SetLocalScale(new Vector3(0.6f)).AddMesh(MeshShape.Torus(0.06f), mat);</code>
/// </summary>
public static class Make
{
    /// <summary>A live object at the root of the scene being built, standing at <paramref name="position"/> (world).</summary>
    public static GameObject Entity(string name, Vector3 position = default)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return go;
    }

    /// <summary>A template: content in no scene, copied into scenes by <see cref="Objects.Instantiate(GameObject, Transform?)"/>.</summary>
    public static GameObject Template(string name) => GameObject.CreateTemplate(name);

    /// <summary>
    /// A child of <paramref name="parent"/> of the same kind (a template under a template, a live object under a
    /// live one), at the parent's origin: its setters then work in the parent's frame.
    /// </summary>
    public static GameObject Child(GameObject parent, string name) => Child(parent.Transform, name);

    /// <inheritdoc cref="Child(GameObject, string)"/>
    public static GameObject Child(Transform parent, string name)
    {
        var go = parent.GameObject.IsTemplate ? GameObject.CreateTemplate(name) : new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }
}

/// <summary>Fluent setters for <see cref="Make"/>: each changes one thing and hands the object back.</summary>
public static class EntitySetters
{
    /// <summary>Puts the object under <paramref name="parent"/>, keeping its local placement.</summary>
    public static GameObject SetParent(this GameObject go, Transform parent)
    {
        go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    public static GameObject SetTag(this GameObject go, string tag)
    {
        go.Tag = tag;
        return go;
    }

    public static GameObject SetPosition(this GameObject go, Vector3 world)
    {
        go.Transform.Position = world;
        return go;
    }

    public static GameObject SetLocalPosition(this GameObject go, Vector3 local)
    {
        go.Transform.LocalPosition = local;
        return go;
    }

    public static GameObject SetRotation(this GameObject go, Quaternion world)
    {
        go.Transform.Rotation = world;
        return go;
    }

    public static GameObject SetEulerAngles(this GameObject go, Vector3 worldDegrees)
    {
        go.Transform.EulerAngles = worldDegrees;
        return go;
    }

    public static GameObject SetLocalEulerAngles(this GameObject go, Vector3 degrees)
    {
        go.Transform.LocalEulerAngles = degrees;
        return go;
    }

    public static GameObject SetLocalScale(this GameObject go, Vector3 scale)
    {
        go.Transform.LocalScale = scale;
        return go;
    }

    /// <summary>Draws the object as <paramref name="shape"/> with a shared material (recolouring it recolours every user).</summary>
    public static GameObject AddMesh(this GameObject go, MeshShape shape, Material material) => go.AddMesh(shape, material, out _);

    /// <inheritdoc cref="AddMesh(GameObject, MeshShape, Material)"/>
    public static GameObject AddMesh(this GameObject go, MeshShape shape, Material material, out MeshRenderer renderer)
    {
        renderer = go.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.SharedMaterial = material;
        return go;
    }

    /// <summary>Adds a component and sets it up in one go, for chains that go on after it.</summary>
    public static GameObject With<T>(this GameObject go, Action<T> setup) where T : Component, new()
    {
        setup(go.AddComponent<T>());
        return go;
    }

    /// <summary>Makes the object a UI rectangle anchored at <paramref name="anchor"/> of its parent's rectangle.</summary>
    public static RectTransform AddRect(this GameObject go, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A UI rectangle of <paramref name="size"/> centred on its parent.</summary>
    public static RectTransform AddRect(this GameObject go, Vector2 size) => go.AddRect(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
}
