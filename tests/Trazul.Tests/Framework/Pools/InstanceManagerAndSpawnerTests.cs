/*
 * Tests a singleton manager that keeps track of pooled instances and a spawner that gets its
 * objects from an instantiator, both inside a headless engine host. The components at the top are
 * probes: their callbacks write to a list, a field or a counter, and the tests compare that record
 * with the expected order. A test opens its host before it makes any GameObject, then builds its
 * subject through a helper that fills in the fields while the object is inactive. The instance log
 * is static, so the test that reads it clears it first.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.Framework.Pools;

public class ManagedThing : Behaviour, InstanceManager<ManagedThing>.IInstance
{
    [NonSerialized] public static List<string> Log = new();
    LinkedListNode<ManagedThing>? _node;
    /// <summary>
    /// The node is made on first use and then kept, so a list holding this instance can unlink it
    /// through the same node later.
    /// </summary>
    public LinkedListNode<ManagedThing> _pInstanceListNode => _node ??= new(this);
    [NonSerialized] public IObjectDestroyer<ManagedThing>? Destroyer;
    /// <summary>
    /// Keeps whatever was assigned last, which lets a test see the manager set while the instance
    /// lives and null after it is destroyed.
    /// </summary>
    public IObjectDestroyer<ManagedThing>? _pInstanceDestroyer { set => Destroyer = value; }
    public void OnInstanceCreated() => Log.Add("created " + GetInstanceID());
    public void OnDestroyInstance() => Log.Add("destroyed " + GetInstanceID());
}

public class ThingManager : InstanceManager<ThingManager, ManagedThing>
{
    [NonSerialized] public int Inits;
    protected override void OnInitializeManager() => Inits++;
    public ManagedThing? Create() => CreateInstance();
    public void DestroyAll() => DestroyAllInstances();
}

public class SpawnOwner : Behaviour, ObjectSpawner.IOwner
{
    [NonSerialized] public List<string> Calls = new();
    public void OnSpawned(GameObject obj) => Calls.Add("spawned " + obj.name);
    public void OnDespawn(GameObject obj) => Calls.Add("despawn " + obj.name);
}

public class DecliningPoints : Behaviour, ObjectSpawner.ISpawnPoints
{
    [NonSerialized] public int Asked;
    /// <summary>
    /// The position uses the count before the increment and the answer uses the count after it. The
    /// first call gives (0, 0, 0) and true, the second gives (1, 0, 0) and false.
    /// </summary>
    public bool ChooseSpawnPoint(out Vector3 position)
    {
        position = new Vector3(Asked, 0, 0);
        return ++Asked < 2;
    }
}

public class InstanceManagerAndSpawnerTests
{
    /// <summary>
    /// Registers a factory under the name and loads the prefab through it, so build shapes the
    /// template that the clones are made from. Initialize is not called here; the spawner tests
    /// call it themselves before they spawn.
    /// </summary>
    static PrefabPool MakePool(string name, int count, PrefabPool.EInstantiateFailedPolicy policy = PrefabPool.EInstantiateFailedPolicy.FAIL, Action<GameObject>? build = null)
    {
        Resources.RegisterTemplate(name, () => { var go = new GameObject(name); build?.Invoke(go); return go; });
        var pool = new GameObject(name + "Pool").AddComponent<PrefabPool>();
        pool._prefabs = new[] { new PrefabPool.PrefabInfo { _prefab = Resources.Load<GameObject>(name), _count = count } };
        pool._onInstantiateFailed = policy;
        return pool;
    }

    static ThingManager Manager(EInitializeType initType, PrefabPool? pool, bool proxied = false)
    {
        var go = new GameObject("Manager");
        // The object stays inactive until the init type, pool and proxy target are set, because
        // start-up code that runs on activation reads them.
        go.SetActive(false);
        var m = go.AddComponent<ThingManager>();
        m._initType = initType;
        m._prefabPool = pool;
        if (proxied) go.AddComponent<InitialisationProxy>()._targetScript = m;
        go.SetActive(true);
        return m;
    }

    /// <summary>
    /// One step is enough for the facade to report that it has finished in both cases; only the
    /// count of OnInitializeManager calls differs, 1 for INIT_FACADE and 0 for MANUAL.
    /// </summary>
    [Theory]
    [InlineData(EInitializeType.INIT_FACADE, 1)]
    [InlineData(EInitializeType.MANUAL, 0)]
    public void Behind_a_proxy_the_manager_finishes_at_once_and_initialises_only_for_INIT_FACADE(EInitializeType type, int inits)
    {
        using var host = new HeadlessFixture();
        var m = Manager(type, null, proxied: true);
        host.Step();
        Assert.Equal(inits, m.Inits);
        Assert.True(InitialisationFacade._pInstance!._pHasFinished);
    }

    [Fact]
    public void Initialize_with_a_self_initialising_type_is_an_error_and_a_second_manager_is_destroyed()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var m = Manager(EInitializeType.START, null);
        // START means the manager initialises itself, so a call by hand is refused with an error.
        // No step has run yet, hence Inits is still 0.
        m.Initialize();
        Assert.True(log.Has("Error", "[InstanceManager] Initialize: Unexpected init type: START"));
        Assert.Equal(0, m.Inits);
        // The duplicate is destroyed while the helper activates it, so the returned reference is
        // non-null but dead. That is why IsAlive is asked instead of comparing with null.
        var second = Manager(EInitializeType.MANUAL, null);
        Assert.False(EngineObject.IsAlive(second));
        Assert.Same(m, ThingManager._pInstance);
    }

    [Fact]
    public void Instances_are_destroyed_in_creation_order_and_go_back_to_the_pool()
    {
        using var host = new HeadlessFixture();
        ManagedThing.Log.Clear();
        var pool = MakePool("Thing", 3, build: go => go.AddComponent<ManagedThing>());
        var m = Manager(EInitializeType.AWAKE, pool);
        var made = new[] { m.Create()!, m.Create()!, m.Create()! };
        // The pool holds three clones and fails when empty, so the fourth Create gives null and
        // the active count stays at 3.
        Assert.Null(m.Create());
        Assert.Equal(3, pool._pActiveCount);
        Assert.Same(m, made[0].Destroyer);
        m.DestroyAll();
        Assert.Empty(m._pInstances);
        Assert.Equal(0, pool._pActiveCount);
        // The filter drops the "created" entries; what is left must match the ids in the order of
        // creation, not in reverse.
        Assert.Equal(made.Select(t => "destroyed " + t.GetInstanceID()), ManagedThing.Log.Where(l => l.StartsWith("destroyed")));
        Assert.All(made, t => Assert.False(t.gameObject.activeSelf));
        Assert.Null(made[0].Destroyer);
    }

    /// <summary>
    /// A null instantiator leaves the field null, which is how the set-up error is provoked. The
    /// owner is a separate GameObject, and its SpawnOwner is returned so that the tests can read
    /// the recorded calls.
    /// </summary>
    static (ObjectSpawner spawner, SpawnOwner owner) Spawner(IObjectInstantiator? inst, bool warn = true, GameObject? points = null)
    {
        var ownerGo = new GameObject("Owner");
        var owner = ownerGo.AddComponent<SpawnOwner>();
        var go = new GameObject("Spawner");
        go.SetActive(false);
        var s = go.AddComponent<ObjectSpawner>();
        s._owner = ownerGo;
        s._objectInstantiator = (inst as Component)?.gameObject;
        s._isFailedSpawnError = warn;
        s._defaultSpawnPoints = points;
        go.SetActive(true);
        return (s, owner);
    }

    [Fact]
    public void A_declined_spawn_point_stops_the_series_with_a_warning()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var pool = MakePool("Crate", 5);
        pool.Initialize();
        var pointsGo = new GameObject("Points");
        pointsGo.AddComponent<DecliningPoints>();
        var (spawner, owner) = Spawner(pool, points: pointsGo);
        // Three objects are asked for: the first point is accepted and the second declined, so one
        // object exists and the owner hears of one spawn.
        spawner.SpawnObjects(3, null, null);
        Assert.Equal(1, spawner._pSpawnedCount);
        Assert.True(log.Has("Warning", "[ObjectSpawner] Failed to choose spawn point"));
        Assert.Single(owner.Calls);
    }

    [Fact]
    public void A_reusing_pool_respawns_its_clone_with_a_despawn_first_and_one_record()
    {
        using var host = new HeadlessFixture();
        var pool = MakePool("Coin", 1, PrefabPool.EInstantiateFailedPolicy.USE_OLDEST);
        pool.Initialize();
        var (spawner, owner) = Spawner(pool);
        var a = spawner.SpawnObject(new Vector3(1, 0, 0));
        // The pool's only clone is still in use, so it is handed out again. The spawner has to
        // tell the owner of the despawn before the new spawn and replace its record, otherwise the
        // count would read 2 for one object.
        var b = spawner.SpawnObject(new Vector3(2, 0, 0));
        Assert.Same(a, b);
        Assert.Equal(new[] { "spawned Coin(Clone)", "despawn Coin(Clone)", "spawned Coin(Clone)" }, owner.Calls);
        Assert.Equal(1, spawner._pSpawnedCount);
        Assert.Equal(new Vector3(2, 0, 0), b!.transform.position);
    }

    [Fact]
    public void Despawning_a_stranger_warns_and_a_destroyed_object_is_dropped_silently_next_frame()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var basic = new GameObject("Basic").AddComponent<BasicPrefabInstantiator>();
        basic._prefab = new GameObject("Rock");
        var (spawner, owner) = Spawner(basic, warn: false);
        spawner.DespawnObject(new GameObject("Stranger"));
        Assert.True(log.Has("Warning", "[ObjectSpawner] Cannot despawn object"));
        var rock = spawner.SpawnObject(Vector3.Zero)!;
        // Destroyed behind the spawner's back. The record goes when the next frame runs, and the
        // owner gets no despawn call.
        EngineObject.DestroyImmediate(rock);
        host.Step();
        Assert.Equal(0, spawner._pSpawnedCount);
        Assert.Equal(new[] { "spawned Rock(Clone)" }, owner.Calls);
    }

    [Fact]
    public void A_spawner_without_instantiator_logs_at_set_up_and_refuses_to_spawn()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        // The error is logged as the helper activates the spawner, so the log capture must already
        // be open.
        var (spawner, _) = Spawner(null);
        Assert.True(log.Has("Error", "[ObjectSpawner] No object instantiator"));
        Assert.Null(spawner.SpawnObject(Vector3.Zero));
        Assert.True(log.Has("Warning", "[ObjectSpawner] Cannot spawn objects"));
    }

    [Fact]
    public void A_destroyed_owner_or_instantiator_is_treated_as_gone()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var basic = new GameObject("Basic").AddComponent<BasicPrefabInstantiator>();
        basic._prefab = new GameObject("Rock");
        var (spawner, owner) = Spawner(basic, warn: true);
        // Only the component is destroyed. The managed object can still be read, so its empty call
        // list shows that the spawner skipped it.
        EngineObject.DestroyImmediate(owner);
        var rock = spawner.SpawnObject(Vector3.Zero);
        Assert.NotNull(rock);
        Assert.Empty(owner.Calls);

        EngineObject.DestroyImmediate(basic);
        Assert.Null(spawner.SpawnObject(Vector3.Zero));
        Assert.True(log.Has("Warning", "[ObjectSpawner] Cannot spawn objects"));
        // The rock spawned earlier is still alive, so its record remains although the instantiator
        // is gone.
        Assert.Equal(1, spawner._pSpawnedCount);
    }
}
