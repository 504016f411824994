namespace KelvoEngine;

/// <summary>
/// Runs jobs with dependencies. A job starts once all its dependencies have finished, is stepped once per pass
/// until it reports its own work done, and finishes once its dependencies are finished too. The owner calls
/// <see cref="Update"/> once per frame; the manager has no clock of its own.
/// </summary>
public class JobManager
{
    const string LOG_TAG = "[JobManager] ";

    /// <summary>The state of one registered job.</summary>
    public enum EJobState
    {
        /// <summary>Registered, not enabled: never starts.</summary>
        NULL = 0,
        WAITING_TO_START = 1,
        RUNNING = 2,
        /// <summary>Its own work is done; a dependency is not finished yet.</summary>
        WAITING_TO_FINISH = 3,
        FINISHED = 4,
    }

    /// <summary>A unit of work the manager runs.</summary>
    public interface IJob
    {
        /// <summary>The job's name, for messages.</summary>
        string _pName { get; }
        /// <summary>Asked to begin; true when the job has begun, false to be asked again next pass.</summary>
        bool Start();
        /// <summary>One step of a running job, also in the pass in which it started.</summary>
        void Update();
        /// <summary>Whether the job's own work is done; read right after each <see cref="Update"/>.</summary>
        bool _pIsFinished { get; }
    }

    /// <summary>The object that owns a manager.</summary>
    public interface IOwner
    {
        string _pName { get; }
        /// <summary>While false no job starts; running jobs go on being stepped.</summary>
        bool _pCanStartJobs { get; }
    }

    /// <summary>The manager's record of one job.</summary>
    public sealed class JobData
    {
        public EJobState _state = EJobState.NULL;
        public readonly List<JobData> _dependencies = new();
        internal readonly IJob _job;

        internal JobData(IJob job) => _job = job;

        /// <summary>True when any dependency is not finished (one that was never enabled counts as unfinished).</summary>
        public bool _pHasUnfinishedDependencies
        {
            get
            {
                for (int i = 0; i < _dependencies.Count; i++)
                    if (_dependencies[i]._state != EJobState.FINISHED) return true;
                return false;
            }
        }
    }

    readonly IOwner? _owner;
    readonly List<IJob> _jobs = null!;
    readonly Dictionary<IJob, JobData> _jobDataDict = null!;
    // Each job's record at the job's own index in _jobs: a pass reads these in step with the jobs, where it looked
    // every job up twice a frame long after start-up had finished.
    readonly List<JobData> _records = null!;
    Action<IJob>? _onJobStarting, _onJobStarted, _onJobFinished;
    Action? _onAllJobsFinished;
    int _numUnfinishedJobs;
    // Index of the job the running pass is at (-1 outside a pass); kept in step when a job is unregistered mid-pass.
    int _passIndex = -1;

    /// <summary>Creates an empty manager for <paramref name="owner"/> (may be null: starting is then always allowed).</summary>
    public JobManager(IOwner? owner)
    {
        _owner = owner;
        _jobs = new List<IJob>();
        _jobDataDict = new Dictionary<IJob, JobData>(ReferenceEqualityComparer.Instance);
        _records = new List<JobData>();
    }

    JobManager() { }

    /// <summary>True when the last pass counted no unfinished job and none was enabled since.</summary>
    public bool _pHasAllJobsFinished => _numUnfinishedJobs == 0;

    /// <summary>The registered jobs in registration order.</summary>
    public IReadOnlyList<IJob> _pJobs => _jobs;

    string _pOwnerName => !EngineRefs.IsLive(_owner) ? "[no owner]" : _owner._pName;
    string _pLogTag => "[JobManager:" + _pOwnerName + "] ";

    public event Action<IJob>? _pOnJobStarting { add => _onJobStarting += value; remove => _onJobStarting -= value; }
    public event Action<IJob>? _pOnJobStarted { add => _onJobStarted += value; remove => _onJobStarted -= value; }
    public event Action<IJob>? _pOnJobFinished { add => _onJobFinished += value; remove => _onJobFinished -= value; }
    /// <summary>Raised at the end of a pass that brought the unfinished count from non-zero to zero.</summary>
    public event Action? _pOnAllJobsFinished { add => _onAllJobsFinished += value; remove => _onAllJobsFinished -= value; }

    /// <summary>Registers a job (once; again adds nothing) and enables it when <paramref name="enable"/> is set.</summary>
    public void RegisterJob(IJob? job, bool enable)
    {
        if (job is null) return;
        if (!_jobDataDict.ContainsKey(job))
        {
            var data = new JobData(job);
            _jobs.Add(job);
            _records.Add(data);
            _jobDataDict[job] = data;
        }
        if (enable) EnableJob(job);
    }

    /// <summary>Moves a registered job from NULL to waiting; any other case does nothing.</summary>
    public void EnableJob(IJob? job)
    {
        if (job is null || !_jobDataDict.TryGetValue(job, out var data) || data._state != EJobState.NULL) return;
        data._state = EJobState.WAITING_TO_START;
        _numUnfinishedJobs++;
    }

