namespace Trazul.Engine.Rigs;

/// <summary>
/// The humanoid's motions as joint values written into a pose array (<see cref="Count"/> floats): hips offset in
/// rig units, angles in degrees. Conventions: a positive hips, torso or head pitch leans forward; a positive limb pitch
/// swings the limb forward; a positive elbow bends the forearm forward, a positive knee bends the shin back; a positive
/// roll raises a limb sideways away from the body; a positive shoulder yaw turns a raised arm in towards the middle.
/// Proportions are fractions of the rig's height, so the motions hold at any size.
/// </summary>
internal static class HumanoidPoses
{
    public const int HipsX = 0, HipsY = 1, HipsZ = 2, HipsPitch = 3, HipsYaw = 4, HipsRoll = 5;
    public const int TorsoPitch = 6, TorsoYaw = 7, TorsoRoll = 8, HeadPitch = 9, HeadYaw = 10;
    public const int LShoulderPitch = 11, LShoulderRoll = 12, LShoulderYaw = 13, LElbow = 14;
    public const int RShoulderPitch = 15, RShoulderRoll = 16, RShoulderYaw = 17, RElbow = 18;
    public const int LHipPitch = 19, LHipRoll = 20, LKnee = 21, LFootPitch = 22;
    public const int RHipPitch = 23, RHipRoll = 24, RKnee = 25, RFootPitch = 26;
    public const int Count = 27;

    // Proportions (fractions of the height) shared with the builder.
    public const float HipsHeight = 0.52f;      // hips joint above the soles
    public const float LegLength = 0.51f;       // hip joint to sole, leg straight
    public const float ThighLength = 0.235f;
    public const float ShinLength = 0.225f;
    public const float UpperArmLength = 0.17f;
    public const float ForearmLength = 0.15f;

    /// <summary>Normalised times of the walk and run cycles at which the left and right foot touch down.</summary>
    public const float LeftContact = 0.25f, RightContact = 0.75f;

    const float Tau = MathF.PI * 2f;

    public static void Clear(float[] p) => Array.Clear(p, 0, Count);

    public static void Lerp(float[] a, float[] b, float t, float[] dst)
    {
        for (int i = 0; i < Count; i++) dst[i] = a[i] + (b[i] - a[i]) * t;
    }

    /// <summary>Standing: feet together under the hips, arms down with a slow breath.</summary>
    public static void Idle(float[] p, float clock, float height)
    {
        Clear(p);
        float breath = MathF.Sin(clock * Tau / 3.2f);
        p[TorsoPitch] = 1.5f * breath;
        p[HeadPitch] = -1f * breath;
        p[LShoulderRoll] = p[RShoulderRoll] = 5f + 1f * breath;
        p[LElbow] = p[RElbow] = 6f;
        p[HipsY] = -0.002f * height * (breath + 1f);
    }

    /// <summary>
    /// Walking (<paramref name="run"/> 0) to running (1) at cycle phase <paramref name="phase"/>, with the stride and arm
    /// swing scaled by <paramref name="stride"/> (0..1). Each foot is lowest, straight-legged and furthest forward at
    /// its contact time; the hips dip there, and the other knee is already lifting.
    /// </summary>
    public static void Locomotion(float[] p, float phase, float stride, float run, float height)
    {
        Clear(p);
        float legAmp = (24f + 12f * run) * stride;
        float kneeAmp = (45f + 45f * run) * stride;
        float armAmp = (22f + 18f * run) * stride;
        Leg(p, LHipPitch, LKnee, LFootPitch, phase, legAmp, kneeAmp);
        Leg(p, RHipPitch, RKnee, RFootPitch, phase + 0.5f, legAmp, kneeAmp);
        // Arms swing against the leg of their side; elbows bend more when running.
        float sl = MathF.Sin(Tau * phase);
        p[LShoulderPitch] = -armAmp * sl;
        p[RShoulderPitch] = armAmp * sl;
        p[LShoulderRoll] = p[RShoulderRoll] = 6f;
        p[LElbow] = 12f + 60f * run + 0.4f * MathF.Max(0f, p[LShoulderPitch]);
        p[RElbow] = 12f + 60f * run + 0.4f * MathF.Max(0f, p[RShoulderPitch]);
        p[TorsoYaw] = 5f * sl * stride;
        p[HipsYaw] = -4f * sl * stride;
        p[TorsoPitch] = (3f + 9f * run) * stride;
        // The hips dip at each contact by as much as the straight, swung leg shortens, plus a little, so the
        // touching foot is the lowest point of its cycle there (footstep events fire then).
        float a = legAmp * (MathF.PI / 180f);
        float dip = (height * LegLength * (1f - MathF.Cos(a)) + 0.01f * height * stride);
        float c = 0.5f + 0.5f * MathF.Cos(2f * Tau * (phase - LeftContact));
        p[HipsY] = -dip * c * c;
    }

