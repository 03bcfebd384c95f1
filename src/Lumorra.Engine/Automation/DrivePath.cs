/*
 * Turns a dotted path into a chain of nodes, each holding the value read at that step and, past
 * the first, a link to the node before it. Parse splits the text, Root picks a class-wide member
 * or a scene instance to start from, and Step and Indexed extend the chain. Write acts on the last
 * node and follows Parent back up while the thing it changed is a boxed struct. ResolveCall takes
 * the same route but stops before the last segment, which it looks up as a method.
 */
using System.Collections;
using System.Reflection;

namespace Lumorra.Engine.Automation;

/// <summary>One step of a resolved path: its value and how to write it back.</summary>
public sealed class PathNode
{
    internal PathNode(string text, object? value, Type valueType, PathNode? parent)
    {
        Text = text;
        Value = value;
        ValueType = valueType;
        Parent = parent;
    }

    /// <summary>The path up to and including this step, for messages.</summary>
    public string Text { get; }
    public object? Value { get; }
    /// <summary>The declared type of the step, which a written value must convert to.</summary>
    public Type ValueType { get; }
    public PathNode? Parent { get; }
    /// <summary>
    /// Set for a member step and null for an index step or a scene instance, which is how Write
    /// tells them apart.
    /// </summary>
    internal MemberSlot? Slot;
    /// <summary>
    /// The object the slot was read on, null for a class-wide member. It may be the transform or
    /// object of Parent's value when the member was found there.
    /// </summary>
    internal object? Holder;
    /// <summary>
    /// Stays -1 unless the step is an index; parsed indices are never negative.
    /// </summary>
    internal int Index = -1;
}

/// <summary>What a <c>call</c> path names: the methods of that name and the object they are called on (null: class-wide).</summary>
public sealed record CallTarget(string Text, object? Target, MethodInfo[] Methods);

/// <summary>
/// Resolves dot-separated paths with optional [index] steps. The first segment is a type's simple name; its
/// class-wide fields and properties come first, otherwise the path goes on from the one active instance of that
/// component type in the loaded scenes. A member not found on a component is looked for on its transform, then its
/// object; one not found on an object, on its transform (and from a transform, on its object).
/// </summary>
public sealed class DrivePath(Runtime runtime, DriveMembers members)
{
    readonly record struct Segment(string Name, int[] Indices);

    /// <summary>
    /// Closed later over a type known only at run time. The lookup is by name alone, so a second
    /// public overload would make it throw as ambiguous.
    /// </summary>
    static readonly MethodInfo FindOfType = typeof(Runtime).GetMethod(nameof(Runtime.FindObjectOfType))!;
    readonly Dictionary<Type, MethodInfo> _finders = new();

    /// <summary>
    /// Root tells through next how many segments it used: for Type.a.b it is 2 when a is
    /// class-wide, leaving b to Step, and 1 when an instance was found, leaving both.
    /// </summary>
    public PathNode Resolve(string path)
    {
        var segs = Parse(path);
        var node = Root(segs, segs.Length, path, out int next);
        for (int i = next; i < segs.Length; i++) node = Step(node, segs[i]);
        return node;
    }

    /// <summary>Fails, before any value is converted, when the end of the path cannot be written.</summary>
    public static void CheckWritable(PathNode node)
    {
        if (node.Slot is { CanWrite: false }) throw new DriveException($"{node.Text}: {node.Slot.Name} is read-only");
        if (node.Slot == null && node.Index < 0) throw new DriveException($"{node.Text}: names an object, not a field or property");
    }

    /// <summary>Writes <paramref name="value"/> (already converted to the node's type) at the end of the path.</summary>
    public static void Write(PathNode node, object? value)
    {
        if (node.Slot != null)
        {
            DriveValues.CheckRange(node.Slot.Range, value, node.Text);
            if (!node.Slot.CanWrite) throw new DriveException($"{node.Text}: {node.Slot.Name} is read-only");
            // For Type.pos.x, with pos a struct, this changes x in the box that pos's node holds;
            // the recursive call then assigns that box to pos. Otherwise only the copy would
            // change.
            node.Slot.Set(node.Holder, value);
            // A struct was changed in its box: store the box back where it came from.
            if (node.Holder != null && node.Holder.GetType().IsValueType) Write(node.Parent!, node.Holder);
            return;
        }
        if (node.Index >= 0)
        {
            var container = node.Parent!.Value;
            if (container is Array a) a.SetValue(value, node.Index);
            else if (container is IList { IsReadOnly: false } l) l[node.Index] = value;
            else throw new DriveException($"{node.Text}: {node.Parent.Text} cannot be written by index");
            // A container that is a class is shared by reference and needs nothing more; a struct
            // must be stored in its own parent too.
            if (container.GetType().IsValueType) Write(node.Parent, container);
            return;
        }
        throw new DriveException($"{node.Text}: names an object, not a field or property");
    }

