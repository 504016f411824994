using System.Text;
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// Runs every start-up object of the loaded scenes as a job of one <see cref="JobManager"/>: in dependency order,
/// one pass per frame, from the facade's first frame on. Raises <see cref="_pOnFinished"/> once each time all
/// queued jobs have finished. A job that stays unfinished for <see cref="STUCK_JOB_LOG_SECONDS"/> is logged by name.
/// </summary>
public class InitialisationFacade : KelvoMonoSingleton<InitialisationFacade>, JobManager.IOwner
{
    const string LOG_TAG = "[InitialisationFacade] ";

    /// <summary>Real seconds after the queue started (or after a job was first seen unfinished) before it is reported as stuck.</summary>
    public const float STUCK_JOB_LOG_SECONDS = 10f;

    /// <summary>Order and chain the queued objects by the numbers at the start of their names (authored).</summary>
    public bool _orderByNumberPrefix;

    [NonSerialized] public float _queueStartTime;
    JobManager? _jobManager;
    List<InitialisationObject>? _objects;
    Action? _onFinished;

    // Stuck-job watch: when each unfinished job was first seen, and which were reported already.
    readonly Dictionary<JobManager.IJob, float> _firstSeenUnfinished = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<JobManager.IJob> _reportedStuck = new(ReferenceEqualityComparer.Instance);
    float _nextStuckCheck;

    string JobManager.IOwner._pName => "InitialisationFacade";
    bool JobManager.IOwner._pCanStartJobs => _queueStartTime > 0f;

    /// <summary>The facade's job manager (null until it initialised).</summary>
    public JobManager? _pJobManager => _jobManager;

    /// <summary>The queued start-up objects in queue order.</summary>
    public IReadOnlyList<InitialisationObject> _pObjects => (IReadOnlyList<InitialisationObject>?)_objects ?? Array.Empty<InitialisationObject>();

    /// <summary>Called once, at the next moment the unfinished job count falls to zero; then dropped.</summary>
    public event Action? _pOnFinished { add => _onFinished += value; remove => _onFinished -= value; }

    /// <summary>True when there is no job manager yet or no job is unfinished.</summary>
    public bool _pHasFinished => _jobManager is null || _jobManager._pHasAllJobsFinished;

    protected override void OnInitialise()
    {
        base.OnInitialise();
        _jobManager = new JobManager(this);
        _jobManager._pOnAllJobsFinished += OnAllJobsFinished;
        _objects = new List<InitialisationObject>();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _jobManager = null;
        _objects = null;
    }

    /// <summary>Queues a start-up object (idempotent): registers it, adds its dependencies, enables it.</summary>
    public void addToQueue(InitialisationObject? obj)
    {
        if (obj == null) return;
        if (_objects is not null && !_objects.Contains(obj))
        {
            _objects.Add(obj);
            if (_orderByNumberPrefix) OrderByNumberPrefix(_objects);
        }
        if (_jobManager is null) return;
        _jobManager.RegisterJob(obj, false);
        var depends = obj._initDepends;
        for (int i = 0; i < depends.Count; i++)
        {
            var dep = depends[i];
            if (dep == null) continue;
            _jobManager.AddDependency(obj, dep);
        }
        _jobManager.EnableJob(obj);
    }

    /// <summary>Takes a start-up object out of the job manager and the queue.</summary>
    public void removeFromQueue(InitialisationObject? obj)
    {
        if (obj == null) return;
        _jobManager?.UnregisterJob(obj);
        _objects?.Remove(obj);
        _firstSeenUnfinished.Remove(obj);
        _reportedStuck.Remove(obj);
    }