    static void Leg(float[] p, int pitch, int knee, int foot, float phase, float legAmp, float kneeAmp)
    {
        p[pitch] = legAmp * MathF.Sin(Tau * phase);
        // The knee lifts from just before the other foot lands until shortly before this one lands.
        float k = MathF.Cos(Tau * phase + 0.15f * MathF.PI);
        p[knee] = kneeAmp * MathF.Max(0f, k);
        p[foot] = 0.4f * p[knee];
    }

    /// <summary>Arms held forward with the hands in front of the chest (blended over the arms only).</summary>
    public static void CarryArms(float[] p)
    {
        p[LShoulderPitch] = p[RShoulderPitch] = 72f;
        p[LShoulderRoll] = p[RShoulderRoll] = 4f;
        p[LShoulderYaw] = p[RShoulderYaw] = 14f;
        p[LElbow] = p[RElbow] = 28f;
    }

    public static bool IsArm(int i) => i >= LShoulderPitch && i <= RElbow;

    /// <summary>A broom-like swing: lean forward, both hands low in front, the torso turning side to side.</summary>
    public static void Sweep(float[] p, float phase, float amount, float clock, float height)
    {
        Idle(p, clock, height);
        float s = MathF.Sin(Tau * phase);
        p[TorsoPitch] = 16f;
        p[TorsoYaw] = 24f * amount * s;
        p[HipsYaw] = -6f * amount * s;
        p[HeadYaw] = -14f * amount * s;
        p[LShoulderPitch] = 38f + 8f * s;
        p[RShoulderPitch] = 48f - 8f * s;
        p[LShoulderYaw] = 22f;
        p[RShoulderYaw] = 16f;
        p[LElbow] = 30f;
        p[RElbow] = 18f;
        p[LShoulderRoll] = p[RShoulderRoll] = 2f;
        p[LHipPitch] = 8f;
        p[RHipPitch] = -6f;
        p[LKnee] = p[RKnee] = 10f;
        p[HipsY] = -0.01f * height;
    }

    /// <summary>An overhand throw with the right arm; <paramref name="t"/> 0..1, release at <see cref="ThrowRelease"/>.</summary>
    public static void Throw(float[] p, float t, float clock, float height)
    {
        Idle(p, clock, height);
        t = Math.Clamp(t, 0f, 1f);
        float wind = Smooth(t / 0.35f);
        float release = Smooth((t - 0.35f) / (ThrowRelease - 0.35f));
        float follow = Smooth((t - ThrowRelease) / (1f - ThrowRelease));
        float pitch = 160f * wind;
        pitch += (70f - 160f) * release;
        pitch += (0f - 70f) * follow;
        p[RShoulderPitch] = pitch;
        p[RShoulderRoll] = 10f + 15f * wind * (1f - follow);
        p[RElbow] = 90f * wind * (1f - release) + 10f;
        p[TorsoYaw] = 25f * wind - 45f * release + 20f * follow;
        p[TorsoPitch] = -6f * wind + 14f * release - 8f * follow;
        p[LShoulderPitch] = 40f * wind * (1f - follow);
        p[LElbow] = 30f * wind * (1f - follow) + 6f;
        p[LHipPitch] = 14f * wind;
        p[RHipPitch] = -10f * wind;
        p[LKnee] = 10f * wind;
    }

    public const float ThrowRelease = 0.45f;