    public CallTarget ResolveCall(string path)
    {
        var segs = Parse(path);
        if (segs.Length < 2) throw new DriveException($"{path}: name an operation, as Type.Method or Type.member.Method");
        var last = segs[^1];
        if (last.Indices.Length > 0) throw new DriveException($"{path}: an operation cannot be indexed");
        if (segs.Length == 2)
        {
            var type = TypeOf(segs[0], path);
            // Tried before any instance is sought, so a class-wide method can be called with no
            // such object in the scene, and it hides an instance method of the same name.
            var statics = members.FindMethods(type, last.Name, isStatic: true);
            if (statics.Length > 0) return new CallTarget(path, null, statics);
            var inst = Instance(type, path);
            return InstanceCall(path, inst, last.Name);
        }
        // The count leaves out the method name, so Root cannot take it for a field: in Type.a.Run
        // only Type and a are resolved here.
        var node = Root(segs, segs.Length - 1, path, out int next);
        for (int i = next; i < segs.Length - 1; i++) node = Step(node, segs[i]);
        if (node.Value == null) throw new DriveException($"{path}: {node.Text} is null");
        return InstanceCall(path, node.Value, last.Name);
    }

    CallTarget InstanceCall(string path, object target, string name)
    {
        // The first candidate with a method of that name becomes the target, so overloads on a
        // component and on its object are not mixed.
        foreach (var candidate in Candidates(target))
        {
            var found = members.FindMethods(candidate.GetType(), name, isStatic: false);
            if (found.Length > 0) return new CallTarget(path, candidate, found);
        }
        throw new DriveException($"{path}: {target.GetType().Name} has no operation '{name}'");
    }

    // ---------------------------------------------------------------- steps

    PathNode Root(Segment[] segs, int count, string path, out int next)
    {
        var first = segs[0];
        if (first.Indices.Length > 0) throw new DriveException($"{path}: the type name '{first.Name}' cannot be indexed");
        var type = TypeOf(first, path);
        if (count >= 2)
        {
            var slot = members.FindMember(type, segs[1].Name, isStatic: true);
            if (slot != null)
            {
                var text = $"{first.Name}.{segs[1].Name}";
                var node = new PathNode(text, Read(slot, null, text), slot.ValueType, null) { Slot = slot };
                next = 2;
                return Indexed(node, segs[1]);
            }
            // Abstract and sealed together mark a C# static class, which can have no instance to
            // fall back on.
            if (type.IsAbstract && type.IsSealed)
                throw new DriveException($"{path}: {type.Name} has no class-wide member '{segs[1].Name}'");
        }
        next = 1;
        return new PathNode(first.Name, Instance(type, path), type, null);
    }

    PathNode Step(PathNode node, Segment seg)
    {
        var text = $"{node.Text}.{seg.Name}";
        var value = node.Value ?? throw new DriveException($"{text}: {node.Text} is null");
        foreach (var candidate in Candidates(value))
        {
            // The lookup uses the run-time type, so members of a derived class are found behind a
            // base-typed field. A match that cannot be read fails in Read without trying the next
            // candidate.
            var slot = members.FindMember(candidate.GetType(), seg.Name, isStatic: false);
            if (slot == null) continue;
            var next = new PathNode(text, Read(slot, candidate, text), slot.ValueType, node) { Slot = slot, Holder = candidate };
            return Indexed(next, seg);
        }
        throw new DriveException($"{text}: {value.GetType().Name} has no member '{seg.Name}'");
    }

