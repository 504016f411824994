using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Tests.Play;

namespace Trazul.Tests.World.Pickups;

/// <summary>The pooled coin, cash and trash-bag pickups and the logs and coils lying on the authored island.</summary>
public class WorldPickupTests
{
    // Thrown from here towards +x, a piling pickup lands on the start plaza's cell (8, -16).
    static readonly Vector3 ThrowFrom = new(0f, 0f, -2f);
    static readonly Vector2Int PileCell = new(8, -16);

    static SpawnPickupOnWorld Thrown(SpawnPickupOnWorld.ESpawnItemType kind, int value = 1, Vector3 direction = default, bool pile = false)
    {
        var go = SpawnPickupOnWorld.Throw(kind, ThrowFrom, value, direction, pile);
        Assert.NotNull(go);
        return go!.GetComponent<SpawnPickupOnWorld>()!;
    }

    static float LandingHeight(SpawnPickupOnWorld p) => p._pPositionMarker!.transform.position.Y;

    [Fact]
    public void A_log_of_no_tutorial_stage_leaves_its_arrow_alone_and_one_given_a_stage_later_follows_the_tutorial()
    {
        using var host = new HeadlessFixture();
        IslandPlay.Start(host);
        var go = new GameObject("WoodLog");
        var arrow = new GameObject("FtueArrow");
        arrow.transform.SetParent(go.transform, false);
        arrow.SetActive(false);
        var pickup = go.AddComponent<ResourcePickup>();
        pickup._ftueArrow = arrow;
        host.Step(5);

        // Of no stage, the tutorial's call for resources is not this log's.
        FtueController._ftueStageType = FtueStageModifier.EFtueStageType.RESOURCE;
        host.Step(5);
        Assert.False(arrow.activeSelf);

        // Handed the stage (as a pooled log is when it is laid out), it shows its arrow exactly while the call lasts.
        pickup.Setup(true, false, FtueStageModifier.EFtueStageType.RESOURCE);
        host.Step(5);
        Assert.True(arrow.activeSelf);
        FtueController._ftueStageType = FtueStageModifier.EFtueStageType.NONE;
        host.Step(5);
        Assert.False(arrow.activeSelf);
    }

    [Fact]
    public void The_launch_arguments_reach_only_the_pickup_they_were_set_for()
    {
        using var host = new HeadlessFixture();
        IslandPlay.Start(host);

        SpawnPickupOnWorld.MULTIPLIER = 12;
        SpawnPickupOnWorld.DIRECTION = Vector3.UnitX;
        SpawnPickupOnWorld.PILE = true;
        var paid = ObjectPool.AllocateCashFromPool(ThrowFrom)!.GetComponent<SpawnPickupOnWorld>()!;
        var next = ObjectPool.AllocateCoinFromPool(ThrowFrom)!.GetComponent<SpawnPickupOnWorld>()!;
        Assert.Equal((12, true), (paid._coinAmount, paid._pPile));
        Assert.Equal((1, false), (next._coinAmount, next._pPile));

        // A throw that finds no pool still leaves the defaults behind.
        Assert.Null(SpawnPickupOnWorld.Throw(SpawnPickupOnWorld.ESpawnItemType.ROCK, ThrowFrom, 9, Vector3.UnitZ, true));
        Assert.Equal((1, Vector3.Zero, false), (SpawnPickupOnWorld.MULTIPLIER, SpawnPickupOnWorld.DIRECTION, SpawnPickupOnWorld.PILE));
    }

    [Fact]
    public void Piled_notes_stack_on_one_cell_and_leave_it_under_the_same_key()
    {
        using var host = new HeadlessFixture();
        IslandPlay.Start(host);
        var heights = GameManager._pPileHeights!;

        var notes = new List<SpawnPickupOnWorld>();
        for (int i = 0; i < 3; i++) notes.Add(Thrown(SpawnPickupOnWorld.ESpawnItemType.CASH, 1, Vector3.UnitX, pile: true));
        Assert.Equal([0f, 0.575f, 1.15f], notes.Select(n => MathF.Round(LandingHeight(n), 3)));
        Assert.Equal(1.15f, heights[PileCell], 3);
        Assert.Equal(PileCell.x, notes[0]._pPositionMarker!.transform.position.X, 3);
        Assert.Equal(PileCell.y, notes[0]._pPositionMarker!.transform.position.Z, 3);

        // Collecting one frees the cell at once: the next note starts a new pile.
        notes[2].Collect();
        Assert.False(heights.ContainsKey(PileCell));
        var fourth = Thrown(SpawnPickupOnWorld.ESpawnItemType.CASH, 1, Vector3.UnitX, pile: true);
        Assert.Equal(0f, LandingHeight(fourth), 3);

        // Taken back uncollected, a note lowers the pile only while it is on top, and the last one frees the cell.
        var fifth = Thrown(SpawnPickupOnWorld.ESpawnItemType.CASH, 1, Vector3.UnitX, pile: true);
        Assert.Equal(0.575f, heights[PileCell], 3);
        ObjectPool.ReturnCashToPool(notes[0].gameObject, 0f);   // an old note, no longer part of this pile
        ObjectPool.ReturnCashToPool(fifth.gameObject, 0f);
        host.Step(2);
        Assert.Equal(0f, heights[PileCell], 3);
        ObjectPool.ReturnCashToPool(fourth.gameObject, 0f);
        host.Step(2);
        Assert.False(heights.ContainsKey(PileCell));
    }

