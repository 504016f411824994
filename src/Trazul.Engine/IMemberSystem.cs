namespace Trazul.Engine;

/// <summary>
/// An engine system that keeps a set of components: a behaviour whose type carries <see cref="MemberOfAttribute{TSystem}"/>
/// joins it when it becomes enabled on an active object and leaves it when it stops being so. Only engine systems
/// take members.
/// </summary>
public interface IMemberSystem
{
    /// <summary>The member was enabled: it joins before its own enable hooks run, so they find it registered.</summary>
    internal void Join(Behaviour member);

    /// <summary>The member was disabled: it leaves after its own disable hooks ran.</summary>
    internal void Leave(Behaviour member);
}
