/*
 * Chooses which of several AudioListener components is switched on, using a per-run list shared by
 * all instances. Each instance adds itself in Awake and removes itself in OnDestroy, while
 * OnEnable and OnDisable rerun the selection. Code that changes a priority must call
 * RefreshEnabledInstance itself, as nothing here watches the field.
 */
using Trazul.Engine;
using Trazul.Engine.Audio;

namespace KelvoEngine;

/// <summary>Keeps exactly one of several audio listeners enabled: the active one of highest priority (the earlier on a tie).</summary>
public class AudioListenerPriority : Behaviour
{
    const string LOG_TAG = "[AudioListenerPriority] ";

    /// <summary>Higher wins (authored).</summary>
    public int _priority;

    [NonSerialized] AudioListener? _listener;

    // State of one run; see RunScope.
    sealed class RunState
    {
        public List<AudioListenerPriority> _instances = new();
        public int _noRefreshCounter;
    }

    static RunState S => RunScope.Get<RunState>();

    static List<AudioListenerPriority> Instances
    {
        get => S._instances;
    }

    protected override void Awake()
    {
        _listener = GetComponent<AudioListener>();
        // Without a listener to manage, the component destroys itself and returns before
        // registering, so it never competes; the later Remove of an unlisted instance is harmless.
        if (_listener == null)
        {
            FrameworkLog.Error("There is no AudioListener attached to this object", this);
            DestroyImmediate(this);
            return;
        }
        RegisterInstance(this);
    }

    protected override void OnEnable() => RefreshEnabledInstance();
    protected override void OnDisable() => RefreshEnabledInstance();
    protected override void OnDestroy() => UnregisterInstance(this);

    public static void RegisterInstance(AudioListenerPriority listener)
    {
        var list = Instances;
        if (!list.Contains(listener)) list.Add(listener);
    }

    public static void UnregisterInstance(AudioListenerPriority listener) => Instances.Remove(listener);

    /// <summary>Enables the chosen listener and disables every other one.</summary>
    public static void RefreshEnabledInstance()
    {
        var list = Instances;
        if (S._noRefreshCounter > 0) return;
        AudioListenerPriority? chosen = null;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            // Skipped instances cannot win, but those still alive are switched off in the second
            // loop. If none qualifies, chosen stays null and every live listener is disabled.
            if (!EngineObject.IsAlive(e) || !e.isActiveAndEnabled || !e.gameObject.activeInHierarchy) continue;
            // Strictly greater keeps the earlier registered on a tie: priorities 5, 7, 7 choose
            // the second.
            if (chosen == null || e._priority > chosen._priority) chosen = e;
        }
        // While listeners are being switched, a nested refresh returns at the counter check. The
        // finally restores the count even after an exception; otherwise every later refresh in the
        // run would be ignored.
        S._noRefreshCounter++;
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                if (EngineObject.IsAlive(e)) e.SetListenerEnabled(ReferenceEquals(e, chosen));
            }
        }
        finally { S._noRefreshCounter--; }
    }

    public void SetListenerEnabled(bool enabled)
    {
        if (_listener != null) _listener.enabled = enabled;
    }

    /// <summary>The listener this component manages.</summary>
    public AudioListener? _pListener => _listener;
}
