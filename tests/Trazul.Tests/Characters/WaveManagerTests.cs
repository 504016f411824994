/*
 * Checks how WaveManager moves through its presets, with deaths reported straight to
 * OnEnemyDiedInWave instead of being fought out. Formation registers and loads a template, Manager
 * puts one into each preset, and KillWave reports a whole wave dead and steps past the delay until
 * the next one stands. The progress lives in the static record GameManager._pSaveData._data, which
 * tests set before SpawnWave and read afterwards, so the fixture has to exist first.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.Characters;

/// <summary>The wave progression kept in the game-save record, and the manager's answers to bad presets and saves.</summary>
public class WaveManagerTests
{
    // A formation template of n bare enemies (no agent: they stand where they are made).
    static GameObject Formation(string name, int n)
    {
        // The factory is only stored here; the Load below runs it. Later loads of the name give
        // the same object, which is what the Assert.Same checks rely on.
        Resources.RegisterTemplate(name, () =>
        {
            var root = new GameObject(name);
            for (int i = 0; i < n; i++)
            {
                var e = new GameObject("Enemy " + i);
                // The enemies must hang under the root to belong to the formation. With n at 0 the
                // root stays bare, which is the empty formation used further down.
                e.transform.SetParent(root.transform, false);
                e.AddComponent<WarEnemy>();
            }
            return root;
        });
        return Resources.Load<GameObject>(name)!;
    }

    static WaveManager Manager(int presets, int enemiesEach = 2)
    {
        var manager = new GameObject("WaveManager").AddComponent<WaveManager>();
        for (int i = 0; i < presets; i++)
            manager._wavePresets.Add(new WaveManager.WavePreset { _formationPreset = Formation("Formation " + i, enemiesEach) });
        return manager;
    }

    /// <summary>
    /// Expects a freshly spawned wave with nobody dead yet. On return the delay has passed and the
    /// following wave has been spawned.
    /// </summary>
    static void KillWave(HeadlessFixture host, WaveManager manager)
    {
        // Read once before the loop, since _pEnemyCount falls with each report and could not serve
        // as the bound.
        int n = manager._pEnemiesSpawned;
        for (int i = 0; i < n; i++) manager.OnEnemyDiedInWave();
        Assert.Equal(0, manager._pEnemyCount);
        Assert.True(manager._pIsWaveCompleteScheduled);
        host.StepSeconds(manager._delayBetweenWaves + 0.1f);
    }

    /// <summary>
    /// With six presets the last index is 5. Waves 0 and 1 are played once, wave 2 twice and later
    /// ones three times, the iteration counting from 0. So wave 3 at iteration 2 has had its third
    /// play and moves on to wave 4, while wave 5 at iteration 2 starts over as wave 5, iteration 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0)]
    [InlineData(1, 0, 2, 0)]
    [InlineData(2, 0, 2, 1)]     // wave 2 is played twice
    [InlineData(2, 1, 3, 0)]
    [InlineData(3, 0, 3, 1)]     // later waves three times
    [InlineData(3, 2, 4, 0)]
    [InlineData(5, 2, 5, 0)]     // past the last preset it repeats
    public void Completing_a_saved_wave_moves_the_record_on(int wave, int iteration, int nextWave, int nextIteration)
    {
        using var host = new HeadlessFixture();
        var data = GameManager._pSaveData._data;
        data._currentWave = wave;
        data._currentIterationOfWave = iteration;
        var manager = Manager(6);
        manager.SpawnWave();
        Assert.Equal(2, manager._pEnemyCount);
        KillWave(host, manager);
        Assert.Equal(nextWave, data._currentWave);
        Assert.Equal(nextIteration, data._currentIterationOfWave);
        Assert.Equal(2, manager._pEnemyCount); // the next wave stands
    }

    [Fact]
    public void The_enemy_count_falls_with_each_death_and_a_death_is_counted_once()
    {
        using var host = new HeadlessFixture();
        var manager = Manager(1, 3);
        int changes = 0;
        manager._OnEnemyCountChanged += () => changes++;
        manager.SpawnWave();
        // Spawning raises the event once. The three counted deaths bring it to 4, and the surplus
        // fourth report adds nothing.
        Assert.Equal(1, changes);
        manager.OnEnemyDiedInWave();
        Assert.Equal(2, manager._pEnemyCount);
        Assert.False(manager._pIsWaveCompleteScheduled);
        manager.OnEnemyDiedInWave();
        manager.OnEnemyDiedInWave();
        manager.OnEnemyDiedInWave(); // more deaths than enemies: nothing below 0, one schedule
        Assert.Equal(0, manager._pEnemyCount);
        Assert.Equal(4, changes);
        // 1.9 s and then 0.2 s more fall on either side of the two-second delay.
        host.StepSeconds(1.9f);
        Assert.Equal(0, manager._pEnemyCount); // the next wave comes two seconds after the last death
        host.StepSeconds(0.2f);
        Assert.Equal(3, manager._pEnemyCount);
    }

    /// <summary>
    /// Three presets make 2 the last index, so 9 becomes 2, and iteration 1 is kept because it is
    /// in range. A repeat count of 7 comes down to 2.
    /// </summary>
    [Theory]
    [InlineData(9, 1, 2, 1)]      // a saved index past the presets: the last preset, with a warning
    [InlineData(1, 7, 1, 2)]      // a saved repeat count out of range
    public void A_saved_wave_out_of_range_is_clamped_with_a_warning_and_the_game_goes_on(int wave, int iteration, int usedWave, int usedIteration)
    {
        using var host = new HeadlessFixture();
        var data = GameManager._pSaveData._data;
        data._currentWave = wave;
        data._currentIterationOfWave = iteration;
        var manager = Manager(3);
        // The record is corrected during this call; no frame is stepped before it is read.
        manager.SpawnWave();
        Assert.Equal(usedWave, data._currentWave);
        Assert.Equal(usedIteration, data._currentIterationOfWave);
        Assert.True(host.Log.Has("Warning", "out of range"));
        Assert.Equal(2, manager._pEnemyCount);
    }

    [Fact]
    public void No_presets_or_an_empty_formation_do_not_stop_the_game()
    {
        using var host = new HeadlessFixture();
        var none = Manager(0);
        none.SpawnWave();
        Assert.True(host.Log.Has("Error", "no wave presets"));
        Assert.Equal(0, none._pEnemyCount);

        var data = GameManager._pSaveData._data;
        // The record is shared by all managers, so it is set back to the start for the second one.
        data._currentWave = 0;
        data._currentIterationOfWave = 0;
        var empty = new GameObject("WaveManager").AddComponent<WaveManager>();
        empty._wavePresets.Add(new WaveManager.WavePreset { _formationPreset = Formation("Empty", 0) });
        empty._wavePresets.Add(new WaveManager.WavePreset { _formationPreset = Formation("Pair", 2) });
        // Wave 0 has no enemy whose death could end it, so the manager must schedule the next wave
        // by itself. After 2.1 s, just past the delay, wave 1 with its pair stands.
        empty.SpawnWave();
        // Nothing can die in an empty formation: the next wave comes anyway.
        host.StepSeconds(2.1f);
        Assert.Equal(1, data._currentWave);
        Assert.Equal(2, empty._pEnemyCount);
    }

    [Fact]
    public void A_preset_naming_its_formation_builds_it_when_its_wave_first_comes_and_spawns_it_as_given()
    {
        using var host = new HeadlessFixture();
        var data = GameManager._pSaveData._data;
        // Starting at wave 1 tells the two formations apart: building or spawning the wrong one
        // would show as 3 enemies instead of 4.
        data._currentWave = 1;
        data._currentIterationOfWave = 0;
        int built = 0;
        // Each pass of the loop has its own name and n, so the stored factories keep their own
        // values although they run later.
        foreach (var (name, n) in new[] { ("Named 0", 3), ("Named 1", 4) })
        {
            Resources.RegisterTemplate(name, () =>
            {
                built++;
                var root = new GameObject(name);
                for (int i = 0; i < n; i++) new GameObject("Enemy " + i).AddComponent<WarEnemy>().transform.SetParent(root.transform, false);
                return root;
            });
        }
        var manager = new GameObject("WaveManager").AddComponent<WaveManager>();
        manager._wavePresets.Add(new WaveManager.WavePreset { _formationTemplate = "Named 0" });
        manager._wavePresets.Add(new WaveManager.WavePreset { _formationTemplate = "Named 1" });
        // A frame with the manager in the scene must not build anything; only a wave that comes
        // may.
        host.Step();
        Assert.Equal(0, built);

        manager.SpawnWave();
        Assert.Equal(1, built); // only the wave that came
        Assert.Equal(4, manager._pEnemyCount);
        // Once built, the named template is found in the preset's own field, just as a given one
        // would be.
        Assert.Same(Resources.Load<GameObject>("Named 1"), manager._wavePresets[1]._formationPreset);
        // Wave 1 is played once and is the last preset, so its end brings wave 1 again.
        KillWave(host, manager);
        Assert.Equal(4, manager._pEnemyCount); // past the last preset the last comes again, from the template already built
        Assert.Equal(1, built);

        // A name no template answers to is a wave without a formation, as an empty preset is.
        data._currentWave = 0;
        var unknown = new GameObject("WaveManager").AddComponent<WaveManager>();
        unknown._wavePresets.Add(new WaveManager.WavePreset { _formationTemplate = "No such formation" });
        unknown.SpawnWave();
        Assert.True(host.Log.Has("Error", "wave 0 has no formation"));
        Assert.Equal(0, unknown._pEnemyCount);
    }

    [Fact]
    public void A_copied_manager_keeps_its_presets_formations_given_or_named()
    {
        using var host = new HeadlessFixture();
        var given = Formation("Given", 2);
        // The result is dropped because the preset below finds this formation by its name.
        Formation("Named", 3);
        var manager = new GameObject("WaveManager").AddComponent<WaveManager>();
        manager._wavePresets.Add(new WaveManager.WavePreset { _formationPreset = given });
        manager._wavePresets.Add(new WaveManager.WavePreset { _formationTemplate = "Named" });
        // The copy spawns no wave before its presets are read, so the named one must yield its
        // template on being asked.
        var copy = EngineObject.Instantiate(manager.gameObject).GetComponent<WaveManager>()!;
        Assert.Same(given, copy._wavePresets[0]._formationPreset);
        Assert.Same(Resources.Load<GameObject>("Named"), copy._wavePresets[1]._formationPreset);
    }
}
