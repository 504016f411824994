using Trazul.Engine;
using Trazul.Engine.Rendering;
using static KelvoEngine.IslandShapes;

namespace KelvoEngine;

/// <summary>
/// The shop manager and its three shop buildings, each standing hidden at its default place until it is chosen: a
/// floor, solid walls with an entrance on the east side, a sign over the entrance, two sliding doors in a frame, the
/// door-way triggers and the entrance's reveal trigger.
/// </summary>
public static class ShopBuildings
{
    public const string LOG_TAG = "[ShopBuildings] ";

    public const float SIZE = 32f;
    public const float WALL_HEIGHT = 4f;
    public const float WALL_THICKNESS = 0.6f;
    /// <summary>Half the width of the entrance in the east wall.</summary>
    public const float ENTRANCE_HALF = 5f;
    /// <summary>The door frame's scale: its local x (along world z) runs 3.618 units to one, so the doors open at ±1.382 = ±5.</summary>
    public const float DOOR_FRAME_SCALE = 3.618f;
    public const int LEVEL_CAP = 4;

    /// <summary>The shops: name, id, kind, default place, sign, the stocker tiles whose costs it rebuilds.</summary>
    public static readonly (string Name, int Id, Shop.eShopType Type, Vector3 At, string Sign, string[] Tiles)[] Shops =
    [
        ("ClothesShop", 1, Shop.eShopType.CLOTHES, new Vector3(0f, 0f, -184f), "CLOTHES",
            ["HIRE_STOCKER_SHIRT", "HIRE_STOCKER_SHORTS", "HIRE_STOCKER_DRESS", "HIRE_STOCKER_SHOES"]),
        ("SportsShop", 2, Shop.eShopType.SPORTS_EQIPMENT, new Vector3(-48f, 0f, -120f), "SPORTS",
            ["HIRE_STOCKER_TENNIS", "HIRE_STOCKER_RUGBY", "HIRE_STOCKER_FOOTBALL", "HIRE_STOCKER_GOLF"]),
        ("ToyShop", 3, Shop.eShopType.PLUSHY_TOY, new Vector3(-96f, 0f, -56f), "TOYS",
            ["HIRE_STOCKER_BEAR", "HIRE_STOCKER_GIRAFFE", "HIRE_STOCKER_DINO", "HIRE_STOCKER_OCTOPUS"]),
    ];

    /// <summary>Builds the manager with its shops (the tiles are built) and wires the stations to it.</summary>
    public static ShopManager Build(IslandBuild b)
    {
        var root = new GameObject("ShopManager");
        var manager = root.AddComponent<ShopManager>();
        foreach (var s in Shops)
        {
            var shop = BuildShop(b, root.transform, s.Name, s.Id, s.Type, s.At, s.Sign, s.Tiles);
            switch (s.Type)
            {
                case Shop.eShopType.CLOTHES: manager._clothesShopObj = shop.gameObject; break;
                case Shop.eShopType.SPORTS_EQIPMENT: manager._sportsShopObj = shop.gameObject; break;
                default: manager._toyShopObj = shop.gameObject; break;
            }
        }
        manager._upgraders = ShopStations.Wire(b);
        return manager;
    }

    static Shop BuildShop(IslandBuild b, Transform parent, string name, int id, Shop.eShopType type, Vector3 at, string sign, string[] tiles)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = at;
        var shop = go.AddComponent<Shop>();
        shop.ID = id;
        shop._shopType = type;
        shop._lvl = 0;
        var building = new GameObject("ShopBase");
        building.transform.SetParent(go.transform, false);
        shop._shopBaseObj = building;
        var ranks = new GameObject?[LEVEL_CAP];
        for (int i = 0; i < LEVEL_CAP; i++) ranks[i] = Empty(building.transform, "Rank_" + (i + 1), Vector3.Zero);
        shop._shopVisualByLvl = ranks;
        var adjusted = new List<Tile?>();
        foreach (var tileId in tiles)
        {
            var tile = b.Find(tileId)?.Component;
            if (tile != null) adjusted.Add(tile);
            else Debug.LogError(LOG_TAG + "BuildShop: " + name + "'s tile " + tileId + " was not built");
        }
        shop._tilesResourceAdjusted = adjusted.ToArray();

