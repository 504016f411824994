using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// A polyline stored on a scene object: points as offsets from the object's position, with the direction and length
/// of each segment cached by <see cref="UpdateData"/>. Segment 0 runs from the object's own position to the first
/// point, segment i from point i - 1 to point i. A path of fewer than two points, or whose cache does not match its
/// points, is not walked: every traversal of it ends at the object's position.
/// </summary>
public class SimplePath : Behaviour
{
    public const string LOG_TAG = "[SimplePath] ";

    /// <summary>The fewest points a path needs to be walked.</summary>
    public const int MIN_POINTS = 2;

    /// <summary>The points, each an offset from the path object's position.</summary>
    public List<Vector3> path = new();

    /// <summary>Unit direction of each segment; filled by <see cref="UpdateData"/>.</summary>
    public List<Vector3> directions = new();

    /// <summary>Length of each segment; filled by <see cref="UpdateData"/>.</summary>
    public List<float> distances = new();

    [NonSerialized] bool _warnedUnusable;

    /// <summary>One result of <see cref="Traverse(int, float)"/>: whether an end was reached, where along the path, and the world point.</summary>
    public readonly record struct TraverseResult(bool ended, int index, float dist, Vector3 point);

    /// <summary>True when the path has enough points and its cache matches them.</summary>
    public bool _pIsUsable => path.Count >= MIN_POINTS && directions.Count == path.Count && distances.Count == path.Count;

    /// <summary>Refills the cached directions and lengths from the points.</summary>
    public void UpdateData()
    {
        directions.Clear();
        distances.Clear();
        for (int i = 0; i < path.Count; i++)
        {
            directions.Add(GetDirection(i));
            distances.Add(GetDistance(i));
        }
        _warnedUnusable = false;
    }

    /// <summary>Unit direction of segment index (zero for a segment of no length).</summary>
    public Vector3 GetDirection(int index)
    {
        var v = index == 0 ? path[0] : path[index] - path[index - 1];
        return v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    /// <summary>Length of segment index.</summary>
    public float GetDistance(int index) => index == 0 ? path[0].Length() : Vector3.Distance(path[index - 1], path[index]);

    /// <summary>The sum of the cached segment lengths.</summary>
    public float GetTotalDistance()
    {
        float total = 0f;
        for (int i = 0; i < distances.Count; i++) total += distances[i];
        return total;
    }

    /// <summary>
    /// The point dist units into segment index, walking on into later segments or back into earlier ones as far as the
    /// distance reaches; an index or distance past either end clamps to that end and reports ended.
    /// </summary>
    public TraverseResult Traverse(int index, float dist)
    {
        var origin = transform.position;
        if (!CheckUsable()) return new TraverseResult(true, 0, 0f, origin);
        // A distance that is not a number would carry into the point and put the walker nowhere.
        if (float.IsNaN(dist)) dist = 0f;
        int last = path.Count - 1;
        if (index > last) return new TraverseResult(true, last, distances[last], origin + path[last]);
        if (index < 0) return new TraverseResult(true, 0, 0f, origin);
        while (index < path.Count && dist > distances[index])
        {
            dist -= distances[index];
            index++;
        }
        while (dist < 0f)
        {
            if (index <= 0) return new TraverseResult(true, 0, 0f, origin);
            dist += distances[index - 1];
            index--;
        }
        if (index > last) return new TraverseResult(true, last, distances[last], origin + path[last]);
        var from = index > 0 ? path[index - 1] : Vector3.Zero;
        return new TraverseResult(false, index, dist, origin + from + directions[index] * dist);
    }

    /// <summary>As <see cref="Traverse(int, float)"/>, with the point moved sideways by perpValue across the given segment's direction.</summary>
    public TraverseResult Traverse(int index, float dist, float perpValue)
    {
        var r = Traverse(index, dist);
        if (!_pIsUsable) return r;
        var across = Vector3.Cross(directions[Math.Clamp(index, 0, directions.Count - 1)], Vector3.UnitY);
        return r with { point = r.point + across * perpValue };
    }

    /// <summary>A random point along the path.</summary>
    public Vector3 GetRandomPoint() => Traverse(0, EngineRandom.Range(0f, GetTotalDistance())).point;

    /// <summary>A random point along the path, moved sideways by up to perpRange across the first segment.</summary>
    public Vector3 GetRandomPoint(float perpRange) =>
        Traverse(0, EngineRandom.Range(0f, GetTotalDistance()), EngineRandom.Range(-perpRange, perpRange)).point;

    bool CheckUsable()
    {
        if (_pIsUsable) return true;
        if (!_warnedUnusable)
        {
            _warnedUnusable = true;
            Debug.LogWarning(LOG_TAG + "Traverse: '" + name + "' has " + path.Count + " points and " + distances.Count
                + " cached segments; a path needs at least " + MIN_POINTS + " points and UpdateData after editing them. Staying at its start");
        }
        return false;
    }
}