    PathNode Indexed(PathNode node, Segment seg)
    {
        // Each index gets a node of its own, so that in grid[1][2] a write can reach grid[1] as
        // the parent.
        foreach (var i in seg.Indices)
        {
            var text = $"{node.Text}[{i}]";
            // An index past the end gives a null item instead of throwing, so that one check below
            // can report the count: index 3 of 3 items is refused because 3 >= 3.
            var (item, count, elem) = node.Value switch
            {
                null => throw new DriveException($"{text}: {node.Text} is null"),
                Array a => (i < a.Length ? a.GetValue(i) : null, a.Length, a.GetType().GetElementType()!),
                IList l => (i < l.Count ? l[i] : null, l.Count, ElementType(l.GetType())),
                IEnumerable e => ItemOf(e, i),
                var other => throw new DriveException($"{text}: {node.Text} is a {other.GetType().Name}, not a list"),
            };
            if (i >= count) throw new DriveException($"{text}: index {i} is out of range ({node.Text} has {count})");
            node = new PathNode(text, item, elem, node) { Index = i };
        }
        return node;
    }

    static (object?, int, Type) ItemOf(IEnumerable e, int i)
    {
        // Copies the whole sequence to learn its count, so the sequence must end.
        var items = e.Cast<object?>().ToList();
        return (i < items.Count ? items[i] : null, items.Count, ElementType(e.GetType()));
    }

    static Type ElementType(Type listType)
    {
        var generic = listType.GetInterfaces().Append(listType)
            .FirstOrDefault(t => t.IsGenericType && t.GetGenericTypeDefinition() is var d && (d == typeof(IList<>) || d == typeof(IEnumerable<>)));
        return generic?.GetGenericArguments()[0] ?? typeof(object);
    }

    static object? Read(MemberSlot slot, object? holder, string text)
    {
        if (!slot.CanRead) throw new DriveException($"{text}: {slot.Name} cannot be read");
        try { return slot.Get(holder); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Reflection wraps what a getter throws; the inner exception names the real cause. As
            // a DriveException it also lets until keep waiting where a getter throws for now.
            throw new DriveException($"{text}: reading it threw {e.InnerException.GetType().Name}: {e.InnerException.Message}");
        }
    }

    /// <summary>The object itself, then for a component its transform and object, for an object its transform.</summary>
    static IEnumerable<object> Candidates(object value)
    {
        // Order matters: callers stop at the first candidate that has the name, so a component's
        // own member hides one of its transform or object.
        yield return value;
        switch (value)
        {
            case Component { gameObjectField: { } go }:
                yield return go.Transform;
                yield return go;
                break;
            case GameObject g:
                yield return g.Transform;
                break;
            case Transform t:
                yield return t.GameObject;
                break;
        }
    }

    Type TypeOf(Segment seg, string path) =>
        members.FindType(seg.Name) ?? throw new DriveException($"{path}: no type named '{seg.Name}'");

    object Instance(Type type, string path)
    {
        if (!type.IsClass || (type.IsAbstract && type.IsSealed))
            throw new DriveException($"{path}: {type.Name} has no instances in a scene");
        // Only the closed method is cached; the instance is sought on each call, so a scene change
        // is noticed.
        if (!_finders.TryGetValue(type, out var finder)) _finders[type] = finder = FindOfType.MakeGenericMethod(type);
        return finder.Invoke(runtime, null) ?? throw new DriveException($"{path}: no active {type.Name} in the loaded scenes");
    }

    // ---------------------------------------------------------------- parsing

    static Segment[] Parse(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new DriveException("empty path");
        var parts = path.Split('.');
        var segs = new Segment[parts.Length];
        for (int p = 0; p < parts.Length; p++)
        {
            var part = parts[p];
            int open = part.IndexOf('[');
            var name = open < 0 ? part : part[..open];
            // Also refuses an empty segment, as in a..b, and one that starts with a bracket.
            if (name.Length == 0 || name.Any(ch => !(char.IsLetterOrDigit(ch) || ch == '_')))
                throw new DriveException($"{path}: '{part}' is not a member name");
            var indices = new List<int>();
            // With no bracket this is -1 and the loop is skipped. For grid[1][2] it goes 4, 7, 10,
            // the last being the length, and collects 1 and 2.
            int at = open;
            while (at >= 0 && at < part.Length)
            {
                int close = part.IndexOf(']', at);
                // NumberStyles.None takes digits only, so signs, spaces and values too large for
                // an int fail. Text after a bracket, as in a[0]b, fails the '[' test.
                if (part[at] != '[' || close < 0 || !int.TryParse(part.AsSpan(at + 1, close - at - 1), System.Globalization.NumberStyles.None, null, out int index))
                    throw new DriveException($"{path}: bad index in '{part}' (use name[0])");
                indices.Add(index);
                at = close + 1;
            }
            segs[p] = new Segment(name, indices.ToArray());
        }
        return segs;
    }
}
