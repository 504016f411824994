using Trazul.Engine;
using Trazul.Engine.Navigation;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// Builds the object of one tile row: the tile's trigger box, its sand base and corners, the contents under
/// <c>Unlocked</c> (through <see cref="TileContents"/>) and, for priced and start tiles, the locked panel: a world
/// canvas 6 above the cell with three cost rows, a tutorial arrow and the 16 x 1 x 16 lock obstacle.
/// </summary>
public static class IslandTileBuilder
{
    public const string LOG_TAG = "[IslandTileBuilder] ";

    public const int TILES_LAYER = 6;
    public const float SKIN = 15.2f;
    public const float PANEL_HEIGHT = 6f;
    public const int PANEL_ROWS = 3;
    const float PANEL_SCALE = 0.05f;
    const float PANEL_WIDTH = 210f;
    const float ROW_HEIGHT = 58f;
    const float CORNER = 4f;
    const float BASE_THICKNESS = 0.5f;

    /// <summary>The canvas's facing: square to the follow camera's view (it looks down at about 54 degrees).</summary>
    public static readonly Quaternion PanelFacing = Quaternions.Euler(54f, 0f, 0f);

    /// <summary>
    /// Builds the tile under <paramref name="parent"/>. Top-level tiles sit at their world cell; nested tiles at
    /// local (1000 k + x, 0, z) under the anchor, which puts them on the same world cell.
    /// </summary>
    public static IslandTileObjects Build(IslandTileRow row, Transform parent, int stage)
    {
        var go = new GameObject(row.Id) { layer = TILES_LAYER };
        go.transform.SetParent(parent, false);
        int anchorIndex = row.IsNested ? IslandLayout.AnchorIndex(row.AnchorOf!) : 0;
        go.transform.localPosition = new Vector3(row.X + IslandLayout.ANCHOR_SPACING * anchorIndex, 0f, row.Z);

        // The tile's own trigger: the first box collider on the object, as snapping would size it.
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(SKIN, 3f, SKIN);

        var unlocked = new GameObject("Unlocked");
        unlocked.transform.SetParent(go.transform, false);
        var objects = new IslandTileObjects { Row = row, Tile = go, Collider = box, Unlocked = unlocked };

        if (row.Contents == IslandContents.Pond) BuildDugGround(objects, POND_HALF);
        else if (!row.Has(IslandTileFlags.ObjectOnLand) && !row.Has(IslandTileFlags.Bridge)) BuildGround(objects);
        TileContents.Build(objects, stage);
        if (row.HasPanel) BuildPanel(objects);
        if (row.Has(IslandTileFlags.PanOnUnlock) && objects.PanTarget == null) objects.PanTarget = objects.Unlocked;
        return objects;
    }

    // Sand under every cell: a cross of two slabs with the four corners left to the corner pieces, so a corner
    // can be rounded where the coast turns and square where land goes on.
    static void BuildGround(IslandTileObjects t)
    {
        var sand = IslandShapes.Mat("Sand", IslandPalette.Sand);
        var ground = IslandShapes.Empty(t.Tile.transform, "Ground", Vector3.Zero);
        // A hair smaller than the cell, so a thin line of sea shows where two cells meet and the grid reads.
        ground.transform.localScale = new Vector3(0.985f, 1f, 0.985f);
        float y = -BASE_THICKNESS * 0.5f;
        float inner = IslandLayout.CELL - 2f * CORNER;
        NoShadow(IslandShapes.Box(ground.transform, "Base EW", new Vector3(0f, y, 0f), new Vector3(IslandLayout.CELL, BASE_THICKNESS, inner), sand));
        NoShadow(IslandShapes.Box(ground.transform, "Base NS", new Vector3(0f, y, 0f), new Vector3(inner, BASE_THICKNESS, IslandLayout.CELL), sand));
        // Corner order: north-east, south-east, south-west, north-west.
        (float x, float z)[] dirs = [(1f, 1f), (1f, -1f), (-1f, -1f), (-1f, 1f)];
        string[] names = ["NE", "SE", "SW", "NW"];
        float half = IslandLayout.CELL * 0.5f;
        for (int i = 0; i < 4; i++)
        {
            var full = IslandShapes.Box(ground.transform, "Corner Full " + names[i],
                new Vector3(dirs[i].x * (half - CORNER * 0.5f), y, dirs[i].z * (half - CORNER * 0.5f)), new Vector3(CORNER, BASE_THICKNESS, CORNER), sand);
            NoShadow(full);
            // A disc of the corner's radius centred on the inner corner point rounds the quadrant off.
            var rounded = IslandShapes.Visual(ground.transform, PrimitiveType.Cylinder, "Corner Rounded " + names[i],
                new Vector3(dirs[i].x * (half - CORNER), y, dirs[i].z * (half - CORNER)), new Vector3(2f * CORNER, BASE_THICKNESS * 0.5f, 2f * CORNER), sand, false);
            rounded.SetActive(false);
            t.FullCorners[i] = full;
            t.RoundedCorners[i] = rounded;
        }
    }

