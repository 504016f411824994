/*
 * Builds the debug page for ammo, coins, stations, pools and particle effects. Economy() adds the
 * currency buttons itself, then passes the page to the three Add methods. Station buttons go
 * through First or BoughtShop, which search the scene inside the button's delegate and answer with
 * a text when nothing fits. Pool buttons take an object out and give it back in the same press,
 * some with a delay, so that repeated presses do not keep objects out. Several buttons are made in
 * loops over small tables of labels and functions.
 */
using Trazul.Engine;

namespace KelvoEngine;

// The economy page: the stations, the pools and the effects.
public static partial class IslandDebugPages
{
    /// <summary>
    /// Used for the labels and the calls of both ammo buttons, so a caption cannot drift from the
    /// amount it moves.
    /// </summary>
    const int DEBUG_AMMO = 24;
    /// <summary>
    /// In seconds. The refill button uses it in its label, its call and its answer, so a change
    /// here reaches all three.
    /// </summary>
    const float REFILL_DELAY = 1f;

    // Where a resource's icon starts: its HUD slot, else the coin counter.
    static Vector3 HudSlot(GlobalDefines.EResourceType type)
    {
        // Without a HUD the start point falls back to the zero vector, so callers always get a
        // usable position.
        var hud = ScreenGame._pInstance;
        if (hud == null) return Vector3.Zero;
        // The key is tested first because not each resource type need have a slot; one without a
        // slot starts from the coin position.
        return hud._pSlots.ContainsKey(type) ? hud.GetSlotPosition(type) : hud._pCoinPosition;
    }

    static KelvoDebugMenu Economy()
    {
        var page = new KelvoDebugMenu(ECONOMY);
        // The answer is the ammo total read after the call, not the amount requested.
        Say(page, "AddAmmo " + DEBUG_AMMO, () => { CurrencyManager.AddAmmo(DEBUG_AMMO); return Text(CurrencyManager._ammo); });
        Say(page, "DeductAmmo " + DEBUG_AMMO, () => { CurrencyManager.DeductAmmo(DEBUG_AMMO); return Text(CurrencyManager._ammo); });
        Say(page, "AddCoinUI 10", () => { _ = CurrencyManager.AddCoinUI(Vector3.Zero, 10); return "one flight of 10"; });
        Say(page, "_skipItemPopupScreen", () =>
        {
            var gm = GameManager._pInstance;
            if (gm == null) return "no game manager";
            // Flips the game manager's own field and keeps no local copy, so the button follows
            // the real setting even after the page is rebuilt.
            gm._skipItemPopupScreen = !gm._skipItemPopupScreen;
            return Text(gm._skipItemPopupScreen);
        });
        AddStationButtons(page);
        AddPoolButtons(page);
        AddParticleButtons(page);
        return page;
    }

    static void AddParticleButtons(KelvoDebugMenu page)
    {
        // Holds the getters themselves and not their results, so building the page takes no
        // effects; a getter runs when its button's delegate does. A new effect needs only a new
        // row here.
        var getters = new (string Name, Func<GameObject?> Get)[]
        {
            ("Get_RandomHitFX", ParticleManager.Get_RandomHitFX),
            ("Get_FinalBlowHitFX", ParticleManager.Get_FinalBlowHitFX),
            ("GetPaintImpactFX", ParticleManager.GetPaintImpactFX),
            ("Get_HeliFloorFX", ParticleManager.Get_HeliFloorFX),
            ("Get_CelebrateConfettiFX", ParticleManager.Get_CelebrateConfettiFX),
            ("Get_ColorChangeFX", ParticleManager.Get_ColorChangeFX),
            ("Get_PushedBackDustFX", ParticleManager.Get_PushedBackDustFX),
            ("Get_DustChunkRevealFX", ParticleManager.Get_DustChunkRevealFX),
            ("Get_DustTrailFX", ParticleManager.Get_DustTrailFX),
            ("Get_CollectItemFX", ParticleManager.Get_CollectItemFX),
            ("Get_GrassPullFX", ParticleManager.Get_GrassPullFX),
            ("Get_FootstepDustFX", ParticleManager.Get_FootstepDustFX),
        };
        // The loop variables are new on each pass, so each button keeps its own getter. Name
        // receives the result even when it is null.
        foreach (var (label, get) in getters) Say(page, "ParticleManager." + label, () => Text(Name(get())));
    }

