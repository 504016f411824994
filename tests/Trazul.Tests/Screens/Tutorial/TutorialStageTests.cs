using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Tests.Play;

namespace Trazul.Tests.Screens.Tutorial;

/// <summary>
/// The tutorial's stages on the authored island: the arrow's targets in order while scripted play meets each world
/// condition, and where a run resumed from a saved stage starts.
/// </summary>
public class TutorialStageTests
{
    const string POINT = "[FtueController] Point: ";
    static readonly Vector3 Plaza = new(4f, 0f, -16f);
    static readonly Vector3 InLoadingZone = new(40f, 0f, -16f);

    // The tiles the arrow was sent to since the last call, in order.
    sealed class Pointing(HeadlessFixture host)
    {
        int _seen;

        public List<string> Since()
        {
            var list = new List<string>();
            var logs = host.Logs;
            for (; _seen < logs.Count; _seen++)
            {
                var text = logs[_seen].Text;
                int at = text.IndexOf(POINT, StringComparison.Ordinal);
                if (at >= 0) list.Add(text.Substring(at + POINT.Length));
            }
            return list;
        }
    }

    static DirectionArrow Arrow() => Assert.IsType<DirectionArrow>(GameManager._directionArrow);

    static void Spend(GlobalDefines.EResourceType type) => ResourceManager.TryGetResource(type, ResourceManager.GetResource(type));

    // The stage-two trips and coins, met through the stores: packs picked up and handed in twice, then coins.
    static void RunTripsAndEarn(HeadlessFixture host)
    {
        for (int trip = 0; trip < FtueController.AMMO_TRIPS; trip++)
        {
            host.StepSeconds(FtueController.AMMO_POINT_SECONDS + 0.1f);
            CurrencyManager.AddAmmo(8);
            host.Step(2);
            CurrencyManager.DeductAmmo(8);
        }
        IslandPlay.SetCoins(5);
    }

    static void StepUntil(HeadlessFixture host, Func<bool> condition, string what, int frames = 1200) =>
        Assert.True(host.StepUntil(condition, frames), what);

    [Fact]
    public void A_new_player_is_led_through_truck_assembler_two_ammunition_trips_coins_and_the_second_yard_in_order()
    {
        using var host = new HeadlessFixture();
        var player = IslandPlay.Start(host);
        var points = new Pointing(host);
        IslandPlay.Place(player, Plaza, 0f);
        StepUntil(host, () => FtueController._pIsRunning, "the tutorial did not start");
        Assert.Equal(1, FtueController.GetFtueStage());
        host.Step();
        Assert.Equal(["FTUE_TRUCK"], points.Since());
        Assert.Same(IslandPlay.Tile("FTUE_TRUCK").transform, Arrow().target);

        // The truck's bed is emptied by standing in its loading zone at the bay.
        IslandPlay.SettleTruck(host);
        IslandPlay.Place(player, InLoadingZone, 90f);
        StepUntil(host, () => FtueController.GetFtueStage() == 2, "the truck stage never ended");
        Assert.Equal(2, SaveDataFacade.GetInt(FtueController.SAVE_KEY_STAGE, 0));
        IslandPlay.Place(player, Plaza, 0f);
        // The last items' icons land on the HUD (and count) a moment after the bed is empty.
        host.StepSeconds(3f);
        Assert.Equal(["FTUE_ASSEMBLER"], points.Since());
        Assert.Equal(30, ResourceManager.GetResource(GlobalDefines.EResourceType.DYNAMITE));

        // Both halves of the feed must be used up: scrap alone keeps the arrow on the assembler.
        Assert.True(ResourceManager.GetResource(GlobalDefines.EResourceType.SCRAP) > 0);
        Spend(GlobalDefines.EResourceType.DYNAMITE);
        host.StepSeconds(1f);
        Assert.Empty(points.Since());
        Spend(GlobalDefines.EResourceType.SCRAP);
        host.Step(2);
        Assert.Equal(["FTUE_AMMO"], points.Since());
        host.StepSeconds(FtueController.AMMO_POINT_SECONDS + 0.1f);
        Assert.Equal(["FTUE_AMMO_COLLECT"], points.Since());

        IslandPlay.SetCoins(0);
        // Two trips: packs picked up send the arrow to the turret, handed in (and a second later) back to collect.
        for (int trip = 0; trip < FtueController.AMMO_TRIPS; trip++)
        {
            CurrencyManager.AddAmmo(8);
            host.Step(2);
            Assert.Equal(["FTUE_TURRET"], points.Since());
            CurrencyManager.DeductAmmo(8);
            host.StepSeconds(FtueController.AFTER_TURRET_SECONDS + 0.1f);
            if (trip == 0) Assert.Equal(["FTUE_AMMO_COLLECT"], points.Since());
        }
        // After the second trip it waits for coins (the start coins went on the assembler), then points at the
        // second turret without hiding near it.
        host.StepSeconds(1f);
        Assert.Empty(points.Since());
        IslandPlay.SetCoins(30);
        host.Step(2);
        Assert.Equal(["FTUE_2ND_TURRET"], points.Since());
        Assert.False(Arrow()._autoHide);

        // The first coin paid into the second yard ends the guided stages.
        var yard = IslandPlay.Tile("FTUE_UNLOCK_TURRET");
        host.StepSeconds(1f);
        Assert.Equal(2, FtueController.GetFtueStage());
        yard._runtimeResourceRequirements[0]._amount -= 1;
        host.Step(2);
        Assert.Equal(3, FtueController.GetFtueStage());
        Assert.Equal(3, SaveDataFacade.GetInt(FtueController.SAVE_KEY_STAGE, 0));

        // Stage 3: the next arrival of the truck gets 8 s of arrow, then 10 s of quiet counts one reminder.
        var truck = Assert.IsType<ItemDelivery>(EngineObject.FindObjectOfType<ItemDelivery>());
        StepUntil(host, () => truck._pTruckArriving || truck._pTruckReadyToArrive, "the truck did not come back", 3600);
        host.Step(2);
        Assert.Equal(["FTUE_TRUCK"], points.Since());
        Assert.Equal(0, GameManager._pSaveData._data._ftueLoops);
        host.StepSeconds(FtueController.TRUCK_REMINDER_SECONDS + FtueController.BETWEEN_REMINDERS_SECONDS + 0.2f);
        Assert.Equal(1, GameManager._pSaveData._data._ftueLoops);
        Assert.True(FtueController._pIsRunning);
        Assert.Empty(host.Log.Errors);
    }

