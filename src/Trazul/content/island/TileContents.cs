/*
 * Furnishes one tile. Build wraps the tile's objects in a Ctx, switches on the row's contents kind
 * to run the matching builder, and finishes with the row's logs and coils. For some kinds the
 * finished model is then handed to a station class that adds its components, so the shapes are
 * made first. Coordinates come in two forms: plain vectors are offsets from the cell's centre and
 * move with the tile, while those passed through c.L are world positions and stay put if the row's
 * cell changes. Nothing is cleared beforehand, so a second Build on the same tile would add a
 * second set of objects.
 */
using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;
using Trazul.Engine.Rigs;
using Trazul.Engine.UI;
using static KelvoEngine.IslandShapes;

namespace KelvoEngine;

/// <summary>
/// The contents of each kind of tile, built under the tile's <c>Unlocked</c> object: the station models at the
/// positions of the level document (machines, turrets, yards, stalls, displays, props) and the logs and coils
/// lying on the tile. Positions are written as world positions and turned into the tile's local space.
/// </summary>
public static partial class TileContents
{
    public const string LOG_TAG = "[TileContents] ";

    /// <summary>
    /// Set on the grass tufts' trigger objects; the blades under them are not given it here.
    /// </summary>
    public const int STATIONS_LAYER = 8;
    /// <summary>
    /// Set on the waste pile's root, the object that holds the trigger, and not on its junk boxes.
    /// </summary>
    public const int WASTE_LAYER = 11;
    public const int PICKABLE_LAYER = 14;

    /// <summary>Turret rows: <c>ID</c>, turret x, intake x, cash-pile x, bullet cap, in turret id order.</summary>
    public static readonly (int Id, int X, float IntakeX, float PileX, int AmmoMax)[] Turrets =
    [
        (0, -16, -21.75f, -9f, IslandTuning.Design.TurretAmmoCaps[0]), (1, 16, 21.75f, 15f, IslandTuning.Design.TurretAmmoCaps[1]),
        (2, -48, -53.75f, -41f, IslandTuning.Design.TurretAmmoCaps[2]), (3, 48, 53.75f, 47f, IslandTuning.Design.TurretAmmoCaps[3]),
    ];

    /// <summary>Builds the contents of the row's kind and the logs and coils of the row.</summary>
    public static void Build(IslandTileObjects t, int stage)
    {
        var ctx = new Ctx(t, stage);
        // A kind without its own case gets plain grass from the default, so a new kind builds
        // without error but stays bare until a case is added. Where a case has two calls, the
        // second works on what the first built, so keep their order.
        switch (t.Row.Contents)
        {
            case IslandContents.Turret: Turret(ctx); break;
            case IslandContents.TurretYard: TurretYard(ctx); break;
            case IslandContents.ConveyorExtension: ConveyorExtension(ctx); break;
            case IslandContents.AmmoBelt: AmmoBelt(ctx); break;
            case IslandContents.Battery: Battery(ctx); break;
            case IslandContents.Lookout: Lookout(ctx); break;
            case IslandContents.Walk: Grass(ctx); Paving(ctx, 4f, 16f); break;
            case IslandContents.Garden: Garden(ctx); break;
            // The lighthouse builder returns what it made and passes it straight on, unlike the
            // stations that are given the Unlocked transform or the whole tile record.
            case IslandContents.Lighthouse: LighthouseStation.AddComponents(Lighthouse(ctx)); break;
            case IslandContents.Pond: Pond(ctx); PondStation.AddComponents(t.Unlocked.transform); break;
            case IslandContents.WestYard: WestYard(ctx); break;
            case IslandContents.Assembler: Assembler(ctx); ProducerStation.AddAssemblerComponents(t.Unlocked.transform); break;
            case IslandContents.UpgradePad: UpgradePad(ctx); ProducerStation.AddUpgradePadComponents(t.Unlocked.transform); break;
            case IslandContents.ToolShed: ToolShed(ctx); break;
            case IslandContents.Exchange: Exchange(ctx); ExchangeStation.AddComponents(t.Unlocked.transform); break;
            case IslandContents.ScrapHeap: ScrapHeap(ctx); break;
            case IslandContents.Hub: Hub(ctx); break;
            case IslandContents.StartPlaza: StartPlaza(ctx); break;
            case IslandContents.TruckBay: TruckBay(ctx); break;
            case IslandContents.Cashier: Cashier(ctx); break;
            case IslandContents.MarketGate: MarketGate(ctx); break;
            case IslandContents.MarketWalk: MarketWalk(ctx); break;
            case IslandContents.MarketSite: MarketSite(ctx); StallStation.AddComponents(t); break;
            case IslandContents.Display: Display(ctx); DisplayStation.AddDisplayComponents(t); break;
            case IslandContents.StockRoom: StockRoom(ctx); DisplayStation.AddStockRoomComponents(t); break;
            case IslandContents.StockerTile: StockerTile(ctx); break;
            case IslandContents.RopeBridge: RopeBridge(ctx); break;
            case IslandContents.Dock: Dock(ctx); break;
            case IslandContents.Grove: Grove(ctx); break;
            case IslandContents.Statue: Statue(ctx); break;
            case IslandContents.BlueprintPlot: Grass(ctx); break;
            default: Grass(ctx); break;
        }
        // Runs after the switch for whatever kind was built, so a row's logs and coils do not
        // depend on its contents.
        Pickups(ctx);
    }

