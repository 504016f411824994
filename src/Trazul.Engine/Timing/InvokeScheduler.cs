using System.Reflection;

namespace Trazul.Engine.Timing;

/// <summary>Delayed calls by method name, in scaled time, in the order they were scheduled.</summary>
internal sealed class InvokeScheduler
{
    sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public MethodInfo Method = null!;
        public double Due;
        public float Period;
        public int Frame;
        public bool Cancelled;
    }

    // Room for this many pending calls is made with the scheduler: scenes full of behaviours that reschedule
    // themselves on random delays reach a new peak of pending calls now and then, and each peak would otherwise cost
    // an entry and a larger list in the middle of steady play.
    const int INITIAL_ENTRIES = 256;

    readonly EngineRuntime _rt;
    readonly List<Entry> _entries = new(INITIAL_ENTRIES);
    readonly Stack<Entry> _free = new(INITIAL_ENTRIES);
    int _walking;
    // Entries cancelled since the last sweep: a pass that ended none leaves the list as it is.
    int _cancelled;

    public InvokeScheduler(EngineRuntime rt)
    {
        _rt = rt;
        for (int i = 0; i < INITIAL_ENTRIES; i++) _free.Push(new Entry());
    }

    public int Count => _entries.Count;

    public void Schedule(Behaviour owner, string name, float delay, bool repeating, float period)
    {
        if (!EngineObject.IsAlive(owner)) return;
        var method = string.IsNullOrEmpty(name) ? null : Messaging.ParameterlessMethod(owner.GetType(), name);
        if (method is null)
        {
            Debug.LogWarning($"Trying to Invoke method: {owner.GetType().Name}.{name} couldn't be called.");
            return;
        }
        if (repeating && !(period > 0f))
        {
            Debug.LogError($"InvokeRepeating: repeat rate of {owner.GetType().Name}.{name} must be greater than 0");
            return;
        }
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Owner = owner;
        e.Name = name;
        e.Method = method;
        e.Due = _rt.TimeState.Time + Math.Max(0f, delay);
        e.Period = repeating ? period : 0f;
        e.Frame = _rt.TimeState.FrameCount;
        e.Cancelled = false;
        _entries.Add(e);
    }

    public void Cancel(Behaviour owner, string? name)
    {
        // Cancelling what is not pending is common (a turret resetting its smoke before each shot, a schedule stopped
        // twice): the list is compacted only when an entry was cancelled.
        bool cancelled = false;
        foreach (var e in _entries)
        {
            if (e.Cancelled || !ReferenceEquals(e.Owner, owner) || (name is not null && e.Name != name)) continue;
            e.Cancelled = true;
            _cancelled++;
            cancelled = true;
        }
        if (cancelled && _walking == 0) Sweep();
    }

    public bool IsPending(Behaviour owner, string? name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name)
                && EngineObject.IsAlive(e.Owner)) return true;
        return false;
    }

    /// <summary>Calls every due entry once (frame phase after routines).</summary>
    public void Run()
    {
        var t = _rt.TimeState;
        int n = _entries.Count;
        _walking++;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.Cancelled) continue;
            // Most entries wait for a later time: their owners are read only once they are due. A destroyed owner's
            // calls were cancelled with it; one its destroy hook scheduled is dropped unrun when it comes due.
            if (t.FrameCount <= e.Frame || t.Time < e.Due - 1e-9) continue;
            if (!EngineObject.IsAlive(e.Owner)) { e.Cancelled = true; _cancelled++; continue; }
            if (e.Period > 0f) { e.Due += e.Period; e.Frame = t.FrameCount; }
            else { e.Cancelled = true; _cancelled++; }
            try { e.Method.Invoke(e.Owner, null); }
            catch (TargetInvocationException ex) { Debug.LogException(ex.InnerException ?? ex, e.Owner); }
        }
        _walking--;
        if (_cancelled > 0) Sweep();
    }

    void Sweep()
    {
        _cancelled = 0;
        int w = 0;
        for (int r = 0; r < _entries.Count; r++)
        {
            var e = _entries[r];
            if (e.Cancelled) { e.Owner = null!; e.Method = null!; _free.Push(e); continue; }
            _entries[w++] = e;
        }
        _entries.RemoveRange(w, _entries.Count - w);
    }
}
