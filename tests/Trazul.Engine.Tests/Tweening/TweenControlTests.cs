/*
 * Checks the life of a tween: starting, delaying, looping, pausing, completing, killing and
 * failing. Tests build objects in a headless fixture, attach tweens and step frames, then compare
 * values, callback counts and what the static Tweens calls report. Several results depend on the
 * order inside one update, where tweens run in the order they were created, after Update and
 * before LateUpdate. The ways of ending a tween differ in the callbacks they run, and the counters
 * exist to show that.
 */
using Trazul.Engine.Tests.Maths;
using Trazul.Engine.Tweening;

namespace Trazul.Engine.Tests.Tweening;

public class TweenControlTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so eight frames add up to one second without
    /// drift.
    /// </summary>
    const float Frame = 0.125f;

    static Transform Cube(string name = "cube")
    {
        var go = new GameObject(name);
        return go.transform;
    }

    /// <summary>Counts every callback a tween can raise.</summary>
    sealed class Calls
    {
        public int Start, Update, Step, Complete, Kill;

        /// <summary>
        /// Returns the tween itself with its own type, so it can wrap a tween as it is being made.
        /// Tweens watched by the same object add to the same counters.
        /// </summary>
        public T Watch<T>(T t) where T : Tween
            => t.OnStart(() => Start++).OnUpdate(() => Update++).OnStepComplete(() => Step++)
                .OnComplete(() => Complete++).OnKill(() => Kill++);
    }

    /// <summary>
    /// A bare component that offers only alpha and colour, which shows that fades and colour tweens
    /// need the interfaces and no real graphic. The alpha starts at 1, so a fade to 0 has somewhere
    /// to go.
    /// </summary>
    sealed class Panel : Behaviour, IAlphaTarget, IColorTarget
    {
        public float alpha { get; set; } = 1f;
        public Color color { get; set; } = Color.white;
    }

    [Fact]
    public void Killing_under_an_object_stops_every_tween_of_it_its_components_and_its_children()
    {
        using var f = new HeadlessFixture(Frame);
        var root = Cube("root");
        var child = Cube("child");
        child.SetParent(root, false);
        var panel = child.gameObject.AddComponent<Panel>();
        var outside = Cube("outside");
        var calls = new Calls();
        calls.Watch(root.DOMoveX(8f, 1f));
        child.DOLocalMoveY(4f, 1f);
        panel.DOFade(0f, 1f);
        // The sequence starts with a tween on an object that is not under the root, but it also
        // holds one on the child, and that is enough for it to be stopped.
        var seq = Tweens.Sequence().Append(outside.DOMoveZ(1f, 1f)).Append(child.DOScale(2f, 1f));
        var alone = outside.DOMoveX(5f, 1f);
        // The target here is the game object itself, not its transform or another component.
        Tweens.To(() => 0f, _ => { }, 1f, 1f).SetTarget(root.gameObject);
        f.Step(2);

        // Five are counted: the moves of root and child, the panel's fade, the sequence as one,
        // and the plain tween targeting the game object.
        Assert.Equal(5, Tweens.KillUnder(root.gameObject));
        Assert.Equal(0, calls.Kill);
        Assert.False(Tweens.IsTweening(root) || Tweens.IsTweening(child) || Tweens.IsTweening(panel));
        Assert.False(seq.IsActive());
        Assert.True(alone.IsActive());
        // Nothing is left to kill the second time, and a null object gives 0 instead of an
        // exception.
        Assert.Equal(0, Tweens.KillUnder(root.gameObject));
        Assert.Equal(0, Tweens.KillUnder(null));
    }

    [Fact]
    public void Killing_a_target_stops_its_tweens_where_they_are_and_runs_no_callback()
    {
        using var f = new HeadlessFixture(Frame);
        var t = Cube();
        var calls = new Calls();
        calls.Watch(t.DOMoveX(8f, 1f).SetEase(Ease.Linear));
        // Still in its delay when the kill comes, so this tween never starts. That is why the
        // shared start counter stays at 1.
        calls.Watch(t.DOScale(3f, 1f).SetDelay(2f));
        f.Step(4);
        int updates = calls.Update;

        Assert.Equal(2, Tweens.Kill(t));
        f.Step(20);

        // Half of the linear move was done when it was killed, and twenty more frames must not
        // change that.
        Assert.Equal(4f, t.position.X);
        Assert.Equal(Vector3.One, t.localScale);
        Assert.Equal((1, updates, 0, 0), (calls.Start, calls.Update, calls.Complete, calls.Kill));
        Assert.False(Tweens.IsTweening(t));
    }

    /// <summary>
    /// Killing through the handle differs from killing by target, which runs no kill callback. A
    /// plain Kill leaves the value where it is and reports only the kill; with complete set, the
    /// tween first jumps to its end and reports completion as well.
    /// </summary>
    [Fact]
    public void A_handle_kill_runs_the_kill_callback_but_not_completion_and_kill_with_complete_lands_on_the_end()
    {
        using var f = new HeadlessFixture(Frame);
        var a = Cube("a");
        var b = Cube("b");
        var ca = new Calls();
        var cb = new Calls();
        var ta = ca.Watch(a.DOMoveX(8f, 1f));
        var tb = cb.Watch(b.DOMoveX(8f, 1f));
        f.Step(2);
        ta.Kill();
        tb.Kill(complete: true);
        f.Step(10);
        Assert.Equal((0, 1), (ca.Complete, ca.Kill));
        Assert.Equal((1, 1), (cb.Complete, cb.Kill));
        Assert.Equal(8f, b.position.X);
        Assert.True(a.position.X is > 0f and < 8f);
    }

    [Fact]
    public void Complete_jumps_to_the_end_even_before_the_delay_is_over_and_runs_completion_once()
    {
        using var f = new HeadlessFixture(Frame);
        var t = Cube();
        var calls = new Calls();
        calls.Watch(t.DOMove(new Vector3(1f, 2f, 3f), 1f).SetDelay(5f));
        f.Step(1);
        Assert.True(Tweens.IsTweening(t));

        Assert.Equal(1, Tweens.Complete(t));
        // These 6.25 s outlast the 5 s delay and the 1 s move, so a tween that was still alive
        // would run its callbacks a second time.
        f.Step(50);

        Assert.Equal(new Vector3(1f, 2f, 3f), t.position);
        // Start is reported although the delay never ran out, and a completed tween also reports
        // its kill.
        Assert.Equal((1, 1, 1), (calls.Start, calls.Complete, calls.Kill));
        Assert.False(Tweens.IsTweening(t));
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_dies_silently()
    {
        using var f = new HeadlessFixture(Frame);
        var t = Cube();
        var calls = new Calls();
        calls.Watch(t.DOMoveX(8f, 1f));
        f.Step(2);
        EngineObject.Destroy(t.gameObject);
        f.Step(1); // destroyed at the end of this frame
        Assert.False(Tweens.IsTweening(t)); // gone at once, although the tween only notices at its next update
        // Taken only after the frame of the destruction, in which the tween could still update.
        // From here on the count must stand still.
        int updates = calls.Update;
        f.Step(20);

        var gone = Cube("gone");
        EngineObject.DestroyImmediate(gone.gameObject);
        // Starting a tween on a destroyed object must not throw. It shares the completion counter
        // above, so the check for 0 covers both tweens.
        var late = gone.DOJump(Vector3.One, 1f, 1, 1f).SetEase(Ease.OutBounce).OnComplete(() => calls.Complete++);
        f.Step(20);

        Assert.Equal((updates, 0, 0), (calls.Update, calls.Complete, calls.Kill));
        Assert.False(late.IsActive());
        Assert.False(Tweens.IsTweening(t));
        Assert.DoesNotContain(f.Logs, l => l.Type != LogType.Log);
    }

    /// <summary>
    /// Reading the start late matters for the result: from 4 to 8 the half-way value is 6, while a
    /// start of 0 read at creation would give 4.
    /// </summary>
    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_when_the_delay_ends()
    {
        using var f = new HeadlessFixture(Frame);
        var t = Cube();
        t.DOMoveX(8f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        f.Step(2);
        t.position = new Vector3(4f, 0f, 0f); // moved by the game while the tween waits
        f.Step(2);
        Assert.Equal(4f, t.position.X);
        f.Step(4);
        Approx.Equal(6f, t.position.X);
        f.Step(4);
        Assert.Equal(8f, t.position.X);
    }

    /// <summary>
    /// Yoyo runs each second loop backwards, so 1.25 s gives 8 - 2 = 6, and an even number of loops
    /// ends at 0, where the last two samples stay. Incremental starts each loop where the one
    /// before ended, so 1.25 s gives 8 + 2 = 10 and three loops reach 24.
    /// </summary>
    public static TheoryData<LoopType, int, float[]> LoopCases => new()
    {
        // x sampled at 0.5, 1.25, 2, 2.5 and 3 s of a linear 0 -> 8 move lasting 1 s (at 2 s the third loop begins)
        { LoopType.Restart, 3, new[] { 4f, 2f, 0f, 4f, 8f } },
        { LoopType.Yoyo, 3, new[] { 4f, 6f, 0f, 4f, 8f } },
        { LoopType.Yoyo, 2, new[] { 4f, 6f, 0f, 0f, 0f } },
        { LoopType.Incremental, 3, new[] { 4f, 10f, 16f, 20f, 24f } },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_restart_go_back_and_forth_or_add_up(LoopType type, int loops, float[] expected)
    {
        using var f = new HeadlessFixture(Frame);
        var t = Cube();
        var calls = new Calls();
        calls.Watch(t.DOMoveX(8f, 1f).SetEase(Ease.Linear).SetLoops(loops, type));
        var samples = new List<float>();
        // The counts are steps between samples. Added up they are 4, 10, 16, 20 and 24 frames,
        // which match the five sample times.
        foreach (int frames in new[] { 4, 6, 6, 4, 4 })
        {
            f.Step(frames);
            samples.Add(t.position.X);
        }
        for (int i = 0; i < expected.Length; i++) Approx.Equal(expected[i], samples[i]);
        // The last loop reports completion in place of a step. The two-loop case ends at 2 s, and
        // the frames after that add nothing to either counter.
        Assert.Equal((loops - 1, 1), (calls.Step, calls.Complete));
    }

    [Fact]
    public void Infinite_yoyo_keeps_going_and_only_a_kill_ends_it()
    {
        using var f = new HeadlessFixture(Frame);
        var t = Cube();
        var calls = new Calls();
        // A loop count of -1 sets no end, so completion is never reported, not even by the kill at
        // the end of the test.
        calls.Watch(t.DOLocalMoveY(2f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo));
        f.Step(8 * 60 + 2); // a minute and a quarter second: 120 loops done, going up again
        Approx.Equal(1f, t.localPosition.Y);
        Assert.Equal(120, calls.Step);
        Assert.True(Tweens.IsTweening(t));
        t.DOKill();
        Assert.Equal(0, calls.Complete);
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_time_scale_is_zero()
    {
        using var f = new HeadlessFixture(Frame);
        var scaled = Cube("scaled");
        var unscaled = Cube("unscaled");
        scaled.DOMoveX(8f, 1f);
        // Passing true makes the tween follow unscaled time, so it finishes within the eight
        // frames during which scaled time stands still.
        unscaled.DOMoveX(8f, 1f).SetUpdate(true);
        Time.timeScale = 0f;
        f.Step(8);
        Assert.Equal(0f, scaled.position.X);
        Assert.Equal(8f, unscaled.position.X);
        Time.timeScale = 0.5f;
        f.Step(8);
        // The scaled tween did not move at all during the pause. Half of its second gives 0.75 in
        // out-quad, and 0.75 * 8 = 6.
        Approx.Equal(6f, scaled.position.X); // half a second of scaled time, out-quad
    }

    /// <summary>
    /// Both tweens write x in each update and the one created later writes last, so its value is
    /// what remains. The first keeps counting time underneath and shows again once the second has
    /// ended.
    /// </summary>
    [Fact]
    public void When_two_tweens_write_one_property_the_later_one_wins_until_it_ends()
    {
        using var f = new HeadlessFixture(Frame);
        var t = Cube();
        t.DOMoveX(10f, 1f).SetEase(Ease.Linear);
        t.DOMoveX(-10f, 0.5f).SetEase(Ease.Linear);
        f.Step(2);
        // The later one read its start after the earlier one's first step (1.25) and overrides it from then on.
        Approx.Equal(1.25f + (-10f - 1.25f) * 0.5f, t.position.X);
        f.Step(2);
        Assert.Equal(-10f, t.position.X);
        f.Step(4);
        Assert.Equal(10f, t.position.X); // the first one carries on and finishes
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void A_tween_without_a_positive_duration_lands_exactly_on_its_end_at_the_next_update(float duration)
    {
        using var f = new HeadlessFixture(Frame);
        var t = Cube();
        var end = new Vector3(0.3f, -7.1f, 2.9f);
        int completed = 0;
        t.DOJump(end, 3f, 2, duration).OnComplete(() => completed++);
        // Even without a duration, creating the tween changes nothing; the jump to the end waits
        // for the next update.
        Assert.Equal(Vector3.Zero, t.position);
        f.Step();
        Assert.Equal(end, t.position);
        Assert.Equal(1, completed);
        // Compares in both directions: NaN must be reported, while zero and negative durations
        // must pass without this warning.
        Assert.Equal(float.IsNaN(duration), f.Logged(LogType.Warning, "not a number"));
    }

    [Fact]
    public void Values_that_are_not_numbers_drop_the_tween_with_a_warning_and_no_exception()
    {
        using var f = new HeadlessFixture(Frame);
        var t = Cube();
        t.position = new Vector3(1f, 1f, 1f);
        float value = 2f;
        int completed = 0;
        // The three tweens cover a vector end value, a jump height and a plain float. Each has to
        // be dropped before it writes anything, because one NaN in a position would spread to
        // whatever is computed from it.
        t.DOMove(new Vector3(float.NaN, 0f, 0f), 1f).SetEase(Ease.OutBack).OnComplete(() => completed++);
        t.DOJump(Vector3.Zero, float.PositiveInfinity, 1, 1f);
        Tweens.To(() => value, v => value = v, float.NaN, 1f).OnComplete(() => completed++);
        f.Step(10);
        Assert.Equal(new Vector3(1f, 1f, 1f), t.position);
        Assert.Equal(2f, value);
        // A dropped tween does not count as completed, so code waiting for its completion is not
        // called.
        Assert.Equal(0, completed);
        Assert.True(f.Logged(LogType.Warning, "not a finite number"));
    }

    /// <summary>
    /// The two failures have different results. An exception in a callback is logged and the tween
    /// carries on to its end, but one thrown by the setter ends that tween without completion. The
    /// tween on b runs after both and must be unaffected.
    /// </summary>
    [Fact]
    public void A_throwing_callback_is_logged_and_breaks_neither_its_tween_nor_the_others()
    {
        using var f = new HeadlessFixture(Frame);
        var a = Cube("a");
        var b = Cube("b");
        int completed = 0;
        a.DOMoveX(1f, 0.5f).OnUpdate(() => throw new InvalidOperationException("boom")).OnComplete(() => completed++);
        float broken = 0f;
        Tweens.To(() => broken, _ => throw new InvalidOperationException("bad setter"), 1f, 0.5f).OnComplete(() => completed++);
        b.DOMoveX(1f, 0.5f).OnComplete(() => completed++);
        f.Step(8);
        Assert.Equal(1f, a.position.X);
        Assert.Equal(1f, b.position.X);
        Assert.Equal(2, completed); // the tween with the broken setter died
        Assert.True(f.Logged(LogType.Exception, "boom"));
        Assert.True(f.Logged(LogType.Exception, "bad setter"));
    }

    [Fact]
    public void Plain_values_tween_through_their_getter_and_setter()
    {
        using var f = new HeadlessFixture(Frame);
        float fl = 1f; int i = 0; Vector2 v2 = Vector2.Zero; Vector3 v3 = Vector3.One;
        var q = Quaternion.Identity; var c = Color.black;
        var spin = Quaternions.Euler(0f, 90f, 0f);
        // Relative, so the end is 1 + 3 = 4 and not 3.
        Tweens.To(() => fl, v => fl = v, 3f, 1f).SetRelative();
        Tweens.To(() => i, v => i = v, 10, 1f).SetEase(Ease.Linear);
        Tweens.To(() => v2, v => v2 = v, new Vector2(2f, -2f), 1f);
        Tweens.To(() => v3, v => v3 = v, new Vector3(5f), 1f);
        Tweens.To(() => q, v => q = v, spin, 1f);
        Tweens.To(() => c, v => c = v, new Color(1f, 0.5f, 0.25f, 0f), 1f);
        f.Step(4);
        // Half of the way from 0 to 10 on a linear ease, delivered to the setter as a whole
        // number.
        Assert.Equal(5, i);
        f.Step(4);
        // The ends are compared exactly for each value type, including the rotation and the colour
        // below.
        Assert.Equal((4f, 10, new Vector2(2f, -2f), new Vector3(5f)), (fl, i, v2, v3));
        Assert.Equal(spin, q);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0f), c);
    }

    [Fact]
    public void Fades_and_colours_drive_any_alpha_or_colour_target_and_stop_with_it()
    {
        using var f = new HeadlessFixture(Frame);
        var panel = new GameObject("panel").AddComponent<Panel>();
        panel.DOFade(0f, 1f).SetEase(Ease.Linear);
        panel.DOColor(new Color(0f, 0f, 1f, 0.5f), 1f);
        f.Step(4);
        Approx.Equal(0.5f, panel.alpha);
        Assert.True(Tweens.IsTweening(panel));
        // Stops the colour tween along with the fade, as both have the panel as their target. The
        // alpha then stays at the half-way value.
        panel.DOKill();
        f.Step(8);
        Approx.Equal(0.5f, panel.alpha);

        panel.DOFade(1f, 0.5f);
        f.Step(4);
        Assert.Equal(1f, panel.alpha);
        panel.DOFade(0f, 1f);
        // Only the component is destroyed here, not its game object, and that alone must stop the
        // fade. The alpha is a plain property, so it can still be read afterwards.
        EngineObject.DestroyImmediate(panel);
        f.Step(8);
        Assert.Equal(1f, panel.alpha);
    }

    [Fact]
    public void Ids_targets_and_pausing_select_tweens()
    {
        using var f = new HeadlessFixture(Frame);
        var t = Cube();
        float x = 0f;
        Tweens.To(() => x, v => x = v, 8f, 1f).SetEase(Ease.Linear).SetId("pulse");
        // The setter discards the value, so only the tween named pulse writes x and the two do not
        // disturb each other.
        var owned = Tweens.To(() => x, _ => { }, 1f, 1f).SetTarget(t);
        Assert.True(Tweens.IsTweening("pulse"));
        Assert.True(Tweens.IsTweening(t));

        Assert.Equal(1, Tweens.Pause("pulse"));
        f.Step(4);
        Assert.Equal(0f, x);
        Tweens.Play("pulse");
        // Paused time does not count: four frames after resuming, the tween is half done, not
        // finished.
        f.Step(4);
        Approx.Equal(4f, x);

        Assert.Equal(1, Tweens.Kill("pulse"));
        EngineObject.DestroyImmediate(t.gameObject);
        f.Step();
        Assert.False(owned.IsActive());
        Assert.Equal(0, Tweens.TotalActiveTweens());
    }

    [Fact]
    public void A_custom_curve_eases_the_tween()
    {
        using var f = new HeadlessFixture(Frame);
        var t = Cube();
        // This curve holds 0 up to half time and then jumps to 1, so three frames leave x at 0 and
        // the fourth puts it at 8, half a second before the tween ends.
        t.DOMoveX(8f, 1f).SetEase(p => p < 0.5f ? 0f : 1f);
        f.Step(3);
        Assert.Equal(0f, t.position.X);
        f.Step(1);
        Assert.Equal(8f, t.position.X);

        var u = Cube("curved");
        // The curve rises to only 0.5 at time 1. With a custom curve the final value is its last
        // output times the distance, 0.5 * 8 = 4, and not the given end value.
        var curve = Trazul.Engine.Animation.AnimationCurve.Linear(0f, 0f, 1f, 0.5f);
        u.DOMoveX(8f, 1f).SetEase(curve);
        f.Step(4);
        Approx.Equal(2f, u.position.X); // the curve's value at half time is a quarter
        f.Step(4);
        Approx.Equal(4f, u.position.X); // the curve decides where it ends
    }

    /// <summary>
    /// Notes the phases of a frame in one list, to which the test adds the tween's completion, so
    /// that their order can be compared.
    /// </summary>
    sealed class PhaseProbe : Behaviour
    {
        public readonly List<string> Log = new();
        protected override void Update() => Log.Add("Update");
        protected override void LateUpdate() => Log.Add("LateUpdate");
    }

    [Fact]
    public void Tweens_advance_after_update_and_complete_before_late_update()
    {
        using var f = new HeadlessFixture(Frame);
        var probe = new GameObject("probe").AddComponent<PhaseProbe>();
        // One frame gets the probe running before the measurement, and the log is cleared
        // afterwards so that it holds a single frame.
        f.Step();
        // The move lasts exactly one frame, so it completes in the next step.
        probe.transform.DOMoveX(1f, 0.125f).OnComplete(() => probe.Log.Add("Complete"));
        probe.Log.Clear();
        f.Step();
        Assert.Equal(new[] { "Update", "Complete", "LateUpdate" }, probe.Log);
    }

    [Fact]
    public void Restart_plays_again_from_the_start_values()
    {
        using var f = new HeadlessFixture(Frame);
        var t = Cube();
        var tween = t.DOMoveX(8f, 1f).SetEase(Ease.Linear);
        f.Step(6);
        tween.Restart();
        f.Step(2);
        // A quarter of the way from the original 0 gives 2. Had Restart read the current position
        // of 6 as a new start, x would be 6.5.
        Approx.Equal(2f, t.position.X);
    }

    [Fact]
    public void A_tween_started_by_a_completion_callback_moves_from_the_next_update_and_survives_complete_of_its_target()
    {
        using var f = new HeadlessFixture(Frame);
        var t = Cube();
        Tweener? second = null;
        t.DOMoveX(4f, 0.5f).OnComplete(() => second = t.DOMoveX(8f, 0.5f).SetEase(Ease.Linear));
        f.Step(4);
        Assert.NotNull(second);
        // The second move was created during this update, but must not advance in it. Two frames
        // later it is half way from 4 to 8.
        Assert.Equal(4f, t.position.X);
        f.Step(2);
        Approx.Equal(6f, t.position.X);

        // Completing the target finishes what runs now, not what the completion callbacks start.
        t.DOScale(2f, 1f).OnComplete(() => t.DOScale(3f, 1f));
        // Counts the running move and the scale to 2. The scale to 3 is started by a completion
        // callback during this call, so it is left running and the scale still reads 2.
        Assert.Equal(2, Tweens.Complete(t));
        Assert.Equal((8f, new Vector3(2f)), (t.position.X, t.localScale));
        Assert.True(Tweens.IsTweening(t));
    }

    /// <summary>
    /// The tween on a was created first and so updates first; its callback kills b's before that
    /// has had its first update. A loop that went on with the tweens it found at the start of the
    /// frame would still move b once.
    /// </summary>
    [Fact]
    public void A_callback_that_kills_other_tweens_stops_them_in_the_same_update()
    {
        using var f = new HeadlessFixture(Frame);
        var a = Cube("a");
        var b = Cube("b");
        int bUpdates = 0;
        a.DOMoveX(1f, 1f).OnUpdate(() => b.DOKill());
        b.DOMoveX(1f, 1f).OnUpdate(() => bUpdates++);
        f.Step(4);
        Assert.Equal(0, bUpdates);
        Assert.Equal(0f, b.position.X);
        Assert.False(Tweens.IsTweening(b));
    }
}
