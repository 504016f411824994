using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Tests.Play;
using Trazul.Tests.World.Stock;
using S = KelvoEngine.Helper.EServiceState;

namespace Trazul.Tests.Characters.Helpers;

/// <summary>
/// The toy cashier on the authored market: hired, it walks to the toy stall's till and stays, and queued customers
/// pay there with the player far away; pushed off, it walks back; switched off and on, it goes back to work; one
/// that started before its shop could be found looks it up when it walks.
/// </summary>
public class CashierTests
{
    static Till ToyTill() => EngineObject.FindObjectsOfType<Till>().Single(t => t.transform.position.Z == -56f);

    [Fact]
    public void A_hired_cashier_works_the_toy_till_and_customers_pay_without_the_player()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var player = ShopFloor.Open(host);
        ShopFloor.StockBearDisplay(host, player);
        IslandPlay.Place(player, HiredHelpers.PlayerOutOfTheWay, 0f);

        var cashier = HiredHelpers.Hire(host, HiredHelpers.TOY_CASHIER_TILE);
        Assert.Equal(Helper.eHelperType.CASHIER, cashier._pHelperType);
        Assert.Same(ShopManager.GetShopByType(StockItem.EStockItemType.ANIMAL_TOY), cashier._parentShop);
        // Hired long after the scene started: it sets off at once.
        var from = cashier.transform.position;
        host.StepSeconds(1f);
        Assert.True(Vector3.Distance(from, cashier.transform.position) > 2f, "the cashier did not set off at once");

        var till = ToyTill();
        HiredHelpers.StepUntilState(host, cashier, S.TAKE_MONEY_AT_TILL, 20f);
        host.Step(2);
        Assert.True(till._isHelperAtTill);
        Assert.True(host.StepUntil(() => logs.Has(LogType.Log, "PayAtTill:"), 60 * 90), "no customer paid at the cashier's till");
        Assert.False(till._isPlayerAtTill);
        Assert.Equal(HiredHelpers.PlayerOutOfTheWay.X, player.transform.position.X, 1);

        // Pushed off the till, it walks back, and the till counts it only while it stands there.
        cashier.WarpPlayerPos(cashier.transform.position + new Vector3(0f, 0f, 12f));
        host.Step(3);
        Assert.False(till._isHelperAtTill);
        HiredHelpers.StepUntilState(host, cashier, S.MOVING_TO_TILL, 2f);
        HiredHelpers.StepUntilState(host, cashier, S.TAKE_MONEY_AT_TILL, 10f);
        host.Step(2);
        Assert.True(till._isHelperAtTill);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void A_helper_switched_off_and_on_again_goes_back_to_work()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        HiredHelpers.OpenWithPlayerAway(host);
        var cashier = HiredHelpers.Hire(host, HiredHelpers.TOY_CASHIER_TILE);
        host.StepSeconds(1f);
        var halfway = cashier.transform.position;

        cashier.gameObject.SetActive(false);
        host.Step(2);
        cashier.gameObject.SetActive(true);
        HiredHelpers.StepUntilState(host, cashier, S.TAKE_MONEY_AT_TILL, 20f);
        Assert.NotEqual(halfway, cashier.transform.position);
        Assert.Equal(2, logs.Count(LogType.Log, "Helper Start AI: HIRE_CASHIER_TOYS"));
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void A_cashier_that_started_before_its_shop_was_found_finds_it_when_it_walks()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        HiredHelpers.OpenWithPlayerAway(host);
        var cashier = HiredHelpers.Hire(host, HiredHelpers.TOY_CASHIER_TILE);
        // As if it had woken before the market's shops were registered.
        cashier._parentShop = null;
        cashier.ChangeState(S.MOVING_TO_TILL);
        cashier._pWork!.StartMovingTakeMoneyAtTill();
        HiredHelpers.StepUntilState(host, cashier, S.TAKE_MONEY_AT_TILL, 20f);
        Assert.Same(ShopManager.GetShopByType(StockItem.EStockItemType.ANIMAL_TOY), cashier._parentShop);
        Assert.Empty(logs.Errors);
    }
}
