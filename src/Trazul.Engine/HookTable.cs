using System.Collections.Concurrent;
using System.Reflection;

namespace Trazul.Engine;

/// <summary>Which lifecycle hooks a behaviour type overrides; found once per type by reflection.</summary>
internal sealed class HookTable
{
    static readonly ConcurrentDictionary<Type, HookTable> _tables = new();

    public readonly bool Awake, OnEnable, Start, Update, LateUpdate, FixedUpdate, OnDisable, OnDestroy;
    public readonly bool OnApplicationPause, OnApplicationFocus, OnApplicationQuit, OnGUI;
    public readonly bool TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit;
    public readonly bool ParentChanged, ChildrenChanged;

    /// <summary>The tags the type's stay hooks heed (<see cref="Physics.StayTagsAttribute"/>); null heeds every collider.</summary>
    public readonly string[]? TriggerStayTags, CollisionStayTags;

    /// <summary>The engine system the type declares it belongs to, if any.</summary>
    public readonly ISystemMembership? Membership;

    HookTable(Type t)
    {
        var found = OverriddenHooks(t);
        Awake = found.Contains("Awake");
        OnEnable = found.Contains("OnEnable");
        Start = found.Contains("Start");
        Update = found.Contains("Update");
        LateUpdate = found.Contains("LateUpdate");
        FixedUpdate = found.Contains("FixedUpdate");
        OnDisable = found.Contains("OnDisable");
        OnDestroy = found.Contains("OnDestroy");
        OnApplicationPause = found.Contains("OnApplicationPause");
        OnApplicationFocus = found.Contains("OnApplicationFocus");
        OnApplicationQuit = found.Contains("OnApplicationQuit");
        OnGUI = found.Contains("OnGUI");
        TriggerEnter = found.Contains("OnTriggerEnter");
        TriggerStay = found.Contains("OnTriggerStay");
        TriggerExit = found.Contains("OnTriggerExit");
        CollisionEnter = found.Contains("OnCollisionEnter");
        CollisionStay = found.Contains("OnCollisionStay");
        CollisionExit = found.Contains("OnCollisionExit");
        ParentChanged = found.Contains("OnTransformParentChanged");
        ChildrenChanged = found.Contains("OnTransformChildrenChanged");
        if (TriggerStay) TriggerStayTags = StayTags(t, "OnTriggerStay");
        if (CollisionStay) CollisionStayTags = StayTags(t, "OnCollisionStay");
        foreach (var a in t.GetCustomAttributes(typeof(Attribute), inherit: true))
            if (a is ISystemMembership m) { Membership = m; break; }
    }

    /// <summary>True when any physics contact hook is overridden.</summary>
    public bool AnyContact => TriggerEnter || TriggerStay || TriggerExit || CollisionEnter || CollisionStay || CollisionExit;

    public static HookTable For(Type t) => _tables.GetOrAdd(t, static type => new HookTable(type));

    /// <summary>
    /// Fills the tables of every behaviour type of <paramref name="assembly"/> that is not generic, so that creating
    /// their first instances finds them made; safe on any thread. Returns how many types it looked at.
    /// </summary>
    public static int Prepare(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        int n = 0;
        foreach (var type in types)
        {
            if (type is null || type.ContainsGenericParameters || !typeof(Behaviour).IsAssignableFrom(type)) continue;
            For(type);
            n++;
        }
        return n;
    }

    // The tags on the most derived override of a stay hook; a class below it that overrides the hook again without
    // them heeds every collider.
    static string[]? StayTags(Type t, string hook)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var type = t; type is not null && type != typeof(Behaviour); type = type.BaseType)
        {
            foreach (var m in type.GetMethods(flags))
            {
                if (m.Name != hook || !m.IsVirtual || m.GetBaseDefinition().DeclaringType != typeof(Behaviour)) continue;
                return m.GetCustomAttribute<Physics.StayTagsAttribute>(inherit: false)?.Tags;
            }
        }
        return null;
    }

    // The hooks of Behaviour that t or a class between it and Behaviour overrides, in one pass over each class's
    // methods (asking for each hook by name read every class's methods twenty times over for each new type).
    static HashSet<string> OverriddenHooks(Type t)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new HashSet<string>(StringComparer.Ordinal);
        for (var type = t; type is not null && type != typeof(Behaviour); type = type.BaseType)
        {
            foreach (var m in type.GetMethods(flags))
                if (m.IsVirtual && !found.Contains(m.Name) && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                    found.Add(m.Name);
        }
        return found;
    }
}
