/*
 * Places instances obtained from an instantiator component and keeps one record per spawned object
 * until it is despawned or found dead. Awake resolves the authored objects to interfaces and
 * creates the record list; until then, spawn and despawn calls are refused. The public spawn
 * methods check validity, pick a position and go through Spawn, which records, places and
 * activates the object before notifying. Despawning notifies first, then hands the object back to
 * the instantiator. Update drops records of objects that were destroyed elsewhere.
 */
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// Spawns objects through an <see cref="IObjectInstantiator"/> at a position or at chosen spawn points, records
/// each spawned object and tells an owner and the object itself when it is spawned and despawned.
/// </summary>
public class ObjectSpawner : Behaviour
{
    const string LOG_TAG = "[ObjectSpawner] ";

    /// <summary>Told of every spawn and despawn (a component on the owner's object).</summary>
    public interface IOwner
    {
        void OnSpawned(GameObject obj);
        void OnDespawn(GameObject obj);
    }

    /// <summary>A component on a spawned object that wants to know its spawner.</summary>
    public interface ISpawnObject
    {
        GameObject _pGameObject { get; }
        /// <summary>
        /// Set before OnSpawned and still set during OnDespawn; it becomes null only after that
        /// call returns.
        /// </summary>
        ObjectSpawner? _pSpawner { get; set; }
        void OnSpawned();
        void OnDespawn();
    }

    /// <summary>Chooses where the next object goes; false when no point is available.</summary>
    public interface ISpawnPoints
    {
        bool ChooseSpawnPoint(out Vector3 position);
    }

    /// <summary>Always the same point.</summary>
    public class SimpleSpawnPoint : ISpawnPoints
    {
        public Vector3 _pos;
        public SimpleSpawnPoint() { }
        public SimpleSpawnPoint(Vector3 pos) => _pos = pos;
        public bool ChooseSpawnPoint(out Vector3 position)
        {
            position = _pos;
            return true;
        }
    }

    /// <summary>
    /// Looks up the ISpawnObject component once, at spawn, so a component added later is not
    /// notified until the object gets a new record.
    /// </summary>
    struct ObjectData
    {
        public GameObject? _gameObject;
        public ISpawnObject? _spawnObject;

        public ObjectData(GameObject go)
        {
            _gameObject = go;
            _spawnObject = go.GetComponent<ISpawnObject>();
        }

        public void Clear()
        {
            _gameObject = null;
            _spawnObject = null;
        }
    }

    public GameObject? _owner;
    public GameObject? _objectInstantiator;
    public GameObject? _objectContainer;
    public GameObject? _defaultSpawnPoints;
    /// <summary>Report failed spawns as warnings.</summary>
    public bool _isFailedSpawnError;

    IOwner? _ownerInt;
    IObjectInstantiator? _objectInstantiatorInt;
    ISpawnPoints? _defaultSpawnPointsInt;
    List<ObjectData>? _objects;
    /// <summary>
    /// Read once from the instantiator in Awake; when true, Spawn searches the records for an
    /// instance handed out a second time.
    /// </summary>
    bool _isCheckRespawn;

    bool IsValid => EngineRefs.IsLive(_objectInstantiatorInt) && _objects is not null;

    /// <summary>The spawned objects, in spawn order.</summary>
    public int _pSpawnedCount => _objects?.Count ?? 0;

    /// <summary>
    /// Owner and default spawn points may be left unset without an error, but a missing
    /// instantiator is logged and keeps IsValid false, so later spawns fail.
    /// </summary>
    protected override void Awake()
    {
        if (_owner != null)
        {
            _ownerInt = _owner.GetComponent<IOwner>();
            if (!EngineRefs.IsLive(_ownerInt)) FrameworkLog.Error(LOG_TAG + "Bad owner");
        }
        if (_objectInstantiator != null)
        {
            _objectInstantiatorInt = _objectInstantiator.GetComponent<IObjectInstantiator>();
            if (!EngineRefs.IsLive(_objectInstantiatorInt)) FrameworkLog.Error(LOG_TAG + "Bad object instantiator");
        }
        else FrameworkLog.Error(LOG_TAG + "No object instantiator");
        if (_defaultSpawnPoints != null)
        {
            _defaultSpawnPointsInt = _defaultSpawnPoints.GetComponent<ISpawnPoints>();
            if (!EngineRefs.IsLive(_defaultSpawnPointsInt)) FrameworkLog.Error(LOG_TAG + "Bad spawn points");
        }
        _objects = new List<ObjectData>();
        if (EngineRefs.IsLive(_objectInstantiatorInt)) _isCheckRespawn = _objectInstantiatorInt._pCanReuseInstances;
    }

    /// <summary>Spawns one object at a world position, or null.</summary>
    public GameObject? SpawnObject(Vector3 position)
    {
        if (!IsValid)
        {
            if (_isFailedSpawnError) FrameworkLog.Warning(LOG_TAG + "Cannot spawn objects");
            return null;
        }
        return Spawn(position, null);
    }

    /// <summary>Spawns <paramref name="count"/> objects at one position.</summary>
    public void SpawnObjects(int count, Vector3 position, Action<GameObject>? onSpawned)
    {
        if (!IsValid)
        {
            if (_isFailedSpawnError) FrameworkLog.Warning(LOG_TAG + "Cannot spawn objects");
            return;
        }
        for (int i = 0; i < count; i++) Spawn(position, onSpawned);
    }

