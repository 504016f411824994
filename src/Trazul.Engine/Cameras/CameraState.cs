namespace Trazul.Engine.Cameras;

/// <summary>
/// The output of one virtual camera for one frame: a raw pose that damping works on, corrections (noise, shake)
/// applied on top without disturbing the damping, and a lens.
/// </summary>
public struct CameraState
{
    /// <summary>The lens.</summary>
    public LensSettings Lens;
    /// <summary>Position before corrections; the camera's transform follows it.</summary>
    public Vector3 RawPosition;
    /// <summary>Orientation before corrections; the camera's transform follows it.</summary>
    public Quaternion RawOrientation;
    /// <summary>Added to the raw position for the final pose (noise writes here).</summary>
    public Vector3 PositionCorrection;
    /// <summary>Applied after the raw orientation (in the camera's own frame) for the final pose.</summary>
    public Quaternion OrientationCorrection;
    /// <summary>The up direction the aim keeps (world up unless the body locks to its target).</summary>
    public Vector3 ReferenceUp;
    /// <summary>The look-at point of this frame; valid when <see cref="HasLookAt"/>.</summary>
    public Vector3 ReferenceLookAt;
    /// <summary>True when the camera has a look-at point this frame.</summary>
    public bool HasLookAt;

    /// <summary>A state at the origin looking along +Z with the default lens.</summary>
    public static CameraState Default => new()
    {
        Lens = LensSettings.Default,
        RawOrientation = Quaternion.Identity,
        OrientationCorrection = Quaternion.Identity,
        ReferenceUp = Vector3.UnitY,
    };

    /// <summary>Raw position plus correction.</summary>
    public readonly Vector3 FinalPosition => RawPosition + PositionCorrection;

    /// <summary>Raw orientation followed by the correction.</summary>
    public readonly Quaternion FinalOrientation => Quaternion.Normalize(RawOrientation * OrientationCorrection);

    /// <summary>Raw orientation with the correction applied: the direction noise is expressed in.</summary>
    public readonly Quaternion CorrectedOrientation => FinalOrientation;

    /// <summary>Interpolates two states: positions linearly, orientations by shortest-arc slerp, lenses component-wise.</summary>
    public static CameraState Lerp(in CameraState a, in CameraState b, float t)
    {
        t = Mathf.Clamp01(t);
        return new CameraState
        {
            Lens = LensSettings.Lerp(a.Lens, b.Lens, t),
            RawPosition = Vector3.Lerp(a.RawPosition, b.RawPosition, t),
            RawOrientation = Quaternions.Slerp(a.RawOrientation, b.RawOrientation, t),
            PositionCorrection = Vector3.Lerp(a.PositionCorrection, b.PositionCorrection, t),
            OrientationCorrection = Quaternions.Slerp(a.OrientationCorrection, b.OrientationCorrection, t),
            ReferenceUp = Vectors.Normalized(Vector3.Lerp(a.ReferenceUp, b.ReferenceUp, t)),
            ReferenceLookAt = a.HasLookAt && b.HasLookAt ? Vector3.Lerp(a.ReferenceLookAt, b.ReferenceLookAt, t) : (t < 0.5f ? a.ReferenceLookAt : b.ReferenceLookAt),
            HasLookAt = a.HasLookAt && b.HasLookAt || (t < 0.5f ? a.HasLookAt : b.HasLookAt),
        };
    }
}
