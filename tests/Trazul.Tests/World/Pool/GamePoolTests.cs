/*
 * Drives the static allocate and return calls of ObjectPool against small pools built by hand in a
 * headless host, and covers ParticleManager's shared instance as well. Most tests build a
 * FidelityFacade, then a facade through BuildFacade, step the host and compare clone names, active
 * flags and pool counts. Static calls reach the facade of the current scene, so each test makes
 * its own host before it builds anything. Time moves only through Step and StepSeconds, which is
 * how the tests tell a return made inside the call from one made on a later frame. The Kinds table
 * feeds the per-kind tests by method and field name, so a renamed pool member shows up here as a
 * failed lookup at run time.
 */
using System.Reflection;
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.World.Pool;

public class GamePoolTests
{
    /// <summary>Every pooled kind: allocate, return, the pool field, and whether a destroyed object is left out.</summary>
    public static readonly (string Allocate, string Return, string Field, bool SkipsDestroyed)[] Kinds =
    {
        ("AllocateImpactPfxFromPool", "ReturnImpactPfxToPool", "_impactPfxPool", false),
        ("AllocateZombieBloodFromPool", "ReturnZombieBloodToPool", "_zombieBloodPool", false),
        ("AllocateTextFeedbackFromPool", "ReturnTextFeedbackToPool", "_textFeedbackPool", true),
        ("AllocateDustCircleSmallFromPool", "ReturnDustCircleSmallToPool", "_dustCircleSmallPool", true),
        ("AllocateSweepImpactPfxFromPool", "ReturnSweepImpactToPool", "_rockImpactFXPool", true),
        ("AllocatePoofPfxFromPool", "ReturnPoofPfxToPool", "_poofPool", true),
        ("AllocatePickupPfxFromPool", "ReturnPickupPfxToPool", "_pickupPool", true),
        ("AllocateZombieHitPfxFromPool", "ReturnZombieHitPfxToPool", "_zombieHitPool", true),
        ("AllocateCoinFromPool", "ReturnCoinToPool", "_coinPool", true),
        ("AllocatePileCashFromPool", "ReturnPileCashToPool", "_pilecashPool", true),
        ("AllocateCashFromPool", "ReturnCashToPool", "_cashPool", true),
        ("AllocateTrashBagCoinFromPool", "ReturnTrashBagToPool", "_trashBagPool", true),
        ("AllocateDustCloudFromPool", "ReturnDustCloudToPool", "_dustCloudPool", true),
        ("AllocateCleanupDustFromPool", "ReturnCleanupDustToPool", "_cleanupDustPool", true),
        ("AllocateTurretBulletFromPool", "ReturnTurretBulletToPool", "_turretBulletPool", true),
        ("AllocateDynamiteFromPool", "ReturnDynamiteToPool", "_dynamitePool", true),
        ("AllocateMetalFromPool", "ReturnMetalToPool", "_metalPool", true),
        ("AllocateTennisFromPool", "ReturnStockTennisToPool", "_stockTennisPool", true),
        ("AllocateFootballFromPool", "ReturnStockFootballToPool", "_stockFootballPool", true),
        ("AllocateGolfFromPool", "ReturnStockGolfToPool", "_stockGolfPool", true),
        ("AllocateBearFromPool", "ReturnStockBearToPool", "_stockBearPool", true),
        ("AllocateGiraffeFromPool", "ReturnStockGiraffeToPool", "_stockGiraffePool", true),
        ("AllocateDinoFromPool", "ReturnStockDinoToPool", "_stockDinoPool", true),
        ("AllocateOctopusFromPool", "ReturnStockOctopusToPool", "_stockOctopusPool", true),
        ("AllocateShirtFromPool", "ReturnStockShirtToPool", "_stockShirtPool", true),
        ("AllocateShortsFromPool", "ReturnStockShortsToPool", "_stockShortsPool", true),
        ("AllocateDressFromPool", "ReturnStockDressToPool", "_stockDressPool", true),
        ("AllocateShoesFromPool", "ReturnStockShoesToPool", "_stockShoesPool", true),
        ("AllocateRugbyFromPool", "ReturnStockRugbyToPool", "_stockRugbyPool", true),
    };

