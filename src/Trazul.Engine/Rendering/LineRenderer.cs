namespace Trazul.Engine.Rendering;

/// <summary>
/// A strip through a list of points, turned to face the camera, with widths and colours from start to end.
/// Points are in world space, or in the object's space when <see cref="useWorldSpace"/> is off.
/// The material's main colour tints the strip.
/// </summary>
public sealed class LineRenderer : Renderer, IWorldGeometrySource
{
    [SerializeField] Vector3[] _positions = [];
    [SerializeField] int _positionCount;
    [SerializeField] bool _useWorldSpace = true;
    [SerializeField] bool _loop;
    [SerializeField] float _startWidth = 0.1f;
    [SerializeField] float _endWidth = 0.1f;
    [SerializeField] float _widthMultiplier = 1f;
    [SerializeField] Animation.AnimationCurve? _widthCurve;
    [SerializeField] Color _startColor = Color.white;
    [SerializeField] Color _endColor = Color.white;

    [NonSerialized] Vector3[] _world = [];
    [NonSerialized] float[] _along = [];

    /// <summary>The number of points used (the list grows to fit; shrinking keeps the stored points).</summary>
    public int positionCount
    {
        get => _positionCount;
        set
        {
            _positionCount = Math.Max(0, value);
            if (_positions.Length < _positionCount) Array.Resize(ref _positions, _positionCount);
        }
    }

    public bool useWorldSpace { get => _useWorldSpace; set => _useWorldSpace = value; }
    /// <summary>Joins the last point to the first.</summary>
    public bool loop { get => _loop; set => _loop = value; }
    public float startWidth { get => _startWidth; set => _startWidth = value; }
    public float endWidth { get => _endWidth; set => _endWidth = value; }
    public float widthMultiplier { get => _widthMultiplier; set => _widthMultiplier = value; }
    /// <summary>When set, the width along the strip (0 = start, 1 = end) times <see cref="widthMultiplier"/>, in place of the start and end widths.</summary>
    public Animation.AnimationCurve? widthCurve { get => _widthCurve; set => _widthCurve = value; }
    public Color startColor { get => _startColor; set => _startColor = value; }
    public Color endColor { get => _endColor; set => _endColor = value; }

    /// <summary>Sets one point; an index outside 0..positionCount−1 logs an error.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_positionCount) { Debug.LogError($"LineRenderer.SetPosition: index {index} is outside 0..{_positionCount - 1}"); return; }
        _positions[index] = position;
    }

    /// <summary>One point (zero outside the range).</summary>
    public Vector3 GetPosition(int index) => (uint)index < (uint)_positionCount ? _positions[index] : Vector3.Zero;

    /// <summary>Replaces all points (positionCount becomes their number).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>Copies the points into <paramref name="positions"/>; returns how many were copied.</summary>
    public int GetPositions(Span<Vector3> positions)
    {
        int n = Math.Min(positions.Length, _positionCount);
        _positions.AsSpan(0, n).CopyTo(positions);
        return n;
    }

    internal override Mesh? DrawMesh => null;

    public override Bounds localBounds
    {
        get
        {
            if (_positionCount == 0) return default;
            var b = new Bounds(_positions[0], Vector3.Zero);
            for (int i = 1; i < _positionCount; i++) b.Encapsulate(_positions[i]);
            b.Expand(MathF.Max(_startWidth, _endWidth) * _widthMultiplier);
            if (_useWorldSpace) b = Renderer.TransformBounds(b, transform.worldToLocalMatrix);
            return b;
        }
    }

    int IWorldGeometrySource.Layer => gameObject.layer;

    void IWorldGeometrySource.Emit(in CameraView view, DrawList list)
    {
        int n = _positionCount;
        if (!enabled || n < 2) return;
        if (_world.Length < n) { _world = new Vector3[n]; _along = new float[n]; }
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < n; i++)
        {
            _world[i] = _useWorldSpace ? _positions[i] : Vector3.Transform(_positions[i], m);
            _along[i] = n == 1 ? 0f : (float)i / (n - 1);
        }
        var tint = sharedMaterial is { } mat ? mat.color : Color.white;
        Ribbon.Emit(list, view, _world.AsSpan(0, n), _along.AsSpan(0, n), _startWidth * _widthMultiplier, _endWidth * _widthMultiplier,
            _widthCurve, _widthMultiplier, _startColor * tint, _endColor * tint, _loop);
    }

}
