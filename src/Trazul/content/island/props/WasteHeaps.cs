using Trazul.Engine;
using Trazul.Engine.Physics;

namespace KelvoEngine;

/// <summary>
/// Makes a built heap of junk a sweepable <see cref="WastePile"/>: its boxes go into three layers (base, middle,
/// top) that shrink one after the other, its visual bounces when swept, and it comes back after the respawn delay.
/// </summary>
public static class WasteHeaps
{
    public const string LOG_TAG = "[WasteHeaps] ";

    /// <summary>Which layer each junk box joins, by its index: the lower ring is the base, then middle and top.</summary>
    static int LayerOf(int junkIndex, int count) => junkIndex < 5 ? 0 : junkIndex < count - 1 ? 1 : 2;

    public static WastePile Wire(GameObject pile, GameObject visual)
    {
        var layers = new GameObject?[3];
        string[] names = ["Base", "Middle", "Top"];
        for (int i = 0; i < layers.Length; i++)
        {
            var layer = new GameObject(names[i]);
            layer.transform.SetParent(visual.transform, false);
            layers[i] = layer;
        }
        int count = visual.transform.childCount - layers.Length;
        var junk = new List<Transform>(count);
        for (int i = 0; i < count; i++) junk.Add(visual.transform.GetChild(i));
        for (int i = 0; i < junk.Count; i++) junk[i].SetParent(layers[LayerOf(i, junk.Count)]!.transform, false);

        var wp = pile.AddComponent<WastePile>();
        wp._shouldRespawn = FloorTuning.WASTE_SHOULD_RESPAWN;
        wp._respawnDelay = FloorTuning.WASTE_RESPAWN_DELAY;
        wp._visual = visual;
        wp._collider = pile.GetComponent<SphereCollider>();
        if (wp._collider != null) wp._collider.radius = FloorTuning.WASTE_TRIGGER_RADIUS;
        wp._respawnReact = visual.AddComponent<ReactBounce>();
        wp._wasteLayers = layers;
        return wp;
    }
}
