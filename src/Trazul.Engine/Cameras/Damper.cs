namespace Trazul.Engine.Cameras;

/// <summary>Frame-rate independent exponential damping: a damping time of d removes 99% of a gap in d seconds.</summary>
internal static class Damper
{
    const float Ln100 = 4.6051702f;

    /// <summary>The part of <paramref name="gap"/> to cover this frame. No damping, or a negative delta time (a snap), covers it all.</summary>
    public static float Damp(float gap, float dampTime, float deltaTime)
    {
        if (dampTime < 1e-4f || deltaTime < 0f || MathF.Abs(gap) < 1e-6f) return gap;
        return gap * (1f - MathF.Exp(-Ln100 * deltaTime / dampTime));
    }

    public static Vector3 Damp(Vector3 gap, Vector3 dampTime, float deltaTime) =>
        new(Damp(gap.X, dampTime.X, deltaTime), Damp(gap.Y, dampTime.Y, deltaTime), Damp(gap.Z, dampTime.Z, deltaTime));
}
