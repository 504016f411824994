using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// Shows a long list of equal-sized entries in a scroll view while only the entries near the visible window have an
/// interface object. The entries' data lives with an owner (<see cref="IOwner"/>) that fills and clears an object for
/// an entry index; the objects are clones of one template, kept in a pool and recycled as the list scrolls. The list
/// builds its own viewport, content and pool when the scene does not give them.
/// </summary>
public abstract class ScrollingPooledListBase : Behaviour
{
    public const string LOG_TAG = "[ScrollingPooledListBase] ";

    /// <summary>The component that holds the entries the list shows.</summary>
    public interface IOwner
    {
        /// <summary>How many entries there are; the list asks again after <see cref="OnElementCountChanged"/>.</summary>
        int _pElementCount { get; }

        /// <summary>Fills a handed-out object for entry <paramref name="elementIdx"/>.</summary>
        void InitialiseElementUI(GameObject elementUI, int elementIdx);

        /// <summary>The object stops showing entry <paramref name="elementIdx"/> and goes back to the pool after this.</summary>
        void UninitialiseElementUI(GameObject elementUI, int elementIdx);
    }

    /// <summary>One slot of objects in use: the object and the entry it shows (-1 marks an empty slot).</summary>
    public readonly record struct ActiveElementUI(GameObject? _go, int _idx);

    public static readonly Vector2 VECTOR2_CENTRE = new(0.5f, 0.5f);
    public static readonly Vector2 VECTOR2_BOTTOM_LEFT = new(0f, 0f);
    public static readonly Vector2 VECTOR2_LEFT = new(0f, 0.5f);
    public static readonly Vector2 VECTOR2_TOP_LEFT = new(0f, 1f);
    public static readonly Vector2 VECTOR2_TOP = new(0.5f, 1f);
    public static readonly Vector2 VECTOR2_TOP_RIGHT = new(1f, 1f);
    public static readonly ActiveElementUI NULL_ACTIVE_ELEMENT_UI = new(null, -1);

    // Authored on the list's object.
    /// <summary>The owner component, or a scene object that carries one.</summary>
    public EngineObject? _owner;
    public GameObject? _listElementUIPrefab;
    public int _listElementUIPoolSize = 16;
    public RectOffset _listPadding = new();
    public float _listElementSpacing;
    /// <summary>Entries kept alive beyond each end of the visible window.</summary>
    public int _listElementAllocPadding = 1;
    public RectTransform? _scrollRectTrans;
    public RectTransform? _contentTrans;
    public ScrollRect? _scrollRect;
    public PrefabPool? _listElementUIPool;

    [NonSerialized] IOwner? _ownerInt;
    [NonSerialized] List<ActiveElementUI>? _activeElementUIs;
    [NonSerialized] float _viewportSize;
    [NonSerialized] float _listElementSize;
    [NonSerialized] int _activeElementFirst;
    [NonSerialized] int _activeElementCountTarget;

    /// <summary>The axis the list scrolls along.</summary>
    public abstract RectTransform.Axis _pScrollAxis { get; }

    public ScrollRect? _pScrollRect => _scrollRect;

    /// <summary>The first entry that has (or should have) an object; -1 for an empty list.</summary>
    public int _pActiveElementFirst => _activeElementFirst;

    /// <summary>How many entries should have objects around the visible window.</summary>
    public int _pActiveElementCountTarget => _activeElementCountTarget;

    /// <summary>Objects in use right now.</summary>
    public int _pActiveElementCount => _activeElementUIs?.Count ?? 0;

    bool _pIsVertical => _pScrollAxis == RectTransform.Axis.Vertical;

    float _pStep => _listElementSize + _listElementSpacing;

