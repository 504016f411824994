using System.Collections;
using Trazul.Engine.Physics;
using Trazul.Engine.Timing;

namespace Trazul.Engine;

/// <summary>
/// Base of script components: an enabled flag and the lifecycle hooks. Only the hooks a type overrides are
/// ever called, so an empty hook costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal HookTable Hooks = null!;
    internal int UpdateSlot = -1, LateUpdateSlot = -1, FixedUpdateSlot = -1, GuiSlot = -1;
    internal int StartSlot = -1;
    /// <summary>
    /// How many of the scheduler's routines started on this behaviour (it owns them, whoever started them) have not
    /// ended yet (stopped, finished or failed).
    /// </summary>
    internal int RunningRoutines;

    /// <summary>Enabled behaviours receive updates; changing it runs <see cref="OnEnable"/> or <see cref="OnDisable"/> inside the setter when the object is active.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed) return;
            var go = gameObject;
            if (!go.activeInHierarchy) return;
            if (value) EngineRuntime.Current.Lifecycle.EnableBehaviour(this);
            else EngineRuntime.Current.Lifecycle.DisableBehaviour(this);
        }
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    internal bool UpdatesResting;

    /// <summary>
    /// Whether <see cref="Update"/> is called every frame while the behaviour is enabled (true by default; only types
    /// that override it are ever called). A behaviour with nothing to do sets it false, and true again when work comes:
    /// its frames then cost nothing. Coming back, it is updated after the behaviours already listed. No other hook changes.
    /// </summary>
    protected bool WantsUpdate
    {
        get => !UpdatesResting;
        set => Rest(ref UpdatesResting, value, Hooks.Update, fixedSteps: false);
    }

    internal bool FixedUpdatesResting;

    /// <summary>
    /// Whether <see cref="FixedUpdate"/> is called at every fixed step while the behaviour is enabled (true by default),
    /// as <see cref="WantsUpdate"/> is for the frame: coming back, it is stepped after the behaviours already listed.
    /// </summary>
    protected bool WantsFixedUpdate
    {
        get => !FixedUpdatesResting;
        set => Rest(ref FixedUpdatesResting, value, Hooks.FixedUpdate, fixedSteps: true);
    }

    // Takes the behaviour out of the frame's or the fixed step's walk, or lists it again after those already listed;
    // a behaviour not yet enabled, destroyed or without the hook only keeps the flag for when it is listed.
    void Rest(ref bool resting, bool wants, bool hooked, bool fixedSteps)
    {
        if (resting != wants) return;
        resting = !wants;
        if (!EnabledCalled || IsDestroyed || !hooked) return;
        var lifecycle = EngineRuntime.Current.Lifecycle;
        var walk = fixedSteps ? lifecycle.FixedUpdates : lifecycle.Updates;
        if (wants) walk.Add(this);
        else walk.Remove(this);
    }

    /// <summary>True when enabled and the object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !IsDestroyed && EnabledCalled;

    // ---- Lifecycle hooks ---------------------------------------------------------------------

    /// <summary>Runs once, when the object is or first becomes active, after every authored value is set.</summary>
    protected virtual void Awake() { }
    /// <summary>Runs on each activation and enabling.</summary>
    protected virtual void OnEnable() { }
    /// <summary>Runs once, before the first <see cref="Update"/>.</summary>
    protected virtual void Start() { }
    /// <summary>Runs every frame while active and enabled.</summary>
    protected virtual void Update() { }
    /// <summary>Runs every frame after all updates, routines and tweens.</summary>
    protected virtual void LateUpdate() { }
    /// <summary>Runs on every fixed step (0.02 s of scaled time).</summary>
    protected virtual void FixedUpdate() { }
    /// <summary>Runs on deactivation, disabling and destruction.</summary>
    protected virtual void OnDisable() { }
    /// <summary>Runs when destroyed, for behaviours whose <see cref="Awake"/> ran.</summary>
    protected virtual void OnDestroy() { }
    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }
    /// <summary>The application's window gained (true) or lost (false) focus.</summary>
    protected virtual void OnApplicationFocus(bool focused) { }
    /// <summary>The application is quitting; runs before the scenes are torn down.</summary>
    protected virtual void OnApplicationQuit() { }
    /// <summary>Runs for each immediate-mode interface pass (layout, then repaint, then input events).</summary>
    protected virtual void OnGUI() { }
    /// <summary>Another collider entered this object's trigger (or this trigger entered another collider).</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Another collider stays inside a trigger; called on every fixed step.</summary>
    protected virtual void OnTriggerStay(Collider other) { }
    /// <summary>Another collider left a trigger, or was deactivated, disabled or destroyed inside it.</summary>
    protected virtual void OnTriggerExit(Collider other) { }
    /// <summary>A solid contact began.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>A solid contact persists; called on every fixed step.</summary>
    protected virtual void OnCollisionStay(Collision collision) { }
    /// <summary>A solid contact ended.</summary>
    protected virtual void OnCollisionExit(Collision collision) { }
    /// <summary>The transform's parent changed.</summary>
    protected virtual void OnTransformParentChanged() { }
    /// <summary>The transform's list of children changed.</summary>
    protected virtual void OnTransformChildrenChanged() { }


    // Engine entry points: the hooks stay protected to game code.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void RunOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void RunOnApplicationQuit() => OnApplicationQuit();
    internal void RunOnGUI() => OnGUI();
    internal void RunOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void RunOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void RunOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void RunOnCollisionStay(Collision collision) => OnCollisionStay(collision);
    internal void RunOnCollisionExit(Collision collision) => OnCollisionExit(collision);
    internal void RunOnTransformParentChanged() => OnTransformParentChanged();
    internal void RunOnTransformChildrenChanged() => OnTransformChildrenChanged();

    // ---- Routines ----------------------------------------------------------------------------

    /// <summary>Starts a resumable routine; its first segment runs inside the call. On an inactive object logs an error and returns null.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => EngineRuntime.Current.Coroutines.Start(this, routine);

    /// <summary>Stops a routine started by this behaviour; stopping from inside it lets its current segment finish.</summary>
    public void StopCoroutine(Coroutine? routine) => EngineRuntime.Current.Coroutines.Stop(this, routine);

    /// <summary>Stops the routine that runs this enumerator, if any.</summary>
    public void StopCoroutine(IEnumerator routine) => EngineRuntime.Current.Coroutines.Stop(this, routine);

    /// <summary>
    /// Starts a resumable routine as <see cref="StartCoroutine"/> does, on a record that is reused after the run ends,
    /// so a routine started again and again costs nothing once warm. On an inactive object logs an error and returns
    /// the default handle.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => EngineRuntime.Current.Coroutines.StartPooled(this, routine);

    /// <summary>Stops the run the handle names, if it still goes on and this behaviour started it; an ended run's handle stops nothing.</summary>
    public void StopRoutine(RoutineHandle routine) => EngineRuntime.Current.Coroutines.Stop(this, routine.Run);

    /// <summary>Stops every routine this behaviour runs now; routines started afterwards (even from inside one of them) survive.</summary>
    public void StopAllCoroutines() => EngineRuntime.Current.Coroutines.StopAll(this);

    // ---- Delayed calls by name ---------------------------------------------------------------

    /// <summary>Calls the parameterless method of that name after <paramref name="time"/> seconds of scaled time (0: next frame).</summary>
    public void Invoke(string methodName, float time) => EngineRuntime.Current.Invokes.Schedule(this, methodName, time, false, 0f);

    /// <summary>Calls the method after <paramref name="time"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate) => EngineRuntime.Current.Invokes.Schedule(this, methodName, time, true, repeatRate);

    /// <summary>Cancels every pending delayed call on this behaviour.</summary>
    public void CancelInvoke() => EngineRuntime.Current.Invokes.Cancel(this, null);

    /// <summary>Cancels every pending delayed call of that name on this behaviour.</summary>
    public void CancelInvoke(string methodName) => EngineRuntime.Current.Invokes.Cancel(this, methodName);

    /// <summary>True while a delayed call of that name is pending on this behaviour.</summary>
    public bool IsInvoking(string methodName) => EngineRuntime.Current.Invokes.IsPending(this, methodName);

    /// <summary>True while any delayed call is pending on this behaviour.</summary>
    public bool IsInvoking() => EngineRuntime.Current.Invokes.IsPending(this, null);
}
