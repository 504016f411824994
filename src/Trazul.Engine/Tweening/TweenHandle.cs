namespace Trazul.Engine.Tweening;

/// <summary>
/// One run of a pooled tween, safe to keep past its end: once the tween has completed or was killed its object goes
/// back to the pool and serves other tweens, and a handle of the ended run then reads as ended and controls nothing.
/// The default handle names no tween.
/// </summary>
public readonly struct TweenHandle
{
    readonly Tween? _tween;
    readonly int _serial;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _serial = tween.Serial;
    }

    // The tween while it still serves the run this handle was taken of.
    Tween? Own => _tween is not null && _tween.Serial == _serial ? _tween : null;

    /// <summary>True while the run is alive: not yet completed and not killed.</summary>
    public bool IsActive => Own is { } t && t.IsActive();

    /// <summary>Kills the run if it is still alive (see <see cref="Tween.Kill"/>); an ended run's handle kills nothing.</summary>
    public void Kill(bool complete = false) => Own?.Kill(complete);
}
