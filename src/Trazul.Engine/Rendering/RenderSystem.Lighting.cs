namespace Trazul.Engine.Rendering;

public sealed partial class RenderSystem
{
    void BuildLighting(QualityLevel q)
    {
        ref var l = ref Frame.Lighting;
        l = default;
        var ambient = AmbientLight * AmbientIntensity;
        ambient.a = 1f;
        l.Ambient = ambient;
        l.Fog = Fog; l.FogColor = FogColor; l.FogMode = FogMode; l.FogDensity = FogDensity; l.FogStart = FogStart; l.FogEnd = FogEnd;
        var light = MainLight;
        if (light is null) return;
        l.HasLight = true;
        var rot = light.transform.rotation;
        l.Direction = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rot));
        var c = light.color * light.intensity;
        c.a = 1f;
        l.LightColor = c;
        l.ShadowStrength = light.shadowStrength;
        l.Shadows = q.Shadows && light.shadows != LightShadows.None && Frame.Views.Count > 0;
        l.ShadowResolution = q.ShadowResolution;
        if (l.Shadows)
        {
            l.LightViewProjection = ShadowMatrix(Frame.Views[0], l.Direction, rot, q.ShadowDistance, q.ShadowResolution);
            BuildShadowCasters(l.LightViewProjection, light.cullingMask);
        }
    }

    // Casters are culled against the light's box, not the camera's view, so objects just outside the view still cast into it.
    void BuildShadowCasters(Matrix4x4 lightViewProjection, int mask)
    {
        var f = Frame;
        SetPlanes(in lightViewProjection);
        int stamp = Stamp(ref _shadowStamp, ref _shadowStampMatrix, lightViewProjection);
        f.ShadowBatchStart = f.Batches.Count;
        RunPass(_shadowPass, mask, stamp, Vector3.Zero);
        f.ShadowBatchCount = f.Batches.Count - f.ShadowBatchStart;
    }

    /// <summary>
    /// The light's orthographic view-projection covering a sphere of half the shadow distance in front of the camera;
    /// the centre is snapped to whole shadow texels so shadows do not shimmer as the camera moves.
    /// </summary>
    public static Matrix4x4 ShadowMatrix(in CameraView view, Vector3 lightDir, Quaternion lightRotation, float shadowDistance, int resolution)
    {
        float radius = shadowDistance * 0.5f;
        var center = view.Position + view.Forward * radius;
        float depth = shadowDistance * 2f + 200f;
        var lightView = Matrices.InverseTRS(Vector3.Zero, lightRotation, Vector3.One);
        var lc = Vector3.Transform(center, lightView);
        float texel = radius * 2f / Math.Max(1, resolution);
        lc.X = MathF.Floor(lc.X / texel) * texel;
        lc.Y = MathF.Floor(lc.Y / texel) * texel;
        var eye = Vector3.Transform(lc, Matrices.TRS(Vector3.Zero, lightRotation, Vector3.One)) - lightDir * (depth * 0.5f);
        var v = Matrices.InverseTRS(eye, lightRotation, Vector3.One);
        return v * Camera.Orthographic(radius, 1f, 0f, depth);
    }
}
