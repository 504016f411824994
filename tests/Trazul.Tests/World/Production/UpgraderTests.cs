/*
 * Checks how the upgrade pad takes coins, raises the producer's level and restores its saved
 * state. The payment tests go through AtPad, which starts the authored island, buys the assembler
 * and sets the first price. Pay then calls the pad once a frame and collects the deductions from
 * the static coin event. The step-size test needs no host, and the load test builds a bare pad on
 * the small island instead.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Tests.Play;

namespace Trazul.Tests.World.Production;

/// <summary>
/// The producer's upgrade pad on the authored island: coins go in growing steps that never take more than is owed,
/// each step flies a coin, the level rises when the last coin lands, and a cut flight frees the pad.
/// </summary>
public class UpgraderTests
{
    /// <summary>
    /// Brings the island to a pad that owes exactly the given price. The price has to be in the
    /// table before Setup, which turns it into the amount owed, and the coins are set last so that
    /// buying the assembler doesn't eat into them.
    /// </summary>
    static (Player player, ItemProducerUpgrader pad, ItemProducer producer) AtPad(HeadlessFixture host, int price, int coins)
    {
        var player = IslandPlay.Start(host);
        IslandPlay.BuyAssembler(host, player);
        var pad = Assert.Single(EngineObject.FindObjectsOfType<ItemProducerUpgrader>());
        var producer = Assert.IsType<ItemProducer>(pad._assembler);
        pad._cashRequiredForLvl[0] = price;
        pad.Setup(producer, true);
        Assert.Equal(price, pad._pCashRequirementsForNextLvl);
        IslandPlay.SetCoins(coins);
        return (player, pad, producer);
    }

    /// <summary>
    /// Returns each deduction as a positive amount in the order paid, and passes it to onStep at
    /// the moment of the deduction. Gains are ignored. It stops as soon as the level changes, or
    /// after the given number of frames if the coins run out first.
    /// </summary>
    static List<int> Pay(HeadlessFixture host, ItemProducerUpgrader pad, int frames, Action<int>? onStep = null)
    {
        var steps = new List<int>();
        void Deducted(int delta) { if (delta < 0) { steps.Add(-delta); onStep?.Invoke(-delta); } }
        CurrencyManager._OnCoinValueChanged += Deducted;
        try
        {
            // Standing on the pad until the level rises (the next level's payment starts over) or the time is up.
            int level = pad._pLvl;
            for (int i = 0; i < frames && pad._pLvl == level; i++)
            {
                pad.TrySpendCashToUpgradeItemProducer();
                host.Step();
            }
        }
        finally { CurrencyManager._OnCoinValueChanged -= Deducted; }
        // The event is static, so a handler left on it would go on recording in later tests. The
        // finally takes it off even when a step throws.
        return steps;
    }

    /// <summary>
    /// For a price of 180 the second step would be 100, but only 180 - 81 = 99 is owed. With 150
    /// coins against 300, the second step takes the 69 coins left and the level stays at 0.
    /// </summary>
    [Theory]
    [InlineData(180, 1000, new[] { 81, 99 })]
    [InlineData(300, 1000, new[] { 81, 100, 119 })]
    [InlineData(300, 150, new[] { 81, 69 })]
    public void Steps_grow_from_81_and_the_last_takes_only_what_is_owed(int price, int coins, int[] expected)
    {
        using var host = new HeadlessFixture();
        var (_, pad, _) = AtPad(host, price, coins);
        var steps = Pay(host, pad, 600);
        Assert.Equal(expected, steps);
        Assert.Equal(coins - expected.Sum(), CurrencyManager._coins);
        Assert.Equal(expected.Sum() >= price ? 1 : 0, pad._pLvl);
    }

    [Fact]
    public void Steps_stop_growing_at_239()
    {
        var speeds = new List<int>();
        float speed = ItemProducerUpgrader.START_PURCHASE_SPEED;
        for (int i = 0; i < 12; i++)
        {
            speeds.Add(ItemProducerUpgrader.StepAtSpeed(speed));
            // The speed grows only while the step is below the limit. After 224 one more growth
            // reaches 239, and from there speed and step both stand still.
            if (ItemProducerUpgrader.StepAtSpeed(speed) < ItemProducerUpgrader.MAX_STEP) speed *= ItemProducerUpgrader.PURCHASE_SPEED_GROWTH;
        }
        Assert.Equal(new[] { 81, 100, 122, 149, 183, 224, 239, 239, 239, 239, 239, 239 }, speeds);
    }

    [Fact]
    public void The_level_rises_when_the_last_coin_lands_and_the_producer_takes_the_new_speeds()
    {
        using var host = new HeadlessFixture();
        var (_, pad, producer) = AtPad(host, 180, 1000);
        int levelAtLastDeduction = -1, lastDeductionFrame = -1;
        Pay(host, pad, 600, step =>
        {
            // Sampled inside the deduction itself, so a level still at 0 shows that paying alone
            // doesn't raise it.
            levelAtLastDeduction = pad._pLvl;
            lastDeductionFrame = Time.frameCount;
        });
        Assert.Equal(0, levelAtLastDeduction);
        Assert.True(Time.frameCount > lastDeductionFrame + 1, "the level rose with the deduction, not with the coin's landing");
        Assert.Equal(1, pad._pLvl);
        Assert.False(pad._pUpgradeInProgress);
        Assert.Equal(1.25f, producer._productionSpeed);
        // Loading gets half of the production bonus: (1.25 + 1) / 2 = 1.125.
        Assert.Equal((1.25f + 1f) * 0.5f, producer._resourceLoadingSpeed);
        // AtPad replaced only the first price, so the second one is the island's own.
        Assert.Equal(300, pad._pCashRequirementsForNextLvl);
    }

    [Fact]
    public void The_price_bubble_shows_on_the_pad_with_what_is_still_owed_and_the_next_level()
    {
        using var host = new HeadlessFixture();
        // No coins, so that standing on the pad doesn't lower the owed amount before the bubble is
        // read.
        var (player, pad, _) = AtPad(host, 300, 0);
        var bubble = pad._uiBubble!;
        Assert.Equal(SpeechBubble.DisplayStatus.Hidden, bubble.GetStatus());
        // The texts count from one: level 0 reads 1 and the next level reads 2.
        Assert.Equal("1", pad._levelTxt!.text);
        Assert.Equal("2", pad._uiPopupNextLevelTxt!.text);

        IslandPlay.Place(player, pad.transform.position, 0f);
        host.Step(3);
        Assert.Equal(SpeechBubble.DisplayStatus.Showing, bubble.GetStatus());
        Assert.Equal("300", bubble._pSourceText!.text);
        // Each landed step lowers the owed amount shown; the level's completion moves both texts on.
        IslandPlay.SetCoins(100);
        // The 100 coins go as 81 and 19. Waiting for the pad to be free as well makes sure that
        // the last coin has landed before the text is read.
        Assert.True(host.StepUntil(() => pad._pCashRequirementsForNextLvl == 200 && !pad._pUpgradeInProgress, 300));
        Assert.Equal("200", bubble._pSourceText.text);
        IslandPlay.SetCoins(1000);
        Assert.True(host.StepUntil(() => pad._pLvl == 1, 600));
        Assert.Equal("2", pad._levelTxt.text);
        Assert.Equal("3", pad._uiPopupNextLevelTxt.text);

        IslandPlay.Place(player, new Vector3(4f, 0f, -16f), 0f);
        host.Step(3);
        Assert.Equal(SpeechBubble.DisplayStatus.Hidden, bubble.GetStatus());
    }

    [Fact]
    public void A_cut_coin_flight_still_counts_and_frees_the_pad()
    {
        using var host = new HeadlessFixture();
        var (_, pad, _) = AtPad(host, 180, 1000);
        pad.TrySpendCashToUpgradeItemProducer();
        Assert.True(pad._pUpgradeInProgress);
        // Takes the coin out of the air before it lands, which has to end the payment as a landing
        // would.
        UIFromToMover.ReturnAllActive();
        host.Step();
        Assert.False(pad._pUpgradeInProgress);
        // 180 - 81 = 99: the step already deducted still counts, and the rest can be paid in one
        // go.
        Assert.Equal(99, pad._pCashRequirementsForNextLvl);
        Assert.Equal(new[] { 99 }, Pay(host, pad, 300));
        Assert.Equal(1, pad._pLvl);
    }

    [Theory]
    // saved level, saved owed -> level, owed after load
    [InlineData(2, 100, 2, 100)]
    [InlineData(1, 0, 2, 630)]          // a level paid in full when the game closed completes at load
    [InlineData(9, 0, 4, -1)]           // out of range: clamped to the last level, with a warning
    [InlineData(-3, 50, 0, 50)]
    [InlineData(1, 5000, 1, 300)]       // more owed than the price: the price
    public void Saved_levels_and_owed_amounts_are_checked_at_load(int savedLevel, int savedOwed, int level, int owed)
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var fixture = new LineFixture();
        fixture.Start(host);
        var pad = new GameObject("Pad");
        pad.transform.position = new Vector3(16f, 0f, -3f);
        var upgrader = pad.AddComponent<ItemProducerUpgrader>();
        upgrader._cashRequiredForLvl = [180, 300, 630, 1130, 1];
        upgrader._levelToMultiplier = [1f, 1.25f, 1.5f, 1.8f, 2.2f];
        upgrader._circle = new GameObject("Circle");
        // The key takes in the pad's place, which is why the position is set before the component
        // is added. The owed amount is stored under the same key with a "c" after it.
        Assert.Equal("T-16_-3_UntaggeditemProdupg", upgrader._pSaveKey);
        SaveDataFacade.SetInt(upgrader._pSaveKey, savedLevel);
        SaveDataFacade.SetInt(upgrader._pSaveKey + "c", savedOwed);
        // Loading has to work without a producer to pass the speeds to.
        upgrader.Setup(null, false);
        Assert.Equal(level, upgrader._pLvl);
        Assert.Equal(owed, upgrader._pCashRequirementsForNextLvl);
        // The last level is 4, the end of the five-entry tables, and 1130 is the highest price
        // still to be paid on the way there. The warning has to appear for values beyond these and
        // stay away for the others.
        bool outOfRange = savedLevel < 0 || savedLevel > 4 || savedOwed > 1130;
        Assert.Equal(outOfRange, logs.Has("Warning", "out of range"));
    }
}
