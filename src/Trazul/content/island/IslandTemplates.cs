/*
 * Supplies the game's reusable objects by name: a registration pass ties each name to a builder
 * method, and the builders assemble plain shapes, colliders and components into one object that
 * clones are made from. RegisterAll has to run before Load or AddPool is asked for a name, because
 * both go through the resource table it fills. The names are the only link between pool rows,
 * registrations and callers, so a renamed template must change in each place that spells it.
 * Builders wire component fields directly, and models that start hidden are switched off at build
 * time, so a clone begins in the state left here.
 */
using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.Navigation;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;
using Trazul.Engine.Rigs;
using Trazul.Engine.UI;
using static KelvoEngine.IslandShapes;

namespace KelvoEngine;

/// <summary>
/// The object templates of the game, one builder each, registered as resources under their names: the player,
/// the pooled pickups, packs, goods and effects, and the world obstacle of a tile cell. Built on first load,
/// outside every scene.
/// </summary>
public static class IslandTemplates
{
    public const string LOG_TAG = "[IslandTemplates] ";

    public const string PLAYER = "Player";
    /// <summary>
    /// Serves as the resource key, the template of the "_textFeedbackPool" row and the name of the
    /// built canvas, so those three stay in step through this constant.
    /// </summary>
    public const string PRICE_TEXT = "FX_PriceText";
    public const string TILE_OBSTACLE = "TileObstacle";
    /// <summary>
    /// Set on both the player's root and its door sensor; a layer belongs to a single object and is
    /// not inherited by children, so each needs it assigned.
    /// </summary>
    public const int CHARACTERS_LAYER = 12;
    public const int SHOTS_LAYER = 9;

    /// <summary>The pool rows of the game pool: field, template, clones (the pool's fixed order is its own).</summary>
    public static readonly (string Field, string Template, int Count)[] PoolRows =
    [
        ("_coinPool", "CoinPickup", 24), ("_cashPool", "CashPickup", 8), ("_trashBagPool", "TrashBag", 24), ("_pilecashPool", "PileNote", 200),
        ("_turretBulletPool", "AmmoPack", 140), ("_dynamitePool", "DynamiteItem", 24), ("_metalPool", "ScrapItem", 16),
        ("_stockShirtPool", "Stock_SHIRT", 16), ("_stockShortsPool", "Stock_SHORTS", 16), ("_stockDressPool", "Stock_DRESS", 16), ("_stockShoesPool", "Stock_SHOES", 16),
        ("_stockTennisPool", "Stock_TENNIS", 20), ("_stockRugbyPool", "Stock_RUGBY", 20), ("_stockFootballPool", "Stock_FOOTBALL", 20), ("_stockGolfPool", "Stock_GOLF", 20),
        ("_stockBearPool", "Stock_BEAR", 22), ("_stockGiraffePool", "Stock_GIRAFFE", 16), ("_stockDinoPool", "Stock_DINO", 16), ("_stockOctopusPool", "Stock_OCTOPUS", 16),
        ("_impactPfxPool", "FX_Impact", 16), ("_poofPool", "FX_Poof", 48), ("_textFeedbackPool", PRICE_TEXT, 12), ("_dustCircleSmallPool", "FX_DustRing", 8),
        ("_pickupPool", "FX_Sparkle", 8), ("_rockImpactFXPool", "FX_SweepImpact", 16), ("_dustCloudPool", "FX_DustCloud", 6), ("_cleanupDustPool", "FX_CleanupDust", 12),
        ("_zombiePool", "Zombie", 4), ("_zombieBloodPool", "FX_Blood", 4), ("_zombieHitPool", "FX_Hit", 4),
    ];