    [Fact]
    public void A_pickup_taken_back_in_flight_keeps_nothing_pending_for_its_next_use()
    {
        using var host = new HeadlessFixture();
        IslandPlay.Start(host);
        var impacts = ObjectPool._pInstance!._rockImpactFXPool!;
        var coin = Thrown(SpawnPickupOnWorld.ESpawnItemType.COIN);
        Assert.True(coin.PILE_GROWING);
        Assert.True(coin.IsInvoking(SpawnPickupOnWorld.BOUNCE_IMPACT_CALL));

        ObjectPool.ReturnCoinToPool(coin.gameObject, 0f);
        host.Step(2);
        Assert.False(coin.gameObject.activeSelf);
        Assert.False(coin.PILE_GROWING);
        Assert.False(coin.IsInvoking(SpawnPickupOnWorld.BOUNCE_IMPACT_CALL));
        Assert.False(coin.IsInvoking(SpawnPickupOnWorld.MAKE_COLLECTABLE_CALL));
        var rest = coin.transform.position;
        int before = impacts._pActiveCount;
        host.StepSeconds(1.5f);
        Assert.Equal(rest, coin.transform.position);               // no tween moved it on
        Assert.Equal(before, impacts._pActiveCount);               // no bounce effect came from it
    }

    [Fact]
    public void A_coin_worth_12_pays_12_once_however_often_it_is_collected()
    {
        using var host = new HeadlessFixture();
        IslandPlay.Start(host);
        int coins = CurrencyManager._coins;
        var coin = Thrown(SpawnPickupOnWorld.ESpawnItemType.COIN, 12);
        coin.Collect();
        coin.Collect();
        Assert.True(coin._pIsCollected);
        Assert.True(host.StepUntil(() => CurrencyManager._coins != coins, 600), "the coin's value never arrived");
        host.StepSeconds(2f);
        Assert.Equal(coins + 12, CurrencyManager._coins);
    }

    [Fact]
    public void A_thrown_coin_lands_on_the_ground_homes_in_on_the_player_and_is_collected()
    {
        using var host = new HeadlessFixture();
        var player = IslandPlay.Start(host);
        int coins = CurrencyManager._coins;
        IslandPlay.Place(player, new Vector3(12f, 0f, -20f), 0f);
        var coin = Thrown(SpawnPickupOnWorld.ESpawnItemType.COIN, 5);
        // Towards the nearest unlocked cell and 8 south of it, on walkable ground.
        var spot = coin._pPositionMarker!.transform.position;
        Assert.True(Trazul.Engine.Navigation.NavMesh.SamplePosition(spot, out _, 0.5f, -1), "the landing spot " + spot + " is off the ground");
        Assert.True(host.StepUntil(() => coin._pIsCollected, 600), "the coin was never collected");
        Assert.True(host.StepUntil(() => CurrencyManager._coins == coins + 5, 600));
    }

    [Fact]
    public void A_log_is_collected_once_however_many_times_the_player_touches_it()
    {
        using var host = new HeadlessFixture();
        var player = IslandPlay.Start(host);
        var log = EngineObject.FindObjectsOfType<ResourcePickup>()
            .First(p => p._resourceType == GlobalDefines.EResourceType.WOOD && IslandPlay.Tile("HUB_W").GetComponentsInChildren<ResourcePickup>().Contains(p));
        int wood = ResourceManager.GetResource(GlobalDefines.EResourceType.WOOD);
        int collected = 0;
        log._OnCollected += _ => collected++;
        var at = log.transform.position;
        var away = at + new Vector3(0f, 0f, 3f);

        // Three touches inside the delay before the unit is added.
        for (int i = 0; i < 3; i++)
        {
            IslandPlay.Place(player, at, 0f);
            host.Step(4);
            IslandPlay.Place(player, away, 0f);
            host.Step(4);
        }
        Assert.True(collected == 1, "collected " + collected + " times; the player stands at " + player._pPosition + ", the log at " + at);
        Assert.True(log._pIsCollected);
        host.StepSeconds(1.5f);
        Assert.Equal(wood + 1, ResourceManager.GetResource(GlobalDefines.EResourceType.WOOD));
        Assert.True(log == null, "the log is still lying there");
    }

