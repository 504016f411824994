/*
 * Feeds the wave validator hand-made presets, then runs the whole content validator over the built
 * game scene. The first test builds a bare WaveManager and reads the issues ValidateWaves puts in
 * the list it is given. The second loads the game scene, steps once so the build exists, and
 * expects no V15 issue and the authored enemy counts.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.Content.Island;

/// <summary>The validator's view of the authored waves: presets without enemies, without a formation, or none at all.</summary>
public class CombatValidationTests
{
    /// <summary>
    /// Registers a factory under the name and loads it back, so the preset holds a template as
    /// authored content would. Each enemy gets the layer, and a child bullet with the layer and
    /// tag, that a well-formed one needs to pass; zero enemies leaves a bare root.
    /// </summary>
    static GameObject Formation(string name, int enemies)
    {
        Resources.RegisterTemplate(name, () =>
        {
            var root = new GameObject(name);
            for (int i = 0; i < enemies; i++)
            {
                var e = new GameObject("Enemy " + i) { layer = DefenceTuning.ENEMIES_LAYER };
                e.transform.SetParent(root.transform, false);
                var bullet = new GameObject("Bullet") { layer = DefenceTuning.ENEMY_SHOTS_LAYER, tag = GlobalDefines.TAG_TURRET_PROJECTILE };
                bullet.transform.SetParent(e.transform, false);
                e.AddComponent<WarEnemy>()._bulletObj = bullet;
            }
            return root;
        });
        return Resources.Load<GameObject>(name)!;
    }

    [Fact]
    public void Wave_presets_without_enemies_or_formation_and_an_empty_list_are_reported()
    {
        using var host = new HeadlessFixture();
        var manager = new GameObject("WaveManager").AddComponent<WaveManager>();
        manager._wavePresets.Add(new WaveManager.WavePreset { _formationPreset = Formation("Good", 2) });
        manager._wavePresets.Add(new WaveManager.WavePreset { _formationPreset = Formation("Hollow", 0) });
        // Has no formation whose name could be quoted, so its issue is identified by its list
        // index, 2.
        manager._wavePresets.Add(new WaveManager.WavePreset());
        manager._delayBetweenWaves = 0f;
        var issues = new List<ContentIssue>();
        CombatValidation.ValidateWaves(manager, issues);
        Assert.Contains(issues, i => i.Rule == "V15" && i.Object.Contains("Hollow") && i.Message == "has no enemies");
        Assert.Contains(issues, i => i.Object == "Wave preset 2" && i.Message == "has no formation");
        Assert.Contains(issues, i => i.Message.Contains("_delayBetweenWaves"));
        Assert.DoesNotContain(issues, i => i.Object.Contains("Good"));

        manager._wavePresets.Clear();
        // Emptied so that the match below can only come from the second call.
        issues.Clear();
        CombatValidation.ValidateWaves(manager, issues);
        Assert.Contains(issues, i => i.Message == "no wave presets");
    }

    [Fact]
    public void The_authored_island_has_a_valid_defence_line()
    {
        using var host = new HeadlessFixture();
        GameScenes.Register();
        Trazul.Engine.Scenes.SceneManager.LoadScene(GameScenes.GAME);
        host.Step();
        var issues = ContentValidator.Validate(GameSceneBuilder._pLastBuild!);
        Assert.DoesNotContain(issues, i => i.Rule == "V15");
        var manager = GameSceneBuilder._pLastBuild!.StaticWorld!.GetComponentInChildren<WaveManager>(true)!;
        // Counts run in preset order, from 8 up to 18 in steps of two, and include inactive
        // enemies.
        Assert.Equal(new[] { 8, 10, 12, 14, 16, 18 }, manager._wavePresets.Select(p => p._formationPreset!.GetComponentsInChildren<WarEnemy>(true).Length));
    }
}
