/*
 * Drives an Animator with small controllers built in code and checks what can be seen from
 * outside: current state, normalized time, parameters, events, IK calls and log entries. A test
 * opens a HeadlessFixture, builds states and transitions through Controller, attaches them with
 * AnimatorWith, then advances time by a.Update for exact steps or by f.Step for whole engine
 * frames. Nested behaviours record the calls they get, so order and count can be compared. Several
 * tests let the animator settle first and then change something, to show that nothing remembered
 * from earlier frames outlives the change.
 */
using Trazul.Engine.Animation;

namespace Trazul.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>Receives animation events by name, each kind of receiver the animator supports.</summary>
    sealed class Receiver : Behaviour
    {
        /// <summary>
        /// Holds one entry per call in order of arrival, so a test can compare order and count in
        /// one assertion and clear the list between phases.
        /// </summary>
        public readonly List<string> Calls = new();
        public void OnAttack() => Calls.Add("attack");
        /// <summary>
        /// Private, unlike OnAttack, so the tests also show that a receiving method need not be
        /// public.
        /// </summary>
        void OnFootStep(string foot) => Calls.Add("step:" + foot);
        void OnHit(int amount) => Calls.Add("hit:" + amount);
        /// <summary>
        /// The invariant culture keeps the decimal point, so the expected "scale:1.5" holds on
        /// machines that write a comma.
        /// </summary>
        void OnScale(float f) => Calls.Add("scale:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        /// <summary>
        /// The event object carries the state it fired from, so the entry ends in True when that
        /// state is Attack.
        /// </summary>
        void OnFull(AnimationEvent e) => Calls.Add("full:" + e.functionName + "@" + e.animatorStateInfo.IsName("Attack"));
    }

    /// <summary>
    /// Records the calls a state behaviour receives. Enter notes whether the state answers to its
    /// full path "Base.Hit", and exit notes the normalized time to one decimal, so a state left at
    /// its end gives "exit:0:1.0".
    /// </summary>
    sealed class Journal : AnimatorStateBehaviour
    {
        public readonly List<string> Entries = new();
        public override void OnStateEnter(Animator a, AnimatorStateInfo s, int layer) => Entries.Add($"enter:{layer}:{s.IsName("Base.Hit")}");
        /// <summary>
        /// Logged once only, so the expected list does not depend on how many updates the state
        /// lasts.
        /// </summary>
        public override void OnStateUpdate(Animator a, AnimatorStateInfo s, int layer) { if (!Entries.Contains("update")) Entries.Add("update"); }
        public override void OnStateExit(Animator a, AnimatorStateInfo s, int layer) => Entries.Add($"exit:{layer}:{s.normalizedTime:0.0}");
    }

    /// <summary>
    /// Sets goals from inside the IK pass and notes the layer and frame of the call, which lets
    /// tests see both which layers run the pass and in which frames a handler was heard.
    /// </summary>
    sealed class HandReach : Behaviour, IAnimatorIKHandler
    {
        public readonly List<(int Layer, int Frame)> Passes = new();
        public Vector3 Target = new(1, 2, 3);
        public void OnAnimatorIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            a.SetIKPosition(AvatarIKGoal.RightHand, Target);
            // Position weight is given for the right hand alone, so a goal left untouched, such as
            // the left foot, can be checked to stay at 0.
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 0.75f);
            a.SetIKRotation(AvatarIKGoal.LeftHand, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
            Passes.Add((layerIndex, Time.frameCount));
        }
    }

    /// <summary>
    /// Returns a controller with one layer, "Base", and no states. The tests rely on the first
    /// state added being the one an animator starts in, so the order of AddState calls matters.
    /// </summary>
    static (AnimatorController C, AnimatorControllerLayer L) Controller()
    {
        var c = new AnimatorController("test");
        var l = c.AddLayer("Base");
        return (c, l);
    }

    /// <summary>
    /// Without an object it makes a new one, so two animators built from one controller share its
    /// states and parameter definitions but keep their own values and playback.
    /// </summary>
    static Animator AnimatorWith(AnimatorController c, GameObject? go = null)
    {
        go ??= new GameObject("model");
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        return a;
    }

    /// <summary>
    /// The state lasts 1 s, so event times equal seconds. The first update runs from 0 to 0.9 and
    /// passes all six events, including the one at 0; the five with a listener must arrive in time
    /// order, each through a different kind of parameter list.
    /// </summary>
    [Fact]
    public void Events_reach_methods_by_name_with_their_arguments_once_per_cycle()
    {
        using var f = new HeadlessFixture();
        var (c, l) = Controller();
        var attack = l.AddState("Attack", length: 1f, loop: true);
        attack.AddEvent(0f, "OnFootStep", "left");
        attack.AddEvent(0.25f, "OnHit", 3);
        attack.AddEvent(0.5f, "OnAttack");
        attack.AddEvent(0.6f, "OnScale", 1.5f);
        attack.AddEvent(0.75f, "OnFull");
        attack.AddEvent(0.8f, "NobodyListens");
        var a = AnimatorWith(c);
        var r = a.gameObject.AddComponent<Receiver>();

        a.Update(0.9f);
        Assert.Equal(["step:left", "hit:3", "attack", "scale:1.5", "full:OnFull@True"], r.Calls);
        r.Calls.Clear();
        a.Update(0.35f); // into the second cycle: the event at 0 fires again
        // The step before ends at 1.25, right on the OnHit point. Going on to 1.45 makes the
        // expected list the same whichever of the two steps fires it, and a double firing would
        // show as a second "hit:3".
        a.Update(0.2f);
        Assert.Equal(["step:left", "hit:3"], r.Calls);

        // The event at 0.8 was passed once, and having no receiver gives a warning instead of an
        // exception.
        Assert.Single(f.Logs, l => l.Type == LogType.Warning && l.Text.Contains("NobodyListens"));

        r.Calls.Clear();
        a.fireEvents = false;
        // Runs from 1.45 to 2.45, a whole cycle, so each event point is passed while sending is
        // off.
        a.Update(1f);
        Assert.Empty(r.Calls);
    }

    /// <summary>Takes the event too, and adds or removes a behaviour of its object while the event is being sent.</summary>
    sealed class Meddler : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Action to run in the middle of the next send; null means just record the call.
        /// </summary>
        public Action? During;
        public void OnAttack()
        {
            Calls.Add("attack");
            var act = During;
            // Cleared before the call because the action may fire the event again; otherwise the
            // inner send would run the same action once more and could recurse.
            During = null;
            act?.Invoke();
        }
    }

    /// <summary>
    /// A receiver the tests add after the Meddler, so it comes later in the object's list than the
    /// behaviour that makes the change.
    /// </summary>
    sealed class Late : Behaviour
    {
        public readonly List<string> Calls = new();
        public void OnAttack() => Calls.Add("attack");
    }

    // Each case changes the object's behaviours after the event has reached them once, then fires it again.
    public static TheoryData<string> ReceiverChanges => new()
    {
        "a receiver added", "a receiver destroyed", "a receiver removed", "the event renamed",
        "a receiver added during the send", "a receiver destroyed during the send",
        "a receiver added during the send, which fires the event again",
    };

    /// <summary>
    /// The first update to 0.6 delivers the event, so the receivers are known before the change.
    /// The update by 1 at the end runs from 0.6 to 1.6 and passes the event point once more, at
    /// 1.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReceiverChanges))]
    public void An_event_reaches_the_behaviours_its_object_has_when_it_fires(string change)
    {
        using var f = new HeadlessFixture();
        var (c, l) = Controller();
        var attack = l.AddState("Attack", length: 1f, loop: true);
        var evt = attack.AddEvent(0.5f, "OnAttack");
        var a = AnimatorWith(c);
        var first = a.gameObject.AddComponent<Receiver>();
        var meddler = a.gameObject.AddComponent<Meddler>();
        a.Update(0.6f);
        Assert.Equal(["attack"], first.Calls);
        first.Calls.Clear();
        meddler.Calls.Clear();

        // Stays null in the cases without a third receiver, and its check at the end is then
        // skipped.
        Late? late = null;
        var expectFirst = new List<string> { "attack" };
        var expectLate = new List<string> { "attack" };
        switch (change)
        {
            case "a receiver added": late = a.gameObject.AddComponent<Late>(); break;
            // The destroyed behaviour's Calls list stays readable as an ordinary object, so an
            // empty list proves nothing was sent to it.
            case "a receiver destroyed": EngineObject.DestroyImmediate(first); expectFirst.Clear(); break;
            case "a receiver removed":
                EngineObject.Destroy(first);
                // Destroy is given a frame to take effect, unlike DestroyImmediate in the case
                // above, so both ways of removal are covered.
                f.Step();
                expectFirst.Clear();
                break;
            case "the event renamed":
                // The event object is changed in place after it was sent once. A receiver looked
                // up under the old name would log "attack" instead of "step:left".
                evt.functionName = "OnFootStep";
                evt.stringParameter = "left";
                expectFirst = ["step:left"];
                break;
            // Behaviours after the one sending see the list as it is then, as a walk over the components would.
            case "a receiver added during the send": meddler.During = () => late = a.gameObject.AddComponent<Late>(); break;
            // Each behaviour gets both sends, the inner one first: as a walk over the components, once each, would give.
            case "a receiver added during the send, which fires the event again":
                // The inner update moves a full cycle and passes the event point itself, while the
                // outer send still has Late to reach. First and the meddler have had the outer
                // call by then, so the inner one is their second.
                meddler.During = () =>
                {
                    late = a.gameObject.AddComponent<Late>();
                    a.Update(1f);
                };
                expectFirst = ["attack", "attack"];
                expectLate = ["attack", "attack"];
                break;
            case "a receiver destroyed during the send":
                var after = a.gameObject.AddComponent<Late>();
                a.Update(1f); // the next cycle reaches it once: listed after the meddler
                after.Calls.Clear();
                first.Calls.Clear();
                meddler.Calls.Clear();
                // The meddler runs before this receiver, which must then be skipped although it
                // was present when the send began.
                meddler.During = () => EngineObject.DestroyImmediate(after);
                late = after;
                expectLate.Clear();
                break;
        }
        a.Update(1f);

        Assert.Equal(expectFirst, first.Calls);
        // The meddler has no OnFootStep, so the renamed event gives it nothing; the nested send
        // reaches it twice; in the other cases it hears the event once.
        Assert.Equal(change switch { "the event renamed" => [], "a receiver added during the send, which fires the event again" => ["attack", "attack"], _ => ["attack"] }, meddler.Calls);
        if (late is not null) Assert.Equal(expectLate, late.Calls);
    }

    /// <summary>
    /// Three frames of 0.1 s bring Swim to about 0.3, short of its event at 0.5. While stopped, ten
    /// frames and a direct update of 1 s would pass that event and take the transition if any time
    /// or test went through.
    /// </summary>
    [Fact]
    public void Stopped_playback_holds_the_state_its_time_and_its_events_until_started_again()
    {
        using var f = new HeadlessFixture(frameTime: 0.1f);
        var (c, l) = Controller();
        c.AddParameter("State", AnimatorControllerParameterType.Int);
        var swim = l.AddState("Swim", length: 1f, loop: true);
        var bite = l.AddState("Bite", length: 1f);
        swim.AddEvent(0.5f, "OnAttack");
        swim.AddTransition(bite).AddCondition(AnimatorConditionMode.Equals, 2, "State");
        var a = AnimatorWith(c);
        var receiver = a.gameObject.AddComponent<Receiver>();
        f.Step(3);
        float held = a.GetCurrentAnimatorStateInfo(0).normalizedTime;

        a.StopPlayback();
        // The write is stored while playback is stopped, and the transition it allows is taken
        // after StartPlayback without setting it again.
        a.SetInteger("State", 2);
        f.Step(10);
        a.Update(1f);
        Assert.True(a.isPlaybackStopped);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Swim"));
        Assert.Equal(held, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        Assert.Empty(receiver.Calls);
        Assert.Equal(2, a.GetInteger("State"));

        a.StartPlayback();
        f.Step(2);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Bite"));
    }

    /// <summary>
    /// Five frames of 0.1 s are 0.5 s, a quarter of the 2 s state. With the time scale at 0 the
    /// first animator stays at 0.25 and the unscaled one goes on to 1 s, or 0.5. At speed 2 the
    /// last five frames count as 1 s, giving 1.5 s in all, or 0.75.
    /// </summary>
    [Fact]
    public void Animators_evaluate_every_frame_with_scaled_time()
    {
        using var f = new HeadlessFixture(frameTime: 0.1f);
        var (c, l) = Controller();
        l.AddState("Idle", length: 2f, loop: true);
        var a = AnimatorWith(c);
        var u = AnimatorWith(c);
        u.updateMode = AnimatorUpdateMode.UnscaledTime;

        f.Step(5);
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.001f);
        Time.timeScale = 0f;
        f.Step(5);
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.001f);
        Assert.Equal(0.5f, u.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.001f);
        Time.timeScale = 1f;
        a.speed = 2f;
        f.Step(5);
        Assert.Equal(0.75f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.001f);
    }

    /// <summary>
    /// Shows the two ways of counting: a state that does not loop stops at 1, while a looping one
    /// goes on, its whole part being the cycles finished.
    /// </summary>
    [Fact]
    public void Normalised_time_reaches_one_at_the_end_and_loops_keep_counting()
    {
        using var f = new HeadlessFixture();
        var (c, l) = Controller();
        var once = l.AddState("Once", length: 0.5f);
        var loop = l.AddState("Loop", length: 0.5f, loop: true, speed: 2f);
        var a = AnimatorWith(c);

        for (int i = 0; i < 5; i++) a.Update(0.1f);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Once"));
        Assert.True(info.IsName("Base.Once"));
        // Five additions of 0.1 may miss 0.5 by a rounding error, hence the tolerance; after the
        // large step below the value is held at 1 and compared exactly.
        Assert.Equal(1f, info.normalizedTime, 0.0001f);
        Assert.Equal(0.5f, info.length);
        a.Update(1f);
        Assert.Equal(1f, a.GetCurrentAnimatorStateInfo(0).normalizedTime); // held at the end

        a.Play("Loop");
        // At speed 2 this covers 1.25 s of a 0.5 s state, which is two and a half cycles.
        a.Update(0.625f);
        info = a.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(2.5f, info.normalizedTime, 0.0001f);
        Assert.True(info.loop);
        Assert.Equal(Animator.StringToHash("Loop"), info.shortNameHash);
        Assert.Equal(Animator.StringToHash("Base.Loop"), info.fullPathHash);
        _ = once; _ = loop;
    }

    /// <summary>
    /// Two triggers are set and one is tested by a transition. Taking that transition clears its
    /// trigger, while the other stays set until ResetTrigger.
    /// </summary>
    [Fact]
    public void A_trigger_is_consumed_by_the_transition_that_tests_it()
    {
        using var f = new HeadlessFixture();
        var (c, l) = Controller();
        c.AddParameter("IsShooting", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Unused", AnimatorControllerParameterType.Trigger);
        var idle = l.AddState("Idle", loop: true);
        var shoot = l.AddState("Shoot", length: 0.5f);
        idle.AddTransition(shoot).AddCondition(AnimatorConditionMode.If, 0, "IsShooting");
        shoot.AddTransition(idle).hasExitTime = true;
        var a = AnimatorWith(c);

        a.Update(0.1f);
        a.SetTrigger("IsShooting");
        a.SetTrigger(Animator.StringToHash("Unused"));
        Assert.True(a.GetBool("IsShooting"));
        a.Update(0.1f);

        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Shoot"));
        Assert.False(a.GetBool("IsShooting"));
        Assert.True(a.GetBool("Unused")); // no transition consumed it
        a.ResetTrigger("Unused");
        Assert.False(a.GetBool("Unused"));

        a.Update(0.6f); // exit time: back to idle, and the trigger does not fire again
        // This extra update gives Idle a chance to test its transition again; a trigger still set
        // would send it back to Shoot.
        a.Update(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    /// <summary>
    /// Covers the edges of the comparisons as well: Greater with 0.1 against 0.1 and Less with 2
    /// against 2 both fail, so neither includes the threshold. The value comes as a float and is
    /// turned into the parameter's own type, where a bool is true for anything but 0.
    /// </summary>
    [Theory]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.1f, 0.2f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.1f, 0.1f, false)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.1f, 0.05f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 2f, 3f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 3f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Greater, 2f, 3f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Less, 2f, 2f, false)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true)]
    public void Conditions_decide_whether_a_transition_is_taken(AnimatorControllerParameterType type, AnimatorConditionMode mode, float threshold, float value, bool taken)
    {
        using var f = new HeadlessFixture();
        var (c, l) = Controller();
        c.AddParameter("P", type);
        var from = l.AddState("From", loop: true);
        var to = l.AddState("To", loop: true);
        from.AddTransition(to).AddCondition(mode, threshold, "P");
        var a = AnimatorWith(c);
        if (type == AnimatorControllerParameterType.Float) a.SetFloat("P", value);
        else if (type == AnimatorControllerParameterType.Int) a.SetInteger("P", (int)value);
        else a.SetBool("P", value != 0f);

        // One update is enough, since the transition has no duration set and the target becomes
        // current in the update that takes it.
        a.Update(0.1f);

        Assert.Equal(taken, a.GetCurrentAnimatorStateInfo(0).IsName("To"));
    }

    // Conditions are tested every frame by their parameter's hash, taken when they are added: conditions replaced
    // after clearing must be tested by their own parameters, not the ones before.
    [Fact]
    public void Conditions_added_after_clearing_test_their_own_parameters()
    {
        using var f = new HeadlessFixture();
        var (c, l) = Controller();
        c.AddParameter("Old", AnimatorControllerParameterType.Bool);
        c.AddParameter("New", AnimatorControllerParameterType.Bool);
        var from = l.AddState("From", loop: true);
        var to = l.AddState("To", loop: true);
        var t = from.AddTransition(to).AddCondition(AnimatorConditionMode.If, 0, "Old");
        t.ClearConditions();
        t.AddCondition(AnimatorConditionMode.If, 0, "New");
        var a = AnimatorWith(c);

        // The cleared condition's parameter is set first, on its own, so a test still bound to it
        // would move the layer here.
        a.SetBool("Old", true);
        a.Update(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("From"));

        a.SetBool("New", true);
        a.Update(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("To"));
    }

    /// <summary>
    /// Both animators share one controller, so a change to its parameters or conditions must reach
    /// two instances that had already tested the transition, while the values set on one stay out
    /// of the other.
    /// </summary>
    [Fact]
    public void Conditions_and_parameters_changed_after_animators_tested_them_are_honoured()
    {
        using var f = new HeadlessFixture();
        var (c, l) = Controller();
        c.AddParameter("Old", AnimatorControllerParameterType.Bool);
        var from = l.AddState("From", loop: true);
        var to = l.AddState("To", loop: true);
        var t = from.AddTransition(to).AddCondition(AnimatorConditionMode.If, 0, "Late");
        var first = AnimatorWith(c);
        var second = AnimatorWith(c);

        // "Late" is not a parameter yet: the condition cannot hold, however often it is tested.
        first.Update(0.1f);
        second.Update(0.1f);
        Assert.True(first.GetCurrentAnimatorStateInfo(0).IsName("From"));

        // The parameter arrives after both animators tested the transition.
        c.AddParameter("Late", AnimatorControllerParameterType.Bool);
        first.SetBool("Late", true);
        first.Update(0.1f);
        second.Update(0.1f);
        Assert.True(first.GetCurrentAnimatorStateInfo(0).IsName("To"));
        // The second animator knows the new parameter too, but its own value is still false.
        Assert.True(second.GetCurrentAnimatorStateInfo(0).IsName("From"));

        // The transition's conditions change under an animator that has tested it many times.
        t.ClearConditions();
        t.AddCondition(AnimatorConditionMode.If, 0, "Old");
        // Late no longer has a condition, so setting it must do nothing; the transition now waits
        // for Old.
        second.SetBool("Late", true);
        second.Update(0.1f);
        Assert.True(second.GetCurrentAnimatorStateInfo(0).IsName("From"));
        second.SetBool("Old", true);
        second.Update(0.1f);
        Assert.True(second.GetCurrentAnimatorStateInfo(0).IsName("To"));
    }

    // A layer that tested its transitions and took none rests on that answer until something it depends on changes;
    // each change here comes after many frames at rest and must be answered in the evaluations that follow.
    public static TheoryData<string> WakingChanges => new()
    {
        "a float crosses its threshold", "a trigger is set", "a bool is set",
        "an exit time is given to a transition without conditions", "the conditions are replaced",
        "an any-state transition may restart its own state", "another state is played", "a state behaviour sets a bool",
    };

    sealed class SetsFlagOnUpdate : AnimatorStateBehaviour
    {
        /// <summary>
        /// Off at first, so the behaviour sits on the state in all cases and sets the flag in just
        /// the one that arms it.
        /// </summary>
        public bool Armed;
        public override void OnStateUpdate(Animator a, AnimatorStateInfo s, int layer) { if (Armed) a.SetBool("Flag", true); }
    }

    /// <summary>
    /// All transitions out of From are set up to fail by a single missing piece or more, and the
    /// layer is left to settle for 25 updates. One case then supplies what is missing, and the
    /// layer has to react within the number of updates given in frames.
    /// </summary>
    [Theory]
    [MemberData(nameof(WakingChanges))]
    public void A_layer_at_rest_answers_every_change_that_could_make_a_transition_pass(string change)
    {
        using var f = new HeadlessFixture();
        var (c, l) = Controller();
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        c.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Flag", AnimatorControllerParameterType.Bool);
        c.AddParameter("Again", AnimatorControllerParameterType.Bool);
        var from = l.AddState("From", length: 1f, loop: true);
        var other = l.AddState("Other", loop: true);
        var to = l.AddState("To", loop: true);
        // The instance returned is the one the state calls, so the test can arm it later.
        var behaviour = from.AddStateBehaviour<SetsFlagOnUpdate>();
        from.AddTransition(to).AddCondition(AnimatorConditionMode.Greater, 1f, "Speed");
        from.AddTransition(to).AddCondition(AnimatorConditionMode.If, 0, "Go");
        var flagged = from.AddTransition(to).AddCondition(AnimatorConditionMode.If, 0, "Flag").AddCondition(AnimatorConditionMode.Greater, 0.5f, "Speed");
        var bare = from.AddTransition(to); // neither conditions nor exit time: never taken
        other.AddTransition(to).AddCondition(AnimatorConditionMode.IfNot, 0, "Go");
        // Again is true in most cases, so this transition is held back by canTransitionToSelf
        // alone: its target is the state already playing.
        var restart = l.AddAnyStateTransition(from).AddCondition(AnimatorConditionMode.If, 0, "Again");
        restart.canTransitionToSelf = false;
        var a = AnimatorWith(c);
        a.SetBool("Flag", true);
        a.SetFloat("Speed", 0.2f);
        // Played elsewhere, the figure must not be sent back by the restart from any state.
        a.SetBool("Again", change != "another state is played");
        for (int i = 0; i < 25; i++) a.Update(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("From"));
        // About 2.5 after 25 steps of 0.1 in a state of length 1. A lower time later means the
        // state was started again.
        float before = a.GetCurrentAnimatorStateInfo(0).normalizedTime;

        int frames = 1;
        switch (change)
        {
            // Above 1, which satisfies the plain Speed transition; at 0.2 the speed held back the
            // flagged one as well.
            case "a float crosses its threshold": a.SetFloat("Speed", 1.5f); break;
            case "a trigger is set": a.SetTrigger("Go"); break;
            case "a bool is set":
                // 0.8 lies between the two thresholds: above the 0.5 of the flagged transition,
                // but not above the 1 of the plain one, so the flag decides.
                a.SetFloat("Speed", 0.8f); // the flagged transition now waits only on the flag, which was cleared
                a.SetBool("Flag", false);
                a.Update(0.1f);
                Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("From"));
                a.SetBool("Flag", true);
                break;
            case "an exit time is given to a transition without conditions":
                bare.exitTime = 0.5f;
                bare.hasExitTime = true;
                // From about 2.5 the next exit point is 3.5, ten steps of 0.1 away; the eleventh
                // leaves room for rounding.
                frames = 11; // met once in the next cycle
                break;
            case "the conditions are replaced":
                flagged.ClearConditions();
                // Flag is already true, so dropping the speed condition makes the transition pass
                // with no parameter written.
                flagged.AddCondition(AnimatorConditionMode.If, 0, "Flag");
                break;
            // Its condition already holds, so lifting the ban on restarting is the whole change.
            case "an any-state transition may restart its own state": restart.canTransitionToSelf = true; break;
            // Other leaves for To while Go is unset, so the layer has to test the transitions of
            // the state it was moved to.
            case "another state is played": a.Play("Other"); break;
            case "a state behaviour sets a bool":
                a.SetBool("Flag", false);
                a.SetFloat("Speed", 0.8f);
                a.Update(0.1f);
                behaviour.Armed = true; // the next update sets the flag from inside the evaluation, then tests
                break;
        }
        for (int i = 0; i < frames; i++)
        {
            a.Update(0.1f);
            var s = a.GetCurrentAnimatorStateInfo(0);
            // Stops at the first sign of a move or restart, so the time checked below is read
            // right after it and has not run on.
            if (!s.IsName("From") || s.normalizedTime < before) break;
        }

        var now = a.GetCurrentAnimatorStateInfo(0);
        // A restart ends in the state it began in, so the name proves nothing here; the time
        // tells, near 0 instead of about 2.5.
        if (change == "an any-state transition may restart its own state")
            Assert.True(now.IsName("From") && now.normalizedTime < 0.5f, $"still playing on at {now.normalizedTime}");
        else Assert.True(now.IsName("To"), $"{change}: still in {(now.IsName("From") ? "From" : "Other")}");
    }

    // Layers waiting on exit times rest until the first point one could be met. Each case is played twice with the
    // same steps: by an animator left to rest, and by one whose layer is woken at every step (a parameter nothing
    // reads takes a new value), so it tests every transition every time; both must play the same states at the same
    // times. The steps vary in length and speed, so exit points fall anywhere within a step or on its end.
    public static TheoryData<string> ExitTimeCases => new()
    {
        "a held state's exit time", "a looping state's fractional exit times", "exit times past the first cycle",
        "an exit time at a cycle's start", "an exit time waiting on a condition", "exit times and the looping flag changed",
    };

    /// <summary>
    /// In this test a and b are states, and the two animators are called resting and testing. They
    /// share the controller, so a change to a state or transition during the run reaches both in
    /// the same step.
    /// </summary>
    [Theory]
    [MemberData(nameof(ExitTimeCases))]
    public void Layers_resting_on_exit_times_play_as_layers_that_test_every_step(string kind)
    {
        using var f = new HeadlessFixture();
        var (c, l) = Controller();
        c.AddParameter("Noise", AnimatorControllerParameterType.Float);
        c.AddParameter("Ready", AnimatorControllerParameterType.Bool);
        var a = l.AddState("A", length: 0.7f, loop: kind != "a held state's exit time");
        var b = l.AddState("B", length: 0.45f, loop: kind == "a looping state's fractional exit times");
        var ab = a.AddTransition(b);
        var ba = b.AddTransition(a);
        ab.hasExitTime = ba.hasExitTime = true;
        switch (kind)
        {
            // A is held at its end in this case alone, and its exit point at 0.8 comes before that
            // end.
            case "a held state's exit time": ab.exitTime = 0.8f; ba.exitTime = 1f; break;
            // The duration makes the way back a blend, so steps also fall inside a running
            // transition.
            case "a looping state's fractional exit times": ab.exitTime = 0.35f; ba.exitTime = 0.9f; ba.duration = 0.1f; break;
            // 2.6 falls in the third cycle of the looping A, while 1.2 lies past the end of B,
            // which does not loop here and must go on counting beyond its held pose.
            case "exit times past the first cycle": ab.exitTime = 2.6f; ba.exitTime = 1.2f; break;
            case "an exit time at a cycle's start": ab.exitTime = 0f; ba.exitTime = 1f; break;
            case "an exit time waiting on a condition":
                ab.exitTime = 0.5f;
                ab.AddCondition(AnimatorConditionMode.If, 0, "Ready");
                ba.exitTime = 1f;
                break;
            // The offset starts A at a point beyond the exit time of 0.6, so A can be entered with
            // its exit point already behind it.
            case "exit times and the looping flag changed": ab.exitTime = 0.6f; ba.exitTime = 0.95f; ba.offset = 0.8f; break;
        }
        var resting = AnimatorWith(c);
        var testing = AnimatorWith(c);
        // The fixed seed repeats the same steps in each run, so a failure at a given step can be
        // reproduced.
        var random = new Random(7);
        for (int i = 0; i < 400; i++)
        {
            // About one step in four is 0, which must neither skip an exit point nor meet one
            // twice; the rest stay below 0.09 s, so a state lasts many steps.
            float dt = random.Next(4) == 0 ? 0f : (float)random.NextDouble() * 0.09f;
            if (i % 50 == 25)
            {
                float speed = 0.5f + (float)random.NextDouble();
                // The speed changes for both at once, to between 0.5 and 1.5. A point worked out
                // for the old speed would then come at the wrong step.
                resting.speed = testing.speed = speed;
            }
            if (kind == "an exit time waiting on a condition" && i % 40 == 20)
            {
                // Turns on at step 20 and off at 60, then repeats every 80, so exit points go by
                // both with the condition met and without.
                resting.SetBool("Ready", i % 80 == 20);
                testing.SetBool("Ready", i % 80 == 20);
            }
            // The looping flag alone (a held state passes an exit time it is already past), then the exit time too.
            if (kind == "exit times and the looping flag changed" && i % 20 == 10) a.loop = !a.loop;
            if (kind == "exit times and the looping flag changed" && i % 70 == 60) ab.exitTime = ab.exitTime == 0.6f ? 1.3f : 0.6f;
            testing.SetFloat("Noise", i);
            resting.Update(dt);
            testing.Update(dt);
            var r = resting.GetCurrentAnimatorStateInfo(0);
            var t = testing.GetCurrentAnimatorStateInfo(0);
            // The times are compared exactly, with no tolerance, so the resting layer must also
            // add up its time in the same way as the one that is woken.
            Assert.True(r.fullPathHash == t.fullPathHash && r.normalizedTime == t.normalizedTime,
                $"step {i}: {(r.IsName("A") ? "A" : "B")} at {r.normalizedTime}, tested every step {(t.IsName("A") ? "A" : "B")} at {t.normalizedTime}");
            Assert.Equal(testing.IsInTransition(0), resting.IsInTransition(0));
        }
    }

    /// <summary>
    /// The blend lasts 0.25 s. It starts in the update that sees MoveSpeed at 1, has run 0.1 s
    /// after the next and 0.3 s after the one that follows, which is when Walk becomes current.
    /// </summary>
    [Fact]
    public void A_blended_transition_on_a_float_runs_for_its_duration()
    {
        using var f = new HeadlessFixture();
        var (c, l) = Controller();
        c.AddParameter("MoveSpeed", AnimatorControllerParameterType.Float);
        var idle = l.AddState("Idle", loop: true);
        var walk = l.AddState("Walk", loop: true);
        var t = idle.AddTransition(walk).AddCondition(AnimatorConditionMode.Greater, 0.1f, "MoveSpeed");
        t.duration = 0.25f;
        walk.AddTransition(idle).AddCondition(AnimatorConditionMode.Less, 0.1f, "MoveSpeed");
        var a = AnimatorWith(c);

        a.Update(0.1f);
        Assert.False(a.IsInTransition(0));
        a.SetFloat("MoveSpeed", 1f);
        a.Update(0.1f);
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Walk"));
        a.SetFloat("MoveSpeed", 0f); // no interruption: the blend finishes first
        a.Update(0.1f);
        Assert.True(a.IsInTransition(0));
        a.Update(0.2f);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        // Walk has been advancing since the blend began, 0.1 and then 0.2 of its 1 s, so it does
        // not start from 0 when the blend ends.
        Assert.Equal(0.3f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.001f);
        Assert.Equal(default, a.GetNextAnimatorStateInfo(0).fullPathHash);
        // The condition back to Idle has held since the speed went to 0, but is acted on only now
        // that the blend is over.
        a.Update(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    /// <summary>
    /// An exit point counts in the step that passes it. If the condition fails at that moment the
    /// chance is gone, and a loop offers the next one a full cycle later.
    /// </summary>
    [Fact]
    public void Exit_time_waits_for_the_end_or_for_the_next_cycle_of_a_loop()
    {
        using var f = new HeadlessFixture();
        var (c, l) = Controller();
        c.AddParameter("Go", AnimatorControllerParameterType.Bool);
        var hit = l.AddState("Hit", length: 1f);
        var idle = l.AddState("Idle", length: 1f, loop: true);
        var done = l.AddState("Done", loop: true);
        hit.AddTransition(idle).hasExitTime = true;
        var fromIdle = idle.AddTransition(done);
        fromIdle.hasExitTime = true;
        fromIdle.exitTime = 0.5f;
        fromIdle.AddCondition(AnimatorConditionMode.If, 0, "Go");
        var a = AnimatorWith(c);

        a.Update(0.9f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Hit"));
        // Brings Hit to 1, its end, where the transition leaves although no exitTime was set on
        // it.
        a.Update(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        a.Update(0.7f); // idle at 0.7: the exit point of this cycle went by with Go false
        a.SetBool("Go", true);
        a.Update(0.2f); // 0.9
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        a.Update(0.5f); // 1.4
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        a.Update(0.2f); // 1.6: passes 1.5
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Done"));
    }

    /// <summary>
    /// The reported time stops at 1, but the time played goes on: 1.2 is short of the exit point at
    /// 1.5, and 1.6 is past it.
    /// </summary>
    [Fact]
    public void An_exit_time_past_the_end_of_a_held_state_still_comes()
    {
        using var f = new HeadlessFixture();
        var (c, l) = Controller();
        var hit = l.AddState("Hit", length: 1f);
        var idle = l.AddState("Idle", loop: true);
        var t = hit.AddTransition(idle);
        t.hasExitTime = true;
        t.exitTime = 1.5f;
        var a = AnimatorWith(c);

        a.Update(1.2f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Hit"));
        Assert.Equal(1f, a.GetCurrentAnimatorStateInfo(0).normalizedTime); // the pose holds at the end
        a.Update(0.4f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    /// <summary>
    /// Follows one stay in Hit, from the trigger to the end of the blend back, and checks the
    /// entries after each step.
    /// </summary>
    [Fact]
    public void State_behaviours_hear_enter_update_and_exit()
    {
        using var f = new HeadlessFixture();
        var (c, l) = Controller();
        c.AddParameter("Hurt", AnimatorControllerParameterType.Trigger);
        var idle = l.AddState("Idle", loop: true);
        var hit = l.AddState("Hit", length: 0.5f);
        var journal = hit.AddStateBehaviour<Journal>();
        l.AddAnyStateTransition(hit).AddCondition(AnimatorConditionMode.If, 0, "Hurt");
        var back = hit.AddTransition(idle);
        back.hasExitTime = true;
        back.duration = 0.2f;
        var a = AnimatorWith(c);

        a.SetTrigger("Hurt");
        a.Update(0.1f);
        // The update that enters the state reports the entry alone; OnStateUpdate comes first with
        // the next one.
        Assert.Equal(["enter:0:True"], journal.Entries);
        a.Update(0.5f); // reaches its end: the blend back starts
        Assert.Equal(["enter:0:True", "update"], journal.Entries);
        a.Update(0.1f);
        // During the blend Hit is still the current state, so it has not been left yet.
        Assert.DoesNotContain(journal.Entries, e => e.StartsWith("exit"));
        // With the 0.1 before it this makes 0.25 s, more than the blend's 0.2 s, so Hit is left
        // now, its time held at 1.
        a.Update(0.15f);
        Assert.Equal("exit:0:1.0", journal.Entries[^1]);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    /// <summary>
    /// Base and Arms run the pass without asking for it, and Face is the one that turns it off. Two
    /// frames therefore give four calls, layer by layer within a frame.
    /// </summary>
    [Fact]
    public void IK_goals_are_set_in_the_IK_pass_of_each_layer()
    {
        using var f = new HeadlessFixture();
        var (c, l) = Controller();
        l.AddState("Idle", loop: true);
        var arms = c.AddLayer("Arms");
        arms.AddState("Carry", loop: true);
        var noIk = c.AddLayer("Face");
        noIk.iKPass = false;
        noIk.AddState("Blink");
        var a = AnimatorWith(c);
        var hand = a.gameObject.AddComponent<HandReach>();

        f.Step(2);

        Assert.Equal([(0, 1), (1, 1), (0, 2), (1, 2)], hand.Passes);
        Assert.Equal(new Vector3(1, 2, 3), a.GetIKPosition(AvatarIKGoal.RightHand));
        Assert.Equal(0.75f, a.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), a.GetIKRotation(AvatarIKGoal.LeftHand));
        Assert.Equal(0f, a.GetIKPositionWeight(AvatarIKGoal.LeftFoot));
        hand.enabled = false;
        f.Step();
        // A disabled handler is left out, so the count stays at four after a third frame.
        Assert.Equal(4, hand.Passes.Count);
    }

    /// <summary>
    /// The second handler joins after two frames and is destroyed after the third; the first is off
    /// during frame 4 alone. The frame numbers each one recorded show that a change takes effect in
    /// the next frame.
    /// </summary>
    [Fact]
    public void IK_handlers_added_switched_or_removed_between_frames_are_called_as_they_are_now()
    {
        using var f = new HeadlessFixture();
        var (c, l) = Controller();
        l.AddState("Idle", loop: true);
        var a = AnimatorWith(c);
        var first = a.gameObject.AddComponent<HandReach>();
        f.Step(2);

        var late = a.gameObject.AddComponent<HandReach>();
        f.Step();
        Assert.Equal([1, 2, 3], first.Passes.Select(p => p.Frame));
        Assert.Equal([3], late.Passes.Select(p => p.Frame));

        first.enabled = false;
        EngineObject.DestroyImmediate(late);
        f.Step();
        first.enabled = true;
        f.Step();
        Assert.Equal([1, 2, 3, 5], first.Passes.Select(p => p.Frame));
        Assert.Equal([3], late.Passes.Select(p => p.Frame));
    }

    /// <summary>
    /// Frame numbers tell the story: three frames without handlers, the other object's handler from
    /// frame 4, this object's own in 5 and 6, none here in 7 and 8, and a new one in 9.
    /// </summary>
    [Fact]
    public void An_object_found_without_IK_handlers_hears_the_IK_pass_from_the_frame_after_one_is_added()
    {
        using var f = new HeadlessFixture();
        var (c, l) = Controller();
        l.AddState("Idle", loop: true);
        var a = AnimatorWith(c);
        var other = AnimatorWith(c);
        f.Step(3); // both rest on having no handler

        // A handler on another object: this one still has none, the other hears from the next frame.
        var elsewhere = other.gameObject.AddComponent<HandReach>();
        f.Step();
        var hand = a.gameObject.AddComponent<HandReach>();
        f.Step(2);
        Assert.Equal([4, 5, 6], elsewhere.Passes.Select(p => p.Frame));
        Assert.Equal([5, 6], hand.Passes.Select(p => p.Frame));

        // Gone, frames of none again, then back as a new component.
        EngineObject.DestroyImmediate(hand);
        f.Step(2);
        var again = a.gameObject.AddComponent<HandReach>();
        f.Step();
        Assert.Equal([9], again.Passes.Select(p => p.Frame));
        Assert.Equal([4, 5, 6, 7, 8, 9], elsewhere.Passes.Select(p => p.Frame));
    }

    /// <summary>
    /// Play acts at once, with no update needed. Without a start time it leaves a state that is
    /// already playing alone; with one it jumps there.
    /// </summary>
    [Fact]
    public void Play_crossfade_and_unknown_names()
    {
        using var f = new HeadlessFixture();
        var (c, l) = Controller();
        l.AddState("Idle", loop: true);
        l.AddState("IsSitting", length: 2f, loop: true);
        var a = AnimatorWith(c);
        a.Update(0.5f);

        a.Play("IsSitting");
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("IsSitting"));
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        a.Update(0.5f);
        a.Play("IsSitting"); // already playing: keeps its time
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.001f);
        a.Play("IsSitting", 0, 0.5f);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.001f);

        a.Play("Nope");
        // Called twice on purpose: the state stays as it was, and the unknown name is warned about
        // once.
        a.Play("Nope");
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("IsSitting"));
        Assert.Single(f.Logs, x => x.Type == LogType.Warning && x.Text.Contains("'Nope'"));

        a.CrossFade("Idle", 0.25f); // a quarter of the 2 s state
        Assert.True(a.IsInTransition(0));
        a.Update(0.49f);
        Assert.True(a.IsInTransition(0));
        // 0.49 s and 0.02 s make 0.51 s, just over the 0.5 s fade, so the two checks close in on
        // its length from both sides.
        a.Update(0.02f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    /// <summary>
    /// The parameters come back in the order they were added, with the defaults of their
    /// definitions, and a name and its hash reach the same value.
    /// </summary>
    [Fact]
    public void Parameters_are_typed_enumerable_and_addressed_by_name_or_hash()
    {
        using var f = new HeadlessFixture();
        var (c, l) = Controller();
        l.AddState("Idle");
        c.AddParameter("MoveSpeed", AnimatorControllerParameterType.Float).defaultFloat = 0.5f;
        c.AddParameter("State", AnimatorControllerParameterType.Int).defaultInt = 2;
        c.AddParameter("IsCarrying", AnimatorControllerParameterType.Bool);
        c.AddParameter("IsShooting", AnimatorControllerParameterType.Trigger);
        var a = AnimatorWith(c);

        Assert.Equal(["MoveSpeed", "State", "IsCarrying", "IsShooting"], Array.ConvertAll(a.parameters, p => p.name));
        Assert.Equal(AnimatorControllerParameterType.Trigger, a.parameters[3].type);
        Assert.Equal(0.5f, a.GetFloat("MoveSpeed"));
        Assert.Equal(2, a.GetInteger(Animator.StringToHash("State")));
        a.SetBool(Animator.StringToHash("IsCarrying"), true);
        Assert.True(a.GetBool("IsCarrying"));

        a.SetFloat("Missing", 1f);
        a.SetFloat("Missing", 1f);
        a.SetFloat("State", 1f); // wrong type: refused
        Assert.Equal(2, a.GetInteger("State"));
        Assert.Single(f.Logs, x => x.Text.Contains("'Missing' does not exist"));
        Assert.True(f.Logged(LogType.Warning, "is a Int, not a Float"));
        Assert.Equal(Animator.StringToHash("MoveSpeed"), a.parameters[0].nameHash);

        // Damped: part of the way per call, more with a longer step, never past the target.
        a.SetFloat("MoveSpeed", 1.5f, 0.1f, 0.1f);
        // The value starts at the default of 0.5, so one call must gain at least 0.1 on the way to
        // 1.5 without passing it; fifty more bring it there.
        float once = a.GetFloat("MoveSpeed");
        Assert.InRange(once, 0.6f, 1.5f);
        for (int i = 0; i < 50; i++) a.SetFloat("MoveSpeed", 1.5f, 0.1f, 0.1f);
        Assert.Equal(1.5f, a.GetFloat("MoveSpeed"), 0.001f);
        // Names that differ just in case must have different hashes, since parameters are looked
        // up by hash.
        Assert.NotEqual(Animator.StringToHash("MoveSpeed"), Animator.StringToHash("movespeed"));
    }

    /// <summary>
    /// Goes through both ways of switching off: the component's enabled flag, which resets state
    /// and parameters, and the object's active flag, which keeps them once
    /// keepAnimatorStateOnDisable is set.
    /// </summary>
    [Fact]
    public void Disabling_returns_to_defaults_unless_the_state_is_kept()
    {
        using var f = new HeadlessFixture();
        var (c, l) = Controller();
        c.AddParameter("Flag", AnimatorControllerParameterType.Bool);
        l.AddState("Idle", loop: true);
        l.AddState("Other", loop: true);
        var a = AnimatorWith(c);
        a.Play("Other");
        a.SetBool("Flag", true);

        a.enabled = false;
        a.enabled = true;
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.False(a.GetBool("Flag"));

        a.keepAnimatorStateOnDisable = true;
        a.Play("Other");
        a.SetBool("Flag", true);
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Other"));
        Assert.True(a.GetBool("Flag"));
    }

    /// <summary>
    /// Leaves the animator in the middle of a fade with a changed parameter and layer weight, then
    /// switches its object off and on. It must come back as new, and without allocating memory.
    /// </summary>
    [Fact]
    public void An_activation_binds_afresh_mid_fade_and_in_place()
    {
        using var f = new HeadlessFixture();
        var (c, l) = Controller();
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        var arms = c.AddLayer("Arms");
        arms.defaultWeight = 0.25f;
        l.AddState("Idle", length: 1f, loop: true);
        l.AddState("Walk", length: 1f, loop: true);
        var a = AnimatorWith(c);
        void Disturb()
        {
            f.Step(10);
            a.SetFloat("Speed", 3f);
            a.SetLayerWeight(1, 1f);
            a.CrossFade("Walk", 0.5f);
            f.Step(5);
            // Makes sure the fade is still running, since the reset below is meant to interrupt
            // one.
            Assert.True(a.IsInTransition(0));
        }
        void Reactivate()
        {
            a.gameObject.SetActive(false);
            a.gameObject.SetActive(true);
        }
        // A full round comes before the measured one, so memory allocated once, on first use, is
        // not counted.
        Disturb();
        Reactivate();
        Disturb();

        // Counts the bytes allocated by this thread alone, so other threads do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Reactivate();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.False(a.IsInTransition(0));
        var state = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(state.IsName("Idle"));
        Assert.Equal(0f, state.normalizedTime);
        Assert.Equal(0f, a.GetFloat("Speed"));
        // Back to the layer's default, not the 1 that Disturb had set.
        Assert.Equal(0.25f, a.GetLayerWeight(1));
        // Runs on for a while, because a fade target left over from before would only show later
        // as Walk.
        f.Step(30);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    /// <summary>
    /// Also covers input out of range: an unknown layer name gives -1, a weight of 3 is limited to
    /// 1, and the weight of a layer that does not exist reads as 0.
    /// </summary>
    [Fact]
    public void Layers_have_names_and_weights()
    {
        using var f = new HeadlessFixture();
        var (c, _) = Controller();
        var arms = c.AddLayer("Arms");
        arms.defaultWeight = 0.25f;
        var a = AnimatorWith(c);

        Assert.Equal(2, a.layerCount);
        Assert.Equal(1, a.GetLayerIndex("Arms"));
        Assert.Equal(-1, a.GetLayerIndex("Legs"));
        Assert.Equal(0.25f, a.GetLayerWeight(1));
        a.SetLayerWeight(1, 3f);
        Assert.Equal(1f, a.GetLayerWeight(1));
        Assert.Equal(0f, a.GetLayerWeight(7));
        Assert.Equal(default, a.GetCurrentAnimatorStateInfo(1)); // a layer without states plays nothing
    }
}
