using System.Numerics;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Bench.Engine;

/// <summary>
/// A still island interface for the interface benchmarks: a camera, a HUD of 8 slots (a panel, an icon and a number
/// each) and 12 world counters (a panel, an icon, a bar and a number each), stepped until every canvas keeps its drawing.
/// </summary>
static class StillInterface
{
    /// <summary>Builds the interface in the host's scene and steps the host until it is still.</summary>
    public static void Build(HeadlessHost host)
    {
        Screen.SetResolution(1280, 720, false);
        new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var coin = SpriteFactory.Get(SpriteFactory.Coin);
        var panel = SpriteFactory.Get(SpriteFactory.PanelRounded);

        var hud = new GameObject("HUD").AddComponent<Canvas>();
        for (int i = 0; i < 8; i++)
        {
            var slot = Image(hud.transform, "Slot", new Vector2(-560f + i * 160f, 320f), new Vector2(150f, 56f), panel);
            Image(slot.transform, "Icon", new Vector2(-50f, 0f), new Vector2(40f, 40f), coin);
            Label(slot.transform, new Vector2(20f, 0f), (i * 37).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        for (int c = 0; c < 12; c++)
        {
            var counter = new GameObject("Counter").AddComponent<Canvas>();
            counter.renderMode = RenderMode.WorldSpace;
            var rt = (RectTransform)counter.transform;
            rt.sizeDelta = new Vector2(200f, 100f);
            rt.localScale = new Vector3(0.01f);
            rt.position = new Vector3(-6f + c, 1f, 10f);
            Image(rt, "Back", Vector2.Zero, new Vector2(190f, 90f), panel);
            Image(rt, "Icon", new Vector2(-60f, 10f), new Vector2(40f, 40f), coin);
            var bar = Image(rt, "Bar", new Vector2(0f, -30f), new Vector2(160f, 16f), panel);
            bar.type = Trazul.Engine.UI.Image.Type.Filled;
            bar.fillMethod = Trazul.Engine.UI.Image.FillMethod.Horizontal;
            bar.fillAmount = 0.3f + c * 0.05f;
            Label(rt, new Vector2(30f, 10f), (c * 11).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        host.Step(10);
    }

    static Image Image(Transform parent, string name, Vector2 position, Vector2 size, Sprite? sprite)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        return image;
    }

    static void Label(Transform parent, Vector2 position, string text)
    {
        var rt = new GameObject("Label").AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.sizeDelta = new Vector2(100f, 40f);
        rt.anchoredPosition = position;
        rt.gameObject.AddComponent<Text>().text = text;
    }
}