    /// <summary>Half the side of the pond's pit, dug out of its cell's sand.</summary>
    public const float POND_HALF = 5f;

    /// <summary>Depth of the pond's floor: as deep as the sand goes, just above the sea.</summary>
    public const float POND_FLOOR_Y = -0.55f;

    // Sand round a square pit, with the pit's floor and walls: the pond's cell. Its corners stay square, since a
    // rounded corner's disc would reach into the pit.
    static void BuildDugGround(IslandTileObjects t, float hole)
    {
        var sand = IslandShapes.Mat("Sand", IslandPalette.Sand);
        var ground = IslandShapes.Empty(t.Tile.transform, "Ground", Vector3.Zero);
        ground.transform.localScale = new Vector3(0.985f, 1f, 0.985f);
        float y = -BASE_THICKNESS * 0.5f;
        float half = IslandLayout.CELL * 0.5f;
        float rim = half - hole;
        float mid = (half + hole) * 0.5f;
        NoShadow(IslandShapes.Box(ground.transform, "Base Between N", new Vector3(0f, y, mid), new Vector3(2f * hole, BASE_THICKNESS, rim), sand));
        NoShadow(IslandShapes.Box(ground.transform, "Base Between S", new Vector3(0f, y, -mid), new Vector3(2f * hole, BASE_THICKNESS, rim), sand));
        NoShadow(IslandShapes.Box(ground.transform, "Base Between E", new Vector3(mid, y, 0f), new Vector3(rim, BASE_THICKNESS, 2f * hole), sand));
        NoShadow(IslandShapes.Box(ground.transform, "Base Between W", new Vector3(-mid, y, 0f), new Vector3(rim, BASE_THICKNESS, 2f * hole), sand));
        (float x, float z)[] dirs = [(1f, 1f), (1f, -1f), (-1f, -1f), (-1f, 1f)];
        string[] names = ["NE", "SE", "SW", "NW"];
        for (int i = 0; i < 4; i++)
        {
            var full = IslandShapes.Box(ground.transform, "Corner Full " + names[i], new Vector3(dirs[i].x * mid, y, dirs[i].z * mid),
                new Vector3(rim, BASE_THICKNESS, rim), sand);
            NoShadow(full);
            t.FullCorners[i] = full;
        }
        var earth = IslandShapes.Mat("Pond Bed", IslandPalette.PondBed);
        float depth = -POND_FLOOR_Y;
        NoShadow(IslandShapes.Box(ground.transform, "Pit Floor", new Vector3(0f, POND_FLOOR_Y - 0.05f, 0f), new Vector3(2f * hole, 0.1f, 2f * hole), earth));
        for (int i = 0; i < 4; i++)
        {
            bool alongX = i < 2;
            float side = i % 2 == 0 ? 1f : -1f;
            var at = alongX ? new Vector3(0f, -depth * 0.5f, side * (hole + 0.05f)) : new Vector3(side * (hole + 0.05f), -depth * 0.5f, 0f);
            var size = alongX ? new Vector3(2f * hole + 0.2f, depth, 0.1f) : new Vector3(0.1f, depth, 2f * hole + 0.2f);
            NoShadow(IslandShapes.Box(ground.transform, "Pit Wall " + i, at, size, earth));
        }
    }

    static void NoShadow(GameObject go) => go.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;

    // The locked panel: the object carries the lock obstacle at ground level; the canvas floats above the cell.
    static void BuildPanel(IslandTileObjects t)
    {
        var panel = IslandShapes.Empty(t.Tile.transform, "TilePanel", Vector3.Zero);
        var obstacle = panel.AddComponent<NavMeshObstacle>();
        obstacle.center = new Vector3(0f, 0.5f, 0f);
        obstacle.size = new Vector3(IslandLayout.CELL, 1f, IslandLayout.CELL);
        obstacle.carving = true;
        // The tile's start-up switches it on for a cell that stays locked; until then it carves nothing, so the
        // agents of a start tile's contents (the yard dog) stand on their ground from the first frame.
        obstacle.enabled = false;
        t.Panel = panel;
        t.LockObstacle = obstacle;

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)canvas.transform;
        rt.SetParent(panel.transform, false);
        float height = ROW_HEIGHT * PANEL_ROWS + 16f;
        rt.sizeDelta = new Vector2(PANEL_WIDTH, height);
        rt.localScale = new Vector3(PANEL_SCALE);
        rt.localPosition = new Vector3(0f, PANEL_HEIGHT, 0f);
        rt.localRotation = PanelFacing;
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;
        t.PanelGroup = group;
        var inView = canvas.gameObject.AddComponent<WorldPanelInView>();
        inView._group = group;

