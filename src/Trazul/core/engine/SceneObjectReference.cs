using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// Registers its object (or one chosen component of it) under a name in one application-wide registry, so code can
/// find it by name. The first live registration of a name wins.
/// </summary>
public class SceneObjectReference : Behaviour
{
    const string LOG_TAG = "[SceneObjectReference] ";

    // State of one run; see RunScope.
    sealed class RunState
    {
        public Dictionary<string, SceneObjectReference> _sReferencesDict = new();
    }

    static RunState S => RunScope.Get<RunState>();

    [SerializeField] public string _nameOverride = "";
    [SerializeField] public Component? _component;
    Type _type = typeof(GameObject);

    string _pName => string.IsNullOrEmpty(_nameOverride) ? gameObject.name : _nameOverride;

    protected override void Awake()
    {
        Initialize();
        RegisterReference();
    }

    protected override void OnDestroy() => UnregisterReference();

    /// <summary>The object registered under the name; null when there is none or its component is gone.</summary>
    public static GameObject? FindGameObject(string? name) => TryFind(name, out var r) ? r!.gameObject : null;

    /// <summary>The registered component when it is a T, else the registered object's first T; null when there is none.</summary>
    public static T? FindComponent<T>(string? name) where T : class
    {
        if (!TryFind(name, out var r)) return null;
        if (r!._component && r.DoesReferenceMatchType<T>()) return r._component as T;
        return r.gameObject.GetComponent<T>();
    }

    static bool TryFind(string? name, out SceneObjectReference? reference)
    {
        reference = null;
        if (string.IsNullOrEmpty(name) || !S._sReferencesDict.TryGetValue(name, out var r)) return false;
        if (!r || (r._component is not null && !r._component)) return false;
        reference = r;
        return true;
    }

    void Initialize() => SetType();

    void SetType() => _type = _component ? _component!.GetType() : typeof(GameObject);

    bool DoesReferenceMatchType<T>() => typeof(T).IsAssignableFrom(_type);

    bool DoesReferenceExactlyMatchType<T>() => typeof(T) == _type;

    void RegisterReference()
    {
        string name = _pName;
        if (S._sReferencesDict.TryGetValue(name, out var existing) && existing && !ReferenceEquals(existing, this))
        {
            Debug.LogError(LOG_TAG + string.Format("Already registered reference named '{0}'", name));
            return;
        }
        // An entry whose reference is gone (its world was torn down without destroying it) is stale and replaced.
        S._sReferencesDict[name] = this;
    }

    void UnregisterReference()
    {
        string name = _pName;
        if (S._sReferencesDict.TryGetValue(name, out var holder))
        {
            // Only this reference's own entry is removed, so a duplicate's destruction keeps the first registration.
            if (ReferenceEquals(holder, this) || !holder) S._sReferencesDict.Remove(name);
        }
        else
        {
            Debug.LogWarning(LOG_TAG + string.Format("Reference named '{0}' not registered", name));
        }
    }
}