    /// <summary>What a builder works with: the tile's objects and its world cell.</summary>
    sealed class Ctx
    {
        public readonly IslandTileObjects T;
        public readonly int Stage;
        public readonly Vector3 Cell;
        public Ctx(IslandTileObjects t, int stage)
        {
            T = t;
            Stage = stage;
            // The height is 0, so L shifts x and z only and leaves y alone. For a row at (32, 0),
            // L(36, 6, 4) gives (4, 6, 4). It is a plain subtraction, so it matches the tile's
            // local space only while the tile is neither turned nor scaled.
            Cell = new Vector3(t.Row.X, 0f, t.Row.Z);
        }
        public Transform U => T.Unlocked.transform;
        /// <summary>A world position in the tile's local space.</summary>
        public Vector3 L(float x, float y, float z) => new Vector3(x, y, z) - Cell;
        public Vector3 L(Vector3 world) => world - Cell;
    }

    static Material M(string name, Color c) => Mat(name, c);

    // ---- ground pieces ---------------------------------------------------------------------------------------

    /// <summary>Half the side of a cell's grass: what a cell's flat pieces stay inside.</summary>
    public const float GRASS_HALF = 7.75f;

    // A carving obstacle on the ground (one unit high) of the given plan size, centred under a local point.
    static void Footprint(Transform? parent, string name, Vector3 local, Vector2 size)
    {
        // The caller's height is dropped: a centre at 0.5 with a height of 1 makes the obstacle
        // span 0 to 1 whatever the height of the part above it. The overload that takes a part
        // reads its plan from localScale and ignores its rotation, so a turned part gets an
        // unturned footprint.
        var nav = Empty(parent, name, new Vector3(local.X, 0.5f, local.Z));
        var o = nav.AddComponent<Trazul.Engine.Navigation.NavMeshObstacle>();
        o.size = new Vector3(size.X, 1f, size.Y);
        // Carving cuts the shape out of the navigation mesh, so agents plan their paths round it
        // instead of only being pushed aside when they meet it.
        o.carving = true;
    }

    // The ground footprint of a raised part: the plan of its box, under it.
    static void Footprint(Transform part) =>
        Footprint(part.parent, part.name + " Footprint", part.localPosition, new Vector2(part.localScale.X, part.localScale.Z));

    static void Grass(Ctx c)
    {
        // A slab 15.5 units square whose top lies at 0.1. The flat pieces laid over it need a
        // higher top, or the two surfaces would flicker or hide each other.
        var g = Box(c.U, "Grass", new Vector3(0f, 0.05f, 0f), new Vector3(2f * GRASS_HALF, 0.1f, 2f * GRASS_HALF), GroundMat());
        g.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
    }

    static void Paving(Ctx c, float width, float length, bool alongX = false)
    {
        // The strip spans 0.06 to 0.18 in height, so it shows 0.08 above the grass. Callers here
        // pass a length of 16, which reaches 8 units from the centre, 0.25 past the grass at each
        // end.
        var size = alongX ? new Vector3(length, 0.12f, width) : new Vector3(width, 0.12f, length);
        var p = Box(c.U, "Paving", new Vector3(0f, 0.12f, 0f), size, M("Paving", IslandPalette.Paving));
        p.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
    }