        var costs = UiRect(rt, "Costs", new Vector2(PANEL_WIDTH, height));
        t.PanelCosts = costs.gameObject;
        var rows = costs.gameObject.AddComponent<VerticalLayoutGroup>();
        rows.spacing = 4f;
        rows.padding = new RectOffset(4, 4, 4, 4);
        rows.childAlignment = TextAnchor.MiddleCenter;
        rows.childForceExpandWidth = false;
        rows.childForceExpandHeight = false;

        var costsOfRow = t.Row.Costs;
        for (int i = 0; i < PANEL_ROWS; i++)
        {
            var rowRect = UiRect(costs, "Row " + i, new Vector2(PANEL_WIDTH - 8f, ROW_HEIGHT));
            var size = rowRect.gameObject.AddComponent<LayoutElement>();
            size.preferredWidth = PANEL_WIDTH - 8f;
            size.preferredHeight = ROW_HEIGHT;
            var bg = rowRect.gameObject.AddComponent<Image>();
            bg.sprite = SpriteFactory.Get(SpriteFactory.PanelRounded);
            bg.type = Image.Type.Sliced;
            bg.color = IslandPalette.PanelBack;
            bg.raycastTarget = false;

            var iconRect = UiRect(rowRect, "Icon", new Vector2(46f, 46f));
            iconRect.anchorMin = iconRect.anchorMax = new Vector2(0f, 0.5f);
            iconRect.anchoredPosition = new Vector2(32f, 0f);
            var icon = iconRect.gameObject.AddComponent<Image>();
            icon.preserveAspect = true;
            icon.raycastTarget = false;

            var textRect = UiRect(rowRect, "Amount", new Vector2(PANEL_WIDTH - 70f, ROW_HEIGHT));
            textRect.anchorMin = textRect.anchorMax = new Vector2(1f, 0.5f);
            textRect.pivot = new Vector2(1f, 0.5f);
            textRect.anchoredPosition = new Vector2(-12f, 0f);
            var amount = textRect.gameObject.AddComponent<Text>();
            amount.fontSize = 40;
            amount.alignment = TextAnchor.MiddleRight;
            amount.color = Color.white;
            amount.raycastTarget = false;

            // Authored look before the panel is first set up: each row shows its cost, unused rows are off.
            if (i < costsOfRow.Length)
            {
                amount.text = costsOfRow[i].Amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
                icon.sprite = SpriteFactory.Get(IconName(costsOfRow[i].Type));
            }
            else rowRect.gameObject.SetActive(false);
            t.PanelRows.Add((rowRect.gameObject, amount, icon));
        }

        inView._parts = t.PanelRows.Select(r => (RectTransform)r.Panel.transform).ToArray();

        // A small arrow over the panel that the tutorial switches on.
        var arrowRect = UiRect(rt, "FtueArrow", new Vector2(48f, 48f));
        arrowRect.anchorMin = arrowRect.anchorMax = new Vector2(0.5f, 1f);
        arrowRect.anchoredPosition = new Vector2(0f, 34f);
        var arrow = arrowRect.gameObject.AddComponent<Image>();
        arrow.sprite = SpriteFactory.Get(SpriteFactory.Arrow);
        arrow.color = IslandPalette.Arrow;
        arrow.raycastTarget = false;
        arrowRect.gameObject.SetActive(false);
        t.FtueArrow = arrowRect.gameObject;

        // Hidden until the lock-visual rule shows it (nested panels only through their display's unlock).
        group.alpha = 0f;
    }

    /// <summary>The sprite name of a resource's icon.</summary>
    public static string IconName(GlobalDefines.EResourceType type) => type switch
    {
        GlobalDefines.EResourceType.WOOD => SpriteFactory.Wood,
        GlobalDefines.EResourceType.SCRAP => SpriteFactory.Scrap,
        GlobalDefines.EResourceType.ROPE => SpriteFactory.Rope,
        GlobalDefines.EResourceType.DYNAMITE => SpriteFactory.Dynamite,
        _ => SpriteFactory.Coin,
    };

    static RectTransform UiRect(Transform parent, string name, Vector2 size)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }
}
