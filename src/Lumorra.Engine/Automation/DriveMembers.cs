using System.Reflection;

namespace Lumorra.Engine.Automation;

/// <summary>A field or property found by name: reads it and, when it is writable, writes it.</summary>
public sealed class MemberSlot
{
    readonly Func<object?, object?>? _get;
    readonly Action<object?, object?>? _set;

    MemberSlot(string name, Type valueType, Func<object?, object?>? get, Action<object?, object?>? set, DriveRangeAttribute? range = null)
    {
        Name = name;
        ValueType = valueType;
        _get = get;
        _set = set;
        Range = range;
    }

    public string Name { get; }
    public Type ValueType { get; }
    /// <summary>The range a written number must fall in, when the member declares one.</summary>
    public DriveRangeAttribute? Range { get; }
    public bool CanRead => _get != null;
    public bool CanWrite => _set != null;

    public object? Get(object? target) => _get != null ? _get(target) : throw new DriveException($"{Name} cannot be read");
    public void Set(object? target, object? value)
    {
        if (_set == null) throw new DriveException($"{Name} is read-only");
        _set(target, value);
    }

    internal static MemberSlot Of(FieldInfo f) =>
        new(f.Name, f.FieldType, f.GetValue, f.IsInitOnly || f.IsLiteral ? null : f.SetValue, f.GetCustomAttribute<DriveRangeAttribute>());

    internal static MemberSlot Of(PropertyInfo p)
    {
        var get = p.GetGetMethod(nonPublic: true);
        var set = p.GetSetMethod(nonPublic: true);
        return new(p.Name, p.PropertyType, get == null ? null : t => p.GetValue(t), set == null ? null : (t, v) => p.SetValue(t, v), p.GetCustomAttribute<DriveRangeAttribute>());
    }

    // An object's own flag goes through SetActive, so that its components see the change.
    internal static MemberSlot ActiveSelf(PropertyInfo p) =>
        new(p.Name, typeof(bool), t => p.GetValue(t), (t, v) => ((GameObject)t!).SetActive((bool)v!));
}

/// <summary>
/// Finds types by simple name in the given assemblies, and fields, properties and methods by name on a type:
/// exact name first, then ignoring case, then a <see cref="DriveNameAttribute"/> alias. Public and non-public
/// members of the type and its base types count. Lookups are cached.
/// </summary>
public sealed class DriveMembers
{
    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic;

    readonly Assembly[] _assemblies;
    Dictionary<string, Type>? _topLevel, _nested;
    readonly Dictionary<(Type, string, bool), MemberSlot?> _slots = new();
    readonly Dictionary<(Type, string, bool), MethodInfo[]> _methods = new();

    public DriveMembers(IEnumerable<Assembly> assemblies) => _assemblies = assemblies.Distinct().ToArray();

    /// <summary>The type of that simple name; earlier assemblies win, top-level types before nested ones.</summary>
    public Type? FindType(string name)
    {
        if (_topLevel == null) IndexTypes();
        if (_topLevel!.TryGetValue(name, out var t) || _nested!.TryGetValue(name, out t)) return t;
        foreach (var map in new[] { _topLevel, _nested! })
            foreach (var (key, type) in map)
                if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase)) return type;
        return null;
    }

    void IndexTypes()
    {
        _topLevel = new(StringComparer.Ordinal);
        _nested = new(StringComparer.Ordinal);
        foreach (var asm in _assemblies)
        {
            Type?[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t == null || t.IsGenericTypeDefinition || t.Name.Contains('<')) continue;
                (t.IsNested ? _nested : _topLevel).TryAdd(t.Name, t);
            }
        }
    }

    /// <summary>A static (class-wide) or instance field or property of that name, or null.</summary>
    public MemberSlot? FindMember(Type type, string name, bool isStatic)
    {
        var key = (type, name, isStatic);
        if (_slots.TryGetValue(key, out var slot)) return slot;
        var flags = Declared | (isStatic ? BindingFlags.Static : BindingFlags.Instance);
        var member = Pick(type, flags, name, static (t, f) => t.GetFields(f).Cast<MemberInfo>()
            .Concat(t.GetProperties(f).Where(p => p.GetIndexParameters().Length == 0)));
        slot = member switch
        {
            PropertyInfo p when !isStatic && type == typeof(GameObject) && p.Name == nameof(GameObject.ActiveSelf) => MemberSlot.ActiveSelf(p),
            PropertyInfo p => MemberSlot.Of(p),
            FieldInfo f => MemberSlot.Of(f),
            _ => null,
        };
        _slots[key] = slot;
        return slot;
    }

    /// <summary>The methods of that name (exact name first, then ignoring case) a caller can pass JSON arguments to.</summary>
    public MethodInfo[] FindMethods(Type type, string name, bool isStatic)
    {
        var key = (type, name, isStatic);
        if (_methods.TryGetValue(key, out var found)) return found;
        var flags = Declared | (isStatic ? BindingFlags.Static : BindingFlags.Instance);
        var all = new List<MethodInfo>();
        for (var t = type; t != null; t = t.BaseType)
            all.AddRange(t.GetMethods(flags).Where(m => !m.IsSpecialName && !m.IsGenericMethodDefinition
                && m.GetParameters().All(p => !p.ParameterType.IsByRef && !p.ParameterType.IsPointer)));
        found = all.Where(m => m.Name == name).ToArray();
        if (found.Length == 0) found = all.Where(m => string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)).ToArray();
        // An override and the base method it overrides are one operation: keep the most derived.
        found = found.GroupBy(m => m.GetBaseDefinition()).Select(g => g.First()).ToArray();
        _methods[key] = found;
        return found;
    }

    static MemberInfo? Pick(Type type, BindingFlags flags, string name, Func<Type, BindingFlags, IEnumerable<MemberInfo>> members)
    {
        var all = new List<MemberInfo>();
        for (var t = type; t != null; t = t.BaseType)
            all.AddRange(members(t, flags).Where(m => !m.Name.Contains('<')));
        return all.FirstOrDefault(m => m.Name == name)
            ?? all.FirstOrDefault(m => string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase))
            ?? all.FirstOrDefault(m => m.GetCustomAttributes<DriveNameAttribute>().Any(a => a.Name == name));
    }
}
