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

    public static Tile Tile(string id) => GameIsland.Tile(id);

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
