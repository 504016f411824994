/*
 * Checks single props where they stand on the authored island. Most tests start it through
 * IslandPlay, unlock the tile that holds the prop if it needs one, let some time pass and then
 * work the prop directly. Near finds a prop by its place, so these tests depend on the island's
 * layout. The test with a bad animation index builds a bare figure and needs no island.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Tests.Play;

namespace Trazul.Tests.World.Props;

/// <summary>The props of the authored island: waste piles, grass tufts, the training dummy and the welcome confetti.</summary>
public class WorldPropTests
{
    /// <summary>
    /// Takes the component nearest to the given place, switched-off ones included. If it stands 0.5
    /// or more away the test fails and names the actual place, so a moved prop isn't quietly
    /// swapped for another one.
    /// </summary>
    static T Near<T>(Vector3 at) where T : Behaviour
    {
        var found = EngineObject.FindObjectsOfType<T>(true).OrderBy(c => Vector3.Distance(c.transform.position, at)).First();
        Assert.True(Vector3.Distance(found.transform.position, at) < 0.5f, typeof(T).Name + " stands at " + found.transform.position);
        return found;
    }

    [Fact]
    public void A_full_pile_swept_a_tenth_a_frame_releases_its_bags_at_the_first_sweep_and_below_three_quarters_and_a_half()
    {
        using var host = new HeadlessFixture();
        IslandPlay.Start(host);
        IslandPlay.Tile("FTUE_RECYCLE").Unlock(true, false);
        host.StepSeconds(0.5f);
        var pile = Near<WastePile>(new Vector3(-37f, 0f, -11f));
        var bags = ObjectPool._pInstance!._trashBagPool!;

        var released = new List<int>();
        var scales = new List<float>();
        for (int frame = 1; frame <= 20; frame++)
        {
            int before = bags._pActiveCount;
            scales.Add(pile.Reduce(0.1f));
            // Counted as the change in active bags in the pool. No frame is stepped between the
            // sweeps, so the change comes from this sweep alone.
            released.Add(bags._pActiveCount - before);
        }
        var expected = new int[20];
        // The index is the sweep number less one. Two bags come at the first sweep, one at the
        // 17th, when the scale falls to 0.699 and passes three quarters, and one at the 19th, when
        // 0.328 is below a half.
        expected[0] = 2;
        expected[16] = 1;
        expected[18] = 1;
        Assert.Equal(expected, released);
        Assert.Equal(0.699f, scales[16], 2);
        Assert.Equal(0.328f, scales[18], 2);
        Assert.Equal(0f, scales[19]);
        Assert.False(pile._visual!.activeSelf);
        // The emptied pile hides its visual and starts the full countdown to its return.
        Assert.Equal(30f, pile._pRespawnTimer);
    }

    [Fact]
    public void Grass_tufts_grow_in_onto_their_own_height_and_can_be_stepped_in_afterwards()
    {
        using var host = new HeadlessFixture();
        IslandPlay.Start(host);
        var garden = IslandPlay.Tile("GARDEN_E");
        garden.Unlock(true, false);
        var tufts = garden.GetComponentsInChildren<GrassTuft>(true);
        Assert.Equal(6, tufts.Length);
        host.StepSeconds(3f);
        foreach (var tuft in tufts)
        {
            Assert.True(tuft._grassObj!.activeSelf);
            Assert.Equal(GrassTufts.GRASS_Y, tuft._grassObj.transform.localPosition.Y, 3);
            Assert.True(tuft._box!.enabled);
            // A timer back at zero together with an enabled box shows that the growth has finished
            // and not merely got close.
            Assert.Equal(0f, tuft._pTuftAnimTime);
        }
        // Pulled out, a tuft sinks and goes.
        tufts[0].ShrinkGrass();
        host.StepSeconds(1f);
        Assert.False(tufts[0]._grassObj!.activeSelf);
    }

    [Fact]
    public void The_training_dummy_is_pushed_back_by_a_character_bumping_into_it_and_not_by_its_own_cell()
    {
        using var host = new HeadlessFixture();
        var player = IslandPlay.Start(host);
        IslandPlay.Tile("BATTERY_W").Unlock(true, false);
        host.StepSeconds(0.5f);
        var dummy = Near<CharacterHitAnim>(new Vector3(-32f, 0f, 30f));
        // The dummy has stood in its unlocked cell for half a second, so contact with its
        // surroundings would have been logged by now.
        Assert.False(host.Logged(LogType.Log, "HIT ON IMPACT"));
        var start = dummy.transform.position;

        IslandPlay.Place(player, new Vector3(-32f, 0f, 28.5f), 0f);
        host.Step(3);
        // The player overlaps it for three frames, yet this counts as one hit.
        Assert.Equal(1, host.Log.Count(LogType.Log, "HIT ON IMPACT:IsSitting"));
        Assert.True(dummy._pIsReacting);
        var animator = dummy.GetComponent<Trazul.Engine.Animation.Animator>()!;
        Assert.True(animator.speed > 1.9f);
        // Moved clear while the reaction still runs, so that no second hit can add to the distance
        // measured below.
        IslandPlay.Place(player, new Vector3(-32f, 0f, 20f), 0f);
        host.StepSeconds(1.1f);

        // It faces south, so it goes north: between 1 and 1.5 behind where it stood, at its own height.
        var moved = dummy.transform.position - start;
        Assert.InRange(moved.Z, 1f, 1.5f);
        Assert.Equal(0f, moved.X, 3);
        Assert.Equal(0f, moved.Y, 3);
        Assert.False(dummy._pIsReacting);
        // The faster playback lasts only for the reaction and has to be undone with it.
        Assert.Equal(1f, animator.speed);
    }

    [Fact]
    public void A_hit_reaction_naming_a_parameter_out_of_range_does_nothing()
    {
        using var host = new HeadlessFixture();
        var figure = IslandRigs.Humanoid(null, "Figure", Trazul.Engine.Rigs.HumanoidLook.Enemy, Vector3.Zero);
        var hit = figure.AddComponent<CharacterHitAnim>();
        hit._impactAnimName = "";
        // Far beyond the parameters the figure has. The hit must end in a warning, with no
        // reaction started and no push.
        hit._selectedIndex = 99;
        host.Step();
        hit.OnImpact();
        host.StepSeconds(0.5f);
        Assert.False(hit._pIsReacting);
        Assert.Equal(Vector3.Zero, figure.transform.position);
        Assert.True(host.Logged(LogType.Warning, "[CharacterHitAnim] OnImpact: _selectedIndex 99"));
    }

    [Fact]
    public void The_welcome_confetti_plays_for_a_player_starting_close_by_and_is_gone_after_its_time()
    {
        using var host = new HeadlessFixture();
        IslandPlay.Start(host);
        var checker = Near<DistanceChecker>(new Vector3(0f, 0f, -22f));
        var burst = checker._ParticleToPlay;
        Assert.NotNull(burst);
        Assert.True(burst!.activeSelf);
        var particles = burst.GetComponent<Trazul.Engine.Rendering.ParticleSystem>()!;
        // Particles are already out without a further step, so the burst began during the
        // start-up.
        Assert.True(particles.particleCount > 0);
        host.StepSeconds(DistanceChecker.EFFECT_LIFE + 0.2f);
        Assert.True(particles.isStopped, "the confetti still plays");
        // Being stopped only means that no more are emitted, so the count shows that those in the
        // air are gone too.
        Assert.Equal(0, particles.particleCount);
    }
}
