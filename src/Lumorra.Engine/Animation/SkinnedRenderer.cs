namespace Lumorra.Engine.Animation;

/// <summary>
/// A character's look made of several body-part <see cref="MeshRenderer"/>s on child objects, coloured per
/// part. A colour never changes the template's material: the part gets the one shared variant of it in that
/// colour, so recolouring one character never touches another, and every part of one material and colour
/// (across all characters) still draws in one instanced batch.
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
        Make.Child(Transform, name).SetLocalPosition(localPosition).SetLocalScale(localScale).AddMesh(shape, material, out var r);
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
        Recolour(Parts[partIndex], color);
    }

    /// <summary>Colours every part.</summary>
    public void SetColor(Color color)
    {
        foreach (var p in Parts) Recolour(p, color);
    }

    static void Recolour(MeshRenderer part, Color color) =>
        part.SharedMaterial = MaterialVariants.WithColor(part.SharedMaterial ?? MaterialVariants.Default, color);

    public Color GetColor(int partIndex) =>
        (uint)partIndex < (uint)Parts.Count ? (Parts[partIndex].SharedMaterial?.Color ?? Color.White) : Color.Clear;
}

/// <summary>
/// Shared recoloured copies of materials: one per base material and colour for the whole process. A variant of a
/// variant is a variant of the first base, so recolouring again never chains copies.
/// </summary>
public static class MaterialVariants
{
    static readonly Dictionary<(Material, Color), Material> s_variants = new();
    static readonly Dictionary<Material, Material> s_baseOf = new(ReferenceEqualityComparer.Instance);
    internal static readonly Material Default = new("Default", Color.White);

    public static Material WithColor(Material material, Color color)
    {
        lock (s_variants)
        {
            var basis = s_baseOf.GetValueOrDefault(material) ?? material;
            if (basis.Color == color) return basis;
            if (s_variants.TryGetValue((basis, color), out var found)) return found;
            var made = basis.Clone($"{basis.Name} {color}");
            made.Color = color;
            s_variants[(basis, color)] = made;
            s_baseOf[made] = basis;
            return made;
        }
    }
}
