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

        // The live list, changed in place (it grows by doubling; a start or stop of an activity allocates nothing).
        OnUpdate[] _onUpdate = Array.Empty<OnUpdate>();
        int _count;
        // What a pass walks: the list as it began, copied into a buffer kept for the next pass, so a callback that
        // adds or removes callbacks changes the next pass, not this one.
        OnUpdate?[] _walk = Array.Empty<OnUpdate>();

        internal int _pCount => _count;

        /// <summary>The callbacks now, in order, as a copy of their own that no later change alters.</summary>
        internal IReadOnlyList<OnUpdate> _pCallbacks => _onUpdate.AsSpan(0, _count).ToArray();

        public void AddUpdate(OnUpdate? callback)
        {
            if (callback is null) return;
            if (_count == _onUpdate.Length) Array.Resize(ref _onUpdate, Math.Max(8, _count * 2));
            _onUpdate[_count++] = callback;
        }

        public void RemoveUpdate(OnUpdate? callback)
        {
            if (callback is null) return;
            for (int i = _count - 1; i >= 0; i--)
            {
                if (!_onUpdate[i].Equals(callback)) continue;
                Array.Copy(_onUpdate, i + 1, _onUpdate, i, _count - i - 1);
                _onUpdate[--_count] = null!;
                return;
            }
        }

        public void RemoveAll()
        {
            Array.Clear(_onUpdate, 0, _count);
            _count = 0;
        }

        protected override void Update()
        {
            int n = _count;
            if (n == 0) return;
            if (_walk.Length < n) _walk = new OnUpdate?[_onUpdate.Length];
            var list = _walk;
            Array.Copy(_onUpdate, list, n);
            float dt = Time.deltaTime;
            for (int i = 0; i < n; i++)
            {
                var callback = list[i]!;
                try { callback(dt); }
                catch (Exception e)
                {
                    FrameworkLog.Error(DEBUG_LOG_PREFIX + "Update: callback " + callback.Method.Name + " threw: " + e.Message);
                    FrameworkLog.Exception(e);
                }
            }
            Array.Clear(list, 0, n); // holds no callback (nor its target) past the pass
        }
    }
}
