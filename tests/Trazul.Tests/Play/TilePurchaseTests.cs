/*
 * Checks how a cell on the headless island takes payment: standing in front of it starts a run of
 * coin deductions, each with an icon flying to the cell, and the cell opens on a landing. AtIsland
 * fixes the price and the balance, then a test places the player and steps the host until the
 * payment ends or is disturbed. PaymentLog gathers deductions from the currency event and samples
 * icons, debt and unlock state after each step. The static Tile.COIN_IN_MOTION is shared between
 * cells, so several tests check that it clears when a flight is cut, its cell is removed or no
 * icon can fly.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.Play;

/// <summary>Paying for a cell on the authored island: the steps, the coin flights and what their landings do.</summary>
public class TilePurchaseTests
{
    /// <summary>Each frame: the coins taken that frame, coin icons in the air and whether the cell is open.</summary>
    sealed class PaymentLog : IDisposable
    {
        public readonly List<int> Deductions = new();
        public int MaxCoinIconsInAir;
        /// <summary>
        /// Both hold -1 until their event is seen, then the first frame index, counted from 0
        /// within the Watch call.
        /// </summary>
        public int DeductionFrame = -1, UnlockFrame = -1;
        public bool UnlockedWhileCoinInAir;
        readonly Action<int> _onCoins;

        public PaymentLog()
        {
            // Gains are dropped and the sign is turned: going from 100 coins to 99 reports -1 and
            // is logged as 1.
            _onCoins = change => { if (change < 0) Deductions.Add(-change); };
            CurrencyManager._OnCoinValueChanged += _onCoins;
        }

        public void Watch(HeadlessFixture host, Tile tile, int frames)
        {
            for (int frame = 0; frame < frames; frame++)
            {
                host.Step();
                int icons = UIFromToMover._pActiveCount;
                MaxCoinIconsInAir = Math.Max(MaxCoinIconsInAir, icons);
                // The debt reaches zero when the last coins are taken, which is earlier than their
                // landing; keeping both frames lets a test tell the two moments apart.
                if (IslandPlay.Owed(tile) == 0 && DeductionFrame < 0) DeductionFrame = frame;
                if (tile._pIsUnlocked && UnlockFrame < 0)
                {
                    UnlockFrame = frame;
                    // Sampled only in the frame the cell is first seen open, so a flight started
                    // later for another cell cannot change it.
                    UnlockedWhileCoinInAir = Tile.COIN_IN_MOTION;
                }
            }
        }

        /// <summary>
        /// The event is static and would keep calling this log after its test, so the handler is
        /// kept in a field and the same delegate is removed here.
        /// </summary>
        public void Dispose() => CurrencyManager._OnCoinValueChanged -= _onCoins;
    }

    /// <summary>The island started with the assembler cell priced in coins and the store holding some.</summary>
    static (Player player, Tile assembler) AtIsland(HeadlessFixture host, int assemblerCost, int coins)
    {
        var player = IslandPlay.Start(host);
        var tile = Cost(IslandPlay.ASSEMBLER, assemblerCost);
        IslandPlay.SetCoins(coins);
        return (player, tile);
    }

    /// <summary>
    /// Replaces the cell's authored price with a single coin requirement, then refreshes the cell
    /// so that it works from the new price.
    /// </summary>
    static Tile Cost(string id, int coins)
    {
        var tile = IslandPlay.Tile(id);
        tile.OverrideResourcesForFtue(new[] { new Tile.ResourceRequirement(GlobalDefines.EResourceType.COIN, coins) });
        tile.TryUnlockOrRefreshUI(false);
        return tile;
    }

    [Fact]
    public void Ten_coins_are_paid_in_flights_of_1_1_2_2_4_one_at_a_time_and_the_last_landing_unlocks()
    {
        using var host = new HeadlessFixture();
        var (player, tile) = AtIsland(host, assemblerCost: 10, coins: 100);
        using var log = new PaymentLog();
        IslandPlay.Place(player, IslandPlay.BeforeAssembler, 0f);

        log.Watch(host, tile, 240);

        // The steps bring the debt from 10 to 9, 8, 6, 4 and 0, and together take 100 coins down
        // to 90.
        Assert.Equal(new[] { 1, 1, 2, 2, 4 }, log.Deductions);
        Assert.Equal(90, CurrencyManager._coins);
        Assert.Equal(1, log.MaxCoinIconsInAir);
        Assert.True(log.UnlockFrame > log.DeductionFrame, "the cell opened with the deduction, not with the landing");
        Assert.False(log.UnlockedWhileCoinInAir);
        Assert.False(Tile.COIN_IN_MOTION);
        Assert.False(player._pHasStartedPurchasing);
    }

    [Fact]
    public void With_too_few_coins_what_is_held_is_paid_and_the_cell_waits_for_more()
    {
        using var host = new HeadlessFixture();
        var (player, tile) = AtIsland(host, assemblerCost: 10, coins: 3);
        // Opened after AtIsland, because SetCoins reaches its balance through DeductCoins and
        // lowering it to 3 would otherwise be logged as a payment.
        using var log = new PaymentLog();
        IslandPlay.Place(player, IslandPlay.BeforeAssembler, 0f);

        log.Watch(host, tile, 120);
        // The third step would be 2 with a full purse, but a single coin is left, so 1 is paid and
        // 10 - 3 = 7 stays owed.
        Assert.Equal(new[] { 1, 1, 1 }, log.Deductions);
        Assert.Equal(7, IslandPlay.Owed(tile));
        Assert.Equal(0, CurrencyManager._coins);
        Assert.False(tile._pIsUnlocked);
        Assert.True(tile._pIsPurchasing);                         // still facing it, waiting for coins
    }

    [Fact]
    public void Walking_away_keeps_what_was_paid_and_the_icon_in_the_air_still_lands_on_the_panel()
    {
        using var host = new HeadlessFixture();
        var (player, tile) = AtIsland(host, assemblerCost: 10, coins: 100);
        IslandPlay.Place(player, IslandPlay.BeforeAssembler, 0f);
        Assert.True(host.StepUntil(() => Tile.COIN_IN_MOTION, 60));

        IslandPlay.Place(player, new Vector3(4f, 0f, -20f), 180f);   // turned and gone
        host.Step();
        Assert.False(tile._pIsPurchasing);
        // Read after the step that ends the purchase, so it includes whatever was taken up to
        // then; the landing that follows must not change it.
        int owed = IslandPlay.Owed(tile);
        Assert.True(owed < 10);
        Assert.True(host.StepUntil(() => !Tile.COIN_IN_MOTION, 120));
        host.StepSeconds(0.5f);
        Assert.Equal(owed, IslandPlay.Owed(tile));
        // Coins gone from the store must equal the debt paid off: with 9 still owed, 99 coins
        // remain.
        Assert.Equal(100 - (10 - owed), CurrencyManager._coins);
        Assert.False(tile._pIsUnlocked);
    }

    [Fact]
    public void A_cut_coin_flight_counts_at_once_and_does_not_hold_back_the_next_cell()
    {
        using var host = new HeadlessFixture();
        var (player, first) = AtIsland(host, assemblerCost: 10, coins: 100);
        IslandPlay.Place(player, IslandPlay.BeforeAssembler, 0f);
        Assert.True(host.StepUntil(() => Tile.COIN_IN_MOTION, 60));
        int paid = 10 - IslandPlay.Owed(first);

        UIFromToMover.ReturnAllActive();                          // the flight is cut short (a camera switch, the HUD going)
        // Checked without a step in between, since cutting the flight has to release the shared
        // flag at once.
        Assert.False(Tile.COIN_IN_MOTION);
        Assert.Equal(paid, 10 - IslandPlay.Owed(first));

        // The payment goes on past the cut and the first cell opens; the next cell it offers is paid unhindered.
        Assert.True(host.StepUntil(() => first._pIsUnlocked, 240), "the payment stalled after the cut");
        Assert.Equal(90, CurrencyManager._coins);
        host.StepSeconds(0.5f);
        var second = Cost("FTUE_RECYCLE", 6);                     // (-32, -16), west of the hub, offered by the first
        // A cell with a hidden cost panel is not bought, so this has to hold before the player is
        // placed.
        Assert.True(second.GetLockedVisible());
        // Yaw -90 faces west, towards the cell 9 units away.
        IslandPlay.Place(player, new Vector3(-23f, 0f, -16f), -90f);
        Assert.True(host.StepUntil(() => second._pIsUnlocked, 240), "the next cell was never paid");
        Assert.Equal(84, CurrencyManager._coins);
    }

    [Fact]
    public void A_cell_that_goes_away_with_its_coin_in_the_air_does_not_hold_back_the_others()
    {
        using var host = new HeadlessFixture();
        var (player, first) = AtIsland(host, assemblerCost: 10, coins: 100);
        IslandPlay.Place(player, IslandPlay.BeforeAssembler, 0f);
        Assert.True(host.StepUntil(() => Tile.COIN_IN_MOTION, 60));
        // Taken away mid-flight, the cell may not be there for the landing, yet the flag must
        // still clear for the others.
        first.RemoveFromWorld();
        Assert.True(host.StepUntil(() => !Tile.COIN_IN_MOTION, 120), "the coin of a removed cell kept every payment waiting");
    }

    [Theory]
    [InlineData("no effects layer")]
    [InlineData("no coin icon pool")]
    [InlineData("an empty coin icon pool")]
    public void Coins_that_cannot_fly_to_the_cell_still_land_on_it_and_the_last_one_opens_it(string why)
    {
        using var host = new HeadlessFixture();
        var (player, tile) = AtIsland(host, assemblerCost: 10, coins: 100);
        var layer = ScreenLayerEffects._pInstance!;
        switch (why)
        {
            case "no effects layer": EngineObject.DestroyImmediate(layer); break;
            case "no coin icon pool": layer._coinPool = null; break;
            case "an empty coin icon pool":
                // With this policy a drained pool answers null, which is what ends the loop below;
                // the bound of 1000 keeps it from running on if that never happens.
                layer._coinPool!._onInstantiateFailed = PrefabPool.EInstantiateFailedPolicy.FAIL;
                for (int i = 0; i < 1000 && layer._coinPool.AllocateFromPool() != null; i++) { }
                Assert.Equal(0, layer._coinPool._pFreeCount);
                break;
        }
        host.Step();
        // Checks the setup in both directions: the layer is gone in its own case and still present
        // in the two pool cases.
        Assert.Equal(why == "no effects layer", ScreenLayerEffects._pInstance == null);
        IslandPlay.Place(player, IslandPlay.BeforeAssembler, 0f);

        // Each coin taken lands at once: the cell opens, nothing is owed and no payment waits on a flight.
        Assert.True(host.StepUntil(() => tile._pIsUnlocked, 240), "the coins were taken but the cell never opened");
        Assert.Equal(0, IslandPlay.Owed(tile));
        Assert.Equal(90, CurrencyManager._coins);
        Assert.False(Tile.COIN_IN_MOTION);
    }
}
