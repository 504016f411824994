using Trazul.Engine;
using Trazul.Engine.UI;
using static KelvoEngine.IslandShapes;

namespace KelvoEngine;

// The lighthouse's models: the tower with its band, lamp and cap, and on the first island the world-space button
// "Light the beacon - sail north". What the button does is LighthouseStation's.
public static partial class TileContents
{
    // Returns the beacon's button, or null on an island that has none.
    static GameObject? Lighthouse(Ctx c)
    {
        Grass(c);
        SolidCylinder(c.U, "Tower", Vector3.Zero, 2.4f, 12f, M("Lighthouse", IslandPalette.White));
        Cylinder(c.U, "Band", new Vector3(0f, 5f, 0f), 2.45f, 1.5f, M("Red", IslandPalette.Red));
        var lamp = Sphere(c.U, "Lamp", c.L(64f, 14f, 16f), 2.4f, M("Lamp", IslandPalette.Yellow));
        lamp.name = "Lamp";
        Cone(c.U, "Cap", new Vector3(0f, 15f, 0f), 3.4f, 2f, M("Red", IslandPalette.Red));
        return c.Stage == 0 ? BeaconButton(c) : null;
    }

    static GameObject BeaconButton(Ctx c)
    {
        var canvas = new GameObject("BeaconCanvas").AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)canvas.transform;
        rt.SetParent(c.U, false);
        rt.localPosition = c.L(64f, 9f, 12f);
        rt.localRotation = IslandTileBuilder.PanelFacing;
        rt.localScale = new Vector3(0.04f);
        rt.sizeDelta = new Vector2(300f, 90f);
        var btnRect = new GameObject("BeaconButton").AddComponent<RectTransform>();
        btnRect.SetParent(rt, false);
        btnRect.sizeDelta = new Vector2(300f, 90f);
        var img = btnRect.gameObject.AddComponent<Image>();
        img.sprite = SpriteFactory.Get(SpriteFactory.PanelRounded);
        img.type = Image.Type.Sliced;
        img.color = IslandPalette.Arrow;
        var label = new GameObject("Label").AddComponent<RectTransform>();
        label.SetParent(btnRect, false);
        label.sizeDelta = new Vector2(290f, 80f);
        var text = label.gameObject.AddComponent<Text>();
        text.text = "Light the beacon - sail north";
        text.fontSize = 26;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = new Color(0.2f, 0.1f, 0f, 1f);
        text.raycastTarget = false;
        return btnRect.gameObject;
    }
}