    protected override void Awake()
    {
        base.Awake();
        _ownerInt = _owner switch
        {
            GameObject go => go.GetComponent<IOwner>(),
            IOwner owner => owner,
            _ => null,
        };
        if (_ownerInt == null) Debug.LogWarning(LOG_TAG + "Awake: '" + name + "' has no owner; the list stays empty", this);
        CreateUIStructure();
        CreatePool();
        if (_listElementUIPool != null && !_listElementUIPool._pIsInitialised) _listElementUIPool.Initialize();
        if (_listElementUIPrefab != null && _listElementUIPrefab.transform is RectTransform template)
            SetListElementSize(_pIsVertical ? template.rect.height : template.rect.width);
        else Debug.LogWarning(LOG_TAG + "Awake: '" + name + "' has no entry template with a rectangle; nothing is shown", this);
        _activeElementUIs = new List<ActiveElementUI>();
    }

    void CreateUIStructure()
    {
        if (_scrollRectTrans == null)
        {
            _scrollRectTrans = NewChild("ScrollRect", transform);
            _scrollRectTrans.pivot = VECTOR2_CENTRE;
            _scrollRectTrans.anchorMin = VECTOR2_BOTTOM_LEFT;
            _scrollRectTrans.anchorMax = VECTOR2_TOP_RIGHT;
            _scrollRectTrans.offsetMin = Vector2.Zero;
            _scrollRectTrans.offsetMax = Vector2.Zero;
        }
        if (_contentTrans == null)
        {
            _contentTrans = NewChild("Content", _scrollRectTrans);
            if (_pIsVertical)
            {
                _contentTrans.pivot = VECTOR2_TOP;
                _contentTrans.anchorMin = VECTOR2_TOP_LEFT;
                _contentTrans.anchorMax = VECTOR2_TOP_RIGHT;
            }
            else
            {
                _contentTrans.pivot = VECTOR2_LEFT;
                _contentTrans.anchorMin = VECTOR2_BOTTOM_LEFT;
                _contentTrans.anchorMax = VECTOR2_TOP_LEFT;
            }
            _contentTrans.offsetMin = Vector2.Zero;
            _contentTrans.offsetMax = Vector2.Zero;
            // A transparent image, so that drags on the empty parts of the content reach the scroll view.
            _contentTrans.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        }
        if (_scrollRect == null)
        {
            _scrollRect = _scrollRectTrans.gameObject.AddComponent<ScrollRect>();
            _scrollRect.vertical = _pIsVertical;
            _scrollRect.horizontal = !_pIsVertical;
        }
        _scrollRect.viewport = _scrollRectTrans;
        _scrollRect.content = _contentTrans;
        _scrollRectTrans.EnsureComponent<RectMask2D>();
    }

    static RectTransform NewChild(string childName, Transform parent)
    {
        var rt = new GameObject(childName).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.localPosition = Vector3.Zero;
        rt.localRotation = Quaternion.Identity;
        rt.localScale = Vector3.One;
        return rt;
    }