    /// <summary>Registers every template (again registering replaces the builders).</summary>
    public static void RegisterAll()
    {
        Resources.RegisterTemplate(PLAYER, BuildPlayer);
        PlayerGear.RegisterTemplates();
        LogsAndCoils.RegisterTemplates();
        PondTemplates.RegisterTemplates();
        Resources.RegisterTemplate(TILE_OBSTACLE, BuildTileObstacle);
        // The lambda only binds arguments, and the object is made when the name is loaded. The
        // name appears twice, as the key and as the object's own name, and the two should stay
        // alike. The last argument becomes the auto-collection delay: 1.5 for coins and cash, 1.25
        // for trash bags.
        Resources.RegisterTemplate("CoinPickup", () => BuildWorldPickup("CoinPickup", SpawnPickupOnWorld.ESpawnItemType.COIN, 1.5f));
        Resources.RegisterTemplate("CashPickup", () => BuildWorldPickup("CashPickup", SpawnPickupOnWorld.ESpawnItemType.CASH, 1.5f));
        Resources.RegisterTemplate("TrashBag", () => BuildWorldPickup("TrashBag", SpawnPickupOnWorld.ESpawnItemType.TRASHBAG, 1.25f));
        Resources.RegisterTemplate("Coin", BuildCoin);
        Resources.RegisterTemplate("PileNote", BuildPileNote);
        Resources.RegisterTemplate("AmmoPack", BuildAmmoPack);
        Resources.RegisterTemplate("DynamiteItem", () => BuildCarried("DynamiteItem", IslandPalette.Red));
        Resources.RegisterTemplate("ScrapItem", () => BuildCarried("ScrapItem", IslandPalette.Metal));
        // One template per display kind, keyed by "Stock_" plus the kind's name. The stock rows of
        // PoolRows spell the same keys out, such as "Stock_SHIRT", so a kind renamed in the layout
        // needs its pool row renamed too.
        foreach (var d in IslandLayout.DisplayKinds)
        {
            // A local declared inside the loop body gives each lambda its own captured kind, which
            // matters because the lambda runs long after the loop has ended.
            var kind = d;
            Resources.RegisterTemplate("Stock_" + kind.Kind, () => BuildStock(kind.Kind, kind.SubType));
        }
        (string name, Color colour, float size)[] effects =
        [
            ("FX_Impact", new Color(1f, 0.6f, 0.2f, 1f), 1.2f), ("FX_Poof", IslandPalette.White, 1.6f),
            ("FX_DustRing", IslandPalette.Sand, 2f), ("FX_Sparkle", IslandPalette.Yellow, 0.8f), ("FX_Sparkle_Lo", IslandPalette.Yellow, 0.6f),
            ("FX_SweepImpact", IslandPalette.Stone, 1f), ("FX_DustCloud", IslandPalette.Sand, 2.4f), ("FX_CleanupDust", IslandPalette.White, 1.4f),
            ("FX_Hit", IslandPalette.Red, 1f), ("FX_Hit_Lo", IslandPalette.Red, 0.7f), ("FX_Blood", new Color(0.6f, 0.05f, 0.05f, 1f), 0.9f),
        ];
        // Effects differ only by name, colour and size, so one builder serves the whole table. The
        // "_Lo" entries are templates in their own right, with the colour of their namesake and a
        // smaller size: FX_Hit is 1 and FX_Hit_Lo is 0.7.
        foreach (var e in effects)
        {
            var fx = e;
            Resources.RegisterTemplate(fx.name, () => BuildEffect(fx.name, fx.colour, fx.size));
        }
        Resources.RegisterTemplate(PRICE_TEXT, BuildPriceText);
        Resources.RegisterTemplate("Zombie", BuildZombie);
        Resources.RegisterTemplate("RailSection", BuildRailSection);
        Resources.RegisterTemplate("PickupArrow", BuildPickupArrow);
    }

    // Two rods on sleepers, one track section long (16).
    static GameObject BuildRailSection()
    {
        var go = new GameObject("RailSection");
        var steel = Mat("Rail", IslandPalette.MetalDark);
        Box(go.transform, "Rod L", new Vector3(-0.75f, 0.15f, 0f), new Vector3(0.15f, 0.15f, 16f), steel);
        Box(go.transform, "Rod R", new Vector3(0.75f, 0.15f, 0f), new Vector3(0.15f, 0.15f, 16f), steel);
        // Sleepers sit every 2 units from z = -7 to z = 7 on rods that run from -8 to 8. Sections
        // laid 16 apart therefore keep the rhythm across the joint: the last sleeper at 7 is
        // followed by the next section's first at 16 - 7 = 9.
        for (int i = 0; i < 8; i++) Box(go.transform, "Sleeper " + i, new Vector3(0f, 0f, -7f + 2f * i), new Vector3(2.4f, 0.15f, 0.4f), Mat("Wood", IslandPalette.Wood));
        return go;
    }

