using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Tests.Play;

namespace Trazul.Tests.Characters;

/// <summary>Enemies of the authored first wave on the badlands: where they stop, when they throw, what kills them.</summary>
public class WarEnemyTests
{
    static (Player Player, WaveManager Manager) Start(HeadlessFixture host)
    {
        var player = IslandPlay.Start(host);
        var manager = Assert.IsType<WaveManager>(WaveManager.FindInScene());
        Assert.Equal(8, manager._pEnemyCount);
        return (player, manager);
    }

    [Fact]
    public void An_enemy_stops_where_its_path_ends_and_throws_only_once_it_stands()
    {
        using var host = new HeadlessFixture();
        var (_, manager) = Start(host);
        var enemy = manager._pEnemies[0];
        var agent = enemy._pNavMeshAgent!;
        float spawnZ = enemy.transform.position.Z;
        bool stopped = false;
        for (int f = 0; f < 900 && enemy._pShotsThrown == 0; f++)
        {
            host.Step();
            if (enemy._pState == WarEnemy.EBattleState.STOP_AND_SHOOT && !stopped)
            {
                stopped = true;
                // The first advance is a tile and a half, and the stop comes by the distance left, not at once.
                Assert.True(agent.remainingDistance <= agent.stoppingDistance, "stopped with " + agent.remainingDistance + " to go");
                Assert.InRange(spawnZ - enemy.transform.position.Z, 24f - 0.6f, 24f + 0.01f);
            }
            if (enemy._pIsThrowing || enemy._pShotsThrown > 0)
            {
                Assert.True(stopped, "a throw before the stop");
                Assert.True(enemy._pAnimMoveSpeed <= WarEnemy.STANDING_MOVE_SPEED, "a throw while moving");
                Assert.Equal(System.Numerics.Vector3.Zero, agent.velocity);
            }
        }
        Assert.True(enemy._pShotsThrown > 0, "no throw at the first stop");
        Assert.Equal("Turret_T1", enemy._pAimTarget?.name); // the only active turret at a first start
    }

    [Fact]
    public void Only_a_fired_turret_projectile_kills_and_a_dying_enemy_ignores_further_hits()
    {
        using var host = new HeadlessFixture();
        var (_, manager) = Start(host);
        host.StepSeconds(1.5f);
        var enemy = manager._pEnemies[0];
        var other = manager._pEnemies[1];
        var turret = GameSceneBuilder._pLastBuild!.Turrets.First(t => t.ID == 0);

        // Another enemy's thrown rock carries the projectile tag but no turret: it passes.
        Assert.False(enemy.OnHitBy(other._bulletObj));
        var pack = ObjectPool.AllocateTurretBulletFromPool()!;
        pack.GetComponent<TurretProjectile>()!.SetAmmo(true, true);
        pack.tag = TurretProjectile.PROJECTILE_TAG;
        Assert.False(enemy.OnHitBy(pack)); // a carried pack is no shot
        Assert.False(enemy._pIsDead);

        var shot = ObjectPool.AllocateTurretBulletFromPool()!;
        shot.GetComponent<TurretProjectile>()!.Reset(turret);
        int additions = turret._pPendingCashAdditions;
        Assert.True(enemy.OnHitBy(shot));
        Assert.True(enemy._pIsDead);
        Assert.Equal(7, manager._pEnemyCount);
        Assert.Equal(additions + 1, turret._pPendingCashAdditions);
        Assert.True(enemy.GetComponent<RagdollEnabler>()!._pIsRagdoll);

        // During the knock-back and during the sink a second shot changes nothing and earns nothing.
        Assert.False(enemy.OnHitBy(shot));
        host.StepSeconds(0.5f);
        Assert.Equal(BehaviourBase.EBehaviour.NONE, enemy._pCurrentBehaviourType);
        float sinking = enemy.transform.position.Y;
        Assert.False(enemy.OnHitBy(shot));
        Assert.Equal(BehaviourBase.EBehaviour.NONE, enemy._pCurrentBehaviourType);
        host.StepSeconds(0.5f);
        Assert.True(enemy.transform.position.Y < sinking, "the sink restarted or stopped");
        Assert.Equal(7, manager._pEnemyCount);
        host.StepSeconds(2f);
        Assert.False(enemy.gameObject.activeSelf);
    }

    [Fact]
    public void With_no_active_turret_enemies_hold_their_fire()
    {
        using var host = new HeadlessFixture();
        var (_, manager) = Start(host);
        foreach (var t in GameSceneBuilder._pLastBuild!.Turrets) t.gameObject.SetActive(false);
        host.StepSeconds(10f);
        Assert.All(manager._pEnemies, e => Assert.True(e._pForwardAdvanceCount >= 2, "it never left its first stop"));
        Assert.Equal(0, manager._pEnemies.Sum(e => e._pShotsThrown));
    }

    [Fact]
    public void A_thrown_rock_ends_in_the_turrets_absorber_and_the_round_goes_on()
    {
        using var host = new HeadlessFixture();
        var (_, manager) = Start(host);
        host.StepSeconds(10f);
        int thrown = manager._pEnemies.Sum(e => e._pShotsThrown);
        Assert.True(thrown >= 8, "only " + thrown + " rocks in 10 s");
        Assert.All(manager._pEnemies, e => Assert.False(e._pIsDead)); // rocks kill no enemy on their way
        // The rocks that reached T1 were caught there, each ending its thrower's round.
        Assert.True(manager._pEnemies.Sum(e => e._pRocksAbsorbed) > 0, "no rock was absorbed");
        Assert.All(manager._pEnemies, e => Assert.True(!e._bulletObj!.activeSelf || e._pIsThrowing));
    }

    [Fact]
    public void An_enemy_standing_to_shoot_is_never_counted_stuck_and_one_held_on_its_way_counts_every_frame_it_stands()
    {
        using var host = new HeadlessFixture();
        var (_, manager) = Start(host);
        var enemy = manager._pEnemies[0];
        var watch = Assert.IsType<BehaviourWarEnemyMoveOnWorld>(enemy._pCurrentBehaviour);

        // The spawn-in and the first stop: it stands for seconds at the stop, and none of it counts.
        int shootingFrames = 0;
        for (int f = 0; f < 900; f++)
        {
            host.Step();
            if (enemy._pState != WarEnemy.EBattleState.STOP_AND_SHOOT)
            {
                if (shootingFrames > 0) break;
                continue;
            }
            shootingFrames++;
            Assert.Equal(0f, watch._pStuckTime);
        }
        Assert.True(shootingFrames > 120, "it stood to shoot for " + shootingFrames + " frames");
        Assert.True(enemy._pShotsThrown > 0, "it threw nothing at its stop");

        // Held on its way to the next stop (with the whole wave, so none walks into it and pushes it on): every frame
        // it stands counts towards sending it off to roam.
        while (enemy._pState != WarEnemy.EBattleState.MOVING_FORWARD) host.Step();
        float before = watch._pStuckTime;
        for (int f = 0; f < 150; f++)
        {
            foreach (var e in manager._pEnemies) e._pNavMeshAgent!.isStopped = true;
            host.Step();
            float now = watch._pStuckTime;
            if (before > 0f) Assert.True(before + Time.deltaTime == now, "frame " + f + ": " + before + " then " + now);
            before = now;
        }
        Assert.Equal(WarEnemy.EBattleState.MOVING_FORWARD, enemy._pState);
        Assert.InRange(watch._pStuckTime, 2f, BehaviourWarEnemyMoveOnWorld.STUCK_TIME);
    }
}
