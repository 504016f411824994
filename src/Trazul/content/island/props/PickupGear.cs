using Trazul.Engine;
using Trazul.Engine.Rendering;
using static KelvoEngine.IslandShapes;

namespace KelvoEngine;

/// <summary>The trail a thrown pickup draws and its hidden tutorial arrow, for the pooled pickup templates.</summary>
public static class PickupGear
{
    public const string LOG_TAG = "[PickupGear] ";

    /// <summary>Gives a world pickup (coin, cash, trash bag) its trail and hidden arrow, and the tuned values.</summary>
    public static void Dress(GameObject go, SpawnPickupOnWorld pickup)
    {
        pickup._trailRenderer = Trail(go);
        pickup._ftueArrow = Arrow(go);
        pickup._rotateSpeed = FloorTuning.PICKUP_ROTATE_SPEED;
        pickup._pileItemHeight = FloorTuning.PILE_ITEM_HEIGHT;
        pickup._worldType = SpawnPickupOnWorld.EWorldSpawnType.STATIC;
    }

    /// <summary>Gives a coin of the coin row its trail and hidden arrow.</summary>
    public static void Dress(GameObject go, Coin coin)
    {
        coin._trailRenderer = Trail(go);
        coin._ftueArrow = Arrow(go);
    }

    static TrailRenderer Trail(GameObject go)
    {
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.35f;
        trail.startWidth = 0.5f;
        trail.endWidth = 0f;
        trail.startColor = new Color(1f, 0.95f, 0.6f, 0.8f);
        trail.endColor = new Color(1f, 0.95f, 0.6f, 0f);
        trail.enabled = false;
        return trail;
    }

    static GameObject Arrow(GameObject go)
    {
        var arrow = Cone(go.transform, "FtueArrow", new Vector3(0f, 2.2f, 0f), 0.6f, 0.8f, Mat("Arrow", IslandPalette.Arrow));
        arrow.transform.localRotation = Quaternions.Euler(180f, 0f, 0f);
        arrow.SetActive(false);
        return arrow;
    }
}