    /// <summary>
    /// A lone cone under an unrotated root; the half turn about X that puts it upside down is on
    /// the child, so code may move or turn the root without losing it.
    /// </summary>
    static GameObject BuildPickupArrow()
    {
        var go = new GameObject("PickupArrow");
        Cone(go.transform, "Cone", Vector3.Zero, 1f, 1.4f, Mat("Arrow", IslandPalette.Arrow)).transform.localRotation = Quaternions.Euler(180f, 0f, 0f);
        return go;
    }

    /// <summary>
    /// A clone pool of one template on a new child of parent, filled by hand at start-up, tracking what is out and
    /// doubling when it runs dry: the form every template pool of the island takes.
    /// </summary>
    public static PrefabPool AddPool(Transform parent, string objectName, string template, int count)
    {
        // The pool gets its own child object, parented with false so that it keeps a zero local
        // offset under the parent.
        var child = new GameObject(objectName);
        child.transform.SetParent(parent, false);
        var pool = child.AddComponent<PrefabPool>();
        // Manual start means that adding the component creates no clones; the fields below are set
        // first, and whoever owns the pool must trigger the fill afterwards.
        pool._initType = EInitializeType.MANUAL;
        pool._isTrackUsage = true;
        pool._onInstantiateFailed = PrefabPool.EInstantiateFailedPolicy.GROW_DOUBLE;
        pool._isGrowOk = true;
        pool._instanceName = template;
        // The template is loaded here, so this call may be the one that builds it. For an
        // unregistered name Load logs an error and yields null, and the pool is still returned,
        // holding a null prefab. The count is the size of the first fill, not a ceiling, since
        // growth is allowed above.
        pool._prefabs = [new PrefabPool.PrefabInfo { _prefab = Load(template), _count = count }];
        return pool;
    }

    /// <summary>The template of that name (building it on first use), or null with an error.</summary>
    public static GameObject? Load(string name)
    {
        var go = Resources.Load<GameObject>(name);
        if (go == null) Debug.LogError(LOG_TAG + "Load: no template \"" + name + "\"");
        return go;
    }

    // The player: tagged "Player" on the characters layer, a capsule collider 3.6 high, an agent that does not
    // turn it, the rig in the player's look under "Visual", carry points and a door sensor.
    static GameObject BuildPlayer()
    {
        var go = new GameObject(PLAYER) { tag = GlobalDefines.TAG_PLAYER, layer = CHARACTERS_LAYER };
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 1f;
        capsule.height = 3.6f;
        // The centre is half the height of 3.6, which puts the capsule's foot at y = 0 and the
        // object's origin on the ground. Change height and centre together or the player sinks or
        // floats.
        capsule.center = new Vector3(0f, 1.8f, 0f);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.radius = 1f;
        // The agent and the Player component take their speed from the same tuning value, here and
        // in _moveSpeed below, so a change to one alone would make them disagree.
        agent.speed = IslandTuning.Design.PlayerSpeed;
        agent.updateRotation = false;
        var visual = IslandRigs.Humanoid(go.transform, "Visual", HumanoidLook.Player, Vector3.Zero);
        // The rig's clips raise their events on the object of its animator: footsteps and swings land here.
        visual.AddComponent<AnimationEvents>();
        var player = go.AddComponent<Player>();
        // Relies on the rig putting its Animator on the object that Humanoid returns, which is the
        // same object that received AnimationEvents above.
        player._animator = visual.GetComponent<Animator>();
        player._visual = visual.transform;
        player._moveSpeed = IslandTuning.Design.PlayerSpeed;
        // Carried items sit directly under the character (its root is the carry point).
        player._carryPoint = go.transform;
        // The two side carry points are deliberately uneven numbers, not mirror images: 1.1 out on
        // the left and 0.75 on the right, both 0.9 up.
        player._carryLeftPoint = Empty(go.transform, "CarryLeft", new Vector3(-1.1f, 0.9f, 0f)).transform;
        player._carryRightPoint = Empty(go.transform, "CarryRight", new Vector3(0.75f, 0.9f, 0f)).transform;
        Empty(go.transform, "Back", new Vector3(0f, 2.2f, -0.6f));
        Empty(go.transform, "HandLeft", new Vector3(-0.8f, 1.4f, 0.4f));
        // Kept in a local because the three bats are parented to it and so follow the right hand
        // point.
        var hand = Empty(go.transform, "HandRight", new Vector3(0.8f, 1.4f, 0.4f));
        // The three bats the armory can give, each hidden until it is equipped.
        player._batInHand = HiddenBat(hand.transform, "Bat", IslandPalette.WoodLight);
        player._batInHandSpiked = HiddenBat(hand.transform, "BatSpiked", IslandPalette.MetalDark);
        player._batInHandWire = HiddenBat(hand.transform, "BatWire", IslandPalette.Metal);
        player._shockEmoji = HiddenEmpty(go.transform, "ShockEmoji", new Vector3(0f, 4.4f, 0f));
        player._runText = HiddenEmpty(go.transform, "RunText", new Vector3(0f, 4.8f, 0f));
        player._ahhText = HiddenEmpty(go.transform, "AhhText", new Vector3(0f, 4.8f, 0f));
        player._resourceCollector = HiddenEmpty(go.transform, "ResourceCollector", Vector3.Zero);
        var backpack = Empty(go.transform, "StackBackpack", new Vector3(0f, 2.2f, -0.7f));
        // The sensor is a child with its own collider, separate from the body capsule. Its radius
        // of 1.2 reaches 0.2 beyond the capsule's 1, and centred at 1.5 it covers heights 0.3 to
        // 2.7, so it meets things just before the body does. Being a trigger, it reports overlaps
        // without blocking movement.
        var sensor = Empty(go.transform, "DoorSensor", new Vector3(0f, 1.5f, 0f));
        sensor.layer = CHARACTERS_LAYER;
        var s = sensor.AddComponent<SphereCollider>();
        s.isTrigger = true;
        s.radius = 1.2f;
        // Called last, once the components, carry points, backpack and sensor exist, because it is
        // handed the finished pieces to connect.
        PlayerGear.Wire(player, visual, backpack, sensor);
        return go;
    }

