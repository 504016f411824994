namespace Trazul.Engine;

/// <summary>
/// Declares the engine system a component belongs to. The lifecycle adds the component to that system when it is
/// enabled on an active object and takes it out when it is disabled, destroyed or its object deactivates; the component
/// calls no register or unregister of its own. Derived types inherit the membership.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class MemberOfAttribute<TSystem> : Attribute, ISystemMembership where TSystem : EngineSystem, IMemberSystem, new()
{
    IMemberSystem ISystemMembership.Get(EngineRuntime runtime) => runtime.GetSystem<TSystem>();

    IMemberSystem? ISystemMembership.Find(EngineRuntime runtime) => runtime.FindSystem<TSystem>();
}