    static void PavedFloor(Ctx c)
    {
        // The same square as the grass, but written as its own number, so a change to GRASS_HALF
        // has to be repeated here. It rests on the ground with its top at 0.12.
        var p = Box(c.U, "Paving", new Vector3(0f, 0.06f, 0f), new Vector3(15.5f, 0.12f, 15.5f), M("Paving", IslandPalette.Paving));
        p.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
    }

    static void Garden(Ctx c)
    {
        Grass(c);
        var grass = M("Grass Dark", IslandPalette.GrassDark);
        // Numbers the tufts across both loops: 0 to 2 stand at x -4.5 and 3 to 5 at x 4.5, so the
        // names stay unique under the tile.
        int n = 0;
        foreach (float x in new[] { -4.5f, 4.5f })
            foreach (float z in new[] { -4f, 0f, 4f })
            {
                var tuft = Empty(c.U, "GrassTuft " + n++, new Vector3(x, 0f, z));
                for (int b = 0; b < 5; b++)
                {
                    // Five blades fan out from x -0.6 to 0.6, alternating between z -0.15 and
                    // 0.15. The tilt below runs from -12 to 12 degrees in the same order, so the
                    // outer blades lean most and the middle one stands upright.
                    var blade = Box(tuft.transform, "Blade " + b, new Vector3(-0.6f + 0.3f * b, 0.4f, (b % 2) * 0.3f - 0.15f), new Vector3(0.12f, 0.8f, 0.12f), grass);
                    blade.transform.localRotation = Quaternions.Euler(0f, 0f, -12f + 6f * b);
                }
                tuft.layer = STATIONS_LAYER;
                var box = tuft.AddComponent<BoxCollider>();
                // As a trigger it reports contact without blocking, so characters can walk through
                // the grass.
                box.isTrigger = true;
                box.center = new Vector3(0f, 0.5f, 0f);
                box.size = new Vector3(2f, 1f, 2f);
                // Called last, when the blades, the layer and the trigger are all in place.
                GrassTufts.Wire(tuft);
            }
        Bench(c, new Vector3(0f, 0f, -6f));
        // The name must match exactly; a row with another piece or none keeps a plain garden.
        // Grove also builds through this method, so the same piece name on a grove row adds the
        // puzzle there too.
        if (c.T.Row.Piece == "SlidePuzzle") SlidePuzzleStation.AddComponents(SlidePuzzle(c));
    }

    static void Bench(Ctx c, Vector3 local)
    {
        var bench = Empty(c.U, "Bench", local);
        var wood = M("Wood Light", IslandPalette.WoodLight);
        SolidBox(bench.transform, "Seat", new Vector3(0f, 0.6f, 0f), new Vector3(3f, 0.2f, 0.9f), wood, false);
        Box(bench.transform, "Back", new Vector3(0f, 1.1f, -0.4f), new Vector3(3f, 0.8f, 0.15f), wood);
        Box(bench.transform, "Leg L", new Vector3(-1.3f, 0.25f, 0f), new Vector3(0.2f, 0.5f, 0.8f), M("Metal Dark", IslandPalette.MetalDark));
        Box(bench.transform, "Leg R", new Vector3(1.3f, 0.25f, 0f), new Vector3(0.2f, 0.5f, 0.8f), M("Metal Dark", IslandPalette.MetalDark));
    }

    static void WestYard(Ctx c)
    {
        Grass(c);
        var crate = M("Crate Wood", IslandPalette.WoodLight);
        SolidBox(c.U, "Crate 0", new Vector3(4.5f, 0.75f, -4.5f), new Vector3(1.5f, 1.5f, 1.5f), crate, false);
        SolidBox(c.U, "Crate 1", new Vector3(5.8f, 0.6f, -3f), new Vector3(1.2f, 1.2f, 1.2f), crate, false);
        // Stacked on Crate 0: its underside is at 1.9 - 0.4 = 1.5, which is the top of that crate.
        // Change the two heights together.
        Box(c.U, "Crate 2", new Vector3(4.6f, 1.9f, -4.4f), new Vector3(1f, 0.8f, 1f), crate);
        // These two points are world positions, while the crates are offsets from the cell. Moving
        // the row to another cell moves the crates but leaves the dog where it was.
        Dog.Build(c.U, c.L(-20f, 0f, 4f), c.L(-19f, 0f, 2f));
    }

