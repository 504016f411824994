using Trazul.Engine;
using Trazul.Engine.Tweening;

namespace KelvoEngine;

/// <summary>
/// The pop of a floating cell panel at a payment step. A world canvas is built at a small scale (canvas units to
/// world units), so the pop starts from and returns to the scale the panel was built at and punches by a share of
/// it; a pop from scale one would blow the panel up into a plane that darkens half the screen.
/// </summary>
public sealed class PanelPop
{
    readonly Transform _target;
    readonly Vector3 _builtScale;

    PanelPop(Transform target)
    {
        _target = target;
        _builtScale = target.localScale;
    }

    /// <summary>Remembers the panel's scale as it is now (call before the first pop).</summary>
    public static PanelPop Of(Transform target) => new(target);

    /// <summary>The panel this pop moves.</summary>
    public Transform Target => _target;

    /// <summary>The scale the panel was built at.</summary>
    public Vector3 BuiltScale => _builtScale;

    /// <summary>Punches the panel by <paramref name="punch"/> times its built scale and springs back to the built scale.</summary>
    public void Play(Vector3 punch, float duration)
    {
        if (_target == null) return;
        _target.DOKill();
        _target.localScale = _builtScale;
        _target.DOPunchScale(punch * _builtScale, duration, 10, 1f);
    }
}
