namespace Trazul.Engine.Navigation;

/// <summary>A computed path: its corners, start first, and how far it gets. Reuse one object to avoid garbage.</summary>
public sealed class NavMeshPath
{
    Vector3[] _corners = new Vector3[8];
    int _count;
    // The length of each leg (leg i ends at corner i), worked out once while the corners stand: an agent's remaining
    // distance is asked several times a frame, each time summing the legs still ahead. Legs below _legsKnown are valid.
    float[] _legs = new float[8];
    int _legsKnown = 1;

    /// <summary>Complete, partial (ends at the nearest reachable point) or invalid (no corners).</summary>
    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the corners (allocates; use <see cref="GetCornersNonAlloc"/> in hot code).</summary>
    public Vector3[] corners
    {
        get
        {
            var copy = new Vector3[_count];
            Array.Copy(_corners, copy, _count);
            return copy;
        }
    }

    /// <summary>Number of corners.</summary>
    public int cornerCount => _count;

    /// <summary>Copies up to results.Length corners into results; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = Math.Min(results.Length, _count);
        Array.Copy(_corners, results, n);
        return n;
    }

    /// <summary>The corner at index i (0 is the start).</summary>
    public Vector3 GetCorner(int i) => (uint)i < (uint)_count ? _corners[i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>Removes every corner and marks the path invalid.</summary>
    public void ClearCorners()
    {
        _count = 0;
        _legsKnown = 1;
        status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Length of the path along its corners.</summary>
    public float GetLength()
    {
        float len = 0f;
        for (int i = 1; i < _count; i++) len += LegLength(i);
        return len;
    }

    /// <summary>The distance from corner i - 1 to corner i (1 &lt;= i &lt; <see cref="cornerCount"/>), as <see cref="Vector3.Distance"/> gives it.</summary>
    internal float LegLength(int i)
    {
        if (i < _legsKnown) return _legs[i];
        if (_legs.Length < _count) Array.Resize(ref _legs, Math.Max(_count, _legs.Length * 2));
        for (int k = _legsKnown; k <= i; k++) _legs[k] = Vector3.Distance(_corners[k - 1], _corners[k]);
        _legsKnown = i + 1;
        return _legs[i];
    }

    internal void AddCorner(Vector3 corner)
    {
        if (_count == _corners.Length) Array.Resize(ref _corners, _count * 2);
        _corners[_count++] = corner;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        if (ReferenceEquals(this, other)) return;
        if (_corners.Length < other._count) _corners = new Vector3[Math.Max(other._count, _corners.Length * 2)];
        Array.Copy(other._corners, _corners, other._count);
        _count = other._count;
        _legsKnown = 1;
        status = other.status;
    }
}