    void CreatePool()
    {
        if (_listElementUIPool != null) return;
        if (_contentTrans == null) throw new InvalidOperationException("Must create UI structure first");
        var go = new GameObject("ElementPool");
        go.transform.SetParent(transform, false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        go.transform.localScale = Vector3.One;
        var pool = go.AddComponent<PrefabPool>();
        pool._initType = EInitializeType.MANUAL;
        pool._prefabs = [new PrefabPool.PrefabInfo { _prefab = _listElementUIPrefab, _count = _listElementUIPoolSize }];
        pool._instanceName = "Element";
        pool._instanceContainerOverride = _contentTrans;
        pool._isEnableDefaultInstanceStateSetting = false;
        pool._OnSetInstanceStateAllocated += ShowElementUI;
        pool._OnSetInstanceStateFree += HideElementUI;
        pool._isShuffleInstances = false;
        pool._isCreateOffline = false;
        // An exhausted pool gives nothing rather than growing: the window decides how many objects there are.
        pool._onInstantiateFailed = PrefabPool.EInstantiateFailedPolicy.FAIL;
        _listElementUIPool = pool;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        FullRefresh();
    }

    protected override void Update()
    {
        base.Update();
        RefreshViewportSize();
        RefreshActiveFirst();
    }

    public void ManualRefresh() => FullRefresh();

    /// <summary>The owner's entry count changed: the content, the window and the objects follow.</summary>
    public void OnElementCountChanged()
    {
        RefreshContentSize();
        RefreshActiveFirst();
        RefreshActiveAllocation();
    }

    /// <summary>Runs <paramref name="action"/> on each object in use with its entry index, in slot order.</summary>
    public void ForEachActiveElement(Action<GameObject, int> action)
    {
        if (action == null || _activeElementUIs == null) return;
        for (int i = 0; i < _activeElementUIs.Count; i++)
        {
            var e = _activeElementUIs[i];
            if (e._go != null) action(e._go, e._idx);
        }
    }

    void FullRefresh()
    {
        RefreshViewportSize();
        RefreshContentSize();
        RefreshActiveFirst();
        RefreshActiveCountTarget();
        RefreshActiveAllocation();
    }

    void RefreshViewportSize()
    {
        if (_scrollRect == null) return;
        var view = _scrollRect.viewport != null ? _scrollRect.viewport : _scrollRectTrans;
        if (view == null) return;
        SetViewportSize(_pIsVertical ? view.rect.height : view.rect.width);
    }

    public void SetViewportSize(float size)
    {
        if (size == _viewportSize) return;
        _viewportSize = size;
        RefreshActiveCountTarget();
    }

    public void SetListElementSize(float size)
    {
        if (size == _listElementSize) return;
        _listElementSize = size;
        RefreshContentSize();
        RefreshActiveCountTarget();
    }

    void RefreshContentSize()
    {
        if (_ownerInt == null || _listElementSize <= 0f || _contentTrans == null) return;
        int n = _ownerInt._pElementCount;
        float first = _pIsVertical ? _listPadding.top : _listPadding.left;
        float second = _pIsVertical ? _listPadding.bottom : _listPadding.right;
        float extent = _pStep * n + first - _listElementSpacing + second;
        _contentTrans.SetSizeWithCurrentAnchors(_pScrollAxis, MathF.Max(0f, extent));
    }

    void RefreshActiveFirst()
    {
        // A spacing that eats the entry size would divide by zero or count backwards.
        if (_contentTrans == null || _listElementSize <= 0f || _pStep <= 0f) return;
        var p = _contentTrans.anchoredPosition;
        float scrolled = _pIsVertical ? p.Y : -p.X;
        SetActiveFirst((int)(scrolled / _pStep) - _listElementAllocPadding);
    }

    public void SetActiveFirst(int first)
    {
        if (_ownerInt == null) return;
        int count = _ownerInt._pElementCount;
        if (first < 0) first = 0;
        if (first >= count) first = count - 1;
        if (first == _activeElementFirst) return;
        _activeElementFirst = first;
        RefreshActiveAllocation();
    }

    void RefreshActiveCountTarget()
    {
        if (_listElementSize <= 0f || _viewportSize <= 0f || _pStep <= 0f) return;
        int target = 2 * _listElementAllocPadding + (int)(_viewportSize / _pStep) + 1;
        if (target < 0) target = 0;
        if (target == _activeElementCountTarget) return;
        _activeElementCountTarget = target;
        RefreshActiveAllocation();
    }

    public void SetActiveCountTarget(int count)
    {
        if (count < 0) count = 0;
        if (count == _activeElementCountTarget) return;
        _activeElementCountTarget = count;
        RefreshActiveAllocation();
    }

    void RefreshActiveAllocation()
    {
        var active = _activeElementUIs;
        if (_ownerInt == null || active == null) return;
        int n = _ownerInt._pElementCount;
        int first = _activeElementFirst;
        // An empty list (first -1) or a size not yet known keeps no objects at all: entry -1 does not exist.
        int last = first < 0 || _listElementSize <= 0f ? -1 : first + Math.Min(_activeElementCountTarget, n - first) - 1;
        for (int k = 0; k < active.Count; k++)
        {
            int idx = active[k]._idx;
            if (active[k]._go == null) continue;
            if (idx < first || idx > last) DestroyActiveElementUI(k);
        }
        for (int i = Math.Max(0, first); i <= last; i++)
            if (!HasActiveElement(i)) CreateActiveElementUI(i);
        RemoveEmptySlots();
    }

    // The window only slides, so the kept entries form one run; looking each index up holds even when an exhausted
    // pool left a gap in it.
    bool HasActiveElement(int idx)
    {
        var active = _activeElementUIs!;
        for (int k = 0; k < active.Count; k++)
            if (active[k]._idx == idx && active[k]._go != null) return true;
        return false;
    }

    void RemoveEmptySlots()
    {
        var active = _activeElementUIs!;
        for (int k = active.Count - 1; k >= 0; k--)
            if (active[k]._go == null) active.RemoveAt(k);
    }

    void CreateActiveElementUI(int idx)
    {
        if (_listElementUIPool == null) return;
        var go = _listElementUIPool.AllocateFromPool();
        if (go == null) return;
        SetActiveElementUITransform(go, idx);
        _ownerInt!.InitialiseElementUI(go, idx);
        var active = _activeElementUIs!;
        var entry = new ActiveElementUI(go, idx);
        for (int k = 0; k < active.Count; k++)
        {
            if (active[k]._go != null) continue;
            active[k] = entry;
            return;
        }
        active.Add(entry);
    }

    void DestroyActiveElementUI(int slot)
    {
        var active = _activeElementUIs!;
        var e = active[slot];
        active[slot] = NULL_ACTIVE_ELEMENT_UI;
        if (e._go == null) return;
        _ownerInt?.UninitialiseElementUI(e._go, e._idx);
        FreeElementUI(e._go);
    }

    /// <summary>Gives every object in use back to the pool.</summary>
    public void DestroyAllActiveElementUIs()
    {
        var active = _activeElementUIs;
        if (active == null) return;
        for (int k = 0; k < active.Count; k++) DestroyActiveElementUI(k);
        RemoveEmptySlots();
    }

    public void FreeElementUI(GameObject elementUI)
    {
        if (_listElementUIPool != null) _listElementUIPool.ReturnToPool(elementUI);
    }

    // A clone with its own canvas is shown by that canvas, so its object (and its layout) stays active.
    static void ShowElementUI(GameObject go) => SetShown(go, true);

    static void HideElementUI(GameObject go) => SetShown(go, false);

    static void SetShown(GameObject go, bool shown)
    {
        var canvas = go.GetComponent<Canvas>();
        if (canvas != null) canvas.enabled = shown;
        else go.SetActive(shown);
    }

    void SetActiveElementUITransform(GameObject go, int idx)
    {
        if (go.transform is not RectTransform rt) return;
        float inset = _pStep * idx;
        // The entries sit inside the padding on both sides of the cross axis.
        if (_pIsVertical)
        {
            rt.anchorMin = VECTOR2_TOP_LEFT;
            rt.anchorMax = VECTOR2_TOP_RIGHT;
            rt.offsetMin = new Vector2(_listPadding.left, 0f);
            rt.offsetMax = new Vector2(-_listPadding.right, 0f);
            rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, inset + _listPadding.top, _listElementSize);
        }
        else
        {
            rt.anchorMin = VECTOR2_BOTTOM_LEFT;
            rt.anchorMax = VECTOR2_TOP_LEFT;
            rt.offsetMin = new Vector2(0f, _listPadding.bottom);
            rt.offsetMax = new Vector2(0f, -_listPadding.top);
            rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, inset + _listPadding.left, _listElementSize);
        }
    }
}
