using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.Navigation;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;
using Trazul.Engine.Rigs;
using static KelvoEngine.IslandShapes;

namespace KelvoEngine;

/// <summary>
/// The enemy field on the badlands: the wave manager with the authored presets, and the enemy template (a helmeted
/// humanoid with its body trigger, its single thrown rock, a club, and loose parts that fall when it collapses).
/// </summary>
public static class EnemyField
{
    public const string LOG_TAG = "[EnemyField] ";
    /// <summary>The enemy's animation event that plays the throw sound, in its throw state.</summary>
    public const string THROW_SOUND_EVENT = "DealDamage";
    const float THROW_SOUND_TIME = 0.45f;

    /// <summary>Makes the wave manager on its object, with the presets of the level document.</summary>
    public static WaveManager Wire(GameObject waveManagerObject)
    {
        WavePresets.RegisterAll();
        // Shots, thrown rocks and enemies sweep the whole field in the first minutes: its broad-phase cells are made
        // ahead, so steady play does not allocate them one by one (over the frames after the first, not in the build).
        var reservation = waveManagerObject.AddComponent<BroadPhaseReservation>();
        reservation._min = DefenceTuning.BattlefieldMin;
        reservation._max = DefenceTuning.BattlefieldMax;
        reservation._contacts = DefenceTuning.RESERVED_CONTACTS;
        reservation._crowd = DefenceTuning.FIELD_CELL_CROWD;
        reservation._crowdTop = StationTuning.CROWD_BAND_TOP;
        var manager = waveManagerObject.AddComponent<WaveManager>();
        manager._delayBetweenWaves = DefenceTuning.DELAY_BETWEEN_WAVES;
        manager._wavePresets = WavePresets.Presets();
        return manager;
    }

    /// <summary>Registers the enemy template under <see cref="DefenceTuning.ENEMY_TEMPLATE"/>.</summary>
    public static void RegisterEnemyTemplate() => Resources.RegisterTemplate(DefenceTuning.ENEMY_TEMPLATE, BuildEnemy);

    static GameObject BuildEnemy()
    {
        var go = new GameObject(DefenceTuning.ENEMY_TEMPLATE) { layer = DefenceTuning.ENEMIES_LAYER };
        var visual = IslandRigs.Humanoid(go.transform, "Visual", HumanoidLook.Enemy, Vector3.Zero);
        var animator = visual.GetComponent<Animator>()!;
        animator.runtimeAnimatorController = EnemyController();
        visual.AddComponent<AnimationEvents>();
        visual.AddComponent<DealDamageEvent>();

        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.radius = DefenceTuning.ENEMY_CAPSULE_RADIUS;
        capsule.height = DefenceTuning.ENEMY_CAPSULE_HEIGHT;
        capsule.center = new Vector3(0f, DefenceTuning.ENEMY_CAPSULE_HEIGHT * 0.5f, 0f);

        // Moved by its agent, the body must be heard by triggers: projectiles, absorbers (its thrown rock is part of it).
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.radius = DefenceTuning.ENEMY_AGENT_RADIUS;
        agent.speed = IslandTuning.Design.EnemySpeed;
        agent.acceleration = 24f;
        agent.angularSpeed = 360f;
        agent.stoppingDistance = DefenceTuning.ENEMY_STOPPING_DISTANCE;

        var rock = Mat("Rock", new Color(0.45f, 0.4f, 0.35f, 1f));
        var bullet = Sphere(go.transform, "Bullet", new Vector3(0f, 2f, 1f), DefenceTuning.ENEMY_BULLET_DIAMETER, rock);
        bullet.tag = GlobalDefines.TAG_TURRET_PROJECTILE;
        bullet.layer = DefenceTuning.ENEMY_SHOTS_LAYER;
        var bulletBox = bullet.AddComponent<SphereCollider>();
        bulletBox.isTrigger = true;
        bulletBox.radius = 0.5f;
        bullet.SetActive(false);

        var impact = Sphere(go.transform, "DeathImpact", new Vector3(0f, 2f, 0f), 3f, Mat("Enemy Hit", new Color(1f, 0.55f, 0.2f, 1f)));
        impact.SetActive(false);
        var club = Box(go.transform, "Club", new Vector3(0.9f, 1.6f, 0.3f), new Vector3(0.25f, 1.4f, 0.25f), Mat("Wood", IslandPalette.Wood));
        club.SetActive(false);

        // The loose parts ride with the figure and fall when it collapses.
        var parts = new GameObject("RagdollRoot");
        parts.transform.SetParent(go.transform, false);
        LoosePart(parts.transform, "Helmet Part", new Vector3(0f, 3.7f, 0f), 0.7f, Mat("Enemy Helmet", new Color(0.35f, 0.4f, 0.3f, 1f)));
        LoosePart(parts.transform, "Club Part", new Vector3(0.8f, 1.4f, 0.2f), 0.5f, Mat("Wood", IslandPalette.Wood));
        LoosePart(parts.transform, "Rock Part", new Vector3(-0.8f, 1.2f, 0.2f), 0.5f, rock);
        var ragdoll = go.AddComponent<RagdollEnabler>();
        ragdoll.animator = animator;
        ragdoll.RagdollRoot = parts.transform;

        var enemy = go.AddComponent<WarEnemy>();
        enemy._moveSpeed = IslandTuning.Design.EnemySpeed;
        enemy._capsule = capsule;
        enemy._bulletObj = bullet;
        enemy._projectileDeathImpact = impact;
        enemy._bat = club;
        enemy._ragdoll = ragdoll;
        enemy._animator = animator;
        return go;
    }

    static void LoosePart(Transform parent, string name, Vector3 at, float size, Material material)
    {
        var part = Sphere(parent, name, at, size, material);
        var body = part.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var sphere = part.AddComponent<SphereCollider>();
        sphere.radius = 0.5f;
        part.AddComponent<ArtificialGravity>()._gravityMultiplier = DefenceTuning.ENEMY_PART_GRAVITY;
    }

    // The humanoid controller with the throw sound raised at the release of the throw.
    static AnimatorController EnemyController()
    {
        var controller = HumanoidRig.CreateDefaultController("Island Enemy");
        foreach (var layer in controller.layers)
            foreach (var state in layer.states)
                if (state.name == HumanoidRig.ThrowState) state.AddEvent(THROW_SOUND_TIME / state.length, THROW_SOUND_EVENT);
        return controller;
    }
}
