using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.Play;

/// <summary>
/// The defence line on the authored island: a loaded turret fires into the wave, kills grow its cash pile, the player
/// standing in the pile collects the notes as coins; projectiles end at the play area's bound once; steady fire with
/// full piles allocates nothing.
/// </summary>
public class DefenceRunTests
{
    static readonly string[] TurretYards = ["FTUE_UNLOCK_TURRET", "POLICE_STATION_UNLOCK", "TURRET4_YARD"];

    static Turret TurretById(int id) => GameSceneBuilder._pLastBuild!.Turrets.First(t => t.ID == id);

    [Fact]
    public void A_loaded_turret_kills_into_the_wave_and_its_pile_pays_the_player_in_coins()
    {
        using var host = new HeadlessFixture();
        var player = IslandPlay.Start(host);
        var manager = WaveManager.FindInScene()!;
        var t1 = TurretById(0);
        CurrencyManager.AddAmmo(320);
        t1.ReloadAmmo(320);
        Assert.Equal(320, t1._pAmmo);
        Assert.Equal(0, CurrencyManager._ammo);
        IslandPlay.SetCoins(0);

        Assert.True(host.StepUntil(() => manager._pEnemiesDied >= 3, 60 * 40), "the turret killed " + manager._pEnemiesDied + " in 40 s");
        host.StepSeconds(1f);
        Assert.True(t1._pAmmo < 320);
        Assert.True(t1._pCashCount >= 30, "notes on the pile: " + t1._pCashCount);
        var pile = t1._cashPile!;
        Assert.Equal(Math.Min(t1._pCashCount, 299), pile._pCashAmount);

        // Standing in the pile: the notes fly to the player and land as coins.
        int notes = t1._pCashCount;
        IslandPlay.Place(player, new Vector3(-12f, 0f, 29f), 0f);
        host.StepSeconds(4f);
        Assert.True(t1._pCashCount < notes, "no note left the pile");
        Assert.True(CurrencyManager._coins > 0, "no coin arrived");
    }

    [Fact]
    public void The_first_turret_alone_finishes_a_first_wave_that_reached_its_last_stops_before_it_was_loaded()
    {
        using var host = new HeadlessFixture();
        IslandPlay.Start(host);
        var manager = WaveManager.FindInScene()!;
        var t1 = TurretById(0);
        // The Scouts advance while the turret stands empty, as they do while a newcomer still fetches the first packs.
        Assert.True(host.StepUntil(() => manager._pEnemies.All(e => e._pForwardAdvanceCount >= 3
            && e._pState == WarEnemy.EBattleState.STOP_AND_SHOOT), 60 * 60), "the Scouts never reached their last stops");
        var outOfReach = manager._pEnemies.Where(e => !t1.Reaches(e.transform.position.X, e.transform.position.Z)).ToList();
        Assert.NotEmpty(outOfReach);   // the outer Scouts stop where the first turret's fire does not pass

        CurrencyManager.AddAmmo(320);
        t1.ReloadAmmo(320);
        Assert.True(host.StepUntil(() => GameManager._pSaveData._data._currentWave == 1, 60 * 90),
            "wave 1 never came: " + manager._pEnemiesDied + " of " + manager._pEnemiesSpawned + " died");
        Assert.Equal(0, GameManager._pSaveData._data._currentIterationOfWave);
        Assert.True(host.Log.Has("Info", "Spawn Wave: 1 iteration: 0"));
    }

    [Theory]
    [InlineData(0, 0f, 100f)]
    [InlineData(2, 0f, 100f)]     // the narrow patterns, shifted right
    [InlineData(3, 0f, 110f)]     // and left
    [InlineData(0, -14f, 100f)]   // the aim ring dragged toward the turret widens the fan up to the barrel's swing
    [InlineData(1, 20f, 120f)]    // and dragged away narrows it
    public void A_turrets_band_of_fire_is_where_its_shots_cross(int id, float dragSight, float depth)
    {
        using var host = new HeadlessFixture();
        IslandPlay.Start(host);
        WaveManager.FindInScene()!.gameObject.SetActive(false);
        foreach (var yard in TurretYards) IslandPlay.Tile(yard).Unlock(false, false);
        host.Step(2);
        var turret = TurretById(id);
        var sight = turret._aimSight!.transform;
        sight.position += new Vector3(0f, 0f, dragSight);
        turret._infiniteAmmo = true;
        turret.ReloadAmmo(8);
        Assert.True(turret.TryGetFireSpan(depth, out float left, out float right));
        Assert.True(right > left);

        // Every shot's x where it crosses the depth, over a few turns of the sweep.
        var crossings = new List<float>();
        var lastZ = new Dictionary<TurretProjectile, Vector3>();
        for (int frame = 0; frame < 60 * 25; frame++)
        {
            host.Step();
            foreach (var p in EngineObject.FindObjectsOfType<TurretProjectile>())
            {
                if (p._parentTurret != turret || !p._pIsFlying) continue;
                var now = p.transform.position;
                if (lastZ.TryGetValue(p, out var before) && before.Z < depth && now.Z >= depth && now.Z - before.Z < 10f)
                    crossings.Add(before.X + (now.X - before.X) * (depth - before.Z) / (now.Z - before.Z));
                lastZ[p] = now;
            }
        }
        Assert.True(crossings.Count > 50, "shots crossed " + crossings.Count + " times");
        // No shot passes outside the band, and the shots at the sweep's ends come close to its edges.
        Assert.All(crossings, x => Assert.InRange(x, left - 0.3f, right + 0.3f));
        Assert.InRange(crossings.Min(), left - 0.3f, left + 1.5f);
        Assert.InRange(crossings.Max(), right - 1.5f, right + 0.3f);
    }

