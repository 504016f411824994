namespace Trazul.Engine.Cameras;

/// <summary>The optical settings a virtual camera hands to the real camera: vertical field of view in degrees and clip planes.</summary>
[Serializable]
public struct LensSettings
{
    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float FieldOfView;
    /// <summary>Distance of the near clip plane, above 0.</summary>
    public float NearClipPlane;
    /// <summary>Distance of the far clip plane, beyond the near plane.</summary>
    public float FarClipPlane;
    /// <summary>Width over height of the output; the brain sets it from the screen each frame.</summary>
    [NonSerialized] public float Aspect;

    public LensSettings(float fieldOfView, float nearClipPlane, float farClipPlane)
    {
        FieldOfView = fieldOfView;
        NearClipPlane = nearClipPlane;
        FarClipPlane = farClipPlane;
        Aspect = 16f / 9f;
    }

    /// <summary>60°, 0.1, 5000, aspect 16:9.</summary>
    public static LensSettings Default => new(60f, 0.1f, 5000f);

    /// <summary>Component-wise interpolation (t clamped to 0..1).</summary>
    public static LensSettings Lerp(LensSettings a, LensSettings b, float t)
    {
        t = Mathf.Clamp01(t);
        return new LensSettings(
            a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t,
            a.NearClipPlane + (b.NearClipPlane - a.NearClipPlane) * t,
            a.FarClipPlane + (b.FarClipPlane - a.FarClipPlane) * t)
        { Aspect = a.Aspect + (b.Aspect - a.Aspect) * t };
    }

    /// <summary>The lens with every value brought into its valid range (a zero aspect becomes 16:9).</summary>
    public readonly LensSettings Validated()
    {
        var l = this;
        l.FieldOfView = Mathf.Clamp(float.IsFinite(l.FieldOfView) ? l.FieldOfView : 60f, 1f, 179f);
        l.NearClipPlane = float.IsFinite(l.NearClipPlane) && l.NearClipPlane > 0.001f ? l.NearClipPlane : 0.001f;
        l.FarClipPlane = float.IsFinite(l.FarClipPlane) && l.FarClipPlane > l.NearClipPlane ? l.FarClipPlane : l.NearClipPlane + 0.01f;
        if (!(l.Aspect > 0f) || !float.IsFinite(l.Aspect)) l.Aspect = 16f / 9f;
        return l;
    }
}
