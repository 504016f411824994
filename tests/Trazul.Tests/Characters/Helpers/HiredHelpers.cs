using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Tests.Play;
using Trazul.Tests.World.Stock;

namespace Trazul.Tests.Characters.Helpers;

/// <summary>The hire tiles of the authored market and the helpers standing on them.</summary>
internal static class HiredHelpers
{
    public const string BEAR_STOCKER_TILE = "HIRE_STOCKER_BEAR";
    public const string TOY_CASHIER_TILE = "HIRE_CASHIER_TOYS";
    /// <summary>West of the market's stations, away from every display, room and till.</summary>
    public static readonly Vector3 PlayerOutOfTheWay = new(-36f, 0f, -80f);

    /// <summary>Buys a hire tile during play and gives back the helper standing on it, once it has woken.</summary>
    public static Helper Hire(HeadlessFixture host, string tileId)
    {
        var tile = IslandPlay.Tile(tileId);
        tile.Unlock(true, false);
        host.Step(2);
        return On(tileId);
    }

    /// <summary>The helper on a hire tile.</summary>
    public static Helper On(string tileId) =>
        IslandPlay.Tile(tileId).GetComponentInChildren<Helper>() ?? throw new InvalidOperationException("no active helper on " + tileId);

    /// <summary>The player takes a batch from the bear room and fills the bear display with it.</summary>
    public static void FillBearDisplay(HeadlessFixture host, Player player)
    {
        ShopFloor.StockBearDisplay(host, player);
        Assert.Equal(ShopFloor.Display().SlotCount(), BehaviourHelperMoveOnWorld.ItemsOnDisplay(ShopFloor.Display()));
    }

    /// <summary>The market opened (its goods not yet dropped) and the player walked off.</summary>
    public static Player OpenWithPlayerAway(HeadlessFixture host)
    {
        var player = ShopFloor.Open(host, settleDrops: false);
        IslandPlay.Place(player, PlayerOutOfTheWay, 0f);
        return player;
    }

    /// <summary>
    /// The market opened with no customers, the player filling the bear display and walking off, then the bear
    /// stocker hired: it finds every spot taken.
    /// </summary>
    public static Helper HireAtFullBearDisplay(HeadlessFixture host)
    {
        var player = ShopFloor.Open(host);
        ShopFloor.StopCustomers();
        FillBearDisplay(host, player);
        IslandPlay.Place(player, PlayerOutOfTheWay, 0f);
        return Hire(host, BEAR_STOCKER_TILE);
    }

    /// <summary>Steps until the helper is in a state (at most seconds of game time); the seconds it took.</summary>
    public static float StepUntilState(HeadlessFixture host, Helper helper, Helper.EServiceState state, float seconds)
    {
        float start = Time.time;
        Assert.True(host.StepUntil(() => helper._pState == state, (int)(seconds * 60f)),
            helper.name + " never reached " + state + " within " + seconds + " s; it is " + helper._pState + " at " + helper.transform.position);
        return Time.time - start;
    }

    /// <summary>Records each new state of a helper, frame by frame, for a number of seconds.</summary>
    public static List<Helper.EServiceState> States(HeadlessFixture host, Helper helper, float seconds, Action? everyFrame = null)
    {
        var seen = new List<Helper.EServiceState> { helper._pState };
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            host.Step();
            everyFrame?.Invoke();
            if (seen[^1] != helper._pState) seen.Add(helper._pState);
        }
        return seen;
    }
}
