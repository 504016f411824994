/*
 * Runs one theory over a list of named changes, each of which could make a skipped animator drift
 * from one evaluated every frame. A case first plays both twins for 70 frames in their idle state,
 * so that the resting one has steps outstanding, then applies its change and plays on, comparing
 * state, time and transition after each frame. Reader figures sample the twins from inside the
 * animation phase, and some cases make their changes from there. The closing checks compare
 * footstep counts, IK passes and the readers' samples, and make sure the twin really did rest.
 */
using Trazul.Engine.Animation;

namespace Trazul.Engine.Tests.Animation;

// An animator with nothing to answer to until its next event or exit time is skipped by the animation phase and adds
// the steps it missed when it is read, changed or woken. Each case plays twin figures on one controller with the same frames: one left to rest, one
// that cannot (an IK handler on its object makes the phase evaluate it every frame). Both must show the same state at
// the same time, bit for bit, after every frame, and hear the same events; readers in other figures' events, before
// and after the twins in the phase, must see the same times too.
public class RestingAnimatorTests
{
    /// <summary>
    /// The empty body is enough: having a handler on the object is what keeps the twin from
    /// resting.
    /// </summary>
    sealed class NoIK : Behaviour, IAnimatorIKHandler
    {
        public void OnAnimatorIK(int layerIndex) { }
    }

    sealed class CountsIK : Behaviour, IAnimatorIKHandler
    {
        public int Passes;
        public void OnAnimatorIK(int layerIndex) => Passes++;
    }

    sealed class Steps : Behaviour
    {
        public int Count;
        void OnFootStep() => Count++;
    }

    // Turns its figure's animator off at one of its footsteps, from inside that animator's evaluation.
    sealed class StopsAtStep : Behaviour
    {
        public int At;
        int _heard;
        void OnFootStep()
        {
            // Counts only the footsteps heard since the component was added, and acts once, when
            // the count equals At.
            if (++_heard == At) GetComponent<Animator>()!.enabled = false;
        }
    }

    // Fires on a figure of its own every few frames and reads both twins from its event, which wakes neither.
    sealed class Reader : Behaviour
    {
        public Animator? Resting, FrameByFrame;
        public float? SetsSpeed;
        public bool AddsIK;
        // Another figure's animator to turn off and on again (keeping its state) at this reader's next event.
        public Animator? Reenables;
        public readonly List<(float Resting, float FrameByFrame)> Seen = new();
        /// <summary>
        /// The samples come first, so they show the twins as they stood before this event changes
        /// anything. The speed change comes last because its guard returns from the method.
        /// </summary>
        void OnLook()
        {
            Seen.Add((Resting!.GetCurrentAnimatorStateInfo(0).normalizedTime, FrameByFrame!.GetCurrentAnimatorStateInfo(0).normalizedTime));
            if (Reenables is { } other)
            {
                // Cleared before use, so the other animator is switched off and on at one event
                // only.
                Reenables = null;
                other.keepAnimatorStateOnDisable = true;
                other.enabled = false;
                other.enabled = true;
            }
            // The look event repeats, so this check keeps a second handler from being added at
            // later events.
            if (AddsIK && Resting.GetComponent<CountsIK>() is null)
            {
                FrameByFrame.gameObject.AddComponent<CountsIK>();
                Resting.gameObject.AddComponent<CountsIK>();
            }
            if (SetsSpeed is not { } speed) return;
            FrameByFrame.SetFloat("Speed", speed);
            Resting.SetFloat("Speed", speed);
        }
    }

