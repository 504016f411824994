/*
 * Turns the animator's current state into an array of pose values and applies it to the joints
 * once per call. PoseFrame writes a base pose to _target, then layers over it the fade after an
 * unblended switch, the carrying arms, and a requested collapse or the recovery from it. The
 * result goes to _out, which is applied before hand goals and look-at adjust the joints. Until
 * that copy, _out still holds the previous call's pose, and the fades and collapses take their
 * starting pose from it, so it must be written after the layers. Evaluate uses _a as scratch
 * space, which also fixes the order of the blending steps.
 */
using Trazul.Engine.Animation;
using Trazul.Engine.Rendering;
using static Trazul.Engine.Rigs.HumanoidPoses;

namespace Trazul.Engine.Rigs;

public sealed partial class HumanoidRig
{
    // ---- Posing ---------------------------------------------------------------------------------------------------

    // After a while unseen the time missed comes in one piece: a fade from the pose shown last ends within it.
    void IPosedRig.Pose(float deltaTime) => PoseFrame(deltaTime);

    /// <summary>
    /// The span reads the list's storage directly, without a copy, so _visuals must not grow or
    /// shrink during the call.
    /// </summary>
    bool IPosedRig.Seen(RenderSystem? system) => _visibility.AnySeen<MeshRenderer>(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_visuals), system);

    void PoseFrame(float dt)
    {
        if (IsDestroyed) return;
        if (!_built) Build();
        // A NaN step would stay in _clock for good. A bad step counts as 0 instead: the pose is
        // still computed but no timer advances.
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        _clock += dt;
        float h = _builtHeight;

        float speed = 0f, sweepSpeed = 0f;
        bool carrying = false;
        bool carryCapable = true;
        float carryCapableWeight = 1f;
        bool sweeping = false;
        bool ragdollMotion = false;

        var anim = ResolveAnimator();
        if (anim is null)
        {
            Warn(WarnNoAnimator, "has no Animator on its object or above it; posing it standing idle");
            Idle(_target, _clock, h);
            // With no remembered state, the first one seen later counts as a start rather than a
            // switch, so it begins no fade.
            _lastCur = _lastNext = null;
            _motion = HumanoidMotion.Idle;
        }
        else if (!anim.isInitialized)
        {
            Idle(_target, _clock, h);
            _motion = HumanoidMotion.Idle;
            _lastCur = _lastNext = null;
        }
        else if (!anim.isActiveAndEnabled)
        {
            // A switched-off animator (as a ragdoll switch does) holds the last pose; enabling it again fades back.
            Array.Copy(_out, _target, Count);
            // The held pose already contains any carrying arms. Zeroing both weights keeps that
            // layer from being applied a second time.
            carryCapableWeight = 0f;
            _carryWeight = 0f;
        }
        else
        {
            Bind(anim);
            if (_hasSpeed)
            {
                speed = anim.GetFloat(_speedHash);
                if (!float.IsFinite(speed))
                {
                    Warn(WarnSpeedNaN, "read a speed that is not a number; posing it standing still");
                    speed = 0f;
                }
            }
            if (_hasSweep)
            {
                sweepSpeed = anim.GetFloat(_sweepHash);
                if (!float.IsFinite(sweepSpeed)) sweepSpeed = 0f;
            }
            carrying = (_hasCarry && anim.GetBool(_carryHash)) || (_hasCarryFront && anim.GetBool(_carryFrontHash));

            int li = layer;
            // The cast turns a negative layer into a huge number, so one comparison rejects both
            // ends of the range.
            if ((uint)li >= (uint)anim.layerCount)
            {
                Warn(WarnLayer, "reads an animator layer that does not exist; posing it standing idle");
                li = -1;
            }
            var cur = li < 0 ? null : anim.GetCurrentState(li);
            if (cur is null)
            {
                Idle(_target, _clock, h);
                _motion = HumanoidMotion.Idle;
            }
            else
            {
                var next = anim.GetNextState(li);
                // A switch the animator did not blend (a direct play, an interrupted blend): fade from the last pose.
                bool natural = ReferenceEquals(cur, _lastCur) || ReferenceEquals(cur, _lastNext);
                // Catches a redirected blend: if idle was going to walk and now goes to hit, the
                // current state is still idle and looks natural, but the destination has jumped.
                bool nextChanged = next is not null && _lastNext is not null && !ReferenceEquals(next, _lastNext);
                if (_lastCur is not null && (!natural || nextChanged))
                {
                    // The snapshot includes whatever an unfinished fade had reached, so restarting
                    // the weight at 1 causes no jump.
                    Array.Copy(_out, _from, Count);
                    _fromWeight = 1f;
                }
                var curMotion = MotionOf(cur);
                var info = anim.GetCurrentAnimatorStateInfo(li);
                bool anyRagdoll = curMotion == HumanoidMotion.Ragdoll;
                HumanoidMotion nextMotion = curMotion;
                // The |= operator evaluates its right side even when the left is already true, so
                // nextMotion is set in either case.
                if (next is not null) anyRagdoll |= (nextMotion = MotionOf(next)) == HumanoidMotion.Ragdoll;
                // Taken only on the first frame of a collapse, since later ones would start the
                // fall over from a half-fallen pose. While the ragdoll flag is set, _ragFrom
                // belongs to the snapshot made by its setter.
                if (anyRagdoll && !_ragdollMotionSeen && !_ragdollFlag) Array.Copy(_out, _ragFrom, Count);
                _ragdollMotionSeen = anyRagdoll;
                ragdollMotion = anyRagdoll;

                Evaluate(curMotion, info.normalizedTime, info.length, speed, sweepSpeed, _target);
                float progress = 0f;
                if (next is not null)
                {
                    var nextInfo = anim.GetNextAnimatorStateInfo(li);
                    Evaluate(nextMotion, nextInfo.normalizedTime, nextInfo.length, speed, sweepSpeed, _b);
                    progress = anim.GetTransitionProgress(li);
                    // Must follow both Evaluate calls, because a moving sweep overwrites _a.
                    Array.Copy(_target, _a, Count);
                    HumanoidPoses.Lerp(_a, _b, progress, _target);
                }
                _motion = progress > 0.5f ? nextMotion : curMotion;
                // Sums the shares of the two motions that allow carrying. Walk to throw at
                // progress 0.25 gives 0.75; walk to run stays at 1 throughout.
                carryCapableWeight = (CarryCapable(curMotion) ? 1f - progress : 0f) + (next is not null && CarryCapable(nextMotion) ? progress : 0f);
                sweeping = _motion == HumanoidMotion.Sweep;
                _lastCur = cur;
                _lastNext = next;
            }
        }
        if (!ragdollMotion) _ragdollMotionSeen = false;
        carryCapable = carryCapableWeight > 0f;

        // Fade from the pose before an unblended switch.
        if (_fromWeight > 0f)
        {
            // With blendTime 0.2 and a step of 0.05 the weight drops from 1 to 0.75, which
            // Smooth01 turns into about 0.84 of the old pose. A blendTime of 0 or less ends the
            // fade at once.
            _fromWeight = blendTime > 0f ? MathF.Max(0f, _fromWeight - dt / blendTime) : 0f;
            float w = Smooth01(_fromWeight);
            for (int i = 0; i < Count; i++) _target[i] += (_from[i] - _target[i]) * w;
        }

        // Carrying holds the arms in front over whatever the legs do.
        float carryGoal = carrying && carryCapable ? 1f : 0f;
        _carryWeight = MoveTowards(_carryWeight, carryGoal, carryBlendTime > 0f ? dt / carryBlendTime : 1f);
        // The second factor ties the arms to the transition's progress, so they give way to a
        // throw as it blends in and not merely at the rate of carryBlendTime.
        float cw = Smooth01(_carryWeight) * carryCapableWeight;
        if (cw > 0f)
        {
            Array.Copy(_target, _carry, Count);
            CarryArms(_carry);
            // Only the range from LShoulderPitch to RElbow is blended, so the legs keep their
            // motion. This relies on the arm entries being contiguous.
            for (int i = LShoulderPitch; i <= RElbow; i++) _target[i] += (_carry[i] - _target[i]) * cw;
        }

        // A collapse requested on the rig overrides the animator; clearing it stands the character up again.
        if (_ragdollFlag)
        {
            _ragdollTime += dt;
            Collapsed(_ragdollTime, _ragHeld);
            // _ragHeld keeps the latest collapsed pose, so clearing the flag halfway through a
            // fall recovers from that point and not from lying flat.
            Array.Copy(_ragHeld, _target, Count);
        }
        else if (_recoverWeight > 0f)
        {
            _recoverWeight = recoverTime > 0f ? MathF.Max(0f, _recoverWeight - dt / recoverTime) : 0f;
            float w = Smooth01(_recoverWeight);
            for (int i = 0; i < Count; i++) _target[i] += (_ragHeld[i] - _target[i]) * w;
        }

        // The weight crosses its range in 0.15 s, so the broom appears about 0.045 s after
        // sweeping starts and goes about 0.105 s after it ends.
        _sweepWeight = MoveTowards(_sweepWeight, sweeping ? 1f : 0f, dt / 0.15f);
        Show(_broom, _sweepWeight > 0.3f && !_ragdollFlag);

        Array.Copy(_target, _out, Count);
        ApplyPose(_out);
        if (anim is not null && anim.isActiveAndEnabled && !_ragdollFlag)
        {
            HandIK(anim, AvatarIKGoal.LeftHand, HumanoidPart.LeftUpperArm, HumanoidPart.LeftLowerArm, HumanoidPart.LeftHand);
            HandIK(anim, AvatarIKGoal.RightHand, HumanoidPart.RightUpperArm, HumanoidPart.RightLowerArm, HumanoidPart.RightHand);
            LookAt(anim);
        }
    }

    static bool CarryCapable(HumanoidMotion m) => m is HumanoidMotion.Idle or HumanoidMotion.Walk or HumanoidMotion.Run or HumanoidMotion.Sit;

    /// <summary>
    /// Fills dst with the pose of one motion. Cycles use the fraction of the normalised time and
    /// one-shot motions the time itself, while idle and sit run on the rig's own clock. dst must
    /// not be _a, which the moving sweep needs.
    /// </summary>
    void Evaluate(HumanoidMotion m, float normalizedTime, float length, float speed, float sweepSpeed, float[] dst)
    {
        float h = _builtHeight;
        float t = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        // Keeps the place within the cycle: 2.25 gives 0.25, and -0.25 gives 0.75.
        float phase = t - MathF.Floor(t);
        switch (m)
        {
            case HumanoidMotion.Walk:
                Locomotion(dst, phase, Stride(speed, walkSpeed), 0f, h);
                break;
            case HumanoidMotion.Run:
                Locomotion(dst, phase, Stride(speed, runSpeed), 1f, h);
                break;
            case HumanoidMotion.Sweep:
                // Sweep speeds 0, 1 and 2 give widths 0.8, 1 and 1.2; values beyond that range are
                // clamped.
                Sweep(dst, phase, Math.Clamp(0.8f + 0.2f * sweepSpeed, 0.8f, 1.2f), _clock, h);
                if (speed > 0.1f)
                {
                    // Sweeping on the move: the legs keep walking under the swinging upper body.
                    Locomotion(_a, phase, Stride(speed, walkSpeed) * 0.8f, 0f, h);
                    for (int i = LHipPitch; i < Count; i++) dst[i] = _a[i];
                    // The hip height has to come from the same walk as the legs, or the feet would
                    // not fit the ground.
                    dst[HipsY] = _a[HipsY];
                }
                break;
            case HumanoidMotion.Throw:
                // Capped rather than wrapped, so the end pose holds during the blend out instead
                // of the throw starting again.
                Throw(dst, MathF.Min(t, 1f), _clock, h);
                break;
            case HumanoidMotion.Sit:
                Sit(dst, _clock, h);
                break;
            case HumanoidMotion.Hit:
                Hit(dst, MathF.Min(t, 1f), _clock, h);
                break;
            case HumanoidMotion.Ragdoll:
                // Normalised time times length gives seconds: 0.5 of a 1.5 s state is 0.75 s into
                // the fall.
                Collapsed(MathF.Max(0f, t) * length, dst);
                break;
            case HumanoidMotion.Swim:
                Swim(dst, phase, h);
                break;
            default:
                Idle(dst, _clock, h);
                break;
        }
    }

    // From the pose held when the collapse began to lying on the ground: the trunk falls first, the limbs a moment later.
    void Collapsed(float seconds, float[] dst)
    {
        Lying(_lying, _builtHeight);
        float trunk = Collapse(seconds), limbs = Collapse(seconds - 0.1f);
        for (int i = 0; i < Count; i++)
        {
            // The head's entries lie beyond LShoulderPitch in the pose order, so they are excluded
            // by name to fall with the trunk.
            float f = i >= LShoulderPitch && i != HeadPitch && i != HeadYaw ? limbs : trunk;
            dst[i] = _ragFrom[i] + (_lying[i] - _ragFrom[i]) * f;
        }
    }

    /// <summary>
    /// Speed 0.5 against a full speed of 2 gives 0.25. A full speed of 0 or less means a full
    /// stride and avoids the division.
    /// </summary>
    static float Stride(float speed, float full) => full > 0f ? Math.Clamp(speed / full, 0f, 1f) : 1f;

    static float MoveTowards(float v, float goal, float step) => v < goal ? MathF.Min(goal, v + step) : MathF.Max(goal, v - step);

    /// <summary>
    /// Eases both ends of a linear weight: 0.25 becomes about 0.16 and 0.5 stays 0.5. It does not
    /// clamp, so x must already be within 0 to 1.
    /// </summary>
    static float Smooth01(float x) => x * x * (3f - 2f * x);
}
