using System.Collections;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Lumorra.Engine.Automation;

/// <summary>
/// Calls an operation with JSON arguments: the overload is picked by argument count (optional parameters may be
/// left out), the arguments converted to its parameter types. A returned timed sequence is started on the
/// component that owns the operation, as the game itself would; one from a class-wide operation or an object
/// that is not a component is run through and its steps listed.
/// </summary>
public sealed class DriveInvoker(DriveValues values)
{
    public JsonNode? Call(CallTarget call, JsonArray args)
    {
        var fitting = call.Methods
            .Where(m => Required(m) <= args.Count && args.Count <= m.GetParameters().Length)
            .OrderBy(m => m.GetParameters().Length != args.Count)
            .ToList();
        if (fitting.Count == 0)
        {
            var counts = string.Join(" or ", call.Methods.Select(m => m.GetParameters().Length).Distinct().Order());
            throw new DriveException($"{call.Text}: takes {counts} argument(s), got {args.Count}");
        }
        DriveException? firstProblem = null;
        foreach (var method in fitting)
        {
            object?[] converted;
            try { converted = Convert(method, args, call.Text); }
            catch (DriveException e) { firstProblem ??= e; continue; }
            return Invoke(call, method, converted);
        }
        throw firstProblem!;
    }

    static int Required(MethodInfo m) => m.GetParameters().Count(p => !p.IsOptional);

    object?[] Convert(MethodInfo method, JsonArray args, string text)
    {
        var ps = method.GetParameters();
        var result = new object?[ps.Length];
        for (int i = 0; i < ps.Length; i++)
            result[i] = i < args.Count
                ? values.FromJson(args[i], ps[i].ParameterType, $"{text} argument {i + 1} ({ps[i].Name})")
                : ps[i].DefaultValue is DBNull ? null : ps[i].DefaultValue;
        return result;
    }

    JsonNode? Invoke(CallTarget call, MethodInfo method, object?[] args)
    {
        bool runsOnOwner = typeof(IEnumerator).IsAssignableFrom(method.ReturnType) && !method.IsStatic && call.Target is Behaviour;
        if (runsOnOwner) CheckOwner(call);
        object? result;
        try { result = method.Invoke(method.IsStatic ? null : call.Target, args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw new DriveException($"{call.Text} threw {e.InnerException.GetType().Name}: {e.InnerException.Message}");
        }
        if (result is IEnumerator sequence)
        {
            if (!runsOnOwner) return values.ListSequence(sequence);
            CheckOwner(call).StartCoroutine(sequence);
            return null;
        }
        return method.ReturnType == typeof(void) ? null : values.ToJson(result);
    }

    static Behaviour CheckOwner(CallTarget call)
    {
        var owner = (Behaviour)call.Target!;
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
            throw new DriveException($"{call.Text}: {owner.Name} is inactive, so its sequence cannot start");
        return owner;
    }
}
