namespace Trazul.Engine.Animation;

/// <summary>
/// Code attached to an animator state, told when an animator enters, plays and leaves it. One instance is shared by
/// every animator playing the controller, so keep per-character state on the character, not here.
/// </summary>
public abstract class AnimatorStateBehaviour
{
    /// <summary>A transition into the state began (or the state was played directly). Runs before the state's first update.</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>Each evaluation while the state plays (also while it blends out or in).</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>The state was left: its outgoing transition finished, or another state was played directly.</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}
