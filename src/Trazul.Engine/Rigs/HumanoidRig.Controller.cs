/*
 * Supplies a ready-made animator state machine and translates whatever animator the rig reads into
 * values its posing can use. The static builder stands apart from any rig instance and only
 * describes states, transitions and events. The instance methods serve the frame pose: Bind must
 * run before the parameter hashes are read, since it looks them up again when the controller or a
 * parameter name changes, and MotionOf then maps playing states to motions through the cache that
 * Bind empties. Whatever cannot be resolved is logged and replaced by idle, 0 or false, so posing
 * goes on.
 */
using Trazul.Engine.Animation;
using Trazul.Engine.Rendering;
using static Trazul.Engine.Rigs.HumanoidPoses;

namespace Trazul.Engine.Rigs;

public sealed partial class HumanoidRig
{
    // ---- Default controller ---------------------------------------------------------------------------------------

    /// <summary>
    /// A controller the rig poses as it is: parameters "MoveSpeed", "IsCarrying", "isCarryInFront", "IsSweeping",
    /// "SweepSpeed", "IsShooting" (trigger), "TakeDamage" (trigger), "IsSitting", "IsRagdoll", "IsSwimming",
    /// "IdleWaiting", "InputMagnitude"; states "Idle", "Walk" (MoveSpeed above 0.1, a 1 s cycle), "Run" (above 1.5, a
    /// 0.62 s cycle), "Sweep", "Throw", "IsSitting" (motion "Sit"; left when no longer sitting and moving), "Hit",
    /// "Ragdoll", "Swim". Walk and run raise "OnFootStep" at <see cref="LeftFootContact"/> and
    /// <see cref="RightFootContact"/>, the moments each foot touches down; the throw raises "OnStartAttack" at its start
    /// and "OnAttack" at its release.
    /// </summary>
    public static AnimatorController CreateDefaultController(string name = "Humanoid")
    {
        var c = new AnimatorController(name);
        c.AddParameter(MoveSpeedParameter, AnimatorControllerParameterType.Float);
        c.AddParameter(IsCarryingParameter, AnimatorControllerParameterType.Bool);
        c.AddParameter(IsCarryInFrontParameter, AnimatorControllerParameterType.Bool);
        c.AddParameter(IsSweepingParameter, AnimatorControllerParameterType.Bool);
        c.AddParameter(SweepSpeedParameter, AnimatorControllerParameterType.Float);
        c.AddParameter(IsShootingParameter, AnimatorControllerParameterType.Trigger);
        c.AddParameter(TakeDamageParameter, AnimatorControllerParameterType.Trigger);
        c.AddParameter(IsSittingParameter, AnimatorControllerParameterType.Bool);
        c.AddParameter(IsRagdollParameter, AnimatorControllerParameterType.Bool);
        c.AddParameter(IsSwimmingParameter, AnimatorControllerParameterType.Bool);
        c.AddParameter(IdleWaitingParameter, AnimatorControllerParameterType.Bool);
        c.AddParameter(InputMagnitudeParameter, AnimatorControllerParameterType.Float);

        var l = c.AddLayer("Base Layer");
        var idle = l.AddState(IdleState, length: 3.2f, loop: true);
        var walk = l.AddState(WalkState, length: 1f, loop: true);
        var run = l.AddState(RunState, length: 0.62f, loop: true);
        var sweep = l.AddState(SweepState, length: 0.9f, loop: true);
        var toss = l.AddState(ThrowState, length: 0.8f);
        var sit = l.AddState(SitState, length: 2f, loop: true);
        // "IsSitting" is the state's name but not the pose's, so the motion is set explicitly for
        // MotionOf to parse.
        sit.motion = "Sit";
        var hit = l.AddState(HitState, length: 0.45f);
        var fall = l.AddState(RagdollState, length: 1.5f);
        var swim = l.AddState(SwimState, length: 1.4f, loop: true);
        foreach (var s in new[] { walk, run })
        {
            s.AddEvent(LeftFootContact, FootstepEvent);
            s.AddEvent(RightFootContact, FootstepEvent);
        }
        toss.AddEvent(0f, StartAttackEvent);
        toss.AddEvent(ThrowReleaseTime, AttackEvent);

        static void When(AnimatorStateTransition t, float duration) => t.duration = duration;
        // Idle has no direct way to run: with MoveSpeed jumping to 2 the character passes through
        // walk, whose own 1.5 threshold then leads on to run.
        When(idle.AddTransition(walk).AddCondition(AnimatorConditionMode.Greater, 0.1f, MoveSpeedParameter), 0.15f);
        When(walk.AddTransition(idle).AddCondition(AnimatorConditionMode.Less, 0.1f, MoveSpeedParameter), 0.2f);
        When(walk.AddTransition(run).AddCondition(AnimatorConditionMode.Greater, 1.5f, MoveSpeedParameter), 0.2f);
        When(run.AddTransition(walk).AddCondition(AnimatorConditionMode.Less, 1.5f, MoveSpeedParameter), 0.2f);
        foreach (var s in new[] { idle, walk, run })
            When(s.AddTransition(sweep).AddCondition(AnimatorConditionMode.If, 0f, IsSweepingParameter), 0.2f);
        // Sweeping ends in idle even on the move; a speed above 0.1 then starts the walk from
        // there.
        When(sweep.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0f, IsSweepingParameter), 0.25f);

