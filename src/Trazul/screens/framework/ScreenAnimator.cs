/*
 * Runs a screen's show and exit through one animator bool, true for show and false for exit. The
 * Begin methods record the direction and set the bool, and a tween counts as running only while
 * that direction is still recorded and layer 0 is in a transition. Clip events,
 * ScreenAnimatorStateBehaviour or ForceEndTween can end it sooner by resetting _animState to NULL.
 */
using Trazul.Engine;
using Trazul.Engine.Animation;

namespace KelvoEngine;

/// <summary>
/// A screen tweener that drives an animator with the bool "SHOW"; a tween runs while the base layer is in a
/// transition, or until the clip events or state behaviours end it.
/// </summary>
public class ScreenAnimator : Behaviour, IScreenTweener
{
    public const string LOG_TAG = "[ScreenAnimator] ";
    public const string SHOW_PARAM = "SHOW";

    public enum EAnimState
    {
        NULL = 0,
        SHOW = 1,
        EXIT = 2,
    }

    public bool _isAutoTweenIn;
    public bool _isAutoTweenOut;
    public bool _isAutoTweenOutBlocking;

    [NonSerialized] Animator? _animator;
    /// <summary>
    /// Internal because ScreenAnimatorStateBehaviour also resets it when a state is left.
    /// </summary>
    [NonSerialized] internal EAnimState _animState;

    public EAnimState _pAnimState => _animState;

    protected override void Awake()
    {
        base.Awake();
        _animator = GetComponent<Animator>();
    }

    Animator? Anim => _animator != null ? _animator : (_animator = GetComponent<Animator>());

    public bool _pIsAutoTweenIn => _isAutoTweenIn;
    public bool _pIsAutoTweenOut => _isAutoTweenOut;
    public bool _pIsAutoTweenOutBlocking => _isAutoTweenOutBlocking;
    public bool _pIsTweeningIn => _animState == EAnimState.SHOW && InTransition();
    public bool _pIsTweeningOut => _animState == EAnimState.EXIT && InTransition();

    bool InTransition()
    {
        var a = Anim;
        return a != null && a.isActiveAndEnabled && a.IsInTransition(0);
    }

    public void BeginAutoTweenIn()
    {
        _animState = EAnimState.SHOW;
        var a = Anim;
        if (a != null) a.SetBool(SHOW_PARAM, true);
    }

    public void BeginAutoTweenOut()
    {
        _animState = EAnimState.EXIT;
        var a = Anim;
        if (a != null) a.SetBool(SHOW_PARAM, false);
    }

    /// <summary>
    /// Only the bookkeeping ends here; the animator keeps its bool and carries on with its
    /// transition.
    /// </summary>
    public void ForceEndTween() => _animState = EAnimState.NULL;

    public void ANIM_EVENT_EndTweenIn()
    {
        // The check keeps a late show event from ending an exit that has begun since.
        if (_animState == EAnimState.SHOW) _animState = EAnimState.NULL;
    }

    public void ANIM_EVENT_EndTweenOut()
    {
        if (_animState == EAnimState.EXIT) _animState = EAnimState.NULL;
    }
}
