using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;
using static KelvoEngine.IslandShapes;

namespace KelvoEngine;

/// <summary>
/// Driftwood logs and rope coils: the shape each one has (lying on a tile or pooled), the pooled templates, and the
/// pickup pools of the game manager's wood, rope and coin rows.
/// </summary>
public static class LogsAndCoils
{
    public const string LOG_TAG = "[LogsAndCoils] ";

    public const string WOOD_LOG = "WoodLog";
    public const string ROPE_COIL = "RopeCoil";
    public const string COIN = "Coin";
    /// <summary>Clones in each row's pool.</summary>
    public const int ROW_POOL_COUNT = 8;
    /// <summary>Seconds between the touch and the unit reaching the store.</summary>
    public const float ADD_TO_INVENTORY_DELAY = 0.25f;

    /// <summary>A log (or a coil) with its pick-up trigger and its hidden tutorial arrow, without its component.</summary>
    public static GameObject Shape(Transform? parent, string name, bool log, Vector3 localPos)
    {
        var go = Empty(parent, name, localPos);
        go.layer = TileContents.STATIONS_LAYER;
        if (log)
        {
            var body = Visual(go.transform, PrimitiveType.Cylinder, "Log", new Vector3(0f, 0.3f, 0f), new Vector3(0.6f, 0.8f, 0.6f), Mat("Wood", IslandPalette.Wood));
            body.transform.localRotation = Quaternions.Euler(0f, 0f, 90f);
        }
        else
        {
            Cylinder(go.transform, "Coil", Vector3.Zero, 0.5f, 0.3f, Mat("Rope", IslandPalette.Rope));
            Cylinder(go.transform, "Top", new Vector3(0f, 0.3f, 0f), 0.25f, 0.02f, Mat("Rope Dark", IslandPalette.Wood));
        }
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 0.5f, 0f);
        box.size = new Vector3(1.2f, 1f, 1.2f);
        // The tutorial's pointer over the pickup, hidden until the tutorial asks for wood or rope.
        var arrow = Cone(go.transform, "FtueArrow", new Vector3(0f, 2.2f, 0f), 0.6f, 0.8f, Mat("Arrow", IslandPalette.Arrow));
        arrow.transform.localRotation = Quaternions.Euler(180f, 0f, 0f);
        arrow.SetActive(false);
        return go;
    }

    /// <summary>The pickup component of a log or coil shape, with the authored values.</summary>
    public static ResourcePickup Wire(GameObject go, GlobalDefines.EResourceType type, FtueStageModifier.EFtueStageType stageType)
    {
        var pickup = go.AddComponent<ResourcePickup>();
        pickup._resourceType = type;
        pickup._addToInvDelay = ADD_TO_INVENTORY_DELAY;
        pickup._collider = go.GetComponent<BoxCollider>();
        var arrow = go.transform.Find("FtueArrow");
        pickup._ftueArrow = arrow != null ? arrow.gameObject : null;
        pickup._ftueStageType = stageType;
        return pickup;
    }

    public static void RegisterTemplates()
    {
        Resources.RegisterTemplate(WOOD_LOG, () => Template(WOOD_LOG, GlobalDefines.EResourceType.WOOD));
        Resources.RegisterTemplate(ROPE_COIL, () => Template(ROPE_COIL, GlobalDefines.EResourceType.ROPE));
    }

    static GameObject Template(string name, GlobalDefines.EResourceType type)
    {
        var go = Shape(null, name, type == GlobalDefines.EResourceType.WOOD, Vector3.Zero);
        Wire(go, type, FtueStageModifier.EFtueStageType.NONE);
        return go;
    }

    /// <summary>Gives the wood, rope and coin rows of the game manager their pickup pools (under the manager).</summary>
    public static void WireRowPools(GameManager gm)
    {
        if (gm._resourceParams == null) return;
        foreach (var row in gm._resourceParams)
        {
            string? template = row._resourceType switch
            {
                GlobalDefines.EResourceType.WOOD => WOOD_LOG,
                GlobalDefines.EResourceType.ROPE => ROPE_COIL,
                GlobalDefines.EResourceType.COIN => COIN,
                _ => null,
            };
            if (template == null) continue;
            var child = new GameObject(template + "RowPool");
            child.transform.SetParent(gm.transform, false);
            var pool = child.AddComponent<PrefabPool>();
            pool._initType = EInitializeType.MANUAL;
            pool._isTrackUsage = true;
            pool._onInstantiateFailed = PrefabPool.EInstantiateFailedPolicy.GROW_DOUBLE;
            pool._isGrowOk = true;
            pool._instanceName = template;
            pool._prefabs = [new PrefabPool.PrefabInfo { _prefab = IslandTemplates.Load(template), _count = ROW_POOL_COUNT }];
            row._prefabPool = pool;
        }
    }
}
