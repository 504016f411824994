using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;

namespace Trazul.Bench.World;

/// <summary>
/// The cost of the shop floor at work: one whole headless frame of the authored island with the market open, four
/// toy displays stocked (the two bear displays, the giraffe's and the dino's, so three stock rooms drop) and all nine
/// customers of the pool out shopping, queueing and paying, against the island's frame with the market shut. Steady
/// frames of the floor allocate nothing outside the customers' starting routines.
/// </summary>
[MemoryDiagnoser]
public class ShopFloorBenchmarks
{
    static readonly string[] Displays = ["STAND_BEAR", "STAND_BEAR_2", "STAND_GIRAFFE", "STAND_DINO"];
    HeadlessHost _host = null!;
    IslandRun _run = null!;

    void StartIsland()
    {
        _run = new IslandRun();
        _host = _run.Host;
    }

    [GlobalSetup(Target = nameof(IslandFrameWithTheMarketShut))]
    public void SetupShut()
    {
        StartIsland();
        _host.Step(1200);
    }

    [GlobalSetup(Target = nameof(FrameWithNineCustomersAtFourDisplays))]
    public void SetupFloor()
    {
        StartIsland();
        var gm = GameManager._pInstance!;
        gm._skipItemPopupScreen = true;
        // Enough call for customers that the whole pool goes out.
        gm._customersRequiredPerDisplayTile = 3f;
        GameManager._pSaveData._data._playerCarryLimit = 40;
        GameManager.GetTileById("SOUTH_ISLAND_UNLOCK")!.Unlock(true, false);
        foreach (var id in Displays) GameManager.GetTileById(id)!.Unlock(true, false);
        _host.Step(300);
        if (GameManager._pPlayer is not Player player) throw new InvalidOperationException("no player");
        foreach (var room in EngineObject.FindObjectsOfType<StockRefill>()) room.GiveStockToWorker(player);
        _host.Step(60);
        foreach (var id in Displays) GameManager.GetTileById(id)!.GetComponent<StockDisplay>()!.PutItemOnDisplay(player);
        _host.Step(60);
        // Behind the toy stall's counter, so queued customers are served and go round again.
        player.WarpPlayerPos(new System.Numerics.Vector3(-28f, 0f, -56f));
        var guests = GuestManager._instance ?? throw new InvalidOperationException("no guest manager");
        if (!_host.StepUntil(() => guests._pCustomersInShops >= GuestManager.MAX_GUESTS, 60 * 60))
            throw new InvalidOperationException($"only {guests._pCustomersInShops} customers went out");
        _host.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _run.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void IslandFrameWithTheMarketShut() => _host.Step();

    [Benchmark]
    public void FrameWithNineCustomersAtFourDisplays() => _host.Step();
}
