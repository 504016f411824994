using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The grid of small cells on the player's back that shows the resources it owns (wood and rope): for each cell
/// kind, its k-th cell shows while the store holds more than k of that kind. The cells are made once, after the
/// game has started, and only shown or hidden afterwards, 7.5 times a second.
/// </summary>
public class StackBackpack : Behaviour
{
    public const string LOG_TAG = "[StackBackpack] ";
    public const float UPDATE_PERIOD = 0.13333334f;

    /// <summary>One cell kind: its template (with a <see cref="BackpackItem"/>) and its resource (not read).</summary>
    [Serializable]
    public class ResourceItem
    {
        public GameObject? _itemPrefab;
        public GlobalDefines.EResourceType _itemResource;
    }

    public List<ResourceItem> _itemPrefabs = new();
    public Transform? _backpackTransform;
    /// <summary>Cells per column.</summary>
    public int _backpackHeight = 5;
    /// <summary>Columns across.</summary>
    public int _backpackMaxWidth = 3;
    /// <summary>Layers front to back.</summary>
    public int _backpackMaxDepth = 2;

    /// <summary>Every cell, kind by kind in creation order.</summary>
    [NonSerialized] public List<BackpackItem> _itemStack = new();
    // Where each cell stands within its own kind: cell k of a kind shows while the kind's count exceeds k.
    [NonSerialized] readonly List<int> _indexInKind = new();
    [NonSerialized] bool _built;
    [NonSerialized] bool _waitingForStart;
    [NonSerialized] bool _refreshing;
    [NonSerialized] float _nextRefresh;
    // The store's count of each kind the cells read, as the last refresh found them. The cells are shown and hidden
    // only by this backpack, so a refresh that finds every count the same would show, hide and bounce nothing.
    [NonSerialized] readonly List<GlobalDefines.EResourceType> _kinds = new();
    [NonSerialized] readonly List<int> _shownCounts = new();
    [NonSerialized] bool _countsShown;

    public int _pCellsPerKind => Math.Max(0, _backpackMaxWidth) * Math.Max(0, _backpackMaxDepth) * Math.Max(0, _backpackHeight);

    protected override void Start()
    {
        base.Start();
        if (GameManager._pIsInitialised) CreateItemGridPool();
        else
        {
            _waitingForStart = true;
            GameManager._OnInitialised += OnGameInitialised;
        }
    }

    protected override void OnDestroy()
    {
        if (_waitingForStart) GameManager._OnInitialised -= OnGameInitialised;
        _waitingForStart = false;
        base.OnDestroy();
    }

    void OnGameInitialised()
    {
        if (!_waitingForStart) return;
        _waitingForStart = false;
        GameManager._OnInitialised -= OnGameInitialised;
        CreateItemGridPool();
    }

    /// <summary>Makes the cells (once), shows the current counts and starts the refresh.</summary>
    public void CreateItemGridPool()
    {
        if (_built) return;
        _built = true;
        var parent = _backpackTransform != null ? _backpackTransform : transform;
        int perKind = _pCellsPerKind;
        int height = Math.Max(1, _backpackHeight), width = Math.Max(1, _backpackMaxWidth);
        foreach (var kind in _itemPrefabs)
        {
            if (kind?._itemPrefab == null) continue;
            for (int i = 0; i < perKind; i++)
            {
                var cellObj = Instantiate(kind._itemPrefab, parent);
                var cell = cellObj.GetComponent<BackpackItem>();
                if (cell == null)
                {
                    Debug.LogError(LOG_TAG + "CreateItemGridPool: the template " + kind._itemPrefab.name + " has no BackpackItem");
                    Destroy(cellObj);
                    break;
                }
                float h = cell.GetHeight(), w = cell.GetWidth(), d = cell.GetDepth();
                _itemStack.Add(cell);
                _indexInKind.Add(i);
                if (!_kinds.Contains(cell._resourceType))
                {
                    _kinds.Add(cell._resourceType);
                    _shownCounts.Add(0);
                }
                int column = i / height % width;
                int level = i % height;
                int layer = i / (width * height);
                cellObj.transform.SetParent(parent, false);
                cellObj.transform.localPosition = new Vector3((column - 1) * 0.618f * w, level * 0.375f * h, -0.5f * d * (layer + 0.91f));
            }
        }
        Refresh(false);
        StartUpdate();
    }

    /// <summary>Refreshes the cells now and then 7.5 times a second.</summary>
    public void StartUpdate()
    {
        _refreshing = true;
        _nextRefresh = Time.time;
    }

    // The refresh keeps its own clock instead of a repeating call by name: such calls go through reflection, whose
    // call path is rebuilt (and allocates) after the first few calls, in the middle of play.
    protected override void Update()
    {
        if (!_refreshing || Time.time < _nextRefresh) return;
        _nextRefresh += UPDATE_PERIOD;
        if (_nextRefresh < Time.time) _nextRefresh = Time.time + UPDATE_PERIOD;
        UpdateStack();
    }

    /// <summary>Shows the cells the store's counts call for, bouncing the ones that appear.</summary>
    public void UpdateStack() => Refresh(true);

    void Refresh(bool animate)
    {
        if (!CountsChanged()) return;
        for (int i = 0; i < _itemStack.Count; i++)
        {
            var cell = _itemStack[i];
            if (cell == null) continue;
            cell.SetVisible(_indexInKind[i] < ResourceManager.GetResource(cell._resourceType), animate);
        }
    }

    // Reads every kind's count and keeps it; true when one differs from the last refresh's, or on the first.
    bool CountsChanged()
    {
        bool changed = !_countsShown;
        for (int k = 0; k < _kinds.Count; k++)
        {
            int count = ResourceManager.GetResource(_kinds[k]);
            if (count == _shownCounts[k]) continue;
            _shownCounts[k] = count;
            changed = true;
        }
        _countsShown = true;
        return changed;
    }
}
