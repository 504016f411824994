using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Physics;
using Trazul.Tests.Play;

namespace Trazul.Tests.Characters;

/// <summary>The player sweeping the waste piles of the first scrap heap on the authored island.</summary>
public class SweepingTests
{
    // FTUE_RECYCLE's south-east pile.
    static readonly Vector3 Pile = new(-27f, 0f, -21f);

    static Player StartAtTheHeap(HeadlessFixture host)
    {
        var player = IslandPlay.Start(host);
        // Bought in play: its cell's world obstacle goes and the heap can be walked.
        IslandPlay.Tile("FTUE_RECYCLE").Unlock(true, false);
        host.StepSeconds(0.5f);
        return player;
    }

    static int Puffs() => ObjectPool._pInstance!._rockImpactFXPool!._pActiveCount;

    [Fact]
    public void Sweeping_slows_the_walk_to_about_five_eighths_and_the_speed_comes_back_once_the_pile_is_behind()
    {
        using var host = new HeadlessFixture();
        var player = StartAtTheHeap(host);

        float Walked(Vector3 from, float seconds)
        {
            IslandPlay.Place(player, from, 90f);
            host.Step(3);
            var start = player._pPosition;
            host.Keys.Press(KeyCode.D);
            host.StepSeconds(seconds);
            host.Keys.Release(KeyCode.D);
            host.Step();
            return player._pPosition.X - start.X;
        }

        // Walking east on the plaza, no pile anywhere near.
        float free = Walked(new Vector3(-4f, 0f, -20f), 0.25f);
        Assert.True(free > 3.5f, "the free walk is " + free);

        // Walking east with the pile under the probe but out of reach: the brush is up, the pile does not shrink.
        var pile = ClosestPile();
        float swept = Walked(Pile - new Vector3(6.5f, 0f, 0f), 0.25f);
        Assert.True(player._pIsSweeping || player._sweepSpeed > 1f, "the player was not sweeping");
        Assert.InRange(swept / free, 0.6f, 0.7f);
        Assert.Equal(1f, pile._pReduceFrac);

        // Past the pile and on: the intensity decays and the walk is at full speed again.
        IslandPlay.Place(player, new Vector3(-4f, 0f, -20f), 90f);
        host.StepSeconds(0.5f);
        Assert.Equal(0f, player._sweepSpeed);
        float again = Walked(new Vector3(-4f, 0f, -20f), 0.25f);
        Assert.Equal(free, again, 2);
    }

    [Fact]
    public void Dust_puffs_come_0_82_s_after_the_brush_comes_up_and_then_every_0_75_s_one_schedule_at_a_time()
    {
        using var host = new HeadlessFixture();
        var player = StartAtTheHeap(host);
        int baseline = Puffs();

        // Facing the pile from 4 away (out of reach): puffs and the brush, no shrinking and so no trash bags.
        IslandPlay.Place(player, Pile + new Vector3(0f, 0f, 4f), 180f);
        host.Step();
        Assert.True(player._pIsSweeping);
        Assert.True(player.IsInvoking(Player.SWEEP_DUST_CALL));
        var brush = player._equipItem;
        Assert.NotNull(brush);
        Assert.Same(player._rightHandTransform, brush!.parent);

        host.StepSeconds(0.78f);
        Assert.Equal(baseline, Puffs());
        host.StepSeconds(0.1f);                                   // 0.88 s
        Assert.Equal(baseline + 1, Puffs());
        host.StepSeconds(0.62f);                                  // 1.50 s
        Assert.Equal(baseline + 1, Puffs());
        host.StepSeconds(0.1f);                                   // 1.60 s
        Assert.Equal(baseline + 2, Puffs());

        // Off the pile and straight back before the brush goes away: the same brush, the puffs restart 0.82 s on.
        IslandPlay.Place(player, new Vector3(-4f, 0f, -20f), 90f);
        host.Step();
        Assert.False(player.IsInvoking(Player.SWEEP_DUST_CALL));
        IslandPlay.Place(player, Pile + new Vector3(0f, 0f, 4f), 180f);
        host.Step();
        Assert.Same(brush, player._equipItem);
        Assert.Same(player._rightHandTransform, brush.parent);
        Assert.InRange(SecondsToNextPuff(host), 0.8f, 0.86f);

        // Leaving for good: the intensity decays, the brush goes onto the back and hides there.
        IslandPlay.Place(player, new Vector3(-4f, 0f, -20f), 90f);
        host.StepSeconds(1f);
        Assert.Equal(0f, player._sweepSpeed);
        Assert.Same(player._backTransform, brush.parent);
        Assert.False(brush.gameObject.activeSelf);
        Assert.False(player.IsInvoking(Player.SWEEP_DUST_CALL));
    }

