using Trazul.Engine.Animation;

namespace Trazul.Engine.Rigs;

/// <summary>How a rig finds the animator that drives it and the parameters it reads.</summary>
internal static class RigAnimators
{
    /// <summary>The rig's animator, its own or a parent's, kept in cached while it lives; null when there is none.</summary>
    public static Animator? Resolve(Component rig, ref Animator? cached)
    {
        if (EngineObject.IsAlive(cached)) return cached;
        cached = rig.GetComponent<Animator>() ?? rig.GetComponentInParent<Animator>();
        if (!EngineObject.IsAlive(cached)) cached = null;
        return cached;
    }

    /// <summary>
    /// The type of the animator's parameter of that name, with the name's hash; null when the name is empty (hash 0)
    /// or the controller has no such parameter.
    /// </summary>
    public static AnimatorControllerParameterType? ParameterType(Animator anim, string? name, out int hash)
    {
        hash = 0;
        if (string.IsNullOrEmpty(name)) return null;
        hash = Animator.StringToHash(name);
        for (int i = 0; i < anim.parameterCount; i++)
        {
            var p = anim.GetParameter(i);
            if (p.nameHash == hash) return p.type;
        }
        return null;
    }
}
