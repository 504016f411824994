namespace Trazul.Engine.Rendering;

/// <summary>
/// Tests bounding spheres against a camera's frustum once per rendered frame and sorts them into distance bands from a
/// reference point; <see cref="onStateChanged"/> reports each sphere whose visibility or band changed. Created for the
/// current runtime; call <see cref="Dispose"/> when done.
/// </summary>
public sealed class CullingGroup : IDisposable
{
    /// <summary>The callback type of <see cref="onStateChanged"/>.</summary>
    public delegate void StateChanged(CullingGroupEvent sphere);

    readonly RenderSystem _system;
    readonly Plane[] _planes = new Plane[6];
    BoundingSphere[] _spheres = [];
    int _count;
    float[] _distances = [];
    bool[] _visible = [];
    int[] _band = [];
    Transform? _referenceTransform;
    Vector3 _referencePoint;
    bool _disposed;

    /// <summary>Creates a group in the current runtime.</summary>
    public CullingGroup()
    {
        _system = EngineRuntime.Current.GetSystem<RenderSystem>();
        _system.AddCullingGroup(this);
    }

    /// <summary>The camera whose frustum decides visibility; null uses the main camera.</summary>
    public Camera? targetCamera { get; set; }

    /// <summary>Whether the group is evaluated.</summary>
    public bool enabled { get; set; } = true;

    /// <summary>Called for each sphere whose visibility or distance band changed.</summary>
    public StateChanged? onStateChanged { get; set; }

    /// <summary>Uses the array (kept by reference: edit its spheres in place) and tests its whole length.</summary>
    public void SetBoundingSpheres(BoundingSphere[] array)
    {
        _spheres = array ?? throw new ArgumentNullException(nameof(array));
        _count = array.Length;
        if (_visible.Length < array.Length)
        {
            Array.Resize(ref _visible, array.Length);
            Array.Resize(ref _band, array.Length);
        }
    }

    /// <summary>Tests only the first <paramref name="count"/> spheres (clamped to the array).</summary>
    public void SetBoundingSphereCount(int count) => _count = Math.Clamp(count, 0, _spheres.Length);

    /// <summary>The band limits, ascending: band i holds spheres nearer than distances[i]; beyond the last is band distances.Length.</summary>
    public void SetBoundingDistances(float[] distances) => _distances = (float[])(distances ?? []).Clone();

    /// <summary>Measures distances from a fixed point.</summary>
    public void SetDistanceReferencePoint(Vector3 point) { _referencePoint = point; _referenceTransform = null; }

    /// <summary>Measures distances from a transform's position (followed every frame).</summary>
    public void SetDistanceReferencePoint(Transform transform) => _referenceTransform = transform;

    /// <summary>Whether a sphere was inside the frustum at the last evaluation.</summary>
    public bool IsVisible(int index) => (uint)index < (uint)_count && _visible[index];

    /// <summary>The distance band of a sphere at the last evaluation.</summary>
    public int GetDistance(int index) => (uint)index < (uint)_count ? _band[index] : 0;

    /// <summary>Writes the indices of visible (or invisible) spheres from <paramref name="firstIndex"/> into <paramref name="result"/>; returns how many.</summary>
    public int QueryIndices(bool visible, int[] result, int firstIndex)
    {
        int n = 0;
        for (int i = Math.Max(0, firstIndex); i < _count && n < result.Length; i++)
            if (_visible[i] == visible) result[n++] = i;
        return n;
    }

    /// <summary>Stops evaluating and releases the group.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _system.RemoveCullingGroup(this);
        onStateChanged = null;
    }

    internal void Evaluate()
    {
        if (!enabled || _disposed) return;
        var cam = EngineObject.IsAlive(targetCamera) ? targetCamera : _system.MainCamera;
        if (cam is null || !cam.isActiveAndEnabled) return;
        GeometryUtility.CalculateFrustumPlanes(cam.worldToCameraMatrix * cam.projectionMatrix, _planes);
        var reference = EngineObject.IsAlive(_referenceTransform) ? _referenceTransform.position : _referencePoint;
        for (int i = 0; i < _count; i++)
        {
            var s = _spheres[i];
            bool vis = GeometryUtility.TestPlanesSphere(_planes, s.position, s.radius);
            float d = MathF.Max(0f, Vector3.Distance(reference, s.position) - s.radius);
            int band = 0;
            while (band < _distances.Length && d >= _distances[band]) band++;
            bool wasVisible = _visible[i];
            int previousBand = _band[i];
            if (vis == wasVisible && band == previousBand) continue;
            _visible[i] = vis;
            _band[i] = band;
            onStateChanged?.Invoke(new CullingGroupEvent(i, vis, wasVisible, band, previousBand));
        }
    }
}
