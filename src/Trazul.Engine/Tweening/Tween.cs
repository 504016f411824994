namespace Trazul.Engine.Tweening;

/// <summary>
/// A running animation of values over time: a single value (<see cref="Tweener"/>) or a timeline of them
/// (<see cref="Sequence"/>). Tweens are pooled: a handle is valid until its tween completes or is killed; after that
/// the object goes back to the pool and will later serve another tween, so game code must not keep using it.
/// Settings are chained with the extension methods of <see cref="TweenSettingsExtensions"/>.
/// </summary>
public abstract class Tween
{
    internal TweenSystem System = null!;
    internal int Serial;

    // ---- Settings ---------------------------------------------------------------------------
    internal object? Target;
    internal EngineObject? EngineTarget;
    internal object? Id;
    internal Ease EaseType;
    internal Func<float, float>? CustomEase;
    internal Animation.AnimationCurve? CurveEase;
    internal float Overshoot, Period;
    internal float Delay;
    internal float DurationValue;
    internal int LoopCount;
    internal LoopType Loop;
    internal bool Unscaled;
    internal bool Relative;
    internal Action? StartCallback, UpdateCallback, CompleteCallback, KillCallback, StepCompleteCallback;

    // ---- State ------------------------------------------------------------------------------
    internal bool Killed, Completed, Started, DelayDone, Playing;
    internal float DelayElapsed;
    internal double Position; // double, so that long endless loops do not drift
    internal int CompletedLoops;
    internal Sequence? Parent;
    internal bool NestedDone;

    internal void ResetBase(Ease defaultEase)
    {
        Target = null; EngineTarget = null; Id = null;
        EaseType = defaultEase; CustomEase = null; CurveEase = null;
        Overshoot = EaseFunctions.DefaultOvershoot; Period = EaseFunctions.DefaultPeriod;
        Delay = 0f; DurationValue = 0f; LoopCount = 1; Loop = LoopType.Restart;
        Unscaled = false; Relative = false;
        StartCallback = UpdateCallback = CompleteCallback = KillCallback = StepCompleteCallback = null;
        Killed = Completed = Started = DelayDone = false; Playing = true;
        DelayElapsed = 0f; Position = 0f; CompletedLoops = 0;
        Parent = null; NestedDone = false;
    }

    // ---- Queries ----------------------------------------------------------------------------

    /// <summary>The object this tween animates (for <see cref="Tweens.Kill"/> and friends), or null.</summary>
    public object? target => Target;

    /// <summary>The id given with <c>SetId</c>, or null.</summary>
    public object? id => Id;

    /// <summary>True while the tween is alive: not yet completed and not killed.</summary>
    public bool IsActive() => !Killed && !Completed;

    /// <summary>A handle of this run of the tween, to keep past the tween's end (the tween object itself is reused).</summary>
    public TweenHandle Handle() => new(this);

    /// <summary>True while the tween is alive and not paused.</summary>
    public bool IsPlaying() => IsActive() && Playing;

    /// <summary>True once the tween has reached its end.</summary>
    public bool IsComplete() => Completed;

    /// <summary>True while the tween belongs to a sequence (which then drives its time).</summary>
    public bool IsNested => Parent is not null;

    /// <summary>The length of one loop in seconds, or of all loops (without the delay); infinite loops give +infinity.</summary>
    public float Duration(bool includeLoops = true)
    {
        if (!includeLoops) return DurationValue;
        return LoopCount < 0 ? float.PositiveInfinity : DurationValue * LoopCount;
    }

    /// <summary>The time played so far after the delay: within the current loop, or over all loops.</summary>
    public float Elapsed(bool includeLoops = true) => (float)(includeLoops ? (double)CompletedLoops * DurationValue + Position : Position);

    /// <summary>The played fraction (0..1) of the current loop.</summary>
    public float ElapsedPercentage() => DurationValue > 0f ? Mathf.Clamp01((float)(Position / DurationValue)) : (Completed ? 1f : 0f);

    /// <summary>The number of loops played to their end.</summary>
    public int CompletedLoopCount() => CompletedLoops;

    /// <summary>The number of loops (-1 for infinite).</summary>
    public int Loops() => LoopCount;

    /// <summary>The delay before the tween starts, in seconds.</summary>
    public float DelayTime() => Delay;

