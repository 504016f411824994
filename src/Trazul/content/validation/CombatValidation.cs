/*
 * Checks the defence line's wave manager, enemy templates and turrets, and adds a ContentIssue to
 * the caller's list for what it finds. Validate is the entry: it looks up the wave manager, then
 * walks the turrets. ValidateWaves goes from presets to formations to enemies and passes each
 * enemy to ValidateEnemy. Nothing is changed or thrown on a finding; a missing object ends only
 * the checks that would have to read it.
 */
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The defence line's authored data (V15): the wave manager's presets, each turret's parts and pile, and the enemy
/// template's layers and bullet.
/// </summary>
public static class CombatValidation
{
    public const string LOG_TAG = "[CombatValidation] ";
    public const string RULE = "V15";

    /// <summary>Adds an issue for each broken piece of the defence line of the build.</summary>
    public static void Validate(IslandBuild b, List<ContentIssue> issues)
    {
        // The search includes inactive objects. Without a static world null is passed on, which
        // ValidateWaves reports as a missing manager.
        ValidateWaves(b.StaticWorld != null ? b.StaticWorld.GetComponentInChildren<WaveManager>(true) : null, issues);
        foreach (var t in b.Turrets) ValidateTurret(t, issues);
    }

    /// <summary>At least one preset, each a formation with enemies, and a delay between waves above 0.</summary>
    public static void ValidateWaves(WaveManager? manager, List<ContentIssue> issues)
    {
        if (manager == null)
        {
            issues.Add(new(RULE, "WaveManager", "no wave manager under the static world"));
            return;
        }
        // Written as a negated comparison so that NaN fails too, which "<= 0" would let through.
        if (!(manager._delayBetweenWaves > 0f)) issues.Add(new(RULE, "WaveManager", "_delayBetweenWaves must be above 0"));
        if (manager._wavePresets.Count == 0) issues.Add(new(RULE, "WaveManager", "no wave presets"));
        for (int i = 0; i < manager._wavePresets.Count; i++)
        {
            // An empty preset slot and a preset without a formation both end up null here and give
            // the same finding.
            var formation = manager._wavePresets[i]?._formationPreset;
            string who = "Wave preset " + i;
            if (formation == null)
            {
                issues.Add(new(RULE, who, "has no formation"));
                continue;
            }
            var enemies = formation.GetComponentsInChildren<WarEnemy>(true);
            if (enemies.Length == 0) issues.Add(new(RULE, who + " (" + formation.name + ")", "has no enemies"));
            foreach (var e in enemies) ValidateEnemy(e, who, issues);
        }
    }

    static void ValidateEnemy(WarEnemy e, string who, List<ContentIssue> issues)
    {
        if (e.gameObject.layer != DefenceTuning.ENEMIES_LAYER) issues.Add(new(RULE, who + " " + e.name, "enemy body not on layer " + DefenceTuning.ENEMIES_LAYER));
        var bullet = e._bulletObj;
        if (bullet == null) issues.Add(new(RULE, who + " " + e.name, "has no bullet"));
        else if (!bullet.CompareTag(GlobalDefines.TAG_TURRET_PROJECTILE) || bullet.layer != DefenceTuning.ENEMY_SHOTS_LAYER)
            issues.Add(new(RULE, who + " " + e.name, "bullet must be tagged \"" + GlobalDefines.TAG_TURRET_PROJECTILE + "\" on layer " + DefenceTuning.ENEMY_SHOTS_LAYER));
    }

    static void ValidateTurret(Turret t, List<ContentIssue> issues)
    {
        string who = "Turret " + t.gameObject.name;
        // The three parts share one finding, so it does not tell which of them is missing.
        if (t._aimSight == null || t._barrelObj == null || t._startShootTrans == null) issues.Add(new(RULE, who, "sight, barrel and muzzle must be set"));
        var pile = t._cashPile;
        if (pile == null)
        {
            issues.Add(new(RULE, who, "has no cash pile"));
            return;
        }
        // The pile must point back at this very turret; a source left null is reported here as
        // well.
        if (pile._source != t) issues.Add(new(RULE, who, "its pile's source is another turret"));
        // The count is tested first, so index 0 is read only when there is exactly one entry.
        if (pile._itemPrefabs.Count != 1 || pile._itemPrefabs[0]?._itemPrefab == null) issues.Add(new(RULE, who, "its pile needs exactly one note template"));
    }
}
