using Trazul.Engine;
using Trazul.Engine.Cameras;
using Trazul.Engine.Navigation;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;
using static KelvoEngine.IslandShapes;

namespace KelvoEngine;

/// <summary>
/// Builds the scene "Game": the root objects of the island (framework, stores, game manager, pools, the three
/// worlds with their navigation, the tile map from <see cref="IslandLayout"/>, cameras, interface) in the order the
/// level document lists them. The stage is read from the store before building: stage 0 adds the beacon button,
/// stage 1 and later the North Isle.
/// </summary>
public static class GameSceneBuilder
{
    public const string LOG_TAG = "[GameSceneBuilder] ";

    /// <summary>The sea plane's height.</summary>
    public const float SEA_Y = -0.6f;

    /// <summary>The follow camera's offset from its target.</summary>
    public static Vector3 FollowOffset => CamerasBuilder.FollowOffset;

    /// <summary>What the last build made; read by the start-up check and by tests.</summary>
    public static IslandBuild? _pLastBuild { get; private set; }

    /// <summary>The stage the builder reads before building ("sk_cstg", global group, 0 when absent).</summary>
    public static int ReadStage()
    {
        int stage = SaveDataFacade.GetInt(GlobalDefines.SK_CURRENT_STAGE, 0);
        return stage < 0 ? 0 : stage;
    }

    /// <summary>Builds the island of the level document.</summary>
    public static void Build() => Build(IslandLayout.ForStage);

    /// <summary>Builds the scene from another table of rows per stage (fixtures); everything else is as authored.</summary>
    public static void Build(Func<int, List<IslandTileRow>> layout)
    {
        SpriteFactory.RegisterAll();
        int stage = ReadStage();
        var build = new IslandBuild(stage) { Rows = layout(stage) };
        _pLastBuild = build;

        IslandTemplates.RegisterAll();
        DiagnosticsBuilder.RegisterTemplates();

        RenderSettings.ambientLight = new Color(0.50f, 0.52f, 0.58f, 1f);
        BuildLight();
        BuildFramework(build);
        var (coins, resources) = GameSceneRoots.BuildStores();
        // The game manager is made after the worlds and cameras it refers to; its start-up order comes from its
        // dependencies, not from where it stands.
        BuildStaticWorld(build);
        BuildTileWorld(build, build.Rows);
        BuildPileWorld(build);
        var poolProxy = GameSceneRoots.BuildObjectPool(build);
        GameSceneRoots.BuildParticleManager(build);
        GameSceneRoots.BuildObstacleManager();
        var arrow = GameSceneRoots.BuildFtue(build);
        CamerasBuilder.Build(build);
        // World clicks go to what is meant to be clicked (the garden toy, the aim rings), cast from the game camera.
        var picker = Trazul.Engine.Physics.PhysicsPicker.Current;
        picker.LayerMask = 1 << TileContents.PICKABLE_LAYER;
        picker.EventCamera = null;
        MarketStation.WireShops(build, ShopBuildings.Build(build));
        var reveal = GameSceneRoots.BuildUi(build);
        GameSceneRoots.BuildCheats(reveal.transform.parent as RectTransform);
        var depends = new List<InitialisationObject> { coins, resources, poolProxy };
        if (build.FidelityProxy != null) depends.Add(build.FidelityProxy);
        // Started straight into the game (no front end before it): the screen system is built here.
        if (Facades<ScreenFacade>.Instance == null)
        {
            build.FallbackScreenLoader = IslandScreens.BuildScreenSystem(withLoading: false);
            depends.Add(build.FallbackScreenLoader);
        }
        GameSceneRoots.BuildGameManager(build, depends, arrow, reveal);
        CamerasBuilder.BindManager(build);

#if DEBUG
        ContentValidator.LogIssues(ContentValidator.Validate(build));
#endif
    }

