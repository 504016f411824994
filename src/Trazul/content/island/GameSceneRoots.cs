using System.Reflection;
using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// The component roots of the scene "Game": stores, game manager with its tuning, the game pool with one
/// template pool per kind, the particle manager, the obstacle manager, the tutorial controller and arrow, and the
/// interface root (screen-flow start, joystick, reveal panel, debug text).
/// </summary>
public static class GameSceneRoots
{
    public const string LOG_TAG = "[GameSceneRoots] ";

    /// <summary>Sell price per goods kind (row = kind - 1): shirt, shorts, dress, shoes, tennis, rugby, football, golf, bear, giraffe, dino, octopus.</summary>
    public static IReadOnlyList<int> SellPrices => IslandTuning.Design.SellPrices;

    public static readonly float[] TileCostMultiplierByLvl = [1.0f, 1.1f, 1.25f];

    public const string GAME_DATA_ASSET = "GameData";
    public const double START_MONEY = 50, START_GEMS = 0;
    public const float CHUNK_BUY_INTERVAL = 0.05f;

    /// <summary>The game's start values asset of the level document.</summary>
    public static GameData BuildGameData()
    {
        var data = DataAsset.CreateInstance<GameData>();
        data.name = GAME_DATA_ASSET;
        data._startMoney = START_MONEY;
        data._startGems = START_GEMS;
        data._chunkBuyInterval = CHUNK_BUY_INTERVAL;
        return data;
    }

    public static (CurrencyManager Coins, ResourceManager Resources) BuildStores()
    {
        var root = new GameObject("Stores");
        var coins = root.AddComponent<CurrencyManager>();
        coins._playerStartCoins = IslandLayout.PLAYER_START_COINS;
        var resources = root.AddComponent<ResourceManager>();
        return (coins, resources);
    }

    public static InitialisationProxy BuildObjectPool(IslandBuild b)
    {
        var root = new GameObject("ObjectPool");
        var pool = root.AddComponent<ObjectPool>();
        b.Pool = pool;
        var proxy = root.AddComponent<InitialisationProxy>();
        proxy._targetScript = pool;
        var type = typeof(ObjectPool);
        foreach (var (field, template, count) in IslandTemplates.PoolRows)
        {
            var prefabs = IslandTemplates.AddPool(root.transform, template + "Pool", template, count);
            var f = type.GetField(field, BindingFlags.Public | BindingFlags.Instance);
            if (f is null || f.FieldType != typeof(PrefabPool)) Debug.LogError(LOG_TAG + "BuildObjectPool: the game pool has no pool field " + field);
            else f.SetValue(pool, prefabs);
        }
        pool._lowFidelityPickupPreFab = IslandTemplates.Load("FX_Sparkle_Lo");
        pool._lowFidelityZombieHitPreFab = IslandTemplates.Load("FX_Hit_Lo");
        return proxy;
    }

    public static void BuildParticleManager(IslandBuild b)
    {
        var pm = new GameObject("ParticleManager").AddComponent<ParticleManager>();
        b.Particles = pm;
        pm._hits.Add(IslandTemplates.Load("FX_Hit"));
        pm._finalBlowHitFX = IslandTemplates.Load("FX_Impact");
        pm._paintImpactFX = IslandTemplates.Load("FX_Poof");
        pm._heliFloorFX = IslandTemplates.Load("FX_DustCloud");
        pm._celebrateConfettiFX = IslandTemplates.Load("FX_Sparkle");
        pm._colorChangeFX = IslandTemplates.Load("FX_Poof");
        pm._dustImpactFX = IslandTemplates.Load("FX_DustRing");
        pm._dustChunkRevealFX = IslandTemplates.Load("FX_CleanupDust");
        pm._bloodFX = IslandTemplates.Load("FX_Blood");
        pm._collectItemFX = IslandTemplates.Load("FX_Sparkle");
        pm._grassPullFX = IslandTemplates.Load("FX_CleanupDust");
        pm._footStepDustFX = IslandTemplates.Load("FX_DustCloud");
    }

    public static void BuildObstacleManager()
    {
        var m = new GameObject("TileWorldObstacleManager").AddComponent<TileWorldObstacleManager>();
        m._obstacleTile = IslandTemplates.Load(IslandTemplates.TILE_OBSTACLE);
    }

