using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Tests.Play;
using Trazul.Tests.World.Stock;
using S = KelvoEngine.Helper.EServiceState;

namespace Trazul.Tests.Characters.Helpers;

/// <summary>
/// Stockers and cashiers start working whichever comes first: hired in a saved game (woken during start-up, before
/// the game manager has finished) or during play in either order, each drives its own figure; a stocker tile shows
/// its price once its display is open, and the player buys it like any cell.
/// </summary>
public class HelperStartTests : IDisposable
{
    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    public static TheoryData<string> Orders => new() { "saved", "stocker first", "cashier first" };

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_stocker_and_a_cashier_both_go_to_work_in_any_order_of_creation(string order)
    {
        string[] market = [ShopFloor.GATE, ShopFloor.BEAR_DISPLAY];
        if (order == "saved") SavedGame.In(_data).Unlock([.. market, HiredHelpers.BEAR_STOCKER_TILE, HiredHelpers.TOY_CASHIER_TILE]).Save();
        using var host = new HeadlessFixture(1f / 60f, _data.Path);
        using var logs = new LogCapture();
        Helper stocker, cashier;
        if (order == "saved")
        {
            IslandPlay.Start(host);
            stocker = HiredHelpers.On(HiredHelpers.BEAR_STOCKER_TILE);
            cashier = HiredHelpers.On(HiredHelpers.TOY_CASHIER_TILE);
            // Woken in the scene's first seconds, the cashier lets the market settle before it walks.
            var start = cashier.transform.position;
            host.StepSeconds(2.5f);
            Assert.Equal(start, cashier.transform.position);
        }
        else
        {
            ShopFloor.Open(host, settleDrops: false);
            string first = order == "stocker first" ? HiredHelpers.BEAR_STOCKER_TILE : HiredHelpers.TOY_CASHIER_TILE;
            string second = order == "stocker first" ? HiredHelpers.TOY_CASHIER_TILE : HiredHelpers.BEAR_STOCKER_TILE;
            var a = HiredHelpers.Hire(host, first);
            var b = HiredHelpers.Hire(host, second);
            (stocker, cashier) = order == "stocker first" ? (a, b) : (b, a);
        }

        HiredHelpers.StepUntilState(host, cashier, S.TAKE_MONEY_AT_TILL, 20f);
        Assert.True(host.StepUntil(() => stocker._pStockItemsCarried > 0, 60 * 20), "the stocker never took goods from its room");
        Assert.Equal(Helper.eHelperType.STOCKER, stocker._pHelperType);
        Assert.NotSame(stocker._pWork, cashier._pWork);
        Assert.Same(ShopFloor.Display(), stocker._parentDisplay);
        Assert.NotNull(cashier._parentShop);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void The_player_buys_a_stocker_tile_shown_with_its_display_and_the_stocker_on_it_goes_to_work()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var player = ShopFloor.Open(host, settleDrops: false);
        var hire = IslandPlay.Tile(HiredHelpers.BEAR_STOCKER_TILE);
        Assert.False(hire._pIsUnlocked);
        Assert.True(hire.GetLockedVisible(), "the stocker's price panel does not show once its display is open");
        Assert.Null(hire.GetComponentInChildren<Helper>());

        IslandPlay.SetCoins(500);
        // On the market walk west of the tile, facing it.
        IslandPlay.Place(player, new Vector3(6.8f, 0f, -80f), 90f);
        Assert.True(host.StepUntil(() => hire._pIsUnlocked, 60 * 20), "the stocker tile was not bought; coins " + CurrencyManager._coins);
        Assert.Equal(500 - 120, CurrencyManager._coins);
        var stocker = HiredHelpers.On(HiredHelpers.BEAR_STOCKER_TILE);
        Assert.True(host.StepUntil(() => stocker._pStockItemsCarried > 0, 60 * 20), "the bought stocker never took goods from its room");
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void A_helper_keeps_working_through_a_world_reset_and_its_listeners_go_with_it()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        ShopFloor.Open(host, settleDrops: false);
        var stocker = HiredHelpers.Hire(host, HiredHelpers.BEAR_STOCKER_TILE);
        host.StepSeconds(1f);
        var world = EngineObject.FindObjectOfType<WorldManager>()!;
        world.ResetWorld();
        host.StepSeconds(1f);
        Assert.True(stocker._pNavMeshAgent!.enabled, "the reset left the stocker's agent off");
        Assert.True(host.StepUntil(() => stocker._pStockItemsCarried > 0, 60 * 20), "the stocker stopped working after the reset");

        var events = stocker.GetComponentInChildren<AnimationEvents>()!;
        Assert.True(events._pHasAttackListeners);
        // The helper goes, its figure stays: nothing of the helper may still listen to the figure's clips.
        EngineObject.Destroy(stocker);
        host.Step();
        Assert.True(EngineObject.IsAlive(events));
        Assert.False(events._pHasAttackListeners);
        world.ResetWorld();
        host.StepSeconds(1f);
        Assert.Empty(logs.Errors);
    }
}
