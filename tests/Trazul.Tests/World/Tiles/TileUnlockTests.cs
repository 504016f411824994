/*
 * Checks what happens when a Tile opens: by payment in play, for free at start-up, through a
 * parent or master cell, or from a save entry. A test opens a host, lays out cells in a
 * TileFixture, calls Start, then pays or rewrites costs and reads the cells' fields, events and
 * log. Save entries, master links and listeners for start-up unlocks have to be in place before
 * Start, because the cells take them up there. The scene time that has passed when a payment comes
 * decides whether effects play.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Tweening;

namespace Trazul.Tests.World.Tiles;

public class TileUnlockTests
{
    /// <summary>
    /// S start cell at (0, 0); A (16, 0) priced, progression id, a producer in its contents, a pan target, and under
    /// an anchor a cost-free room N1 and a priced nested stocker N2; B (32, 0) priced beyond A; M (16, 16) slave of A.
    /// </summary>
    static TileFixture Island(out ItemProducer producer)
    {
        var f = new TileFixture();
        f.Add("S", 0, 0);
        // A lambda cannot capture an out parameter, so the configure callback fills this local and
        // it is copied to producer at the end.
        ItemProducer? made = null;
        var a = f.Add("FTUE_RECYCLE", 16, 0, new[] { TileFixture.Coins(50) }, configure: t =>
        {
            t._panTargetOnUnlock = t._unlocked;
            var machine = new GameObject("Producer");
            machine.transform.SetParent(t._unlocked!.transform, false);
            made = machine.AddComponent<ItemProducer>();
        });
        var anchor = f.Anchor(a, "Anchor_1", -1000f);
        f.Add("N1_ROOM", 1016, -16, parent: anchor, panel: false);
        f.Add("N2_STOCKER", 1016, -32, new[] { TileFixture.Coins(120) }, parent: anchor, lockedNested: true);
        f.Add("B", 32, 0, new[] { TileFixture.Coins(10) });
        f.AddSlave("M", 16, 16, a);
        producer = made!;
        return f;
    }

    [Fact]
    public void An_unlock_during_play_runs_the_whole_sequence_and_raises_its_events_last_in_order()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var f = Island(out var producer);
        f.Start();
        // Tile effects depend on time since the scene started, so a shorter wait here would turn
        // this into the silent case tested below.
        host.StepSeconds(5.2f);   // past the scene-start grace: effects play

        var a = f["FTUE_RECYCLE"];
        var b = f["B"];
        var panel = a._tileLocked!;
        var events = new List<string>();
        // The handler stores plain flags and the test asserts them after the payment, so a failed
        // check is not thrown from inside the unlock. stateChecked shows that the handler ran at
        // all.
        bool[]? state = null;
        bool stateChecked = false;
        a._OnUnlock += during =>
        {
            events.Add("A.OnUnlock " + during);
            // Everything of the sequence has happened before the events.
            state = new[]
            {
                a._isUnlocked, !panel.gameObject.activeSelf, !panel._lockObstacle!.enabled, !TileFixture.WorldObstacle(a)!.enabled,
                a._unlocked!.activeSelf, producer._pProductionStarted, b._tileLocked!._lockObstacle!.enabled, f["N1_ROOM"]._isUnlocked,
            };
            stateChecked = true;
        };
        // Subscribed after start-up, so the free cell S, which has opened by then, adds nothing to
        // the list.
        Tile._OnAnyTileUnlocked += t => events.Add("Any " + t._id);
        Tile._OnAnyTileUnlocked_SurvivesLevelLoad += (t, during) => events.Add("Survives " + t._id + " " + during);

        // A lies one 16-unit step from the open cell S and is on offer. B lies behind the still
        // locked A, so it is not.
        Assert.True(a.GetLockedVisible());
        Assert.False(b.GetLockedVisible());
        // Taken before the parent's punch, which swings its anchor (why displays are authored without it).
        var n1Obstacle = TileFixture.WorldObstacle(f["N1_ROOM"]);
        var n2Obstacle = TileFixture.WorldObstacle(f["N2_STOCKER"]);
        Assert.True(n1Obstacle!.enabled && n2Obstacle!.enabled);
        // No frame is stepped between the payment and the checks below: the whole sequence has to
        // finish inside this call.
        TileFixture.PayAll(a);

        Assert.True(stateChecked);
        // The positions follow the array built in the handler, so a false at index 6 means B's
        // lock obstacle was not yet on, and one at index 7 that N1 was still locked.
        Assert.Equal(new[] { true, true, true, true, true, true, true, true }, state);
        // N1 and M report before A does, because they open inside A's unlock. A listener that
        // hears about A can therefore count on its nested room and its slave being open.
        Assert.Equal(new[]
        {
            "Any N1_ROOM", "Survives N1_ROOM True",       // the nested room unlocks inside the parent's sequence
            "Any M", "Survives M True",                   // the slave unlocks from the master's own unlock event
            "A.OnUnlock True", "Any FTUE_RECYCLE", "Survives FTUE_RECYCLE True",
        }, events);

        // Past the grace the offers fade in: visible from the next frame on.
        Assert.False(b.GetLockedVisible());
        host.Step();
        Assert.True(b.GetLockedVisible());

        // The priced nested cell is offered in its own right, with freshly applied costs, and blocks its cell.
        var n2 = f["N2_STOCKER"];
        Assert.False(n2._isUnlocked);
        Assert.True(n2.GetLockedVisible());
        Assert.Equal(120, n2._runtimeResourceRequirements[0]._amount);
        // Both obstacles were on before the payment. N2 still has 120 coins to pay and keeps its
        // obstacle, while N1 has no cost, opened with A and lost its own.
        Assert.True(n2Obstacle!.enabled);
        Assert.False(n1Obstacle!.enabled);

        // Effects: the punch on the cell, the jump of its contents, the progression line.
        Assert.True(Tweens.IsTweening(a.transform));
        Assert.True(Tweens.IsTweening(a._unlocked!.transform));
        Assert.True(logs.Has("Info", "ProgressionStatus.Start Level_0"));
        // A is progression step 0 and has no step before it. Completing index - 1 without a check
        // would log Level_-1.
        Assert.False(logs.Has("Info", "ProgressionStatus.Complete Level_-1"));
        host.StepSeconds(1.5f);
        // Compared without a tolerance: once the punch is over the cell must be back at exactly
        // its own scale.
        Assert.Equal(Vector3.One, a.transform.localScale);
    }

    /// <summary>
    /// The same island and the same payment as above, but after a single frame, so elapsed time is
    /// what makes the difference. The contents must be active as soon as the payment returns, with
    /// no tween on the cell or on them.
    /// </summary>
    [Fact]
    public void Unlocks_inside_the_scene_start_grace_show_the_contents_at_once_without_effects()
    {
        using var host = new HeadlessFixture();
        var f = Island(out _);
        f.Start();
        host.Step();
        var a = f["FTUE_RECYCLE"];
        TileFixture.PayAll(a);
        Assert.True(a._isUnlocked && a._unlocked!.activeSelf);
        Assert.False(Tweens.IsTweening(a.transform));
        Assert.False(Tweens.IsTweening(a._unlocked.transform));
    }

    [Fact]
    public void A_start_cell_unlocks_once_on_a_first_start_as_at_start_up()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var f = new TileFixture();
        ItemProducer? producer = null;
        StockRefill? refill = null;
        // No costs are passed, so the cell opens by itself at start-up. The producer hangs under
        // the contents, while the refill sits on the cell's own object.
        var start = f.Add("SOUTH_ISLAND_UNLOCK", 0, 0, configure: t =>
        {
            t._panTargetOnUnlock = t._unlocked;
            var machine = new GameObject("Producer");
            machine.transform.SetParent(t._unlocked!.transform, false);
            producer = machine.AddComponent<ItemProducer>();
            refill = t.gameObject.AddComponent<StockRefill>();
        });
        var unlocks = new List<bool>();
        int anyCount = 0;
        // The listeners go on before Start because the unlock they count happens during start-up.
        start._OnUnlock += during => unlocks.Add(during);
        Tile._OnAnyTileUnlocked += _ => anyCount++;
        var survives = new List<bool>();
        Tile._OnAnyTileUnlocked_SurvivesLevelLoad += (_, during) => survives.Add(during);

        f.Start();
        host.Step(2);

        Assert.True(start._pIsUnlocked);
        // One entry proves a single unlock, and its value false marks it as a start-up unlock
        // rather than one in play. The second frame stepped above gives a repeated unlock the
        // chance to show.
        Assert.Equal(new[] { false }, unlocks);
        Assert.Equal(1, anyCount);
        Assert.Equal(new[] { false }, survives);
        Assert.False(producer!._pProductionStarted);            // production starts from its own start-up
        Assert.True(refill!._restockStarted);                   // a stock room starts its refill at start-up
        Assert.DoesNotContain(logs.Messages, m => m.Text.StartsWith("ProgressionStatus", StringComparison.Ordinal));
    }

    [Fact]
    public void Unlocking_switches_the_lock_obstacle_off_and_it_stays_off()
    {
        using var host = new HeadlessFixture();
        var f = new TileFixture();
        f.Add("S", 0, 0);
        var a = f.Add("A", 16, 0, new[] { TileFixture.Coins(5) });
        f.Start();
        var obstacle = a._tileLocked!._lockObstacle!;
        Assert.True(obstacle.enabled);                          // offered: the panel's obstacle keeps walkers off
        TileFixture.PayAll(a);
        Assert.False(obstacle.enabled);
        host.Step(3);
        // A board refresh goes over the lock visuals again and must not switch the obstacle of an
        // opened cell back on.
        GameManager.UpdateAllTileLockedVisuals();
        Assert.False(obstacle.enabled);
        Assert.False(a._tileLocked.gameObject.activeSelf);
    }

    [Fact]
    public void Rebuilding_costs_keeps_what_was_paid()
    {
        using var host = new HeadlessFixture();
        var f = new TileFixture();
        var a = f.Add("A", 0, 0, new[] { TileFixture.Coins(120), TileFixture.Wood(6) });
        f.Start();
        Assert.Equal(120, a._runtimeResourceRequirements[0]._amount);

        // Writes the remaining amounts directly instead of paying: 120 - 100 leaves 20 coins paid,
        // 6 - 4 leaves 2 wood paid.
        a._runtimeResourceRequirements[0]._amount = 100;        // 20 coins and 2 wood paid
        a._runtimeResourceRequirements[1]._amount = 4;
        a.ApplyRuntimeResourceCosts(1);
        Assert.Equal(new[] { 100, 4 }, a._runtimeResourceRequirements.Select(r => r._amount));

        // A price change (a shop adjusting the stocker tiles) keeps the part-payment: remaining = authored - paid.
        a._resourceRequirements[0]._amount = 150;
        a.ApplyRuntimeResourceCosts(1);
        // 150 - 20 paid = 130. The paid part cannot be worked out from the new price, since 150 -
        // 100 remaining would pass for 50 paid, so it has to survive the price change.
        Assert.Equal(130, a._runtimeResourceRequirements[0]._amount);
        a._resourceRequirements[0]._amount = 10;                // paid more than the new price: nothing left
        a._resourceRequirements[1]._amount = 2;
        a.ApplyRuntimeResourceCosts(1);
        // Coins: 10 - 20 paid would be -10 and is held at 0. Wood: 2 - 2 paid = 0.
        Assert.Equal(new[] { 0, 0 }, a._runtimeResourceRequirements.Select(r => r._amount));
        // With nothing left to pay, rebuilding the costs opens the cell by itself, without a
        // further payment.
        Assert.True(a._isUnlocked);
        // The runtime entries must be separate objects. If they were shared, paying a cell down
        // would lower its authored price as well.
        Assert.NotSame(a._resourceRequirements[0], a._runtimeResourceRequirements[0]);
    }

    [Fact]
    public void A_part_paid_nested_cell_keeps_its_saved_remaining_cost_when_its_parent_unlocks_at_start_up()
    {
        using var host = new HeadlessFixture();
        var f = new TileFixture();
        var display = f.Add("STAND", 0, 0);
        var anchor = f.Anchor(display, "Anchor_1", -1000f);
        var stocker = f.Add("HIRE_STOCKER", 1000, -32, new[] { TileFixture.Coins(120) }, parent: anchor, lockedNested: true);
        var record = GameManager._pSaveData;
        // Added before Start so that the stocker finds it while initialising. The entry is matched
        // by a key made from the cell's position, here (1000, -32), not by its id.
        record._data._levelTileSaveData.Add(new SaveData.TileSaveData
        {
            _saveKey = Tile.SaveKeyFor(1000, -32), _isUnlocked = false, _resources = new[] { TileFixture.Coins(45) },
        });

        f.Start();
        Assert.True(display._isUnlocked);
        Assert.False(stocker._isUnlocked);
        // The parent's unlock applies costs to its nested cells. Doing that from the authored
        // price would put the 120 back and lose the 75 coins already paid.
        Assert.Equal(45, stocker._runtimeResourceRequirements[0]._amount);
        Assert.True(stocker.GetLockedVisible());
    }

    [Fact]
    public void Saved_costs_of_another_shape_keep_what_was_owed_per_kind()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var f = new TileFixture();
        f.Add("S", 0, 0);
        // Authored now: 60 coins, 4 wood. Saved from an older layout: 5 rope (no longer asked), 25 coins still owed.
        var a = f.Add("A", 16, 0, new[] { TileFixture.Coins(60), TileFixture.Wood(4) });
        GameManager._pSaveData._data._levelTileSaveData.Add(new SaveData.TileSaveData
        {
            _saveKey = Tile.SaveKeyFor(16, 0), _isUnlocked = false,
            _resources = new[] { new Tile.ResourceRequirement(GlobalDefines.EResourceType.ROPE, 5), TileFixture.Coins(25) },
        });
        f.Start();
        // Matching is by kind, not by position, which would pair the coins with the saved 5 rope.
        // Coins take the saved 25, wood has no saved entry and keeps its authored 4, and rope is
        // dropped.
        Assert.Equal(new[] { (GlobalDefines.EResourceType.COIN, 25), (GlobalDefines.EResourceType.WOOD, 4) },
            a._runtimeResourceRequirements.Select(r => (r._resourceType, r._amount)));
        Assert.True(logs.Has("Warning", "do not match its authored costs"));
        Assert.True(a.GetLockedVisible());
    }

    [Fact]
    public void Masters_that_name_each_other_are_initialised_without_recursing()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var f = new TileFixture();
        f.Add("S", 0, 0);
        var a = f.Add("A", 16, 0, new[] { TileFixture.Coins(5) });
        var b = f.Add("B", 32, 0, new[] { TileFixture.Coins(5) });
        var self = f.Add("SELF", 48, 0, new[] { TileFixture.Coins(5) });
        // Set after creation so each object is alive before the other refers to it.
        a._masterTile = b;
        b._masterTile = a;
        self._masterTile = self;

        f.Start();
        // Getting this far is part of the test: endless recursion would overflow the stack and end
        // the test process instead of failing an assert.
        Assert.True(a._isInitialised && b._isInitialised && self._isInitialised);
        Assert.False(a._isUnlocked || b._isUnlocked || self._isUnlocked);
        Assert.True(logs.Has("Warning", "name each other as master"));
        // A is next to the open cell S and would be offered on position alone, but a cell that
        // waits for a master is not put up for sale.
        Assert.False(a.GetLockedVisible() || b.GetLockedVisible());
    }

    /// <summary>
    /// The A_ and Z_ prefixes choose which of the two cells initialises first. The result must be
    /// the same in either order.
    /// </summary>
    [Theory]
    [InlineData("Z_MASTER", "A_SLAVE", false)]     // the slave initialises its master first
    [InlineData("A_MASTER", "Z_SLAVE", false)]     // the master unlocks before the slave has initialised
    [InlineData("A_MASTER", "Z_SLAVE", true)]      // and the slave's own entry, saved before, still says locked
    public void A_slave_of_a_saved_unlocked_master_unlocks_once_at_start_up(string masterId, string slaveId, bool staleSlaveEntry)
    {
        using var host = new HeadlessFixture();
        var f = new TileFixture();
        var master = f.Add(masterId, 0, 0, new[] { TileFixture.Coins(50) });
        var slave = f.AddSlave(slaveId, 16, 0, master);
        // The empty resource list means nothing is owed, although the master is authored at 50
        // coins.
        GameManager._pSaveData._data._levelTileSaveData.Add(new SaveData.TileSaveData { _saveKey = Tile.SaveKeyFor(0, 0), _isUnlocked = true, _resources = Array.Empty<Tile.ResourceRequirement>() });
        if (staleSlaveEntry)
            GameManager._pSaveData._data._levelTileSaveData.Add(new SaveData.TileSaveData { _saveKey = Tile.SaveKeyFor(16, 0), _isUnlocked = false, _resources = Array.Empty<Tile.ResourceRequirement>() });
        int slaveUnlocks = 0;
        slave._OnUnlock += _ => slaveUnlocks++;

        var survives = new List<string>();
        Tile._OnAnyTileUnlocked_SurvivesLevelLoad += (t, during) => survives.Add(t._id + " " + during);

        f.Start();
        Assert.True(master._isUnlocked);
        Assert.True(slave._pIsUnlocked && slave._unlocked!.activeSelf);
        // The slave can be reached through its own initialisation and through its master's unlock.
        // Exactly one of these may open it, or its listeners would run twice.
        Assert.Equal(1, slaveUnlocks);
        Assert.Equal(1, survives.Count(x => x == slaveId + " False"));
        // The cell stands at x = 16, so the dash is a separator and not a minus sign. Saved
        // entries are found by this text, so changing its format would lose them.
        Assert.Equal("T-16_0_", slave._pSaveKey);
    }
}