    /// <summary>
    /// The order in which the start-up fill must visit the pools, one name per PrefabPool field. It
    /// has 30 entries: the 29 fields in Kinds plus _zombiePool, which Kinds leaves out because
    /// enemy bodies are returned through a call that takes no delay.
    /// </summary>
    static readonly string[] StartUpOrder =
    {
        "_trashBagPool", "_impactPfxPool", "_zombiePool", "_zombieBloodPool", "_textFeedbackPool", "_dustCircleSmallPool",
        "_pickupPool", "_zombieHitPool", "_poofPool", "_coinPool", "_cashPool", "_pilecashPool", "_rockImpactFXPool",
        "_dustCloudPool", "_cleanupDustPool", "_turretBulletPool", "_dynamitePool", "_stockFootballPool", "_stockGolfPool",
        "_metalPool", "_stockTennisPool", "_stockBearPool", "_stockDinoPool", "_stockGiraffePool", "_stockOctopusPool",
        "_stockShirtPool", "_stockShortsPool", "_stockDressPool", "_stockShoesPool", "_stockRugbyPool",
    };

    /// <summary>
    /// Invokes the static method by name, hence the null target. The argument array must match the
    /// three parameters exactly, and an exception inside the pool arrives wrapped in a
    /// TargetInvocationException.
    /// </summary>
    static GameObject? Allocate(string name, Vector3? position = null) =>
        (GameObject?)typeof(ObjectPool).GetMethod(name)!.Invoke(null, new object?[] { position, null, null });

    /// <summary>
    /// The delay has to be passed as a float, since it is boxed here and reflection will not narrow
    /// a double to fit.
    /// </summary>
    static void Return(string name, GameObject? obj, float delay) =>
        typeof(ObjectPool).GetMethod(name)!.Invoke(null, new object?[] { obj, delay });

    /// <summary>
    /// Gives null when BuildFacade left that field unset, while a misspelt field name throws on the
    /// null FieldInfo instead.
    /// </summary>
    static PrefabPool? PoolField(ObjectPool facade, string field) =>
        (PrefabPool?)typeof(ObjectPool).GetField(field)!.GetValue(facade);

    /// <summary>
    /// Registers a factory under the name and loads it back as a prefab. The name matters beyond
    /// the lookup: clones carry it with "(Clone)" added, and tests read that to tell which template
    /// a clone was made from.
    /// </summary>
    static GameObject Template(string name)
    {
        Resources.RegisterTemplate(name, () => new GameObject(name));
        return Resources.Load<GameObject>(name)!;
    }

