using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// The stations' world-space read-outs: small canvases facing the game camera, the bubbles that hang over an intake,
/// a display or the upgrade pad (a rounded bubble holding an icon or a price), and their icons and labels.
/// </summary>
public static class StationBubbles
{
    /// <summary>Pixels of a station canvas per world unit is the inverse of this.</summary>
    public const float CANVAS_SCALE = 0.03f;
    const float BUBBLE_SIZE = 110f;
    const float ICON_SIZE = 64f;

    /// <summary>A world canvas under parent at a local position, tilted to face the game camera.</summary>
    public static RectTransform WorldCanvas(Transform parent, string name, Vector3 local, Vector2 size)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)canvas.transform;
        rt.SetParent(parent, false);
        rt.localPosition = local;
        rt.localRotation = IslandTileBuilder.PanelFacing;
        rt.localScale = new Vector3(CANVAS_SCALE);
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// An icon bubble: a canvas group (starting at the given alpha) holding the bubble's back; the icons go into the
    /// returned content.
    /// </summary>
    public static CanvasGroup IconBubble(Transform parent, string name, Vector3 local, float alpha, out RectTransform content)
    {
        content = WorldCanvas(parent, name, local, new Vector2(BUBBLE_SIZE, BUBBLE_SIZE));
        var group = content.gameObject.AddComponent<CanvasGroup>();
        group.alpha = alpha;
        group.interactable = false;
        group.blocksRaycasts = false;
        Back(content, BUBBLE_SIZE, BUBBLE_SIZE);
        return group;
    }

    /// <summary>An icon of the named sprite, tinted, centred in parent.</summary>
    public static Image Icon(RectTransform parent, string name, string sprite, Color tint, float size = ICON_SIZE)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.sizeDelta = new Vector2(size, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = SpriteFactory.Get(sprite);
        img.color = tint;
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A centred white label.</summary>
    public static Text Label(RectTransform parent, string name, Vector2 at, int fontSize, float width = 200f)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.anchoredPosition = at;
        rt.sizeDelta = new Vector2(width, fontSize * 1.3f);
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = fontSize;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        text.raycastTarget = false;
        return text;
    }

    /// <summary>
    /// The price bubble of an upgrade station: a <see cref="SpeechBubble"/> (scaled and faded in while shown) holding a
    /// coin and the amount owed (its source text) over the next level (its destination text).
    /// </summary>
    public static SpeechBubble PriceBubble(Transform parent, string name, Vector3 local)
    {
        // The bubble scales its own object, so the canvas with its pixel scale hangs under it.
        var root = new GameObject(name);
        root.transform.SetParent(parent, false);
        root.transform.localPosition = local;
        var canvas = WorldCanvas(root.transform, "Canvas", Vector3.Zero, new Vector2(220f, 160f));
        canvas.localRotation = Quaternion.Identity;
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        group.blocksRaycasts = false;
        Back(canvas, 220f, 160f);
        var bubble = root.AddComponent<SpeechBubble>();
        bubble._canvasGroup = group;
        bubble._srcImg = Icon(canvas, "Coin", SpriteFactory.Coin, Color.white, 48f);
        ((RectTransform)bubble._srcImg.transform).anchoredPosition = new Vector2(-58f, 42f);
        bubble._srcText = Label(canvas, "Owed", new Vector2(22f, 42f), 40, 130f);
        Label(canvas, "NextLevelCaption", new Vector2(-24f, -2f), 26, 150f).text = "NEXT LEVEL";
        bubble._destText = Label(canvas, "NextLevel", new Vector2(74f, -2f), 30, 50f);
        bubble._destText.color = IslandPalette.Gold;
        return bubble;
    }

    static void Back(RectTransform parent, float width, float height)
    {
        var rt = new GameObject("Back").AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.sizeDelta = new Vector2(width, height);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = SpriteFactory.Get(SpriteFactory.Bubble);
        img.color = new Color(0.1f, 0.12f, 0.16f, 0.85f);
        img.raycastTarget = false;
    }
}
