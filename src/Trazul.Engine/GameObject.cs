using Trazul.Engine.Scenes;

namespace Trazul.Engine;

/// <summary>
/// An object of the scene hierarchy: a name, a tag, a layer, an active flag, a transform and components.
/// Objects created while a scene is being built belong to it; objects created while a template is being
/// built belong to no scene and never receive lifecycle calls.
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>The tag every object starts with.</summary>
    public const string Untagged = "Untagged";

    internal readonly List<Component> Components = new(4);

    /// <summary>Counts changes of <see cref="Components"/> (a component added, removed or replaced), so a cache of them can tell it is stale.</summary>
    internal int ComponentsVersion;
    Transform _transform;
    internal SceneData? SceneData;
    bool _activeSelf = true;
    int _layer;
    string _tag = Untagged;

    /// <summary>Creates an object in the scene being built or else the active scene, with the given components added in order.</summary>
    public GameObject(string name = "GameObject", params Type[] components) : this(name, EngineRuntime.Current.CreationScene, components) { }

    internal GameObject(string name, SceneData? scene, Type[]? components)
    {
        base.name = name;
        _transform = new Transform();
        _transform.Attach(this);
        Components.Add(_transform);
        SceneData = scene;
        scene?.AddRoot(this);
        if (components is null) return;
        foreach (var t in components) AddComponent(t);
    }

    /// <summary>The object's transform (a <c>RectTransform</c> once one has been added).</summary>
    public Transform transform => _transform;

    /// <summary>The object itself (so code written against components reads the same).</summary>
    public GameObject gameObject => this;

    /// <summary>The tag; compare with <see cref="CompareTag"/>.</summary>
    public string tag
    {
        get => _tag;
        set
        {
            var tag = string.IsNullOrEmpty(value) ? Untagged : value;
            if (string.Equals(tag, _tag, StringComparison.Ordinal)) return;
            _tag = tag;
            // Only a collider's object is ever the other side of a contact, whose tag a stay's listeners may heed.
            if (HasCollider() && EngineRuntime.CurrentOrNull is { } runtime) runtime.TagsVersion++;
        }
    }

    bool HasCollider()
    {
        var list = Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Physics.Collider) return true;
        return false;
    }

    /// <summary>True when the object's tag equals <paramref name="tag"/> (ordinal).</summary>
    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>The layer, 0..31; values outside are clamped.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            int layer = Math.Clamp(value, 0, 31);
            if (layer == _layer) return;
            _layer = layer;
            // The render system keeps each renderer's layer with its world data, the physics world each collider's.
            for (int i = 0; i < Components.Count; i++)
            {
                if (Components[i] is Rendering.Renderer r) r.Changed();
                else if (Components[i] is Physics.Collider c) c.LayerChanged();
            }
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active and it lives in a loaded scene.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (SceneData is null || IsDestroyed) return false;
            for (var t = _transform; t is not null; t = t.ParentTransform)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>The scene the object belongs to (invalid for templates).</summary>
    public Scene scene => SceneData is null ? default : new Scene(SceneData);

    /// <summary>True for objects outside every scene (templates and their children).</summary>
    internal bool IsAsset => SceneData is null;

    /// <summary>Sets the object's own active flag; the lifecycle hooks of every affected component run inside the call.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        NoteActiveFlagChanged();
        bool isActive = activeInHierarchy;
        if (wasActive == isActive) return;
        if (isActive) EngineRuntime.Current.Lifecycle.Activate(this);
        else EngineRuntime.Current.Lifecycle.Deactivate(this);
    }

    internal void SetActiveFlagSilently(bool value)
    {
        _activeSelf = value;
        NoteActiveFlagChanged();
    }

    // An active flag is a change to the parent's children (a layout group there counts only its active ones).
    void NoteActiveFlagChanged()
    {
        if (transform.ParentTransform is { } parent) parent.NoteChildrenChanged();
        else Transform.NoteHierarchyChanged();
    }

    // ---- Components --------------------------------------------------------------------------

    /// <summary>Adds a component of type T; on an active object its creation and enable hooks run inside the call.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of the given type (it needs a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object {name}");
        var c = (Component)Activator.CreateInstance(type, true)!;
        AddCreated(c);
        return c;
    }

    internal void AddCreated(Component c)
    {
        if (c is Transform t)
        {
            ReplaceTransform(t);
            return;
        }
        c.Attach(this);
        Components.Add(c);
        ComponentsChanged();
        _transform.NoteDrawChanged();
        c.OnAttached();
        EngineRuntime.Current.Lifecycle.ComponentAdded(c);
    }

    void ReplaceTransform(Transform replacement)
    {
        var old = _transform;
        replacement.Attach(this);
        replacement.CopyHierarchyFrom(old);
        Components[Components.IndexOf(old)] = replacement;
        ComponentsChanged();
        _transform = replacement;
        replacement.NoteDrawChanged();
        old.IsDestroyed = true;
        NoteDestroyed();
        EngineRuntime.Current.Lifecycle.ComponentAdded(replacement);
    }

    internal void RemoveComponent(Component c)
    {
        Components.Remove(c);
        ComponentsChanged();
        _transform.NoteDrawChanged();
    }

    void ComponentsChanged()
    {
        ComponentsVersion++;
        if (EngineRuntime.CurrentOrNull is { } runtime) runtime.ComponentsVersion++;
    }

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        var list = Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    /// <summary>The first component of the given type on this object, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in Components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Looks a component up without allocating; false when there is none.</summary>
    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Every component of type T on this object, in the order they were added.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components of type T on this object.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>The first T on this object or its descendants, self first, depth-first pre-order; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveForSearch()) return null;
        return FindInChildren<T>(_transform, includeInactive);
    }

    static T? FindInChildren<T>(Transform t, bool includeInactive) where T : class
    {
        var go = t.gameObject;
        if (!includeInactive && !go._activeSelf) return null;
        var found = go.GetComponent<T>();
        if (found is not null) return found;
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            found = FindInChildren<T>(children[i], includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    bool IsActiveForSearch()
    {
        // Templates count as active for searches within themselves, so pools can inspect them.
        for (var t = _transform; t is not null; t = t.ParentTransform)
            if (!t.gameObject._activeSelf) return false;
        return true;
    }

    /// <summary>Every T on this object and its descendants in depth-first pre-order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every T on this object and its descendants.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        if (!includeInactive && !IsActiveForSearch()) return;
        CollectInChildren(_transform, includeInactive, results);
    }

    static void CollectInChildren<T>(Transform t, bool includeInactive, List<T> results) where T : class
    {
        var go = t.gameObject;
        if (!includeInactive && !go._activeSelf) return;
        foreach (var c in go.Components)
            if (c is T x && !c.IsDestroyed) results.Add(x);
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) CollectInChildren(children[i], includeInactive, results);
    }

    /// <summary>The first T on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = _transform; t is not null; t = t.ParentTransform)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy && !IsAsset) continue;
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every T on this object and its ancestors, nearest first.</summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = _transform; t is not null; t = t.ParentTransform)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy && !IsAsset) continue;
            foreach (var c in t.gameObject.Components)
                if (c is T x && !c.IsDestroyed) list.Add(x);
        }
        return list.ToArray();
    }

    // ---- Messages ----------------------------------------------------------------------------

    /// <summary>Calls the method of that name (no parameter, or one matching <paramref name="value"/>) on every behaviour of this object; a missing receiver is no error.</summary>
    public void SendMessage(string methodName, object? value = null) => Messaging.Send(this, methodName, value);

    /// <summary>Sends the message to this object, then to each ancestor in turn.</summary>
    public void SendMessageUpwards(string methodName, object? value = null)
    {
        for (var t = _transform; t is not null; t = t.ParentTransform)
            Messaging.Send(t.gameObject, methodName, value);
    }

    /// <summary>Sends the message to this object and every descendant (pre-order).</summary>
    public void BroadcastMessage(string methodName, object? value = null)
    {
        Messaging.Send(this, methodName, value);
        var children = _transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.BroadcastMessage(methodName, value);
    }

    // ---- Finding -----------------------------------------------------------------------------

    /// <summary>The first active object with this name (or a path "A/B/C" from a root) in the loaded scenes, or null.</summary>
    public static GameObject? Find(string name) => EngineRuntime.Current.FindByName(name);

    /// <summary>The first active object with the tag in the loaded scenes (scene order, then hierarchy pre-order), or null.</summary>
    public static GameObject? FindWithTag(string tag) => EngineRuntime.Current.FindByTag(tag);

    /// <summary>Same as <see cref="FindWithTag"/>.</summary>
    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    /// <summary>Every active object with the tag, in scene then hierarchy pre-order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineRuntime.Current.FindAllByTag(tag);

    /// <summary>A new object of a built-in shape with a mesh filter and renderer (see <see cref="Rendering.Primitives.CreatePrimitive"/>).</summary>
    public static GameObject CreatePrimitive(Rendering.PrimitiveType type) => Rendering.Primitives.CreatePrimitive(type);

    internal override void DestroyInternal()
    {
        base.DestroyInternal();
    }
}
