/*
 * Copies an object tree in passes. CopyTree first builds the objects and clones their components,
 * recording each source and its counterpart in one map; Rewire then swaps counterparts into the
 * clones' fields. The map must be complete before rewiring starts, since a component may refer to
 * one copied later in the walk. OnCopied and activation follow once the fields are settled. The
 * map lives for one call, while the reflection caches are static and locked.
 */
using System.Collections;
using System.Reflection;

namespace Lumorra.Engine.Core;

/// <summary>
/// Deep copies of object trees. Components are cloned field by field; fields that refer to objects,
/// transforms or components inside the copied tree are rewired to the copy (also inside arrays and lists,
/// which are cloned). References to anything outside the tree (shared materials, scene objects) stay.
/// The field lists are found once per component type, like a serializer's.
/// </summary>
internal static class TemplateCopier
{
    static readonly Dictionary<Type, FieldInfo[]> s_fields = new();
    // Held here for good: reflection's own cache of a type's constructors goes with each full collection, and
    // every constructor found again compiled a new invoke stub (one every second level load, never freed).
    static readonly Dictionary<Type, ConstructorInfo> s_listWithCapacity = new();

    public static GameObject Copy(Runtime rt, GameObject original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays)
    {
        // Keyed by identity, so a component type that overrides Equals cannot merge two sources
        // into one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(rt, original, parent, map);

        // CopyTree left the source's local pose in place, so giving only a position keeps the
        // copied rotation, and the reverse. Either one makes worldPositionStays irrelevant.
        if (position.HasValue || rotation.HasValue)
        {
            if (position.HasValue) copy.Transform.Position = position.Value;
            if (rotation.HasValue) copy.Transform.Rotation = rotation.Value;
        }
        else if (parent != null && worldPositionStays && !original.IsTemplate)
        {
            copy.Transform.Position = original.Transform.Position;
            copy.Transform.Rotation = original.Transform.Rotation;
        }

        foreach (var (src, dst) in map)
            if (src is Component && dst is Component c) Rewire(c, map);
        // A separate loop, so that OnCopied on one component can already follow references to
        // others that are rewired too.
        foreach (var (src, dst) in map)
            if (src is Component && dst is Component c) c.OnCopied();

        if (!copy.IsTemplate) rt.ActivateTree(copy);
        return copy;
    }

    static GameObject CopyTree(Runtime rt, GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        var go = GameObject.CreateLike(src, parent, rt);
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.CopyLocalPose(src.Transform);
        map[src] = go;
        map[src.Transform] = go.Transform;
        foreach (var c in src.components)
        {
            // A skipped component gets no map entry, so a field that refers to it keeps the old
            // reference.
            if (c.isDestroyed) continue;
            var clone = c.CloneForCopy();
            clone.gameObjectField = go;
            go.components.Add(clone);
            map[c] = clone;
        }
        var t = src.Transform;
        for (int i = 0; i < t.ChildCount; i++) CopyTree(rt, t.GetChild(i).GameObject, go.Transform, map);
        return go;
    }

    static void Rewire(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            var nv = Remap(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
        }
    }

    /// <summary>
    /// Gives the value the copy should hold: the mapped counterpart, a cloned array or list, or the
    /// same instance. For a Transform[] of one inner and one outer transform, the result is a new
    /// array with the inner one's copy and the same outer one. Clones are not entered in the map,
    /// so two fields sharing one list end up with a list each.
    /// </summary>
    static object Remap(object v, Dictionary<object, object> map)
    {
        if (v is GameObject or Transform or Component) return map.TryGetValue(v, out var m) ? m : v;
        if (v is Array arr && arr.Rank == 1)
        {
            var copy = (Array)arr.Clone();
            if (IsReferenceElement(arr.GetType().GetElementType()!))
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    // Recursion matters for object elements, where a nested array or list is
                    // cloned in turn.
                    if (e != null) copy.SetValue(Remap(e, map), i);
                }
            return copy;
        }
        // Only List<> itself matches; a class derived from it, like any other collection, falls
        // through and stays shared.
        if (v is IList list && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)ListWithCapacity(v.GetType()).Invoke(new object[] { list.Count });
            bool refs = IsReferenceElement(v.GetType().GetGenericArguments()[0]);
            foreach (var e in list) copy.Add(refs && e != null ? Remap(e, map) : e);
            return copy;
        }
        return v;
    }

    static bool IsReferenceElement(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || t == typeof(object);

    static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // GetFields on a derived type omits the private fields of its bases, hence the climb
            // level by level. It stops before Behaviour and Component, so their own fields, which
            // CopyTree and the lifecycle manage, are left alone.
            for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    if (ft.IsValueType || ft == typeof(string) || ft.IsPointer) continue;
                    // A readonly array or list must still be replaced, or source and copy would
                    // share its contents; other readonly references stay as cloned.
                    if (f.IsInitOnly && !(ft.IsArray || IsList(ft))) continue;
                    if (typeof(Delegate).IsAssignableFrom(ft)) continue;
                    list.Add(f);
                }
            var arr = list.ToArray();
            s_fields[type] = arr;
            return arr;
        }
    }

    static ConstructorInfo ListWithCapacity(Type listType)
    {
        lock (s_listWithCapacity)
        {
            if (!s_listWithCapacity.TryGetValue(listType, out var ctor))
                s_listWithCapacity[listType] = ctor = listType.GetConstructor(new[] { typeof(int) })!;
            return ctor;
        }
    }

    static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
}