    /// <summary>
    /// The box is 1.2 long and centred 0.6 above the hand, so its lower end lies at the hand's
    /// origin and turning the hand swings the bat about its grip. The name also names the material.
    /// </summary>
    static GameObject HiddenBat(Transform hand, string name, Color colour)
    {
        var bat = Box(hand, name, new Vector3(0f, 0.6f, 0f), new Vector3(0.18f, 1.2f, 0.18f), Mat(name, colour));
        bat.SetActive(false);
        return bat;
    }

    /// <summary>
    /// A marker without any shape, switched off before it is returned. Callers hold the reference
    /// in a field, which matters because lookups that skip inactive objects would not find it.
    /// </summary>
    static GameObject HiddenEmpty(Transform parent, string name, Vector3 local)
    {
        var go = Empty(parent, name, local);
        go.SetActive(false);
        return go;
    }

    // One cell's world obstacle: 16 x 1 x 16, carving.
    static GameObject BuildTileObstacle()
    {
        var go = new GameObject(TILE_OBSTACLE);
        var o = go.AddComponent<NavMeshObstacle>();
        // Half the height of 1, so the box stands on y = 0. The locked panel's obstacle uses the
        // same centre and size; keep the two equal so that a cell blocks the same area either way.
        o.center = new Vector3(0f, 0.5f, 0f);
        o.size = new Vector3(IslandLayout.CELL, 1f, IslandLayout.CELL);
        o.carving = true;
        return go;
    }

    /// <summary>
    /// The type picks the shape and is also stored on the component, so looks and behaviour come
    /// from one argument. COIN and CASH have shapes of their own, and any other type falls through
    /// to the dark trash bag ball.
    /// </summary>
    static GameObject BuildWorldPickup(string name, SpawnPickupOnWorld.ESpawnItemType type, float delay)
    {
        var go = new GameObject(name);
        var visual = type switch
        {
            SpawnPickupOnWorld.ESpawnItemType.COIN => Cylinder(go.transform, "Visual", new Vector3(0f, 0.5f, 0f), 0.6f, 0.15f, Mat("Gold", IslandPalette.Gold)),
            SpawnPickupOnWorld.ESpawnItemType.CASH => Box(go.transform, "Visual", new Vector3(0f, 0.5f, 0f), new Vector3(1.4f, 0.05f, 0.8f), Mat("Note", IslandPalette.Note)),
            _ => Sphere(go.transform, "Visual", new Vector3(0f, 0.45f, 0f), 0.9f, Mat("Trash Bag", new Color(0.1f, 0.1f, 0.12f, 1f))),
        };
        var p = go.AddComponent<SpawnPickupOnWorld>();
        p._visual = visual.transform;
        p._spawnItemType = type;
        p._rotateSpeed = 100f;
        p._autoCollectionDelay = delay;
        p._worldType = SpawnPickupOnWorld.EWorldSpawnType.STATIC;
        p._pileItemHeight = 0.575f;
        // Dressing comes after the fields are filled, since it receives both the object and its
        // configured pickup component.
        PickupGear.Dress(go, p);
        return go;
    }