    static void BuildLight()
    {
        var go = new GameObject("Sun");
        var light = go.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.97f, 0.9f, 1f);
        light.intensity = 0.9f;
        light.shadows = LightShadows.Soft;
        go.transform.rotation = Quaternions.Euler(55f, -30f, 0f);
    }

    static void BuildFramework(IslandBuild b)
    {
        DiagnosticsBuilder.BuildLogSerializer();
        var root = new GameObject("Framework");
        // After "FrontEnd" its start-up facade lives on, and a second one would take this whole object (the sound,
        // the fidelity choice, the culling groups) down with it as a duplicate: this one is built only when the
        // game was started alone, as the screens are.
        if (!InitialisationFacade._pExists) root.AddComponent<InitialisationFacade>();
        if (!Resources.Contains(GlobalDefines.AUDIO_MUSIC)) Trazul.Engine.Audio.ClipSynth.RegisterStandardBank();
        var sound = root.AddComponent<SoundFacade>();
        SoundMixerLayout.Create("Game Mixer").ApplyTo(sound);
        sound._oneShotPoolSize = 16;
        sound._loopingPoolSize = 4;
        sound._music = [new SoundFacadeMusicInfo { musicGroupName = GlobalDefines.AUDIO_MUSIC, resourceLoadedAudioClips = [GlobalDefines.AUDIO_MUSIC], volume = 0.4f }];
        var groups = new List<SoundFacadeSoundEffectInfo>(IslandSounds.Groups.Length);
        foreach (var name in IslandSounds.Groups)
            groups.Add(new SoundFacadeSoundEffectInfo { soundGroupName = name, audioClips = [IslandSounds.Clip(name)], volume = 0.8f });
        sound._soundEffectGroups = groups.ToArray();
        b.Sound = sound;
        var fidelity = root.AddComponent<FidelityFacade>();
        // A weak device (a software renderer among them) starts at the cheapest level, so it keeps its frame rate.
        fidelity._lowFidelityQuality = "Low";
        var proxy = root.AddComponent<InitialisationProxy>();
        proxy._targetScript = fidelity;
        b.FidelityProxy = proxy;
        root.AddComponent<CullingGroupManager>();
        // The island is played hands-off for long stretches (waves, the truck); the screen never dims.
        root.AddComponent<SetScreenSleepTimeout>()._sleepTimeout = SetScreenSleepTimeout.ESleepTimeout.NEVER_SLEEP;
    }

    // ---- worlds ----------------------------------------------------------------------------------------------

    static World MakeWorld(string name, out NavMeshSurface surface)
    {
        var go = new GameObject(name);
        var world = go.AddComponent<World>();
        surface = go.AddComponent<NavMeshSurface>();
        surface.defaultArea = 0;
        world._navMeshSurface = surface;
        return world;
    }

    // The static world: the sea, the badlands with their own ground and navigation, the fence, the truck road,
    // and the objects of the stations that stand outside the tiles.
    static void BuildStaticWorld(IslandBuild b)
    {
        var world = MakeWorld("StaticWorld", out var surface);
        b.StaticWorld = world;
        var t = world.transform;
        // Navigation of the badlands: x -112..112, z 64..200, walked on its top at y 0.
        surface.center = new Vector3(0f, -0.5f, 132f);
        surface.size = new Vector3(224f, 1f, 136f);

        var sea = Visual(t, PrimitiveType.Plane, "Sea", new Vector3(16f, SEA_Y, -40f), new Vector3(70f, 1f, 70f), Mat("Sea", IslandPalette.Sea), false);
        sea.GetComponent<MeshRenderer>()!.receiveShadows = true;

        var badlands = Empty(t, "Badlands", Vector3.Zero);
        b.Badlands = badlands;
        var ground = Box(badlands.transform, "BadlandsGround", new Vector3(0f, -0.5f, 132f), new Vector3(224f, 1f, 136f), Mat("Badlands", IslandPalette.Badlands));
        ground.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        ground.AddComponent<BoxCollider>();
        var rock = Mat("Rock", new Color(0.55f, 0.42f, 0.32f, 1f));
        (float x, float z, float s)[] rocks = [(-80, 100, 6), (-40, 150, 4), (30, 120, 5), (70, 170, 7), (95, 90, 4), (-95, 180, 5)];
        foreach (var r in rocks) Box(badlands.transform, "Rock", new Vector3(r.x, r.s * 0.4f, r.z), new Vector3(r.s, r.s * 0.8f, r.s * 0.9f), rock);

        var fence = SolidBox(t, "Fence", new Vector3(0f, 1.5f, 62f), new Vector3(224f, 3f, 2f), Mat("Fence", IslandPalette.Wood));
        b.Fence = fence;
        var road = Box(t, "TruckRoad", new Vector3(85f, -0.25f, -16f), new Vector3(90f, 0.5f, 14f), Mat("Road", IslandPalette.Road));
        road.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        for (int i = 0; i < 9; i++)
            Box(road.transform, "RoadMark " + i, new Vector3(-0.45f + 0.1f * i, 0.51f, 0f), new Vector3(0.04f, 0.02f, 0.04f), Mat("Yellow", IslandPalette.Yellow));

        BuildTruck(t, b);
        EnemyField.Wire(Empty(t, "WaveManager", DefenceTuning.WaveManagerPosition));
        Empty(t, "GuestManager", new Vector3(0f, 0f, -128f));
        b.PlayerStart = Empty(t, "PlayerStart", IslandLayout.PlayerStart);
        var wm = Empty(t, "WorldManager", Vector3.Zero);
        b.WorldManagerObject = wm;
        var manager = wm.AddComponent<WorldManager>();
        manager._zResetPos = 64f;
        manager._trackSize = 16f;
        manager._terrainSize = 64f;
        manager._trainTrackObj = IslandTemplates.Load("RailSection");
        manager._pickupArrowObj = IslandTemplates.Load("PickupArrow");
        manager._startTerrain = badlands;
        foreach (var (name, z) in new[] { ("Rail_A", 200f), ("Rail_B", 216f) })
        {
            // Sunken rails under the badlands: the world reset moves them, nothing shows them.
            var rail = Empty(wm.transform, name, new Vector3(0f, -3.29f, z));
            manager._activeTrackSections.Add(rail);
        }
        Ferry.Build(t);
        Gull.Build(t);
        var clouds = Empty(t, "Clouds", Vector3.Zero);
        foreach (var at in new[] { new Vector3(-60f, 40f, 180f), new Vector3(10f, 44f, 210f), new Vector3(70f, 42f, 240f) })
        {
            var cloud = Empty(clouds.transform, "Cloud", at);
            Sphere(cloud.transform, "Puff A", Vector3.Zero, 12f, Mat("Cloud", IslandPalette.White));
            Sphere(cloud.transform, "Puff B", new Vector3(7f, -1f, 1f), 9f, Mat("Cloud", IslandPalette.White));
            Sphere(cloud.transform, "Puff C", new Vector3(-7f, -1.5f, -1f), 8f, Mat("Cloud", IslandPalette.White));
            cloud.AddComponent<WorldResetMember>();
            b.Clouds.Add(cloud);
        }
        var buoys = Empty(t, "HarbourBuoys", Vector3.Zero);
        foreach (var at in new[] { new Vector3(40f, 0f, -40f), new Vector3(-70f, 0f, -60f) })
        {
            var buoy = Empty(buoys.transform, "Buoy", at);
            Cylinder(buoy.transform, "Float", new Vector3(0f, SEA_Y - 0.3f, 0f), 0.8f, 1.4f, Mat("Red", IslandPalette.Red));
            Cone(buoy.transform, "Top", new Vector3(0f, SEA_Y + 1.1f, 0f), 1f, 1f, Mat("Buoy Top", IslandPalette.White));
        }
    }

    // The delivery truck at (76, 0, -16), nose to -x: cab, bed and four wheels; the loading zone 7 ahead.
    static void BuildTruck(Transform parent, IslandBuild b)
    {
        var truck = TruckArt.Build(parent);
        b.Truck = truck;
        TruckStation.Wire(truck);
    }

    // The tile world: the top-level tiles, the nested ones under their displays' anchors, and the walkable ground
    // of every land cell.
    static void BuildTileWorld(IslandBuild b, List<IslandTileRow> rows)
    {
        var world = MakeWorld("TileWorld", out var surface);
        b.TileWorld = world;

        int minX = int.MaxValue, maxX = int.MinValue, minZ = int.MaxValue, maxZ = int.MinValue;
        var land = new HashSet<(int, int)>();
        foreach (var row in rows)
        {
            if (row.Has(IslandTileFlags.ObjectOnLand) || row.Has(IslandTileFlags.Spawner)) continue;
            land.Add((row.X, row.Z));
            minX = Math.Min(minX, row.X); maxX = Math.Max(maxX, row.X);
            minZ = Math.Min(minZ, row.Z); maxZ = Math.Max(maxZ, row.Z);
        }
        surface.center = new Vector3(IslandLayout.PlayerStart.X - 4f, -0.5f, IslandLayout.PlayerStart.Z);
        surface.size = new Vector3(IslandLayout.CELL, 1f, IslandLayout.CELL);

        // Top-level tiles first (anchors need their display), then nested ones under their display's anchor.
        foreach (var row in rows)
        {
            if (row.IsNested) continue;
            var t = IslandTileBuilder.Build(row, world.transform, b.Stage);
            b.Tiles.Add(t);
            if (row.Contents == IslandContents.Display) MakeAnchor(b, t);
        }
        foreach (var row in rows)
        {
            if (!row.IsNested) continue;
            var display = b.Find(row.AnchorOf!);
            if (display?.Anchor == null)
            {
                Debug.LogError(LOG_TAG + "BuildTileWorld: " + row.Id + " names the display " + row.AnchorOf + ", which has no anchor; skipped");
                continue;
            }
            var t = IslandTileBuilder.Build(row, display.Anchor.transform, b.Stage);
            b.Tiles.Add(t);
        }
        BuildSlotHolders(b);
        IslandComponents.WireTiles(b);
        foreach (var t in b.Tiles)
            foreach (var turret in t.Unlocked.GetComponentsInChildren<Turret>(true)) b.Turrets.Add(turret);
        TurretYard.Link(b);
        IslandStations.Wire(b);

        // Walkable ground: one surface per run of land cells along each row, so the sea between cells stays
        // unwalkable. The world's own surface is the start cell's (it gives the world its area).
        var runs = Empty(world.transform, "Navigation", Vector3.Zero);
        for (int z = minZ; z <= maxZ; z += IslandLayout.CELL)
        {
            int x = minX;
            while (x <= maxX)
            {
                if (!land.Contains((x, z))) { x += IslandLayout.CELL; continue; }
                int start = x;
                while (x <= maxX && land.Contains((x, z))) x += IslandLayout.CELL;
                int end = x - IslandLayout.CELL;
                var run = Empty(runs.transform, "Ground " + start + ".." + end + " @" + z, new Vector3((start + end) * 0.5f, 0f, z));
                var s = run.AddComponent<NavMeshSurface>();
                s.defaultArea = 0;
                s.center = new Vector3(0f, -0.5f, 0f);
                s.size = new Vector3(end - start + IslandLayout.CELL, 1f, IslandLayout.CELL);
            }
        }
    }

    // Display k holds a plain child Anchor_k at world (-1000 k, 0, 0): nested keys stay unique, cells stay real.
    static void MakeAnchor(IslandBuild b, IslandTileObjects display)
    {
        int k = IslandLayout.AnchorIndex(display.Row.Id);
        if (k <= 0) return;
        var anchor = new GameObject("Anchor_" + k);
        anchor.transform.SetParent(display.Tile.transform, false);
        anchor.transform.position = new Vector3(-IslandLayout.ANCHOR_SPACING * k, 0f, 0f);
        display.Anchor = anchor;
    }

    // Slot holders hang under the anchor (under the display, under the room's parent), at the display's cell.
    static void BuildSlotHolders(IslandBuild b)
    {
        foreach (var t in b.Tiles)
        {
            if (t.Row.Contents != IslandContents.Display) continue;
            var anchorOwner = t.Row.IsNested ? b.Find(t.Row.AnchorOf!) : t;
            if (anchorOwner?.Anchor == null) continue;
            int kind = t.Row.Kind;
            bool sports = kind is >= 5 and <= 8;
            int holders = sports ? 2 : 1;
            for (int h = 0; h < holders; h++)
            {
                var holder = new GameObject("SlotHolder " + t.Row.Id + (holders > 1 ? " " + (char)('A' + h) : ""));
                holder.transform.SetParent(anchorOwner.Anchor.transform, false);
                holder.transform.position = new Vector3(t.Row.X, 0f, t.Row.Z);
                b.SlotHolders.Add((t, kind, holder));
                if (sports)
                {
                    float z = h == 0 ? 5f : 2.5f;
                    for (int i = 0; i < 4; i++) Slot(holder, new Vector3(-4.5f + 3f * i, 1.3f, z), i);
                }
                else
                {
                    int i = 0;
                    foreach (float z in new[] { 2.5f, 5f })
                        foreach (float x in new[] { -4f, 0f, 4f })
                            Slot(holder, new Vector3(x, 1.3f, z), i++);
                }
            }
        }
    }

    static void Slot(GameObject holder, Vector3 local, int i)
    {
        var s = new GameObject("Slot " + i);
        s.transform.SetParent(holder.transform, false);
        s.transform.localPosition = local;
    }

    static void BuildPileWorld(IslandBuild b)
    {
        var world = MakeWorld("PileWorld", out var surface);
        // Piled cash is not walked on: the surface covers nothing and only gives the world its area.
        surface.size = Vector3.Zero;
        b.PileWorld = world;
    }
}
