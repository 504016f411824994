/*
 * Checks how the tween pools behave when play fits their capacity, when it does not, and when a
 * caller still holds a finished tween. The counts of created tweeners and sequences are the
 * evidence: they stay level while ended objects are reused and rise only when too many are live at
 * once.
 */
using Trazul.Engine.Tweening;

namespace Trazul.Engine.Tests.Tweening;

public class TweenPoolTests
{
    const float Frame = 0.125f;

    // One round of play: ten single tweens and five sequences of two tweens each, all finished within the round.
    static void PlayRound(HeadlessFixture f, Transform[] cubes, ref int completions)
    {
        // A lambda cannot capture a ref parameter, so the callbacks count into a local that is
        // added once the frames have run.
        int done = 0;
        for (int i = 0; i < 10; i++) cubes[i].DOMoveX(i, 0.25f).OnComplete(() => done++);
        for (int i = 0; i < 5; i++)
        {
            Tweens.Sequence()
                .Append(cubes[i].DOScale(2f, 0.125f))
                .Append(cubes[i].DOPunchRotation(new Vector3(0f, 0f, 30f), 0.125f))
                .OnComplete(() => done++);
        }
        // Three frames make 0.375 s, past the 0.25 s that the single tweens and the two-part
        // sequences each take.
        f.Step(3);
        completions += done;
    }

    [Fact]
    public void After_warm_up_finished_tweens_are_recycled_and_the_pools_never_grow()
    {
        using var f = new HeadlessFixture(Frame);
        Tweens.SetTweensCapacity(400, 60);
        var system = Tweens.System;
        var cubes = new Transform[10];
        for (int i = 0; i < cubes.Length; i++) cubes[i] = new GameObject("c" + i).transform;
        int completions = 0;
        Assert.Equal((400, 60), (system.CreatedTweeners, system.CreatedSequences));

        for (int round = 0; round < 50; round++) PlayRound(f, cubes, ref completions);

        Assert.Equal(50 * 15, completions);
        // The rounds start 50 x 20 = 1000 tweeners and 250 sequences, so unchanged counts of 400
        // and 60 mean ended ones were reused.
        Assert.Equal((400, 60), (system.CreatedTweeners, system.CreatedSequences));
        Assert.Equal(0, Tweens.TotalActiveTweens());
        Assert.False(f.Logged(LogType.Warning, "the pool grows"));
    }

    [Fact]
    public void Running_out_of_capacity_grows_the_pool_with_one_warning_and_everything_still_plays()
    {
        using var f = new HeadlessFixture(Frame);
        var system = Tweens.System;
        // All start before the first step, so none has ended and 50 find no free object.
        var cubes = new Transform[TweenSystem.DefaultTweenerCapacity + 50];
        for (int i = 0; i < cubes.Length; i++)
        {
            cubes[i] = new GameObject("c" + i).transform;
            cubes[i].DOMoveY(1f, 0.25f);
        }
        f.Step(2);
        Assert.Equal(cubes.Length, system.CreatedTweeners);
        Assert.All(cubes, c => Assert.Equal(1f, c.position.Y));
        Assert.Single(f.Logs, l => l.Type == LogType.Warning && l.Text.Contains("the pool grows", StringComparison.Ordinal));
    }

    [Fact]
    public void A_finished_tween_handle_reports_it_is_no_longer_active_and_ignores_settings()
    {
        using var f = new HeadlessFixture(Frame);
        var cube = new GameObject("c").transform;
        var tween = cube.DOMoveX(1f, 0.125f);
        f.Step(2);
        Assert.False(tween.IsActive());
        tween.SetLoops(-1).SetDelay(3f).Kill();
        Assert.Equal(0, Tweens.TotalActiveTweens());
    }
}