    /// <summary>Seated on something at knee height: thighs level, shins down, hands on the knees.</summary>
    public static void Sit(float[] p, float clock, float height)
    {
        Idle(p, clock, height);
        p[HipsY] = -(LegLength - ShinLength - 0.05f) * height;
        p[HipsZ] = -0.02f * height;
        p[LHipPitch] = p[RHipPitch] = 90f;
        p[LKnee] = p[RKnee] = 90f;
        p[LHipRoll] = p[RHipRoll] = 4f;
        p[TorsoPitch] = -4f;
        p[LShoulderPitch] = p[RShoulderPitch] = 36f;
        p[LElbow] = p[RElbow] = 42f;
        p[LShoulderYaw] = p[RShoulderYaw] = 8f;
    }

    /// <summary>A short flinch back and up; <paramref name="t"/> 0..1.</summary>
    public static void Hit(float[] p, float t, float clock, float height)
    {
        Idle(p, clock, height);
        t = Math.Clamp(t, 0f, 1f);
        float k = MathF.Sin(MathF.PI * t) * (1f - t) * 2.6f; // peaks near t = 0.3
        p[TorsoPitch] = -20f * k;
        p[HeadPitch] = -18f * k;
        p[HipsZ] = -0.04f * height * k;
        p[HipsY] = -0.015f * height * k;
        p[LShoulderRoll] = p[RShoulderRoll] = 5f + 25f * k;
        p[LShoulderPitch] = p[RShoulderPitch] = 25f * k;
        p[LElbow] = p[RElbow] = 6f + 50f * k;
        p[LKnee] = p[RKnee] = 12f * k;
        p[LHipPitch] = p[RHipPitch] = 6f * k;
    }

    /// <summary>Lying on the back, limbs spread on the ground (the end of a collapse).</summary>
    public static void Lying(float[] p, float height)
    {
        Clear(p);
        p[HipsY] = -(HipsHeight - 0.075f) * height;
        p[HipsZ] = -0.1f * height;
        p[HipsPitch] = -90f;
        p[HeadPitch] = 8f;
        p[HeadYaw] = 15f;
        p[LShoulderRoll] = 55f;
        p[RShoulderRoll] = 35f;
        p[LElbow] = 25f;
        p[RElbow] = 50f;
        p[LHipRoll] = 14f;
        p[RHipRoll] = 8f;
        // Knees bend up off the ground (a bend "back" points down while lying on the back).
        p[LKnee] = -8f;
        p[RKnee] = -22f;
        p[LFootPitch] = p[RFootPitch] = 30f;
    }

    /// <summary>
    /// How far a collapse has come after <paramref name="seconds"/>: falls with gravity (0 → 1 over <see cref="FallTime"/>),
    /// bounces a little and settles at 1.
    /// </summary>
    public static float Collapse(float seconds)
    {
        if (seconds <= 0f) return 0f;
        if (seconds < FallTime) { float u = seconds / FallTime; return u * u; }
        float s = seconds - FallTime;
        if (s >= SettleTime) return 1f;
        return 1f - 0.07f * MathF.Sin(MathF.PI * s / SettleTime) * (1f - s / SettleTime);
    }

    public const float FallTime = 0.55f, SettleTime = 0.35f;

    /// <summary>Front crawl at the surface: lying face down, arms taking turns overhead, legs kicking.</summary>
    public static void Swim(float[] p, float phase, float height)
    {
        Clear(p);
        float s = MathF.Sin(Tau * phase);
        p[HipsPitch] = 82f;
        p[HipsY] = -(HipsHeight - 0.06f) * height;
        p[HeadPitch] = -55f;
        p[HeadYaw] = 12f * s;
        p[TorsoRoll] = 12f * s;
        p[LShoulderPitch] = 90f + 90f * MathF.Cos(Tau * phase);
        p[RShoulderPitch] = 90f - 90f * MathF.Cos(Tau * phase);
        p[LShoulderRoll] = p[RShoulderRoll] = 14f;
        p[LElbow] = p[RElbow] = 20f;
        float kick = MathF.Sin(2f * Tau * phase);
        p[LHipPitch] = 14f * kick;
        p[RHipPitch] = -14f * kick;
        p[LKnee] = 12f + 10f * kick;
        p[RKnee] = 12f - 10f * kick;
        p[LFootPitch] = p[RFootPitch] = 60f;
    }

    static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