    static void ToolShed(Ctx c)
    {
        Grass(c);
        var wall = M("Shed", new Color(0.55f, 0.45f, 0.35f, 1f));
        SolidBox(c.U, "Shed A", new Vector3(-3.5f, 1.5f, 3.5f), new Vector3(5f, 3f, 4f), wall);
        // The roof's underside, 3.2 - 0.2 = 3, meets the top of the walls, and it overhangs them
        // by 0.3 on each side. Roof B follows the same rule at 2.4.
        Box(c.U, "Roof A", new Vector3(-3.5f, 3.2f, 3.5f), new Vector3(5.6f, 0.4f, 4.6f), M("Roof", IslandPalette.Roof));
        SolidBox(c.U, "Shed B", new Vector3(4f, 1.2f, -3.5f), new Vector3(4f, 2.4f, 3f), wall);
        Box(c.U, "Roof B", new Vector3(4f, 2.6f, -3.5f), new Vector3(4.6f, 0.4f, 3.6f), M("Roof", IslandPalette.Roof));
        // The windmill at (36, 6, 4): a mast and a turning head of four sails.
        SolidCylinder(c.U, "Windmill Mast", c.L(36f, 0f, 5f), 0.3f, 6f, M("Wood", IslandPalette.Wood), false);
        // The head stands at z 4, one unit in front of the mast at z 5, so the turning sails pass
        // clear of it. Both are world positions, unlike the sheds.
        var head = Empty(c.U, "Windmill", c.L(36f, 6f, 4f));
        for (int i = 0; i < 4; i++)
        {
            var sail = Box(head.transform, "Sail " + i, Vector3.Zero, new Vector3(0.5f, 3f, 0.08f), M("Sail", IslandPalette.White));
            sail.transform.localRotation = Quaternions.Euler(0f, 0f, 90f * i);
            // Rotation alone would spin each sail about its own middle, so its offset from the hub
            // is turned by the same angle. Sail 0 points up, sail 1 lies along x and sail 2 points
            // down. With a length of 3 and a centre 1.6 out, each runs from 0.1 to 3.1 from the
            // hub.
            sail.transform.localPosition = Vector3.Transform(new Vector3(0f, 1.6f, 0f), sail.transform.localRotation);
        }
        LevelGate(c, "Lv 3");
    }

