namespace Trazul.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks with exact timing: each nested tween starts at its place on the timeline and
/// reads its start values then (so a jump appended after a move starts where the move ended), and callbacks run when
/// the timeline passes their time. A sequence is built right after it is created; once it has started it cannot change.
/// Nested tweens are driven by the sequence and cannot be controlled on their own; when the target of one is destroyed,
/// the whole sequence dies silently. The default ease is linear.
/// </summary>
public sealed class Sequence : Tween
{
    internal struct Entry
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
    }

    // Room for a few entries from the start: pooled sequences are made up front and handed out in turn, so a list that
    // grew on first use would cost an allocation on each sequence's first run, long into steady play.
    const int INITIAL_ENTRIES = 4;

    internal readonly List<Entry> Entries = new(INITIAL_ENTRIES);
    float _lastAppendStart;
    float _lastTime = -1f;

    internal Sequence() { }

    internal void Reset()
    {
        ResetBase(Ease.Linear);
        Entries.Clear();
        _lastAppendStart = 0f;
        _lastTime = -1f;
    }

    // ---- Building -----------------------------------------------------------------------------

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        float start = DurationValue;
        _lastAppendStart = start;
        AddTween(start, tween);
        return this;
    }

    /// <summary>Adds a tween at the start of the timeline; everything already there moves later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        float length = tween.NestedLength;
        Shift(length);
        _lastAppendStart = 0f;
        AddTween(0f, tween);
        return this;
    }

    /// <summary>Adds a tween that starts together with the last appended, prepended or inserted one.</summary>
    public Sequence Join(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        AddTween(_lastAppendStart, tween);
        return this;
    }

    /// <summary>Adds a tween at <paramref name="atPosition"/> seconds of the timeline (the timeline grows when it ends later).</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        if (!CanAdd(tween)) return this;
        atPosition = SafeTime(atPosition);
        _lastAppendStart = atPosition;
        AddTween(atPosition, tween);
        return this;
    }

    /// <summary>Adds an empty stretch of <paramref name="interval"/> seconds at the end.</summary>
    public Sequence AppendInterval(float interval)
    {
        if (!CanChange()) return this;
        DurationValue += SafeTime(interval);
        return this;
    }

    /// <summary>Adds an empty stretch at the start; everything already there moves later.</summary>
    public Sequence PrependInterval(float interval)
    {
        if (!CanChange()) return this;
        Shift(SafeTime(interval));
        return this;
    }

    /// <summary>Adds a callback at the end of the timeline (it runs when the timeline reaches that time).</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanChange()) return this;
        AddEntry(new Entry { Start = DurationValue, Callback = callback });
        return this;
    }

    /// <summary>Adds a callback at the start of the timeline.</summary>
    public Sequence PrependCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanChange()) return this;
        AddEntry(new Entry { Start = 0f, Callback = callback });
        return this;
    }

    /// <summary>Adds a callback at <paramref name="atPosition"/> seconds of the timeline.</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanChange()) return this;
        atPosition = SafeTime(atPosition);
        AddEntry(new Entry { Start = atPosition, Callback = callback });
        if (atPosition > DurationValue) DurationValue = atPosition;
        return this;
    }

    bool CanChange()
    {
        if (!IsActive()) return false;
        if (Started)
        {
            Debug.LogWarning("Tweens: a sequence cannot change after it has started; the change is ignored");
            return false;
        }
        return true;
    }

    // A tween whose target is already gone is accepted; the sequence then dies silently when it would start.
    bool CanAdd(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanChange()) return false;
        if (ReferenceEquals(tween, this) || tween.Parent is not null || tween.Completed || tween.Started || !ReferenceEquals(tween.System, System) || tween.Contains(this))
        {
            Debug.LogWarning("Tweens: only a fresh tween that belongs to no sequence can be added to a sequence; it is ignored");
            return false;
        }
        if (tween.LoopCount < 0)
        {
            Debug.LogWarning("Tweens: a tween with infinite loops plays its loop once inside a sequence");
            tween.LoopCount = 1;
        }
        return true;
    }

    void AddTween(float start, Tween tween)
    {
        tween.Parent = this;
        tween.Playing = true;
        System.MarkDirty(); // it leaves the list of top-level tweens
        AddEntry(new Entry { Start = start, Tween = tween });
        float end = start + tween.NestedLength;
        if (end > DurationValue) DurationValue = end;
    }

    // Entries stay ordered by start time; entries with equal times keep the order in which they were added.
    void AddEntry(Entry entry)
    {
        int i = Entries.Count;
        while (i > 0 && Entries[i - 1].Start > entry.Start) i--;
        Entries.Insert(i, entry);
    }

    void Shift(float by)
    {
        for (int i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            e.Start += by;
            Entries[i] = e;
        }
        _lastAppendStart += by;
        DurationValue += by;
    }

    static float SafeTime(float t) => float.IsFinite(t) && t > 0f ? t : 0f;

    // ---- Playing ------------------------------------------------------------------------------

    // A sequence holding a tween whose target is already gone dies silently instead of starting.
    internal override bool Startup() => !HasLostTarget();

    internal override bool Alive => base.Alive && !HasLostTarget();

    bool HasLostTarget()
    {
        for (int i = 0; i < Entries.Count; i++)
        {
            var tween = Entries[i].Tween;
            if (tween is null) continue;
            if (tween.Killed || (tween.EngineTarget is not null && tween.EngineTarget.IsDestroyed)) return true;
            if (tween is Sequence nested && nested.HasLostTarget()) return true;
        }
        return false;
    }

    internal override void ApplyTime(int loop, float position)
    {
        // Checked before anything is written, so a sequence that lost a target stops where it was.
        if (Parent is null && HasLostTarget()) { Die(false); return; }
        float t = DurationValue > 0f ? EasedFraction(loop, position) * DurationValue : position;
        if (t >= _lastTime) Forward(t);
        else Backward(t);
        _lastTime = t;
    }

    void Forward(float t)
    {
        for (int i = 0; i < Entries.Count; i++)
        {
            if (Dead) return;
            var e = Entries[i];
            if (e.Start > t) break;
            if (e.Tween is { } tween)
            {
                if (tween.Killed) { KillRoot(); return; }
                if (tween.NestedDone) continue;
                tween.SetNestedTime(MathF.Min(t - e.Start, tween.NestedLength));
            }
            else if (_lastTime < e.Start)
            {
                TweenSystem.Run(e.Callback);
            }
        }
    }

    void Backward(float t)
    {
        for (int i = Entries.Count - 1; i >= 0; i--)
        {
            if (Dead) return;
            var e = Entries[i];
            if (e.Tween is not { } tween || !tween.Started) continue;
            if (tween.Killed) { KillRoot(); return; }
            if (e.Start > _lastTime) continue;
            tween.SetNestedTime(MathF.Max(0f, MathF.Min(t - e.Start, tween.NestedLength)));
        }
    }

    internal override void Rewind()
    {
        for (int i = Entries.Count - 1; i >= 0; i--)
        {
            var tween = Entries[i].Tween;
            if (tween is null || tween.Killed || !tween.Started) continue;
            tween.Rewind();
            tween.NestedDone = false;
            tween.Position = 0f;
            tween.CompletedLoops = 0;
        }
        _lastTime = -1f;
    }

    internal override void OnLoopEnd(int loop) => ApplyTime(loop, DurationValue);

    // A restart loop rewinds every nested tween to its start values and runs the timeline again, callbacks included;
    // a yoyo loop plays the timeline backwards instead (callbacks run on forward passes only).
    internal override void OnLoopStart()
    {
        if (Loop != LoopType.Yoyo) Rewind();
    }

    internal override bool Matches(object targetOrId)
    {
        if (base.Matches(targetOrId)) return true;
        for (int i = 0; i < Entries.Count; i++)
        {
            var tween = Entries[i].Tween;
            if (tween is not null && !tween.Killed && tween.Matches(targetOrId)) return true;
        }
        return false;
    }

    internal override bool TargetsUnder(Transform root)
    {
        if (base.TargetsUnder(root)) return true;
        for (int i = 0; i < Entries.Count; i++)
        {
            var tween = Entries[i].Tween;
            if (tween is not null && !tween.Killed && tween.TargetsUnder(root)) return true;
        }
        return false;
    }

    internal override bool Contains(Tween tween)
    {
        for (int i = 0; i < Entries.Count; i++)
        {
            var nested = Entries[i].Tween;
            if (nested is not null && (ReferenceEquals(nested, tween) || nested.Contains(tween))) return true;
        }
        return false;
    }
}
