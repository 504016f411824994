using System.Collections;
using Trazul.Engine;
using Trazul.Engine.Tweening;

namespace KelvoEngine;

/// <summary>
/// The falling pass of a carried centre stack, shared by every station that takes items off a character: after a
/// hand-over the items left on the stack drop down, one run of one visual type per pass, so the stack closes up.
/// Items of the station's own type stay put. A pass ends after as many rounds as it listed items.
/// </summary>
public static class CarriedStackFall
{
    public const string LOG_TAG = "[CarriedStackFall] ";

    /// <summary>Seconds one drop takes.</summary>
    public const float FALL_TIME = 0.375f;
    /// <summary>Local height the lowest dropping item lands at.</summary>
    public const float FLOOR_Y = 0.5f;

    /// <summary>The routine of one falling pass over chr's centre stack; items of visual type keep stay where they are.</summary>
    public static IEnumerator FallingStack(Player chr, ProducedItem.EProducedItemSubType keep)
    {
        var point = chr._carryPoint;
        if (point == null) yield break;
        var items = new List<ProducedItem>();
        for (int i = 0; i < point.childCount; i++)
        {
            var child = point.GetChild(i).gameObject;
            if (!child.CompareTag(GlobalDefines.TAG_STOCK_ITEM)) continue;
            var produced = child.GetComponent<ProducedItem>();
            if (produced != null) items.Add(produced);
        }
        int rounds = Math.Max(1, items.Count);
        var falling = new List<ProducedItem>();
        for (int round = 0; round < rounds; round++)
        {
            while (EngineObject.IsAlive(chr) && chr._pStackItemsFallingCount > 0) yield return null;
            if (!EngineObject.IsAlive(chr)) yield break;
            var first = ProducedItem.EProducedItemSubType.UNKNOWN;
            float lowest = float.MaxValue;
            foreach (var item in items)
            {
                // The station's own kind neither falls nor decides the run, so one at the bottom blocks nothing.
                if (item == null || item._hasFallenInStack || item._producedVisualType == keep) continue;
                if (first == ProducedItem.EProducedItemSubType.UNKNOWN) first = item._producedVisualType;
                if (item._producedVisualType != first) break;
                item._hasFallenInStack = true;
                falling.Add(item);
                lowest = MathF.Min(lowest, item.transform.localPosition.Y);
                Debug.Log("Falling Stack: FallingBatch:" + item._producedVisualType);
            }
            if (falling.Count == 0) yield break;
            int dropping = falling.Count;
            chr.AddFallingItems(dropping);
            foreach (var item in falling)
            {
                float y = item.transform.localPosition.Y - (lowest - FLOOR_Y);
                item.transform.DOLocalMoveY(y, FALL_TIME).SetEase(Ease.OutBounce);
            }
            falling.Clear();
            // The count comes down after the drop's time whatever became of the drops (an item pooled mid-drop
            // kills its tween silently), so no station is left waiting on it.
            yield return new WaitForSeconds(FALL_TIME);
            chr.AddFallingItems(-dropping);
            Debug.Log("Falling Stack: STACK_ITEMS_FALLING_COUNT " + chr._pStackItemsFallingCount);
            yield return null;
        }
    }
}
