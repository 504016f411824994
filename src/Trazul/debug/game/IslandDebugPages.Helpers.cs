/*
 * Builds the debug page for a hired helper and its work behaviour. Helpful finds a helper inside
 * the button's delegate and passes it to the button's function; Work builds on Helpful and goes
 * one step further, to the helper's work behaviour. The functions return a text, usually read back
 * from the helper after the call. The button that destroys the helper is added last.
 */
using Trazul.Engine;

namespace KelvoEngine;

// The helpers' page: the hired workers' operations that their work never calls.
public static partial class IslandDebugPages
{
    /// <summary>
    /// Names the page and is public, so other code can refer to it by the same text.
    /// </summary>
    public const string HELPERS = "Helpers";

    static KelvoDebugMenu Helpers()
    {
        var page = new KelvoDebugMenu(HELPERS);
        Helpful(page, "Helper WalkFastSpeed", static h => { h.WalkFastSpeed(); return h.name; });
        Helpful(page, "Helper WalkNormalSpeed", static h => { h.WalkNormalSpeed(); return h.name; });
        // Kept per button and not per helper: the first press sends true, the next false, even if
        // a different helper is found in between. The bat flag below follows the same rule.
        bool leaves = false;
        Helpful(page, "Helper DropTrapLeaves", h => { leaves = !leaves; h.DropTrapLeaves(leaves); return h.name + " " + Text(leaves); });
        bool bat = false;
        Helpful(page, "Helper ToggleBatActive", h => { bat = !bat; h.ToggleBatActive(bat); return h.name + " " + Text(bat); });
        Helpful(page, "Helper IsShowingHelp", static h => Text(h.IsShowingHelp()));
        Helpful(page, "Helper TakeItem (a stock item)", static h =>
        {
            // Ends the press before anything is allocated, so no stock leaves the pool for a
            // helper that already holds an item.
            if (h._pStockItemHold != null) return h.name + " holds " + h._pStockItemHold.name + " already";
            // Uses the kind of the helper's parent display, so the item suits that display. With
            // no display, or one of kind UNKNOWN, BEAR is used so that the pool is still asked for
            // a definite kind.
            var kind = h._parentDisplay != null && h._parentDisplay._pKind != StockItem.EStockItemSubType.UNKNOWN ? h._parentDisplay._pKind : StockItem.EStockItemSubType.BEAR;
            var item = ObjectPool.AllocateStockFromPool(kind, h.transform.position);
            if (item == null) return "the " + kind + " pool gave nothing";
            h.TakeItem(item);
            return h.name + " holds " + item.name;
        });
        Helpful(page, "Helper PayAtTill", static h =>
        {
            // As at the till: only goods held are paid for.
            if (h._pStockItemHold == null) return h.name + " holds no item";
            // Stops a second payment for the same goods, so pressing twice calls PayAtTill again
            // only if the helper no longer counts as paid.
            if (h._pHasPaid) return h.name + " has paid already";
            h.PayAtTill();
            return h.name + " paid";
        });
        Helpful(page, "Helper DropCoin", static h => { h.DropCoin(1); return h.name; });
        Helpful(page, "Helper OnReturnToGuestPool", static h => { h.OnReturnToGuestPool(); return h.name + " holds nothing, paid " + Text(h._pHasPaid); });
        Helpful(page, "Helper Kill", static h => { h.Kill(); return h.name; });
        Helpful(page, "Helper state", static h => h._pState + ", holding " + Text(Name(h._pStockItemHold)) + ", paid " + Text(h._pHasPaid));
        Helpful(page, "Helper FindParentShop", static h => Text(h.FindParentShop()));
        Helpful(page, "Helper FindStockerPlaces", static h => { h.FindStockerPlaces(); return "done"; });
        // This and the next two answer with the working flag read after the call, showing whether
        // the order left the helper at work.
        Work(page, "Work StartAI", static w => { w.StartAI(); return Text(w._pIsWorking); });
        Work(page, "Work StartMovingRefillStock", static w => { w.StartMovingRefillStock(); return Text(w._pIsWorking); });
        Work(page, "Work StartMovingTakeMoneyAtTill", static w => { w.StartMovingTakeMoneyAtTill(); return Text(w._pIsWorking); });
        // The display tile is tested first, so DropPoint is called only when the helper has a
        // display.
        Work(page, "Work DropPoint", static w => w._pDisplayTile != null ? Text(w.DropPoint()) : "no display to stock");
        Work(page, "Work ItemsOnDisplay", static w =>
        {
            // A missing tile and a tile without a StockDisplay beneath it end in the same answer.
            var tile = w._pDisplayTile;
            var display = tile != null ? tile.GetComponentInChildren<StockDisplay>() : null;
            return display != null ? Text(BehaviourHelperMoveOnWorld.ItemsOnDisplay(display)) : "no display to stock";
        });
        Work(page, "Work ApproachPoint 0..2", static w =>
        {
            var tile = w._pStockTile;
            if (tile == null) return "no stock room";
            var at = tile.transform.position;
            // Range(0, 3) yields 0, 1 and 2, so the text lists three approach points for the same
            // stock room, parted by spaces.
            return string.Join(" ", Enumerable.Range(0, 3).Select(n => Text(BehaviourHelperMoveOnWorld.ApproachPoint(at, n))));
        });
        // Last: the buttons above need the helper.
        Helpful(page, "Helper DestroySelf", static h => { h.DestroySelf(0f); return h.name + " goes at the frame's end"; });
        return page;
    }

    /// <summary>
    /// Takes whichever helper the search returns, so with several hired, successive buttons are not
    /// bound to one chosen helper.
    /// </summary>
    static void Helpful(KelvoDebugMenu page, string label, Func<Helper, string> run) => Say(page, label, () =>
    {
        var helper = EngineObject.FindObjectOfType<Helper>();
        return helper != null ? run(helper) : "no helper hired";
    });

    /// <summary>
    /// Two answers tell the failures apart: Helpful reports that no helper exists, and this lambda
    /// reports a helper without a work behaviour.
    /// </summary>
    static void Work(KelvoDebugMenu page, string label, Func<BehaviourHelperMoveOnWorld, string> run) => Helpful(page, label, h =>
        h._pWork is { } work ? run(work) : "the helper has no work behaviour");
}