    static void AddPoolButtons(KelvoDebugMenu page)
    {
        Say(page, "Zombie pool out and back", () =>
        {
            // The existence flag is tested first, so the instance is asked for only when there is
            // one.
            var pool = ObjectPool._pExists ? ObjectPool._pInstance : null;
            if (pool == null) return "no object pool";
            // Placed 100 units below the origin for the short time it is out.
            var body = ObjectPool.AllocateZombieFromPool(new Vector3(0f, -100f, 0f));
            if (body == null) return "the pool gave no body";
            // Read while the body is out. The count after the return is read in the text below, so
            // the pair shows how giving the body back changed it.
            int during = pool._pNumZombies;
            ObjectPool.ReturnZombieToPool(body);
            return "_pNumZombies " + Text(during) + " -> " + Text(pool._pNumZombies);
        });
        // The enemy-body effects: out at the player for a second.
        var effects = new (string Label, Func<Vector3, GameObject?> Take, Action<GameObject, float> Give)[]
        {
            ("Zombie blood pool", static at => ObjectPool.AllocateZombieBloodFromPool(at), static (fx, t) => ObjectPool.ReturnZombieBloodToPool(fx, t)),
            ("Zombie hit pool", static at => ObjectPool.AllocateZombieHitPfxFromPool(at), static (fx, t) => ObjectPool.ReturnZombieHitPfxToPool(fx, t)),
        };
        // Both effect pools share this one body: take gets a position and give gets a delay in
        // seconds.
        foreach (var (label, take, give) in effects)
            Say(page, label + " out and back", () =>
            {
                // Without a player the effect appears at the zero vector, so the pool can still be
                // tried.
                var fx = take(PlayerTransform != null ? PlayerTransform.position : Vector3.Zero);
                if (fx == null) return "the pool gave nothing";
                // The return is put off by one second so the effect can be seen, and its name can
                // still be read on the next line.
                give(fx, 1f);
                return fx.name + " back in 1 s";
            });
        foreach (var type in new[] { GlobalDefines.EResourceType.WOOD, GlobalDefines.EResourceType.ROPE, GlobalDefines.EResourceType.COIN })
        {
            // Each pass has its own t for the delegate to capture, so the WOOD button keeps asking
            // for WOOD after the loop has moved on to COIN.
            var t = type;
            Say(page, "_resourceParams " + t + " pool out and back", () =>
            {
                var row = ResourceRow(t);
                if (row == null) return "no row for " + t;
                // Runs before the allocation on each press, so the button does not depend on play
                // having prepared this row's pool.
                row.InitialisePool(false);
                var item = row.AllocateFromPool();
                if (item == null) return "the row's pool gave nothing";
                // Saved before the item goes back, so the answer does not depend on what the pool
                // does to a returned object.
                string what = item.name;
                row.ReturnToPool(item);
                return what + " back";
            });
        }
    }

    /// <summary>
    /// Scans the rows in order, skipping null ones, and returns the first of the wanted type; a
    /// later duplicate would not be reached. A missing manager, a missing table and a missing row
    /// all give null, which the caller reports as no row.
    /// </summary>
    static GameManager.ResourceParams? ResourceRow(GlobalDefines.EResourceType type)
    {
        var gm = GameManager._pInstance;
        if (gm == null || gm._resourceParams == null) return null;
        foreach (var row in gm._resourceParams)
            if (row != null && row._resourceType == type) return row;
        return null;
    }