    /// <summary>Spawns <paramref name="count"/> objects at chosen points (null: the default source); stops when a point is declined.</summary>
    public void SpawnObjects(int count, ISpawnPoints? spawnPoints, Action<GameObject>? onSpawned)
    {
        if (!IsValid)
        {
            if (_isFailedSpawnError) FrameworkLog.Warning(LOG_TAG + "Cannot spawn objects");
            return;
        }
        var source = EngineRefs.IsLive(spawnPoints) ? spawnPoints : _defaultSpawnPointsInt;
        // Objects placed before a refusal stay spawned: with count 5 and the third point declined,
        // two remain. A count of zero or less does nothing.
        for (int i = 0; i < count; i++)
        {
            // Without a live point source, the spawner's own position is used; otherwise
            // ChooseSpawnPoint overwrites it.
            var pos = transform.position;
            if (EngineRefs.IsLive(source) && !source.ChooseSpawnPoint(out pos))
            {
                if (_isFailedSpawnError) FrameworkLog.Warning(LOG_TAG + "Failed to choose spawn point");
                return;
            }
            Spawn(pos, onSpawned);
        }
    }

    GameObject? Spawn(Vector3 position, Action<GameObject>? onSpawned)
    {
        var created = _objectInstantiatorInt!.CreateInstance();
        // The instantiator may return a GameObject or a Component, in which case the component's
        // object is used; anything else counts as a failed spawn.
        var go = created as GameObject ?? (created is Component c && c != null ? c.gameObject : null);
        if (go == null)
        {
            if (_isFailedSpawnError) FrameworkLog.Warning(LOG_TAG + "Failed to instantiate object");
            return null;
        }
        int index = -1;
        if (_isCheckRespawn)
        {
            index = IndexOf(go);
            // A reused instance ends its former life here, with both despawn notices, but keeps
            // its record. With records A, B, C and B handed out again, index is 1 and the count
            // stays 3.
            if (index >= 0) TellDespawn(_objects![index]);
        }
        if (index < 0)
        {
            _objects!.Add(new ObjectData(go));
            index = _objects.Count - 1;
        }
        if (_objectContainer != null) go.transform.SetParent(_objectContainer.transform, true);
        // Position is set after parenting and before activation, so code that runs on activation
        // or in the callbacks below sees the object in place.
        go.transform.position = position;
        go.SetActive(true);

        // Owner first, then the object, then the caller's callback; TellDespawn uses the reverse
        // order for the first two.
        if (EngineRefs.IsLive(_ownerInt)) _ownerInt.OnSpawned(go);
        var data = _objects![index];
        if (EngineRefs.IsLive(data._spawnObject))
        {
            data._spawnObject._pSpawner = this;
            data._spawnObject.OnSpawned();
        }
        onSpawned?.Invoke(go);
        return go;
    }

    int IndexOf(GameObject go)
    {
        for (int i = 0; i < _objects!.Count; i++)
            if (ReferenceEquals(_objects[i]._gameObject, go)) return i;
        return -1;
    }

    /// <summary>
    /// Leaves the record in the list; callers decide whether to remove or reuse it. A destroyed
    /// object produces no notice, not even to the owner.
    /// </summary>
    void TellDespawn(ObjectData data)
    {
        if (data._gameObject == null) return;
        if (EngineRefs.IsLive(data._spawnObject))
        {
            data._spawnObject.OnDespawn();
            data._spawnObject._pSpawner = null;
        }
        if (EngineRefs.IsLive(_ownerInt)) _ownerInt.OnDespawn(data._gameObject);
    }

    /// <summary>Despawns a spawned object and gives it back to the instantiator; an unknown object is a warning.</summary>
    public void DespawnObject(GameObject? go)
    {
        if (!IsValid) return;
        // The reference test lets an already destroyed object still be found, so its record is
        // removed although notices and DestroyInstance are skipped.
        int index = go is null ? -1 : IndexOf(go);
        if (index < 0)
        {
            FrameworkLog.Warning(LOG_TAG + "Cannot despawn object");
            return;
        }
        var data = _objects![index];
        TellDespawn(data);
        // Removed after the notices, so callbacks still see the object counted, but before the
        // instantiator takes it back.
        _objects.RemoveAt(index);
        if (data._gameObject != null) _objectInstantiatorInt!.DestroyInstance(data._gameObject);
    }

    /// <summary>Despawns every spawned object in spawn order.</summary>
    public void DespawnAll()
    {
        if (!IsValid) return;
        // Records stay in place until the loop ends, so _pSpawnedCount does not drop while the
        // notices are sent.
        for (int i = 0; i < _objects!.Count; i++)
        {
            var data = _objects[i];
            TellDespawn(data);
            if (data._gameObject != null) _objectInstantiatorInt!.DestroyInstance(data._gameObject);
        }
        _objects.Clear();
    }

    protected override void Update()
    {
        if (_objects is null) return;
        // Records are never set to null, so this relies on destroyed objects comparing equal to
        // null. Going backwards keeps RemoveAt from skipping entries: removing index 2 of 4 moves
        // index 3, already checked, into its place. No despawn notice is sent here.
        for (int i = _objects.Count - 1; i >= 0; i--)
            if (_objects[i]._gameObject == null) _objects.RemoveAt(i);
    }
}