    [Theory]
    [InlineData(127.99f, 0f, false)]
    [InlineData(128f, 0f, true)]      // the bound's high edges are outside
    [InlineData(-128f, 0f, false)]    // its low edges inside
    [InlineData(-128.01f, 0f, true)]
    [InlineData(0f, 256f, true)]
    [InlineData(0f, -256f, false)]
    public void A_projectile_at_the_play_area_bound_is_absorbed_once_and_returned_once(float x, float z, bool absorbed)
    {
        using var host = new HeadlessFixture();
        IslandPlay.Start(host);
        var pool = GameSceneBuilder._pLastBuild!.Pool!._turretBulletPool!;
        var bullet = ObjectPool.AllocateTurretBulletFromPool()!;
        var projectile = bullet.GetComponent<TurretProjectile>()!;
        projectile.Reset(TurretById(0));
        int active = pool._pActiveCount;
        int pending = ObjectPool._pInstance!._pPendingReturnCount;
        bullet.transform.position = new Vector3(x, 2.4f, z);
        projectile.Move(0f);
        Assert.Equal(absorbed, projectile._pIsAbsorbed);
        Assert.Equal(!absorbed, bullet.activeSelf);
        if (!absorbed) return;

        projectile.Move(0f);
        projectile.Absorb(false);
        // One return of the projectile, one of its impact effect.
        Assert.Equal(pending + 2, ObjectPool._pInstance!._pPendingReturnCount);
        host.Step(2);
        Assert.Equal(active - 1, pool._pActiveCount);
        Assert.False(host.Log.Has("Warning", "already in the pool"));
    }

    [Fact]
    public void Four_turrets_firing_with_full_piles_allocate_nothing_with_or_without_notes_flying()
    {
        using var host = new HeadlessFixture();
        IslandPlay.Start(host);
        // The enemies are pinned by the benchmark; these frames are the turrets', their shots and their piles'.
        WaveManager.FindInScene()!.gameObject.SetActive(false);
        foreach (var id in TurretYards) IslandPlay.Tile(id).Unlock(false, false);
        var turrets = GameSceneBuilder._pLastBuild!.Turrets;
        host.Step(2);
        foreach (var t in turrets)
        {
            Assert.True(t.isActiveAndEnabled, t.name + " is not active");
            t._infiniteAmmo = true;
            t.ReloadAmmo(0);
            t.AddCashToPile(298);
        }
        host.StepSeconds(1f);
        foreach (var t in turrets) t.ReloadAmmo(8);
        // Warm up: every clone of the shot and note pools has flown once (200 notes at about five a second).
        host.StepSeconds(60f);
        Assert.All(turrets, t => Assert.Equal(299, t._cashPile!._pCashAmount));

        static long Allocated(HeadlessFixture host, int frames)
        {
            long total = 0;
            for (int i = 0; i < frames; i++)
            {
                long b = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                total += GC.GetAllocatedBytesForCurrentThread() - b;
            }
            return total;
        }

        // Shots, flights to the bound, absorptions, smoke, barrel punches and the notes counted: nothing. The piles
        // are unhooked for this part, so no note model flies and the full piles stand as they are.
        var piles = turrets.Select(t => t._cashPile).ToArray();
        foreach (var t in turrets) t._cashPile = null;
        host.Step(120);
        int before = turrets.Sum(t => t._pShootIndex);
        Assert.Equal(0, Allocated(host, 600));
        Assert.True(turrets.Sum(t => t._pShootIndex) - before >= 4 * 24, "the turrets hardly fired");

        // With the piles hooked again the notes fly onto them as well, and cost nothing either.
        for (int i = 0; i < turrets.Count; i++) turrets[i]._cashPile = piles[i];
        host.Step(120);
        int notes = turrets.Sum(t => t._pCashCount);
        long bytes = Allocated(host, 600);
        notes = turrets.Sum(t => t._pCashCount) - notes;
        Assert.True(notes > 20, "few notes: " + notes);
        Assert.Equal(0, bytes);

    }
}
