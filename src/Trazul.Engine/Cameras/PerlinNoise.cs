namespace Trazul.Engine.Cameras;

/// <summary>
/// Noise stage: a multi-layer gradient-noise shake from a <see cref="NoiseSettings"/> profile, scaled by
/// <see cref="AmplitudeGain"/> (0 silences it) and sped up by <see cref="FrequencyGain"/>. It writes the pose's
/// corrections only, so the body's and aim's damping never see it.
/// </summary>
[Serializable]
public sealed class PerlinNoise : CameraStageBase
{
    /// <summary>The profile; null means no shake.</summary>
    public NoiseSettings? NoiseProfile;
    /// <summary>Multiplies every amplitude of the profile.</summary>
    public float AmplitudeGain = 1f;
    /// <summary>Multiplies every frequency of the profile (how fast the noise runs).</summary>
    public float FrequencyGain = 1f;
    /// <summary>Offset of this camera's noise field, so two cameras with one profile do not shake in step.</summary>
    public float Seed;

    [NonSerialized] float _time;
    [NonSerialized] bool _warnedNoProfile;

    public override CameraStage Stage => CameraStage.Noise;

    /// <summary>Noise time elapsed (seconds times the frequency gain).</summary>
    public float NoiseTime => _time;

    public override void MutateCameraState(ref CameraState state, float deltaTime)
    {
        var profile = NoiseProfile;
        if (profile is null || !EngineObject.IsAlive(profile))
        {
            // A shake asked of a stage with no profile does nothing; say so once rather than fail silently.
            if (AmplitudeGain != 0f && !_warnedNoProfile)
            {
                _warnedNoProfile = true;
                Debug.LogWarning($"The noise stage of {Owner?.name ?? "a camera"} has no noise profile; it does not shake", Owner);
            }
            return;
        }
        if (deltaTime > 0f) _time += deltaTime * FrequencyGain;
        if (AmplitudeGain == 0f) return;
        var pos = Sample(profile.PositionNoise, _time, Seed);
        var rot = Sample(profile.OrientationNoise, _time, Seed + 37.1f);
        if (pos != Vector3.Zero)
            state.PositionCorrection += Vector3.Transform(pos * AmplitudeGain, state.CorrectedOrientation);
        if (rot != Vector3.Zero)
            state.OrientationCorrection = Quaternion.Normalize(state.OrientationCorrection * Quaternions.Euler(rot * AmplitudeGain));
    }

    /// <summary>The summed, unscaled noise of the layers at a noise time (each axis in -amplitude..amplitude).</summary>
    public static Vector3 Sample(NoiseChannel[]? channels, float time, float seed)
    {
        var sum = Vector3.Zero;
        if (channels is null) return sum;
        for (int i = 0; i < channels.Length; i++)
        {
            ref readonly var c = ref channels[i];
            float row = seed + i * 11.3f;
            sum.X += c.Amplitude.X * Wave(time * c.Frequency.X, row);
            sum.Y += c.Amplitude.Y * Wave(time * c.Frequency.Y, row + 3.7f);
            sum.Z += c.Amplitude.Z * Wave(time * c.Frequency.Z, row + 7.9f);
        }
        return sum;
    }

    // Gradient noise mapped from 0..1 to -1..1.
    static float Wave(float x, float row) => Mathf.PerlinNoise(x, row) * 2f - 1f;

    /// <summary>Restarts the noise from time 0 and, given a seed, moves to another part of the noise field.</summary>
    public void ReSeed(float? seed = null)
    {
        _time = 0f;
        if (seed.HasValue) Seed = seed.Value;
    }
}
