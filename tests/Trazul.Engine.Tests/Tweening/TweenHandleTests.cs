/*
 * Checks that a handle belongs to one run of a tween, although the pooled tween object behind it
 * goes on to play others. Each test steps a HeadlessFixture by a fixed frame time, so a run ends
 * on a known step. The first test ends a run, gets its object back into play through Reuse and
 * then tries the stale handle on it; the second shows what handles do while their runs are live.
 */
using Trazul.Engine.Tweening;

namespace Trazul.Engine.Tests.Tweening;

/// <summary>A handle kept past its tween's end, while the pooled tween object serves other tweens.</summary>
public class TweenHandleTests
{
    const float Frame = 0.125f;

    // Starts tweens until one comes on the given object again (the pool hands ended tweens out in turn).
    static Tweener Reuse(Tween old, Transform target, Action onComplete)
    {
        for (int i = 0; i < TweenSystem.DefaultTweenerCapacity * 2; i++)
        {
            // A miss is left playing with the same callback, so the caller's count can go above
            // one.
            var t = target.DOMoveX(5f, 4 * Frame).OnComplete(onComplete);
            if (ReferenceEquals(t, old)) return t;
        }
        throw new InvalidOperationException("the ended tween's object never came back");
    }

    [Theory]
    [InlineData(false)] // completed
    [InlineData(true)]  // killed
    public void An_ended_run_s_handle_neither_reads_active_nor_kills_the_tween_now_on_its_object(bool killed)
    {
        using var f = new HeadlessFixture(Frame);
        var target = new GameObject("cube").transform;
        int oldCompletions = 0, newCompletions = 0;
        var old = target.DOMoveY(1f, Frame).OnComplete(() => oldCompletions++);
        var handle = old.Handle();
        if (killed) handle.Kill();
        f.Step(2);
        Assert.False(handle.IsActive);

        var reused = Reuse(old, target, () => newCompletions++);
        Assert.False(handle.IsActive);
        handle.Kill();
        handle.Kill(complete: true);
        Assert.True(reused.IsActive());
        f.Step(6);

        // A plain kill skips the callback, and the stale handle's completing kill must not fire it
        // late.
        Assert.Equal(killed ? 0 : 1, oldCompletions);
        Assert.True(newCompletions >= 1, "the tween on the reused object was cut short");
        Assert.Equal(5f, target.position.X, 3);
    }

    [Fact]
    public void A_live_run_s_handle_reads_active_and_kills_it_with_or_without_its_completion()
    {
        using var f = new HeadlessFixture(Frame);
        var target = new GameObject("cube").transform;
        int completions = 0;
        var plain = target.DOMoveX(2f, 1f).OnComplete(() => completions++).Handle();
        var completed = target.DOMoveZ(3f, 1f).OnComplete(() => completions++).Handle();
        f.Step();
        Assert.True(plain.IsActive && completed.IsActive);

        plain.Kill();
        completed.Kill(complete: true);

        Assert.False(plain.IsActive || completed.IsActive);
        Assert.Equal(1, completions);
        // Only the completing kill jumps to the end value; the other leaves X where one frame of
        // eight had brought it.
        Assert.Equal(3f, target.position.Z, 3);
        Assert.True(target.position.X < 2f);
        Assert.False(default(TweenHandle).IsActive);
    }
}
