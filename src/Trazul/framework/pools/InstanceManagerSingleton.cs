/*
 * Keeps one manager per closed type in run state fetched through RunScope: the first Awake takes
 * the slot before the base class initialises, a later one destroys its own object while the holder
 * is alive, and OnDestroy empties the slot.
 */
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>An <see cref="InstanceManager{InstanceT}"/> with one static instance; a second one destroys its object.</summary>
public abstract class InstanceManager<SingletonT, InstanceT> : InstanceManager<InstanceT>
    where SingletonT : InstanceManager<SingletonT, InstanceT>
    where InstanceT : Component, InstanceManager<InstanceT>.IInstance
{
    const string LOG_TAG = "[InstanceManager] ";

    // State of one run; see RunScope.
    sealed class RunState
    {
        public SingletonT? _sInstance;
    }

    static RunState S => RunScope.Get<RunState>();

    public static SingletonT? _pInstance
    {
        get => S._sInstance;
        private set
        {
            S._sInstance = value;
        }
    }

    protected override void Awake()
    {
        if (EngineObject.IsAlive(_pInstance))
        {
            DestroyImmediate(gameObject);
            return;
        }
        _pInstance = (SingletonT)this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        // A rejected duplicate must leave the slot alone, so only the registered manager clears
        // it.
        if (ReferenceEquals(_pInstance, this)) _pInstance = null;
    }
}
