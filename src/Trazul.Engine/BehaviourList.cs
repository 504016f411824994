namespace Trazul.Engine;

/// <summary>
/// An ordered list of behaviours that is safe to change while it is walked: removals leave a hole that is
/// closed after the walk, additions during a walk are first called in the next walk. Allocation-free when steady.
/// </summary>
internal sealed class BehaviourList
{
    readonly int _kind;
    Behaviour?[] _items = new Behaviour?[64];
    int _count, _holes, _walking;

    public BehaviourList(int kind) => _kind = kind;

    public int Count => _count - _holes;

    ref int Slot(Behaviour b)
    {
        switch (_kind)
        {
            case 0: return ref b.UpdateSlot;
            case 1: return ref b.LateUpdateSlot;
            case 2: return ref b.FixedUpdateSlot;
            default: return ref b.GuiSlot;
        }
    }

    public void Add(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
        if (_walking == 0) Compact();
    }

    /// <summary>Calls <paramref name="call"/> for each behaviour present when the walk began and still present when its turn comes.</summary>
    public void Walk(Action<Behaviour> call) => WalkWith(new Delegated(call));

    /// <summary>
    /// Runs the hook this list is for (update, late update or fixed update) on each started behaviour present when the
    /// walk began and still present when its turn comes, as <see cref="Walk"/> would with a call to that hook.
    /// </summary>
    public void RunHooks()
    {
        if (_kind > 2) throw new InvalidOperationException("The interface passes' list is walked with Walk");
        WalkWith(new Hook(_kind));
    }

    interface ICall { void Run(Behaviour b); }

    readonly struct Delegated(Action<Behaviour> call) : ICall
    {
        public void Run(Behaviour b) => call(b);
    }

    // The frame's walks call their hook directly: a delegate per behaviour cost more than the switch.
    readonly struct Hook(int kind) : ICall
    {
        public void Run(Behaviour b)
        {
            if (!b.Started) return;
            switch (kind)
            {
                case 0: b.RunUpdate(); break;
                case 1: b.RunLateUpdate(); break;
                default: b.RunFixedUpdate(); break;
            }
        }
    }

    // One walk for every kind of call; a struct call is compiled into it, so no delegate runs per behaviour.
    void WalkWith<TCall>(TCall call) where TCall : struct, ICall
    {
        _walking++;
        int n = _count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = _items[i];
                if (b is null) continue;
                try { call.Run(b); }
                catch (Exception e) { Debug.LogException(e, b); }
            }
        }
        finally
        {
            _walking--;
            if (_walking == 0 && _holes > 0) Compact();
        }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            _items[w] = b;
            Slot(b) = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