    [Fact]
    public void A_pile_within_reach_shrinks_and_goes_with_four_bags_of_scrap_and_comes_back_30_s_later()
    {
        using var host = new HeadlessFixture();
        var player = StartAtTheHeap(host);
        var pile = ClosestPile();
        int scrap = ResourceManager.GetResource(GlobalDefines.EResourceType.SCRAP);

        IslandPlay.Place(player, Pile + new Vector3(0f, 0f, 1.5f), 180f);
        Assert.True(host.StepUntil(() => pile._pReduceFrac == 0f, 600), "the pile was not swept away");
        Assert.False(pile._visual!.activeSelf);
        Assert.False(pile._collider!.enabled);
        // The bags fly home on their own and each gives one scrap.
        Assert.True(host.StepUntil(() => ResourceManager.GetResource(GlobalDefines.EResourceType.SCRAP) == scrap + 4, 600));
        host.StepSeconds(1f);
        Assert.Equal(scrap + 4, ResourceManager.GetResource(GlobalDefines.EResourceType.SCRAP));

        IslandPlay.Place(player, new Vector3(-4f, 0f, -20f), 90f);
        Assert.True(pile._pRespawnTimer > 25f);
        Assert.True(host.StepUntil(() => pile._visual.activeSelf && pile._collider.enabled, 60 * 32), "the pile did not come back");
    }

