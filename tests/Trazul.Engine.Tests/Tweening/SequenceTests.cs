/*
 * Checks how sequences lay tweens, gaps and callbacks out on one timeline and play them. Each test
 * builds its sequence inside a headless fixture, steps a known number of frames and compares
 * positions, callback counts or callback order with times worked out by hand. Most of the
 * arithmetic depends on eighth-second frames and linear easing, so a changed frame length shifts
 * the expected values. The later tests cover what ends a sequence early, nesting, and which calls
 * are refused once it runs.
 */
using Trazul.Engine.Tests.Maths;
using Trazul.Engine.Tweening;

namespace Trazul.Engine.Tests.Tweening;

public class SequenceTests
{
    const float Frame = 0.125f;

    static Transform Cube(string name = "cube") => new GameObject(name).transform;

    [Fact]
    public void Move_then_jump_then_callback_keeps_its_timing()
    {
        using var f = new HeadlessFixture(Frame);
        var t = Cube();
        var calledAt = new List<int>();
        // The callback captures this variable, not its value, so it records whichever frame the
        // loops below are stepping when it fires.
        int frame = 0;
        var seq = Tweens.Sequence()
            .Append(t.DOMove(new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear))
            .Append(t.DOJump(new Vector3(4f, 0f, 4f), 1f, 1, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calledAt.Add(frame));
        // Appended lengths add up, 1 + 0.5, and the callback at the end takes no time.
        Assert.Equal(1.5f, seq.Duration());

        for (frame = 1; frame <= 8; frame++) f.Step();
        Assert.Equal(new Vector3(4f, 0f, 0f), t.position); // the move has just ended, the jump not yet begun
        // The loop variable carries on from 9, so the frame numbers stay continuous over the three
        // loops.
        for (; frame <= 10; frame++) f.Step();
        Approx.Equal(new Vector3(4f, 1f, 2f), t.position); // top of the jump, half way to its end
        for (; frame <= 20; frame++) f.Step();

        Assert.Equal(new[] { 12 }, calledAt); // 1.5 s: the twelfth frame
        Assert.Equal(new Vector3(4f, 0f, 4f), t.position);
        Assert.False(seq.IsActive());
    }

    /// <summary>
    /// The step of a third of a second is longer than the whole 0.1 s timeline, so a single update
    /// has to run all five entries. It must finish the first move before the second reads its
    /// start: (1, 0, 0) plus the relative (0, 0, 1) gives (1, 0, 1). A start read when the tween
    /// was appended would give (0, 0, 1).
    /// </summary>
    [Fact]
    public void One_long_step_plays_the_timeline_in_order_and_each_tween_starts_where_the_last_ended()
    {
        using var f = new HeadlessFixture(1f / 3f);
        var t = Cube();
        var order = new List<string>();
        Tweens.Sequence()
            .Append(t.DOMove(new Vector3(1f, 0f, 0f), 0.05f).OnComplete(() => order.Add("move")))
            .AppendCallback(() => order.Add($"after move at {t.position.X}"))
            .Append(t.DOMove(new Vector3(0f, 0f, 1f), 0.05f).SetRelative().OnComplete(() => order.Add("relative move")))
            .AppendCallback(() => order.Add("end"))
            .OnComplete(() => order.Add("sequence"));
        f.Step();
        Assert.Equal(new[] { "move", "after move at 1", "relative move", "end", "sequence" }, order);
        Assert.Equal(new Vector3(1f, 0f, 1f), t.position);
    }

    /// <summary>
    /// Join starts with the tween appended before it, Append goes to the current end, and Insert
    /// takes an absolute time. PrependInterval comes last and shifts what is already placed, so the
    /// numbers in the builder comments are times before that shift.
    /// </summary>
    [Fact]
    public void Join_insert_and_intervals_place_tweens_on_the_timeline()
    {
        using var f = new HeadlessFixture(Frame);
        var a = Cube("a"); var b = Cube("b"); var c = Cube("c"); var d = Cube("d");
        var calls = new List<string>();
        var seq = Tweens.Sequence()
            .Append(a.DOMoveX(1f, 1f).SetEase(Ease.Linear))
            .Join(b.DOMoveX(1f, 0.5f).SetEase(Ease.Linear))          // starts with a
            .AppendInterval(0.5f)
            .Append(c.DOMoveX(1f, 0.5f).SetEase(Ease.Linear))        // 1.5 .. 2
            .Insert(0.25f, d.DOMoveX(1f, 0.5f).SetEase(Ease.Linear)) // 0.25 .. 0.75
            .InsertCallback(0.75f, () => calls.Add("0.75"))
            .PrependInterval(0.25f);                                  // everything 0.25 later
        // The tween on c ends at 2 s, and the prepended gap adds 0.25.
        Assert.Equal(2.25f, seq.Duration());

        f.Step(2); // 0.25: only the prepended gap has passed
        Assert.Equal((0f, 0f, 0f, 0f), (a.position.X, b.position.X, c.position.X, d.position.X));
        f.Step(4); // 0.75
        // Timeline time is 0.75 - 0.25 = 0.5: a is half done, b has finished, c has not begun, and
        // d is (0.5 - 0.25) / 0.5 = half done.
        Assert.Equal((0.5f, 1f, 0f, 0.5f), (a.position.X, b.position.X, c.position.X, d.position.X));
        Assert.Empty(calls);
        f.Step(2); // 1.0
        // Inserted at 0.75 and shifted by 0.25, the callback is due at exactly 1.0, the eighth
        // frame.
        Assert.Equal(new[] { "0.75" }, calls);
        f.Step(8); // 2.0
        // Timeline time is 1.75, so c is 0.25 into its half second.
        Assert.Equal((1f, 1f, 0.5f, 1f), (a.position.X, b.position.X, c.position.X, d.position.X));
        f.Step(2);
        Assert.Equal(1f, c.position.X);
    }

    [Fact]
    public void A_restarting_sequence_rewinds_its_tweens_and_runs_its_callbacks_on_every_loop()
    {
        using var f = new HeadlessFixture(Frame);
        var t = Cube();
        int starts = 0, ends = 0, steps = 0;
        Tweens.Sequence()
            .AppendCallback(() => starts++)
            .Append(t.DOMoveX(2f, 0.5f).SetEase(Ease.Linear))
            .Append(t.DOMoveY(2f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => ends++)
            .SetLoops(3)
            .OnStepComplete(() => steps++);
        f.Step(10); // 1.25 s: a quarter into the second loop
        // The second loop is 0.25 s into the move on x, so x is 1, and y must be back at 0
        // although the first loop took it to 2.
        Approx.Equal(new Vector3(1f, 0f, 0f), t.position);
        Assert.Equal((2, 1, 1), (starts, ends, steps));
        f.Step(14);
        // Three loops give only two step callbacks, because the last loop ends in completion
        // instead.
        Assert.Equal((3, 3, 2), (starts, ends, steps));
        Assert.Equal(new Vector3(2f, 2f, 0f), t.position);
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_timeline_backwards()
    {
        using var f = new HeadlessFixture(Frame);
        var t = Cube();
        Tweens.Sequence()
            .Append(t.DOMoveX(2f, 0.5f).SetEase(Ease.Linear))
            .Append(t.DOMoveY(2f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        // At 1.25 s the timeline has run to 1 and back to 0.75, which is half way through the
        // second move.
        f.Step(10); // 0.25 s into the way back: y half undone
        Approx.Equal(new Vector3(2f, 1f, 0f), t.position);
        f.Step(4); // 0.75 s back: x half undone
        Approx.Equal(new Vector3(1f, 0f, 0f), t.position);
        f.Step(2);
        Assert.Equal(Vector3.Zero, t.position);
    }

    /// <summary>
    /// At 0.125 s the tween on t is still waiting for its turn, yet t already counts as tweening.
    /// Killing by that target takes down the sequence that holds the tween, and the whole sequence
    /// counts as one.
    /// </summary>
    [Fact]
    public void Killing_the_target_of_a_nested_tween_kills_the_whole_sequence_without_callbacks()
    {
        using var f = new HeadlessFixture(Frame);
        var t = Cube();
        var other = Cube("other");
        int called = 0;
        var seq = Tweens.Sequence()
            .Append(other.DOMoveX(1f, 0.25f))
            .Append(t.DOMoveX(1f, 0.5f))
            .AppendCallback(() => called++)
            .OnComplete(() => called++);
        f.Step(1);
        Assert.True(Tweens.IsTweening(t));
        Assert.Equal(1, Tweens.Kill(t));
        f.Step(10);
        Assert.Equal(0, called);
        Assert.False(seq.IsActive());
        Assert.False(Tweens.IsTweening(other));
    }

    /// <summary>
    /// Complete is called 0.25 s in, so the rest of the first move, the middle callback and the
    /// whole scale still have to be played, in that order, before the completion callback.
    /// </summary>
    [Fact]
    public void Completing_a_sequence_plays_it_to_the_end_with_every_callback()
    {
        using var f = new HeadlessFixture(Frame);
        var t = Cube();
        var calls = new List<string>();
        var seq = Tweens.Sequence()
            .Append(t.DOMoveX(1f, 1f))
            .AppendCallback(() => calls.Add("middle"))
            .Append(t.DOScale(2f, 1f))
            .OnComplete(() => calls.Add("done"));
        f.Step(2);
        seq.Complete();
        Assert.Equal(new[] { "middle", "done" }, calls);
        Assert.Equal((1f, new Vector3(2f)), (t.position.X, t.localScale));
    }

    [Fact]
    public void Destroying_the_target_of_a_nested_tween_ends_the_whole_sequence_silently()
    {
        using var f = new HeadlessFixture(Frame);
        var doomed = Cube("doomed");
        var t = Cube();
        int called = 0;
        // The two sequences lose a target at different times: this one in mid-play, the other
        // before it is even built. Both must end without running a callback or logging a warning.
        var running = Tweens.Sequence()
            .Append(t.DOMoveX(1f, 1f).SetEase(Ease.Linear))
            .Join(doomed.DOMoveX(1f, 1f))
            .AppendCallback(() => called++)
            .SetLoops(-1)
            .OnComplete(() => called++);
        var gone = Cube("gone");
        EngineObject.DestroyImmediate(gone.gameObject);
        var stillborn = Tweens.Sequence()
            .Append(t.DOScale(2f, 1f))
            .Append(gone.DOMoveY(1f, 1f))
            .OnStart(() => called++);
        f.Step(4);
        // Half a second has passed, so the linear move on t stands at 0.5 and must stay there,
        // although t itself is still alive.
        EngineObject.DestroyImmediate(doomed.gameObject);
        f.Step(20);

        Assert.Equal(0.5f, t.position.X);
        // The scale comes before the tween with the dead target and has a living one, but it must
        // not run either.
        Assert.Equal(Vector3.One, t.localScale);
        Assert.Equal(0, called);
        Assert.False(running.IsActive());
        Assert.False(stillborn.IsActive());
        Assert.Equal(0, Tweens.TotalActiveTweens());
        Assert.DoesNotContain(f.Logs, l => l.Type != LogType.Log);
    }

    [Fact]
    public void Sequences_nest_and_delays_shift_them()
    {
        using var f = new HeadlessFixture(Frame);
        var t = Cube();
        // The inner length is 0.25 + 0.25 + 0.25 = 0.75 s, because the delay of a nested tween
        // takes up room on the timeline.
        var inner = Tweens.Sequence()
            .Append(t.DOMoveX(1f, 0.25f).SetEase(Ease.Linear))
            .Append(t.DOMoveY(1f, 0.25f).SetEase(Ease.Linear).SetDelay(0.25f));
        Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(inner)
            .Append(t.DOMoveZ(1f, 0.5f).SetEase(Ease.Linear))
            .SetDelay(0.25f);
        // Timeline after the 0.25 s delay: gap to 0.5, inner sequence 0.5 .. 1.25 (its second move waits 0.25 s), last move to 1.75.
        f.Step(6); // 0.75 s: the inner sequence has not begun
        Assert.Equal(Vector3.Zero, t.position);
        f.Step(1); // 0.875 s: 0.125 into the inner sequence
        Approx.Equal(new Vector3(0.5f, 0f, 0f), t.position);
        f.Step(4); // 1.375 s: half of the inner sequence's delayed move
        Approx.Equal(new Vector3(1f, 0.5f, 0f), t.position);
        f.Step(3); // 1.75 s: half of the last move
        Approx.Equal(new Vector3(1f, 1f, 0.5f), t.position);
        // The outer delay and the timeline add up to 0.25 + 1.75 = 2 s, which is these sixteen
        // frames.
        f.Step(2);
        Assert.Equal(Vector3.One, t.position);
    }

    [Fact]
    public void A_started_sequence_refuses_changes_and_a_nested_tween_ignores_its_own_controls()
    {
        using var f = new HeadlessFixture(Frame);
        var t = Cube();
        var nested = t.DOMoveX(1f, 1f);
        var seq = Tweens.Sequence().Append(nested);
        // The sequence must have started before the next two calls, since it is the start that
        // closes it to changes.
        f.Step();
        seq.Append(t.DOMoveY(1f, 1f));
        nested.Kill();
        // The refused append leaves the length at 1 s, and the ignored kill lets the nested move
        // run on to its end below.
        Assert.Equal(1f, seq.Duration());
        f.Step(8);
        Assert.Equal(1f, t.position.X);
        Assert.True(f.Logged(LogType.Warning, "cannot change after it has started"));
        Assert.True(f.Logged(LogType.Warning, "controlled through its sequence"));
    }

    /// <summary>
    /// One inner loop lasts two frames. After three frames one loop is complete and x, rewound to
    /// 0, is half way again. The inner sequence fills 0.75 s of the outer one, so the remaining
    /// frames see all three callbacks.
    /// </summary>
    [Fact]
    public void A_looping_sequence_inside_a_sequence_replays_its_callbacks_each_loop()
    {
        using var f = new HeadlessFixture(Frame);
        var t = Cube();
        int ticks = 0;
        var inner = Tweens.Sequence()
            .Append(t.DOMoveX(1f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => ticks++)
            .SetLoops(3);
        Tweens.Sequence().Append(inner).AppendInterval(0.25f);
        f.Step(3); // 0.375 s: half way through the inner sequence's second loop
        Assert.Equal(1, ticks);
        Approx.Equal(0.5f, t.position.X);
        f.Step(10);
        Assert.Equal(3, ticks);
        Assert.Equal(1f, t.position.X);
    }
}
