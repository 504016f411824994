/*
 * Checks how JobManager takes jobs from registration through start, steps and finish, and how
 * JobCounter orders its callbacks. Make wires a manager's events into a list of strings, so a test
 * registers fake jobs, calls Update once per pass and then compares events, states and call
 * counts. A job starts once it is enabled, its dependencies are finished and the owner allows it,
 * and it can start, step and finish within one pass. The fakes differ in what they do when called:
 * Job counts, ActingJob runs an action in its step, and EnablingJob and SpawningJob change the
 * manager from inside Start.
 */
using KelvoEngine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.Framework.Startup;

public class JobManagerTests
{
    sealed class Job : JobManager.IJob
    {
        /// <summary>
        /// The name is what ties a job to its entries in the event list and in the log, so jobs in
        /// one test need different names.
        /// </summary>
        public string _pName { get; }
        public int StartsRefused, Steps, StepsToFinish = 1, StartCalls, UpdateCalls;
        public bool ThrowInStart;
        public Job(string name) => _pName = name;
        public bool Start()
        {
            StartCalls++;
            if (ThrowInStart) throw new InvalidOperationException("boom");
            // With StartsRefused at 2, calls 1 and 2 return false and call 3 returns true; at the
            // default 0 the first call is accepted.
            return StartCalls > StartsRefused;
        }
        public void Update() { UpdateCalls++; Steps++; }
        /// <summary>
        /// The step total decides this, so a default job is finished after its first Update, and a
        /// job that never gets a step stays unfinished.
        /// </summary>
        public bool _pIsFinished => Steps >= StepsToFinish;
    }

    sealed class Owner : JobManager.IOwner
    {
        public bool Can = true;
        public string _pName => "Test";
        public bool _pCanStartJobs => Can;
    }

    static (JobManager jm, List<string> events) Make(Owner? owner = null)
    {
        // A null owner is passed on as it is; tests without an owner rely on the manager then
        // letting jobs start.
        var jm = new JobManager(owner);
        var events = new List<string>();
        jm._pOnJobStarting += j => events.Add("starting " + j._pName);
        jm._pOnJobStarted += j => events.Add("started " + j._pName);
        jm._pOnJobFinished += j => events.Add("finished " + j._pName);
        jm._pOnAllJobsFinished += () => events.Add("all");
        return (jm, events);
    }

    /// <summary>
    /// Hands itself to the action on every step, so a test can mark the job done or change the
    /// manager while a pass is walking its jobs.
    /// </summary>
    sealed class ActingJob(string name, Action<ActingJob> onUpdate) : JobManager.IJob
    {
        public string _pName { get; } = name;
        public int Updates;
        public bool Done;
        public bool Start() => true;
        public void Update() { Updates++; onUpdate(this); }
        public bool _pIsFinished => Done;
    }