    /// <summary>
    /// Uses the same disc, material and spin speed as the COIN world pickup but carries a Coin
    /// component instead. Adjust both builders together if the two are to go on looking alike.
    /// </summary>
    static GameObject BuildCoin()
    {
        var go = new GameObject("Coin");
        var visual = Cylinder(go.transform, "Visual", new Vector3(0f, 0.5f, 0f), 0.6f, 0.15f, Mat("Gold", IslandPalette.Gold));
        var c = go.AddComponent<Coin>();
        c._visual = visual.transform;
        c._rotateSpeed = 100f;
        PickupGear.Dress(go, c);
        return go;
    }

    static GameObject BuildPileNote()
    {
        var go = new GameObject("PileNote");
        // The note is 0.3 thick and centred at 0.15, so its underside is at the object's origin
        // and notes placed 0.3 apart in height lie exactly on each other.
        var note = Box(go.transform, "Note", new Vector3(0f, 0.15f, 0f), new Vector3(3f, 0.3f, 1.6f), Mat("Note", IslandPalette.Note));
        var item = go.AddComponent<CashPileItem>();
        item._models = [note];
        item._activeMeshRends = [note.GetComponent<MeshRenderer>()];
        return go;
    }

    // An ammunition pack: a brass shell while flying, an olive crate once stacked; a trigger on the shots layer.
    static GameObject BuildAmmoPack()
    {
        var go = new GameObject("AmmoPack") { layer = SHOTS_LAYER };
        var shell = Box(go.transform, "Shell", Vector3.Zero, new Vector3(0.45f, 0.45f, 1.3f), Mat("Brass", new Color(0.85f, 0.7f, 0.3f, 1f)));
        var crate = Box(go.transform, "Crate", Vector3.Zero, new Vector3(1.3f, 0.45f, 0.9f), Mat("Crate", IslandPalette.Olive));
        // Shell and crate share the same spot, so only one may be visible. The shell starts
        // active, and _activeMeshRend below points at its renderer to match; code that swaps the
        // models has to keep that reference in step.
        crate.SetActive(false);
        // The trigger sits on the root, not on a model, so it stays in place whichever of the two
        // models is switched on.
        var s = go.AddComponent<SphereCollider>();
        s.isTrigger = true;
        s.radius = 0.5f;
        go.AddComponent<TurretProjectile>();
        var item = go.AddComponent<ProducedItem>();
        item._producedItemType = ProducedItem.EProducedItemType.WEAPONS;
        item._producedVisualType = ProducedItem.EProducedItemSubType.AMMO;
        item._standardModel = shell;
        item._stackedModel = crate;
        item._activeMeshRend = shell.GetComponent<MeshRenderer>();
        // Each model gets its own component, so whichever one is showing has it.
        shell.AddComponent<PoolItemProduced>();
        crate.AddComponent<PoolItemProduced>();
        return go;
    }

    /// <summary>
    /// The simple form of a produced item: one model and its renderer. No stacked model or item
    /// type is assigned, so code handling these must cope with the component's defaults, unlike the
    /// ammunition pack, which sets both.
    /// </summary>
    static GameObject BuildCarried(string name, Color colour)
    {
        var go = new GameObject(name);
        var model = Box(go.transform, "Model", Vector3.Zero, new Vector3(0.9f, 0.5f, 0.6f), Mat(name, colour));
        var item = go.AddComponent<ProducedItem>();
        item._standardModel = model;
        item._activeMeshRend = model.GetComponent<MeshRenderer>();
        return go;
    }

