using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;
using static KelvoEngine.IslandShapes;

namespace KelvoEngine;

/// <summary>
/// What the player template carries beyond its body: the backpack of wood and rope cells, the hand targets, the
/// brush and its anchors, and the door sensor's relay. The cell and brush templates are registered here.
/// </summary>
public static class PlayerGear
{
    public const string LOG_TAG = "[PlayerGear] ";

    public const string BRUSH = "Brush";
    public const string WOOD_CELL = "WoodCell";
    public const string ROPE_CELL = "RopeCell";

    /// <summary>Registers the brush and the two backpack cell templates.</summary>
    public static void RegisterTemplates()
    {
        Resources.RegisterTemplate(BRUSH, BuildBrush);
        Resources.RegisterTemplate(WOOD_CELL, () => BuildCell(WOOD_CELL, BackpackItem.EBackpackItemType.WASTE, GlobalDefines.EResourceType.WOOD));
        Resources.RegisterTemplate(ROPE_CELL, () => BuildCell(ROPE_CELL, BackpackItem.EBackpackItemType.CURRENCY, GlobalDefines.EResourceType.ROPE));
    }

    /// <summary>Puts the gear on a built player template: its visual, backpack object and door sensor are given.</summary>
    public static void Wire(Player player, GameObject visual, GameObject backpack, GameObject sensor)
    {
        var root = player.transform;
        player._backTransform = root.Find("Back");
        player._leftHandTransform = root.Find("HandLeft");
        player._rightHandTransform = root.Find("HandRight");
        player._brushPrefab = IslandTemplates.Load(BRUSH);
        player.DIG_OFFSET = 2f;

        var pack = backpack.AddComponent<StackBackpack>();
        pack._backpackTransform = backpack.transform;
        pack._backpackHeight = FloorTuning.BACKPACK_HEIGHT;
        pack._backpackMaxWidth = FloorTuning.BACKPACK_WIDTH;
        pack._backpackMaxDepth = FloorTuning.BACKPACK_DEPTH;
        pack._itemPrefabs.Add(new StackBackpack.ResourceItem { _itemPrefab = IslandTemplates.Load(WOOD_CELL), _itemResource = GlobalDefines.EResourceType.WOOD });
        pack._itemPrefabs.Add(new StackBackpack.ResourceItem { _itemPrefab = IslandTemplates.Load(ROPE_CELL), _itemResource = GlobalDefines.EResourceType.ROPE });

        // The hands' targets stand beside the carried stack in front of the chest.
        var ik = visual.AddComponent<HandIK>();
        ik._handTargetLeft = Empty(root, "HandTargetLeft", new Vector3(-0.55f, 1.7f, 0.75f)).transform;
        ik._handTargetRight = Empty(root, "HandTargetRight", new Vector3(0.55f, 1.7f, 0.75f)).transform;
        ik._weight = 0f;
        ik._targetWeight = 0f;

        // The rig's own broom stays out of sight: the player sweeps with the brush it takes from its back.
        var broom = FindDeep(visual.transform, "Broom");
        if (broom != null) broom.localScale = Vector3.Zero;

        // Station volumes, logs and door-ways are triggers that hear only bodies: the player carries a kinematic
        // one (its agent moves it), which its door sensor joins.
        var body = player.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;

        var relay = sensor.AddComponent<CollisionMessageRelay>();
        relay.onEnter = FloorTuning.DOOR_ENTER;
        relay.onExit = FloorTuning.DOOR_EXIT;
    }

    static Transform? FindDeep(Transform t, string name)
    {
        if (t.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = FindDeep(t.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }

    // A stick with a bristle box at its end, held by the top.
    static GameObject BuildBrush()
    {
        var go = new GameObject(BRUSH);
        Box(go.transform, "Stick", new Vector3(0f, -0.8f, 0f), new Vector3(0.1f, 1.6f, 0.1f), Mat("Brush Stick", IslandPalette.WoodLight));
        Box(go.transform, "Bristles", new Vector3(0f, -1.65f, 0f), new Vector3(0.6f, 0.25f, 0.25f), Mat("Brush Bristles", IslandPalette.Yellow));
        return go;
    }

    static GameObject BuildCell(string name, BackpackItem.EBackpackItemType type, GlobalDefines.EResourceType resource)
    {
        var go = new GameObject(name);
        var model = resource == GlobalDefines.EResourceType.WOOD
            ? Box(go.transform, "Model", Vector3.Zero, new Vector3(0.3f, 0.2f, 0.2f), Mat("Wood", IslandPalette.Wood))
            : Cylinder(go.transform, "Model", new Vector3(0f, -0.1f, 0f), 0.12f, 0.2f, Mat("Rope", IslandPalette.Rope));
        model.SetActive(false);
        var react = model.AddComponent<ReactBounce>();
        react.animSpeed = 4f;
        var cell = go.AddComponent<BackpackItem>();
        cell._BackpackItemType = type;
        cell._resourceType = resource;
        cell._models = [model];
        cell._react = react;
        cell._activeMeshRends = [model.GetComponent<MeshRenderer>()];
        return go;
    }
}
