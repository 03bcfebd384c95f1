namespace Lumorra.Engine;

/// <summary>
/// A character's look made of several body-part <see cref="MeshRenderer"/>s on child objects, coloured per
/// part. Colours go to each part's own material, so recolouring one character never touches another that
/// shares the same template materials.
/// </summary>
public sealed class SkinnedRenderer : Component
{
    /// <summary>The body parts, in order (index 0 is the first). Template copies point into their own tree.</summary>
    public List<MeshRenderer> Parts { get; } = new();

    public int PartCount => Parts.Count;

    /// <summary>Shows or hides every part.</summary>
    public bool Enabled
    {
        get
        {
            foreach (var p in Parts) if (p.Enabled) return true;
            return false;
        }
        set { foreach (var p in Parts) p.Enabled = value; }
    }

    /// <summary>Makes a child object with a mesh renderer and adds it as the next part.</summary>
    public MeshRenderer AddPart(string name, MeshShape shape, Material material, System.Numerics.Vector3 localPosition, System.Numerics.Vector3 localScale)
    {
        var go = GameObject.IsTemplate ? GameObject.CreateTemplate(name) : new GameObject(name);
        go.Transform.SetParent(Transform, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = localScale;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.SharedMaterial = material;
        Parts.Add(r);
        return r;
    }

    /// <summary>Fills <see cref="Parts"/> with the mesh renderers found below this object (this one excluded), depth first.</summary>
    public void CollectChildParts()
    {
        Parts.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            foreach (var r in t.GetChild(i).GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) Parts.Add(r);
    }

    /// <summary>Colours one part; an index out of range is ignored with a warning.</summary>
    public void SetColor(int partIndex, Color color)
    {
        if ((uint)partIndex >= (uint)Parts.Count)
        {
            if (Runtime.HasCurrent) Runtime.Current.Log.Warn($"SkinnedRenderer on {gameObjectField?.Name}: no part {partIndex} (it has {Parts.Count}).");
            return;
        }
        Parts[partIndex].Material.Color = color;
    }

    /// <summary>Colours every part.</summary>
    public void SetColor(Color color)
    {
        foreach (var p in Parts) p.Material.Color = color;
    }

    public Color GetColor(int partIndex) =>
        (uint)partIndex < (uint)Parts.Count ? (Parts[partIndex].SharedMaterial?.Color ?? Color.White) : Color.Clear;
}
