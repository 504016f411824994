namespace Trazul.Engine.Tweening;

/// <summary>
/// The tweens of one runtime. They advance in the frame's tween phase, in the order they were created (so when two
/// tweens write one property, the later one wins), and their callbacks run there. Tweens come from pools whose size is
/// set up front; a pool that runs dry grows (with one warning), and finished tweens go back to it, so steady play
/// allocates nothing.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    public override int Order => SystemOrder.Tweens;

    /// <summary>Pool size of single-value tweens when nothing else was asked for.</summary>
    public const int DefaultTweenerCapacity = 200;

    /// <summary>Pool size of sequences when nothing else was asked for.</summary>
    public const int DefaultSequenceCapacity = 50;

    readonly List<Tween> _active = new(DefaultTweenerCapacity + DefaultSequenceCapacity);
    // First in, first out: a stale handle kept by mistake is reused as late as possible.
    readonly Queue<Tweener> _freeTweeners = new(DefaultTweenerCapacity);
    readonly Queue<Sequence> _freeSequences = new(DefaultSequenceCapacity);
    int _tweenerCapacity, _sequenceCapacity;
    bool _warnedTweeners, _warnedSequences, _warnedNested;
    bool _dirty;
    int _serial;
    uint _seed = 0x2545F491u;

    /// <summary>The ease of new single-value tweens (sequences start linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Single-value tweens ever created by this system (pooled or in use).</summary>
    internal int CreatedTweeners { get; private set; }

    /// <summary>Sequences ever created by this system (pooled or in use).</summary>
    internal int CreatedSequences { get; private set; }

    /// <summary>Creates the system with the default pool sizes.</summary>
    public TweenSystem() => SetCapacity(DefaultTweenerCapacity, DefaultSequenceCapacity);

    /// <summary>Makes sure the pools hold at least this many tweens and sequences, created now rather than during play.</summary>
    public void SetCapacity(int tweeners, int sequences)
    {
        tweeners = Math.Max(0, tweeners);
        sequences = Math.Max(0, sequences);
        _tweenerCapacity = Math.Max(_tweenerCapacity, tweeners);
        _sequenceCapacity = Math.Max(_sequenceCapacity, sequences);
        if (_active.Capacity < tweeners + sequences) _active.Capacity = tweeners + sequences;
        _freeTweeners.EnsureCapacity(tweeners);
        _freeSequences.EnsureCapacity(sequences);
        while (CreatedTweeners < tweeners) { _freeTweeners.Enqueue(new Tweener { System = this }); CreatedTweeners++; }
        while (CreatedSequences < sequences) { _freeSequences.Enqueue(new Sequence { System = this }); CreatedSequences++; }
    }

    /// <summary>The number of live top-level tweens and sequences (nested tweens are not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++)
                if (_active[i].Parent is null && _active[i].Alive) n++;
            return n;
        }
    }

    // ---- Creating -----------------------------------------------------------------------------

    internal Tweener RentTweener(TweenKind kind, object? target, float duration, bool targetRequired = true)
    {
        if (!_freeTweeners.TryDequeue(out var t))
        {
            if (!_warnedTweeners)
            {
                _warnedTweeners = true;
                Debug.LogWarning($"Tweens: more than {_tweenerCapacity} tweens at once; the pool grows. Raise the capacity up front with Tweens.SetTweensCapacity.");
            }
            t = new Tweener { System = this };
            CreatedTweeners++;
        }
        t.Reset(DefaultEase);
        t.Kind = kind;
        t.Target = target;
        t.EngineTarget = target as EngineObject;
        t.DurationValue = CheckDuration(duration);
        t.Seed = NextSeed();
        Register(t);
        // A target that is already gone gives a tween that dies silently at the next update.
        if ((targetRequired && target is null) || (t.EngineTarget is not null && t.EngineTarget.IsDestroyed)) t.Die(false);
        return t;
    }

    internal Sequence RentSequence()
    {
        if (!_freeSequences.TryDequeue(out var s))
        {
            if (!_warnedSequences)
            {
                _warnedSequences = true;
                Debug.LogWarning($"Tweens: more than {_sequenceCapacity} sequences at once; the pool grows. Raise the capacity up front with Tweens.SetTweensCapacity.");
            }
            s = new Sequence { System = this };
            CreatedSequences++;
        }
        s.Reset();
        Register(s);
        return s;
    }

    void Register(Tween t)
    {
        t.Serial = ++_serial;
        _active.Add(t);
    }

    static float CheckDuration(float duration)
    {
        if (float.IsNaN(duration))
        {
            Debug.LogWarning("Tweens: a tween was given a duration that is not a number; it completes at once");
            return 0f;
        }
        return duration > 0f ? duration : 0f;
    }

    uint NextSeed()
    {
        // xorshift32: a private sequence, so shakes never disturb the game's random numbers.
        uint x = _seed;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _seed = x;
        return x;
    }

    // ---- Frame --------------------------------------------------------------------------------

    /// <inheritdoc />
    protected internal override void Tweens() => Step(Time.deltaTime, Time.unscaledDeltaTime);

    /// <summary>Advances every top-level tween by the scaled or the unscaled time step, then recycles finished ones.</summary>
    internal void Step(float deltaTime, float unscaledDeltaTime)
    {
        // Tweens created by callbacks during this step start moving in the next one.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.Killed || t.Parent is not null || !t.Playing) continue;
            try { t.Advance(t.Unscaled ? unscaledDeltaTime : deltaTime); }
            catch (Exception e)
            {
                Debug.LogException(e);
                t.Die(false);
            }
        }
        if (_dirty) Sweep();
    }

    internal void MarkDirty() => _dirty = true;

    // Removes dead and newly nested tweens, keeping the order of the rest; dead top-level tweens go back to their pools.
    void Sweep()
    {
        _dirty = false;
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var t = _active[r];
            if (t.Parent is not null) continue; // owned by its sequence now
            if (t.Killed) { Recycle(t); continue; }
            _active[w++] = t;
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
    }

    void Recycle(Tween t)
    {
        if (t is Sequence s)
        {
            for (int i = 0; i < s.Entries.Count; i++)
            {
                var nested = s.Entries[i].Tween;
                if (nested is null) continue;
                nested.Killed = true;
                Recycle(nested);
            }
            s.Reset();
            s.Killed = true;
            _freeSequences.Enqueue(s);
        }
        else
        {
            var tw = (Tweener)t;
            tw.Reset(DefaultEase);
            tw.Killed = true;
            _freeTweeners.Enqueue(tw);
        }
    }

    // ---- Control ------------------------------------------------------------------------------

    /// <summary>Kills every live top-level tween whose target is, or whose id equals, <paramref name="targetOrId"/> (sequences count when a nested tween matches). No callbacks run unless <paramref name="complete"/>. Returns how many.</summary>
    public int Kill(object? targetOrId, bool complete = false)
    {
        if (targetOrId is null) return 0;
        int n = 0;
        // Tweens that callbacks start during this call are left alone.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.IsActive() || t.Parent is not null || !t.Matches(targetOrId)) continue;
            if (complete) SafeComplete(t);
            else t.Die(false);
            n++;
        }
        return n;
    }

    /// <summary>
    /// Kills every live top-level tween whose target is the scene object <paramref name="root"/>, a component of it or
    /// anything below it (sequences count when a nested tween does): what a pooled or retired object needs so nothing
    /// goes on moving it. No callbacks run unless <paramref name="complete"/>. Returns how many.
    /// </summary>
    public int KillUnder(GameObject? root, bool complete = false)
    {
        if (root is null || root.IsDestroyed) return 0;
        var rootTransform = root.transform;
        int n = 0;
        // Tweens that callbacks start during this call are left alone.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.IsActive() || t.Parent is not null || !t.TargetsUnder(rootTransform)) continue;
            if (complete) SafeComplete(t);
            else t.Die(false);
            n++;
        }
        return n;
    }

    /// <summary>Jumps every matching tween to its end, running completion callbacks. Returns how many.</summary>
    public int Complete(object? targetOrId)
    {
        if (targetOrId is null) return 0;
        int n = 0;
        // Tweens that callbacks start during this call are left alone.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.IsActive() || t.Parent is not null || !t.Matches(targetOrId)) continue;
            SafeComplete(t);
            n++;
        }
        return n;
    }

    /// <summary>True when a live tween (or a sequence holding one) has that target or id; paused tweens count.</summary>
    public bool IsTweening(object? targetOrId)
    {
        if (targetOrId is null) return false;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Parent is null && t.Alive && t.Matches(targetOrId)) return true;
        }
        return false;
    }

    /// <summary>Pauses (<paramref name="play"/> false) or resumes every matching tween. Returns how many.</summary>
    public int SetPlaying(object? targetOrId, bool play)
    {
        if (targetOrId is null) return 0;
        int n = 0;
        // Tweens that callbacks start during this call are left alone.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.IsActive() || t.Parent is not null || !t.Matches(targetOrId)) continue;
            t.Playing = play;
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween, without callbacks unless <paramref name="complete"/>. Returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.IsActive() || t.Parent is not null) continue;
            if (complete) SafeComplete(t);
            else t.Die(false);
            n++;
        }
        return n;
    }

    internal void SafeComplete(Tween t)
    {
        try { t.FinishNow(); }
        catch (Exception e)
        {
            Debug.LogException(e);
            t.Die(false);
        }
    }

    internal void WarnNested()
    {
        if (_warnedNested) return;
        _warnedNested = true;
        Debug.LogWarning("Tweens: a tween inside a sequence is controlled through its sequence; the call is ignored");
    }

    /// <summary>Runs a callback; an exception is logged and goes no further.</summary>
    internal static void Run(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <inheritdoc />
    protected internal override void Shutdown()
    {
        KillAll();
        Sweep();
    }
}
