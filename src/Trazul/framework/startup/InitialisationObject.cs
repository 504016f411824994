using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// Base of scene components that must get ready before the game goes on. When created it queues itself as a job
/// of the <see cref="InitialisationFacade"/>; the job starts once every entry of <see cref="_initDepends"/> has
/// finished. Subclasses begin in <see cref="startInitialising"/> and report progress through the state.
/// </summary>
public abstract class InitialisationObject : Behaviour, JobManager.IJob
{
    /// <summary>Start-up objects this one waits for (authored; null or destroyed entries are skipped).</summary>
    public List<InitialisationObject?> _initDepends = new();

    /// <summary>The object's progress; subclasses move it off WAITING_TO_START when they begin.</summary>
    [NonSerialized] public InitialisationState _currentState;

    /// <summary>The current progress.</summary>
    public InitialisationState _pInitialisationState => _currentState;

    string JobManager.IJob._pName => name;

    bool JobManager.IJob.Start()
    {
        startInitialising();
        return _currentState != InitialisationState.WAITING_TO_START;
    }

    void JobManager.IJob.Update() => _currentState = updateInitialisation();

    bool JobManager.IJob._pIsFinished => _currentState == InitialisationState.FINISHED;

    /// <summary>Queues this object with the facade; overrides call the base first.</summary>
    protected override void Awake()
    {
        var facade = InitialisationFacade._pInstance;
        if (facade != null) facade.addToQueue(this);
        _currentState = InitialisationState.WAITING_TO_START;
    }

    /// <summary>Finishes this object and takes it out of the queue; overrides call the base.</summary>
    protected override void OnDestroy()
    {
        _currentState = InitialisationState.FINISHED;
        if (!InitialisationFacade._pExists) return;
        var facade = InitialisationFacade._pInstance;
        if (facade != null) facade.removeFromQueue(this);
    }

    /// <summary>Begins the work; must move the state off WAITING_TO_START or it is called again next pass. Base does nothing.</summary>
    public virtual void startInitialising() { }

    /// <summary>One step of the running job; the result becomes the state (FINISHED ends the job). Base returns the state.</summary>
    public virtual InitialisationState updateInitialisation() => _currentState;

    /// <summary>Adds a dependency; it reaches the job manager only when this object is queued again.</summary>
    public void AddInitialisationDependency(InitialisationObject newDependency)
    {
        if (_currentState == InitialisationState.FINISHED)
            FrameworkLog.Warning("[InitialisationObject] Adding dependency: New dependency will have no effect because initialisaion has already finished");
        if (!_initDepends.Contains(newDependency)) _initDepends.Add(newDependency);
    }
}
