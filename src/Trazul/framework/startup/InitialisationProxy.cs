using Trazul.Engine;

namespace KelvoEngine;

/// <summary>Runs the start-up of another component on the same object, one that already has another base class.</summary>
public class InitialisationProxy : InitialisationObject
{
    const string LOG_TAG = "[InitialisationProxy] ";

    /// <summary>Implemented by a component that takes part in start-up through a proxy.</summary>
    public interface ITarget
    {
        InitialisationState _pInitialisationState { get; set; }
        /// <summary>Begin; set the own state to INITIALISING or FINISHED.</summary>
        void OnStartInitialising();
        /// <summary>One step; returns the current state.</summary>
        InitialisationState OnUpdateInitialising();
    }

    /// <summary>The component whose start-up this proxy runs (authored).</summary>
    public Component? _targetScript;

    ITarget? _target;

    protected override void Awake()
    {
        if (_targetScript == null)
        {
            // A proxy with nothing to start could never finish and would hold up every scene's start-up.
            FrameworkLog.Error(LOG_TAG + "No target script set on '" + name + "'; the proxy is not queued");
            return;
        }
        _target = _targetScript as ITarget;
        if (!EngineRefs.IsLive(_target))
        {
            FrameworkLog.Error(LOG_TAG + "Target script '" + _targetScript + "' does not implement ITarget interface");
            return;
        }
        _target._pInitialisationState = InitialisationState.WAITING_TO_START;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (EngineRefs.IsLive(_target)) _target._pInitialisationState = InitialisationState.FINISHED;
        base.OnDestroy();
    }

    public override void startInitialising()
    {
        if (!EngineRefs.IsLive(_target)) return;
        _target.OnStartInitialising();
        _currentState = _target._pInitialisationState;
    }

    public override InitialisationState updateInitialisation()
    {
        if (!EngineRefs.IsLive(_target)) return _currentState;
        _currentState = _target.OnUpdateInitialising();
        return _currentState;
    }

    /// <summary>True when a proxy on the component's own object has it as its target.</summary>
    public static bool IsProxied(Component component)
    {
        if (component == null) return false;
        foreach (var proxy in component.gameObject.GetComponents<InitialisationProxy>())
            if (ReferenceEquals(proxy._targetScript, component)) return true;
        return false;
    }
}
