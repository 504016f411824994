using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// Base of scene components of which one instance is wanted. <see cref="_pInstance"/> finds the instance in the
/// loaded scenes, else clones the resource template named after the type, else creates one, and initialises it once.
/// A second instance is destroyed with its object unless the held instance keeps it.
/// </summary>
public abstract class KelvoMonoSingleton<T> : Behaviour where T : KelvoMonoSingleton<T>
{
    // State of one run; see RunScope.
    sealed class RunState
    {
        public T? _instance;
        public bool _hasBeenInitialised;
        public bool _hasBeenFinalDestroyed;
    }

    static RunState S => RunScope.Get<RunState>();

    /// <summary>The instance's object survives scene loads.</summary>
    public bool _dontDestroyOnLoad = true;
    /// <summary>Initialise automatically when adopted or first fetched.</summary>
    public bool _isAutoInitialise = true;
    /// <summary>Whether the instance may be destroyed and later replaced.</summary>
    public bool _allowBeingDestroyed;

    /// <summary>The instance, found, loaded or created on demand; null for good after the final destruction.</summary>
    public static T? _pInstance
    {
        get
        {
            if (S._hasBeenFinalDestroyed) return null;
            if (EngineObject.IsAlive(S._instance)) return S._instance;

            var found = EngineObject.FindObjectOfType<T>();
            if (found == null) found = LoadFromResources();
            if (found == null) found = (T)new GameObject(FrameworkTypeNames.FullName(typeof(T))).AddComponent(typeof(T));
            if (S._hasBeenFinalDestroyed) return null;
            S._instance = found;

            if (!S._hasBeenInitialised && EngineObject.IsAlive(found))
            {
                if (found._isAutoInitialise) found.Initialise();
                else FrameworkLog.Error(FrameworkTypeNames.FullName(typeof(T)) + " was not initialised before it's instance was accessed!");
            }
            return S._instance;
        }
    }

    static T? LoadFromResources()
    {
        var template = Resources.Load<T>(typeof(T).Name);
        if (template == null) return null;
        var clone = EngineObject.Instantiate(template);
        return EngineObject.IsAlive(clone) ? clone : null;
    }

    /// <summary>True when an instance is held and alive; never creates one.</summary>
    public static bool _pExists
    {
        get => EngineObject.IsAlive(S._instance);
    }

    /// <summary>True when the instance exists and has been initialised.</summary>
    public static bool _pIsInitialised => _pExists && S._hasBeenInitialised;

    /// <summary>Runs <see cref="OnInitialise"/>, then marks the singleton initialised.</summary>
    protected void Initialise()
    {
        OnInitialise();
        S._hasBeenInitialised = true;
    }

    /// <summary>The instance's own set-up; base does nothing.</summary>
    protected virtual void OnInitialise() { }

    /// <summary>Asked when a second instance appears; true keeps the newcomer alive (not adopted).</summary>
    protected virtual bool OnResolveSingletonConflict(T newInstance) => false;

    /// <summary>Adopts this component or rejects it as a second instance; overrides call the base first.</summary>
    protected override void Awake()
    {
        if (_dontDestroyOnLoad) DontDestroyOnLoad(gameObject);
        var self = (T)this;
        if (!EngineObject.IsAlive(S._instance) && !S._hasBeenFinalDestroyed)
        {
            S._instance = self;
            if (_isAutoInitialise && !S._hasBeenInitialised) Initialise();
            return;
        }
        if (ReferenceEquals(S._instance, self)) return;

        bool keep = EngineObject.IsAlive(S._instance) && S._instance.OnResolveSingletonConflict(self);
        if (!keep) DestroyImmediate(gameObject);
    }

    /// <summary>Releases the slot when the held instance goes; overrides call the base first.</summary>
    protected override void OnDestroy()
    {
        if (!ReferenceEquals(S._instance, this)) return;
        S._instance = null;
        S._hasBeenFinalDestroyed = !_allowBeingDestroyed;
        S._hasBeenInitialised = false;
    }

    /// <summary>True when this component is the held instance (a rejected newcomer answers false).</summary>
    protected bool IsHeldInstance => ReferenceEquals(S._instance, this);
}
