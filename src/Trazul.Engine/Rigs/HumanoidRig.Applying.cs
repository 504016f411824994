using Trazul.Engine.Animation;
using Trazul.Engine.Rendering;
using static Trazul.Engine.Rigs.HumanoidPoses;

namespace Trazul.Engine.Rigs;

public sealed partial class HumanoidRig
{
    // ---- Applying -------------------------------------------------------------------------------------------------

    const float Deg = MathF.PI / 180f;

    static Quaternion X(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Deg);
    static Quaternion Y(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Deg);
    static Quaternion Z(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Deg);

    // False when the joint's rotation would be built from the same angles as last time and it still holds what it
    // was given then: building it again would give the rotation it has.
    bool Turns(HumanoidPart part, float a = 0f, float b = 0f, float c = 0f)
    {
        int i = (int)part;
        var t = _joints[i];
        if (t is null || !IsAlive(t)) return false;
        var angles = new Vector3(a, b, c);
        if (_jointBuilt[i] && angles == _jointAngles[i] && t.localRotation == _jointHeld[i]) return false;
        _jointAngles[i] = angles;
        return true;
    }

    // Called only for a joint that turns (see Turns).
    void Set(HumanoidPart part, Quaternion rotation)
    {
        var t = _joints[(int)part]!;
        // Joints the pose holds still (hands, and most of a standing body) keep their rotation: writing it again
        // would mark every part below them moved.
        var q = _restRotation[(int)part] * rotation;
        if (t.localRotation != Quaternion.Normalize(q)) t.localRotation = q;
        _jointHeld[(int)part] = t.localRotation;
        _jointBuilt[(int)part] = true;
    }

    void ApplyPose(float[] p)
    {
        var hips = _joints[(int)HumanoidPart.Hips];
        if (hips is not null && IsAlive(hips))
        {
            var at = _restPosition[(int)HumanoidPart.Hips] + new Vector3(p[HipsX], p[HipsY], p[HipsZ]);
            if (hips.localPosition != at) hips.localPosition = at;
        }
        if (Turns(HumanoidPart.Hips, p[HipsYaw], p[HipsPitch], p[HipsRoll])) Set(HumanoidPart.Hips, Y(p[HipsYaw]) * X(p[HipsPitch]) * Z(p[HipsRoll]));
        if (Turns(HumanoidPart.Torso, p[TorsoYaw], p[TorsoPitch], p[TorsoRoll])) Set(HumanoidPart.Torso, Y(p[TorsoYaw]) * X(p[TorsoPitch]) * Z(p[TorsoRoll]));
        if (Turns(HumanoidPart.Head, p[HeadYaw], p[HeadPitch])) Set(HumanoidPart.Head, Y(p[HeadYaw]) * X(p[HeadPitch]));
        if (Turns(HumanoidPart.LeftUpperArm, p[LShoulderYaw], p[LShoulderRoll], p[LShoulderPitch])) Set(HumanoidPart.LeftUpperArm, Y(p[LShoulderYaw]) * Z(-p[LShoulderRoll]) * X(-p[LShoulderPitch]));
        if (Turns(HumanoidPart.RightUpperArm, p[RShoulderYaw], p[RShoulderRoll], p[RShoulderPitch])) Set(HumanoidPart.RightUpperArm, Y(-p[RShoulderYaw]) * Z(p[RShoulderRoll]) * X(-p[RShoulderPitch]));
        if (Turns(HumanoidPart.LeftLowerArm, p[LElbow])) Set(HumanoidPart.LeftLowerArm, X(-p[LElbow]));
        if (Turns(HumanoidPart.RightLowerArm, p[RElbow])) Set(HumanoidPart.RightLowerArm, X(-p[RElbow]));
        if (Turns(HumanoidPart.LeftHand)) Set(HumanoidPart.LeftHand, Quaternion.Identity);
        if (Turns(HumanoidPart.RightHand)) Set(HumanoidPart.RightHand, Quaternion.Identity);
        if (Turns(HumanoidPart.LeftUpperLeg, p[LHipRoll], p[LHipPitch])) Set(HumanoidPart.LeftUpperLeg, Z(-p[LHipRoll]) * X(-p[LHipPitch]));
        if (Turns(HumanoidPart.RightUpperLeg, p[RHipRoll], p[RHipPitch])) Set(HumanoidPart.RightUpperLeg, Z(p[RHipRoll]) * X(-p[RHipPitch]));
        if (Turns(HumanoidPart.LeftLowerLeg, p[LKnee])) Set(HumanoidPart.LeftLowerLeg, X(p[LKnee]));
        if (Turns(HumanoidPart.RightLowerLeg, p[RKnee])) Set(HumanoidPart.RightLowerLeg, X(p[RKnee]));
        if (Turns(HumanoidPart.LeftFoot, p[LFootPitch])) Set(HumanoidPart.LeftFoot, X(p[LFootPitch]));
        if (Turns(HumanoidPart.RightFoot, p[RFootPitch])) Set(HumanoidPart.RightFoot, X(p[RFootPitch]));
    }

