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

    /// <summary>The routine of one falling pass over chr's produced packs; items of visual type keep stay where they are.</summary>
    public static IEnumerator FallingStack(Player chr, ProducedItem.EProducedItemSubType keep) => Run(chr, (int)keep, PickPack);

    /// <summary>The routine of one falling pass over chr's goods; goods of kind keep stay where they are.</summary>
    public static IEnumerator FallingStack(Player chr, StockItem.EStockItemSubType keep) => Run(chr, (int)keep, PickGoods);

    /// <summary>
    /// True when chr carries goods of another kind than keep, the only ones a pass could drop. A stocker's stack holds
    /// its display's kind alone: its pass after each hand-over would list every item and drop none.
    /// </summary>
    public static bool CouldFall(Player chr, StockItem.EStockItemSubType keep) => Listable(chr, (int)keep, PickGoods) > 0;

    delegate bool Pick(GameObject go, out Entry entry);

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

        public string KindName => _owner is StockItem s ? s._stockVisualType.ToString() : ((ProducedItem)_owner)._producedVisualType.ToString();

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

    static IEnumerator Run(Player chr, int keep, Pick pick)
    {
        var point = chr._carryPoint;
        // Nothing but the station's own kind: no round would drop anything.
        if (point == null || Listable(chr, keep, pick) == 0) yield break;
        // A character hands over many times a minute: its passes' lists are kept on it for the next pass (one that
        // ended early, its character gone, leaves them to the collector).
        var scratch = chr._fallingPassScratch.Count > 0 ? chr._fallingPassScratch.Pop() : new Scratch();
        var items = scratch.Items;
        var falling = scratch.Falling;
        items.Clear();
        falling.Clear();
        for (int i = 0; i < point.childCount; i++)
        {
            var child = point.GetChild(i).gameObject;
            if (!child.CompareTag(GlobalDefines.TAG_STOCK_ITEM)) continue;
            if (pick(child, out var entry)) items.Add(entry);
        }
        int rounds = Math.Max(1, items.Count);
        for (int round = 0; round < rounds; round++)
        {
            while (EngineObject.IsAlive(chr) && chr._pStackItemsFallingCount > 0) yield return null;
            if (!EngineObject.IsAlive(chr)) yield break;
            int first = -1;
            float lowest = float.MaxValue;
            foreach (var item in items)
            {
                // The station's own kind neither falls nor decides the run, so one at the bottom blocks nothing.
                // Items that left the stack meanwhile (placed, pooled) are not the stack's any more.
                if (!item.Alive || item.Fallen || item.Kind == keep || item.Transform.parent != point) continue;
                if (first < 0) first = item.Kind;
                if (item.Kind != first) break;
                item.Fallen = true;
                falling.Add(item);
                lowest = MathF.Min(lowest, item.Transform.localPosition.Y);
                Debug.Log("Falling Stack: FallingBatch:" + item.KindName);
            }
            if (falling.Count == 0) break;
            int dropping = falling.Count;
            chr.AddFallingItems(dropping);
            foreach (var item in falling)
            {
                float y = item.Transform.localPosition.Y - (lowest - FLOOR_Y);
                item.Transform.DOLocalMoveY(y, FALL_TIME).SetEase(Ease.OutBounce);
            }
            falling.Clear();
            // The count comes down after the drop's time whatever became of the drops (an item pooled mid-drop
            // kills its tween silently), so no station is left waiting on it.
            yield return scratch.Wait;
            chr.AddFallingItems(-dropping);
            Debug.Log("Falling Stack: STACK_ITEMS_FALLING_COUNT " + chr._pStackItemsFallingCount);
            yield return null;
        }
        items.Clear();
        if (EngineObject.IsAlive(chr)) chr._fallingPassScratch.Push(scratch);
    }

    /// <summary>What one falling pass works on: the listed items, the run dropping now and the drop's wait.</summary>
    internal sealed class Scratch
    {
        public readonly List<Entry> Items = new(), Falling = new();
        public readonly WaitForSeconds Wait = new(FALL_TIME);
    }
}
