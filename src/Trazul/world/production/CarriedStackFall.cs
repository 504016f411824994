using System.Collections;
using Trazul.Engine;
using Trazul.Engine.Tweening;

namespace KelvoEngine;

/// <summary>
/// The falling pass of a carried centre stack, shared by every station that takes items off a character: after a
/// hand-over the items left on the stack drop down, one run of one visual type per pass, so the stack closes up.
/// Items of the station's own type stay put. A pass ends after as many rounds as it listed items. The ammunition
/// intakes pass produced packs, the shop-floor displays goods.
/// </summary>
public static class CarriedStackFall
{
    public const string LOG_TAG = "[CarriedStackFall] ";

    /// <summary>Seconds one drop takes.</summary>
    public const float FALL_TIME = 0.375f;
    /// <summary>Local height the lowest dropping item lands at.</summary>
    public const float FLOOR_Y = 0.5f;
    /// <summary>Falling passes a character is made with.</summary>
    public const int PREPARED_PASSES = 2;

    /// <summary>The routine of one falling pass over chr's produced packs; items of visual type keep stay where they are.</summary>
    public static IEnumerator FallingStack(Player chr, ProducedItem.EProducedItemSubType keep) => Pass(chr, (int)keep, PickPack);

    /// <summary>The routine of one falling pass over chr's goods; goods of kind keep stay where they are.</summary>
    public static IEnumerator FallingStack(Player chr, StockItem.EStockItemSubType keep) => Pass(chr, (int)keep, PickGoods);

    // A character hands over many times a minute: its ended passes are kept on it for the next (one that ended early,
    // its character gone, is left to the collector).
    static FallingPass Pass(Player chr, int keep, Pick pick)
    {
        // Past the kept ones (a hand-over while the last pass still drops): one with room for what is carried now.
        var pass = chr._fallingPasses.Count > 0 ? chr._fallingPasses.Pop() : new FallingPass(chr._carryPoint != null ? chr._carryPoint.childCount : 0);
        pass.Begin(chr, keep, pick);
        return pass;
    }

    /// <summary>
    /// Readies a character's first falling passes (a hand-over can come while the last pass still drops) for stacks of
    /// up to <paramref name="most"/> items, and the run's pass lines (every kind that can fall, every falling count), so
    /// the first passes in play allocate nothing.
    /// </summary>
    public static void Prepare(Player chr, int most)
    {
        while (chr._fallingPasses.Count < PREPARED_PASSES) chr._fallingPasses.Push(new FallingPass(most));
        foreach (var kind in Enum.GetValues<StockItem.EStockItemSubType>()) FallingPass.BatchLine((int)kind, goods: true);
        foreach (var kind in Enum.GetValues<ProducedItem.EProducedItemSubType>()) FallingPass.BatchLine((int)kind, goods: false);
        for (int n = 0; n <= most; n++) FallingPass.CountLine(n);
    }

    /// <summary>
    /// True when chr carries goods of another kind than keep, the only ones a pass could drop. A stocker's stack holds
    /// its display's kind alone: its pass after each hand-over would list every item and drop none.
    /// </summary>
    public static bool CouldFall(Player chr, StockItem.EStockItemSubType keep) => Listable(chr, (int)keep, PickGoods) > 0;

    internal delegate bool Pick(GameObject go, out Entry entry);

    static readonly Pick PickPack = static (GameObject go, out Entry entry) =>
    {
        var p = go.GetComponent<ProducedItem>();
        entry = p != null ? new Entry(p.transform, (int)p._producedVisualType, p) : default;
        return p != null;
    };

    static readonly Pick PickGoods = static (GameObject go, out Entry entry) =>
    {
        var s = go.GetComponent<StockItem>();
        entry = s != null ? new Entry(s.transform, (int)s._stockVisualType, s) : default;
        return s != null;
    };

    // One listed item: where it is, its visual type and the component that keeps its fallen mark.
    internal readonly struct Entry(Transform transform, int kind, Behaviour owner)
    {
        public readonly Transform Transform = transform;
        public readonly int Kind = kind;
        readonly Behaviour _owner = owner;

        public bool Alive => EngineObject.IsAlive(_owner);

        public bool IsGoods => _owner is StockItem;

        public bool Fallen
        {
            get => _owner is StockItem s ? s._hasFallenInStack : ((ProducedItem)_owner)._hasFallenInStack;
            set
            {
                if (_owner is StockItem s) s._hasFallenInStack = value;
                else ((ProducedItem)_owner)._hasFallenInStack = value;
            }
        }
    }

    // How many carried items of another kind than keep the pass would list.
    static int Listable(Player chr, int keep, Pick pick)
    {
        var point = chr._carryPoint;
        if (point == null) return 0;
        int n = 0;
        for (int i = 0; i < point.childCount; i++)
        {
            var child = point.GetChild(i).gameObject;
            if (child.CompareTag(GlobalDefines.TAG_STOCK_ITEM) && pick(child, out var e) && e.Kind != keep) n++;
        }
        return n;
    }

