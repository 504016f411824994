using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The shared per-frame callback list for objects that are not components. A hidden-in-plain-sight handler object
/// "UpdateHandler", created on first use in the active scene, calls every callback once per frame with the scaled
/// frame time. A callback that throws is logged and the others still run.
/// </summary>
public static class UpdateManager
{
    const string DEBUG_LOG_PREFIX = "[UpdateManager] ";

    // State of one run; see RunScope.
    sealed class RunState
    {
        public UpdateHandler? _updateHandler;
    }

    static RunState S => RunScope.Get<RunState>();

    /// <summary>Appends a callback (twice added runs twice per frame; null changes nothing).</summary>
    public static void AddUpdate(UpdateHandler.OnUpdate? callback) => EnsureHandler().AddUpdate(callback);

    /// <summary>Removes the last occurrence of a callback; one not in the list changes nothing.</summary>
    public static void RemoveUpdate(UpdateHandler.OnUpdate? callback) => EnsureHandler().RemoveUpdate(callback);

    /// <summary>Empties the list.</summary>
    public static void RemoveAllUpdates() => EnsureHandler().RemoveAll();

    /// <summary>The number of registered callbacks (0 without a handler).</summary>
    public static int _pCount
    {
        get => EngineObject.IsAlive(S._updateHandler) ? S._updateHandler._pCount : 0;
    }

    static UpdateHandler EnsureHandler()
    {
        if (!EngineObject.IsAlive(S._updateHandler))
            S._updateHandler = new GameObject("UpdateHandler").AddComponent<UpdateHandler>();
        return S._updateHandler;
    }

    /// <summary>The component that carries the list and runs it every frame.</summary>
    public sealed class UpdateHandler : Behaviour
    {
        /// <summary>A per-frame callback taking the frame's scaled delta time in seconds.</summary>
        public delegate void OnUpdate(float deltaTime);

        // Immutable: every change builds a new array and swaps it in, so a pass keeps the list it began with.
        OnUpdate[] _onUpdate = Array.Empty<OnUpdate>();
        // Characters start and finish behaviours all through play: a list swapped out is kept, one per length, for
        // the next change to that length, unless a pass is walking it (then it is kept once that pass is over) or it
        // was handed out as the callbacks of the moment (its reader may still walk it).
        OnUpdate[]?[] _spare = [];
        OnUpdate[]? _walked, _handedOut;

        internal int _pCount => Volatile.Read(ref _onUpdate).Length;

        /// <summary>The callbacks now, in order: the list itself, which no change alters (a change swaps in a new one).</summary>
        internal IReadOnlyList<OnUpdate> _pCallbacks => _handedOut = Volatile.Read(ref _onUpdate);

        public void AddUpdate(OnUpdate? callback)
        {
            if (callback is null) return;
            while (true)
            {
                var current = Volatile.Read(ref _onUpdate);
                var next = Rent(current.Length + 1);
                Array.Copy(current, next, current.Length);
                next[current.Length] = callback;
                if (ReferenceEquals(Interlocked.CompareExchange(ref _onUpdate, next, current), current)) { Spare(current); return; }
            }
        }

        public void RemoveUpdate(OnUpdate? callback)
        {
            if (callback is null) return;
            while (true)
            {
                var current = Volatile.Read(ref _onUpdate);
                int index = -1;
                for (int i = current.Length - 1; i >= 0; i--)
                    if (current[i].Equals(callback)) { index = i; break; }
                if (index < 0) return;
                var next = current.Length == 1 ? Array.Empty<OnUpdate>() : Rent(current.Length - 1);
                Array.Copy(current, 0, next, 0, index);
                Array.Copy(current, index + 1, next, index, current.Length - index - 1);
                if (ReferenceEquals(Interlocked.CompareExchange(ref _onUpdate, next, current), current)) { Spare(current); return; }
            }
        }

        public void RemoveAll() => _onUpdate = Array.Empty<OnUpdate>();

        OnUpdate[] Rent(int length)
        {
            if (length < _spare.Length && _spare[length] is { } kept)
            {
                _spare[length] = null;
                return kept;
            }
            return new OnUpdate[length];
        }

        void Spare(OnUpdate[] list)
        {
            if (list.Length == 0 || ReferenceEquals(list, _walked) || ReferenceEquals(list, _handedOut)) return;
            if (list.Length >= _spare.Length) Array.Resize(ref _spare, Math.Max(list.Length + 1, _spare.Length * 2));
            _spare[list.Length] = list;
        }

        protected override void Update()
        {
            var list = _onUpdate;
            if (list.Length == 0) return;
            float dt = Time.deltaTime;
            _walked = list;
            for (int i = 0; i < list.Length; i++)
            {
                try { list[i](dt); }
                catch (Exception e)
                {
                    FrameworkLog.Error(DEBUG_LOG_PREFIX + "Update: callback " + list[i].Method.Name + " threw: " + e.Message);
                    FrameworkLog.Exception(e);
                }
            }
            _walked = null;
            if (!ReferenceEquals(list, _onUpdate)) Spare(list);
        }
    }
}