    /// <summary>
    /// Each string has to match a case label in the theory, and some are matched again in the
    /// closing checks. A string with no case would simply play 40 more frames with nothing changed.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "nothing, for longer than the phase keeps its steps", "a float crosses its threshold", "the animator's speed changes",
        "the update mode turns unscaled", "the state's speed changes", "the state's length changes", "played again at a set time",
        "played into another state", "cross-faded into another state", "an event is added to the resting state", "disabled and enabled keeping its state",
        "disabled by its own footstep and enabled keeping its state", "stopped and started",
        "stepped by hand", "walking with footsteps", "a footstep moves", "a throw waits on its exit time",
        "an IK handler joins the resting figure", "an IK handler joins the resting figure from an event before its turn",
        "a component joins another figure",
        "woken from an event before its turn", "woken from an event after its turn",
        "woken from an event before its turn, of a figure enabled again earlier in the phase",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_resting_animator_plays_as_one_evaluated_every_frame(string change)
    {
        using var f = new HeadlessFixture();
        var c = new AnimatorController("twins");
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        c.AddParameter("Throw", AnimatorControllerParameterType.Trigger);
        var l = c.AddLayer("Base");
        // At speed 0.7 one loop lasts 1.3 / 0.7, about 1.86 s. Idle starts without events, so only
        // a condition or an outside change can end the rest here.
        var idle = l.AddState("Idle", length: 1.3f, loop: true, speed: 0.7f);
        var walk = l.AddState("Walk", length: 0.9f, loop: true);
        // Kept in a variable because one case moves this event later. With the event at 0, walking
        // gives a footstep every 0.45 s.
        var footstep = walk.AddEvent(0.5f, "OnFootStep");
        walk.AddEvent(0f, "OnFootStep");
        var throwing = l.AddState("Throw", length: 1.1f);
        throwing.AddEvent(0.4f, "OnFootStep");
        // Speed starts at 0, and 0.5 itself satisfies neither this condition nor the one leading
        // back.
        idle.AddTransition(walk).AddCondition(AnimatorConditionMode.Greater, 0.5f, "Speed");
        walk.AddTransition(idle).AddCondition(AnimatorConditionMode.Less, 0.5f, "Speed");
        idle.AddTransition(throwing).AddCondition(AnimatorConditionMode.If, 0, "Throw");
        var back = throwing.AddTransition(idle);
        // This transition has no condition: it is due at 0.8 * 1.1 = 0.88 s into the throw, after
        // the footstep at 0.44 s.
        back.hasExitTime = true;
        back.exitTime = 0.8f;
        back.duration = 0.1f;

        var looks = new AnimatorController("looks");
        // Event times are fractions of the state's length, so this one fires 0.026 s into each
        // 0.13 s loop, roughly once every five frames.
        looks.AddLayer("Base").AddState("Look", length: 0.13f, loop: true).AddEvent(0.2f, "OnLook");
        Reader MakeReader(string name)
        {
            var go = new GameObject(name);
            go.AddComponent<Animator>().runtimeAnimatorController = looks;
            return go.AddComponent<Reader>();
        }
        Animator Twin(string name, bool frameByFrame)
        {
            var go = new GameObject(name);
            if (frameByFrame) go.AddComponent<NoIK>();
            go.AddComponent<Steps>();
            var a = go.AddComponent<Animator>();
            a.runtimeAnimatorController = c;
            return a;
        }
        // Its turn comes first; it reads like the others and turns another reader off and on again when told to.
        var first = MakeReader("first");
        var before = MakeReader("before");
        var resting = Twin("resting", false);
        var frameByFrame = Twin("frame by frame", true);
        var after = MakeReader("after");
        foreach (var r in new[] { first, before, after }) { r.Resting = resting; r.FrameByFrame = frameByFrame; }

        // Uneven frame times make the order and size of the skipped steps matter, because adding
        // floats in another order or as one sum can round differently. One round of five frames
        // lasts about 0.128 s.
        float[] frameTimes = [1f / 60f, 1f / 30f, 0.021f, 1f / 144f, 0.05f];
        // The frame counter is shared by Play and PlayUnread, so the pattern of frame times
        // continues from one to the other.
        int frame = 0, restedFrames = 0;
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                f.FrameTime = frameTimes[frame % frameTimes.Length];
                f.Step();
                if (resting.IsResting) restedFrames++;
                var ours = resting.GetCurrentAnimatorStateInfo(0);
                var theirs = frameByFrame.GetCurrentAnimatorStateInfo(0);
                Assert.Equal(theirs.fullPathHash, ours.fullPathHash);
                // Compared without a tolerance, so the missed steps must be added exactly as the
                // other twin took them.
                Assert.Equal(theirs.normalizedTime, ours.normalizedTime);
                Assert.Equal(frameByFrame.IsInTransition(0), resting.IsInTransition(0));
            }
        }
        // Nothing reads the resting twin between these frames but the readers' events.
        void PlayUnread(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                f.FrameTime = frameTimes[frame % frameTimes.Length];
                f.Step();
            }
        }
        void Both(Action<Animator> act) { act(frameByFrame); act(resting); }

        Play(30);
        // Play has just read the twin's state, so this also shows that reading does not end its
        // rest.
        Assert.True(resting.IsResting, "the plain twin rests on its idle state");
        Assert.False(frameByFrame.IsResting);
        PlayUnread(40);
        Assert.True(resting.IsResting);

        // The default number of frames played after the change, about 1.02 s; some cases replace
        // it.
        int frames = 40;
        switch (change)
        {
            // 600 unread frames are about 15 s, or some eight idle loops, to be made up at the
            // next read.
            case "nothing, for longer than the phase keeps its steps": PlayUnread(600); break;
            case "a float crosses its threshold": Both(a => a.SetFloat("Speed", 1f)); break;
            case "the animator's speed changes": Both(a => a.speed = 1.7f); break;
            case "the update mode turns unscaled":
                // At half scale, scaled and unscaled steps differ. The ten frames skipped before
                // the switch have to count as scaled time, as they did for the other twin.
                Time.timeScale = 0.5f;
                PlayUnread(10);
                Both(a => a.updateMode = AnimatorUpdateMode.UnscaledTime);
                break;
            // The state is shared by both twins. The frame-by-frame twin took its past steps at
            // 0.7, so the resting one must add its missed steps at the old speed before the new
            // one applies.
            case "the state's speed changes": idle.speed = 2.3f; break;
            case "the state's length changes": idle.length = 0.4f; break;
            case "played again at a set time": Both(a => a.Play("Idle", 0, 0.25f)); break;
            case "played into another state": Both(a => a.Play("Walk")); break;
            case "cross-faded into another state": Both(a => a.CrossFade("Walk", 0.2f)); break;
            // After 70 frames, about 1.79 s, idle stands near 0.96 of its first loop. The new
            // event at 0.1 is therefore due in the next loop, about 0.25 s later and well inside
            // the 40 frames.
            case "an event is added to the resting state": idle.AddEvent(0.1f, "OnFootStep"); break;
            case "disabled and enabled keeping its state":
                Both(a => a.keepAnimatorStateOnDisable = true);
                Both(a => a.enabled = false);
                Play(7);
                Both(a => a.enabled = true);
                break;
            case "disabled by its own footstep and enabled keeping its state":
                Both(a => a.keepAnimatorStateOnDisable = true);
                // The third footstep falls within the 60 frames, about 1.5 s, and the check below
                // confirms that it turned the animator off.
                Both(a => a.gameObject.AddComponent<StopsAtStep>().At = 3);
                Both(a => a.SetFloat("Speed", 1f));
                Play(60);
                Assert.False(resting.enabled);
                Both(a => a.enabled = true);
                break;
            case "stopped and started":
                Both(a => a.StopPlayback());
                Play(7);
                Both(a => a.StartPlayback());
                break;
            case "stepped by hand": Both(a => a.Update(0.37f)); break;
            case "walking with footsteps":
                Both(a => a.SetFloat("Speed", 1f));
                Play(20);
                // The change from idle to walk is left out of the count, so only frames between
                // footsteps are measured.
                restedFrames = 0;
                frames = 400;
                break;
            case "a footstep moves":
                Both(a => a.SetFloat("Speed", 1f));
                Play(31);
                // The twin may be resting until the old time of 0.5, so moving the event must also
                // move the point it waits for.
                footstep.time = 0.93f;
                break;
            case "woken from an event before its turn": before.SetsSpeed = 1f; break;
            // Both twins have had their turn when this event fires, so neither can act on the new
            // speed before the next phase.
            case "woken from an event after its turn": after.SetsSpeed = 1f; break;
            case "woken from an event before its turn, of a figure enabled again earlier in the phase":
                // Enabled again, the reader takes a new place for later phases but keeps its turn in this one.
                first.Reenables = before.GetComponent<Animator>();
                before.SetsSpeed = 1f;
                break;
            case "an IK handler joins the resting figure": Both(a => a.gameObject.AddComponent<CountsIK>()); break;
            case "an IK handler joins the resting figure from an event before its turn": before.AddsIK = true; break;
            case "a component joins another figure":
                // Steps handles no IK and sits on a different object, so the twin has no reason to
                // leave its rest.
                before.gameObject.AddComponent<Steps>();
                Play(10);
                Assert.True(resting.IsResting, "a component elsewhere leaves the figure resting");
                break;
            case "a throw waits on its exit time":
                Both(a => a.SetTrigger("Throw"));
                Play(2);
                restedFrames = 0;
                frames = 60;
                break;
        }
        Play(frames);
        // The comparisons would also pass if the twin never rested, so these cases demand a
        // minimum: more than 133 of 400 frames, or more than 20 of 60.
        if (change is "walking with footsteps" or "a throw waits on its exit time")
            Assert.True(restedFrames > frames / 3, $"rested {restedFrames} of {frames} frames between due points");

        Assert.Equal(frameByFrame.GetComponent<Steps>()!.Count, resting.GetComponent<Steps>()!.Count);
        // One pass for each frame played, 40 in all, so the handler is served from the first frame
        // after it joins.
        if (change == "an IK handler joins the resting figure")
            Assert.Equal(frames, resting.GetComponent<CountsIK>()!.Passes);
        // The handler joins whenever the reader's next event fires, so the count is not fixed
        // beforehand and the twins are compared with each other.
        if (change == "an IK handler joins the resting figure from an event before its turn")
            Assert.Equal(frameByFrame.GetComponent<CountsIK>()!.Passes, resting.GetComponent<CountsIK>()!.Passes);
        // Equal counts could both be zero, so cases that must lead to a footstep also require at
        // least one.
        if (change is "a float crosses its threshold" or "woken from an event before its turn"
            or "woken from an event before its turn, of a figure enabled again earlier in the phase" or "woken from an event after its turn" or "an event is added to the resting state" or "walking with footsteps" or "a throw waits on its exit time")
            Assert.True(resting.GetComponent<Steps>()!.Count > 0, "the change was heard");
        foreach (var r in new[] { before, after })
        {
            // Without this, a reader whose event never fired would pass the comparison below with
            // nothing to compare.
            Assert.NotEmpty(r.Seen);
            foreach (var (ours, theirs) in r.Seen) Assert.Equal(theirs, ours);
        }
        Time.timeScale = 1f;
    }
}
