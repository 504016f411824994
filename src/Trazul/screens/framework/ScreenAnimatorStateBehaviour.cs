/*
 * Ends a ScreenAnimator's tween when the animator leaves the state this behaviour sits on. It
 * finds the ScreenAnimator on the animator's own object and resets its _animState, which the
 * screen's per-frame check then reads as finished.
 */
using Trazul.Engine;
using Trazul.Engine.Animation;

namespace KelvoEngine;

/// <summary>Put on an animator state: leaving it ends the screen animator's show or exit tween.</summary>
public class ScreenAnimatorStateBehaviour : AnimatorStateBehaviour
{
    public const string LOG_TAG = "[ScreenAnimatorStateBehaviour] ";

    public enum EAnimationType
    {
        NULL = 0,
        TWEEN_IN = 1,
        TWEEN_OUT = 2,
    }

    public EAnimationType _animationType;

    public ScreenAnimatorStateBehaviour() { }

    public ScreenAnimatorStateBehaviour(EAnimationType type) => _animationType = type;

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateExit(animator, stateInfo, layerIndex);
        var screenAnimator = animator.GetComponent<ScreenAnimator>();
        if (screenAnimator == null)
        {
            Debug.LogError(LOG_TAG + "Expected ScreenAnimator component");
            return;
        }
        // The type must match the running direction. If an exit begins during the show, leaving a
        // TWEEN_IN state finds EXIT and changes nothing, so the exit keeps running.
        if (_animationType == EAnimationType.TWEEN_IN && screenAnimator._animState == ScreenAnimator.EAnimState.SHOW)
            screenAnimator._animState = ScreenAnimator.EAnimState.NULL;
        else if (_animationType == EAnimationType.TWEEN_OUT && screenAnimator._animState == ScreenAnimator.EAnimState.EXIT)
            screenAnimator._animState = ScreenAnimator.EAnimState.NULL;
    }
}