    // ---- Control ----------------------------------------------------------------------------

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end and runs its completion callback;
    /// either way its kill callback runs. Nested tweens are controlled through their sequence (the call is ignored).
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive()) return;
        if (Parent is not null) { System.WarnNested(); return; }
        if (complete) { System.SafeComplete(this); return; }
        Die(runKillCallback: true);
    }

    /// <summary>Jumps to the end (of the last loop; of the current one for infinite loops) and runs the completion callback.</summary>
    public void Complete()
    {
        if (!IsActive()) return;
        if (Parent is not null) { System.WarnNested(); return; }
        System.SafeComplete(this);
    }

    /// <summary>Pauses the tween; it keeps its place until <see cref="Play"/>.</summary>
    public void Pause() { if (Parent is null) Playing = false; }

    /// <summary>Resumes a paused tween.</summary>
    public void Play() { if (Parent is null) Playing = true; }

    /// <summary>Pauses a playing tween or resumes a paused one.</summary>
    public void TogglePause() { if (Parent is null) Playing = !Playing; }

    /// <summary>Goes back to the start (start values are kept from the first start) and plays again, delay included.</summary>
    public void Restart()
    {
        if (!IsActive() || Parent is not null) return;
        try { if (Started) Rewind(); }
        catch (Exception e) { Debug.LogException(e); Die(false); return; }
        DelayDone = false; DelayElapsed = 0f; Position = 0f; CompletedLoops = 0; Playing = true;
    }

    // ---- Time -------------------------------------------------------------------------------

    /// <summary>Advances a tween that is not nested by <paramref name="dt"/> seconds.</summary>
    internal void Advance(float dt)
    {
        if (EngineTarget is not null && EngineTarget.IsDestroyed) { Die(false); return; }
        if (!DelayDone)
        {
            DelayElapsed += dt;
            if (DelayElapsed < Delay) return;
            dt = DelayElapsed - Delay;
            DelayDone = true;
        }
        if (!Started && !DoStart()) return;
        if (DurationValue <= 0f) { FinishNow(); return; }

        Position += dt;
        if (Position >= DurationValue)
        {
            int passed = (int)Math.Min(Position / DurationValue, int.MaxValue / 2);
            if (LoopCount >= 0 && (long)CompletedLoops + passed >= LoopCount)
            {
                FinishNow();
                return;
            }
            // The end of the loop that just finished is played out first, so that sequences run every callback in it.
            OnLoopEnd(CompletedLoops);
            CompletedLoops += passed;
            Position -= (double)passed * DurationValue;
            if (Position < 0f) Position = 0f;
            // Very long infinite loops keep only the parity that yoyo needs.
            if (Loop != LoopType.Incremental && CompletedLoops > (1 << 30)) CompletedLoops &= 1;
            OnLoopStart();
            TweenSystem.Run(StepCompleteCallback);
            if (Killed) return;
        }
        ApplyTime(CompletedLoops, (float)Position);
        if (Killed) return;
        TweenSystem.Run(UpdateCallback);
    }

    /// <summary>Plays to the end of the last loop, then completes.</summary>
    internal void FinishNow()
    {
        if (!Started && !DoStart()) return;
        int last = LoopCount < 0 ? CompletedLoops : Math.Max(0, LoopCount - 1);
        CompletedLoops = last;
        Position = DurationValue;
        ApplyTime(last, DurationValue);
        if (Killed) return;
        Completed = true;
        TweenSystem.Run(UpdateCallback);
        TweenSystem.Run(CompleteCallback);
        Die(runKillCallback: true);
    }

    /// <summary>Places a nested tween at <paramref name="t"/> seconds after its place in the sequence (delay included).</summary>
    internal void SetNestedTime(float t)
    {
        if (Killed) return;
        if (EngineTarget is not null && EngineTarget.IsDestroyed) { Killed = true; KillRoot(); return; }
        if (t < Delay)
        {
            if (Started) Rewind();
            NestedDone = false;
            return;
        }
        bool wasStarted = Started;
        if (!Started && !DoStart()) return;
        float x = t - Delay;
        int loops = Math.Max(1, LoopCount);
        int k;
        float pos;
        if (DurationValue <= 0f) { k = loops - 1; pos = DurationValue; }
        else
        {
            float loopsPassed = x / DurationValue;
            if (loopsPassed >= loops) { k = loops - 1; pos = DurationValue; }
            else { k = (int)loopsPassed; pos = x - k * DurationValue; }
        }
        if (wasStarted && k > CompletedLoops)
        {
            // Moving on into a later loop: play out the one that ended first, as a top-level tween does.
            OnLoopEnd(CompletedLoops);
            OnLoopStart();
            TweenSystem.Run(StepCompleteCallback);
            if (Dead) return;
        }
        Position = pos;
        CompletedLoops = k;
        ApplyTime(k, pos);
        if (Killed) return;
        TweenSystem.Run(UpdateCallback);
        bool done = DurationValue <= 0f || x >= loops * DurationValue;
        if (done && !NestedDone) { NestedDone = true; TweenSystem.Run(CompleteCallback); }
        else if (!done) NestedDone = false;
    }

    /// <summary>The full length inside a sequence: delay plus all loops (infinite loops count once).</summary>
    internal float NestedLength => Delay + DurationValue * Math.Max(1, LoopCount);

    bool DoStart()
    {
        if (!Startup())
        {
            Die(false);
            if (Parent is not null) KillRoot();
            return false;
        }
        Started = true;
        TweenSystem.Run(StartCallback);
        return !Killed;
    }

    /// <summary>The eased fraction of loop <paramref name="loop"/> at <paramref name="position"/> seconds.</summary>
    internal float EasedFraction(int loop, float position)
    {
        float p = DurationValue > 0f ? position / DurationValue : 1f;
        if (p > 1f) p = 1f;
        if (Loop == LoopType.Yoyo && (loop & 1) == 1) p = 1f - p;
        if (CustomEase is not null) return CustomEase(p);
        if (CurveEase is not null) return CurveEase.Evaluate(p);
        return EaseFunctions.Evaluate(EaseType, p, 1f, Overshoot, Period);
    }

    /// <summary>Alive and not about to die for a lost target (which it notices at its next update).</summary>
    internal virtual bool Alive => IsActive() && !(EngineTarget is not null && EngineTarget.IsDestroyed);

    /// <summary>True when this tween or a sequence holding it has been killed.</summary>
    internal bool Dead => Killed || (Parent is not null && Parent.Dead);

    /// <summary>Kills the top-level tween holding this one, silently: a timeline that lost a target is stopped as a whole.</summary>
    internal void KillRoot()
    {
        var root = this;
        while (root.Parent is not null) root = root.Parent;
        root.Die(false);
    }

    /// <summary>Ends the tween without completion; the system recycles it at its next sweep.</summary>
    internal void Die(bool runKillCallback)
    {
        if (Killed) return;
        Killed = true;
        System.MarkDirty();
        if (runKillCallback) TweenSystem.Run(KillCallback);
    }

    /// <summary>True when this tween, or a tween nested in it, has that target or id.</summary>
    internal virtual bool Matches(object targetOrId)
        => ReferenceEquals(Target, targetOrId) || (Id is not null && Id.Equals(targetOrId));

    /// <summary>True when this tween, or a tween nested in it, targets a live scene object or component at or below <paramref name="root"/>.</summary>
    internal virtual bool TargetsUnder(Transform root)
    {
        var target = EngineTarget;
        if (target is null || target.IsDestroyed) return false;
        var transform = target switch
        {
            Transform t => t,
            Component c => c.transform,
            GameObject go => go.transform,
            _ => null,
        };
        return transform is not null && transform.IsChildOf(root);
    }

    /// <summary>True when <paramref name="tween"/> is nested in this tween, at any depth.</summary>
    internal virtual bool Contains(Tween tween) => false;

    /// <summary>Reads the start values; false when the tween cannot run (its target is gone).</summary>
    internal abstract bool Startup();

    /// <summary>Writes the values of loop <paramref name="loop"/> at <paramref name="position"/> seconds into it.</summary>
    internal abstract void ApplyTime(int loop, float position);

    /// <summary>Writes the start values again (a restart).</summary>
    internal abstract void Rewind();

    internal virtual void OnLoopEnd(int loop) { }
    internal virtual void OnLoopStart() { }
}