    // Goods: an unfolded model, a folded block for clothes, a stacked copy 10 % flatter; no collider.
    static GameObject BuildStock(string kind, int subType)
    {
        // The kind string chooses the shape, while the number chooses colour, class, sub type and
        // whether a folded form exists. Nothing here checks that they agree, so both must come
        // from the same display kind row.
        var go = new GameObject("Stock_" + kind);
        var colour = Mat("Stock " + kind, IslandPalette.Kind(subType));
        var unfolded = Empty(go.transform, "Unfolded", Vector3.Zero);
        switch (kind)
        {
            case "BEAR": Box(unfolded.transform, "Body", new Vector3(0f, 0.35f, 0f), new Vector3(0.6f, 0.7f, 0.5f), colour); Sphere(unfolded.transform, "Head", new Vector3(0f, 0.9f, 0f), 0.45f, colour); break;
            // The neck overlaps the body on purpose of a closed outline: the body spans heights
            // 0.1 to 0.6 and the neck 0.55 to 1.25, leaving no gap between them.
            case "GIRAFFE": Box(unfolded.transform, "Body", new Vector3(0f, 0.35f, 0f), new Vector3(0.6f, 0.5f, 0.4f), colour); Box(unfolded.transform, "Neck", new Vector3(0f, 0.9f, 0.15f), new Vector3(0.15f, 0.7f, 0.15f), colour); break;
            case "DINO": Box(unfolded.transform, "Body", new Vector3(0f, 0.3f, 0f), new Vector3(0.5f, 0.5f, 0.7f), colour); Cone(unfolded.transform, "Tail", new Vector3(0f, 0.1f, -0.5f), 0.3f, 0.5f, colour); break;
            case "OCTOPUS": Sphere(unfolded.transform, "Body", new Vector3(0f, 0.4f, 0f), 0.6f, colour); break;
            case "TENNIS": Sphere(unfolded.transform, "Ball", new Vector3(0f, 0.25f, 0f), 0.5f, colour); break;
            // A capsule stands upright, so a quarter turn about X lays its long axis along Z. Its
            // width of 0.4 then becomes its height, and the centre at 0.2 rests it on the ground.
            case "RUGBY": Visual(unfolded.transform, PrimitiveType.Capsule, "Ball", new Vector3(0f, 0.2f, 0f), new Vector3(0.4f, 0.35f, 0.4f), colour).transform.localRotation = Quaternions.Euler(90f, 0f, 0f); break;
            case "FOOTBALL": Sphere(unfolded.transform, "Ball", new Vector3(0f, 0.3f, 0f), 0.6f, colour); break;
            case "GOLF": Cylinder(unfolded.transform, "Bag", Vector3.Zero, 0.22f, 0.9f, colour); break;
            case "SHIRT": Box(unfolded.transform, "Shirt", new Vector3(0f, 0.03f, 0f), new Vector3(0.6f, 0.05f, 0.7f), colour); break;
            // Each leg is 0.25 wide and centred 0.15 from the middle, which leaves a slit of 0.05
            // between them so they read as two.
            case "SHORTS": Box(unfolded.transform, "Leg L", new Vector3(-0.15f, 0.03f, 0f), new Vector3(0.25f, 0.05f, 0.5f), colour); Box(unfolded.transform, "Leg R", new Vector3(0.15f, 0.03f, 0f), new Vector3(0.25f, 0.05f, 0.5f), colour); break;
            case "DRESS": Cone(unfolded.transform, "Skirt", Vector3.Zero, 0.6f, 0.6f, colour); Box(unfolded.transform, "Top", new Vector3(0f, 0.75f, 0f), new Vector3(0.3f, 0.3f, 0.2f), colour); break;
            // Shoes have no case of their own: "SHOES" arrives here, and so does any kind without
            // a case, which would appear as a pair of shoes and not raise an error.
            default: Visual(unfolded.transform, PrimitiveType.RoundedBox, "Shoe L", new Vector3(-0.18f, 0.08f, 0f), new Vector3(0.3f, 0.15f, 0.5f), colour); Visual(unfolded.transform, PrimitiveType.RoundedBox, "Shoe R", new Vector3(0.18f, 0.08f, 0f), new Vector3(0.3f, 0.15f, 0.5f), colour); break;
        }
        // The limit leans on the numbering of EStockItemSubType, to which the same number is cast
        // below. Inserting or reordering values there moves kinds in or out of the clothes group.
        bool clothes = subType <= 4;
        // For sub types above 4 there is no folded block and _foldedModel stays null, so anything
        // that shows the folded form must allow for that.
        var folded = clothes ? Box(go.transform, "Folded", new Vector3(0f, 0.05f, 0f), new Vector3(0.4f, 0.1f, 0.35f), colour) : null;
        folded?.SetActive(false);
        var stacked = Empty(go.transform, "Stacked", Vector3.Zero);
        // Scaling happens about the holder's origin, so the block keeps its base at 0 and only its
        // top drops, from 0.4 to 0.36.
        stacked.transform.localScale = new Vector3(1f, 0.9f, 1f);
        Box(stacked.transform, "Block", new Vector3(0f, 0.2f, 0f), new Vector3(0.6f, 0.4f, 0.5f), colour);
        stacked.SetActive(false);
        var item = go.AddComponent<StockItem>();
        item._stockItemType = ContentValidator.ClassOf(subType);
        item._stockVisualType = (StockItem.EStockItemSubType)subType;
        item._unfoldedModel = unfolded;
        item._foldedModel = folded;
        item._stackedModel = stacked;
        // The holder itself has no mesh, hence the search among its children. Only a single
        // renderer is kept, even for kinds such as BEAR that are made of two parts.
        item._activeMeshRend = unfolded.GetComponentInChildren<MeshRenderer>();
        var produced = go.AddComponent<ProducedItem>();
        // Goods carry a ProducedItem beside their StockItem; the real class and sub type live on
        // the StockItem, and this one is marked UNKNOWN.
        produced._producedItemType = ProducedItem.EProducedItemType.UNKNOWN;
        unfolded.AddComponent<PoolItemProduced>();
        return go;
    }