        var walls = Mat("Shop Wall " + sign, IslandPalette.Kind(KindColourOf(type)));
        var trim = Mat("Shop Trim", IslandPalette.White);
        float half = SIZE * 0.5f, h = WALL_HEIGHT, t = WALL_THICKNESS;
        Box(building.transform, "Floor", new Vector3(0f, 0.1f, 0f), new Vector3(SIZE, 0.2f, SIZE), Mat("Shop Floor", IslandPalette.Paving));
        SolidBox(building.transform, "Wall W", new Vector3(-half, h * 0.5f, 0f), new Vector3(t, h, SIZE), walls);
        SolidBox(building.transform, "Wall N", new Vector3(0f, h * 0.5f, half), new Vector3(SIZE, h, t), walls);
        SolidBox(building.transform, "Wall S", new Vector3(0f, h * 0.5f, -half), new Vector3(SIZE, h, t), walls);
        float side = half - ENTRANCE_HALF;
        SolidBox(building.transform, "Wall E North", new Vector3(half, h * 0.5f, ENTRANCE_HALF + side * 0.5f), new Vector3(t, h, side), walls);
        SolidBox(building.transform, "Wall E South", new Vector3(half, h * 0.5f, -ENTRANCE_HALF - side * 0.5f), new Vector3(t, h, side), walls);
        Box(building.transform, "Lintel", new Vector3(half, h + 0.4f, 0f), new Vector3(t + 0.2f, 0.8f, ENTRANCE_HALF * 2f + 1f), trim);

        // The sign board over the north half of the entrance, its name facing east toward the market walk.
        var board = Empty(building.transform, "Sign", new Vector3(half, 7f, 11f));
        Box(board.transform, "Board", Vector3.Zero, new Vector3(0.4f, 2.4f, 9f), Mat("Sign", IslandPalette.Yellow));
        var post = Box(building.transform, "Sign Post", new Vector3(half, (h + 5.8f) * 0.5f, 11f), new Vector3(0.3f, 5.8f - h, 0.3f), trim);
        post.name = "SignPost";
        var label = Empty(board.transform, "SignText", new Vector3(0.3f, 0f, 0f));
        label.transform.localRotation = Quaternions.Euler(0f, 90f, 0f);
        var text = label.AddComponent<WorldText>();
        text.text = sign;
        text.characterSize = 1.6f;
        text.facesCamera = false;
        text.color = new Color(0.25f, 0.12f, 0.02f, 1f);

        // Doors: the frame turns so that its local x runs along world z, scaled so local ±1.382 is the entrance's edge.
        var frame = Empty(building.transform, "DoorFrame", new Vector3(half + 0.5f, 0f, 0f));
        frame.transform.localRotation = Quaternions.Euler(0f, -90f, 0f);
        frame.transform.localScale = new Vector3(DOOR_FRAME_SCALE);
        var doorMat = Mat("Shop Door", new Color(0.55f, 0.8f, 0.95f, 1f));
        shop._leftDoor = Door(frame.transform, "LeftDoor", 1f, doorMat);
        shop._rightDoor = Door(frame.transform, "RightDoor", -1f, doorMat);

        DoorWay(building.transform, "DoorwayLeft", GlobalDefines.TAG_DOORWAY_LEFT, new Vector3(half - 1f, 1.5f, 2.5f));
        DoorWay(building.transform, "DoorwayRight", GlobalDefines.TAG_DOORWAY_RIGHT, new Vector3(half - 1f, 1.5f, -2.5f));
        var reveal = Empty(building.transform, "ShopReveal", new Vector3(half + 1.5f, 0f, 0f));
        TriggerBox(reveal, new Vector3(0f, 1.5f, 0f), new Vector3(3f, 3f, ENTRANCE_HALF * 2f), TileContents.STATIONS_LAYER);
        reveal.AddComponent<ShopReveal>()._resourceExchangeType = GlobalDefines.EResourceType.COIN;
        building.SetActive(false);
        return shop;
    }

    // A door leaf hangs off its pivot toward its side: closed the two pivots meet in the middle, open each leaf
    // slides behind its half of the wall.
    static Transform Door(Transform frame, string name, float side, Material mat)
    {
        var pivot = Empty(frame, name, Vector3.Zero);
        float leaf = Shop.DOOR_OPEN_X;
        Box(pivot.transform, "Leaf", new Vector3(side * leaf * 0.5f, WALL_HEIGHT * 0.45f / DOOR_FRAME_SCALE, 0f),
            new Vector3(leaf, WALL_HEIGHT * 0.9f / DOOR_FRAME_SCALE, 0.1f), mat);
        return pivot.transform;
    }

    static void DoorWay(Transform building, string name, string tag, Vector3 local)
    {
        var go = Empty(building, name, local);
        go.tag = tag;
        TriggerBox(go, Vector3.Zero, new Vector3(4f, 3f, 5f), TileContents.STATIONS_LAYER);
    }

    // The shops wear the colour of their first goods kind.
    static int KindColourOf(Shop.eShopType type) => type switch
    {
        Shop.eShopType.CLOTHES => 1,
        Shop.eShopType.SPORTS_EQIPMENT => 5,
        _ => 9,
    };
}
