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

    void Set(HumanoidPart part, Quaternion rotation)
    {
        var t = _joints[(int)part];
        if (t is null || !IsAlive(t)) return;
        // Joints the pose holds still (hands, and most of a standing body) keep their rotation: writing it again
        // would mark every part below them moved.
        var q = _restRotation[(int)part] * rotation;
        if (t.localRotation != Quaternion.Normalize(q)) t.localRotation = q;
    }

    void ApplyPose(float[] p)
    {
        var hips = _joints[(int)HumanoidPart.Hips];
        if (hips is not null && IsAlive(hips))
        {
            var at = _restPosition[(int)HumanoidPart.Hips] + new Vector3(p[HipsX], p[HipsY], p[HipsZ]);
            if (hips.localPosition != at) hips.localPosition = at;
        }
        Set(HumanoidPart.Hips, Y(p[HipsYaw]) * X(p[HipsPitch]) * Z(p[HipsRoll]));
        Set(HumanoidPart.Torso, Y(p[TorsoYaw]) * X(p[TorsoPitch]) * Z(p[TorsoRoll]));
        Set(HumanoidPart.Head, Y(p[HeadYaw]) * X(p[HeadPitch]));
        Set(HumanoidPart.LeftUpperArm, Y(p[LShoulderYaw]) * Z(-p[LShoulderRoll]) * X(-p[LShoulderPitch]));
        Set(HumanoidPart.RightUpperArm, Y(-p[RShoulderYaw]) * Z(p[RShoulderRoll]) * X(-p[RShoulderPitch]));
        Set(HumanoidPart.LeftLowerArm, X(-p[LElbow]));
        Set(HumanoidPart.RightLowerArm, X(-p[RElbow]));
        Set(HumanoidPart.LeftHand, Quaternion.Identity);
        Set(HumanoidPart.RightHand, Quaternion.Identity);
        Set(HumanoidPart.LeftUpperLeg, Z(-p[LHipRoll]) * X(-p[LHipPitch]));
        Set(HumanoidPart.RightUpperLeg, Z(p[RHipRoll]) * X(-p[RHipPitch]));
        Set(HumanoidPart.LeftLowerLeg, X(p[LKnee]));
        Set(HumanoidPart.RightLowerLeg, X(p[RKnee]));
        Set(HumanoidPart.LeftFoot, X(p[LFootPitch]));
        Set(HumanoidPart.RightFoot, X(p[RFootPitch]));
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