    [Fact]
    public void Jobs_registered_and_unregistered_in_any_order_are_each_stepped_by_their_own_record()
    {
        // A model of what each pass must do: a job enabled before a pass is stepped in each pass until its own steps
        // are done, a job taken out is stepped no more, and the manager's states are what the steps say.
        var (jm, _) = Make();
        // The fixed seed makes every run draw the same sequence of operations, so a failure can be
        // repeated.
        var random = new Random(11);
        var pool = new List<Job>();
        // The jobs need 1 to 5 steps, so that some finish early while others are still running.
        for (int i = 0; i < 12; i++) pool.Add(new Job("Job " + i) { StepsToFinish = 1 + i % 5 });
        var registered = new List<Job>();
        var expected = new Dictionary<Job, int>();
        for (int pass = 0; pass < 60; pass++)
        {
            for (int op = random.Next(3); op > 0; op--)
            {
                var job = pool[random.Next(pool.Count)];
                if (registered.Contains(job) && random.Next(2) == 0)
                {
                    jm.UnregisterJob(job);
                    registered.Remove(job);
                }
                else if (!registered.Contains(job) && job.UpdateCalls == 0)
                {
                    jm.RegisterJob(job, true);
                    registered.Add(job);
                }
            }
            jm.Update();
            // The model counts one step per pass and stops at the job's own total: a job of 3
            // steps that is registered for 5 passes is expected to have 3 calls.
            foreach (var job in registered) expected[job] = Math.Min(expected.GetValueOrDefault(job) + 1, job.StepsToFinish);
            foreach (var job in pool)
            {
                Assert.Equal(expected.GetValueOrDefault(job), job.UpdateCalls);
                // A job that is out of the manager has no state at all, which is null and differs
                // from the NULL state of a known job that was never enabled.
                if (!registered.Contains(job)) Assert.Null(jm.GetJobState(job));
                else Assert.Equal(job.UpdateCalls >= job.StepsToFinish ? JobManager.EJobState.FINISHED : JobManager.EJobState.RUNNING, jm.GetJobState(job));
            }
            // With nothing registered this is 0 as well, so an empty manager must also report that
            // all jobs have finished.
            int unfinished = registered.Count(j => j.UpdateCalls < j.StepsToFinish);
            Assert.Equal(unfinished == 0, jm._pHasAllJobsFinished);
        }
        // Guards the test itself: if the random sequence stepped only a few jobs, the checks above
        // would pass without showing much.
        Assert.True(pool.Count(j => j.UpdateCalls > 0) >= 8, "the sequence reached too few jobs");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_job_unregistered_during_a_pass_neither_skips_the_next_job_nor_ends_start_up_early(bool unregisterSelf)
    {
        var (jm, events) = Make();
        var first = new Job("First") { StepsToFinish = 1 };
        var runner = new Job("Runner") { StepsToFinish = 3 };
        // The remover sits between the other two, so taking out itself or the job before it shifts
        // the runner's place during the walk. A walk by plain index would then step past the
        // runner.
        var remover = new ActingJob("Remover", self =>
        {
            self.Done = true;
            jm.UnregisterJob(unregisterSelf ? self : first);
        });
        jm.RegisterJob(first, true);
        jm.RegisterJob(remover, true);
        jm.RegisterJob(runner, true);

        jm.Update();
        // The runner got its step in the very pass in which the list shrank.
        Assert.Equal(1, runner.UpdateCalls);
        Assert.False(jm._pHasAllJobsFinished);
        Assert.DoesNotContain("all", events);

        jm.Update();
        Assert.DoesNotContain("all", events);
        // The runner needs three steps, so this third pass is the first that may raise the end
        // event.
        jm.Update();
        Assert.Equal(3, runner.UpdateCalls);
        Assert.True(jm._pHasAllJobsFinished);
        Assert.Equal(1, events.Count(e => e == "all"));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void A_chain_finishes_in_one_pass_in_dependency_order_and_in_three_when_registered_backwards(bool reversed, int passes)
    {
        var (jm, events) = Make();
        var j1 = new Job("J1"); var j2 = new Job("J2"); var j3 = new Job("J3");
        // In reverse order the walk meets J3 and J2 before J1 has finished, so each pass can
        // complete just one link: J1, then J2, then J3. In forward order each job finds its
        // dependency already finished and one pass is enough.
        foreach (var j in reversed ? new[] { j3, j2, j1 } : new[] { j1, j2, j3 }) jm.RegisterJob(j, true);
        jm.AddDependency(j2, j1);
        jm.AddDependency(j3, j2);
        // Runs the passes before the last one: none in forward order, two in reverse.
        for (int i = 0; i < passes - 1; i++) { jm.Update(); Assert.False(jm._pHasAllJobsFinished); }
        jm.Update();
        Assert.True(jm._pHasAllJobsFinished);
        Assert.Equal(1, events.Count(e => e == "all"));
        Assert.Equal(new[] { "finished J1", "finished J2", "finished J3" }, events.Where(e => e.StartsWith("finished")).ToArray());
        // A further pass with nothing left to do must not raise the event again.
        jm.Update();
        Assert.Equal(1, events.Count(e => e == "all"));
    }

    [Fact]
    public void A_dependency_that_is_never_enabled_holds_its_dependant_until_it_is_unregistered()
    {
        var (jm, events) = Make();
        var job = new Job("Job"); var ghost = new Job("Ghost");
        jm.RegisterJob(job, true);
        // The ghost was never registered, yet naming it as a dependency gives it a record, which
        // is why its state reads NULL below and not null.
        jm.AddDependency(job, ghost);
        for (int i = 0; i < 5; i++) jm.Update();
        Assert.Equal(JobManager.EJobState.WAITING_TO_START, jm.GetJobState(job));
        Assert.Equal(JobManager.EJobState.NULL, jm.GetJobState(ghost));
        Assert.DoesNotContain("all", events);
        // Taking the ghost out also releases the job that waits for it, so the next pass starts,
        // steps and finishes that job.
        jm.UnregisterJob(ghost);
        jm.Update();
        Assert.Equal(JobManager.EJobState.FINISHED, jm.GetJobState(job));
        Assert.Contains("all", events);
    }

    [Fact]
    public void A_refused_start_is_asked_again_each_pass_and_starts_once()
    {
        var (jm, events) = Make();
        var job = new Job("J") { StartsRefused = 2 };
        jm.RegisterJob(job, true);
        // Passes 1 and 2 are refused and pass 3 is accepted. The starting event is raised before
        // each attempt, giving 3, while the started event follows only the accepted one, and the
        // job gets its step in that same pass.
        jm.Update(); jm.Update(); jm.Update();
        Assert.Equal(3, events.Count(e => e == "starting J"));
        Assert.Equal(1, events.Count(e => e == "started J"));
        Assert.Equal(1, job.UpdateCalls);
    }

    [Fact]
    public void A_dependency_added_while_running_makes_the_job_wait_to_finish_without_further_steps()
    {
        var (jm, _) = Make();
        var job = new Job("J") { StepsToFinish = 2 };
        var late = new Job("Late") { StepsToFinish = 3 };
        jm.RegisterJob(job, true);
        jm.Update();
        jm.RegisterJob(late, true);
        jm.AddDependency(job, late);
        // The job takes its second and last step here, but the late job has done only 1 of 3, so
        // the job has to wait to finish.
        jm.Update();
        Assert.Equal(JobManager.EJobState.WAITING_TO_FINISH, jm.GetJobState(job));
        jm.Update();
        // The count stays at 2 although another pass went by: a waiting job is not stepped.
        Assert.Equal(2, job.UpdateCalls);
        jm.Update();
        Assert.Equal(JobManager.EJobState.FINISHED, jm.GetJobState(late));
        // The job stands before the late one in the walk, so it was looked at before the late job
        // finished in the previous pass and needs one pass more.
        jm.Update();
        Assert.Equal(JobManager.EJobState.FINISHED, jm.GetJobState(job));
    }

    [Fact]
    public void The_owner_holds_starts_but_running_jobs_go_on_and_finish()
    {
        var owner = new Owner();
        var (jm, _) = Make(owner);
        var running = new Job("Running") { StepsToFinish = 2 };
        var waiting = new Job("Waiting");
        jm.RegisterJob(running, true);
        jm.Update();
        // The running job has done 1 of 2 steps by now; the owner's refusal holds back new starts
        // and not its second step.
        owner.Can = false;
        jm.RegisterJob(waiting, true);
        jm.Update();
        Assert.Equal(JobManager.EJobState.FINISHED, jm.GetJobState(running));
        Assert.Equal(JobManager.EJobState.WAITING_TO_START, jm.GetJobState(waiting));
        // The owner is asked before the job is, so Start was not even called.
        Assert.Equal(0, waiting.StartCalls);
    }

    [Fact]
    public void Unregistering_the_last_unfinished_job_raises_all_finished_at_the_next_pass_and_double_enable_counts_once()
    {
        var (jm, events) = Make();
        // With this many steps the job cannot finish by itself, so only its removal can bring the
        // unfinished count to 0.
        var job = new Job("J") { StepsToFinish = int.MaxValue };
        jm.RegisterJob(job, true);
        // Registering has enabled the job already. If this second call counted it again, the
        // removal would leave the count at 1 and the end event would not come.
        jm.EnableJob(job);
        jm.Update();
        jm.UnregisterJob(job);
        jm.Update();
        Assert.Equal(1, events.Count(e => e == "all"));

        var (fresh, freshEvents) = Make();
        fresh.Update();
        Assert.DoesNotContain("all", freshEvents); // a pass that begins at 0 never raises
    }

    [Fact]
    public void A_job_that_throws_is_logged_by_name_and_does_not_hold_its_dependants()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var (jm, events) = Make(new Owner());
        // The throw comes out of Start, so this job never reaches a step; its dependant still
        // finishes in the same pass.
        var bad = new Job("Broken") { ThrowInStart = true };
        var after = new Job("After");
        jm.RegisterJob(bad, true);
        jm.RegisterJob(after, true);
        jm.AddDependency(after, bad);
        jm.Update();
        Assert.True(log.Has("Error", "[JobManager:Test] Start: Job 'Broken' threw"));
        Assert.Equal(JobManager.EJobState.FINISHED, jm.GetJobState(after));
        Assert.Contains("all", events);
    }

    [Fact]
    public void A_job_registered_by_another_jobs_start_is_reached_in_the_same_pass()
    {
        var (jm, _) = Make();
        var child = new Job("Child");
        var parent = new SpawningJob(jm, child);
        jm.RegisterJob(parent, true);
        // The parent's Start puts the child behind it in the list, and the walk goes on to that
        // new end, so one pass completes both.
        jm.Update();
        Assert.Equal(JobManager.EJobState.FINISHED, jm.GetJobState(child));
        Assert.True(jm._pHasAllJobsFinished);
    }

    [Fact]
    public void A_job_enabled_during_a_pass_behind_the_walk_still_counts_as_unfinished()
    {
        var (jm, events) = Make();
        var early = new Job("Early");
        jm.RegisterJob(early, false);          // registered first, enabled later (a dependency that queues itself late)
        var enabler = new EnablingJob(jm, early);
        jm.RegisterJob(enabler, true);
        // The walk has gone past the early job when the enabler switches it on. The enabler
        // finishes in this pass, but the early job has raised the unfinished count and gets its
        // turn only in the next one.
        jm.Update();
        Assert.False(jm._pHasAllJobsFinished);
        Assert.DoesNotContain("all", events);
        jm.Update();
        Assert.Equal(JobManager.EJobState.FINISHED, jm.GetJobState(early));
        Assert.Contains("all", events);
    }

    sealed class EnablingJob : JobManager.IJob
    {
        readonly JobManager _jm;
        readonly Job _target;
        public EnablingJob(JobManager jm, Job target) { _jm = jm; _target = target; }
        public string _pName => "Enabler";
        /// <summary>
        /// The change happens inside the manager's own pass, and since this job reports itself
        /// finished, it is done in the pass in which it starts.
        /// </summary>
        public bool Start() { _jm.EnableJob(_target); return true; }
        public void Update() { }
        public bool _pIsFinished => true;
    }

    sealed class SpawningJob : JobManager.IJob
    {
        readonly JobManager _jm;
        readonly Job _child;
        public SpawningJob(JobManager jm, Job child) { _jm = jm; _child = child; }
        public string _pName => "Spawner";
        public bool Start() { _jm.RegisterJob(_child, true); return true; }
        public void Update() { }
        public bool _pIsFinished => true;
    }

    [Fact]
    public void JobCounter_runs_continuations_of_its_cycle_then_the_end_callback()
    {
        var calls = new List<string>();
        JobCounter counter = null!;
        counter = new JobCounter(() => calls.Add("begin"), () => calls.Add("end"));
        // The count goes 0 to 1 here and raises the begin callback; the next BeginJob takes it to
        // 2 and only stores its continuation.
        counter.BeginJob();
        counter.BeginJob(() => calls.Add("k"));
        counter.EndJob();
        Assert.Equal(new[] { "begin" }, calls);
        Assert.True(counter._pHasJobs);
        // The count reaches 0, so the stored continuation runs first and the end callback after
        // it.
        counter.EndJob();
        Assert.Equal(new[] { "begin", "k", "end" }, calls);
        // An EndJob with nothing open is ignored: no callback runs and the list stays at three
        // entries.
        counter.EndJob();
        Assert.Equal(3, calls.Count);

        calls.Clear();
        // The continuation opens a new job while the old cycle is closing. The count is 0 by then,
        // so begin is raised again, the old cycle still raises its end, and the new job stays
        // open.
        counter.BeginJob(() => { calls.Add("k2"); counter.BeginJob(); });
        counter.EndJob();
        Assert.Equal(new[] { "begin", "k2", "begin", "end" }, calls);
        Assert.True(counter._pHasJobs);
    }
}