    /// <summary>The game manager with its children and the tuning values of the level document.</summary>
    public static GameManager BuildGameManager(IslandBuild b, List<InitialisationObject> depends, DirectionArrow? arrow, GameObject? revealPanel)
    {
        var root = new GameObject("GameManager");
        var fps = new GameObject("FPSDisplay");
        fps.transform.SetParent(root.transform, false);
        // The read-out sits in the bottom right corner, clear of the HUD's counters along the top and the joystick.
        fps.AddComponent<DebugFPSDisplay>()._onGuiTextPos = TextAnchor.LowerRight;
        fps.SetActive(false);
        DiagnosticsBuilder.BuildPlayerMarkers(root.transform);
        foreach (var name in new[] { "CamBlendTarget", "CMBase", "CMLookAt" })
            new GameObject(name).transform.SetParent(root.transform, false);

        var gm = root.AddComponent<GameManager>();
        foreach (var d in depends) gm._initDepends.Add(d);
        gm._playerPrefab = IslandTemplates.Load(IslandTemplates.PLAYER);
        gm._playerStart = b.PlayerStart;
        gm._staticWorld = b.StaticWorld;
        gm._tileWorld = b.TileWorld;
        gm._itemPileGridWorld = b.PileWorld;
        gm._ftueArrow = arrow;
        gm._revealSeqUI = revealPanel;
        gm._dynamicRippleMaterial = IslandShapes.GroundMat();
        gm._itemsPerResourceStack = 5;
        gm._turretBulletsPerAmmoPack = 8;
        gm._waveCutoffAIApproachBase = 3;
        gm._XPtoLvl = IslandTuning.Design.XPToLevel;
        gm._tileCostMultiplierByLvl = (float[])TileCostMultiplierByLvl.Clone();
        gm._customersRequiredPerDisplayTile = IslandTuning.Design.CustomersPerDisplay;
        gm._stackerThrottlePauseTime = 1f;
        // The flyover introduces the island once: only when the store holds no game record yet.
        gm._showCutsceneAtStart = !SaveDataFacade.HasKey(SaveData.SAVE_KEY);
        gm._skipItemPopupScreen = false;
        gm._playerCarryLimitOverride = 0;
        gm._isCreativeMode = false;
        gm._joystickEnabled = true;
        gm._gameData = BuildGameData();
        var prices = new GameManager.ItemCost[SellPrices.Count];
        for (int i = 0; i < prices.Length; i++)
        {
            prices[i] = new GameManager.ItemCost { _sellPrice = SellPrices[i] };
            _ = prices[i]._pPriceLabel; // with the table, not at the first payment of its kind
        }
        gm._itemSellPrice = prices;
        var icons = new List<GameManager.ResourceParams>(5);
        foreach (GlobalDefines.EResourceType t in new[] { GlobalDefines.EResourceType.WOOD, GlobalDefines.EResourceType.SCRAP, GlobalDefines.EResourceType.ROPE,
                     GlobalDefines.EResourceType.COIN, GlobalDefines.EResourceType.DYNAMITE })
            icons.Add(new GameManager.ResourceParams { _resourceType = t, _icon = SpriteFactory.Get(IslandTileBuilder.IconName(t)) });
        gm._resourceParams = icons.ToArray();
        LogsAndCoils.WireRowPools(gm);
        var rows = new List<GameManager.CameraParams>(b.VirtualCameras.Count);
        foreach (var (role, cam) in b.VirtualCameras) rows.Add(new GameManager.CameraParams { _cameraType = role, _virtualCamera = cam });
        gm._cameraParams = rows.ToArray();
        b.GameManager = gm;
        return gm;
    }

