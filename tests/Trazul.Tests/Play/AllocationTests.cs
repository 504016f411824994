using System.Numerics;
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Tweening;

namespace Trazul.Tests.Play;

/// <summary>
/// Steady frames of the authored island allocate nothing once every pool has grown and every cell has been faced:
/// the player walking with the camera following, and coins flying to the HUD counter.
/// </summary>
public class AllocationTests
{
    /// <summary>A stick the test turns; NaN leaves it to the other sources.</summary>
    sealed class Stick : IInputSource
    {
        public Vector2 Axes = new(float.NaN, float.NaN);
        public void Poll(InputState state) { if (!float.IsNaN(Axes.X)) state.StickAxes = Axes; }
    }

    static long Allocated(HeadlessFixture host, int frames, Action? beforeFrame = null)
    {
        long total = 0;
        for (int i = 0; i < frames; i++)
        {
            beforeFrame?.Invoke();
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            total += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return total;
    }

    // The wave's first minutes still grow a few physics records now and then (pinned by the wave's own test); these
    // frames are the player's.
    static void StopWaves() => WaveManager.FindInScene()!.gameObject.SetActive(false);

    // The market's customers have a frame cost of their own, measured by the shop-floor benchmark.
    static void StopCustomers() => Trazul.Engine.EngineObject.FindObjectOfType<GuestManager>()!.gameObject.SetActive(false);

    /// <summary>The stick direction for a frame of a walk.</summary>
    static Vector2 Steer(string walk, int frame) => walk switch
    {
        // A tight circle on the start plaza: it keeps facing locked cells and turning away from them.
        "circle" => new Vector2(MathF.Cos(frame * 0.05f), MathF.Sin(frame * 0.05f)),
        // East and west across the border of the plaza and the next cell, a second each way: the cell under foot
        // changes every pass, and the walk pushes against the obstacles at both ends.
        "line" => new Vector2((frame / 60) % 2 == 0 ? 1f : -1f, 0f),
        _ => throw new ArgumentOutOfRangeException(nameof(walk)),
    };

    [Theory]
    [InlineData("circle")]
    [InlineData("line")]
    public void A_walking_frame_allocates_nothing_after_a_warm_up(string walk)
    {
        using var host = new HeadlessFixture();
        var stick = new Stick();
        host.Runtime.InputSources.Add(stick);
        var player = IslandPlay.Start(host);
        StopWaves();
        // No coins: facing a locked cell starts no payment.
        IslandPlay.SetCoins(0);
        if (walk == "line") IslandPlay.Place(player, new Vector3(-8f, 0f, -20f), 90f);
        int frame = 0;
        void Next() => stick.Axes = Steer(walk, frame++);
        Allocated(host, 480, Next);
        var cells = new HashSet<string?>();
        float travelled = 0f;
        var last = player._pPosition;
        void Watch()
        {
            Next();
            travelled += Vector3.Distance(last, player._pPosition);
            last = player._pPosition;
            cells.Add(player._pTile?._id);
        }

        Assert.Equal(0, Allocated(host, 480, Watch));
        Assert.True(travelled > 50f, "the player hardly walked: " + travelled);
        if (walk == "line") Assert.Equal(2, cells.Count);
    }

    [Fact]
    public void Standing_at_a_locked_cell_without_coins_allocates_nothing()
    {
        using var host = new HeadlessFixture();
        var player = IslandPlay.Start(host);
        StopWaves();
        IslandPlay.SetCoins(0);
        IslandPlay.SettleTruck(host);
        IslandPlay.Place(player, IslandPlay.BeforeAssembler, 0f);
        var tile = IslandPlay.Tile(IslandPlay.ASSEMBLER);
        host.Step(120);
        Assert.True(tile._isPurchasing, "the player does not face the assembler cell");

        Assert.Equal(0, Allocated(host, 180));
        Assert.False(tile._pIsUnlocked);
    }

    [Fact]
    public void The_bought_pond_s_swimming_school_its_birds_and_the_trotting_dog_allocate_nothing()
    {
        using var host = new HeadlessFixture();
        IslandPlay.Start(host);
        StopWaves();
        StopCustomers();
        IslandPlay.SettleTruck(host);
        IslandPlay.SetCoins(0);
        IslandPlay.Tile("POND").Unlock(true, false);
        host.StepSeconds(FishArea.PUFF_LIFE + 1f);
        var dog = GameObject.Find("Dog")!.GetComponent<MovementAI>()!;
        // A first walk there and back runs what a walk, the school and the birds first touch in a process, so the
        // test measures the same steady frames whether it runs alone or after others.
        var home = dog.transform.position;
        Assert.True(dog.SetDestination(new Vector3(-10f, 0f, -4f)));
        host.Step(120);
        Assert.True(dog.SetDestination(home));
        host.Step(120);
        Assert.True(dog.SetDestination(new Vector3(-10f, 0f, -4f)));
        host.Step(10);
        var school = IslandPlay.Tile("POND").GetComponentInChildren<FishArea>()!;
        var fish = school._fishes[0].transform.position;
        var legs = dog.GetComponent<Trazul.Engine.Rigs.QuadrupedRig>()!;
        float stride = 0f;
        void Watch() => stride = MathF.Max(stride, legs.cycleRate);

        Assert.Equal(0, Allocated(host, 120, Watch));
        Assert.NotEqual(fish, school._fishes[0].transform.position);
        Assert.True(stride > 1f, "the dog was walking");
    }

    [Fact]
    public void Twenty_coins_in_the_air_allocate_nothing_while_they_fly()
    {
        using var host = new HeadlessFixture();
        var player = IslandPlay.Start(host);
        StopWaves();
        IslandPlay.SettleTruck(host);
        var layer = Assert.IsType<ScreenLayerEffects>(ScreenLayerEffects._pInstance);
        var hud = Assert.IsType<ScreenGame>(ScreenGame._pInstance);
        for (int i = 0; i < 20; i++)
            _ = layer.StartMover(player._pPosition + new Vector3(i, 0f, 0f), hud._pCoinPosition, 0.1f, 0.2f, 1e6f, 0f,
                ScreenLayerEffects.EMoverType.COIN, ScreenLayerEffects.EMoverAction.WORLD_TO_UI, null);
        host.Step(60);
        Assert.Equal(20, UIFromToMover._pActiveCount);

        Assert.Equal(0, Allocated(host, 120));
        Assert.Equal(20, UIFromToMover._pActiveCount);
    }
    [Theory]
    // where the player stands (each a station volume of the assembler line), and its yaw
    [InlineData(0f, -6f, 0f)]       // the feed, facing the machine, with nothing to feed
    [InlineData(-12f, 18f, 0f)]     // the collection side of the packs' ground, nothing lying there
    [InlineData(16f, -3f, 0f)]      // the upgrade pad, without coins
    [InlineData(-21.75f, 35f, 0f)]  // the first turret's intake, facing it, carrying nothing
    public void Standing_at_a_station_of_the_ammunition_line_with_nothing_to_do_allocates_nothing(float x, float z, float yaw)
    {
        using var host = new HeadlessFixture();
        var player = IslandPlay.Start(host);
        StopWaves();
        IslandPlay.BuyAssembler(host, player);
        IslandPlay.SettleTruck(host);
        IslandPlay.SetCoins(0);
        IslandPlay.Place(player, new Vector3(x, 0f, z), yaw);
        host.Step(120);
        Assert.True(InStationVolume(player), "the player stands in no station volume at " + player._pPosition);

        Assert.Equal(0, Allocated(host, 180));
    }

    [Fact]
    public void Notes_flying_from_a_cash_pile_to_the_player_allocate_no_more_than_the_coin_labels_text()
    {
        using var host = new HeadlessFixture();
        var player = IslandPlay.Start(host);
        StopWaves();
        StopCustomers();
        IslandPlay.SettleTruck(host);
        var t1 = GameSceneBuilder._pLastBuild!.Turrets.First(t => t.ID == 0);
        // Fill the pile and empty it onto the player twice (every note, flight and coin icon pool grows to the most
        // that are out at once; the notes' random rises make one emptying's peak now and then a little above the
        // last one's), then refill it.
        void Fill()
        {
            IslandPlay.Place(player, new Vector3(0f, 0f, -20f), 0f);
            t1.AddCashToPile(298);
            host.StepSeconds(2f);
        }
        for (int round = 0; round < 2; round++)
        {
            Fill();
            IslandPlay.Place(player, new Vector3(-12f, 0f, 29f), 0f);
            host.StepSeconds(6f);
            Assert.Equal(0, t1._pCashCount);
        }
        Fill();
        Assert.True(t1._pCashCount >= 200, "notes on the pile: " + t1._pCashCount);
        // A full pile emptying has more tweens out at once than the game's tween pool holds (500), so the pool grows (an
        // event, warned once); the random rises can take one emptying's peak a few tweens past the warm-ups'. The
        // flights' own cost is what is measured here, so the pool gets headroom past any peak up front.
        Tweens.SetTweensCapacity(1000, 0);
        int coins = CurrencyManager._coins, notes = t1._pCashCount;

        IslandPlay.Place(player, new Vector3(-12f, 0f, 29f), 0f);
        // The rises, dives, coin icons and landings allocate nothing; the HUD's coin label is a new text in a frame in
        // which the count changed (one, however many notes landed in it).
        long bytes = 0;
        int counted = 0;
        for (int i = 0; i < 240; i++)
        {
            int before = CurrencyManager._coins;
            long b = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            bytes += GC.GetAllocatedBytesForCurrentThread() - b;
            if (CurrencyManager._coins != before) counted++;
        }
        Assert.True(bytes <= 32L * counted, bytes + " B in " + counted + " frames that counted coins");
        Assert.True(notes - t1._pCashCount >= 100, "few notes left the pile: " + (notes - t1._pCashCount));
        Assert.True(CurrencyManager._coins > coins, "no note landed as a coin");
    }

    [Fact]
    public void Nine_customers_shopping_at_four_displays_allocate_nothing_in_their_routines_once_each_has_been_out()
    {
        using var host = new HeadlessFixture();
        var player = IslandPlay.Start(host);
        StopWaves();
        // Enough call for customers that the whole pool goes out and keeps going round.
        IslandPlay.OpenStockedMarket(host, player, "STAND_BEAR", "STAND_BEAR_2", "STAND_GIRAFFE", "STAND_DINO");
        host.Step(60);
        // Behind the toy stall's counter: queued customers are served, pay, leave and come again.
        player.WarpPlayerPos(new Vector3(-28f, 0f, -56f));
        var guests = GuestManager._instance!;
        Assert.True(host.StepUntil(() => guests._pCustomersInShops >= GuestManager.MAX_GUESTS, 60 * 60), "only " + guests._pCustomersInShops + " customers went out");
        // Every customer of the pool has been out, taken, queued, paid and left at least once.
        int left = guests._guestLeaveCount;
        Assert.True(host.StepUntil(() => guests._guestLeaveCount >= left + 2 * GuestManager.MAX_GUESTS, 60 * 240), "few visits ended: " + (guests._guestLeaveCount - left));

        // A customer sent out (or unstuck) starts its routines, a payment logs its line and drops a coin, a coin picked up flies
        // to the counter, a customer leaving goes back to the pool: those frames have their own cost. Every other
        // frame of the floor (walking, choosing, waiting, taking, queueing, the rooms dropping) allocates nothing.
        int Routines() { int n = 0; foreach (var c in guests._customers) n += c._pShopping?._pRoutineStarts ?? 0; return n; }
        int PaidLeaving() { int n = 0; foreach (var c in guests._customers) if (c._pState == Customer.EServiceState.PAID_LEAVING) n++; return n; }
        int CoinsLying() => EngineObject.FindObjectsOfType<SpawnPickupOnWorld>().Length;
        const int frames = 1800;
        var bytes = new long[frames];
        var busy = new bool[frames];
        var coinFlow = new bool[frames];
        int starts = 0, payments = 0, leaves = 0;
        for (int i = 0; i < frames; i++)
        {
            int routines = Routines(), spawned = guests._guestSpawnedCount, left0 = guests._guestLeaveCount, paying = PaidLeaving(), coins = CoinsLying(), counter = CurrencyManager._coins;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            // Sent out, or unstuck by its watchdog: a customer's routines start.
            bool start = guests._guestSpawnedCount != spawned || Routines() != routines, pay = PaidLeaving() > paying, leave = guests._guestLeaveCount != left0;
            if (start) starts++;
            if (pay) payments++;
            if (leave) leaves++;
            busy[i] = start || pay || leave;
            coinFlow[i] = CoinsLying() != coins || CurrencyManager._coins != counter;
        }
        // A pickup's pool answers a frame after the pickup asked, and the counter's label is written the frame after
        // the count changed: the frames beside a coin's change belong to it.
        long steadyBytes = 0;
        int steadyFrames = 0;
        for (int i = 0; i < frames; i++)
        {
            bool coin = coinFlow[i] || (i > 0 && coinFlow[i - 1]) || (i + 1 < frames && coinFlow[i + 1]);
            if (busy[i] || coin) continue;
            steadyFrames++;
            steadyBytes += bytes[i];
        }
        Assert.True(starts >= 3 && payments >= 1 && leaves >= 3, $"few visits in the measured frames: {starts} out, {payments} paid, {leaves} left");
        Assert.True(steadyFrames > frames * 3 / 4, steadyFrames + " steady frames");
        // The customers' routines allocate nothing; what is left is the physics answering a body now and then
        // (under 400 B a time) and a tween now and then. One log line at each pass of the nine customers is 17 KB here.
        Assert.True(steadyBytes <= 4096, steadyBytes + " B in " + steadyFrames + " steady frames");
    }

    /// <summary>
    /// Stands in for the log while frames are measured: it notes whether a frame logged a line the run had not logged
    /// before (a text that may have been made in that frame), and allocates nothing for a line it has seen.
    /// </summary>
    sealed class FrameLog : Trazul.Engine.Logging.ILogSink
    {
        readonly HashSet<string> _seen = new(8192);
        public bool Fresh;
        public int Payments;

        public void Write(LogType type, string message, string stackTrace)
        {
            if (_seen.Add(message)) Fresh = true;
            if (message.Contains("PayAtTill", StringComparison.Ordinal)) Payments++;
        }
    }

    /// <summary>Counts what the physics step of each fixed step allocates (the step runs between two of these).</summary>
    sealed class PhysicsBytes
    {
        public long Bytes, _start;

        public sealed class Before : EngineSystem
        {
            public PhysicsBytes? Owner;
            public override int Order => SystemOrder.Physics - 1;
            protected override void FixedStep() { if (Owner != null) Owner._start = GC.GetAllocatedBytesForCurrentThread(); }
        }

        public sealed class After : EngineSystem
        {
            public PhysicsBytes? Owner;
            public override int Order => SystemOrder.Physics + 1;
            protected override void FixedStep() { if (Owner != null) Owner.Bytes += GC.GetAllocatedBytesForCurrentThread() - Owner._start; }
        }
    }

    /// <summary>What a long seeded run measured, frame by frame.</summary>
    sealed record LongRun(long Bytes, int Frames, int Payments, int CoinChanges, List<string> Allocating)
    {
        public string Seen => Bytes + " B over " + Frames + " frames: " + string.Join(", ", Allocating);
    }

    // Steps the island's frames one by one with the log replaced, noting every frame that allocated, what of it was the
    // physics step's and whether it logged a line for the first time.
    static LongRun Measure(HeadlessFixture host, int frames)
    {
        var log = new FrameLog();
        var sink = Trazul.Engine.Debug.Sink;
        var physics = new PhysicsBytes();
        host.Runtime.GetSystem<PhysicsBytes.Before>().Owner = physics;
        host.Runtime.GetSystem<PhysicsBytes.After>().Owner = physics;
        long all = 0;
        int coinChanges = 0;
        var allocating = new List<string>(64);
        Trazul.Engine.Debug.Sink = log;
        try
        {
            for (int i = 0; i < frames; i++)
            {
                int coins = CurrencyManager._coins;
                log.Fresh = false;
                physics.Bytes = 0;
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                all += bytes;
                if (CurrencyManager._coins != coins) coinChanges++;
                if (bytes > 0 && allocating.Count < allocating.Capacity)
                    allocating.Add(i + ": " + bytes + " B (physics " + physics.Bytes + (log.Fresh ? ", a first line" : "") + ")");
            }
        }
        finally { Trazul.Engine.Debug.Sink = sink; }
        return new LongRun(all, frames, log.Payments, coinChanges, allocating);
    }

    [Fact]
    public void The_full_island_at_work_allocates_nothing_in_a_long_seeded_run()
    {
        // A returning player's game with every tile of the island bought, on the same draws in every run: which frames
        // pay, hand over, unstick, throw or crowd does not depend on the machine or on the tests before.
        using var random = new RandomStateScope(7);
        using var data = new TestDataFolder();
        SavedGame.In(data.Path).UnlockEveryTile().Coins(5000).Save();
        using var host = new HeadlessFixture(dataPath: data.Path);
        GameIsland.Start(host);
        Assert.DoesNotContain(GameManager._pTiles ?? [], t => t != null && !t._pIsUnlocked);
        var guests = GuestManager._instance!;
        var helpers = EngineObject.FindObjectsOfType<Helper>();
        // Every pool grown, every customer out and back, every helper round and unsticking run once or more.
        host.Step(6000);
        int Routines() { int n = 0; foreach (var c in guests._customers) n += c._pShopping?._pRoutineStarts ?? 0; return n; }
        int visits = Routines(), leaves = guests._guestLeaveCount;

        var run = Measure(host, 6000);

        Assert.True(Routines() - visits >= 10, "few visits started: " + (Routines() - visits));
        Assert.True(guests._guestLeaveCount - leaves >= 10, "few visits ended: " + (guests._guestLeaveCount - leaves));
        Assert.True(run.Payments >= 10 && run.CoinChanges >= 10, $"{run.Payments} payments, {run.CoinChanges} frames with a new coin count");
        Assert.Contains(helpers, h => h._pWork != null && h._pWork._pIsWorking);
        // Payments and their first lines of a kind, hand-overs of a count not handed over before, falling passes,
        // flights, helpers' steps, rocks thrown beside scenery, crowds at a queue, first contacts: nothing.
        Assert.True(run.Bytes == 0, run.Seen);
    }

    [Fact]
    public void A_first_start_allocates_nothing_in_a_long_seeded_run()
    {
        // The first start with nobody at the controls: the opening's camera, the producer at work and the first wave.
        using var random = new RandomStateScope(1);
        using var host = new HeadlessFixture();
        GameIsland.Start(host);
        host.Step(6000);
        var world = host.Runtime.GetSystem<Trazul.Engine.Physics.PhysicsWorld>();
        int steps = world.StepCount;

        var run = Measure(host, 6000);

        Assert.True(world.StepCount - steps >= 4000, "the physics did not step: " + (world.StepCount - steps));
        Assert.True(run.Bytes == 0, run.Seen);
    }

    static bool InStationVolume(Player player)
    {
        var at = player._pPosition + new Vector3(0f, 1.5f, 0f);
        var stations = new List<Trazul.Engine.Behaviour>();
        stations.AddRange(Trazul.Engine.EngineObject.FindObjectsOfType<ItemRawMaterials>());
        stations.AddRange(Trazul.Engine.EngineObject.FindObjectsOfType<ItemProducer>());
        stations.AddRange(Trazul.Engine.EngineObject.FindObjectsOfType<ItemProducerUpgrader>());
        stations.AddRange(Trazul.Engine.EngineObject.FindObjectsOfType<ItemConsumer>());
        foreach (var s in stations)
            foreach (var box in s.GetComponentsInChildren<Trazul.Engine.Physics.BoxCollider>())
                if (box.isTrigger && box.bounds.Contains(at)) return true;
        return false;
    }
}