    // The stations' operations nothing in play calls with these values, on the first of each in the scene.
    static void AddStationButtons(KelvoDebugMenu page)
    {
        float speed = 1f;
        First<ItemProducer>(page, "Producer SetProductionMultiplier", p =>
        {
            // Alternates between 2 and 1, beginning with 2. The answer comes from the producer's
            // own field, not from this local.
            speed = speed > 1f ? 1f : 2f;
            p.SetProductionMultiplier(speed);
            return Text(p._productionSpeed);
        });
        First<ItemRawMaterials>(page, "Feed SendResource (scrap)", static f =>
        {
            // The icon aims for the belt's entry point; a feed with no producer, or a producer
            // with no entry point, gets the feed's own position as the target.
            var belt = f._producer != null ? f._producer._leftBeltEntryPoint : null;
            f.SendResource(HudSlot(GlobalDefines.EResourceType.SCRAP), belt != null ? belt.position : f.transform.position, GlobalDefines.EResourceType.SCRAP);
            return "a scrap icon flies to " + f.name;
        });
        First<ItemProducer>(page, "Producer SendResource (dynamite)", static p =>
        {
            p.SendResource(HudSlot(GlobalDefines.EResourceType.DYNAMITE), GlobalDefines.EResourceType.DYNAMITE);
            return "a dynamite icon flies to " + p.name;
        });
        First<ItemProducer>(page, "Producer AutoProduceOutputItem", static p =>
        {
            // The producer's own state decides between stop and start, so no flag is kept here and
            // the button is right even if production was started elsewhere.
            if (p._pIsAutoProducing)
            {
                p.StopAutoProduce();
                return "stopped, " + Text(p._pProducedItemCount) + " orders";
            }
            // StartAutoProduce reports whether it began; a false result becomes the "switched off"
            // answer.
            return p.StartAutoProduce() ? "running, " + Text(p._pProducedItemCount) + " orders" : "the producer is switched off";
        });
        First<ItemProducer>(page, "Producer StartStockRefill " + Text(REFILL_DELAY) + " s", static p =>
        {
            p.StartStockRefill(REFILL_DELAY);
            return "one pack in " + Text(REFILL_DELAY) + " s";
        });
        First<ItemProducerUpgrader>(page, "Producer upgrader MaxLevelReached", static u => Text(u.MaxLevelReached()));
        First<ShopUpgrader>(page, "Shop upgrader MaxLevelReached", static u => Text(u.MaxLevelReached()));
        bool icon = true;
        // Starts true, so the first press hides the icon.
        First<ItemConsumer>(page, "Intake SetIconVisible", c => { icon = !icon; c.SetIconVisible(icon); return Text(icon); });
        First<ItemConsumer>(page, "Intake UpdateFailSafe", static c => { c.UpdateFailSafe(); return "done"; });
        First<SimpleShop>(page, "Exchange ShowSignAlert", static s => { s.ShowSignAlert(); return s.name; });
        First<SimpleShop>(page, "Exchange HideSignAlert", static s => { s.HideSignAlert(); return s.name; });
        First<StockRefill>(page, "Stock room StartStockRefill", static r => { r.StartStockRefill(0f); return r.name; });
        First<GrassTuft>(page, "GrassTuft.ShrinkGrass", static g => { g.ShrinkGrass(); return g.name; });
        // Only a bought shop: buying one from here would skip its drop-in and its station.
        BoughtShop(page, "Shop PlayerPurchaseShop", static s => { s.PlayerPurchaseShop(false); return s.name + " level " + Text(s._pLvl); });
        // The shop's own object serves as the argument, so no other object has to be found for the
        // call.
        BoughtShop(page, "Shop RevealReact", static s => { s.RevealReact(s.gameObject); return s.name; });
        // Gives the shop the upgrader it already refers to, so the call can be tried without
        // linking it to another station.
        BoughtShop(page, "Shop AssignUpgrader (its own)", static s => { s.AssignUpgrader(s._upgrader); return Text(Name(s._upgrader)); });
    }

    /// <summary>
    /// The type argument drives both the search and the message: First&lt;GrassTuft&gt; with none
    /// in the scene answers "no GrassTuft in play".
    /// </summary>
    static void First<T>(KelvoDebugMenu page, string label, Func<T, string> run) where T : Behaviour => Say(page, label, () =>
    {
        var found = EngineObject.FindObjectOfType<T>();
        return found != null ? run(found) : "no " + typeof(T).Name + " in play";
    });

    static void BoughtShop(KelvoDebugMenu page, string label, Func<Shop, string> run) => Say(page, label, () =>
    {
        // A level above zero counts as bought. With shops at levels 0, 0 and 2, the third is used;
        // with all at 0, the loop falls through to the text below.
        foreach (var shop in EngineObject.FindObjectsOfType<Shop>())
            if (shop._pLvl > 0) return run(shop);
        return "no shop bought";
    });
}
