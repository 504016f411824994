/*
 * Tests a pool of prefab clones: how it hands them out and takes them back, what it does when it
 * runs dry, and which callbacks and log messages result. Most tests register a template, build an
 * initialised pool from it through the helpers, then allocate until a limit is reached. Callback
 * order is read from a static list, which a test must clear before use because it outlives the
 * host. The last test covers a pool that creates itself when its instance is first asked for.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Tweening;

namespace Trazul.Tests.Framework.Pools;

public class PoolCallbackRecorder : Behaviour, PrefabPool.IPoolCallbacks
{
    [NonSerialized] public static List<string> Calls = new();
    /// <summary>
    /// Set on the template and carried over to its clones, so that entries from two recorders on
    /// the same clone can be told apart.
    /// </summary>
    public string _tag = "";
    public void OnInstantiated(PrefabPool pool) => Calls.Add(_tag + ":made");
    public void OnAllocatedFromPool() => Calls.Add(_tag + ":out");
    public void OnReturnToPool() => Calls.Add(_tag + ":back");
}

/// <summary>
/// Throws only on allocation, so building the pool and returning clones work as usual and the fault
/// hits a single step.
/// </summary>
public class ThrowingPoolCallback : Behaviour, PrefabPool.IPoolCallbacks
{
    public void OnInstantiated(PrefabPool pool) { }
    public void OnAllocatedFromPool() => throw new InvalidOperationException("callback fault");
    public void OnReturnToPool() { }
}

public class PooledMarker : Behaviour { }

/// <summary>
/// Gives a clone two kinds of ongoing work: a routine that raises Ticks once a frame without end,
/// and a method meant to be called by name after a delay, which raises Delayed.
/// </summary>
public class BusyPooledPart : Behaviour
{
    [NonSerialized] public int Ticks, Delayed;
    public void Tick() => Delayed++;
    public System.Collections.IEnumerator Count()
    {
        while (true)
        {
            Ticks++;
            yield return null;
        }
    }
}

public class TestOnDemandPool : OnDemandPrefabPool<TestOnDemandPool, PooledMarker>
{
    /// <summary>
    /// Loaded by name, so the "Marker" template must be registered before the pool is first asked
    /// for.
    /// </summary>
    protected override GameObject? _pPrefab => Resources.Load<GameObject>("Marker");
}

public class PrefabPoolTests
{
    static GameObject Template(string name, Action<GameObject>? build = null)
    {
        Resources.RegisterTemplate(name, () =>
        {
            var go = new GameObject(name);
            build?.Invoke(go);
            return go;
        });
        return Resources.Load<GameObject>(name)!;
    }

    /// <summary>
    /// Initialises the pool by hand, so its clones exist when it is returned. With no rows the pool
    /// is valid but empty.
    /// </summary>
    static PrefabPool Pool(PrefabPool.EInstantiateFailedPolicy policy, params (GameObject prefab, int count)[] rows)
    {
        var go = new GameObject("TestPool");
        var pool = go.AddComponent<PrefabPool>();
        pool._onInstantiateFailed = policy;
        pool._prefabs = rows.Select(r => new PrefabPool.PrefabInfo { _prefab = r.prefab, _count = r.count }).ToArray();
        pool.Initialize();
        return pool;
    }

    /// <summary>
    /// Both ways of returning a clone, one at a time or all together, must leave it equally at
    /// rest.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_returned_clone_is_at_rest_no_tween_delayed_call_or_routine_goes_on(bool returnAll)
    {
        using var host = new HeadlessFixture();
        var pool = Pool(PrefabPool.EInstantiateFailedPolicy.FAIL, (Template("Busy", go =>
        {
            var child = new GameObject("Part");
            child.transform.SetParent(go.transform, false);
            child.AddComponent<BusyPooledPart>();
        }), 1));
        var other = new GameObject("Bystander").transform;
        var inst = pool.AllocateFromPool()!;
        var part = inst.GetComponentInChildren<BusyPooledPart>()!;
        inst.transform.DOMove(new Vector3(10f, 0f, 0f), 1f);
        part.transform.DOLocalMove(new Vector3(0f, 5f, 0f), 1f);
        // A tween inside a sequence is owned by the sequence, so stopping only the stand-alone
        // tweens of the part would miss it.
        Tweens.Sequence().Append(part.transform.DOScale(2f, 1f));
        // Runs on an object outside the pool, to show that a return stops only what belongs to the
        // clone.
        other.DOMove(new Vector3(3f, 0f, 0f), 1f);
        part.Invoke(nameof(BusyPooledPart.Tick), 0.2f);
        part.StartCoroutine(part.Count());
        // Long enough for the routine to tick, but short of the 0.2 second delay, so the delayed
        // call is still pending when the clone goes back.
        host.Step(2);
        int ticks = part.Ticks;

        if (returnAll) pool.ReturnAllToPool();
        else pool.ReturnToPool(inst);
        Assert.False(Tweens.IsTweening(inst.transform));
        Assert.False(Tweens.IsTweening(part.transform));
        Assert.True(Tweens.IsTweening(other));
        var parked = inst.transform.localPosition;
        // Outlasts the delay of 0.2 seconds and the tweens of 1 second, so anything left running
        // would have moved the clone or raised Delayed by now.
        host.StepSeconds(1.5f);
        Assert.Equal(parked, inst.transform.localPosition);
        Assert.Equal(0, part.Delayed);

        // Handed out again, the clone is not driven by anything from its last use.
        var again = pool.AllocateFromPool()!;
        Assert.Same(inst, again);
        host.Step(3);
        // An unchanged count shows that switching the clone on again does not resume the old
        // routine.
        Assert.Equal(ticks, part.Ticks);
        Assert.Equal(new Vector3(3f, 0f, 0f), other.position);
    }

    [Fact]
    public void FAIL_returns_null_without_a_message_and_an_uninitialised_pool_says_so()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var pool = Pool(PrefabPool.EInstantiateFailedPolicy.FAIL, (Template("A"), 2));
        Assert.NotNull(pool.AllocateFromPool());
        Assert.NotNull(pool.AllocateFromPool());
        Assert.Null(pool.AllocateFromPool());
        // Running dry under FAIL is an expected result, so the caller gets null and the log stays
        // empty.
        Assert.Empty(log.Messages);

        // Initialize is never called on this one. It also gives null, but with an error, so the
        // two cases can be told apart.
        var raw = new GameObject("Raw").AddComponent<PrefabPool>();
        Assert.Null(raw.AllocateFromPool());
        Assert.True(log.Has("Error", "[PrefabPool:Raw] Not initialized"));
    }

    [Fact]
    public void USE_OLDEST_reuses_the_longest_handed_out_clone_without_return_callbacks()
    {
        using var host = new HeadlessFixture();
        PoolCallbackRecorder.Calls.Clear();
        var pool = Pool(PrefabPool.EInstantiateFailedPolicy.USE_OLDEST, (Template("R", go => go.AddComponent<PoolCallbackRecorder>()._tag = "r"), 2));
        var a = pool.AllocateFromPool(); var b = pool.AllocateFromPool();
        // Drops the entries from building the pool and from the first two allocations, leaving
        // only those caused by reuse.
        PoolCallbackRecorder.Calls.Clear();
        Assert.Same(a, pool.AllocateFromPool());
        // Reusing a made it the most recently handed out, so b is now the oldest and comes next.
        Assert.Same(b, pool.AllocateFromPool());
        Assert.DoesNotContain("r:back", PoolCallbackRecorder.Calls);
        Assert.True(pool._pCanReuseInstances);
    }

    [Fact]
    public void GROW_DOUBLE_copies_the_original_records_in_turn_and_logs_each_growth()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var x = Template("X"); var y = Template("Y");
        var pool = Pool(PrefabPool.EInstantiateFailedPolicy.GROW_DOUBLE, (x, 2), (y, 1));
        var names = new List<string>();
        // The pool starts with 3 clones. The fourth allocation doubles it to 6 and the seventh to
        // 12, which gives two log messages. New clones repeat the starting pattern X, X, Y, so the
        // seventh name is X again.
        for (int i = 0; i < 7; i++) names.Add(pool.AllocateFromPool()!.name);
        Assert.Equal(12, pool._pPoolSize);
        Assert.Equal(2, log.Messages.Count(m => m.Text == "Pool size increased: TestPool"));
        Assert.Equal(new[] { "X(Clone)", "X(Clone)", "Y(Clone)", "X(Clone)", "X(Clone)", "Y(Clone)", "X(Clone)" }, names);
        // Seven plus five uses up all twelve clones, which shows that the second growth really
        // made six usable ones.
        for (int i = 0; i < 5; i++) pool.AllocateFromPool();
        Assert.Equal(12, pool._pActiveCount);
    }

    [Theory]
    [InlineData(PrefabPool.EInstantiateFailedPolicy.GROW_BY_ORIG, 3, 6, 9)]
    [InlineData(PrefabPool.EInstantiateFailedPolicy.GROW_BY_ONE, 3, 4, 5)]
    public void Growth_rules_add_their_amount(PrefabPool.EInstantiateFailedPolicy policy, int orig, int afterFirst, int afterSecond)
    {
        using var host = new HeadlessFixture();
        var pool = Pool(policy, (Template("G"), orig));
        // Runs orig + 1 times, so the last pass finds the pool of 3 empty and triggers the first
        // growth, to 6 or to 4.
        for (int i = 0; i <= orig; i++) pool.AllocateFromPool();
        Assert.Equal(afterFirst, pool._pPoolSize);
        while (pool._pActiveCount < afterFirst) pool.AllocateFromPool();
        // The loop above has used up every clone, so this call forces the second growth: 6 to 9,
        // or 4 to 5.
        pool.AllocateFromPool();
        Assert.Equal(afterSecond, pool._pPoolSize);
    }

    [Fact]
    public void An_empty_pool_that_may_grow_yields_null()
    {
        using var host = new HeadlessFixture();
        // There are no records to copy and twice zero is still zero, so the growth rule cannot
        // help and the result must be null instead of an endless retry.
        var pool = Pool(PrefabPool.EInstantiateFailedPolicy.GROW_DOUBLE);
        Assert.Null(pool.AllocateFromPool());
    }

    [Fact]
    public void Clones_are_switched_on_placed_and_told_last_component_first_and_parked_when_returned()
    {
        using var host = new HeadlessFixture();
        PoolCallbackRecorder.Calls.Clear();
        var tpl = Template("C", go =>
        {
            // The order in which these two are added matters: callbacks run from the last
            // component to the first, so "second" is expected ahead of "first" at every stage.
            go.AddComponent<PoolCallbackRecorder>()._tag = "first";
            go.AddComponent<PoolCallbackRecorder>()._tag = "second";
        });
        var pool = Pool(PrefabPool.EInstantiateFailedPolicy.FAIL, (tpl, 1));
        Assert.Equal(new[] { "second:made", "first:made" }, PoolCallbackRecorder.Calls);
        Assert.True(tpl.activeSelf);
        var parent = new GameObject("Parent").transform;
        // A scaled parent separates world from local values. The requested position must hold in
        // world space, while the clone's local scale stays at one and is not adjusted for the
        // parent.
        parent.localScale = new Vector3(2, 2, 2);
        var clone = pool.AllocateFromPool(new Vector3(1, 2, 3), null, parent)!;
        Assert.True(clone.activeSelf);
        Assert.Equal(new Vector3(1, 2, 3), clone.transform.position);
        Assert.Equal(Vector3.One, clone.transform.localScale);
        Assert.Same(parent, clone.transform.parent);
        pool.ReturnToPool(clone);
        Assert.False(clone.activeSelf);
        // Going back to the pool undoes the placement: the clone hangs under the pool again at
        // local zero, away from the parent it was given.
        Assert.Same(pool.transform, clone.transform.parent);
        Assert.Equal(Vector3.Zero, clone.transform.localPosition);
        Assert.Equal(new[] { "second:made", "first:made", "second:out", "first:out", "second:back", "first:back" }, PoolCallbackRecorder.Calls);
    }

    [Fact]
    public void A_clone_returned_while_already_free_is_ignored_before_any_callback_runs()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        PoolCallbackRecorder.Calls.Clear();
        var pool = Pool(PrefabPool.EInstantiateFailedPolicy.FAIL, (Template("Twice", go => go.AddComponent<PoolCallbackRecorder>()._tag = "c"), 2));
        var clone = pool.AllocateFromPool(new Vector3(5, 0, 0))!;
        pool.ReturnToPool(clone);
        Assert.False(pool.IsAllocated(clone));
        // Cleared after the proper return, so any entry found later can only come from the second
        // one.
        PoolCallbackRecorder.Calls.Clear();

        pool.ReturnToPool(clone);
        Assert.Empty(PoolCallbackRecorder.Calls);
        Assert.True(log.Has("Warning", "already in the pool"));
        Assert.Equal(0, pool._pActiveCount);

        // Handed out again, a late second return of its old use would park it under its new user: the pool keeps
        // exactly one record of it, so the next allocation is the other clone.
        var again = pool.AllocateFromPool()!;
        var other = pool.AllocateFromPool()!;
        Assert.NotSame(again, other);
        Assert.Null(pool.AllocateFromPool());
    }

    [Fact]
    public void Returning_a_stranger_is_an_error_and_a_throwing_callback_does_not_stop_the_allocation()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var pool = Pool(PrefabPool.EInstantiateFailedPolicy.FAIL, (Template("T", go => go.AddComponent<ThrowingPoolCallback>()), 2));
        var stranger = new GameObject("Stranger");
        pool.ReturnToPool(stranger);
        Assert.True(log.Has("Error", "[PrefabPool] ReturnToPool: Unexpected instance: Stranger"));
        // Null takes the same error path as a stranger, with nothing after the colon where the
        // name would stand.
        pool.ReturnToPool(null);
        Assert.True(log.Has("Error", "[PrefabPool] ReturnToPool: Unexpected instance: "));
        var clone = pool.AllocateFromPool();
        Assert.NotNull(clone);
        // The exception is caught and logged with the pool's name; the caller still gets the clone
        // and it counts as active.
        Assert.True(log.Has("Error", "[PrefabPool:TestPool] OnAllocatedFromPool callback threw: callback fault"));
        Assert.Equal(1, pool._pActiveCount);
    }

    [Fact]
    public void ReturnAll_and_usage_reports()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var go = new GameObject("Usage");
        // Built by hand because usage tracking and the init type must be set before the pool
        // starts up. Activating the object then initialises it, with no call to Initialize.
        go.SetActive(false);
        var pool = go.AddComponent<PrefabPool>();
        pool._isTrackUsage = true;
        pool._initType = EInitializeType.AWAKE;
        pool._prefabs = new[] { new PrefabPool.PrefabInfo { _prefab = Template("U"), _count = 5 } };
        go.SetActive(true);
        Assert.True(pool._pIsInitialised);
        for (int i = 0; i < 3; i++) pool.AllocateFromPool();
        pool.ReportUsage();
        // Three of the five clones were handed out, so two are reported as unused.
        Assert.True(log.Has("Info", "[PrefabPool:Usage] - Has NOT Used Some Allocations: 2"));
        pool.ReturnAllToPool();
        Assert.Equal(0, pool._pActiveCount);
        // Now all five are out at once, which turns the report into advice to raise the size.
        for (int i = 0; i < 5; i++) pool.AllocateFromPool();
        pool.ReportUsage();
        Assert.True(log.Has("Info", "[PrefabPool:Usage] - Has Used ALL Allocations, Consider Raising"));
    }

    [Fact]
    public void An_on_demand_pool_creates_itself_with_sixteen_clones_and_doubles()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        // Must come before the first read of the instance, since that read builds the pool and its
        // clones from this template.
        Template("Marker", go => go.AddComponent<PooledMarker>());
        var pool = TestOnDemandPool._pInstance;
        Assert.Same(pool, TestOnDemandPool._pInstance);
        Assert.Equal("TestOnDemandPool", pool.name);
        Assert.Equal(16, pool._pPoolSize);
        var first = pool.InstantiateTyped()!;
        // This pool puts a space before "(Clone)", unlike the clones in the tests above, so code
        // that compares names must allow for it.
        Assert.Equal("Marker (Clone)", first.name);
        // With the first clone already out, these 16 make 17 allocations. The last one exceeds the
        // 16 clones and doubles the pool to 32, logged as an error.
        for (int i = 0; i < 16; i++) pool.InstantiateTyped();
        Assert.Equal(32, pool._pPoolSize);
        Assert.True(log.Has("Error", "Pool size increased: TestOnDemandPool"));
        pool.Destroy(first);
        // One of the 17 clones in use has gone back, which leaves 16.
        Assert.Equal(16, pool._pActiveCount);
    }
}