    [Fact]
    public void A_coin_and_a_log_of_the_resource_rows_home_or_wait_as_told_and_go_back_to_their_own_pools()
    {
        // The island's random draws decide what else lands near the player while it stands there; on the process's
        // generator they depended on which tests ran before in the same process.
        using var random = new RandomStateScope(1);
        using var host = new HeadlessFixture();
        var player = IslandPlay.Start(host);
        var rows = GameManager._pInstance!._resourceParams!;
        var coinRow = rows.Single(r => r._resourceType == GlobalDefines.EResourceType.COIN);
        var woodRow = rows.Single(r => r._resourceType == GlobalDefines.EResourceType.WOOD);
        coinRow.InitialisePool(true);
        woodRow.InitialisePool(true);
        int coins = CurrencyManager._coins;

        // The coin jumps to a spot near the nearest unlocked cell; with the player on that spot it still waits 2 s.
        var coin = coinRow.AllocateFromPool()!.GetComponent<Coin>()!;
        host.StepSeconds(1.6f);
        Assert.True(coin._pIsCollectable);
        IslandPlay.Place(player, coin.transform.position, 0f);
        host.Step(2);
        Assert.False(coin._pIsCollected);
        Assert.True(host.StepUntil(() => coin._pIsCollected, 120));
        Assert.Equal(0, coinRow._prefabPool!._pActiveCount);
        Assert.True(host.StepUntil(() => CurrencyManager._coins == coins + 1, 600));

        // A pooled log touched by the player goes back to its row's pool once its unit is in.
        var log = woodRow.AllocateFromPool()!.GetComponent<ResourcePickup>()!;
        // On the start plaza, which has no logs or coils of its own.
        log.transform.position = new Vector3(4f, 0f, -12f);
        int wood = ResourceManager.GetResource(GlobalDefines.EResourceType.WOOD);
        IslandPlay.Place(player, log.transform.position, 0f);
        host.StepSeconds(1f);
        Assert.Equal(wood + 1, ResourceManager.GetResource(GlobalDefines.EResourceType.WOOD));
        Assert.Equal(0, woodRow._prefabPool!._pActiveCount);
        Assert.DoesNotContain(host.Log.Errors, e => e.Contains("Unexpected instance"));
    }

    [Fact]
    public void A_pooled_log_adds_its_unit_once_per_touch_over_its_uses_and_nothing_for_a_use_cut_short()
    {
        using var random = new RandomStateScope(1);
        using var host = new HeadlessFixture();
        IslandPlay.Start(host);
        var woodRow = GameManager._pInstance!._resourceParams!.Single(r => r._resourceType == GlobalDefines.EResourceType.WOOD);
        woodRow.InitialisePool(true);
        int wood = ResourceManager.GetResource(GlobalDefines.EResourceType.WOOD);
        int Added() => ResourceManager.GetResource(GlobalDefines.EResourceType.WOOD) - wood;
        ResourcePickup HandedOut()
        {
            var log = woodRow.AllocateFromPool()!.GetComponent<ResourcePickup>()!;
            // On the start plaza, away from the player.
            log.transform.position = new Vector3(4f, 0f, -12f);
            return log;
        }

        for (int use = 1; use <= 2; use++)
        {
            var log = HandedOut();
            host.StepSeconds(1f);
            Assert.Equal(use - 1, Added());
            log.Collect();
            Assert.True(host.StepUntil(() => Added() == use, 300), "use " + use + " added " + Added());
            Assert.Equal(0, woodRow._prefabPool!._pActiveCount);
        }

        // Switched off while its unit is on the way, the log adds it once switched on again.
        var paused = HandedOut();
        paused.Collect();
        paused.gameObject.SetActive(false);
        host.StepSeconds(2f);
        Assert.Equal(2, Added());
        paused.gameObject.SetActive(true);
        Assert.True(host.StepUntil(() => Added() == 3, 300));

        // Back in its pool before its unit came: handed out again, it adds nothing until it is touched.
        var cut = HandedOut();
        cut.Collect();
        cut.ReturnToPool();
        ResourcePickup again;
        int handedOut = 0;
        do again = HandedOut();
        while (again != cut && ++handedOut < 100);
        Assert.Same(cut, again);
        host.StepSeconds(2f);
        Assert.Equal(3, Added());
    }
}