    [Fact]
    public void The_probe_is_searched_for_wherever_the_cast_would_meet_a_pile_and_passed_over_only_where_it_meets_none()
    {
        using var host = new HeadlessFixture();
        StartAtTheHeap(host);
        var pile = ClosestPile();
        float radius = 4f;
        var hits = new RaycastHit[8];
        // One pile made smaller, one switched off: the shortcut must follow each pile's collider as it stands now.
        pile.transform.localScale = new Vector3(0.6f, 0.6f, 0.6f);
        var other = OtherPile(pile);
        other._collider!.enabled = false;
        host.Step();

        var random = new System.Random(7);
        int met = 0, passed = 0;
        for (int i = 0; i < 4000; i++)
        {
            // Origins around both piles, most of them near the rim where the probe's edge grazes a pile's sphere.
            var centre = (i & 1) == 0 ? pile.transform.position : other.transform.position;
            float angle = (float)(random.NextDouble() * Math.PI * 2);
            float reach = 2f + (float)random.NextDouble() * 8f;
            var origin = centre + new Vector3(MathF.Cos(angle) * reach, 5f + (float)random.NextDouble() * 20f - 2f, MathF.Sin(angle) * reach);
            int cast = Physics.SphereCastNonAlloc(origin, radius, -Vector3.UnitY, hits, Player.SWEEP_PROBE_LENGTH, Player.SWEEP_LAYER_MASK, QueryTriggerInteraction.Collide);
            bool searched = Player.ProbeMayHit(origin, radius);
            if (cast > 0) met++;
            if (!searched)
            {
                passed++;
                Assert.True(cast == 0, "passed over a probe at " + origin + " that meets " + cast + " pile(s)");
            }
        }
        // Both kinds of probe are in the sample, so neither answer is given to all of them.
        Assert.InRange(met, 200, 3800);
        Assert.InRange(passed, 200, 3800);

        // After every kind of change to a pile, probes around where it stood and where it stands now are passed
        // over only where the cast meets nothing: the piles' boxes kept from an earlier look must not answer.
        var start = pile.transform.position;
        GameObject? made = null;
        var changes = new (string what, Action change)[]
        {
            ("the other's collider switched back on", () => other._collider!.enabled = true),
            ("moved", () => pile.transform.position = start + new Vector3(5f, 0f, 3f)),
            ("scaled up", () => pile.transform.localScale = new Vector3(1.8f, 1.8f, 1.8f)),
            ("its sphere grown", () => pile._collider!.radius *= 1.5f),
            ("its sphere's centre moved", () => pile._collider!.center += new Vector3(0f, 0f, 2f)),
            ("switched off and moved back", () => { pile.gameObject.SetActive(false); pile.transform.position = start; }),
            ("switched on again", () => pile.gameObject.SetActive(true)),
            ("a second collider added", () => pile.gameObject.AddComponent<SphereCollider>().center = new Vector3(3f, 0f, 0f)),
            ("a new pile made beside it", () => made = EngineObject.Instantiate(pile.gameObject, start + new Vector3(-6f, 0f, 0f), Quaternion.Identity)),
        };
        foreach (var (what, change) in changes)
        {
            // A look first, so the shortcut holds boxes from before the change.
            Player.ProbeMayHit(start, radius);
            change();
            host.Step();
            for (int i = 0; i < 600; i++)
            {
                var centre = (i % 3) switch { 0 => start, 1 => pile.transform.position, _ => start + new Vector3(-6f, 0f, 0f) };
                float angle = (float)(random.NextDouble() * Math.PI * 2);
                float reach = (float)random.NextDouble() * 10f;
                var origin = centre + new Vector3(MathF.Cos(angle) * reach, 3f + (float)random.NextDouble() * 10f, MathF.Sin(angle) * reach);
                if (Player.ProbeMayHit(origin, radius)) continue;
                int cast = Physics.SphereCastNonAlloc(origin, radius, -Vector3.UnitY, hits, Player.SWEEP_PROBE_LENGTH, Player.SWEEP_LAYER_MASK, QueryTriggerInteraction.Collide);
                Assert.True(cast == 0, "after '" + what + "' passed over a probe at " + origin + " that meets " + cast + " pile(s)");
            }
        }

        // A pile destroyed is no longer asked after; far from every pile, the probe is passed over.
        EngineObject.Destroy(made!);
        EngineObject.Destroy(pile.gameObject);
        host.Step();
        Assert.False(Player.ProbeMayHit(Pile + new Vector3(0f, 5f, 0f), radius));
        Assert.False(Player.ProbeMayHit(new Vector3(-4f, 5f, -20f), radius));
    }

    static WastePile OtherPile(WastePile pile)
    {
        foreach (var p in EngineObject.FindObjectsOfType<WastePile>(true))
            if (p != pile && p.gameObject.activeInHierarchy && p._collider != null) return p;
        throw new InvalidOperationException("the island has a single pile");
    }

    // Steps frame by frame until a new puff appears (old ones may expire meanwhile) and returns the time it took.
    static float SecondsToNextPuff(HeadlessFixture host)
    {
        int previous = Puffs();
        for (int frame = 1; frame <= 120; frame++)
        {
            host.Step();
            int now = Puffs();
            if (now > previous) return frame * host.FrameTime;
            previous = now;
        }
        return float.PositiveInfinity;
    }

    static WastePile ClosestPile()
    {
        WastePile? best = null;
        foreach (var p in EngineObject.FindObjectsOfType<WastePile>(true))
            if (best == null || Vector3.Distance(p.transform.position, Pile) < Vector3.Distance(best.transform.position, Pile)) best = p;
        Assert.NotNull(best);
        Assert.True(Vector3.Distance(best!.transform.position, Pile) < 0.1f, "the nearest pile stands at " + best.transform.position + " of " + EngineObject.FindObjectsOfType<WastePile>(true).Length);
        return best;
    }
}
