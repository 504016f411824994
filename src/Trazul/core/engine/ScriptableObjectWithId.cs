using Trazul.Engine;

/// <summary>
/// Base of data assets that carry a unique text id, with an application-wide two-way registry of ids and assets.
/// An asset without an id, or whose id another live asset already holds, gets a new one when it is enabled.
/// </summary>
public abstract class ScriptableObjectWithId : DataAsset
{
    const string DEBUG_LOG_PREFIX = "[ScriptableObjectWithId] ";

    // State of one run; see RunScope.
    sealed class RunState
    {
        public Dictionary<ScriptableObjectWithId, string> _objectToString = new(ReferenceEqualityComparer.Instance);
        public Dictionary<string, ScriptableObjectWithId> _stringToObject = new();
    }

    static RunState S => KelvoEngine.RunScope.Get<RunState>();

    [SerializeField] protected string _id = "";
    [SerializeField] protected long _createdAtTicks;
    protected bool _internalIdWasUpdated;

    /// <summary>The asset's id.</summary>
    public string _pId => _id;

    /// <summary>The asset registered under the id, or null.</summary>
    public static ScriptableObjectWithId? GetObjectWithId(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        return S._stringToObject.TryGetValue(id, out var asset) ? asset : null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ProcessRegistration();
        _internalIdWasUpdated = false;
    }

    /// <summary>Registration before the asset is saved.</summary>
    public void OnBeforeSerialize() => ProcessRegistration();

    /// <summary>Registration after the asset is loaded.</summary>
    public void OnAfterDeserialize() => ProcessRegistration();

    protected override void OnDestroy()
    {
        Debug.LogWarning(DEBUG_LOG_PREFIX + " Unexpected object destroyed. " + _id);
        UnregisterObject(this);
        _id = "";
        base.OnDestroy();
    }

    void ProcessRegistration()
    {
        if (S._objectToString.TryGetValue(this, out var registered))
        {
            if (_id != registered)
            {
                Debug.LogError(DEBUG_LOG_PREFIX + " Inconsistency: " + name + " " + _id + " / " + registered);
                _id = registered;
            }
            if (!S._stringToObject.ContainsKey(registered))
            {
                Debug.LogWarning(DEBUG_LOG_PREFIX + " Inconsistent database tracking.");
                S._stringToObject[registered] = this;
            }
            return;
        }
        if (string.IsNullOrEmpty(_id))
        {
            GenerateInternalId(this);
            RegisterObject(this, false);
            return;
        }
        if (S._stringToObject.TryGetValue(_id, out var holder))
        {
            if (ReferenceEquals(holder, this))
            {
                Debug.LogWarning(DEBUG_LOG_PREFIX + " Inconsistent database tracking.");
                S._objectToString[this] = _id;
            }
            else if (!IsAlive(holder))
            {
                Debug.LogWarning(DEBUG_LOG_PREFIX + " Unexpected registration problem.");
                RegisterObject(this, true);
            }
            else
            {
                // A copied asset arrives with its original's id: it gets an id of its own.
                GenerateInternalId(this);
                RegisterObject(this, false);
            }
            return;
        }
        RegisterObject(this, false);
    }

    static void RegisterObject(ScriptableObjectWithId asset, bool replace)
    {
        if (replace) S._stringToObject[asset._id] = asset;
        else S._stringToObject.Add(asset._id, asset);
        S._objectToString[asset] = asset._id;
    }

    static void UnregisterObject(ScriptableObjectWithId asset)
    {
        if (S._objectToString.TryGetValue(asset, out var id) && S._stringToObject.TryGetValue(id, out var holder) && ReferenceEquals(holder, asset))
            S._stringToObject.Remove(id);
        else if (!string.IsNullOrEmpty(asset._id) && S._stringToObject.TryGetValue(asset._id, out var byOwnId) && ReferenceEquals(byOwnId, asset))
            S._stringToObject.Remove(asset._id);
        S._objectToString.Remove(asset);
    }

    static void GenerateInternalId(ScriptableObjectWithId asset)
    {
        asset._id = Guid.NewGuid().ToString("D");
        asset._createdAtTicks = DateTime.Now.Ticks;
        asset._internalIdWasUpdated = true;
    }
}