    /// <summary>A game pool as the content builds it: one child pool of two clones per set field, and a proxy.</summary>
    static ObjectPool BuildFacade(string[]? onlyFields = null, bool withProxy = true)
    {
        // The root stays inactive while components are added and fields are filled, so that
        // activating it as the last step presents a complete facade.
        var root = new GameObject("ObjectPool");
        root.SetActive(false);
        var facade = root.AddComponent<ObjectPool>();
        // Walking the fields by reflection means a pool field added to ObjectPool gets a child
        // pool here without an edit. It must then also be placed in StartUpOrder, or the step
        // counts and order checks no longer match.
        foreach (var f in typeof(ObjectPool).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType != typeof(PrefabPool)) continue;
            // A field not asked for stays null, which is how a test gets a kind that has no pool.
            if (onlyFields is not null && Array.IndexOf(onlyFields, f.Name) < 0) continue;
            var child = new GameObject(f.Name);
            child.transform.SetParent(root.transform, false);
            var pool = child.AddComponent<PrefabPool>();
            // The field name becomes part of the template name: _coinPool gets the template
            // T_coinPool, whose clones are called "T_coinPool(Clone)".
            pool._prefabs = new[] { new PrefabPool.PrefabInfo { _prefab = Template("T" + f.Name), _count = 2 } };
            // With FAIL, a request made while both clones are out gives null instead of a new
            // clone; the enemy body test depends on this.
            pool._onInstantiateFailed = PrefabPool.EInstantiateFailedPolicy.FAIL;
            f.SetValue(facade, pool);
        }
        // These are plain prefabs rather than PrefabPool fields, so the loop above passes them by
        // and they are set separately.
        facade._lowFidelityPickupPreFab = Template("PickupLo");
        facade._lowFidelityZombieHitPreFab = Template("HitLo");
        if (withProxy)
        {
            var proxy = root.AddComponent<InitialisationProxy>();
            proxy._targetScript = facade;
        }
        root.SetActive(true);
        return facade;
    }

    /// <summary>
    /// Builds the fidelity setting while inactive, in the same way as the facade. The threshold is
    /// int.MinValue in both cases, so the forced flag is the only difference between a low and a
    /// normal device.
    /// </summary>
    static FidelityFacade Fidelity(bool low)
    {
        var go = new GameObject("Fidelity");
        go.SetActive(false);
        var f = go.AddComponent<FidelityFacade>();
        f._isForceLowFidelity = low;
        f._lowFidelityThreshold = int.MinValue;
        go.SetActive(true);
        return f;
    }

    /// <summary>
    /// Each kind makes a full round trip on its own, so an active count of 1 and then 0 on the
    /// named field shows that both methods reach the same pool.
    /// </summary>
    [Fact]
    public void Every_kind_allocates_from_its_own_pool_and_a_return_with_no_delay_lands_on_a_later_frame()
    {
        using var host = new HeadlessFixture();
        Fidelity(low: false);
        var facade = BuildFacade();
        // 30 pools make 31 steps. With fewer, the last pools in the order would still be unfilled
        // when _pIsInitialised is checked, because that check comes before the allocation that
        // could build them.
        host.Step(StartUpOrder.Length + 1); // the start-up job, then one pool filled a frame
        foreach (var kind in Kinds)
        {
            var pool = PoolField(facade, kind.Field)!;
            Assert.True(pool._pIsInitialised, kind.Field);
            var obj = Allocate(kind.Allocate, new Vector3(3, 0, 5));
            Assert.NotNull(obj);
            Assert.True(obj!.activeSelf, kind.Allocate);
            Assert.Equal(new Vector3(3, 0, 5), obj.transform.position);
            Assert.Equal(1, pool._pActiveCount);

            // A delay of 0 still goes through the waiting list: the object stays active and
            // counted until the next step. Callers may therefore go on using it for the rest of
            // the frame.
            Return(kind.Return, obj, 0f);
            Assert.True(obj.activeSelf, kind.Return + " returned inside the call");
            Assert.Equal(1, pool._pActiveCount);
            host.Step();
            Assert.False(obj.activeSelf, kind.Return + " not returned on the next frame");
            Assert.Equal(0, pool._pActiveCount);
        }
    }

    [Fact]
    public void Goods_of_every_kind_go_out_and_back_through_the_kind_lookup()
    {
        using var host = new HeadlessFixture();
        Fidelity(low: false);
        var facade = BuildFacade();
        host.Step();
        // The loop relies on the goods kinds being consecutive enum values from SHIRT to OCTOPUS,
        // with UNKNOWN outside them. One step has run, so the pools are not filled yet and each
        // allocation builds its own pool on demand.
        for (var kind = StockItem.EStockItemSubType.SHIRT; kind <= StockItem.EStockItemSubType.OCTOPUS; kind++)
        {
            var obj = ObjectPool.AllocateStockFromPool(kind, Vector3.Zero);
            Assert.NotNull(obj);
            // The clone's name proves the lookup picked the right pool: SHIRT must give
            // "T_stockShirtPool(Clone)".
            Assert.Equal("T_stock" + Capitalised(kind) + "Pool(Clone)", obj!.name);
            ObjectPool.ReturnStockToPool(kind, obj, 0f);
            host.Step();
            Assert.False(obj.activeSelf);
        }
        Assert.Null(ObjectPool.AllocateStockFromPool(StockItem.EStockItemSubType.UNKNOWN, Vector3.Zero));
    }

    static string Capitalised(StockItem.EStockItemSubType kind)
    {
        string s = kind.ToString().ToLowerInvariant();
        return char.ToUpperInvariant(s[0]) + s[1..];
    }

    [Fact]
    public void A_return_waits_its_game_time_and_an_unset_kind_does_nothing()
    {
        using var host = new HeadlessFixture();
        Fidelity(low: false);
        // Only the text pool is set, so the coin calls further down meet a null field.
        var facade = BuildFacade(new[] { "_textFeedbackPool" });
        host.Step();
        var text = ObjectPool.AllocateTextFeedbackFromPool(Vector3.Zero)!;
        ObjectPool.ReturnTextFeedbackToPool(text, 2.25f);
        // The two checks bracket the 2.25 s delay: still out at 2.2 s, back at 2.3 s.
        host.StepSeconds(2.2f);
        Assert.True(text.activeSelf);
        host.StepSeconds(0.1f);
        Assert.False(text.activeSelf);

        Assert.Null(ObjectPool.AllocateCoinFromPool(Vector3.Zero));
        var loose = new GameObject("Loose");
        ObjectPool.ReturnCoinToPool(loose, 0f);
        // Checked before any step, so it shows that the return was turned down in the call itself
        // and not queued and dropped later.
        Assert.Equal(0, facade._pPendingReturnCount);
        host.Step(2);
        Assert.True(loose.activeSelf);
    }

    /// <summary>
    /// Destroys one waiting object of each kind and counts the complaints. Kinds with
    /// SkipsDestroyed set must pass over the dead object silently, while the other two hand it to
    /// PrefabPool, which logs an error.
    /// </summary>
    [Fact]
    public void An_object_destroyed_while_it_waits_is_left_out_except_by_the_two_kinds_that_report_it()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        Fidelity(low: false);
        var facade = BuildFacade();
        host.Step();
        foreach (var kind in Kinds)
        {
            var obj = Allocate(kind.Allocate, Vector3.Zero)!;
            // The 0.1 s delay leaves time to destroy the object before its return falls due.
            Return(kind.Return, obj, 0.1f);
            EngineObject.DestroyImmediate(obj);
        }
        // Clears what was logged during set-up, so that only messages from the returns falling due
        // are counted.
        log.Clear();
        host.StepSeconds(0.2f);
        int reported = log.Messages.Count(m => m.Level == "Error" && m.Text.StartsWith("[PrefabPool] ReturnToPool: Unexpected instance", StringComparison.Ordinal));
        Assert.Equal(Kinds.Count(k => !k.SkipsDestroyed), reported);
        // The dead objects must leave the waiting list too, whether they were reported or skipped.
        Assert.Equal(0, facade._pPendingReturnCount);
    }

    [Fact]
    public void Start_up_finishes_at_once_and_the_pools_fill_one_a_frame_in_the_fixed_order_skipping_one_used_earlier()
    {
        using var host = new HeadlessFixture();
        Fidelity(low: false);
        var order = new List<string>();
        var facade = BuildFacade();
        foreach (var f in StartUpOrder)
        {
            var pool = PoolField(facade, f)!;
            string name = f;
            // Each pool raises this once per clone, so the name is noted only the first time and
            // the list holds the order in which pools began to fill.
            pool._OnInstanceCreated += _ => { if (!order.Contains(name)) order.Add(name); };
        }
        // Used before the job ran: built on the spot, and not built again by the job.
        var early = ObjectPool.AllocateCoinFromPool(Vector3.Zero);
        Assert.NotNull(early);
        Assert.Equal(new[] { "_coinPool" }, order);
        order.Clear();
        host.Step();
        // The job does not wait for the pools: none is filled in the frame start-up ends in.
        Assert.Equal(InitialisationState.FINISHED, facade._pInitialisationState);
        Assert.Empty(order);
        Assert.True(facade._pIsFilling);
        // 29 names remain, because the coin pool was already built by the early allocation.
        var expected = StartUpOrder.Where(f => f != "_coinPool").ToArray();
        for (int frame = 1; frame <= expected.Length; frame++)
        {
            host.Step();
            // Comparing against a growing prefix checks order and pace together: after frame 3
            // exactly the first three names must be there, so two pools filled in one frame would
            // fail as well.
            Assert.Equal(expected[..frame], order);
        }
        host.Step();
        Assert.False(facade._pIsFilling);
        Assert.Equal(expected, order);
        // Two is the count set in BuildFacade, so the early use built the whole pool and the job
        // added nothing to it.
        Assert.Equal(2, PoolField(facade, "_coinPool")!._pPoolSize);
        Assert.All(StartUpOrder, f => Assert.True(PoolField(facade, f)!._pIsInitialised, f));
    }

    /// <summary>
    /// The forced flag picks the template while the pool keeps its count: low swaps in PickupLo and
    /// HitLo, and the pickup pool still holds two clones.
    /// </summary>
    [Theory]
    [InlineData(true, "PickupLo(Clone)", "HitLo(Clone)")]
    [InlineData(false, "T_pickupPool(Clone)", "T_zombieHitPool(Clone)")]
    public void A_low_fidelity_device_builds_the_pickup_and_hit_effects_from_the_cheaper_templates(bool low, string pickup, string hit)
    {
        using var host = new HeadlessFixture();
        Fidelity(low);
        var facade = BuildFacade();
        host.Step();
        Assert.Equal(pickup, ObjectPool.AllocatePickupPfxFromPool(Vector3.Zero)!.name);
        Assert.Equal(hit, ObjectPool.AllocateZombieHitPfxFromPool(Vector3.Zero)!.name);
        Assert.Equal(2, PoolField(facade, "_pickupPool")!._pPoolSize);
        // Other pools keep their own templates.
        Assert.Equal("T_poofPool(Clone)", ObjectPool.AllocatePoofPfxFromPool(Vector3.Zero)!.name);
    }

    /// <summary>
    /// Enemy bodies differ from the other kinds in two ways: the facade keeps a running count of
    /// those handed out, and a return takes effect inside the call. That is why no step stands
    /// between a return and its checks.
    /// </summary>
    [Fact]
    public void Enemy_bodies_are_counted_when_handed_out_and_given_back_at_once()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        Fidelity(low: false);
        var facade = BuildFacade();
        host.Step();
        var a = ObjectPool.AllocateZombieFromPool(Vector3.Zero);
        var b = ObjectPool.AllocateZombieFromPool(Vector3.Zero);
        var none = ObjectPool.AllocateZombieFromPool(Vector3.Zero); // two clones, FAIL policy
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.Null(none);
        // A refused body is not out: the count is what was handed out.
        Assert.Equal(2, facade._pNumZombies);
        ObjectPool.ReturnZombieToPool(a);
        Assert.False(a!.activeSelf);
        Assert.Equal(1, facade._pNumZombies);

        // Returns that give nothing back leave the count alone: the same body again, nothing, a stranger.
        ObjectPool.ReturnZombieToPool(a);
        ObjectPool.ReturnZombieToPool(null);
        ObjectPool.ReturnZombieToPool(new GameObject("NotABody"));
        Assert.Equal(1, facade._pNumZombies);
        ObjectPool.ReturnZombieToPool(b);
        Assert.Equal(0, facade._pNumZombies);
        // Both bodies are back by now, so the pool that refused a third request can serve again
        // and the count rises from 0.
        Assert.NotNull(ObjectPool.AllocateZombieFromPool(Vector3.Zero));
        Assert.Equal(1, facade._pNumZombies);
    }

    /// <summary>
    /// The return is due after 0.05 s, yet 0.2 s pass while the facade is inactive. Once it is
    /// active again the coin is still out and nothing is pending, so waiting returns are dropped
    /// and not merely paused.
    /// </summary>
    [Fact]
    public void Deactivating_the_pool_object_drops_the_waiting_returns()
    {
        using var host = new HeadlessFixture();
        Fidelity(low: false);
        var facade = BuildFacade();
        host.Step();
        var coin = ObjectPool.AllocateCoinFromPool(Vector3.Zero)!;
        ObjectPool.ReturnCoinToPool(coin, 0.05f);
        facade.gameObject.SetActive(false);
        host.StepSeconds(0.2f);
        facade.gameObject.SetActive(true);
        host.Step(2);
        Assert.True(coin.activeSelf);
        Assert.Equal(0, facade._pPendingReturnCount);
    }

    [Fact]
    public void Each_game_scene_has_its_own_pool_and_the_next_scene_registers_afresh()
    {
        using var host = new HeadlessFixture();
        ObjectPool? built = null;
        // The loader runs on each load of the scene and overwrites built, so the test keeps the
        // earlier facade in first before loading again.
        SceneRegistry.Register("PoolScene", _ =>
        {
            Fidelity(low: false);
            built = BuildFacade(new[] { "_coinPool" });
        });
        SceneManager.LoadScene("PoolScene");
        host.Step(2);
        var first = built!;
        var coin = ObjectPool.AllocateCoinFromPool(Vector3.Zero)!;
        // The 5 s delay leaves this return waiting across the scene change, to see whether
        // anything of it outlives the old facade.
        ObjectPool.ReturnCoinToPool(coin, 5f);

        SceneManager.LoadScene("PoolScene");
        host.Step(2);
        Assert.False(EngineObject.IsAlive(first));
        Assert.False(EngineObject.IsAlive(coin)); // the clones went with their scene
        Assert.NotSame(first, built);
        var again = ObjectPool.AllocateCoinFromPool(Vector3.Zero);
        Assert.NotNull(again);
        // A clone is a child of the pool that made it, so its parent shows that the static call
        // now reaches the new scene's facade.
        Assert.Same(PoolField(built!, "_coinPool"), again!.transform.parent!.GetComponent<PrefabPool>());
        host.StepSeconds(5.5f); // the old scene's pending return is gone with it
    }

    /// <summary>
    /// Without a manager the getters give null instead of throwing. With two, the first stays in
    /// charge: destroying the second leaves _instance alone, and destroying the first clears it.
    /// </summary>
    [Fact]
    public void The_particle_register_serves_the_first_manager_and_an_empty_hit_list_gives_none()
    {
        using var host = new HeadlessFixture();
        Assert.Null(ParticleManager.Get_RandomHitFX());
        Assert.Null(ParticleManager.Get_GrassPullFX());
        var first = new GameObject("PM1").AddComponent<ParticleManager>();
        var second = new GameObject("PM2").AddComponent<ParticleManager>();
        var grass = Template("Grass");
        var blood = Template("Blood");
        var dust = Template("Dust");
        first._grassPullFX = grass;
        first._bloodFX = blood;
        first._dustImpactFX = dust;
        second._grassPullFX = Template("Other");
        host.Step();
        Assert.Same(first, ParticleManager._instance);
        Assert.Same(grass, ParticleManager.Get_GrassPullFX());
        // Distinct templates show which field each getter reads: the dust trail comes from
        // _bloodFX and the pushed-back dust from _dustImpactFX.
        Assert.Same(blood, ParticleManager.Get_DustTrailFX());
        Assert.Same(dust, ParticleManager.Get_PushedBackDustFX());
        Assert.Null(ParticleManager.Get_RandomHitFX());
        // With a single entry the random pick has only one outcome, so the result can be checked
        // exactly.
        first._hits.Add(dust);
        Assert.Same(dust, ParticleManager.Get_RandomHitFX());

        EngineObject.DestroyImmediate(second.gameObject);
        Assert.Same(first, ParticleManager._instance);
        EngineObject.DestroyImmediate(first.gameObject);
        Assert.Null(ParticleManager._instance);
    }

    /// <summary>
    /// Moves a child of a pooled clone and expects the return to undo it. The facade is put
    /// together by hand because the template needs a child carrying PoolItemProduced, which the
    /// plain templates of BuildFacade lack.
    /// </summary>
    [Fact]
    public void A_moved_child_with_the_position_callback_is_back_at_its_made_offset_after_the_return()
    {
        using var host = new HeadlessFixture();
        Fidelity(low: false);
        Resources.RegisterTemplate("Pack", () =>
        {
            var go = new GameObject("Pack");
            var model = new GameObject("Model");
            model.transform.SetParent(go.transform, false);
            // This offset is the one the child must come back to, so it differs from zero; a reset
            // to the origin would fail.
            model.transform.localPosition = new Vector3(0, 0.5f, 0);
            model.AddComponent<PoolItemProduced>();
            return go;
        });
        var root = new GameObject("ObjectPool");
        root.SetActive(false);
        var facade = root.AddComponent<ObjectPool>();
        var pool = new GameObject("Bullets").AddComponent<PrefabPool>();
        pool.transform.SetParent(root.transform, false);
        pool._prefabs = new[] { new PrefabPool.PrefabInfo { _prefab = Resources.Load<GameObject>("Pack"), _count = 1 } };
        facade._turretBulletPool = pool;
        root.SetActive(true);

        var pack = ObjectPool.AllocateTurretBulletFromPool(Vector3.Zero)!;
        var child = pack.transform.GetChild(0);
        child.localPosition = new Vector3(4, 4, 4);
        ObjectPool.ReturnTurretBulletToPool(pack, 0f);
        // The offset is read only after this step, since a return with no delay is carried out on
        // a later frame.
        host.Step();
        Assert.Equal(new Vector3(0, 0.5f, 0), child.localPosition);
    }
}
