using Trazul.Engine;
using Trazul.Engine.Physics;

namespace KelvoEngine;

/// <summary>
/// The pile of banknotes beside a turret: a grid of note models built once (layers of rows of notes) that shows as
/// many notes as the turret has cash, and a trigger box that, while the player stands in it, asks the turret to hand
/// notes over.
/// </summary>
public class CashPile : Behaviour
{
    public const string LOG_TAG = "[CashPile] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;
    /// <summary>Notes asked for while the pile shows three layers' worth or less.</summary>
    public const int SMALL_COLLECTION = 10;
    // The grid step is about twice a note's half size.
    const float GRID_STEP = 1.333f * 1.5f;
    const float TRIGGER_HEIGHT = 6f;

    /// <summary>A note template of the pile.</summary>
    [Serializable]
    public class ResourceItem
    {
        public GameObject? _itemPrefab;
        public GlobalDefines.EResourceType _itemResource;
    }

    public List<ResourceItem> _itemPrefabs = new();
    /// <summary>Parent of the grid notes.</summary>
    public Transform? _pileTransform;
    public int _pileHeight = 20;
    public int _pileMaxWidth = 3;
    public int _pileMaxDepth = 5;
    /// <summary>The turret owning the pile.</summary>
    public Turret? _source;

    [NonSerialized] public readonly List<CashPileItem> _itemStack = new();
    [NonSerialized] int _cashAmount;
    [NonSerialized] public BoxCollider? _boxCollider;
    [NonSerialized] public float _lastCashCollectionTime;
    [NonSerialized] bool _built;
    [NonSerialized] Action? _onInitialised;
    [NonSerialized] bool _subscribed;

    /// <summary>Notes shown now.</summary>
    public int _pCashAmount => _cashAmount;

    protected override void Start()
    {
        if (GameManager._pIsInitialised) CreateItemGridPool();
        else
        {
            _onInitialised ??= CreateItemGridPool;
            GameManager._OnInitialised += _onInitialised;
            _subscribed = true;
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    void Unsubscribe()
    {
        if (!_subscribed || _onInitialised == null) return;
        GameManager._OnInitialised -= _onInitialised;
        _subscribed = false;
    }

    /// <summary>Builds the grid of notes and the pile's trigger box; runs once.</summary>
    public void CreateItemGridPool()
    {
        Unsubscribe();
        if (_built) return;
        _built = true;
        int w = _pileMaxWidth, d = _pileMaxDepth, h = _pileHeight;
        int n = w * d * h;
        var parent = _pileTransform != null ? _pileTransform : transform;
        if (n > 0)
        {
            foreach (var entry in _itemPrefabs)
            {
                if (entry?._itemPrefab == null) continue;
                for (int i = 0; i < n; i++)
                {
                    var go = Instantiate(entry._itemPrefab, parent);
                    var item = go.GetComponent<CashPileItem>();
                    if (item == null)
                    {
                        Debug.LogError(LOG_TAG + "CreateItemGridPool: '" + entry._itemPrefab.name + "' has no CashPileItem; the pile stays empty");
                        Destroy(go);
                        break;
                    }
                    float hh = item.GetHeight(), hw = item.GetWidth(), hd = item.GetDepth();
                    _itemStack.Add(item);
                    int c = i % w, r = i / w % d, l = i / (w * d);
                    go.transform.localPosition = new Vector3(hw * GRID_STEP * (c - 2), hh * GRID_STEP * l, hd * GRID_STEP * (r - 2));
                }
            }
        }
        for (int i = 0; i < _itemStack.Count; i++) _itemStack[i].SetVisible(i < _cashAmount, false);

        CashPileItem? first = null;
        if (_itemPrefabs.Count > 0 && _itemPrefabs[0]?._itemPrefab != null) first = _itemPrefabs[0]._itemPrefab!.GetComponent<CashPileItem>();
        float w0 = first != null ? first.GetWidth() : 1f, d0 = first != null ? first.GetDepth() : 1f;
        // A box authored on the pile is taken over, so the pile has one trigger.
        var box = GetComponent<BoxCollider>();
        if (box == null) box = gameObject.AddComponent<BoxCollider>();
        var size = new Vector3(w0 * (w - 1) * GRID_STEP, TRIGGER_HEIGHT, d0 * d * GRID_STEP);
        box.size = size;
        box.center = new Vector3(-size.X * 0.5f, TRIGGER_HEIGHT * 0.5f, -size.Z * 0.5f);
        box.isTrigger = true;
        _boxCollider = box;
        if (_source != null) SetCashAmount(_source._pCashCount);
    }

    /// <summary>Shows amount notes (the grid's last note never shows); newly shown notes bounce.</summary>
    public void SetCashAmount(int amount)
    {
        _cashAmount = Math.Clamp(amount, 0, Math.Max(0, _itemStack.Count - 1));
        for (int i = 0; i < _itemStack.Count; i++) _itemStack[i].SetVisible(i < _cashAmount, true);
    }

    /// <summary>World position of the grid note at index min(notes - 1, cashOffset); the pile's own without notes.</summary>
    public Vector3 GetPileSlotPos(int cashOffset)
    {
        if (_itemStack.Count == 0) return transform.position;
        int i = Math.Clamp(cashOffset, 0, _itemStack.Count - 1);
        return _itemStack[i].transform.position;
    }

    public void StartUpdate() { }

    [StayTags(GlobalDefines.TAG_PLAYER)]
    protected override void OnTriggerStay(Collider other)
    {
        if (!other.gameObject.CompareTag(GlobalDefines.TAG_PLAYER)) return;
        _lastCashCollectionTime = Time.time;
        if (_source == null) return;
        int layersOfThree = 3 * _pileMaxWidth * _pileMaxDepth;
        _source.RemoveCashFromPile(_cashAmount > layersOfThree ? _cashAmount / 2 : SMALL_COLLECTION);
    }
}