    /// <summary>
    /// One ball scaled equally on each axis, placed on a child so that the root keeps a scale of 1.
    /// </summary>
    static GameObject BuildEffect(string name, Color colour, float size)
    {
        var go = new GameObject(name);
        Visual(go.transform, PrimitiveType.Sphere, "Puff", Vector3.Zero, new Vector3(size), Mat(name, colour), false);
        return go;
    }

    // The "+N" a payment sends up over the till: a gold label on a small world canvas that keeps facing the way the
    // camera looks, and springs in with a shock when it is shown.
    static GameObject BuildPriceText()
    {
        var canvas = new GameObject(PRICE_TEXT).AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        // The cast holds only because adding a Canvas gives the object a RectTransform, so the
        // component must be added before this line.
        var rt = (RectTransform)canvas.transform;
        rt.localScale = new Vector3(PRICE_TEXT_SCALE);
        // Sizes are in canvas units: 200 by 80 at a scale of 0.04 is 8 by 3.2 in the world. The
        // label below has the same size and fills the canvas, so resize them together.
        rt.sizeDelta = new Vector2(200f, 80f);
        canvas.gameObject.AddComponent<LookAtCamera>();
        var text = ScreenPieces.Label(rt, "Text", "+0", 56, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(200f, 80f), IslandPalette.Gold);
        // The shock sits on the label while the camera facing sits on the canvas above it, so the
        // two act on different objects.
        text.gameObject.AddComponent<ReactShock>();
        return canvas.gameObject;
    }

    // About two units tall at the label's size: readable from the game camera over a till.
    const float PRICE_TEXT_SCALE = 0.04f;

    static GameObject BuildZombie()
    {
        // Layer 13 is next to the characters layer but separate from it, so a mask for
        // CHARACTERS_LAYER alone does not match this object.
        var go = new GameObject("Zombie") { layer = 13 };
        IslandRigs.Humanoid(go.transform, "Visual", HumanoidLook.Enemy, Vector3.Zero);
        var capsule = go.AddComponent<CapsuleCollider>();
        // As a trigger the capsule reports contact without pushing anything. Its radius of 2.2 is
        // over twice the player's 1, so contact begins well before the bodies meet.
        capsule.isTrigger = true;
        capsule.radius = 2.2f;
        capsule.height = 4f;
        capsule.center = new Vector3(0f, 2f, 0f);
        return go;
    }
}