    protected override void Start()
    {
        // The real clock can read 0 in the very first frame; a start time of 0 would keep every job from starting.
        _queueStartTime = Math.Max(Time.realtimeSinceStartup, 1e-6f);
        _nextStuckCheck = _queueStartTime + 1f;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject.GetComponent<InitialisationObject>();
            if (child != null) addToQueue(child);
        }
    }

    protected override void Update()
    {
        if (_jobManager is null) return;
        _jobManager.Update();
        if (_queueStartTime > 0f && Time.realtimeSinceStartup >= _nextStuckCheck)
        {
            _nextStuckCheck = Time.realtimeSinceStartup + 1f;
            CheckForStuckJobs();
        }
    }

    void OnAllJobsFinished()
    {
        var handlers = _onFinished;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { FrameworkLog.Exception(e); }
        }
        _onFinished = null;
    }

    void CheckForStuckJobs()
    {
        var jm = _jobManager!;
        float now = Time.realtimeSinceStartup;
        var jobs = jm._pJobs;
        for (int i = 0; i < jobs.Count; i++)
        {
            var job = jobs[i];
            var data = jm.GetJobData(job);
            if (data is null || data._state == JobManager.EJobState.FINISHED)
            {
                _firstSeenUnfinished.Remove(job);
                continue;
            }
            if (!_firstSeenUnfinished.TryGetValue(job, out var since))
            {
                // Jobs queued before the first frame count from the queue start.
                since = Math.Min(now, Math.Max(_queueStartTime, now - 1f));
                _firstSeenUnfinished[job] = since;
            }
            if (now - since < STUCK_JOB_LOG_SECONDS || !_reportedStuck.Add(job)) continue;
            FrameworkLog.Warning(DescribeStuckJob(jm, job, data, now - since));
        }
    }

    static string DescribeStuckJob(JobManager jm, JobManager.IJob job, JobManager.JobData data, float seconds)
    {
        var sb = new StringBuilder(LOG_TAG);
        sb.Append("Start-up job '").Append(JobManager.SafeName(job)).Append("' has not finished after ")
          .Append(((int)seconds).ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(" s (")
          .Append(data._state).Append(')');
        if (data._state == JobManager.EJobState.NULL)
            sb.Append(": it is named as a dependency but was never queued (inactive, or not in a loaded scene)");
        else if (data._state == JobManager.EJobState.WAITING_TO_START && !data._pHasUnfinishedDependencies)
            sb.Append(": its startInitialising never left WAITING_TO_START");
        else if (data._state == JobManager.EJobState.RUNNING)
            sb.Append(": its work never reported FINISHED");
        bool first = true;
        foreach (var dep in data._dependencies)
        {
            if (dep._state == JobManager.EJobState.FINISHED) continue;
            sb.Append(first ? "; waiting for " : ", ");
            first = false;
            sb.Append('\'').Append(JobManager.SafeName(dep._job)).Append("' (").Append(dep._state).Append(')');
            if (ReferenceEquals(dep, data) || DependsOn(dep, data, new HashSet<JobManager.JobData>()))
                sb.Append(" [dependency cycle]");
        }
        return sb.ToString();
    }

    static bool DependsOn(JobManager.JobData from, JobManager.JobData target, HashSet<JobManager.JobData> seen)
    {
        if (!seen.Add(from)) return false;
        foreach (var d in from._dependencies)
            if (ReferenceEquals(d, target) || DependsOn(d, target, seen)) return true;
        return false;
    }

    // ---- Number-prefix ordering ---------------------------------------------------------------

    // A stable insertion sort: names that compare equal keep their queue order, so two sorts can never
    // disagree about who precedes whom and chain two objects to each other.
    static void OrderByNumberPrefix(List<InitialisationObject> objects)
    {
        for (int i = 1; i < objects.Count; i++)
        {
            var item = objects[i];
            int j = i - 1;
            while (j >= 0 && CompareNames(objects[j].name, item.name) > 0)
            {
                objects[j + 1] = objects[j];
                j--;
            }
            objects[j + 1] = item;
        }

        bool seenNumbered = false;
        for (int i = 0; i < objects.Count; i++)
        {
            if (seenNumbered)
            {
                var predecessor = objects[i - 1];
                if (!objects[i]._initDepends.Contains(predecessor)) objects[i]._initDepends.Add(predecessor);
            }
            if (IsNumbered(objects[i].name)) seenNumbered = true;
        }
    }

    static bool IsNumbered(string name) => name.Length > 0 && name[0] >= '0' && name[0] <= '9';

    /// <summary>Orders names by their leading dot-separated numbers; unnumbered names sort first and equal.</summary>
    public static int CompareNames(string a, string b)
    {
        bool na = IsNumbered(a), nb = IsNumbered(b);
        if (!na && !nb) return 0;
        if (!na) return -1;
        if (!nb) return 1;
        int ia = 0, ib = 0;
        while (true)
        {
            int va = ReadNumber(a, ref ia), vb = ReadNumber(b, ref ib);
            if (va != vb) return va < vb ? -1 : 1;
            if (ia < a.Length && a[ia] == '.')
            {
                ia++;
                if (ib < b.Length && b[ib] == '.') ib++;
                continue;
            }
            if (ib < b.Length && b[ib] == '.')
            {
                ib++;
                continue;
            }
            return 0;
        }
    }

    static int ReadNumber(string s, ref int pos)
    {
        long value = 0;
        while (pos < s.Length && s[pos] >= '0' && s[pos] <= '9')
        {
            value = value * 10 + (s[pos] - '0');
            if (value > int.MaxValue) value = int.MaxValue; // a run too long for 32 bits saturates instead of wrapping
            pos++;
        }
        return (int)value;
    }
}