    /// <summary>Makes <paramref name="job"/> wait for <paramref name="dependency"/>, registering the dependency (not enabled) when needed.</summary>
    public void AddDependency(IJob? job, IJob? dependency)
    {
        if (job is null || dependency is null || !_jobDataDict.TryGetValue(job, out var data)) return;
        if (!_jobDataDict.TryGetValue(dependency, out var depData))
        {
            RegisterJob(dependency, false);
            depData = _jobDataDict[dependency];
        }
        if (!data._dependencies.Contains(depData)) data._dependencies.Add(depData);
    }

    /// <summary>Takes <paramref name="dependency"/> out of the job's dependencies.</summary>
    public void RemoveDependency(IJob? job, IJob? dependency)
    {
        if (job is null || dependency is null) return;
        if (!_jobDataDict.TryGetValue(job, out var data) || !_jobDataDict.TryGetValue(dependency, out var depData)) return;
        data._dependencies.Remove(depData);
    }

    /// <summary>Removes a job from every dependency list and from the manager; the next pass recounts.</summary>
    public void UnregisterJob(IJob? job)
    {
        if (job is null) return;
        if (_jobDataDict.TryGetValue(job, out var data))
        {
            for (int i = 0; i < _jobs.Count; i++)
            {
                var other = _jobs[i];
                if (other is null || ReferenceEquals(other, job)) continue;
                if (_jobDataDict.TryGetValue(other, out var otherData)) otherData._dependencies.Remove(data);
            }
        }
        int index = _jobs.IndexOf(job);
        if (index >= 0)
        {
            _jobs.RemoveAt(index);
            _records.RemoveAt(index);
            // Unregistered from inside a pass (by a job or a handler): the jobs behind it moved up one place, and the
            // pass must not step over the one that now stands where the pass is.
            if (index <= _passIndex) _passIndex--;
        }
        _jobDataDict.Remove(job);
    }

    /// <summary>The state of a registered job, or null when it is not registered.</summary>
    public EJobState? GetJobState(IJob job) => _jobDataDict.TryGetValue(job, out var d) ? d._state : null;

    /// <summary>The record of a registered job, or null.</summary>
    public JobData? GetJobData(IJob job) => _jobDataDict.TryGetValue(job, out var d) ? d : null;

    /// <summary>One pass: starts what may start, steps running jobs, finishes what is done.</summary>
    public void Update()
    {
        int previous = _numUnfinishedJobs;
        int outerIndex = _passIndex;
        for (_passIndex = 0; _passIndex < _jobs.Count; _passIndex++)
        {
            var data = _records[_passIndex];
            if (data._state == EJobState.FINISHED) continue;
            StepJob(_jobs[_passIndex], data);
        }
        _passIndex = outerIndex;
        // Counted after the pass over what is registered now, so a job unregistered or registered during the pass is
        // neither counted twice nor missed: start-up must not report finished while a job still runs.
        int count = 0;
        for (int i = 0; i < _records.Count; i++)
            if (_records[i]._state != EJobState.FINISHED) count++;
        _numUnfinishedJobs = count;
        if (previous != 0 && count == 0) Raise(_onAllJobsFinished);
    }

    void StepJob(IJob job, JobData data)
    {
        if ((!EngineRefs.IsLive(_owner) || _owner._pCanStartJobs) && data._state == EJobState.WAITING_TO_START && !data._pHasUnfinishedDependencies)
        {
            Raise(_onJobStarting, job);
            bool started;
            try { started = job.Start(); }
            catch (Exception e) { Fail(job, data, "Start", e); return; }
            if (started)
            {
                data._state = EJobState.RUNNING;
                Raise(_onJobStarted, job);
            }
        }

        if (data._state == EJobState.RUNNING)
        {
            bool finished;
            try
            {
                job.Update();
                finished = job._pIsFinished;
            }
            catch (Exception e) { Fail(job, data, "Update", e); return; }
            if (finished) FinishCheck(job, data);
        }
        else if (data._state == EJobState.WAITING_TO_FINISH)
        {
            FinishCheck(job, data);
        }
    }

    void FinishCheck(IJob job, JobData data)
    {
        if (data._pHasUnfinishedDependencies)
        {
            data._state = EJobState.WAITING_TO_FINISH;
            return;
        }
        data._state = EJobState.FINISHED;
        Raise(_onJobFinished, job);
    }

    // A job that throws can never make progress; it is logged and counted as finished so that it holds up neither
    // its dependants nor the all-finished event.
    void Fail(IJob job, JobData data, string step, Exception e)
    {
        FrameworkLog.Error(_pLogTag + step + ": Job '" + SafeName(job) + "' threw and is treated as finished: " + e.Message);
        FrameworkLog.Exception(e);
        data._state = EJobState.FINISHED;
        Raise(_onJobFinished, job);
    }

    void Raise(Action<IJob>? handlers, IJob job)
    {
        if (handlers is null) return;
        try { handlers(job); }
        catch (Exception e) { FrameworkLog.Exception(e); }
    }

    static void Raise(Action? handlers)
    {
        if (handlers is null) return;
        try { handlers(); }
        catch (Exception e) { FrameworkLog.Exception(e); }
    }

    internal static string SafeName(IJob job)
    {
        try { return job._pName ?? "(null)"; }
        catch { return job.GetType().Name; }
    }
}
