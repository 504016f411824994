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
            l.LightViewProjection = KeptShadowMatrix(in Frame.Views[0], l.Direction, rot, q.ShadowDistance, q.ShadowResolution);
            bool receiversMoved = !SameReceiverInputs(l.Direction, q.ShadowDistance, q.ShadowResolution)
                && SetReceivers(l.Direction, q.ShadowDistance, q.ShadowResolution);
            BuildShadowCasters(l.LightViewProjection, light.cullingMask, receiversMoved);
        }
    }

    // Casters are culled against the light's box, not the camera's view, so objects just outside the view still cast
    // into it; of those, only the ones whose shadow can fall into a view are drawn into the map.
    void BuildShadowCasters(Matrix4x4 lightViewProjection, int mask, bool receiversMoved)
    {
        var f = Frame;
        SetPlanes(in lightViewProjection);
        // The kept results also tested the views: new views are a new stamp, as a new light box is.
        int stamp = Stamp(ref _shadowStamp, ref _shadowStampMatrix, lightViewProjection, renew: receiversMoved);
        f.ShadowBatchStart = f.Batches.Count;
        RunPass(_shadowPass, mask, stamp, Vector3.Zero);
        f.ShadowBatchCount = f.Batches.Count - f.ShadowBatchStart;
    }

    // What the light's box was last made from, bit for bit: under a resting camera and light it is the same box.
    Vector3 _shadowFromPosition, _shadowFromForward, _shadowFromDirection;
    Quaternion _shadowFromRotation;
    float _shadowFromDistance;
    int _shadowFromResolution;
    Matrix4x4 _shadowFromMatrix;
    bool _shadowFromKept;

    Matrix4x4 KeptShadowMatrix(in CameraView view, Vector3 lightDir, Quaternion lightRotation, float shadowDistance, int resolution)
    {
        if (_shadowFromKept && SameBits(view.Position, _shadowFromPosition) && SameBits(view.Forward, _shadowFromForward)
            && SameBits(lightDir, _shadowFromDirection) && SameBits(lightRotation, _shadowFromRotation)
            && SameBits(shadowDistance, _shadowFromDistance) && resolution == _shadowFromResolution)
            return _shadowFromMatrix;
        _shadowFromMatrix = ShadowMatrix(view, lightDir, lightRotation, shadowDistance, resolution);
        _shadowFromPosition = view.Position;
        _shadowFromForward = view.Forward;
        _shadowFromDirection = lightDir;
        _shadowFromRotation = lightRotation;
        _shadowFromDistance = shadowDistance;
        _shadowFromResolution = resolution;
        _shadowFromKept = true;
        return _shadowFromMatrix;
    }

    // Equal bit for bit (not as numbers: -0 and 0 differ, a NaN equals itself), so what was made from one stands for the other.
    internal static bool SameBits<T>(in T a, in T b) where T : unmanaged =>
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a))
            .SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));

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

    // ---- Where a caster's shadow can be seen ----------------------------------------------------------
    //
    // The light's box reaches well beyond the views (its square is the shadow map's, its depth the tallest caster's),
    // and on a busy island most moving casters inside it throw their shadows where no camera looks: a part whose
    // shadow cannot reach a seen receiver changes no texel that any visible surface reads. A caster's shadow lies
    // along the light from its box on. A surface the main camera sees lies inside both its view and the box around
    // everything its kept pass draws (grown to whole cells, see NoteReceiver); other cameras' surfaces lie inside
    // their views. When no point of the caster's sweep lies inside every plane of one of those volumes, the caster is
    // left out of the map. The caster's box is grown by three shadow texels in every direction, past the 3x3 lookup's
    // reach, so a receiver whose filter taps the caster's texels is counted. The test is exact for the sweep of the
    // box's centre against the planes pushed out by the box, so it keeps a little more than it must, never less.

    const float ReceiverCell = 1f;

    // Receiver volumes: each a run of planes; the kept view's carries its receivers' box as six more.
    readonly RefList<Plane> _receiverPlanes = new(24), _nextPlanes = new(24);
    // For each receiver plane: how fast the sweep along the light nears (above 0) or leaves it.
    readonly RefList<float> _receiverLead = new(24);
    readonly RefList<int> _receiverCounts = new(4), _nextCounts = new(4);
    float _receiverPad;

    // The box around every entry the kept view pass holds; empty (min above max) when it holds none.
    Vector3 _receiversMin = new(float.PositiveInfinity), _receiversMax = new(float.NegativeInfinity);

    void ClearReceivers()
    {
        _receiversMin = new Vector3(float.PositiveInfinity);
        _receiversMax = new Vector3(float.NegativeInfinity);
    }

    // Grows the kept view's receiver box to hold an entry. The box grows by whole cells, so figures walking about
    // inside the view seldom change it: a change makes the shadow pass test every caster again.
    void NoteReceiver(in Bounds bounds)
    {
        var min = bounds.min;
        var max = bounds.max;
        if (Vector3.Min(min, _receiversMin) == _receiversMin && Vector3.Max(max, _receiversMax) == _receiversMax) return;
        var lo = Vector3.Min(min, _receiversMin);
        var hi = Vector3.Max(max, _receiversMax);
        _receiversMin = new Vector3(MathF.Floor(lo.X / ReceiverCell), MathF.Floor(lo.Y / ReceiverCell), MathF.Floor(lo.Z / ReceiverCell)) * ReceiverCell;
        _receiversMax = new Vector3(MathF.Ceiling(hi.X / ReceiverCell), MathF.Ceiling(hi.Y / ReceiverCell), MathF.Ceiling(hi.Z / ReceiverCell)) * ReceiverCell;
    }

    // What the receiver volumes were last made from, bit for bit: each view that counts (its view-projection, and
    // whether it carries the kept pass's box), the box, the light and the texel pad. The volumes are a pure function
    // of these, so while they hold SetReceivers would make the volumes it holds and answer that nothing moved.
    struct ReceiverView { public Matrix4x4 ViewProjection; public bool Box; }
    readonly RefList<ReceiverView> _receiverFrom = new(4);
    Vector3 _receiverFromMin, _receiverFromMax, _receiverFromLight;
    float _receiverFromDistance;
    int _receiverFromResolution;
    bool _receiverFromKept;

    // True when the volumes' inputs are those SetReceivers last saw; else notes them for the SetReceivers call to follow.
    bool SameReceiverInputs(Vector3 lightDirection, float shadowDistance, int resolution)
    {
        var f = Frame;
        int drawn = DrawnLayers;
        bool queued = _queuedMeshes.Count > 0;
        bool hasBox = _receiversMin.X <= _receiversMax.X;
        bool same = _receiverFromKept && SameBits(lightDirection, _receiverFromLight) && SameBits(shadowDistance, _receiverFromDistance)
            && resolution == _receiverFromResolution;
        int n = 0;
        for (int v = 0; v < f.Views.Count && same; v++)
        {
            ref var view = ref f.Views[v];
            bool kept = ReferenceEquals(view.Camera, _keptViewCamera);
            if (!CountsForReceivers(kept, view.Camera.cullingMask, drawn, queued, hasBox)) continue;
            bool box = kept && !queued;
            same = n < _receiverFrom.Count && _receiverFrom[n].Box == box && SameBits(view.ViewProjection, _receiverFrom[n].ViewProjection)
                && (!box || (SameBits(_receiversMin, _receiverFromMin) && SameBits(_receiversMax, _receiverFromMax)));
            n++;
        }
        if (same && n == _receiverFrom.Count) return true;

        _receiverFrom.Clear();
        for (int v = 0; v < f.Views.Count; v++)
        {
            ref var view = ref f.Views[v];
            bool kept = ReferenceEquals(view.Camera, _keptViewCamera);
            if (!CountsForReceivers(kept, view.Camera.cullingMask, drawn, queued, hasBox)) continue;
            ref var from = ref _receiverFrom.Add();
            from.ViewProjection = view.ViewProjection;
            from.Box = kept && !queued;
        }
        _receiverFromMin = _receiversMin;
        _receiverFromMax = _receiversMax;
        _receiverFromLight = lightDirection;
        _receiverFromDistance = shadowDistance;
        _receiverFromResolution = resolution;
        _receiverFromKept = true;
        return false;
    }

    // Whether a view's volume is among the receivers': the kept view while its pass draws anything, another while it
    // sees a layer something is drawn on; any view while meshes are queued (every view draws them).
    static bool CountsForReceivers(bool kept, int cullingMask, int drawnLayers, bool queued, bool keptHasBox) =>
        queued || (kept ? keptHasBox : (cullingMask & drawnLayers) != 0);

    // Notes the volumes where this build's views can show shadows; true when they (or the light) differ from the last build's.
    bool SetReceivers(Vector3 lightDirection, float shadowDistance, int resolution)
    {
        var f = Frame;
        int drawn = DrawnLayers;
        bool queued = _queuedMeshes.Count > 0;
        float pad = 3f * shadowDistance / Math.Max(1, resolution);
        _nextPlanes.Clear();
        _nextCounts.Clear();
        for (int v = 0; v < f.Views.Count; v++)
        {
            ref var view = ref f.Views[v];
            bool kept = ReferenceEquals(view.Camera, _keptViewCamera);
            if (!CountsForReceivers(kept, view.Camera.cullingMask, drawn, queued, _receiversMin.X <= _receiversMax.X)) continue;
            int first = _nextPlanes.Count;
            _nextPlanes.SetCountUncleared(first + 6);
            GeometryUtility.CalculateFrustumPlanes(view.ViewProjection, _nextPlanes.AsSpan(first, 6));
            // Queued meshes are drawn by every view and are not in the box: the kept view then counts its whole volume.
            if (kept && !queued)
            {
                _nextPlanes.Add() = new Plane(Vector3.UnitX, -_receiversMin.X);
                _nextPlanes.Add() = new Plane(-Vector3.UnitX, _receiversMax.X);
                _nextPlanes.Add() = new Plane(Vector3.UnitY, -_receiversMin.Y);
                _nextPlanes.Add() = new Plane(-Vector3.UnitY, _receiversMax.Y);
                _nextPlanes.Add() = new Plane(Vector3.UnitZ, -_receiversMin.Z);
                _nextPlanes.Add() = new Plane(-Vector3.UnitZ, _receiversMax.Z);
            }
            _nextCounts.Add() = _nextPlanes.Count - first;
        }

        bool same = pad == _receiverPad && _nextPlanes.Count == _receiverPlanes.Count && _nextCounts.Count == _receiverCounts.Count
            && _nextPlanes.AsSpan(0, _nextPlanes.Count).SequenceEqual(_receiverPlanes.AsSpan(0, _receiverPlanes.Count))
            && _nextCounts.AsSpan(0, _nextCounts.Count).SequenceEqual(_receiverCounts.AsSpan(0, _receiverCounts.Count));
        for (int i = 0; same && i < _receiverPlanes.Count; i++) same = _receiverLead[i] == Vector3.Dot(_receiverPlanes[i].Normal, lightDirection);
        if (same) return false;

        _receiverPad = pad;
        _receiverPlanes.Clear();
        _receiverCounts.Clear();
        _receiverLead.Clear();
        for (int i = 0; i < _nextPlanes.Count; i++)
        {
            _receiverPlanes.Add() = _nextPlanes[i];
            _receiverLead.Add() = Vector3.Dot(_nextPlanes[i].Normal, lightDirection);
        }
        for (int i = 0; i < _nextCounts.Count; i++) _receiverCounts.Add() = _nextCounts[i];
        return true;
    }

    // False when the box swept along the light stays outside every volume where a shadow can be seen.
    bool ShadowReachesAView(in Bounds bounds) => ShadowReachesAView(bounds.center, bounds.extents, 0f);

    // The same for a ball (an unread group's bound).
    bool ShadowReachesAView(Vector3 center, float radius) => ShadowReachesAView(center, Vector3.Zero, radius);

    bool ShadowReachesAView(Vector3 center, Vector3 extents, float radius)
    {
        var planes = _receiverPlanes.Items;
        var lead = _receiverLead.Items;
        var counts = _receiverCounts.Items;
        var e = extents + new Vector3(_receiverPad);
        for (int v = 0, first = 0; v < _receiverCounts.Count; first += counts[v], v++)
        {
            // The stretch of the sweep (0 at the caster) inside every plane of this volume, the planes pushed out by the box.
            float from = 0f, to = float.PositiveInfinity;
            for (int i = first; i < first + counts[v] && from <= to; i++)
            {
                var nrm = planes[i].Normal;
                float r = e.X * MathF.Abs(nrm.X) + e.Y * MathF.Abs(nrm.Y) + e.Z * MathF.Abs(nrm.Z) + radius; // the planes' normals are of unit length
                float at = Vector3.Dot(nrm, center) + planes[i].D + r; // inside while at + t * lead >= 0
                float a = lead[i];
                if (a > 0f) from = Math.Max(from, -at / a);
                else if (a < 0f) to = Math.Min(to, at / -a);
                else if (at < 0f) to = -1f;
            }
            if (from <= to) return true;
        }
        return false;
    }
}
