using Trazul.Desktop;

namespace Trazul.Tests.BlackBox;

/// <summary>
/// A new player's tutorial played from outside: from a fresh data folder a script meets the truck, buys and feeds
/// the assembler, collects the thrown packs and carries them to the first turret twice, takes the turret's notes
/// and starts paying for the second turret's yard. After a normal quit the tutorial is at its reminders, every
/// tutorial tile walked through is open in the record, and the log shows the arrow's steps in order.
/// </summary>
public class TutorialRunTests : IDisposable
{
    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    string Data => Path.Combine(_data.Path, "data");
    string Log => File.ReadAllText(Path.Combine(Data, Program.LogFileName));

    // Headless frames are 1/60 s and the seed is fixed, so the walk is the same every run (the player covers about
    // 17 units a second); each line says where the player is going.
    const string Route = """
        # (the first start's flyover holds the player for about 12 s; the tutorial waits for it to end)
        # north from the plaza until the assembler's lock stops the walk; facing it pays its 50 coins
        12.30 axis 0 1
        # south of the locked tool shed, then east into the truck's loading zone at the bay: the bed empties
        15.50 axis 0 -1
        16.00 axis 1 0
        18.10 axis 0 0
        # west along the hub and north into the feed, facing the machine: scrap and dynamite go in
        20.60 axis -1 0
        22.90 axis 0 1
        # round the machine to the collection side of the packs' landing ground
        30.30 axis -1 0
        31.00 axis 0 1
        32.30 axis 0 0
        # first trip: north into the first turret's yard and west to its intake, facing the hopper
        46.30 axis 0 1
        47.30 axis -1 0
        47.90 axis 0 1
        # east and south into the turret's cash pile: its notes pay, the last packs reach the player there
        53.30 axis 1 0
        53.87 axis 0 -1
        54.37 axis 0 0
        # second trip: back to the intake with the last packs
        56.30 axis 0 1
        56.60 axis -1 0
        57.20 axis 0 1
        57.70 axis 0 0
        # south down the west side, east past the assembler's south face and along the hub, then north up the
        # east side of the upgrade pad's cell until the second yard's lock stops the walk; facing it pays
        59.30 axis 1 0
        59.90 axis 0 -1
        62.40 axis 1 0
        63.10 axis 0 -1
        63.60 axis 1 0
        64.90 axis 0 1
        69.70 axis 0 0
        """;

    // The flyover's end, then the arrow's steps: the truck, the assembler, the ammunition belt, two trips from the
    // collection ground to the turret, the second turret, and at the reminders the truck again.
    static readonly string[] Steps =
    [
        "[GameManager] SetCameraToCreativeMode: isCreatives: False",
        "[FtueController] Ftue: ftue _stage:1",
        "[FtueController] Point: FTUE_TRUCK",
        "[FtueController] Ftue: stage 2",
        "[FtueController] Point: FTUE_ASSEMBLER",
        "[FtueController] Point: FTUE_AMMO\n",
        "[FtueController] Point: FTUE_AMMO_COLLECT",
        "[FtueController] Point: FTUE_TURRET",
        "[FtueController] Point: FTUE_AMMO_COLLECT",
        "[FtueController] Point: FTUE_TURRET",
        "[FtueController] Point: FTUE_2ND_TURRET",
        "[FtueController] Ftue: stage 3",
        "[FtueController] Point: FTUE_TRUCK",
    ];

    string Script()
    {
        var path = Path.Combine(_data.Path, "tutorial.txt");
        File.WriteAllText(path, Route + "\n");
        return path;
    }

    [Fact]
    public void A_fresh_game_plays_the_tutorial_to_its_reminders_and_the_stage_and_tiles_are_saved()
    {
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--frames", "4320", "--seed", "1", "--data-dir", Data, "--input", Script()], new StringWriter(), stderr);
        Assert.True(code == 0, stderr.ToString());
        var log = Log.Replace("\r\n", "\n");
        int at = 0;
        foreach (var step in Steps)
        {
            int found = log.IndexOf(step, at, StringComparison.Ordinal);
            Assert.True(found >= 0, "the log has no \"" + step.TrimEnd() + "\" after the step before it");
            at = found + step.Length;
        }
        Assert.Contains("[Tile] PurchaseRoutine: Start Purchase FTUE_UNLOCK_TURRET", log);
        // (The turrets' fire outgrows the impact effects' pool, which says so as an error; nothing else may.)
        Assert.DoesNotContain("[Error] [FtueController]", log);
        Assert.DoesNotContain("[Exception]", log);

        var saved = new SavedState(Data);
        Assert.Equal(3, saved.Int(KelvoEngine.FtueController.SAVE_KEY_STAGE));
        // The truck's bay, the assembler, the collection ground, the first turret, and the second yard with its turret.
        foreach (var key in new[] { "T-32_-16_", "T-0_0_", "T--16_16_", "T--16_48_", "T-16_32_", "T-16_48_" })
            Assert.True(saved.Tile(key).unlocked, key + " is not open in the record");
        // The belt cell was only pointed at: it stays for sale.
        Assert.Equal((false, "3:250"), saved.Tile("T-0_16_"));
    }
}