    // The level gate's canvas: a padlock label over the cell.
    static void LevelGate(Ctx c, string text)
    {
        // The canvas hangs from the tile itself and not from Unlocked, so hiding the contents
        // would not hide the gate.
        var canvas = new GameObject("LevelLock").AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)canvas.transform;
        rt.SetParent(c.T.Tile.transform, false);
        rt.localPosition = new Vector3(0f, IslandTileBuilder.PANEL_HEIGHT + 5f, 0f);
        rt.localRotation = IslandTileBuilder.PanelFacing;
        // Scales canvas units to world units: 140 by 56 becomes 7 by 2.8.
        rt.localScale = new Vector3(0.05f);
        rt.sizeDelta = new Vector2(140f, 56f);
        // Built fully transparent, so the gate is seen only once something raises this group's
        // alpha.
        canvas.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        var panel = new GameObject("Panel").AddComponent<RectTransform>();
        panel.SetParent(rt, false);
        panel.sizeDelta = new Vector2(140f, 56f);
        var img = panel.gameObject.AddComponent<Image>();
        img.sprite = SpriteFactory.Get(SpriteFactory.PanelRounded);
        img.type = Image.Type.Sliced;
        img.color = IslandPalette.PanelBack;
        var label = new GameObject("LevelText").AddComponent<RectTransform>();
        label.SetParent(panel, false);
        label.sizeDelta = new Vector2(130f, 50f);
        var t = label.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = 34;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = Color.white;
    }

    /// <summary>
    /// World positions keyed by row id. Changing an id in the island table means changing it here
    /// too, otherwise that tile is left with grass and no piles.
    /// </summary>
    static readonly (string Tile, float X, float Z)[] WastePiles =
    [
        ("FTUE_RECYCLE", -37f, -11f), ("FTUE_RECYCLE", -27f, -21f), ("SCRAP_HEAP_2", -53f, -27f), ("SCRAP_HEAP_2", -43f, -37f),
    ];

    static void ScrapHeap(Ctx c)
    {
        Grass(c);
        int n = 0;
        foreach (var p in WastePiles)
        {
            if (p.Tile != c.T.Row.Id) continue;
            // The counter rises only for piles of this tile, so each tile's names start at
            // WastePile 0 whatever their place in the table.
            var pile = Empty(c.U, "WastePile " + n++, c.L(p.X, 0f, p.Z));
            pile.layer = WASTE_LAYER;
            var visual = Empty(pile.transform, "Visual", Vector3.Zero);
            for (int i = 0; i < 8; i++)
            {
                // Steps of about 45 degrees. Boxes 0 to 4 cover half a circle at radius 1.2 near
                // the ground, and 5 to 7 fill the other half at radius 0.5, higher up, to form the
                // top. Box 2, for example, has an angle of 1.57 and lands near (0, 0.35, 1.2).
                float a = i * 0.785f;
                float rr = i < 5 ? 1.2f : 0.5f;
                var junk = Box(visual.transform, "Junk " + i, new Vector3(MathF.Cos(a) * rr, i < 5 ? 0.35f : 0.9f, MathF.Sin(a) * rr),
                    new Vector3(0.9f, 0.7f, 0.7f), i % 2 == 0 ? M("Metal", IslandPalette.Metal) : M("Metal Dark", IslandPalette.MetalDark));
                junk.transform.localRotation = Quaternions.Euler(0f, 37f * i, 0f);
            }
            // The trigger sits on the pile and the junk under the separate Visual child, so the
            // visual can be hidden or changed without touching the trigger.
            var s = pile.AddComponent<SphereCollider>();
            s.isTrigger = true;
            s.radius = 2.5f;
            WasteHeaps.Wire(pile, visual);
        }
    }

    static void Hub(Ctx c)
    {
        Grass(c);
        Paving(c, 4f, 16f, alongX: true);
        // At z 4.5 the bench stands clear of the paved strip, which runs along x and covers z -2
        // to 2.
        if (c.T.Row.Piece == "Bench") Bench(c, new Vector3(0f, 0f, 4.5f));
    }

    static void StartPlaza(Ctx c)
    {
        Grass(c);
        // Its top is at 0.14, just above the grass at 0.1.
        var p = Box(c.U, "Plaza", new Vector3(0f, 0.08f, 0f), new Vector3(12f, 0.12f, 12f), M("Paving", IslandPalette.Paving));
        p.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        var sign = Empty(c.U, "Signpost", new Vector3(-4.5f, 0f, 3.5f));
        SolidBox(sign.transform, "Post", new Vector3(0f, 1.5f, 0f), new Vector3(0.3f, 3f, 0.3f), M("Wood", IslandPalette.Wood), false);
        Box(sign.transform, "Board N", new Vector3(0.8f, 2.6f, 0f), new Vector3(1.6f, 0.5f, 0.1f), M("Wood Light", IslandPalette.WoodLight));
        Box(sign.transform, "Board E", new Vector3(0.7f, 2f, 0.2f), new Vector3(1.4f, 0.45f, 0.1f), M("Wood Light", IslandPalette.WoodLight));
        // Placed by world position, so it does not follow the plaza's cell.
        WelcomeConfetti.Wire(Empty(c.U, "WelcomeConfetti", c.L(0f, 0f, -22f)));
    }

    static void TruckBay(Ctx c)
    {
        Grass(c);
        // Covers x 0 to 8, the tile's east half, with its top at 0.3. The stripes are centred at
        // 0.32 so that they show just above it; raise them if the deck gets thicker.
        var deck = Box(c.U, "LoadingDeck", new Vector3(4f, 0.15f, 0f), new Vector3(8f, 0.3f, 12f), M("Deck", IslandPalette.WoodLight));
        deck.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        for (int i = 0; i < 3; i++)
            Box(c.U, "Stripe " + i, new Vector3(7.5f, 0.32f, -4f + 4f * i), new Vector3(0.8f, 0.05f, 1.6f), M("Yellow", IslandPalette.Yellow));
    }

    static void Cashier(Ctx c)
    {
        Grass(c);
        // The fallback name is used only when the row's piece is null.
        HelperFigures.Cashier(c.U, c.T.Row.Piece ?? "Cashier_Clothes");
    }

    static void RopeBridge(Ctx c)
    {
        var plank = M("Wood Light", IslandPalette.WoodLight);
        // Eight planks 1.6 wide at a spacing of 2 leave gaps of 0.4 and run from x -7.8 to 7.8. No
        // grass is laid under them. The ropes at z 2.6 and -2.6 lie just outside the planks' edges
        // at 2.5.
        for (int i = 0; i < 8; i++)
            Box(c.U, "Plank " + i, new Vector3(-7f + 2f * i, 0.1f, 0f), new Vector3(1.6f, 0.2f, 5f), plank);
        Box(c.U, "Rope N", new Vector3(0f, 1.2f, 2.6f), new Vector3(16f, 0.12f, 0.12f), M("Rope", IslandPalette.Rope));
        Box(c.U, "Rope S", new Vector3(0f, 1.2f, -2.6f), new Vector3(16f, 0.12f, 0.12f), M("Rope", IslandPalette.Rope));
    }

    static void Dock(Ctx c)
    {
        Grass(c);
        // Runs from z -9 to 1, so it sticks out 1.25 past the grass edge. Its east side is at x 6,
        // and the boat's hull begins at 6.3, leaving a narrow gap between them.
        Box(c.U, "Jetty", new Vector3(4f, 0.2f, -4f), new Vector3(4f, 0.3f, 10f), M("Wood Light", IslandPalette.WoodLight));
        var boat = Empty(c.U, "Boat", new Vector3(7.5f, -0.3f, -6f));
        Box(boat.transform, "Hull", new Vector3(0f, 0.3f, 0f), new Vector3(2.4f, 0.8f, 5f), M("Boat", IslandPalette.Red));
        Box(boat.transform, "Mast", new Vector3(0f, 2.4f, 0f), new Vector3(0.2f, 3.6f, 0.2f), M("Wood", IslandPalette.Wood));
    }

    static void Grove(Ctx c)
    {
        // Brings the grass, the tufts and the bench at z -6; the three trees then stand on the
        // opposite side, at z 6.
        Garden(c);
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector3(-4f + 4f * i, 0f, 6f);
            SolidCylinder(c.U, "Trunk " + i, at, 0.4f, 3f, M("Wood", IslandPalette.Wood), false);
            Sphere(c.U, "Crown " + i, at + new Vector3(0f, 4f, 0f), 3f, M("Grass Dark", IslandPalette.GrassDark));
        }
    }

    static void Statue(Ctx c)
    {
        SolidBox(c.U, "Plinth", new Vector3(0f, 0.75f, 0f), new Vector3(2f, 1.5f, 2f), M("Stone", IslandPalette.Stone));
        Sphere(c.U, "Figure", new Vector3(0f, 2.5f, 0f), 1.4f, M("Bronze", new Color(0.7f, 0.5f, 0.25f, 1f)));
    }

    // ---- logs and coils --------------------------------------------------------------------------------------

    // Lie on a ring round the cell's centre, clear of the centre's station, each with its pick-up trigger.
    static void Pickups(Ctx c)
    {
        int logs = c.T.Row.Logs, coils = c.T.Row.Coils, total = logs + coils;
        for (int i = 0; i < total; i++)
        {
            bool log = i < logs;
            // Shares the full circle equally between logs and coils, logs first. With two logs and
            // one coil the angles are about 1.35, 3.44 and 5.54, and the first log lies near (1.3,
            // 0, 5.9). Because the spacing depends on the total, changing either count moves the
            // pieces already there.
            float a = (i + 0.5f) * MathF.Tau / Math.Max(total, 1) + 0.3f;
            var pos = new Vector3(MathF.Cos(a) * 6f, 0f, MathF.Sin(a) * 6f);
            // Coils are numbered from 0 again by taking off the log count, so index 2 after two
            // logs becomes RopeCoil 0.
            var go = LogsAndCoils.Shape(c.U, log ? "WoodLog " + i : "RopeCoil " + (i - logs), log, pos);
            // Recorded on the tile's objects so that later code can reach the pieces without
            // searching by name; logs come before coils in the list.
            c.T.Pickups.Add(go);
        }
    }
}
