using Trazul.Engine.Animation;

namespace Trazul.Engine.Rigs;

/// <summary>
/// The speed a rig follows from a float animator parameter, looked up again only when the animator's controller, its
/// parameter count or the name changes. A missing parameter, or a value that is not a number, is said once and the
/// rig's measured speed stands in for it.
/// </summary>
internal sealed class RigSpeedParameter
{
    AnimatorController? _controller;
    int _count = -1;
    string? _name;
    int _hash;
    bool _found, _warnedNaN;

    /// <summary>The parameter's value (its size) on anim, or measured when there is none to read.</summary>
    public float Read(Animator anim, string? name, float measured, Component rig)
    {
        var c = anim.runtimeAnimatorController;
        int count = anim.parameterCount;
        if (!ReferenceEquals(c, _controller) || count != _count || !ReferenceEquals(name, _name))
        {
            _controller = c;
            _count = count;
            _name = name;
            _found = RigAnimators.ParameterType(anim, name, out _hash) == AnimatorControllerParameterType.Float;
            if (!_found && !string.IsNullOrEmpty(name))
                Debug.LogWarning($"{rig.GetType().Name} on '{rig.gameObject.name}': the animator has no float \"{name}\"; it uses its measured speed", rig);
        }
        if (!_found) return measured;
        float s = anim.GetFloat(_hash);
        if (float.IsFinite(s)) return MathF.Abs(s);
        if (!_warnedNaN)
        {
            _warnedNaN = true;
            Debug.LogWarning($"{rig.GetType().Name} on '{rig.gameObject.name}' read a speed that is not a number; it uses its measured speed", rig);
        }
        return measured;
    }
}