    /// <summary>
    /// One falling pass: it lists the carried items, then round by round waits until nothing of the stack is falling,
    /// drops the lowest run of one visual type, waits the drop's time and counts it down again.
    /// </summary>
    internal sealed class FallingPass : IEnumerator
    {
        readonly List<Entry> _items, _falling;
        readonly WaitForSeconds _dropTime = new(FALL_TIME);
        // The same lines for every carrier's passes: the run keeps them once.
        sealed class BatchLines;
        sealed class CountLines;
        Player _chr = null!;
        Transform _point = null!;
        Pick _pick = null!;
        int _keep, _round, _rounds, _dropping;
        Step _step;

        enum Step : byte { List, AwaitStill, Dropped, RoundOver, Ended }

        public object? Current { get; private set; }

        public FallingPass(int most = 0)
        {
            _items = new List<Entry>(most);
            _falling = new List<Entry>(most);
        }

        internal static string CountLine(int falling)
            => NumberedTexts.OfRun<CountLines>().Get(null, falling, 0, 0, static (_, n, _) => "Falling Stack: STACK_ITEMS_FALLING_COUNT " + n);

        // The name is the kind's: a stock item's goods kind or a pack's produced kind.
        internal static string BatchLine(int kind, bool goods)
            => NumberedTexts.OfRun<BatchLines>().Get(null, kind, goods ? 1 : 0, 0, static (_, k, g) =>
                "Falling Stack: FallingBatch:" + (g == 1 ? ((StockItem.EStockItemSubType)(int)k).ToString() : ((ProducedItem.EProducedItemSubType)(int)k).ToString()));

        internal void Begin(Player chr, int keep, Pick pick)
        {
            _chr = chr;
            _keep = keep;
            _pick = pick;
            _step = Step.List;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case Step.List:
                    var point = _chr._carryPoint;
                    // Nothing but the station's own kind: no round would drop anything.
                    if (point == null || Listable(_chr, _keep, _pick) == 0) return End(keep: true);
                    _point = point;
                    _items.Clear();
                    _falling.Clear();
                    for (int i = 0; i < point.childCount; i++)
                    {
                        var child = point.GetChild(i).gameObject;
                        if (!child.CompareTag(GlobalDefines.TAG_STOCK_ITEM)) continue;
                        if (_pick(child, out var entry)) _items.Add(entry);
                    }
                    _rounds = Math.Max(1, _items.Count);
                    _round = 0;
                    _step = Step.AwaitStill;
                    return RoundStart();
                case Step.AwaitStill:
                    return RoundStart();
                case Step.Dropped:
                    _chr.AddFallingItems(-_dropping);
                    Debug.Log(CountLine(_chr._pStackItemsFallingCount));
                    _step = Step.RoundOver;
                    Current = null;
                    return true;
                case Step.RoundOver:
                    _round++;
                    _step = Step.AwaitStill;
                    return RoundStart();
                default:
                    return false;
            }
        }

        // The head of a round: past the last round the pass ends; while the stack is falling it waits a frame.
        bool RoundStart()
        {
            if (_round >= _rounds) return End(keep: true);
            if (EngineObject.IsAlive(_chr) && _chr._pStackItemsFallingCount > 0)
            {
                Current = null;
                return true;
            }
            if (!EngineObject.IsAlive(_chr)) return End(keep: false);
            int first = -1;
            float lowest = float.MaxValue;
            foreach (var item in _items)
            {
                // The station's own kind neither falls nor decides the run, so one at the bottom blocks nothing.
                // Items that left the stack meanwhile (placed, pooled) are not the stack's any more.
                if (!item.Alive || item.Fallen || item.Kind == _keep || item.Transform.parent != _point) continue;
                if (first < 0) first = item.Kind;
                if (item.Kind != first) break;
                item.Fallen = true;
                _falling.Add(item);
                lowest = MathF.Min(lowest, item.Transform.localPosition.Y);
                Debug.Log(BatchLine(item.Kind, item.IsGoods));
            }
            if (_falling.Count == 0) return End(keep: true);
            _dropping = _falling.Count;
            _chr.AddFallingItems(_dropping);
            foreach (var item in _falling)
            {
                float y = item.Transform.localPosition.Y - (lowest - FLOOR_Y);
                item.Transform.DOLocalMoveY(y, FALL_TIME).SetEase(Ease.OutBounce);
            }
            _falling.Clear();
            // The count comes down after the drop's time whatever became of the drops (an item pooled mid-drop
            // kills its tween silently), so no station is left waiting on it.
            _step = Step.Dropped;
            Current = _dropTime;
            return true;
        }

        bool End(bool keep)
        {
            _step = Step.Ended;
            Current = null;
            _items.Clear();
            _falling.Clear();
            var chr = _chr;
            _chr = null!;
            _point = null!;
            if (keep && EngineObject.IsAlive(chr)) chr._fallingPasses.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
