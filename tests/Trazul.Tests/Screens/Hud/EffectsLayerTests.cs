/*
 * Tests icon flights on the HUD's effects layer: their timing, their start position, and the rule
 * that a request's completion runs exactly once however the flight ends. Build wires a HUD, an
 * effects layer and a small coin pool together, Fly asks the layer for a flight, and Answered
 * unwraps the finished request. Active flights and the flight-ended event are static on
 * UIFromToMover, so tests that subscribe must unsubscribe in a finally block. Time advances only
 * through the host, which each test creates before calling Build.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.UI;
using static Trazul.Tests.Screens.ScreenTestKit;

namespace Trazul.Tests.Screens.Hud;

public class EffectsLayerTests
{
    const float FRAME = 1f / 60f;

    sealed class Fixture
    {
        public ScreenLayerEffects Layer = null!;
        public PrefabPool CoinPool = null!;
        public HudScreen Hud = null!;
        public ScreenFlow Flow = new();
    }

    /// <summary>
    /// The template has to be registered before Resources.Load can find it. The pool's prefabs and
    /// policy are set before the layer registers, and the layer joins the HUD before the HUD is
    /// shown. With the default FAIL policy an empty pool refuses a request, so coins is a hard
    /// limit on icons in the air; show: false leaves the HUD hidden so that requests have to wait.
    /// </summary>
    static Fixture Build(int coins = 4, PrefabPool.EInstantiateFailedPolicy policy = PrefabPool.EInstantiateFailedPolicy.FAIL, bool show = true)
    {
        Resources.RegisterTemplate("CoinIcon", () =>
        {
            var go = new GameObject("CoinIcon");
            go.AddComponent<RectTransform>();
            go.AddComponent<Image>();
            go.AddComponent<UIFromToMover>();
            return go;
        });
        var f = new Fixture();
        f.Hud = Screen<HudScreen>("Hud");
        f.Layer = Screen<ScreenLayerEffects>("Effects");
        var poolGo = new GameObject("CoinPool");
        poolGo.transform.SetParent(f.Layer.transform, false);
        f.CoinPool = poolGo.AddComponent<PrefabPool>();
        f.CoinPool._onInstantiateFailed = policy;
        f.CoinPool._prefabs = new[] { new PrefabPool.PrefabInfo { _prefab = Resources.Load<GameObject>("CoinIcon"), _count = coins } };
        f.Layer._coinPool = f.CoinPool;
        f.Layer.RegisterScreen();
        f.Hud.AddLayer(f.Layer);
        if (show) f.Flow.ShowScreen(f.Hud, false, true, null);
        return f;
    }

    /// <summary>The mover of a flight request that has been answered (its task completed without waiting).</summary>
    static UIFromToMover? Answered(Task<UIFromToMover?> task)
    {
        // Checking completion first means GetResult cannot block the test. A null result is a
        // valid answer: the request was settled without a mover.
        Assert.True(task.IsCompletedSuccessfully);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// By default there is no kick and no delay, and the jump takes speed / 0.75, so 0.375 gives a
    /// flight of 0.5 s. The other tests choose their step lengths around that half second.
    /// </summary>
    static Task<UIFromToMover?> Fly(Fixture f, Action onComplete, float up = 0f, float upTime = 0f, float speed = 0.375f, float delay = 0f,
        Vector3? to = null)
        => f.Layer.StartMover(Vector3.Zero, to ?? new Vector3(300, 200, 0), up, upTime, speed, delay,
            ScreenLayerEffects.EMoverType.COIN, ScreenLayerEffects.EMoverAction.UI_TO_UI, onComplete);

    [Fact]
    public void A_flight_waits_its_delay_kicks_waits_an_eighth_of_a_second_then_jumps_for_speed_over_three_quarters()
    {
        using var host = new HeadlessFixture();
        var f = Build();
        int landed = 0;
        var ends = new List<(UIFromToMover.EFlightEnd end, Vector3 at)>();
        // The position is read inside the handler because the icon is already back in the pool and
        // inactive when the test examines the list.
        Action<UIFromToMover, UIFromToMover.EFlightEnd> onEnd = (m, e) => ends.Add((e, m._pRect!.position));
        UIFromToMover mover;
        UIFromToMover._OnFlightEnded += onEnd;
        try
        {
            // The delay ends at 0.5 s, the kick's wait of 0.125 s ends at 0.625 s, and the jump of
            // 0.375 / 0.75 = 0.5 s lands at 1.125 s. The steps below look at 0.45, 0.55, 0.675,
            // 1.075 and 1.175 s, just either side of those changes. The jump does not wait for the
            // full upTime of 0.2 s.
            var task = Fly(f, () => landed++, up: 0.25f, upTime: 0.2f, speed: 0.375f, delay: 0.5f);
            Assert.True(task.IsCompleted);
            mover = Answered(task)!;
            Assert.Equal(UIFromToMover.EFlightState.WAITING, mover._pState);
            Assert.Equal(Vector3.Zero, mover._pRect!.position);

            host.StepSeconds(0.45f);
            Assert.Equal(UIFromToMover.EFlightState.WAITING, mover._pState);
            host.StepSeconds(0.1f);
            Assert.Equal(UIFromToMover.EFlightState.KICKING, mover._pState);
            host.StepSeconds(0.125f);
            Assert.Equal(UIFromToMover.EFlightState.JUMPING, mover._pState);
            Assert.Equal(0, landed);
            host.StepSeconds(0.4f);
            Assert.Equal(0, landed);
            host.StepSeconds(0.1f);
            Assert.Equal(1, landed);
        }
        finally
        {
            // The event is static, so a handler left in place would keep collecting the flights of
            // later tests, even after a failed assertion here.
            UIFromToMover._OnFlightEnded -= onEnd;
        }
        // Comparing the whole list also proves that the flight ended only once, and at its target.
        Assert.Equal(new[] { (UIFromToMover.EFlightEnd.LANDED, new Vector3(300, 200, 0)) }, ends);
        Assert.False(mover.gameObject.activeSelf);
        Assert.Equal(4, f.CoinPool._pFreeCount);
        Assert.Equal(0, UIFromToMover._pActiveCount);
    }

    /// <summary>
    /// The cases are a point ahead on the right, one behind on the right and one behind on the
    /// left. Dividing by a negative depth mirrors a point: x = 5 at z = -10 gives -0.5, the wrong
    /// side, so the layer has to correct for it.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f)]
    [InlineData(5f, -10f)]
    [InlineData(-5f, -10f)]
    public void A_flight_from_the_world_starts_on_its_points_side_of_the_screen_even_from_behind_the_camera(float x, float z)
    {
        using var host = new HeadlessFixture();
        var f = Build();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Trazul.Engine.Rendering.Camera>();
        Assert.Same(cam, Trazul.Engine.Rendering.Camera.main);
        // The delay of 0.5 s keeps the icon waiting at its start, so the position read next is the
        // projected point and not one along the path.
        var task = f.Layer.StartMover(new Vector3(x, 0f, z), new Vector3(300, 200, 0), 0f, 0f, 0.375f, 0.5f,
            ScreenLayerEffects.EMoverType.COIN, ScreenLayerEffects.EMoverAction.WORLD_TO_UI, () => { });
        var start = Answered(task)!._pRect!.position;
        float middle = Trazul.Engine.Rendering.Screen.width / 2f;
        Assert.Equal(x > 0f, start.X > middle);
        Assert.True(float.IsFinite(start.Y));
    }

    [Fact]
    public void Without_an_up_kick_the_jump_starts_right_after_the_delay()
    {
        using var host = new HeadlessFixture();
        var f = Build();
        int landed = 0;
        // A height of 0 skips the kick even though upTime is 0.2. The jump lasts 0.75 / 0.75 = 1
        // s, which one frame plus 1.05 s covers.
        var mover = Answered(Fly(f, () => landed++, up: 0f, upTime: 0.2f, speed: 0.75f, delay: 0f))!;
        host.Step();
        Assert.Equal(UIFromToMover.EFlightState.JUMPING, mover._pState);
        host.StepSeconds(1.05f);
        Assert.Equal(1, landed);
    }

    [Fact]
    public void The_hud_exiting_cuts_every_flight_and_each_one_still_lands_once()
    {
        using var host = new HeadlessFixture();
        var f = Build();
        int landed = 0;
        var a = Answered(Fly(f, () => landed++))!;
        var b = Answered(Fly(f, () => landed++, delay: 1f))!;
        // At 0.2 s the first flight is partway through its 0.5 s jump and the second is still in
        // its 1 s delay, so ending the flow has to cut both a moving and a waiting flight.
        host.StepSeconds(0.2f);
        var ended = new List<UIFromToMover.EFlightEnd>();
        Action<UIFromToMover, UIFromToMover.EFlightEnd> onEnd = (_, e) => ended.Add(e);
        UIFromToMover._OnFlightEnded += onEnd;
        try
        {
            f.Flow.End(null);
            Assert.False(f.Layer._pIsShowing);
            // Both completions have run by the time End returns, with no frame stepped in between.
            Assert.Equal(2, landed);
            Assert.False(a._pIsFlying);
            Assert.False(b._pIsFlying);
            Assert.Equal(4, f.CoinPool._pFreeCount);
        }
        finally
        {
            UIFromToMover._OnFlightEnded -= onEnd;
        }
        Assert.Equal(new[] { UIFromToMover.EFlightEnd.ABORTED, UIFromToMover.EFlightEnd.ABORTED }, ended);
        // This passes the first flight's normal landing time and the end of the second one's
        // delay, so a leftover timer would show up as a third landing.
        host.StepSeconds(1f);
        Assert.Equal(2, landed);
    }

    [Fact]
    public void A_flight_that_cannot_start_lands_at_once_and_its_task_has_no_mover()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        // With one coin and the FAIL policy, the first request takes the only icon and the second
        // finds none. The single landing counted below belongs to the refused request, as the
        // first is still in the air.
        var f = Build(coins: 1);
        int landed = 0;
        var first = Fly(f, () => landed++);
        var second = Fly(f, () => landed++);
        Assert.NotNull(Answered(first));
        Assert.Null(Answered(second));
        Assert.Equal(1, landed);
        Assert.True(log.Has("Warning", "no COIN icon free"));

        // Build assigns only a coin pool, so a ROPE request has no pool at all. It is settled the
        // same way, with a null mover and its completion run at once.
        var noPool = f.Layer.StartMover(Vector3.Zero, Vector3.One, 0, 0, 0.3f, 0, ScreenLayerEffects.EMoverType.ROPE,
            ScreenLayerEffects.EMoverAction.UI_TO_UI, () => landed++);
        Assert.Null(Answered(noPool));
        Assert.Equal(2, landed);
    }

    [Fact]
    public void A_flight_asked_for_while_the_hud_is_hidden_starts_when_it_shows()
    {
        using var host = new HeadlessFixture();
        var f = Build(show: false);
        int landed = 0;
        // The request stays pending for as long as the HUD is hidden. Once started, its jump takes
        // 0.15 / 0.75 = 0.2 s, inside the 0.3 s stepped at the end.
        var task = Fly(f, () => landed++, speed: 0.15f);
        host.Step(10);
        Assert.False(task.IsCompleted);
        Assert.Equal(0, landed);
        f.Flow.ShowScreen(f.Hud, false, true, null);
        host.Step(2);
        Assert.True(task.IsCompleted);
        Assert.NotNull(Answered(task));
        host.StepSeconds(0.3f);
        Assert.Equal(1, landed);
    }

    [Fact]
    public void A_flight_waiting_for_the_hidden_hud_lands_once_when_the_layer_goes_away()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var f = Build(show: false);
        int landed = 0;
        var task = Fly(f, () => landed++);
        host.Step(3);
        Assert.False(task.IsCompleted);
        Assert.Equal(0, landed);

        // Destroying the layer must settle the pending request, otherwise its caller would wait
        // forever and the completion would be lost. The extra ten frames check that it does not
        // run again.
        EngineObject.Destroy(f.Layer.gameObject);
        host.Step(2);
        Assert.Null(Answered(task));
        Assert.Equal(1, landed);
        Assert.True(log.Has("Warning", "the effects layer went away before the flight started"));
        host.Step(10);
        Assert.Equal(1, landed);
    }

    [Fact]
    public void Taking_back_every_flight_runs_each_completion_and_a_flight_started_from_one_flies_on()
    {
        using var host = new HeadlessFixture();
        var f = Build();
        var ends = new List<string>();
        Task<UIFromToMover?>? next = null;
        // This completion starts a flight while ReturnAllActive is still working through the
        // active ones. The sweep must not take the new flight back as well: "next" would then
        // already be in the list right after the call, instead of after its own 0.5 s jump.
        Fly(f, () =>
        {
            ends.Add("first");
            next = Fly(f, () => ends.Add("next"));
        });
        Fly(f, () => ends.Add("second"));
        host.Step(3);

        UIFromToMover.ReturnAllActive();
        Assert.Equal(new[] { "first", "second" }, ends);
        Assert.NotNull(next);
        host.StepSeconds(0.7f);
        Assert.Equal(new[] { "first", "second", "next" }, ends);
    }

    [Fact]
    public void A_station_taking_back_its_own_flight_leaves_the_others_in_the_air()
    {
        using var host = new HeadlessFixture();
        var f = Build();
        int mine = 0, theirs = 0;
        var own = Answered(Fly(f, () => mine++))!;
        var other = Answered(Fly(f, () => theirs++))!;
        host.Step(5);
        // Taking a flight back runs its completion immediately. The second call below finds it
        // already returned and must not count it again.
        own.ReturnToPool();
        Assert.Equal(1, mine);
        Assert.Equal(0, theirs);
        Assert.True(other._pIsFlying);
        own.ReturnToPool();
        Assert.Equal(1, mine);
        host.StepSeconds(0.6f);
        Assert.Equal(1, theirs);
    }

    [Fact]
    public void A_completion_that_throws_is_logged_and_the_icon_still_goes_back()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var f = Build();
        // The exception must not escape the host's step, which would fail the test here, nor stop
        // the cleanup that returns the icon and brings the free count back to 4.
        var mover = Answered(Fly(f, () => throw new InvalidOperationException("bookkeeping fault")))!;
        host.StepSeconds(0.6f);
        Assert.True(log.Has("Error", "bookkeeping fault"));
        Assert.False(mover._pIsFlying);
        Assert.Equal(4, f.CoinPool._pFreeCount);
    }
}