        AnimatorStateTransition Any(AnimatorState to, string parameter, float duration)
        {
            var t = l.AddAnyStateTransition(to);
            // These conditions can stay true for many frames. Without this, a held IsSitting could
            // restart the seated state over and over.
            t.canTransitionToSelf = false;
            t.duration = duration;
            t.AddCondition(AnimatorConditionMode.If, 0f, parameter);
            return t;
        }
        Any(fall, IsRagdollParameter, 0.05f);
        Any(hit, TakeDamageParameter, 0.05f);
        Any(toss, IsShootingParameter, 0.08f);
        Any(sit, IsSittingParameter, 0.25f);
        Any(swim, IsSwimmingParameter, 0.3f);

        var up = fall.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0f, IsRagdollParameter);
        up.duration = 0.6f;
        var throwDone = toss.AddTransition(idle);
        // Throw and hit are started by triggers, so there is no flag whose clearing could end
        // them; the exit time does it, with no condition.
        throwDone.hasExitTime = true;
        throwDone.duration = 0.15f;
        var hitDone = hit.AddTransition(idle);
        hitDone.hasExitTime = true;
        hitDone.duration = 0.12f;
        // Both conditions must hold. A seat entered by playing the state directly may have
        // IsSitting false from the start, and there the speed test alone keeps the character
        // seated until it moves.
        var stand = sit.AddTransition(walk).AddCondition(AnimatorConditionMode.IfNot, 0f, IsSittingParameter)
            .AddCondition(AnimatorConditionMode.Greater, 0.1f, MoveSpeedParameter);
        stand.duration = 0.3f;
        swim.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0f, IsSwimmingParameter).duration = 0.3f;
        return c;
    }

    /// <summary>
    /// Each state is parsed once and then answered from _motions, failed ones included, so an
    /// unknown motion costs nothing more on later frames.
    /// </summary>
    HumanoidMotion MotionOf(AnimatorState s)
    {
        if (_motions.TryGetValue(s, out var m)) return m;
        string n = s.motionName;
        if (!TryParseMotion(n, out m))
        {
            m = HumanoidMotion.Idle;
            _warnedMotions ??= new List<string>();
            // The check is by motion name, so two states sharing an unknown name give one warning.
            // The list is separate from _motions and survives the clearing in Bind, which keeps a
            // rebind from repeating it.
            if (!_warnedMotions.Contains(n))
            {
                _warnedMotions.Add(n);
                Debug.LogWarning($"HumanoidRig on '{gameObject.name}': the motion '{n}' of state '{s.name}' is not one the rig knows; posing it standing idle", this);
            }
        }
        _motions[s] = m;
        return m;
    }

    /// <summary>
    /// Letter case is ignored, and "IsSitting" is accepted besides the enum's own names. A false
    /// result can still leave a parsed value in motion, which is why MotionOf assigns Idle itself.
    /// </summary>
    static bool TryParseMotion(string name, out HumanoidMotion motion)
    {
        motion = HumanoidMotion.Idle;
        if (string.IsNullOrEmpty(name)) return false;
        if (string.Equals(name, SitState, StringComparison.OrdinalIgnoreCase)) { motion = HumanoidMotion.Sit; return true; }
        // Enum.TryParse also takes numbers and comma-separated lists. "2" would parse, but the
        // digit test turns it away; a value without a name of its own fails IsDefined.
        return Enum.TryParse(name, true, out motion) && Enum.IsDefined(motion) && !char.IsDigit(name[0]);
    }

    Animator? ResolveAnimator() => RigAnimators.Resolve(this, ref _animator);

    /// <summary>
    /// Called on each frame with an active animator, so it returns early unless something it
    /// depends on changed. The stored count starts at -1, which no real count equals, so the first
    /// call goes through.
    /// </summary>
    void Bind(Animator anim)
    {
        var c = anim.runtimeAnimatorController;
        int count = anim.parameterCount;
        // Comparing references avoids comparing characters every frame. An equal name held in
        // another string object only causes one needless rebind.
        if (ReferenceEquals(c, _boundController) && count == _boundParameterCount && ReferenceEquals(_boundSpeed, speedParameter)
            && ReferenceEquals(_boundCarry, carryParameter) && ReferenceEquals(_boundCarryFront, carryInFrontParameter)
            && ReferenceEquals(_boundSweep, sweepSpeedParameter)) return;
        _boundController = c;
        _boundParameterCount = count;
        _boundSpeed = speedParameter;
        _boundCarry = carryParameter;
        _boundCarryFront = carryInFrontParameter;
        _boundSweep = sweepSpeedParameter;
        // The cache is keyed by state objects, and those of a replaced controller would otherwise
        // stay referenced here.
        _motions.Clear();
        string? missing = null;
        _hasSpeed = Has(anim, speedParameter, false, out _speedHash, ref missing);
        _hasCarry = Has(anim, carryParameter, true, out _carryHash, ref missing);
        _hasCarryFront = Has(anim, carryInFrontParameter, true, out _carryFrontHash, ref missing);
        _hasSweep = Has(anim, sweepSpeedParameter, false, out _sweepHash, ref missing);
        if (missing is not null)
            Debug.LogWarning($"HumanoidRig on '{gameObject.name}': the animator has no {missing}; the rig treats them as 0 or false", this);
    }

    /// <summary>
    /// Returns whether the parameter can be read with the expected type. An empty name means the
    /// setting is switched off, so it gives false without joining the missing list.
    /// </summary>
    static bool Has(Animator anim, string? name, bool boolean, out int hash, ref string? missing)
    {
        var type = RigAnimators.ParameterType(anim, name, out hash);
        if (string.IsNullOrEmpty(name)) return false;
        // A trigger passes as a bool, while a float must be exactly a float: an int parameter
        // named "MoveSpeed" counts as missing.
        bool ok = boolean ? type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger : type == AnimatorControllerParameterType.Float;
        if (ok) return true;
        string what = (boolean ? "bool \"" : "float \"") + name + "\"";
        // Failures gather into one text, so a bind logs a single warning such as: float
        // "MoveSpeed", bool "IsCarrying".
        missing = missing is null ? what : missing + ", " + what;
        return false;
    }

    /// <summary>
    /// Each flag is a separate bit, so one kind of warning does not silence another: after flags 1
    /// and 4, _warned is 5 and flag 2 can still be logged.
    /// </summary>
    void Warn(int flag, string text)
    {
        if ((_warned & flag) != 0) return;
        _warned |= flag;
        Debug.LogWarning($"HumanoidRig on '{gameObject.name}' {text}", this);
    }
}
