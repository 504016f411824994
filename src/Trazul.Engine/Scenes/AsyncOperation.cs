namespace Trazul.Engine;

/// <summary>
/// Progress of work spread over frames (scene loads). Progress stops at 0.9 while activation is held back;
/// <see cref="completed"/> is raised once, on the main thread, when the work is done.
/// </summary>
public class AsyncOperation : YieldInstruction
{
    Action<AsyncOperation>? _completed;

    /// <summary>0..1; 0.9 means ready and waiting for activation.</summary>
    public float progress { get; internal set; }
    /// <summary>True once the work is complete.</summary>
    public bool isDone { get; private set; }
    /// <summary>When false the operation waits at 0.9 until it is set.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public int priority { get; set; }

    /// <summary>Raised when done; a handler added after completion is called at once.</summary>
    public event Action<AsyncOperation>? completed
    {
        add { if (isDone) value?.Invoke(this); else _completed += value; }
        remove => _completed -= value;
    }

    internal void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var c = _completed;
        _completed = null;
        try { c?.Invoke(this); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
