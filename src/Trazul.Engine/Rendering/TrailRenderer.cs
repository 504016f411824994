namespace Trazul.Engine.Rendering;

/// <summary>
/// A strip left behind by a moving object: a point is recorded whenever the object has moved at least
/// <see cref="minVertexDistance"/> since the last one; points fade out after <see cref="time"/> seconds of scaled time.
/// The newest end (at the object) uses the start width and colour. Points are kept in a reused buffer.
/// </summary>
public sealed class TrailRenderer : Renderer, IWorldGeometrySource
{
    [SerializeField] float _time = 1f;
    [SerializeField] float _minVertexDistance = 0.1f;
    [SerializeField] float _startWidth = 0.5f;
    [SerializeField] float _endWidth;
    [SerializeField] float _widthMultiplier = 1f;
    [SerializeField] Animation.AnimationCurve? _widthCurve;
    [SerializeField] Color _startColor = Color.white;
    [SerializeField] Color _endColor = new(1f, 1f, 1f, 0f);
    [SerializeField] bool _emitting = true;
    [SerializeField] bool _autodestruct;

    // Oldest first: _points[0.._count) with their birth times.
    [NonSerialized] Vector3[] _points = new Vector3[32];
    [NonSerialized] double[] _born = new double[32];
    [NonSerialized] int _count;
    [NonSerialized] Vector3[] _scratch = new Vector3[33];
    [NonSerialized] float[] _along = new float[33];
    [NonSerialized] bool _hadPoints;
    [NonSerialized] Vector3 _lastRecorded;
    [NonSerialized] bool _hasRecorded;

    /// <summary>Seconds a point lives.</summary>
    public float time { get => _time; set => _time = MathF.Max(0f, value); }
    /// <summary>Distance the object must move before a new point is recorded.</summary>
    public float minVertexDistance { get => _minVertexDistance; set => _minVertexDistance = MathF.Max(0f, value); }
    public float startWidth { get => _startWidth; set => _startWidth = value; }
    public float endWidth { get => _endWidth; set => _endWidth = value; }
    public float widthMultiplier { get => _widthMultiplier; set => _widthMultiplier = value; }
    /// <summary>When set, the width along the strip (0 = start, 1 = end) times <see cref="widthMultiplier"/>, in place of the start and end widths.</summary>
    public Animation.AnimationCurve? widthCurve { get => _widthCurve; set => _widthCurve = value; }
    public Color startColor { get => _startColor; set => _startColor = value; }
    public Color endColor { get => _endColor; set => _endColor = value; }
    /// <summary>While false no new points are recorded; existing ones still fade out.</summary>
    public bool emitting { get => _emitting; set => _emitting = value; }
    /// <summary>Destroys the object once the trail has had points and all of them have faded.</summary>
    public bool autodestruct { get => _autodestruct; set => _autodestruct = value; }

    /// <summary>The number of recorded points.</summary>
    public int positionCount => _count;

    /// <summary>A recorded point, oldest first.</summary>
    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _points[index] : Vector3.Zero;

    /// <summary>Forgets every point (the trail starts again from the object's current place).</summary>
    public void Clear()
    {
        _count = 0;
        _hasRecorded = false;
    }

    /// <summary>Adds a point at a position now (even if the object has not moved).</summary>
    public void AddPosition(Vector3 position) => Push(position, EngineRuntime.Current.TimeState.Time);

    internal override Mesh? DrawMesh => null;

    public override Bounds localBounds
    {
        get
        {
            var inv = transform.worldToLocalMatrix;
            var b = new Bounds(Vector3.Zero, Vector3.Zero);
            for (int i = 0; i < _count; i++) b.Encapsulate(Vector3.Transform(_points[i], inv));
            b.Expand(MathF.Max(_startWidth, _endWidth) * _widthMultiplier);
            return b;
        }
    }

    protected override void LateUpdate()
    {
        double now = EngineRuntime.Current.TimeState.Time;
        // Drop points that have lived their time.
        int dead = 0;
        while (dead < _count && now - _born[dead] > _time) dead++;
        if (dead > 0)
        {
            Array.Copy(_points, dead, _points, 0, _count - dead);
            Array.Copy(_born, dead, _born, 0, _count - dead);
            _count -= dead;
        }
        if (_emitting)
        {
            var p = transform.position;
            // Measured from the last recorded point even once it has faded, so a resting object leaves nothing behind.
            if (!_hasRecorded || Vector3.DistanceSquared(_lastRecorded, p) >= _minVertexDistance * _minVertexDistance) Push(p, now);
        }
        if (_count > 0) _hadPoints = true;
        else if (_autodestruct && _hadPoints && !_emitting) Destroy(gameObject);
    }

    void Push(Vector3 p, double now)
    {
        if (_count == _points.Length)
        {
            Array.Resize(ref _points, _count * 2);
            Array.Resize(ref _born, _count * 2);
        }
        _points[_count] = p;
        _born[_count] = now;
        _count++;
        _lastRecorded = p;
        _hasRecorded = true;
    }

    int IWorldGeometrySource.Layer => gameObject.layer;

    void IWorldGeometrySource.Emit(in CameraView view, DrawList list)
    {
        if (!enabled || _count == 0) return;
        double now = EngineRuntime.Current.TimeState.Time;
        int n = _count + (_emitting ? 1 : 0);
        if (n < 2) return;
        if (_scratch.Length < n) { _scratch = new Vector3[n * 2]; _along = new float[n * 2]; }
        // Newest first, so 'along' runs from the object (0) to the oldest point (1).
        int k = 0;
        if (_emitting) { _scratch[k] = transform.position; _along[k] = 0f; k++; }
        for (int i = _count - 1; i >= 0; i--, k++)
        {
            _scratch[k] = _points[i];
            _along[k] = _time > 0f ? (float)((now - _born[i]) / _time) : 1f;
        }
        var tint = sharedMaterial is { } mat ? mat.color : Color.white;
        Ribbon.Emit(list, view, _scratch.AsSpan(0, n), _along.AsSpan(0, n), _startWidth * _widthMultiplier, _endWidth * _widthMultiplier,
            _widthCurve, _widthMultiplier, _startColor * tint, _endColor * tint, false);
    }

}
