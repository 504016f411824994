using Trazul.Engine;
using Trazul.Engine.Rigs;
using Trazul.Engine.UI;
using static KelvoEngine.ScreenPieces;

namespace KelvoEngine;

/// <summary>
/// The colour-tuning layers the debug menu's Colors page shows: one per look (player, enemy, helper), each a hue
/// slider over the shirt material that every rig of that look shares, with a button that puts the layer away. The
/// layers start clear and take no pointer until shown.
/// </summary>
public static class DebugColourLayers
{
    static readonly Vector2 LAYER_SIZE = new(420f, 96f);

    /// <summary>Builds the three layers under the interface root and wires them into the colour manager.</summary>
    public static void Build(RectTransform root, MaterialColorManager manager)
    {
        var panel = Rect(root, "ColorLayers", new Vector2(0f, 1f), new Vector2(260f, -330f), new Vector2(440f, 320f));
        manager._playerColorLayer = Layer(panel, "Player", 100f, HumanoidLook.Player.shirt, out manager._playerColorModifier);
        manager._zombieColorLayer = Layer(panel, "Zombie", 0f, HumanoidLook.Enemy.shirt, out manager._zombieColorModifier);
        manager._helperColorLayer = Layer(panel, "Helper", -100f, HumanoidLook.Helper.shirt, out manager._helperColorModifier);
    }

    static HueFader Layer(RectTransform parent, string name, float y, Color shirt, out MaterialColorModifier modifier)
    {
        var layer = Rect(parent, name + "ColorLayer", new Vector2(0.5f, 0.5f), new Vector2(0f, y), LAYER_SIZE);
        Panel(layer, new Color(0.1f, 0.12f, 0.16f, 0.85f));
        var group = layer.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
        Label(layer, "Title", name + " hue", 22, TextAnchor.MiddleLeft, new Vector2(-70f, 26f), new Vector2(260f, 30f), Color.white);

        var track = Rect(layer, "Slider", new Vector2(0.5f, 0.5f), new Vector2(-40f, -16f), new Vector2(300f, 24f));
        Panel(track, new Color(0.25f, 0.27f, 0.32f, 1f)).raycastTarget = true;
        var slider = track.gameObject.AddComponent<Slider>();
        var handleArea = Rect(track, "Handle Slide Area", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-24f, 0f));
        handleArea.anchorMin = Vector2.Zero;
        handleArea.anchorMax = Vector2.One;
        var handle = Rect(handleArea, "Handle", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(24f, 32f));
        Panel(handle, Color.white);
        slider.handleRect = handle;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        // The slider starts at the look's own hue without recolouring anything.
        Color.RGBToHSV(shirt, out float hue, out _, out _);
        slider.SetValueWithoutNotify(hue);

        var done = Rect(layer, "Done", new Vector2(0.5f, 0.5f), new Vector2(160f, -16f), new Vector2(72f, 36f));
        Panel(done, new Color(0.2f, 0.45f, 0.75f, 1f)).raycastTarget = true;
        Label(done, "Label", "Done", 18, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(70f, 34f), Color.white);
        var button = done.gameObject.AddComponent<Button>();

        modifier = layer.gameObject.AddComponent<MaterialColorModifier>();
        modifier._material = HumanoidRig.SharedMaterial(shirt);
        modifier._defaultColor = shirt;
        modifier.slider = slider;
        var fader = layer.gameObject.AddComponent<HueFader>();
        fader._canvasGroup = group;
        button.onClick.AddListener(fader.FadeOut);
        return fader;
    }
}
