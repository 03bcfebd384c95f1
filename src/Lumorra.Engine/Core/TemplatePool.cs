using System.Reflection;
using System.Reflection.Emit;

namespace Lumorra.Engine.Core;

/// <summary>
/// Copies of templates a run asks for again and again (fly texts, coin graphics, particle bursts, confetti),
/// kept and handed out again instead of made and destroyed each time: after the first uses a run allocates
/// nothing for them.
/// <para>Taking a copy gives what a fresh copy would be: the template's poses, active flags and settings (every
/// plain value and text of its components) come back, and it wakes as a fresh copy does (OnEnable at once,
/// Start in the next start phase; Awake only the first time). Destroying it, at once or after a delay, as the
/// effect's own components do, returns it at that moment instead: it is switched off (OnDisable, its sequences
/// and tweens end; no OnDestroy) and waits under its parent. Destroying a part of it switches that part off
/// until the copy is taken again. Copies destroyed with their scene leave the pool.</para>
/// </summary>
public sealed class TemplatePool
{
    readonly Runtime _rt;
    readonly Dictionary<GameObject, Stack<GameObject>> _free = new(ReferenceEqualityComparer.Instance);

    TemplatePool(Runtime rt) => _rt = rt;

    public static TemplatePool Of(Runtime rt) => rt.GetOrAddSystem(static r => new TemplatePool(r));

    /// <summary>Copies waiting to be taken for <paramref name="template"/>.</summary>
    public int FreeCount(GameObject template)
    {
        if (!_free.TryGetValue(template, out var stack)) return 0;
        int n = 0;
        foreach (var go in stack) if (!go.ReallyDestroyed) n++;
        return n;
    }

    /// <summary>Makes copies ahead of use (at scene load) until <paramref name="count"/> wait, switched off, under <paramref name="parent"/>.</summary>
    public void Prepare(GameObject template, Transform? parent, int count)
    {
        var stack = StackOf(template);
        Prune(stack);
        Restorer.For(template);
        while (stack.Count < count)
        {
            var go = MakeCopy(template, parent, null, null, worldPositionStays: false);
            go.SetActive(false);
            go.poolMark!.InUse = false;
            MarkAway(go, true);
            stack.Push(go);
        }
    }

    /// <summary>
    /// A copy of <paramref name="template"/> under <paramref name="parent"/>, like <see cref="Runtime.Instantiate"/>:
    /// at the template's local pose, or at the given world position and rotation.
    /// </summary>
    public GameObject Take(GameObject template, Transform? parent, Vector3? position = null, Quaternion? rotation = null)
    {
        var stack = StackOf(template);
        while (stack.TryPop(out var go))
        {
            if (go.ReallyDestroyed) continue;
            MarkAway(go, false);
            if (!Restorer.Restore(template, go, root: true))
            {
                // Its shape changed while in use (a component added or removed): it cannot pass for a fresh copy.
                _rt.Destroy(go);
                continue;
            }
            if (go.Transform.Parent != parent) go.Transform.SetParent(parent, worldPositionStays: false);
            else go.Transform.SetAsLastSibling();
            if (position.HasValue) go.Transform.Position = position.Value;
            if (rotation.HasValue) go.Transform.Rotation = rotation.Value;
            go.poolMark!.InUse = true;
            go.SetActive(true);
            return go;
        }
        return MakeCopy(template, parent, position, rotation, worldPositionStays: position.HasValue || rotation.HasValue);
    }

    GameObject MakeCopy(GameObject template, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
    {
        var go = _rt.Instantiate(template, position, rotation, parent, worldPositionStays);
        go.poolMark = new PoolMark(this, template) { InUse = true };
        return go;
    }

    Stack<GameObject> StackOf(GameObject template)
    {
        if (!_free.TryGetValue(template, out var stack)) _free[template] = stack = new Stack<GameObject>();
        return stack;
    }

    static void Prune(Stack<GameObject> stack)
    {
        if (stack.Count == 0) return;
        bool any = false;
        foreach (var go in stack) any |= go.ReallyDestroyed;
        if (!any) return;
        var keep = stack.Where(g => !g.ReallyDestroyed).Reverse().ToArray();
        stack.Clear();
        foreach (var g in keep) stack.Push(g);
    }

    /// <summary>
    /// A destruction request that is due: a pooled copy goes back to its pool, a part of one is switched off.
    /// False when <paramref name="go"/> belongs to no pooled copy (it is destroyed as usual).
    /// </summary>
    internal static bool TryReturn(Runtime rt, GameObject go)
    {
        if (go.ReallyDestroyed) return false;
        var root = go;
        while (root.poolMark == null)
        {
            var p = root.Transform.Parent;
            if (p == null) return false;
            root = p.GameObject;
        }
        var mark = root.poolMark;
        if (root.ReallyDestroyed || mark.Pool._rt != rt) return false;
        if (go != root) { go.SetActive(false); return true; }
        if (!mark.InUse) return true;
        mark.InUse = false;
        root.SetActive(false);
        rt.ForgetPendingDestroys(root);
        KillTweens(rt, root);
        MarkAway(root, true);
        mark.Pool.StackOf(mark.Template).Push(root);
        return true;
    }

    /// <summary>A copy in the pool reads as destroyed to whoever still holds it from its last use.</summary>
    static void MarkAway(GameObject go, bool away)
    {
        go.pooledAway = away;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) MarkAway(t.GetChild(i).GameObject, away);
    }

