using KelvoEngine;
using Trazul.Engine;

namespace Trazul.Tests.Debug.Game;

/// <summary>
/// The economy page's producer operations on the island with its assembler bought: a resource icon flies onto the
/// line and shakes the camera only once the level has run 2 s, a delayed refill makes exactly one pack after its
/// delay, and the auto-production routine keeps the line going with one log line per production period.
/// </summary>
public class EconomyPageTests : IDisposable
{
    const string ASSEMBLER = "FTUE_ASSEMBLER";
    const string SEND_DYNAMITE = "Producer SendResource (dynamite)";
    const string SEND_SCRAP = "Feed SendResource (scrap)";
    const string REFILL = "Producer StartStockRefill 1 s";
    const string AUTO = "Producer AutoProduceOutputItem";

    readonly HeadlessFixture _host = new();
    readonly ItemProducer _producer;

    public EconomyPageTests()
    {
        GameIsland.Start(_host, settleSeconds: 0f);
        GameIsland.Tile(ASSEMBLER).Unlock(true, false);
        _host.Step();
        _producer = GameIsland.Tile(ASSEMBLER).GetComponentInChildren<ItemProducer>()!;
    }

    public void Dispose() => _host.Dispose();

    static KelvoDebugMenu Page => KelvoDebugMenuManager._pRootMenus.Single(p => p._debugMenuName == IslandDebugPages.ECONOMY);

    string Press(string label)
    {
        Page.FindButtonByText(label)!.Press();
        return Page._pDebugText;
    }

    static int ImpactsOut => ObjectPool._pInstance!._impactPfxPool!._pActiveCount;

    // Presses the button and steps until its icon has landed; gives the level time of the landing.
    float FlyAndLand(string label)
    {
        Assert.Equal(0, UIFromToMover._pActiveCount);
        Press(label);
        Assert.True(_host.StepUntil(() => UIFromToMover._pActiveCount > 0, 60), "no icon took off: " + Page._pDebugText);
        Assert.True(_host.StepUntil(() => UIFromToMover._pActiveCount == 0, 600), "the icon never landed");
        return Time.timeSinceLevelLoad;
    }

    [Theory]
    [InlineData(SEND_DYNAMITE)]
    [InlineData(SEND_SCRAP)]
    public void A_resource_icon_landing_in_the_first_2_s_of_the_level_shakes_nothing_and_one_landing_later_shakes_the_camera_and_shows_an_impact(string label)
    {
        float early = FlyAndLand(label);
        Assert.True(early <= ItemProducer.FLIGHT_EFFECT_GRACE, "the first flight landed only at " + early + " s");
        Assert.Equal(0f, GameManager._pShakeDuration);
        Assert.Equal(0, ImpactsOut);

        _host.StepSeconds(ItemProducer.FLIGHT_EFFECT_GRACE);
        FlyAndLand(label);
        Assert.True(GameManager._pShakeDuration > 0f, "the landing did not shake the camera");
        Assert.Equal(1, ImpactsOut);
        _host.StepSeconds(ItemProducer.FLIGHT_IMPACT_LIFE + 0.1f);
        Assert.Equal(0, ImpactsOut);
        Assert.False(_host.Logged(LogType.Error, ""), _host.Log.ToString());
    }

    [Fact]
    public void A_delayed_refill_makes_one_pack_after_its_delay_and_no_more()
    {
        Assert.Equal(0, _producer.PendingOrders());
        Assert.EndsWith("one pack in 1 s", Press(REFILL));
        _host.StepSeconds(0.9f);
        Assert.Equal(0, _producer.PendingOrders());
        Assert.True(_host.StepUntil(() => _producer._pProductionLineItems.Count == 1, 12), "no pack came out after the delay");
        // The pack rides, is thrown and lies on the ground: still one, and no second follows.
        for (int i = 0; i < 8 * 60; i++)
        {
            _host.Step();
            Assert.Equal(1, _producer.PendingOrders());
        }
        Assert.False(_host.Logged(LogType.Warning, "couldn't be called"), _host.Log.ToString());
    }

    int AutoLines() => _host.Logs.Count(l => l.Text.StartsWith("OnProduceItems: Item Producer", StringComparison.Ordinal));

    [Fact]
    public void Auto_production_keeps_ordering_while_orders_are_pending_logs_once_a_period_and_a_second_press_stops_it()
    {
        // Two orders: the line takes one at once, and the routine adds one while any is left.
        _producer.ProduceItems(2);
        Assert.StartsWith(AUTO + ":\trunning", Press(AUTO));
        Assert.True(_producer._pIsAutoProducing);
        _host.StepSeconds(10f);
        int lines = AutoLines();
        // One period is 3.25 s at speed 1: four lines in 10 s, never one a frame.
        Assert.InRange(lines, 3, 5);
        // More packs came out (or wait) than the two orders given.
        Assert.True(_producer.PendingOrders() > 2, "only " + _producer.PendingOrders() + " packs");

        Assert.StartsWith(AUTO + ":\tstopped", Press(AUTO));
        Assert.False(_producer._pIsAutoProducing);
        _host.StepSeconds(7f);
        Assert.Equal(lines, AutoLines());
    }
}
