/*
 * Exercises sound effects from the request to the return of the pooled element: what happens when
 * a pool is full, how the named spawn behaviours treat a sound that is already playing, and how
 * delays, loops and positions work. Most tests build a facade through SoundFixture, request sounds
 * by group name and then step the host, since callbacks, delays and the return of elements happen
 * as time passes. The later tests cover the callers around the facade, namely the rising pitch
 * helper and the footstep event, and the choice of the active audio listener.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Audio;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.Framework.Sound;

public class SoundEffectTests
{
    [Fact]
    public void A_full_pool_refuses_equal_priority_and_gives_up_the_first_lower_one_without_its_callback()
    {
        using var host = new HeadlessFixture();
        var facade = SoundFixture.Create(oneShot: 32);
        int callbacks = 0;
        // Fills the pool to its last element, each sound carrying a callback that counts its end.
        for (int i = 0; i < 32; i++) Assert.NotNull(facade.PlayOneShotSFX("LONG", 0f, _ => callbacks++));
        var firstHandedOut = facade._pOneShotPool!.GetUsedElement(0);
        Assert.Null(facade.PlayOneShotSFX("LONG"));
        // The more important sound takes over the element handed out first instead of failing. The
        // displaced sound's callback is dropped and the new one has none, so 32 requests end in 31
        // callbacks.
        var important = facade.PlayOneShotSFX("IMPORTANT");
        Assert.Same(firstHandedOut._pAudioSource, important);
        Assert.Equal("IMPORTANT", firstHandedOut._pSoundEffectInfo!.soundGroupName);
        host.StepSeconds(6f);
        Assert.Equal(31, callbacks);
        Assert.Equal(32, facade._pOneShotPool.ReportPools().Split('\n').Count(l => l.StartsWith("OneShotSFXPool")));
    }

    [Fact]
    public void Retrigger_reuses_one_element_and_replaces_tag_and_callback()
    {
        using var host = new HeadlessFixture();
        var facade = SoundFixture.Create();
        string? called = null;
        var a = facade.PlayOneShotSFX("LONG", 0f, _ => called = "first", "t1", "SoundSpawnBehaviourRetrigger");
        host.Step(10);
        // The second request returns the same source, rewound to time 0 after ten steps of play.
        // Tag and callback belong to the latest request: t1 no longer finds anything, and only the
        // second callback runs.
        var b = facade.PlayOneShotSFX("LONG", 0f, _ => called = "second", "t2", "SoundSpawnBehaviourRetrigger");
        Assert.Same(a, b);
        Assert.Equal(1, facade._pOneShotPool!._pUsedCount);
        Assert.Equal(0f, b!.time, 3);
        Assert.Same(b, facade.GetPlayingAudioSourceByTag("t2"));
        Assert.Null(facade.GetPlayingAudioSourceByTag("t1"));
        host.StepSeconds(6f);
        Assert.Equal("second", called);
    }

    [Fact]
    public void Increase_volume_raises_the_playing_sound_by_a_tenth_per_further_request()
    {
        using var host = new HeadlessFixture();
        var quiet = SoundFixture.Group("QUIET", 5f);
        quiet.volume = 0.5f;
        var facade = SoundFixture.Create(extra: quiet);
        // The first request plays at the group's volume of 0.5 and the next two add 0.1 each,
        // giving 0.7 on one element.
        var s = facade.PlayOneShotSFX("QUIET", 0f, null, null, "SoundSpawnBehaviourIncreaseExistingVolume")!;
        facade.PlayOneShotSFX("QUIET", 0f, null, null, "SoundSpawnBehaviourIncreaseExistingVolume");
        facade.PlayOneShotSFX("QUIET", 0f, null, null, "SoundSpawnBehaviourIncreaseExistingVolume");
        Assert.Equal(1, facade._pOneShotPool!._pUsedCount);
        Assert.Equal(0.7f, s.volume, 4);
    }

    [Fact]
    public void A_delayed_loop_starts_later_can_be_cancelled_by_group_but_not_by_its_source()
    {
        // Steps of 0.1 s against a delay of 0.5 s: after 3 steps (0.3 s) the loop is still
        // waiting, and after 7 (0.7 s) it plays. The stop by source in between has no effect on a
        // loop that has not begun.
        using var host = new HeadlessFixture(0.1f);
        var facade = SoundFixture.Create();
        var src = facade.PlayLoopingSFX("BEEP", 0.5f)!;
        Assert.False(src.isPlaying);
        host.Step(3);
        Assert.False(src.isPlaying);
        facade.StopLoopingAudioByAudioSource(src);
        host.Step(4);
        Assert.True(src.isPlaying);
        Assert.True(src.loop);

        var cancelled = facade.PlayLoopingSFX("LONG", 0.5f)!;
        // Stopping by group does reach a waiting loop. Eight steps (0.8 s) pass the delay without
        // a start, and the one element still in use belongs to BEEP.
        facade.StopAllLoopingAudioByGroupName("LONG");
        host.Step(8);
        Assert.False(cancelled.isPlaying);
        Assert.Equal(1, facade._pLoopingPool!._pUsedCount);
        facade.StopAllLoopingAudio();
        host.Step(2);
        Assert.Equal(0, facade._pLoopingPool._pUsedCount);
    }

    [Fact]
    public void A_group_without_clips_calls_back_at_the_next_step_and_an_unknown_group_is_an_error()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var facade = SoundFixture.Create();
        bool done = false;
        // A group without clips still hands out a source, so null cannot be used to detect it. The
        // callback and the return to the pool follow on the next step, and callers that wait for
        // the callback are not left hanging.
        Assert.NotNull(facade.PlayOneShotSFX("SILENT", 0f, _ => done = true));
        host.Step();
        Assert.True(done);
        Assert.Equal(0, facade._pOneShotPool!._pUsedCount);
        Assert.Null(facade.PlayOneShotSFX("NOPE"));
        Assert.True(log.Has("Error", "No SFX with Group ID Key: NOPE"));
        // An unknown spawn behaviour throws, whereas an unknown group is logged and answered with
        // null.
        Assert.Throws<KeyNotFoundException>(() => facade.PlayOneShotSFX("BEEP", 0f, null, null, "NoSuchBehaviour"));
    }

    [Fact]
    public void A_full_looping_pool_logs_no_free_elements()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var facade = SoundFixture.Create(looping: 1);
        Assert.NotNull(facade.PlayLoopingSFX("BEEP"));
        Assert.Null(facade.PlayLoopingSFX("BEEP"));
        Assert.True(log.Has("Error", "No free elements!"));
    }

    [Fact]
    public void Sources_are_placed_at_the_origin_at_a_position_or_on_a_moving_target()
    {
        using var host = new HeadlessFixture();
        var facade = SoundFixture.Create();
        Assert.Equal(Vector3.Zero, facade.PlayOneShotSFX("LONG")!.transform.position);
        Assert.Equal(new Vector3(1, 2, 3), facade.PlayOneShotSFX("LONG", new Vector3(1, 2, 3))!.transform.position);
        var target = new GameObject("Mover").transform;
        // Given a transform instead of a point, the source keeps following: the target moves after
        // the request, and one step brings the source to it.
        var follow = facade.PlayOneShotSFX("LONG", target)!;
        target.position = new Vector3(9, 0, 9);
        host.Step();
        Assert.Equal(new Vector3(9, 0, 9), follow.transform.position);
    }

    [Fact]
    public void The_used_list_closes_up_and_the_freed_element_is_handed_out_next()
    {
        using var host = new HeadlessFixture();
        var facade = SoundFixture.Create(oneShot: 4);
        var pool = facade._pOneShotPool!;
        var e1 = pool.GetFreeElement(0)!; var e2 = pool.GetFreeElement(0)!; var e3 = pool.GetFreeElement(0)!;
        // Elements are handed out from the end of the free list, so the first of four is number 3.
        // A returned element goes back to that end and is the next one out, while the used list
        // closes the gap and keeps its order (e1, e3).
        Assert.Equal("OneShotSFXPool3", e1.name);
        pool.ReturnToPool(e2);
        Assert.Same(e1, pool.GetUsedElement(0));
        Assert.Same(e3, pool.GetUsedElement(1));
        Assert.Same(e2, pool.GetFreeElement(0));
    }

    [Fact]
    public void The_rising_pitch_ramp_restarts_after_a_second()
    {
        using var host = new HeadlessFixture();
        SoundFixture.Create();
        var pitches = new List<float>();
        // Calls within a second of the previous one raise the pitch by 0.01 each: 1, 1.01, 1.02.
        // The call at 12.0 comes 1.1 s after the one at 10.9 and starts again at 1.
        foreach (var t in new[] { 10.0f, 10.5f, 10.9f, 12.0f }) pitches.Add(AudioHelper.PlaySfxIncreasePitch("LONG", t)!.pitch);
        Assert.Equal(new[] { 1f, 1.01f, 1.02f, 1f }, pitches.Select(p => MathF.Round(p, 4)));
        Assert.Null(AudioHelper.PlaySfxIncreasePitch("NOPE", 12.1f));
        // The failed request at 12.1 does not count as a step of the ramp: this is the second
        // success after the restart, so it gets 1.01 and not 1.02.
        Assert.Equal(1.01f, AudioHelper.PlaySfxIncreasePitch("LONG", 12.2f)!.pitch, 4);
    }

    /// <summary>
    /// The cases show the step count read before it is incremented. Counts 0 and 4 give the plain
    /// step even for high random values. At count 1 the random value decides, 0.5 plain and 0.7
    /// grass, and the grass side is right for 1 and left for 2.
    /// </summary>
    [Theory]
    [InlineData(0u, 0.9f, "Footsteps")]
    [InlineData(1u, 0.7f, "FootstepsGrassRight")]
    [InlineData(1u, 0.5f, "Footsteps")]
    [InlineData(2u, 0.9f, "FootstepsGrassLeft")]
    [InlineData(4u, 0.99f, "Footsteps")]
    public void Footsteps_pick_plain_or_grass_steps(uint count, float random, string expected)
    {
        using var host = new HeadlessFixture();
        var facade = SoundFixture.Create(extra: new[] { SoundFixture.Group("Footsteps"), SoundFixture.Group("FootstepsGrassLeft"), SoundFixture.Group("FootstepsGrassRight") });
        var feet = new GameObject("Feet").AddComponent<FootstepsEvent>();
        feet._stepCount = count;
        feet._random = () => random;
        feet.Footstep();
        Assert.Equal(expected, facade._pOneShotPool!.GetUsedElement(0)._pSoundEffectInfo!.soundGroupName);
        Assert.Same(feet.transform, facade._pOneShotPool.GetUsedElement(0)._pTrackableTransform);
        Assert.Equal(count + 1, feet._stepCount);
    }

    /// <summary>
    /// Built while inactive, so that when the object is activated its listener and priority are
    /// already in place. With active false it stays out of the competition until the test switches
    /// it on.
    /// </summary>
    static AudioListenerPriority Listener(string name, int priority, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<AudioListener>();
        var p = go.AddComponent<AudioListenerPriority>();
        p._priority = priority;
        if (active) go.SetActive(true);
        return p;
    }

    [Fact]
    public void The_highest_priority_active_listener_is_the_only_one_enabled()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var low = Listener("Low", 3);
        var high = Listener("High", 5);
        var hidden = Listener("Hidden", 9, active: false);
        Assert.False(low._pListener!.enabled);
        Assert.True(high._pListener!.enabled);
        // Disabling the component and deactivating the whole object both count as leaving: the
        // next highest active listener takes over at once, without a step.
        high.enabled = false;
        Assert.True(low._pListener.enabled);
        Assert.False(high._pListener.enabled);
        hidden.gameObject.SetActive(true);
        Assert.True(hidden._pListener!.enabled);
        Assert.False(low._pListener.enabled);
        hidden.gameObject.SetActive(false);
        Assert.True(low._pListener.enabled);

        // Priority 7 beats the remaining active listener, whose priority is 3. On a tie the one
        // activated first keeps its place.
        var tieA = Listener("TieA", 7);
        var tieB = Listener("TieB", 7);
        Assert.True(tieA._pListener!.enabled);
        Assert.False(tieB._pListener!.enabled);

        var bare = new GameObject("NoListener").AddComponent<AudioListenerPriority>();
        Assert.False(EngineObject.IsAlive(bare));
        Assert.True(log.Has("Error", "There is no AudioListener attached to this object"));
    }
}
