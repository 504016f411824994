using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The wave presets of the level document: six formation templates ("Wave_Scouts" ... "Wave_Swarm") of enemies
/// standing at local positions around the wave manager, facing south, in play order.
/// </summary>
public static class WavePresets
{
    public const string LOG_TAG = "[WavePresets] ";
    public const string TEMPLATE_PREFIX = "Wave_";

    /// <summary>The presets in order: name and the enemies' local (x, z).</summary>
    public static readonly (string Name, (float X, float Z)[] Enemies)[] Formations =
    [
        ("Scouts", Grid([-36, -12, 12, 36], [0, 14])),
        ("Raiders", Grid([-48, -24, 0, 24, 48], [0, 14])),
        ("Column", Grid([-30, -10, 10, 30], [0, 12, 24])),
        ("LongLine", [.. Grid(Steps(-54, 54, 18), [0]), .. Grid(Steps(-45, 45, 18), [14]), (0, 28)]),
        ("Horde", Grid([-42, -14, 14, 42], [0, 12, 24, 36])),
        ("Swarm", Grid(Steps(-50, 50, 20), [0, 12, 24])),
    ];

    static float[] Steps(float from, float to, float step)
    {
        var list = new List<float>();
        for (float x = from; x <= to + 1e-3f; x += step) list.Add(x);
        return list.ToArray();
    }

    static (float, float)[] Grid(float[] xs, float[] zs)
    {
        var list = new List<(float, float)>(xs.Length * zs.Length);
        foreach (var z in zs) foreach (var x in xs) list.Add((x, z));
        return list.ToArray();
    }

    /// <summary>Registers the formation templates (the enemy template first).</summary>
    public static void RegisterAll()
    {
        EnemyField.RegisterEnemyTemplate();
        foreach (var f in Formations)
        {
            var formation = f;
            Resources.RegisterTemplate(TEMPLATE_PREFIX + formation.Name, () => BuildFormation(formation.Name, formation.Enemies));
        }
    }

    static GameObject BuildFormation(string name, (float X, float Z)[] enemies)
    {
        var root = new GameObject(TEMPLATE_PREFIX + name);
        var enemy = Resources.Load<GameObject>(DefenceTuning.ENEMY_TEMPLATE);
        if (enemy == null)
        {
            Debug.LogError(LOG_TAG + "BuildFormation: no enemy template; " + name + " stays empty");
            return root;
        }
        for (int i = 0; i < enemies.Length; i++)
        {
            var e = EngineObject.Instantiate(enemy, new Vector3(enemies[i].X, 0f, enemies[i].Z), Quaternions.Euler(0f, 180f, 0f), root.transform);
            e.name = "Enemy " + i;
        }
        return root;
    }

    /// <summary>The presets for a wave manager, in play order; each builds its formation when its wave first comes.</summary>
    public static List<WaveManager.WavePreset> Presets()
    {
        var list = new List<WaveManager.WavePreset>(Formations.Length);
        foreach (var f in Formations)
            list.Add(new WaveManager.WavePreset { _formationTemplate = TEMPLATE_PREFIX + f.Name });
        return list;
    }
}
