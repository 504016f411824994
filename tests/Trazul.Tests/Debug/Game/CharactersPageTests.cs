/*
 * Drives the characters' and helpers' debug pages on a headless island and compares the managers'
 * and pools' counts before and after each button. Each test opens the island or the market, waits
 * until the character it needs exists, notes the counts, presses, and steps, since destruction and
 * pool returns land in later updates. The buttons choose their own target, so a test looks up the
 * character it expects to be chosen before pressing. All tests end with the same check of the log.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Tests.Characters.Helpers;
using Trazul.Tests.Play;
using Trazul.Tests.World.Stock;

namespace Trazul.Tests.Debug.Game;

/// <summary>
/// The characters' and helpers' pages on a live island: an enemy, customer or helper removed from the menu leaves
/// its manager's books right (the wave still ends, the shops' count drops, the pool lets go), an enemy takes the
/// training dummy for its enemy and hurts it, and a helper holds, pays for and gives back an item as a customer does.
/// </summary>
public class CharactersPageTests : IDisposable
{
    readonly HeadlessFixture _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Presses without stepping, so the text returned is the button's immediate answer and deferred
    /// effects need a step from the caller. A label that is not on the page fails the test through
    /// the null button.
    /// </summary>
    static string Press(string pageName, string label)
    {
        var page = IslandPage.Find(pageName);
        page.FindButtonByText(label)!.Press();
        return page._pDebugText;
    }

    /// <summary>
    /// Called last in each test, so that a fault logged while stepping fails it even when the state
    /// checks passed. The whole log serves as the failure message.
    /// </summary>
    void NoFault()
    {
        Assert.False(_host.Logged(LogType.Exception, ""), _host.Log.ToString());
        Assert.False(_host.Logged(LogType.Error, ""), _host.Log.ToString());
    }

    [Fact]
    public void An_enemy_destroyed_from_the_menu_leaves_its_wave_and_counts_as_gone_so_the_wave_still_ends()
    {
        IslandPlay.Start(_host);
        var waves = WaveManager.FindInScene()!;
        int spawned = waves._pEnemyCount;
        var first = waves._pEnemies[0];

        Assert.EndsWith(first.name + " goes at the frame's end", Press(IslandDebugPages.CHARACTERS, "WarEnemy DestroySelf"));
        // The button only announces the removal; the enemy is still there until the frame ends, so
        // the wave's list is read after stepping.
        _host.Step(2);
        Assert.False(EngineObject.IsAlive(first));
        Assert.DoesNotContain(first, waves._pEnemies);
        Assert.Equal(spawned - 1, waves._pEnemyCount);

        // The others die as play kills them; the next wave follows its delay.
        foreach (var enemy in waves._pEnemies.ToArray()) enemy.Kill();
        // Read without a step: kills leave the count at once, unlike the menu's removal. The enemy
        // removed earlier must not hold the wave open.
        Assert.Equal(0, waves._pEnemyCount);
        Assert.True(waves._pIsWaveCompleteScheduled, "the wave never ended");
        // Allows 240 steps, 4 s at 60 a second. Enemies present and a death count back at 0
        // together mark a new wave.
        Assert.True(_host.StepUntil(() => waves._pEnemiesDied == 0 && waves._pEnemyCount > 0, 60 * 4), "no next wave");
        Assert.DoesNotContain(waves._pEnemies, e => !EngineObject.IsAlive(e));
        _host.StepSeconds(1f);
        NoFault();
    }

    [Fact]
    public void An_enemy_told_to_fight_the_training_dummy_hurts_it_with_its_attack()
    {
        IslandPlay.Start(_host);
        Assert.EndsWith("no training dummy", Press(IslandDebugPages.CHARACTERS, IslandDebugPages.DUMMY_ENEMY));
        // Unlocking this tile brings the training dummy; before it the button can only report that
        // there is none.
        GameIsland.Tile("BATTERY_W").Unlock(true, false);
        _host.Step(2);
        var enemy = WaveManager.FindInScene()!._pEnemies[0];
        var dummy = GameObject.Find("TrainingDummy")!.GetComponent<CharacterBase>()!;

        Assert.EndsWith("health 0 -> -1", Press(IslandDebugPages.CHARACTERS, IslandDebugPages.DUMMY_ENEMY));
        Assert.Same(dummy, enemy._pEnemy);
        // The dummy starts at health 0 and loses 1 a press, so it reads -1 and then -2: being at
        // or below zero does not stop it taking hits.
        Press(IslandDebugPages.CHARACTERS, IslandDebugPages.DUMMY_ENEMY);
        Assert.Equal(-2, dummy._pHealth);
        NoFault();
    }

    [Fact]
    public void A_customer_destroyed_or_parked_from_the_menu_leaves_the_shops_count_and_the_pool_keeps_sending_others()
    {
        HiredHelpers.OpenWithPlayerAway(_host);
        var guests = GuestManager._instance!;
        // Two customers are needed because one is destroyed and another parked. With exactly two
        // out, the shops' count goes 2, 1, 0 and stays 0 on the repeated return.
        Assert.True(_host.StepUntil(() => guests._pCustomersInShops >= 2, 60 * 30), "fewer than two customers came");
        _host.Step();
        int pooled = guests._customers.Count, out0 = guests._pCustomersInShops;

        // The customer the button takes holds a bear in its hand; the bear must not go down with it.
        var gone = EngineObject.FindObjectOfType<Customer>()!;
        var bears = ObjectPool._pInstance!._stockBearPool!;
        var bear = ObjectPool.AllocateStockFromPool(StockItem.EStockItemSubType.BEAR, gone.transform.position)!;
        // Size and active count are taken after the bear leaves its pool but before it goes into
        // the hand, so the return must restore this size and lower the count by exactly one.
        var size = bear.transform.localScale;
        int bearsOut = bears._pActiveCount;
        gone.TakeItem(bear);
        Press(IslandDebugPages.CHARACTERS, "Customer DestroySelf");
        _host.Step(2);
        Assert.False(EngineObject.IsAlive(gone));
        Assert.DoesNotContain(gone, guests._customers);
        Assert.Equal(pooled - 1, guests._customers.Count);
        Assert.Equal(out0 - 1, guests._pCustomersInShops);
        Assert.True(EngineObject.IsAlive(bear), "the held bear was destroyed with its customer");
        Assert.Equal(bearsOut - 1, bears._pActiveCount);
        Assert.Equal(size, bear.transform.localScale);

        // The destroyed customer is gone by now, so this finds another one, the same the next
        // button takes.
        var parked = EngineObject.FindObjectOfType<Customer>()!;
        Press(IslandDebugPages.CHARACTERS, "Customer OnReturnToGuestPool");
        Assert.False(parked.gameObject.activeSelf);
        Assert.Equal(out0 - 2, guests._pCustomersInShops);
        // Parked again, it is not counted a second time.
        parked.OnReturnToGuestPool();
        Assert.Equal(out0 - 2, guests._pCustomersInShops);

        // Compares the running total of spawned guests rather than those present, so a customer
        // already on the island cannot pass for a new one.
        int spawned = guests._guestSpawnedCount;
        Assert.True(_host.StepUntil(() => guests._guestSpawnedCount > spawned, 60 * 30), "no customer came after");
        NoFault();
    }

    // Whatever a customer's visit or the menu puts in its hand next, the item it had in hand goes back to its pool at
    // its own size; left there it would go down with the customer.
    [Fact]
    public void A_customer_given_another_item_sends_the_one_in_its_hand_back_to_its_pool()
    {
        HiredHelpers.OpenWithPlayerAway(_host);
        var guests = GuestManager._instance!;
        Assert.True(_host.StepUntil(() => guests._pCustomersInShops >= 1, 60 * 30), "no customer came");
        var customer = EngineObject.FindObjectOfType<Customer>()!;
        var first = ObjectPool.AllocateStockFromPool(StockItem.EStockItemSubType.BEAR, customer.transform.position)!;
        var second = ObjectPool.AllocateStockFromPool(StockItem.EStockItemSubType.BEAR, customer.transform.position)!;
        // Noted before the item is held, because being in a hand may change its scale.
        var size = first.transform.localScale;

        customer.TakeItem(first);
        customer.TakeItem(second);
        // Checked before any step: the swap itself must free the first item from the hand, while
        // its return to the pool may wait for the next update.
        Assert.False(first.transform.IsChildOf(customer.transform), "the first item stayed in the hand");
        Assert.Equal(size, first.transform.localScale);
        Assert.Same(second, customer._pStockItemHold!.gameObject);

        // Clearing the hand has to release the item just as replacing it does.
        customer.SetItemHolding(null);
        Assert.False(second.transform.IsChildOf(customer.transform), "the second item stayed in the hand");
        Assert.Equal(size, second.transform.localScale);
        // Both are on their way back to the pool (returns land at the next update), not destroyed.
        _host.Step();
        Assert.True(EngineObject.IsAlive(first) && EngineObject.IsAlive(second));
        NoFault();
    }

    [Fact]
    public void A_helper_holds_a_stock_item_pays_for_it_once_and_gives_it_back_to_its_pool_at_its_size()
    {
        HiredHelpers.OpenWithPlayerAway(_host);
        var helper = HiredHelpers.Hire(_host, HiredHelpers.BEAR_STOCKER_TILE);
        const string HELPERS = "Helpers";

        Assert.EndsWith("holds no item", Press(HELPERS, "Helper PayAtTill"));
        // Pickups already lying about are counted first, so the later check sees only what this
        // payment adds.
        int coins = EngineObject.FindObjectsOfType<SpawnPickupOnWorld>().Length;
        Press(HELPERS, "Helper TakeItem (a stock item)");
        var item = helper._pStockItemHold!;
        Assert.True(item.transform.IsChildOf(helper.transform));
        var pool = ObjectPool._pInstance!._stockBearPool!;
        int out0 = pool._pActiveCount;
        // The held item is already rescaled, so a fresh bear is borrowed to learn the pool's own
        // size. It goes back with no delay and a step follows, because the active count noted
        // above does not include it and the final count would otherwise be one too high.
        var fresh = ObjectPool.AllocateStockFromPool(StockItem.EStockItemSubType.BEAR)!;
        var size = fresh.transform.localScale;
        ObjectPool.ReturnStockToPool(StockItem.EStockItemSubType.BEAR, fresh, 0f);
        _host.Step();
        // Without this difference the size check at the end would prove nothing.
        Assert.NotEqual(size, item.transform.localScale);

        Assert.EndsWith(helper.name + " paid", Press(HELPERS, "Helper PayAtTill"));
        Assert.EndsWith("has paid already", Press(HELPERS, "Helper PayAtTill"));
        // Two presses were made after the item was taken, yet only one new pickup may appear.
        _host.Step(2);
        Assert.Equal(coins + 1, EngineObject.FindObjectsOfType<SpawnPickupOnWorld>().Length);

        Press(HELPERS, "Helper OnReturnToGuestPool");
        _host.Step();
        Assert.Null(helper._pStockItemHold);
        Assert.False(helper._pHasPaid);
        Assert.Equal(out0 - 1, pool._pActiveCount);
        Assert.Equal(size, item.transform.localScale);
        // The helper is still at work: it has no pool to go to.
        Assert.True(helper.gameObject.activeInHierarchy);
        Assert.Equal(BehaviourBase.EBehaviour.HELPER_MOVE_ON_WORLD, helper.GetBehaviour());
        NoFault();
    }

    [Fact]
    public void A_stocker_destroyed_from_the_menu_with_goods_in_its_arms_gives_them_back_and_its_room_owes_them_again()
    {
        HiredHelpers.OpenWithPlayerAway(_host);
        var helper = HiredHelpers.Hire(_host, HiredHelpers.BEAR_STOCKER_TILE);
        var room = ShopFloor.Room();
        // In this state the stocker has its goods in its arms; destroying it earlier would test
        // nothing.
        Assert.True(_host.StepUntil(() => helper._pState == Helper.EServiceState.MOVING_TO_SHOP_FLOOR, 60 * 30), "the stocker never set off with goods");
        // Empty slots are dropped and the rest copied to an array, so the goods can still be
        // checked once the stocker is gone.
        var carried = helper._carryItems.Where(i => i != null).Select(i => i!).ToArray();
        Assert.NotEmpty(carried);
        int dropped = room._spawnedItemCount;
        var bears = ObjectPool._pInstance!._stockBearPool!;
        int bearsOut = bears._pActiveCount;

        Press("Helpers", "Helper DestroySelf");
        _host.Step();
        Assert.All(carried, c => Assert.True(EngineObject.IsAlive(c), "a carried bear went down with the stocker"));
        // With 6 dropped and 2 carried, the room's count must fall to 4; that shortfall is what
        // makes it drop the goods again.
        Assert.Equal(dropped - carried.Length, room._spawnedItemCount);
        _host.Step(2);
        Assert.False(EngineObject.IsAlive(helper));
        Assert.All(carried, c => Assert.False(c.activeSelf));
        // The slack of one leaves room for a bear the room has already dropped anew: with 6 out
        // and 2 carried, up to 5 may be out.
        Assert.True(bears._pActiveCount <= bearsOut - carried.Length + 1, "the carried bears are not back in their pool");
        // The room drops them again.
        Assert.True(_host.StepUntil(() => room._spawnedItemCount == dropped, 60 * 5), "the room did not drop the goods again");
        Assert.EndsWith("no helper hired", Press("Helpers", "Helper state"));
        // Runs on for ten seconds so that a late fault over the missing stocker reaches the log
        // before it is checked.
        _host.StepSeconds(10f);
        NoFault();
    }
}
