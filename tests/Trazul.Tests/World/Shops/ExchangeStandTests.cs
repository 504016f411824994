/*
 * Tests the stand that turns scrap into coins, from its interval formula to trades made by a
 * player standing at the counter. The trading tests start the island through IslandPlay, set the
 * purse and the scrap in the static managers, and then step the host so that the stand acts on its
 * own timers. Results are read back from ResourceManager and CurrencyManager, so the starting
 * amounts have to be set before the stepping begins.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Tests.Play;

namespace Trazul.Tests.World.Shops;

/// <summary>
/// The scrap exchange on the authored island: its shrinking intervals, whole exchanges only, its sign, and a stand
/// authored with a rate of nothing refused.
/// </summary>
public class ExchangeStandTests
{
    const string STAND = "EXCHANGE_STAND";
    static readonly Vector3 AtCounter = new(-48f, 0f, -20f);

    /// <summary>
    /// The first three rows lie on a line falling by about 0.16995 for each unit exchanged: 0.56238
    /// - 2.5 * 0.16995 = 0.137505. At 3 that line would give about 0.0525, so the floor of 0.1236
    /// applies.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.56238f)]
    [InlineData(1f, 0.392426f)]
    [InlineData(2.5f, 0.137505f)]
    [InlineData(3f, 0.1236f)]
    public void The_wait_between_exchanges_shrinks_with_the_time_exchanged_down_to_its_floor(float exchanged, float wait) =>
        Assert.Equal(wait, SimpleShop.IntervalAfter(exchanged), 4);

    [Fact]
    public void Standing_at_the_stand_trades_whole_exchanges_only_and_the_carried_scrap_follows_the_store()
    {
        using var host = new HeadlessFixture();
        var player = IslandPlay.Start(host);
        IslandPlay.Tile(STAND).Unlock(true, false);
        host.StepSeconds(0.5f);
        var stand = EngineObject.FindObjectOfType<SimpleShop>()!;
        IslandPlay.SetCoins(0);
        // At 5 scrap for 15 coins, 12 scrap is enough for two exchanges and leaves 2, which gives
        // the 30 coins expected further down.
        _ = ResourceManager.AddResource(GlobalDefines.EResourceType.SCRAP, 12, Vector3.Zero, false);
        host.Step();
        Assert.Equal("5", stand._shopSignBubble!._pSourceText!.text);
        Assert.Equal("15", stand._shopSignBubble._pDestinationText!.text);

        IslandPlay.Place(player, AtCounter, 0f);
        host.StepSeconds(0.6f);
        Assert.Equal(SpeechBubble.DisplayStatus.Showing, stand._shopSignBubble._displayStatus);
        // The bubble is already up but nothing has been traded, as the start delay is still
        // running. Half a second later the first exchange has taken 5.
        Assert.Equal(12, ResourceManager.GetResource(GlobalDefines.EResourceType.SCRAP));
        host.StepSeconds(0.5f);
        Assert.Equal(7, ResourceManager.GetResource(GlobalDefines.EResourceType.SCRAP));
        Assert.True(host.StepUntil(() => ResourceManager.GetResource(GlobalDefines.EResourceType.SCRAP) == 2, 60));
        // Two units are less than an exchange: they stay, however long the player stands there.
        host.StepSeconds(3f);
        Assert.Equal(2, ResourceManager.GetResource(GlobalDefines.EResourceType.SCRAP));
        Assert.False(stand._exchangeInProgress);
        Assert.Equal(30, CurrencyManager._coins);
        Assert.Single(player._carryRightItems);

        IslandPlay.Place(player, new Vector3(-16f, 0f, -16f), 0f);
        host.Step(3);
        Assert.Equal(SpeechBubble.DisplayStatus.Hidden, stand._shopSignBubble._displayStatus);
        // Leaving puts the full delay back, so a returning player waits again before the first
        // trade.
        Assert.Equal(SimpleShop.START_DELAY, stand._startExchangeDelay);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// The first row would pay coins for no scrap and the second would take scrap for no coins.
    /// </summary>
    [Theory]
    [InlineData(0, 15)]
    [InlineData(5, 0)]
    public void A_stand_whose_rate_takes_or_pays_nothing_is_refused_and_never_trades(int perExchange, int coins)
    {
        using var host = new HeadlessFixture();
        IslandPlay.Start(host);
        IslandPlay.SetCoins(0);
        _ = ResourceManager.AddResource(GlobalDefines.EResourceType.SCRAP, 10, Vector3.Zero, false);
        var stand = new GameObject("BadStand").AddComponent<SimpleShop>();
        // The rates are set before the first step, so the stand never runs with other values.
        stand._resourcePerExchange = perExchange;
        stand._coinsPerExchange = coins;
        host.Step(2);

        // A direct call is refused, and the two seconds of stepping after it show that the stand
        // does not trade on its own either.
        Assert.False(stand.ExchangeResourceForCurrency());
        host.StepSeconds(2f);
        Assert.True(host.Logged(LogType.Error, "BadStand trades"));
        Assert.Equal(10, ResourceManager.GetResource(GlobalDefines.EResourceType.SCRAP));
        Assert.Equal(0, CurrencyManager._coins);
    }
}
