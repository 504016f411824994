using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// Moves its object along a <see cref="SimplePath"/> at <see cref="speed"/> units a second, turning towards where it
/// goes, and at an end stops, starts again, turns back or stays, as its <see cref="mode"/> says.
/// </summary>
public class SimpleTraverser : Behaviour
{
    public const string LOG_TAG = "[SimpleTraverser] ";

    /// <summary>What a traverser does when it reaches an end of its path.</summary>
    public enum PlaybackMode
    {
        /// <summary>Stays at the end, playing (and completing every frame).</summary>
        Manual = 0,
        /// <summary>Stops at the end.</summary>
        Single = 1,
        /// <summary>Starts at the end of the path; stays at an end like <see cref="Manual"/>.</summary>
        Reverse = 2,
        /// <summary>Starts again from the start.</summary>
        Loop = 3,
        /// <summary>Stops and turns round: the next <see cref="Play"/> goes back.</summary>
        PingPong = 4,
        /// <summary>Turns round and goes on.</summary>
        PingPongLoop = 5,
    }

    public PlaybackMode mode = PlaybackMode.Single;
    public SimplePath? path;
    /// <summary>The segment the traverser is on.</summary>
    public int pathIndex;
    /// <summary>How far into that segment it is.</summary>
    public float pathDist;
    public float speed = 1f;
    public float rotationSpeed;
    public bool autoPlay;
    /// <summary>Called each time an end is reached.</summary>
    [NonSerialized] public Action? onComplete;
    public bool isPlaying;
    /// <summary>True while going from the end towards the start.</summary>
    public bool reverse;

    protected override void Awake()
    {
        isPlaying = autoPlay;
        if (mode == PlaybackMode.Reverse) WarpToEnd();
    }

    protected override void Update()
    {
        if (isPlaying) Traverse();
    }

    /// <summary>Goes on moving from where it is.</summary>
    public void Play() => isPlaying = true;

    /// <summary>Stops where it is.</summary>
    public void Stop() => isPlaying = false;

    /// <summary>Puts the object at the start of the path.</summary>
    public void WarpToStart()
    {
        if (!HasPath()) return;
        pathIndex = 0;
        pathDist = 0f;
        transform.position = path!.Traverse(0, 0f, 0f).point;
    }

    /// <summary>Puts the object at the end of the path (the last point).</summary>
    public void WarpToEnd()
    {
        if (!HasPath()) return;
        pathIndex = path!.distances.Count - 1;
        pathDist = path.distances[pathIndex];
        transform.position = path.Traverse(pathIndex, pathDist, 0f).point;
    }

    /// <summary>One step along the path by this frame's share of the speed.</summary>
    public void Traverse()
    {
        if (!HasPath()) return;
        float step = speed * Time.deltaTime;
        var r = path!.Traverse(pathIndex, reverse ? pathDist - step : pathDist + step);
        var t = transform;
        var facing = reverse ? t.position - r.point : r.point - t.position;
        t.position = r.point;
        if (facing.LengthSquared() > 1e-12f)
            t.rotation = Quaternions.Lerp(t.rotation, Quaternions.LookRotation(Vector3.Normalize(facing), Vector3.UnitY), rotationSpeed * Time.deltaTime);
        pathIndex = r.index;
        pathDist = r.dist;
        if (!r.ended) return;
        switch (mode)
        {
            case PlaybackMode.Single: isPlaying = false; break;
            case PlaybackMode.Loop: WarpToStart(); break;
            case PlaybackMode.PingPong: isPlaying = false; reverse = !reverse; break;
            case PlaybackMode.PingPongLoop: reverse = !reverse; break;
        }
        onComplete?.Invoke();
    }

    // A traverser without a walkable path stays put (the path says why once).
    bool HasPath()
    {
        if (path == null) return false;
        if (path._pIsUsable) return true;
        path.Traverse(0, 0f);
        return false;
    }
}
