using System.Text;
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The SCENE HIERARCHY page: the loaded scenes' root objects (renewed each time the page shows), and for a selected
/// object its active switch, its parent, its children and its components, each component opening the COMPONENT page.
/// Objects are held weakly: a selection that was destroyed counts as none.
/// </summary>
public class KelvoDebugMenu_SceneHierarchy : KelvoDebugMenu
{
    public const string LOG_TAG = "[KelvoDebugMenu_SceneHierarchy] ";
    public const string PARENT_BUTTON_LABEL = "^";
    public const string BUTTON_LABEL_ON = "[ON]";
    public const string BUTTON_LABEL_OFF = "[OFF]";
    public const string COMPONENT_MENU_NAME = "COMPONENT";
    // Tools leave out objects that are only not editable, and objects that are hidden and never saved.
    const HideFlags NOT_EDITABLE_ONLY = HideFlags.NotEditable;
    const HideFlags HIDDEN_AND_NEVER_SAVED = HideFlags.HideInHierarchy | HideFlags.DontSaveInEditor | HideFlags.NotEditable | HideFlags.DontSaveInBuild | HideFlags.DontUnloadUnusedAsset;

    readonly List<WeakReference<GameObject>> _rootObjects = new();
    readonly string _menuName;
    WeakReference<Transform>? _currObj;
    readonly List<KelvoDebugMenuButton> _myButtons = new();
    readonly KelvoDebugMenu_SystemObject _componentMenu;

    public KelvoDebugMenu_SceneHierarchy(string name) : base(name, false)
    {
        _menuName = name;
        _componentMenu = new KelvoDebugMenu_SystemObject(COMPONENT_MENU_NAME);
    }

    public KelvoDebugMenu_SystemObject _pComponentMenu => _componentMenu;

    /// <summary>The selected object, or none (also when it was destroyed).</summary>
    public Transform? _pCurrentObject
    {
        get
        {
            if (_currObj == null || !_currObj.TryGetTarget(out var t) || t == null) return null;
            return t;
        }
    }

    protected override void OnPreShow()
    {
        RefreshRootObjects();
        RebuildButtons();
    }

    /// <summary>Takes every loaded root object (active or not) that tools may show, sorted by name ignoring case.</summary>
    public void RefreshRootObjects()
    {
        _rootObjects.Clear();
        var found = new List<GameObject>();
        foreach (var t in EngineObject.FindObjectsOfType<Transform>(true))
        {
            var go = t.gameObject;
            if (t.parent != null || !go.scene.IsValid()) continue;
            if (go.hideFlags == NOT_EDITABLE_ONLY || go.hideFlags == HIDDEN_AND_NEVER_SAVED) continue;
            found.Add(go);
        }
        found.Sort(static (a, b) => string.Compare(a.name, b.name, StringComparison.OrdinalIgnoreCase));
        foreach (var go in found) _rootObjects.Add(new WeakReference<GameObject>(go));
    }

    public void SetCurrentObject(Transform? obj)
    {
        var current = _pCurrentObject;
        if (ReferenceEquals(current, obj) || (current == null && obj == null)) return;
        _currObj = obj != null ? new WeakReference<Transform>(obj) : null;
        OnCurrentObjectChanged();
    }

    public void OnCurrentObjectChanged()
    {
        var current = _pCurrentObject;
        _debugMenuName = current == null ? _menuName : _menuName + ": " + FullPath(current);
        RebuildButtons();
        RecalculateSizes();
    }

    /// <summary>"/" and the names from the root down, joined by "/".</summary>
    public static string FullPath(Transform t)
    {
        var names = new List<string>();
        for (var p = t; p != null; p = p.parent) names.Add(p.name);
        var sb = new StringBuilder();
        for (int i = names.Count - 1; i >= 0; i--) sb.Append('/').Append(names[i]);
        return sb.ToString();
    }

    public static string GetActiveStateButtonLabel(GameObject? obj) => obj != null && obj.activeSelf ? BUTTON_LABEL_ON : BUTTON_LABEL_OFF;

    void Add(KelvoDebugMenuButton button) => AddOwnButton(_myButtons, button);

    void RebuildButtons()
    {
        RemoveOwnButtons(_myButtons);
        var current = _pCurrentObject;
        if (current == null)
        {
            foreach (var weak in _rootObjects)
            {
                if (!weak.TryGetTarget(out var go) || go == null) continue;
                var target = go.transform;
                Add(new KelvoDebugMenuButton(this, go.name, () => SetCurrentObject(target)));
            }
            return;
        }
        var selected = current;
        Add(new KelvoDebugMenuButton(this, () => GetActiveStateButtonLabel(selected != null ? selected.gameObject : null), () =>
        {
            if (selected != null) selected.gameObject.SetActive(!selected.gameObject.activeSelf);
        }));
        Add(new KelvoDebugMenuButton(this, PARENT_BUTTON_LABEL, () => SetCurrentObject(selected != null ? selected.parent : null)));
        for (int i = 0; i < current.childCount; i++)
        {
            var child = current.GetChild(i);
            Add(new KelvoDebugMenuButton(this, child.name, () => SetCurrentObject(child)));
        }
        foreach (var component in current.gameObject.GetComponents<Component>())
        {
            if (component == null) continue;
            var c = component;
            Add(new KelvoDebugMenuButton(this, "# " + c.GetType().Name, () => ViewComponent(c)));
        }
    }

    /// <summary>Opens the COMPONENT page on a component of the selected object.</summary>
    public void ViewComponent(Component component)
    {
        if (component == null) return;
        var current = _pCurrentObject;
        var path = (current != null ? FullPath(current) : "") + "/" + component.GetType().Name;
        _componentMenu.Reset();
        _componentMenu.SetTarget(path, component.GetType(), component);
        var m = KelvoDebugMenuManager._pInstance;
        if (m != null) m.NavigateTo(_componentMenu);
    }
}
