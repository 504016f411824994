using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// Replaces a spawn cell by a cell built from a blueprint. The game offers no blueprint for any spawn type, so a
/// spawn cell is taken out of the world at start-up.
/// </summary>
public class TileSpawner : Behaviour
{
    public const string LOG_TAG = "[TileSpawner] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    public enum SpawnType
    {
        None = 0,
        Movement = 1,
        Defence = 2,
        Collection = 3,
        All = 4,
    }

    public enum TileType
    {
        Blank = 0,
        Wheel = 1,
        Armory = 2,
        Claw = 3,
        JetEngine = 4,
        HPDTrap = 5,
        LeafPile = 6,
        Magnet = 7,
        Treadmill = 8,
        Tree = 9,
    }

    public Image? _spawnerIconImg;
    [NonSerialized] public Tile? _tile;
    public TileType _movementTileType;
    public TileType _defenceTileType;
    public TileType _collectionTileType;
    public GameManager.BlueprintParams? _movementTileBlueprint;
    public GameManager.BlueprintParams? _defenceTileBlueprint;
    public GameManager.BlueprintParams? _collectionTileBlueprint;
    public Tile? _linkedTile;
    public bool ShouldSetupPurchasingForStage_OnSpawn;

    protected override void Awake()
    {
        _tile = GetComponent<Tile>();
    }

    /// <summary>Builds the blueprint's cell in place of the spawn cell; without a blueprint the spawn cell is removed.</summary>
    public virtual void SpawnTile(SpawnType spawnType, TileType tileType, Tile spawnTile, bool unlocked)
    {
        var blueprint = BlueprintFromSpawnType(spawnType);
        GameObject? spawned = null;
        if (blueprint is not null && blueprint._prefab != null && spawnTile != null)
            spawned = Instantiate(blueprint._prefab, spawnTile.transform.position, Quaternion.Identity, spawnTile.transform.parent);
        CreateNewTileFromOld(spawnTile!, spawned, unlocked, blueprint?._resources, spawnType);
    }

    public virtual void CreateNewTileFromOld(Tile spawnTile, GameObject? tileSpawned, bool unlocked, Tile.ResourceRequirement[]? tileResources, SpawnType spawnType)
    {
        if (tileSpawned == null)
        {
            Debug.Log(LOG_TAG + " SpawnTile, tileSpawned == NULL, Check Gamemanger blueprint lists.");
            if (spawnTile != null) spawnTile.RemoveFromWorld();
            return;
        }
        if (spawnTile == null) return;

        tileSpawned.transform.position = spawnTile.transform.position;
        var tile = tileSpawned.GetComponent<Tile>();
        if (tile == null)
        {
            Debug.LogError(LOG_TAG + "CreateNewTileFromOld: The blueprint " + tileSpawned.name + " holds no Tile");
            return;
        }
        if (unlocked)
        {
            tile.Initialise(true, false);
        }
        else
        {
            tile.SetSpawnedFromBluePrint(spawnType, tileResources, true);
            tile.Initialise(false, false);
            if (_linkedTile != null)
            {
                var list = _linkedTile._linearTilePathUnlocks;
                for (int i = 0; i < list.Count; i++) if (list[i] == spawnTile) list[i] = tile;
            }
        }
        if (ShouldSetupPurchasingForStage_OnSpawn) tile._OnUnlock += GameManager.SetupPurchasingForStageOnTileUnlock;
    }

    /// <summary>Asks for the blueprints of the cell's spawn type and copies each found one's tile type.</summary>
    public virtual void ChooseTileTypes()
    {
        var type = _tile != null ? _tile._bluePrintSpawnType : SpawnType.None;
        if (type == SpawnType.Movement || type == SpawnType.All)
            if (BlueprintFromSpawnType(SpawnType.Movement) is { } m) _movementTileType = m._pTileType;
        if (type == SpawnType.Defence || type == SpawnType.All)
            if (BlueprintFromSpawnType(SpawnType.Defence) is { } d) _defenceTileType = d._pTileType;
        if (type == SpawnType.Collection || type == SpawnType.All)
            if (BlueprintFromSpawnType(SpawnType.Collection) is { } c) _collectionTileType = c._pTileType;
    }

    /// <summary>The game offers no blueprint for any spawn type.</summary>
    public virtual GameManager.BlueprintParams? BlueprintFromSpawnType(SpawnType spawnType) => null;

    public virtual List<GameManager.BlueprintParams> AllBlueprintsFromSpawnType(SpawnType spawnType) => new();

    /// <summary>Every blueprint is allowed but the magnet before the second stage.</summary>
    public virtual bool IsBluePrintAllowed(Tile.BlueprintAttributes? attributes)
    {
        if (attributes is null) return true;
        return !(attributes._workbenchName == "Magnet" && GameManager._pStage <= 1);
    }
}