    static void KillTweens(Runtime rt, GameObject go)
    {
        if (!rt.TryGetSystem<TweenRunner>(out var tweens)) return;
        tweens.KillAll(go);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) KillTweens(rt, t.GetChild(i).GameObject);
    }

    /// <summary>Puts a used copy back to its template's state, object by object and component by component.</summary>
    static class Restorer
    {
        static readonly Dictionary<Type, Action<Component, Component>> s_copiers = new();

        /// <summary>
        /// Builds the copiers a template needs ahead of use, and runs each once (the template onto itself, which
        /// changes nothing): a made method is compiled on its first call, which would otherwise be the first
        /// reuse of an effect in the middle of play.
        /// </summary>
        public static void For(GameObject template)
        {
            foreach (var c in template.components) CopierOf(c.GetType())(c, c);
            var t = template.Transform;
            for (int i = 0; i < t.ChildCount; i++) For(t.GetChild(i).GameObject);
        }

        public static bool Restore(GameObject template, GameObject copy, bool root)
        {
            var src = template.components;
            var dst = copy.components;
            if (src.Count != dst.Count || template.Transform.ChildCount != copy.Transform.ChildCount) return false;
            for (int i = 0; i < src.Count; i++)
            {
                var s = src[i];
                var d = dst[i];
                if (s.GetType() != d.GetType() || d.isDestroyed) return false;
                CopierOf(s.GetType())(s, d);
                if (d is Behaviour b)
                {
                    b.started = false;
                    b.startQueued = false;
                    b.Enabled = ((Behaviour)s).Enabled;
                }
            }
            copy.Transform.CopyLocalPose(template.Transform);
            // The root is off while it is put back; its parts take the template's own switches.
            if (!root && copy.ActiveSelf != template.ActiveSelf) copy.SetActive(template.ActiveSelf);
            var ts = template.Transform;
            var tc = copy.Transform;
            for (int i = 0; i < ts.ChildCount; i++)
                if (!Restore(ts.GetChild(i).GameObject, tc.GetChild(i).GameObject, root: false)) return false;
            return true;
        }

        /// <summary>
        /// Copies every plain value and text a component type declares (below <see cref="Behaviour"/>): its
        /// settings and what a fresh copy starts with. References stay as the copy has them (into its own tree).
        /// </summary>
        static Action<Component, Component> CopierOf(Type type)
        {
            lock (s_copiers)
            {
                if (s_copiers.TryGetValue(type, out var copier)) return copier;
                // A small method per type, made once (as a serializer would): no boxing, nothing allocated per use.
                var method = new DynamicMethod("Restore" + type.Name, null, new[] { typeof(Component), typeof(Component) }, typeof(TemplatePool).Module, skipVisibility: true);
                var il = method.GetILGenerator();
                for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        if (f.IsInitOnly || !(f.FieldType.IsValueType || f.FieldType == typeof(string))) continue;
                        il.Emit(OpCodes.Ldarg_1);
                        il.Emit(OpCodes.Castclass, type);
                        il.Emit(OpCodes.Ldarg_0);
                        il.Emit(OpCodes.Castclass, type);
                        il.Emit(OpCodes.Ldfld, f);
                        il.Emit(OpCodes.Stfld, f);
                    }
                il.Emit(OpCodes.Ret);
                copier = method.CreateDelegate<Action<Component, Component>>();
                s_copiers[type] = copier;
                return copier;
            }
        }
    }
}

/// <summary>What a pooled copy's root knows of its pool.</summary>
internal sealed class PoolMark(TemplatePool pool, GameObject template)
{
    public readonly TemplatePool Pool = pool;
    public readonly GameObject Template = template;
    /// <summary>Handed out and not yet returned.</summary>
    public bool InUse;
}
