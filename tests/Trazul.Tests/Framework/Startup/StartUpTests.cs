/*
 * Checks start-up as a scene sees it: InitialisationObject components are queued when their object
 * becomes active, and InitialisationFacade starts and steps them frame by frame until it raises
 * its finished event. AddJob builds a StepStartUp with its step count and dependencies set before
 * it is queued, and HeadlessFixture supplies the frames. Tests then compare the recorded start and
 * finish frames, the states and the captured log. The order in which objects are activated
 * matters, as it sets the order in which the facade walks them.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.Framework.Startup;

/// <summary>A start-up object that finishes after a set number of steps (0: at once in its start).</summary>
public class StepStartUp : InitialisationObject
{
    public int _stepsToFinish;
    [NonSerialized] public int Steps;
    /// <summary>
    /// Frame numbers are recorded so that tests can compare the order of jobs; -1 means that it has
    /// not happened yet.
    /// </summary>
    [NonSerialized] public int StartFrame = -1, FinishFrame = -1;
    [NonSerialized] public bool NeverStart;

    public override void startInitialising()
    {
        // Returns with the state untouched, so the job goes on looking unstarted; this is how a
        // test makes a stuck job.
        if (NeverStart) return;
        StartFrame = Time.frameCount;
        // With 0 steps the job is finished before updateInitialisation is ever needed, so the
        // finish frame is taken here and equals the start frame.
        _currentState = _stepsToFinish == 0 ? InitialisationState.FINISHED : InitialisationState.INITIALISING;
        if (_currentState == InitialisationState.FINISHED) FinishFrame = Time.frameCount;
    }

    public override InitialisationState updateInitialisation()
    {
        if (_currentState != InitialisationState.INITIALISING) return _currentState;
        // A job of 3 steps returns INITIALISING twice and FINISHED on the third call. The result
        // is returned and not written to _currentState here.
        if (++Steps >= _stepsToFinish) { FinishFrame = Time.frameCount; return InitialisationState.FINISHED; }
        return InitialisationState.INITIALISING;
    }
}

public class ProxiedThing : Behaviour, InitialisationProxy.ITarget
{
    [NonSerialized] public int Starts;
    public InitialisationState _pInitialisationState { get; set; }
    /// <summary>
    /// Finishes at once, so a proxy can be done in the frame in which it starts its target, and
    /// Starts shows how often that happened.
    /// </summary>
    public void OnStartInitialising() { Starts++; _pInitialisationState = InitialisationState.FINISHED; }
    public InitialisationState OnUpdateInitialising() => _pInitialisationState;
}

public class StartUpTests
{
    // Authored values are set before the creation hook runs, as a scene or template builder would.
    static StepStartUp AddJob(GameObject go, int steps, params InitialisationObject[] depends)
    {
        // The earlier active state is put back at the end, so an object the caller has switched
        // off stays off and its job is not queued until the caller activates it.
        bool wasActive = go.activeSelf;
        go.SetActive(false);
        var job = go.AddComponent<StepStartUp>();
        job._stepsToFinish = steps;
        job._initDepends.AddRange(depends);
        go.SetActive(wasActive);
        return job;
    }

    [Fact]
    public void A_scene_runs_a_chain_of_jobs_with_dependencies_and_raises_finished_once()
    {
        using var host = new HeadlessFixture();
        StepStartUp boot = null!, save = null!, game = null!;
        SceneRegistry.Register("StartUpChain", _ =>
        {
            // Built in the reverse order of the chain, so the dependencies and not the order decide.
            var gameGo = new GameObject("Game");
            var saveGo = new GameObject("Save");
            var bootGo = new GameObject("Boot");
            // Each call needs the job before it as an argument, so the components are added in
            // chain order even though the objects were made in reverse.
            boot = AddJob(bootGo, 2);
            save = AddJob(saveGo, 1, boot);
            game = AddJob(gameGo, 0, save);
        });
        SceneManager.LoadScene("StartUpChain");
        int finished = 0;
        // Subscribing after the load is early enough, because jobs are run by frames and none has
        // been stepped yet.
        InitialisationFacade._pInstance!._pOnFinished += () => finished++;
        Assert.False(InitialisationFacade._pInstance._pHasFinished);

        host.StepUntil(() => finished > 0, 20);
        Assert.Equal(1, finished);
        // Equal frames are allowed, since a dependant may start in the same pass in which its
        // dependency finished.
        Assert.True(boot.FinishFrame <= save.StartFrame);
        Assert.True(save.FinishFrame <= game.StartFrame);
        Assert.Equal(InitialisationState.FINISHED, game._pInitialisationState);
        // Extra frames after the finish show that the event is not raised again.
        host.Step(5);
        Assert.Equal(1, finished);
        Assert.True(InitialisationFacade._pInstance._pHasFinished);
    }

    [Fact]
    public void One_job_finishing_at_its_start_finishes_in_the_facades_first_frame()
    {
        using var host = new HeadlessFixture();
        var facade = InitialisationFacade._pInstance!;
        // A facade with nothing queued counts as finished; queuing a job below turns that to false
        // before any frame runs.
        Assert.True(facade._pHasFinished);
        var job = AddJob(new GameObject("Only"), 0);
        Assert.False(facade._pHasFinished);
        bool raised = false;
        facade._pOnFinished += () => raised = true;
        host.Step();
        Assert.True(raised);
        Assert.Equal(1, job.FinishFrame);
    }

    [Theory]
    [InlineData(true, 0)]   // queued after the dependency: starts in the pass in which it finished
    [InlineData(false, 1)]  // queued before it: the next pass
    public void A_dependant_starts_in_the_pass_its_dependency_finished_only_when_queued_after_it(bool queuedAfter, int lag)
    {
        using var host = new HeadlessFixture();
        var a = new GameObject("A"); var b = new GameObject("B");
        StepStartUp first, second;
        if (queuedAfter)
        {
            first = AddJob(a, 3);
            second = AddJob(b, 0, first);
        }
        else
        {
            // With its object off, the first job is created but not queued. The second one is then
            // queued at once, and switching the object on puts the first behind it.
            a.SetActive(false);
            first = AddJob(a, 3);
            second = AddJob(b, 0, first);
            a.SetActive(true);
        }
        // Six frames leave room for the three steps and the possible extra frame.
        host.Step(6);
        Assert.Equal(first.FinishFrame + lag, second.StartFrame);
    }

    [Fact]
    public void A_callback_that_subscribes_again_is_not_called_at_the_next_finish()
    {
        using var host = new HeadlessFixture();
        var facade = InitialisationFacade._pInstance!;
        int calls = 0;
        // The handler adds itself again while the event is being raised. A count of 2 at the end
        // would mean that this inner subscription had been kept for the next finish.
        void Handler() { calls++; facade._pOnFinished += Handler; }
        facade._pOnFinished += Handler;
        AddJob(new GameObject("J1"), 0);
        host.Step();
        AddJob(new GameObject("J2"), 0);
        host.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Number_prefixes_order_and_chain_the_facades_children_before_any_job_starts()
    {
        using var host = new HeadlessFixture();
        var facadeGo = new GameObject("Facade");
        // The facade must stay off until its children exist, because it collects and orders them
        // when it starts.
        facadeGo.SetActive(false);
        var facade = facadeGo.AddComponent<InitialisationFacade>();
        facade._orderByNumberPrefix = true;
        var jobs = new Dictionary<string, StepStartUp>();
        // The names are out of order on purpose, and sorting them as text would put 10 before 2.
        foreach (var name in new[] { "Audio", "2 Save", "10 Game", "1 Boot" })
        {
            var child = new GameObject(name);
            child.transform.SetParent(facadeGo.transform);
            // The child is switched on, but its parent is off, so it is not active in the scene
            // and its job waits for the facade's activation.
            jobs[name] = AddJob(child, 0);
        }
        facadeGo.SetActive(true);
        host.Step(3);
        // The name without a number comes first, then the others by numeric value.
        Assert.Equal(new[] { "Audio", "1 Boot", "2 Save", "10 Game" }, facade._pObjects.Select(o => o.name).ToArray());
        Assert.Contains(jobs["1 Boot"], jobs["2 Save"]._initDepends);
        Assert.Contains(jobs["2 Save"], jobs["10 Game"]._initDepends);
        // The chain links numbered neighbours only: the unnumbered job gets no dependency, and
        // neither does the first numbered one.
        Assert.Empty(jobs["Audio"]._initDepends);
        Assert.Empty(jobs["1 Boot"]._initDepends);
        Assert.Equal(4, facade._pJobManager!._pJobs.Count);
        Assert.True(jobs["1 Boot"].FinishFrame <= jobs["2 Save"].StartFrame);
        Assert.True(jobs["2 Save"].FinishFrame <= jobs["10 Game"].StartFrame);
    }

    [Theory]
    [InlineData("2", "10", -1)]
    [InlineData("1", "1.0", 0)]
    [InlineData("1", "1.2", -1)]
    [InlineData("1.2", "1.10", -1)]
    [InlineData("1a", "1b", 0)]
    [InlineData("03 Sound", "3 Music", 0)]
    [InlineData("Audio", "1 Boot", -1)]
    [InlineData("Audio", "Zed", 0)]
    [InlineData("99999999999 Big", "5", 1)]
    public void Names_compare_by_their_leading_numbers(string a, string b, int expected)
    {
        // Numbers are compared part by part as whole numbers, so 1.2 comes before 1.10, and a
        // missing part counts as 0, which makes 1 equal to 1.0. Text after the number is ignored,
        // a name without a number comes before a numbered one, and a number too large for an int
        // still ranks above 5.
        Assert.Equal(expected, Math.Sign(InitialisationFacade.CompareNames(a, b)));
        // Swapping the names must turn the sign round, or a sort that uses this comparison could
        // give an inconsistent order.
        Assert.Equal(-expected, Math.Sign(InitialisationFacade.CompareNames(b, a)));
    }

    [Fact]
    public void Equal_names_under_number_ordering_never_chain_two_objects_to_each_other()
    {
        using var host = new HeadlessFixture();
        var facadeGo = new GameObject("Facade");
        facadeGo.SetActive(false);
        facadeGo.AddComponent<InitialisationFacade>()._orderByNumberPrefix = true;
        var jobs = new List<StepStartUp>();
        // All four carry the number 1, so none ranks before another; a link in both directions
        // between two of them would be a cycle, and the finished event would not come.
        foreach (var name in new[] { "1 A", "1 B", "1 C", "01 D" })
        {
            var child = new GameObject(name);
            child.transform.SetParent(facadeGo.transform);
            jobs.Add(AddJob(child, 0));
        }
        facadeGo.SetActive(true);
        bool done = false;
        InitialisationFacade._pInstance!._pOnFinished += () => done = true;
        host.Step(3);
        Assert.True(done);
        foreach (var j in jobs) Assert.Equal(InitialisationState.FINISHED, j._pInitialisationState);
    }

    [Fact]
    public void A_proxy_whose_target_was_destroyed_finishes_without_calling_it()
    {
        using var host = new HeadlessFixture();
        var go = new GameObject("Proxied");
        go.SetActive(false);
        var thing = go.AddComponent<ProxiedThing>();
        var proxy = go.AddComponent<InitialisationProxy>();
        proxy._targetScript = thing;
        go.SetActive(true);
        // The target goes away after the proxy was queued but before a frame runs, so the proxy
        // meets a destroyed target when it is started.
        EngineObject.DestroyImmediate(thing);
        bool done = false;
        InitialisationFacade._pInstance!._pOnFinished += () => done = true;
        host.Step(2);
        Assert.True(done);
        // The managed object can still be read after its destruction, which is how the test knows
        // that it was not called.
        Assert.Equal(0, thing.Starts);
        Assert.Equal(InitialisationState.FINISHED, proxy._pInitialisationState);
    }

    [Fact]
    public void Proxies_start_their_target_and_a_bad_or_missing_target_neither_blocks_nor_signals()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var go = new GameObject("Proxied");
        go.SetActive(false);
        var thing = go.AddComponent<ProxiedThing>();
        var proxy = go.AddComponent<InitialisationProxy>();
        proxy._targetScript = thing;
        var badGo = new GameObject("Bad");
        badGo.SetActive(false);
        var bad = badGo.AddComponent<InitialisationProxy>();
        // A transform is a valid component but no ITarget, so this proxy has a target it cannot
        // start.
        bad._targetScript = badGo.transform;
        var emptyGo = new GameObject("Empty");
        emptyGo.SetActive(false);
        emptyGo.AddComponent<InitialisationProxy>();
        // Activation alone logs both errors; the checks below run before the first frame.
        go.SetActive(true); badGo.SetActive(true); emptyGo.SetActive(true);

        Assert.True(InitialisationProxy.IsProxied(thing));
        Assert.False(InitialisationProxy.IsProxied(bad));
        Assert.True(log.Has("Error", "[InitialisationProxy] Target script 'Bad (Transform)' does not implement ITarget interface"));
        Assert.True(log.Has("Error", "[InitialisationProxy] No target script set on 'Empty'"));
        bool done = false;
        InitialisationFacade._pInstance!._pOnFinished += () => done = true;
        host.Step();
        // One frame is enough for all three proxies, so the two without a usable target do not
        // hold up the finish.
        Assert.True(done);
        Assert.Equal(1, thing.Starts);
        Assert.Equal(InitialisationState.FINISHED, proxy._pInitialisationState);
        EngineObject.DestroyImmediate(go);
        // The target keeps its own finished state after its object and proxy are gone.
        Assert.Equal(InitialisationState.FINISHED, thing._pInitialisationState);
    }

    [Fact]
    public void A_job_stuck_for_long_is_logged_with_its_name_and_what_it_waits_for()
    {
        using var host = new HeadlessFixture(0.5f);
        using var log = new LogCapture();
        var ghostGo = new GameObject("Ghost");
        ghostGo.SetActive(false);
        // The ghost's object is off, so the job exists as a dependency but is never queued, and
        // the waiter can never start.
        var ghost = AddJob(ghostGo, 0);
        var waiting = AddJob(new GameObject("Waiter"), 0, ghost);
        var stubborn = AddJob(new GameObject("Stubborn"), 0);
        // Setting this after AddJob is in time, as startInitialising is called only once frames
        // run.
        stubborn.NeverStart = true;
        // Stops two seconds short of the limit to show that nothing is logged early; the four
        // seconds below go past it.
        host.StepSeconds(InitialisationFacade.STUCK_JOB_LOG_SECONDS - 2f);
        Assert.False(log.Has("Warning", "has not finished"));
        host.StepSeconds(4f);
        Assert.True(log.Has("Warning", "[InitialisationFacade] Start-up job 'Waiter' has not finished after"));
        Assert.True(log.Has("Warning", "waiting for 'Ghost' (NULL)"));
        Assert.True(log.Has("Warning", "'Ghost' has not finished after"));
        Assert.True(log.Has("Warning", "never queued"));
        Assert.True(log.Has("Warning", "'Stubborn' has not finished after"));
        int count = log.Messages.Count(m => m.Text.Contains("has not finished"));
        host.StepSeconds(20f);
        // Twenty more seconds add no message, so a stuck job does not fill the log.
        Assert.Equal(count, log.Messages.Count(m => m.Text.Contains("has not finished")));
        Assert.Equal(InitialisationState.WAITING_TO_START, waiting._pInitialisationState);
    }

    [Fact]
    public void A_dependency_cycle_is_reported_as_a_cycle()
    {
        using var host = new HeadlessFixture(0.5f);
        using var log = new LogCapture();
        var aGo = new GameObject("CycleA"); aGo.SetActive(false);
        var bGo = new GameObject("CycleB"); bGo.SetActive(false);
        var a = AddJob(aGo, 0); var b = AddJob(bGo, 0);
        // AddJob can only point at jobs that already exist, so the cycle is closed by hand while
        // both objects are off and neither job is queued.
        a._initDepends.Add(b); b._initDepends.Add(a);
        aGo.SetActive(true); bGo.SetActive(true);
        host.StepSeconds(InitialisationFacade.STUCK_JOB_LOG_SECONDS + 3f);
        Assert.True(log.Has("Warning", "'CycleA' has not finished"));
        Assert.True(log.Has("Warning", "[dependency cycle]"));
    }

    [Fact]
    public void Adding_a_dependency_after_finishing_warns_and_RunFromMain_marks_the_main_scene()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var job = AddJob(new GameObject("Done"), 0);
        // The job finishes in this frame, so the dependency added next comes too late and only
        // causes the warning.
        host.Step();
        job.AddInitialisationDependency(AddJob(new GameObject("Other"), 0));
        Assert.True(log.Has("Warning", "[InitialisationObject] Adding dependency: New dependency will have no effect because initialisaion has already finished"));

        // Reading the flag with no RunFromMain present gives false and also logs the warning
        // checked below.
        Assert.False(RunFromMain._pDidRunFromMain);
        Assert.True(log.Has("Warning", "[RunFromMain] Did not run from Main"));
        new GameObject("Main").AddComponent<RunFromMain>();
        Assert.True(RunFromMain._pDidRunFromMain);
    }
}