    /// <summary>The tutorial's arrow: a yellow cone 2.4 long on a box shaft, hidden until the tutorial points.</summary>
    public static DirectionArrow BuildFtue(IslandBuild b)
    {
        var ftue = new GameObject("FtueController");
        TruckStation.WatchedBy(ftue.AddComponent<FtueController>(), b);
        ftue.AddComponent<FtueStageModifier>();
        var go = new GameObject("FtueArrow");
        var cone = IslandShapes.Cone(go.transform, "Head", new Vector3(0f, 0f, 0f), 1.6f, 2.4f, IslandShapes.Mat("Arrow", IslandPalette.Arrow));
        cone.transform.localRotation = Quaternions.Euler(180f, 0f, 0f);
        cone.transform.localPosition = new Vector3(0f, 1.2f, 0f);
        IslandShapes.Box(go.transform, "Shaft", new Vector3(0f, 3.4f, 0f), new Vector3(0.5f, 2f, 0.5f), IslandShapes.Mat("Arrow", IslandPalette.Arrow));
        var arrow = go.AddComponent<DirectionArrow>();
        go.SetActive(false);
        return arrow;
    }

    /// <summary>The cheats: the camera keys (C, F), the cheat operations the debug menu calls, the colour tuning layers.</summary>
    public static GameObject BuildCheats(RectTransform? uiRoot)
    {
        var go = new GameObject("Cheats");
        go.AddComponent<CheatController>();
        go.AddComponent<CheatCodes>();
        // The colour layers belong to this island; a reloaded game scene brings its own.
        var colours = go.AddComponent<MaterialColorManager>();
        colours._dontDestroyOnLoad = false;
        if (uiRoot != null) DebugColourLayers.Build(uiRoot, colours);
        return go;
    }

    /// <summary>The interface root: screen-flow start into the game screen, the joystick with its fader, the reveal panel.</summary>
    public static GameObject BuildUi(IslandBuild b)
    {
        var ui = new GameObject("UI");
        var flow = ui.AddComponent<ScreenFlowInit>();
        flow._screenName = "ScreenGame";
        flow._doClearHistory = true;

        var canvas = new GameObject("UICanvas").AddComponent<Canvas>();
        canvas.transform.SetParent(ui.transform, false);
        canvas.sortingOrder = 5;
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280f, 720f);
        scaler.matchWidthOrHeight = 0.5f;
        var root = (RectTransform)canvas.transform;