    // The head turns towards the look-at point by the look-at weight, at most 70° to the side and 40° up or down.
    void LookAt(Animator anim)
    {
        float w = anim.GetLookAtWeight();
        var head = _joints[(int)HumanoidPart.Head];
        if (!(w > 0f) || head is null || head.parent is null) return;
        var point = anim.GetLookAtPosition();
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z)) return;
        var d = head.parent.InverseTransformPoint(point) - head.localPosition;
        if (d.LengthSquared() < 1e-8f) return;
        float yaw = Math.Clamp(MathF.Atan2(d.X, d.Z) / Deg, -70f, 70f);
        float pitch = Math.Clamp(-MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) / Deg, -40f, 40f);
        head.localRotation = Quaternion.Slerp(head.localRotation, _restRotation[(int)HumanoidPart.Head] * Y(yaw) * X(pitch), w);
    }

    // Two-bone IK: the elbow bends by the law of cosines so shoulder-to-wrist spans the goal, then the shoulder turns
    // (shortest arc) to point the arm at it; both blend with the animated pose by the goal's weight.
    void HandIK(Animator anim, AvatarIKGoal goal, HumanoidPart upperPart, HumanoidPart lowerPart, HumanoidPart handPart)
    {
        float w = anim.GetIKPositionWeight(goal);
        float wr = anim.GetIKRotationWeight(goal);
        if (!(w > 0f) && !(wr > 0f)) return;
        var upper = _joints[(int)upperPart];
        var lower = _joints[(int)lowerPart];
        var hand = _joints[(int)handPart];
        if (upper is null || lower is null || hand is null) return;
        var parent = upper.parent;
        if (w > 0f && parent is not null)
        {
            var goalPosition = anim.GetIKPosition(goal);
            if (float.IsFinite(goalPosition.X) && float.IsFinite(goalPosition.Y) && float.IsFinite(goalPosition.Z))
            {
                // Work in the parent's space, where the upper arm's rest length is its child's offset.
                var target = parent.InverseTransformPoint(goalPosition) - upper.localPosition;
                float a = lower.localPosition.Length(), b = hand.localPosition.Length();
                float d = target.Length();
                if (a > 1e-5f && b > 1e-5f && d > 1e-5f)
                {
                    float dc = Math.Clamp(d, MathF.Abs(a - b) + 1e-4f, a + b - 1e-4f);
                    float cosInner = Math.Clamp((a * a + b * b - dc * dc) / (2f * a * b), -1f, 1f);
                    float bend = MathF.PI - MathF.Acos(cosInner);
                    var elbow = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -bend);
                    var reach = -Vector3.UnitY * a + Vector3.Transform(-Vector3.UnitY * b, elbow);
                    var shoulder = Quaternions.FromToRotation(Vector3.Normalize(reach), target / d);
                    var restU = _restRotation[(int)upperPart];
                    var restL = _restRotation[(int)lowerPart];
                    upper.localRotation = Quaternion.Slerp(upper.localRotation, restU * shoulder, w);
                    lower.localRotation = Quaternion.Slerp(lower.localRotation, restL * elbow, w);
                }
            }
        }
        if (wr > 0f)
        {
            var q = anim.GetIKRotation(goal);
            if (float.IsFinite(q.X) && float.IsFinite(q.W)) hand.rotation = Quaternion.Slerp(hand.rotation, Quaternion.Normalize(q), wr);
        }
    }
}
