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

    /// <summary>The engine system the type declares it belongs to, if any.</summary>
    public readonly ISystemMembership? Membership;

    HookTable(Type t)
    {
        Awake = Overrides(t, "Awake");
        OnEnable = Overrides(t, "OnEnable");
        Start = Overrides(t, "Start");
        Update = Overrides(t, "Update");
        LateUpdate = Overrides(t, "LateUpdate");
        FixedUpdate = Overrides(t, "FixedUpdate");
        OnDisable = Overrides(t, "OnDisable");
        OnDestroy = Overrides(t, "OnDestroy");
        OnApplicationPause = Overrides(t, "OnApplicationPause");
        OnApplicationFocus = Overrides(t, "OnApplicationFocus");
        OnApplicationQuit = Overrides(t, "OnApplicationQuit");
        OnGUI = Overrides(t, "OnGUI");
        TriggerEnter = Overrides(t, "OnTriggerEnter");
        TriggerStay = Overrides(t, "OnTriggerStay");
        TriggerExit = Overrides(t, "OnTriggerExit");
        CollisionEnter = Overrides(t, "OnCollisionEnter");
        CollisionStay = Overrides(t, "OnCollisionStay");
        CollisionExit = Overrides(t, "OnCollisionExit");
        ParentChanged = Overrides(t, "OnTransformParentChanged");
        ChildrenChanged = Overrides(t, "OnTransformChildrenChanged");
        foreach (var a in t.GetCustomAttributes(typeof(Attribute), inherit: true))
            if (a is ISystemMembership m) { Membership = m; break; }
    }

    /// <summary>True when any physics contact hook is overridden.</summary>
    public bool AnyContact => TriggerEnter || TriggerStay || TriggerExit || CollisionEnter || CollisionStay || CollisionExit;

    public static HookTable For(Type t) => _tables.GetOrAdd(t, static type => new HookTable(type));

    static bool Overrides(Type t, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var type = t; type is not null && type != typeof(Behaviour); type = type.BaseType)
        {
            foreach (var m in type.GetMethods(flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                    return true;
        }
        return false;
    }
}