        var stick = Rect(root, Joystick.DefaultName, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(220f, 220f));
        var group = stick.gameObject.AddComponent<CanvasGroup>();
        var bg = Rect(stick, "Background", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        var bgImg = bg.gameObject.AddComponent<Image>();
        bgImg.sprite = SpriteFactory.Get(SpriteFactory.Ring);
        bgImg.color = new Color(1f, 1f, 1f, 0.5f);
        var handle = Rect(bg, "Handle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 84f));
        var hImg = handle.gameObject.AddComponent<Image>();
        hImg.sprite = SpriteFactory.Get(SpriteFactory.Circle);
        hImg.color = new Color(1f, 1f, 1f, 0.8f);
        var joystick = stick.gameObject.AddComponent<Joystick>();
        b.Joystick = stick.gameObject;
        joystick.background = bg;
        joystick.handle = handle;
        var fader = stick.gameObject.AddComponent<JoystickFader>();
        fader._canvasGroup = group;

        var reveal = BuildRevealPanel(b, root);
        var debug = Rect(root, "DebugText", new Vector2(0f, 1f), new Vector2(160f, -20f), new Vector2(300f, 30f));
        debug.gameObject.AddComponent<Text>().fontSize = 16;
        debug.gameObject.SetActive(false);
        return reveal.gameObject;
    }

    /// <summary>The layer of the reveal's models: only the reveal camera draws it, the main camera leaves it out.</summary>
    public const int REVEAL_LAYER = 15;
    /// <summary>The reveal's picture (pixels): the size of its place in the panel.</summary>
    public static readonly Vector2 RevealViewSize = new(300f, 220f);
    // Far below the island, so the reveal's lights and models never meet the world's.
    static readonly Vector3 RevealStagePosition = new(0f, -400f, 0f);

    // The new-stock reveal: a title, the kind's name, an OK area, and one 3D model per goods kind (index 0 a "?"
    // box) on a stage of their own, filmed by the reveal camera into a picture that a raw image shows inside the
    // panel, so the panel's background sits behind the model and the fades cover it. Inactive until a display unlocks.
    static RectTransform BuildRevealPanel(IslandBuild b, RectTransform root)
    {
        var reveal = Rect(root, "RevealPanel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 420f));
        var bg = reveal.gameObject.AddComponent<Image>();
        bg.sprite = SpriteFactory.Get(SpriteFactory.PanelRounded);
        bg.type = Image.Type.Sliced;
        bg.color = new Color(0.08f, 0.1f, 0.14f, 0.85f);
        var title = Rect(reveal, "LevelText", new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(560f, 70f));
        var titleText = title.gameObject.AddComponent<Text>();
        titleText.text = "NEW STOCK!";
        titleText.fontSize = 48;
        titleText.alignment = TextAnchor.MiddleCenter;
        titleText.color = IslandPalette.Gold;
        var name = Rect(reveal, "RevealName", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(560f, 60f));
        var nameText = name.gameObject.AddComponent<Text>();
        nameText.fontSize = 36;
        nameText.alignment = TextAnchor.MiddleCenter;
        nameText.color = Color.white;
        var content = Rect(reveal, "RevealContent", new Vector2(0.5f, 0.5f), Vector2.Zero, RevealViewSize);
        var rays = Rect(content, "SunRays", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 260f));
        var raysImg = rays.gameObject.AddComponent<Image>();
        raysImg.sprite = SpriteFactory.Get(SpriteFactory.Ring);
        raysImg.color = new Color(1f, 0.85f, 0.3f, 0.35f);
        rays.gameObject.AddComponent<RotateUIElement>().speed = 0.1f;
        var view = Rect(content, "RevealView", new Vector2(0.5f, 0.5f), Vector2.Zero, RevealViewSize);
        var picture = view.gameObject.AddComponent<RawImage>();
        picture.raycastTarget = false;
        var seq = reveal.gameObject.AddComponent<LevelUpSequence>();
        seq._lvlTxt = titleText;
        seq._lvlReact = title.gameObject.AddComponent<ReactShock>();
        seq._revealName = nameText;
        seq._revealContent = content.gameObject;

        var stage = new GameObject("RevealStage");
        stage.transform.position = RevealStagePosition;
        var holder = new GameObject("RevealModels");
        holder.transform.SetParent(stage.transform, false);
        seq._revealCenterParent = holder;
        // The goods' models stand on their base (about a unit high): the shadow lies at their feet.
        var shadow = IslandShapes.Cylinder(stage.transform, "Shadow", new Vector3(0f, -0.02f, 0f), 0.55f, 0.02f, IslandShapes.Mat("Reveal Shadow", new Color(0.05f, 0.05f, 0.08f, 1f)));
        seq._shadowObj = shadow;
        var models = new GameObject?[13];
        models[0] = IslandShapes.Box(holder.transform, "Reveal_?", new Vector3(0f, 0.4f, 0f), new Vector3(0.8f), IslandShapes.Mat("Reveal Unknown", IslandPalette.Stone));
        foreach (var d in IslandLayout.DisplayKinds)
        {
            var template = IslandTemplates.Load("Stock_" + d.Kind);
            var model = template != null ? EngineObject.Instantiate(template, holder.transform, false) : new GameObject("Reveal_" + d.Kind);
            model.name = "Reveal_" + d.Kind;
            // The reveal shows the model only: the goods' own components stay with the pooled items.
            foreach (var c in model.GetComponentsInChildren<Behaviour>(true))
                if (c is StockItem or ProducedItem or PoolItemProduced) EngineObject.DestroyImmediate(c);
            models[d.SubType] = model;
        }
        foreach (var m in models) m?.SetActive(false);
        seq._3DCharacters = models;

        var camGo = new GameObject("RevealCamera");
        camGo.transform.SetParent(stage.transform, false);
        camGo.transform.localPosition = new Vector3(0f, 1.3f, -4.2f);
        camGo.transform.LookAt(stage.transform.position + new Vector3(0f, 0.4f, 0f));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 30f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 20f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        // A clear background: the panel shows round the model.
        cam.backgroundColor = new Color(0f, 0f, 0f, 0f);
        cam.cullingMask = 1 << REVEAL_LAYER;
        cam.targetTexture = Texture2D.CreateRenderTarget((int)RevealViewSize.X * 2, (int)RevealViewSize.Y * 2);
        picture.texture = cam.targetTexture;
        cam.enabled = false;
        seq._revealCamera = cam;
        stage.SetLayerRecursively(REVEAL_LAYER);
        reveal.gameObject.SetActive(false);
        return reveal;
    }

    static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }
}
