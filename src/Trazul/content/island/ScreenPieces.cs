using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// The pieces the screen templates are put together from: a centred-pivot rectangle, a panel, a label and a screen
/// root the size of the reference screen.
/// </summary>
internal static class ScreenPieces
{
    public const string LOG_TAG = "[ScreenPieces] ";

    public static RectTransform Rect(Transform? parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        if (parent != null) rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>A panel that does not catch the pointer; the rounded panel sprite is sliced, any other drawn whole.</summary>
    public static Image Panel(RectTransform rt, Color colour, string sprite = SpriteFactory.PanelRounded)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = SpriteFactory.Get(sprite);
        img.type = sprite == SpriteFactory.PanelRounded ? Image.Type.Sliced : Image.Type.Simple;
        img.color = colour;
        img.raycastTarget = false;
        return img;
    }

    public static Text Label(RectTransform parent, string name, string text, int size, TextAnchor align, Vector2 pos, Vector2 box, Color ink)
    {
        var rt = Rect(parent, name, new Vector2(0.5f, 0.5f), pos, box);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = align;
        t.color = ink;
        t.raycastTarget = false;
        return t;
    }

    public static T Screen<T>(string name, out RectTransform root) where T : ScreenBase, new()
    {
        // Screens draw on the facade's canvases. The root is the reference screen, centred: a stretched root made
        // outside any canvas would keep the zero size it had before it was parented.
        root = Rect(null, name, new Vector2(0.5f, 0.5f), Vector2.Zero, IslandScreens.ReferenceResolution);
        return root.gameObject.AddComponent<T>();
    }
}
