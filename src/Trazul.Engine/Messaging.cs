/*
 * Calls methods on an object's behaviours, either by name through reflection or through known
 * transform hooks. Send looks up candidates with MethodsNamed, whose results are cached per type
 * and name, and invokes the first that accepts the value. The two Notify methods skip reflection:
 * they check hook flags on awoken behaviours and call through Lifecycle.Safe.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Trazul.Engine;

/// <summary>Calls methods by name on the behaviours of an object (messages), with per-type lookups cached.</summary>
internal static class Messaging
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// Callers receive the cached array itself, so they must not modify it.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> _methods = new();

    /// <summary>The instance methods of that name on a type and its bases (most derived first), without duplicates of overrides.</summary>
    public static MethodInfo[] MethodsNamed(Type type, string name) => _methods.GetOrAdd((type, name), static key =>
    {
        var found = new List<MethodInfo>();
        // Walks up level by level because GetMethods omits the private methods of base types.
        // Stopping at EngineObject keeps its methods out of reach. An override shares its base
        // definition with the method it replaces, so only the derived one stays; overloads are
        // kept.
        for (var t = key.Item1; t is not null && t != typeof(EngineObject); t = t.BaseType)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == key.Item2 && !m.IsGenericMethodDefinition && !found.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition()))
                    found.Add(m);
        return found.ToArray();
    });

    /// <summary>The parameterless instance method of that name, or null.</summary>
    public static MethodInfo? ParameterlessMethod(Type type, string name)
    {
        foreach (var m in MethodsNamed(type, name))
            if (m.GetParameters().Length == 0) return m;
        return null;
    }

    public static void Send(GameObject go, string methodName, object? value)
    {
        if (string.IsNullOrEmpty(methodName)) return;
        var comps = go.Components;
        // Indexing, unlike foreach, tolerates a called method changing the component list.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            var methods = MethodsNamed(b.GetType(), methodName);
            foreach (var m in methods)
            {
                // No conversion is made: an int 5 fits an int or object parameter but not a float.
                // Null fits only reference types.
                var ps = m.GetParameters();
                object?[]? args;
                if (ps.Length == 0) args = null;
                else if (ps.Length == 1 && (value is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(value))) args = [value];
                else continue;
                try { m.Invoke(b, args); }
                catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e); }
                // At most one method runs per behaviour, even if it threw; the next behaviour
                // still gets its turn.
                break;
            }
        }
    }

    public static void NotifyParentChanged(Transform t)
    {
        foreach (var c in t.gameObject.Components)
            if (c is Behaviour b && b.Awoken && b.Hooks.ParentChanged) Lifecycle.Safe(b, static x => x.RunOnTransformParentChanged());
        // Descendants are told too, each parent before its children.
        foreach (var child in t.ChildList) NotifyParentChanged(child);
    }

    public static void NotifyChildrenChanged(Transform t)
    {
        // Only this object's own behaviours are told, without recursion.
        foreach (var c in t.gameObject.Components)
            if (c is Behaviour b && b.Awoken && b.Hooks.ChildrenChanged) Lifecycle.Safe(b, static x => x.RunOnTransformChildrenChanged());
    }
}
