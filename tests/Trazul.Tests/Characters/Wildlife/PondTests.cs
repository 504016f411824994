/*
 * Drives the headless game to test the pond tile through the public tile, save and input calls.
 * Each test starts the island on its own host, unlocks the POND tile where play needs it, then
 * steps frames and reads the scene, the save data or the log. The puff test runs three hosts in
 * turn over one data folder, so what one saves is what the next loads. Its two helpers look the
 * scene up afresh on each call, so they reflect the current frame.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.Rigs;

namespace Trazul.Tests.Characters.Wildlife;

/// <summary>The island's pond: bought in play it puffs once per saved game; its fish swim; its perch keeps nobody.</summary>
public class PondTests
{
    const string POND = "POND";
    /// <summary>
    /// Only X and Z are compared with a ring's position, so the zero height here plays no part in
    /// the match.
    /// </summary>
    static readonly Vector3 PondCentre = new(-48f, 0f, 0f);

    // The dust rings standing over the pond: the puff is the only one there.
    static List<GameObject> PuffsOverThePond() => EngineObject.FindObjectsOfType<MeshRenderer>()
        .Where(r => r.sharedMaterial != null && r.sharedMaterial.name == "FX_DustRing" && r.gameObject.activeInHierarchy)
        .Select(r => r.transform.parent!.gameObject)
        .Where(p => Vector2.Distance(new Vector2(p.transform.position.X, p.transform.position.Z), new Vector2(PondCentre.X, PondCentre.Z)) < 0.1f)
        .ToList();

    /// <summary>
    /// The search includes inactive objects, because the school exists but is not active while the
    /// tile is locked.
    /// </summary>
    static FishArea School() => GameIsland.Tile(POND).GetComponentInChildren<FishArea>(true)!;

    /// <summary>
    /// The first host buys the pond and saves, the second reloads it as bought and then clears only
    /// the puff flag, and the third loads that mixed record. The hosts must run in this order, and
    /// each is disposed before the next opens the folder.
    /// </summary>
    [Fact]
    public void The_pond_puffs_once_when_first_shown_in_play_and_never_at_start_up()
    {
        using var folder = new TestDataFolder();
        Vector3 pooledScale;
        using (var host = new HeadlessFixture(dataPath: folder.Path))
        {
            GameIsland.Start(host, settleSeconds: 6f);
            Assert.False(School().isActiveAndEnabled);
            Assert.False(GameManager._pSaveData._data._pondUnlocked);
            Assert.Empty(PuffsOverThePond());

            GameIsland.Tile(POND).Unlock(true, false);
            var puff = Assert.Single(PuffsOverThePond());
            Assert.Equal(FishArea.PUFF_HEIGHT, puff.transform.position.Y, 3);
            Assert.True(GameManager._pSaveData._data._pondUnlocked);
            // Dividing the shown scale by PUFF_SCALE gives the size the ring had before the puff
            // enlarged it. It is taken while the ring is up, to compare once the ring has been put
            // away.
            pooledScale = puff.transform.localScale / FishArea.PUFF_SCALE;

            // The extra tenth of a second carries the clock past the end of the puff, so the ring
            // is inactive and the helper no longer counts it.
            host.StepSeconds(FishArea.PUFF_LIFE + 0.1f);
            Assert.Empty(PuffsOverThePond());
            // The ring goes back as it came, so the next dust it makes is its own size.
            Assert.Equal(pooledScale, puff.transform.localScale);

            // Shown again (as a reload of the scene's objects would): nothing more.
            var shown = GameIsland.Tile(POND)._pUnlockedObj!;
            // A frame is stepped after hiding and again after showing, so a puff started on enable
            // or one frame later would be seen.
            shown.SetActive(false);
            host.Step();
            shown.SetActive(true);
            host.Step();
            Assert.Empty(PuffsOverThePond());
            // Saving before the host is disposed is what lets the next run find the tile unlocked
            // and the flag set.
            SaveDataFacade.Save();
        }

        using (var host = new HeadlessFixture(dataPath: folder.Path))
        {
            GameIsland.Start(host);
            Assert.True(GameIsland.Tile(POND)._pIsUnlocked);
            Assert.True(School().isActiveAndEnabled);
            Assert.Empty(PuffsOverThePond());
            Assert.True(GameManager._pSaveData._data._pondUnlocked);
            // A record that owns the pond but not its puff (older saves): start-up shows the pond without one.
            GameManager._pSaveData._data._pondUnlocked = false;
            // The tile stays unlocked in the save while the flag goes back to false, the pairing
            // the third run needs.
            SaveDataFacade.Save();
        }

        using (var host = new HeadlessFixture(dataPath: folder.Path))
        {
            GameIsland.Start(host);
            Assert.True(School().isActiveAndEnabled);
            Assert.Empty(PuffsOverThePond());
            // Still false after loading: start-up shows the pond without a puff and without
            // marking the puff as spent.
            Assert.False(GameManager._pSaveData._data._pondUnlocked);
        }
    }

    [Fact]
    public void The_bought_pond_holds_its_six_fish_of_three_kinds_swimming_inside_their_box_under_the_water()
    {
        using var host = new HeadlessFixture();
        GameIsland.Start(host);
        GameIsland.Tile(POND).Unlock(true, false);
        host.Step();
        var area = School();
        Assert.Equal(6, area._fishes.Length);
        Assert.Equal(3, area._fishes.Select(f => f.GetComponent<FishRig>()!.color).Distinct().Count());
        Assert.All(area._fishes, f => Assert.Same(area, f._pFishArea));

        var start = area._fishes.Select(f => f.transform.position).ToArray();
        // 1800 steps with a check after each, so a fish that strays for a single frame fails the
        // test even if it swims back.
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            host.Step();
            foreach (var fish in area._fishes)
            {
                Assert.True(area.Contains(fish.transform.position), $"{fish.name} left the pond at {fish.transform.position}");
                // The small margin absorbs float rounding for a fish swimming right at the
                // surface.
                Assert.True(fish.transform.position.Y <= TileContents.POND_WATER_Y + 1e-3f, $"{fish.name} jumped out at {fish.transform.position}");
            }
        }
        for (int i = 0; i < start.Length; i++) Assert.NotEqual(start[i], area._fishes[i].transform.position);

        // The school's size is what its templates make: more fish join it swimming, fewer leave it.
        area.Count = 9;
        // The array is read only after a frame has run with the new Count.
        host.Step();
        Assert.Equal(9, area._fishes.Length);
        // Growing from 6 to 9 makes this index 8, past the six fish that were there before.
        var newcomer = area._fishes[^1];
        var at = newcomer.transform.position;
        host.StepSeconds(1f);
        Assert.NotEqual(at, newcomer.transform.position);
        Assert.True(area.Contains(newcomer.transform.position));
        area.Count = 2;
        host.Step();
        // Counts active fish under the area instead of reading the array, so a fish dropped from
        // the array but left swimming would fail here.
        Assert.Equal(2, area.GetComponentsInChildren<Fish>().Length);
        // A negative count empties the school and leaves a warning in the log; it does not throw.
        area.Count = -1;
        host.Step();
        Assert.Empty(area.GetComponentsInChildren<Fish>());
        Assert.True(host.Logged(LogType.Warning, "[FishArea] Count: -1"));
    }

    [Fact]
    public void Walking_into_the_perch_is_logged_and_the_player_still_walks_where_the_stick_sends_it()
    {
        using var host = new HeadlessFixture();
        GameIsland.Start(host, settleSeconds: 3f);
        GameIsland.Tile(POND).Unlock(true, false);
        host.Step();
        var player = (Player)GameManager._pPlayer!;
        // On the grass north of the pond, east of the post, walking west past it.
        player.WarpPlayerPos(new Vector3(-44f, 0f, 6.6f));
        host.Step(5);
        host.Keys.Press(KeyCode.A);
        // A stays held for up to 120 steps until the perch logs the touch. The player's name is
        // part of the expected text, so another object entering the trigger would not satisfy it.
        Assert.True(host.StepUntil(() => host.Logged(LogType.Log, "[Perch] OnTriggerEnter: Perch:" + player.name), 120));
        Assert.Equal(BehaviourBase.EBehaviour.PLAYER_MOVE_ON_WORLD, player.GetBehaviour());
        // Walks on a little with the key still down, so the turn back starts after the touch and
        // not on its very frame.
        host.StepSeconds(0.2f);
        host.Keys.Release(KeyCode.A);
        host.Keys.Press(KeyCode.D);
        float x = player.transform.position.X;
        // More than 2 units in 0.4 seconds means an average above 5 units a second, so a player
        // held by the perch or barely creeping fails.
        host.StepSeconds(0.4f);
        host.Keys.Release(KeyCode.D);
        Assert.True(player.transform.position.X > x + 2f, $"the player stood at {player.transform.position} after touching the perch at x {x}");
    }

    [Fact]
    public void The_pond_s_cage_and_birds_hold_their_references()
    {
        using var host = new HeadlessFixture();
        GameIsland.Start(host);
        var pond = GameIsland.Tile(POND);
        var cage = pond.GetComponentInChildren<Cage>(true)!;
        Assert.Equal("Lid", cage._pItemHome!.name);
        Assert.Null(cage._pItem);
        var birds = pond.GetComponentsInChildren<BirdReferences>(true);
        // Names are sorted first, so the order of the birds in the hierarchy does not matter.
        Assert.Equal(new[] { "Heron", "Sparrow" }, birds.Select(b => b.name).OrderBy(n => n));
        Assert.All(birds, b => Assert.Same(b.GetComponent<BirdRig>()!.feet, b._pFeetTransform));
        var perch = pond.GetComponentInChildren<Perch>(true)!;
        var sparrow = birds.Single(b => b.name == "Sparrow");
        Assert.True(sparrow._pFeetTransform!.position.Y > 2f, "the sparrow sits on top of the post");
        // Compares X and Z only, since the height of the feet is checked on its own above.
        Assert.True(Vector2.Distance(new(sparrow.transform.position.X, sparrow.transform.position.Z), new(perch.transform.position.X, perch.transform.position.Z)) < 0.5f);
    }
}
