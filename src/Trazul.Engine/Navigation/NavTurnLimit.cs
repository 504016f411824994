namespace Trazul.Engine.Navigation;

/// <summary>
/// An agent's turn of one step: <see cref="Quaternions.RotateTowards"/>, answered without working out the angle when
/// the way to face is plainly within the step's reach (a walker going straight turns by a hair each step).
/// </summary>
internal struct NavTurnLimit
{
    // Below this reach the cosine test's margin would be too thin to trust; such turns take the full computation.
    const float LeastShortcutDegrees = 0.5f;

    // The reach the cosine was worked out for, and the cosine of 0.45 of it (a rotation's dot product is the cosine of
    // half the angle between): two rotations whose dot product reaches it are nine tenths of the reach apart at most,
    // give or take 0.015 degrees of the dot product's rounding at the least reach, so the angle worked out in full
    // (itself rounded by about 1e-4 degrees) would be within the reach too.
    float _degrees;
    float _cosine;
    bool _known;

    /// <summary>
    /// The rotation <see cref="Quaternions.RotateTowards"/> gives for these arguments, bit for bit: <paramref name="to"/>
    /// itself when it is within <paramref name="maxDegrees"/> of <paramref name="from"/>.
    /// </summary>
    public Quaternion Turn(Quaternion from, Quaternion to, float maxDegrees)
    {
        if (!_known || maxDegrees != _degrees)
        {
            _known = true;
            _degrees = maxDegrees;
            // From 200 degrees on every angle (at most 180) is within reach: the cosine, taken for at most 400 degrees
            // (beyond, it would turn back up towards one), is at or below zero and every turn passes.
            _cosine = maxDegrees >= LeastShortcutDegrees && float.IsFinite(maxDegrees)
                ? (float)Math.Cos(Math.Min(maxDegrees, 400f) * (0.45 * Math.PI / 180.0))
                : float.PositiveInfinity;
        }
        float dot = Quaternion.Dot(Quaternions.Normalize(from), Quaternions.Normalize(to));
        if (MathF.Abs(dot) >= _cosine) return to;
        return Quaternions.RotateTowards(from, to, maxDegrees);
    }
}
