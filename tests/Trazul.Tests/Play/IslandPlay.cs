using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.Play;

/// <summary>The authored island started headless, with helpers to place the player and set its coins.</summary>
internal static class IslandPlay
{
    public const string ASSEMBLER = "FTUE_ASSEMBLER";               // (0, 0), 50 coins, the first offer
    /// <summary>On the start plaza just south of the assembler cell, as close as its lock obstacle lets a walker come.</summary>
    public static readonly Vector3 BeforeAssembler = new(4f, 0f, -9f);

    public static Player Start(HeadlessFixture host)
    {
        GameIsland.Start(host);
        return Assert.IsType<Player>(GameManager._pPlayer);
    }

    /// <summary>
    /// Steps until the delivery truck, called in by the player standing within its reach at start, stands at its
    /// bay: its arrival is a one-off event of the first seconds, not part of steady play.
    /// </summary>
    public static ItemDelivery SettleTruck(HeadlessFixture host)
    {
        var truck = Trazul.Engine.EngineObject.FindObjectOfType<ItemDelivery>() ?? throw new InvalidOperationException("no truck");
        Assert.True(host.StepUntil(() => truck._pState == ItemDelivery.eState.ON_LOADING_BAY, 600), "the truck never reached its bay");
        return truck;
    }

    /// <summary>Buys the assembler cell the way a newcomer does (its 50 coins, facing it) and leaves the player there.</summary>
    public static void BuyAssembler(HeadlessFixture host, Player player)
    {
        SetCoins(50);
        Place(player, BeforeAssembler, 0f);
        Assert.True(host.StepUntil(() => Tile(ASSEMBLER)._pIsUnlocked, 600), "the assembler was not bought");
        host.StepSeconds(0.5f);
    }

    public static Tile Tile(string id) => GameIsland.Tile(id);

    /// <summary>
    /// Opens the south island and those displays as a player buys them, fills them from their stock rooms through the
    /// player's hands, and asks for three customers a display, so the market's customers go out and shop.
    /// </summary>
    public static void OpenStockedMarket(HeadlessFixture host, Player player, params string[] displays)
    {
        var gm = GameManager._pInstance!;
        gm._skipItemPopupScreen = true;
        gm._customersRequiredPerDisplayTile = 3f;
        GameManager._pSaveData._data._playerCarryLimit = 40;
        Tile("SOUTH_ISLAND_UNLOCK").Unlock(true, false);
        foreach (var id in displays) Tile(id).Unlock(true, false);
        host.Step(300);
        foreach (var room in Trazul.Engine.EngineObject.FindObjectsOfType<StockRefill>()) room.GiveStockToWorker(player);
        host.Step(60);
        foreach (var id in displays) Tile(id).GetComponent<StockDisplay>()!.PutItemOnDisplay(player);
    }

    public static void SetCoins(int coins) => CurrencyManager.DeductCoins(CurrencyManager._coins - coins);

    /// <summary>Puts the player at a position turned to a yaw (degrees; 0 faces north).</summary>
    public static void Place(Player player, Vector3 position, float yaw)
    {
        player.WarpPlayerPos(position);
        player.transform.rotation = Quaternions.Euler(0f, yaw, 0f);
    }

    public static int Owed(Tile tile)
    {
        int owed = 0;
        foreach (var r in tile._runtimeResourceRequirements) if (r != null) owed += Math.Max(0, r._amount);
        return owed;
    }
}