    public static TheoryData<int, int, string> Resumes => new()
    {
        // saved stage, stage run, the first tile pointed at
        { 2, 2, "FTUE_ASSEMBLER" },
        { 3, 3, "FTUE_TRUCK" },
        // A stage beyond the last is taken as the reminders; one below the first as a new player.
        { 9, 3, "FTUE_TRUCK" },
        { -4, 1, "FTUE_TRUCK" },
    };

    [Theory]
    [MemberData(nameof(Resumes))]
    public void A_resumed_tutorial_starts_at_the_beginning_of_its_saved_stage(int saved, int stage, string first)
    {
        using var host = new HeadlessFixture();
        SaveDataFacade.SetInt(FtueController.SAVE_KEY_STAGE, saved);
        var player = IslandPlay.Start(host);
        var points = new Pointing(host);
        IslandPlay.Place(player, Plaza, 0f);
        StepUntil(host, () => FtueController._pIsRunning, "the tutorial did not start");
        Assert.Equal(stage, FtueController.GetFtueStage());
        Assert.True(host.Logged(LogType.Log, "[FtueController] Ftue: ftue _stage:" + stage));
        Assert.Equal(saved != stage, host.Logged(LogType.Warning, "saved stage " + saved));
        // The reminder waits for the truck to come before it points.
        StepUntil(host, () => points.Since() is { Count: > 0 } p && p[0] == first, "no arrow at " + first, 3600);
    }

    [Fact]
    public void With_four_reminders_counted_a_resumed_tutorial_gives_one_more_and_ends()
    {
        using var host = new HeadlessFixture();
        SaveDataFacade.SetInt(FtueController.SAVE_KEY_STAGE, 3);
        IslandPlay.Start(host);
        GameManager._pSaveData._data._ftueLoops = 4;
        StepUntil(host, () => FtueController._pIsRunning, "the tutorial did not start");
        StepUntil(host, () => !FtueController._pIsRunning, "the tutorial did not end", 60 * 60);
        Assert.Equal(5, GameManager._pSaveData._data._ftueLoops);
        Assert.Equal(1, host.Log.Count(LogType.Log, POINT + "FTUE_TRUCK"));
        Assert.False(Arrow().gameObject.activeSelf);
        Assert.False(FtueController._pIsFtueActive);
        Assert.Equal(3, FtueController.GetFtueStage());
    }

    [Fact]
    public void An_already_unlocked_second_yard_ends_the_guided_stages_without_waiting_for_a_payment()
    {
        using var host = new HeadlessFixture();
        SaveDataFacade.SetInt(FtueController.SAVE_KEY_STAGE, 2);
        var player = IslandPlay.Start(host);
        IslandPlay.Place(player, Plaza, 0f);
        var yard = IslandPlay.Tile("FTUE_UNLOCK_TURRET");
        yard.Unlock(false, false);
        Assert.True(yard._pIsUnlocked);
        StepUntil(host, () => FtueController._pIsRunning, "the tutorial did not start");
        RunTripsAndEarn(host);
        StepUntil(host, () => FtueController.GetFtueStage() == 3, "the tutorial waited on a paid yard", 300);
    }

    [Fact]
    public void An_island_without_the_tutorials_tiles_or_truck_logs_each_and_the_tutorial_walks_on_instead_of_waiting_forever()
    {
        using var host = new HeadlessFixture();
        new Trazul.Tests.World.ManagerFixture().Register();
        GameIsland.StartScene(host, "Game", settleSeconds: 0f);
        new GameObject("FtueController").AddComponent<FtueController>();
        StepUntil(host, () => FtueController._pIsRunning, "the tutorial did not start");
        Assert.True(host.Logged(LogType.Error, "[FtueController] Ftue: no tutorial tile FTUE_TRUCK"));
        Assert.True(host.Logged(LogType.Error, "[FtueController] Ftue: no tutorial tile FTUE_UNLOCK_TURRET"));
        Assert.True(host.Logged(LogType.Error, "[FtueController] Ftue: no delivery truck to watch"));
        // No truck to wait for, no feed held: on to the ammunition trips, which the stores drive.
        StepUntil(host, () => FtueController.GetFtueStage() == 2, "the tutorial waited on a truck that is not there", 10);
        RunTripsAndEarn(host);
        StepUntil(host, () => FtueController.GetFtueStage() == 3, "the tutorial waited on a yard that is not there", 300);
    }
}
