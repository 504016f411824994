using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.UI;
using static KelvoEngine.ScreenPieces;

namespace KelvoEngine;

/// <summary>
/// The debug lists screen and its two entry templates: a tile row for the vertical list and a price cell for the
/// horizontal one. Left the tiles, below them the prices, on the right the refresh, close and hold buttons that the
/// arrow keys move the focus over.
/// </summary>
public static class DebugListsTemplates
{
    public const string LOG_TAG = "[DebugListsTemplates] ";

    public const string SCREEN = "ScreenDebugLists";
    public const string TILE_ROW = "DebugListTileRow";
    public const string PRICE_CELL = "DebugListPriceCell";

    /// <summary>Over the game's screens and the fade, under the loading splash.</summary>
    public const int SCREEN_DEPTH = 45;

    static readonly Color Backdrop = new(0.05f, 0.07f, 0.12f, 0.94f);
    static readonly Color ListPanel = new(0.12f, 0.16f, 0.26f, 1f);
    static readonly Color Entry = new(0.2f, 0.26f, 0.4f, 1f);
    static readonly Color Ink = new(1f, 0.97f, 0.9f, 1f);
    static readonly Color ButtonFace = new(0.25f, 0.45f, 0.7f, 1f);

    public static void RegisterTemplates()
    {
        Resources.RegisterTemplate(TILE_ROW, BuildTileRow);
        Resources.RegisterTemplate(PRICE_CELL, BuildPriceCell);
        Resources.RegisterTemplate(SCREEN, BuildScreen);
    }

    // The list owners write the entry's one text.
    static GameObject BuildTileRow() => EntryTemplate(TILE_ROW, new Vector2(680f, 34f), TextAnchor.MiddleLeft, 12f);

    static GameObject BuildPriceCell() => EntryTemplate(PRICE_CELL, new Vector2(132f, 84f), TextAnchor.MiddleCenter, 4f);

    static GameObject EntryTemplate(string name, Vector2 size, TextAnchor align, float inset)
    {
        var rt = Rect(null, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Panel(rt, Entry);
        var text = (RectTransform)Label(rt, "Text", "", 20, align, Vector2.Zero, size, Ink).transform;
        text.anchorMin = Vector2.Zero;
        text.anchorMax = Vector2.One;
        text.offsetMin = new Vector2(inset, 0f);
        text.offsetMax = new Vector2(-inset, 0f);
        return rt.gameObject;
    }

    static GameObject BuildScreen()
    {
        var screen = Screen<ScreenDebugLists>(SCREEN, out var root);
        screen._uguiScreenDepth = SCREEN_DEPTH;
        // The backdrop takes the presses, so nothing under the screen reacts while it shows.
        // Three screens wide, so it still covers the window when the screen shrinks to fit a narrower one.
        var back = Rect(root, "Backdrop", new Vector2(0.5f, 0.5f), Vector2.Zero, IslandScreens.ReferenceResolution * 3f);
        Panel(back, Backdrop).raycastTarget = true;
        Label(root, "Title", "DEBUG LISTS", 40, TextAnchor.MiddleCenter, new Vector2(0f, 320f), new Vector2(600f, 56f), Ink);
        Label(root, "TilesHeader", "Tiles: id   state   remaining cost", 22, TextAnchor.MiddleLeft, new Vector2(-230f, 268f), new Vector2(700f, 32f), Ink);

        screen._tileList = PooledList<VerticalScrollingPooledList, DebugTileListOwner>(root, "TileList", new Vector2(-230f, 40f), new Vector2(720f, 420f), TILE_ROW, 20, 8, 4f);
        Label(root, "PricesHeader", "Sell prices", 22, TextAnchor.MiddleLeft, new Vector2(-230f, -192f), new Vector2(700f, 32f), Ink);
        screen._priceList = PooledList<HorizontalScrollingPooledList, DebugSellPriceListOwner>(root, "PriceList", new Vector2(-60f, -266f), new Vector2(1060f, 104f), PRICE_CELL, 12, 10, 8f);

        var refresh = DebugButton(root, "Refresh", "Refresh", new Vector2(440f, 200f), out var refreshEl);
        var close = DebugButton(root, "Close", "Close", new Vector2(440f, 110f), out var closeEl);
        var hold = DebugButton(root, "Hold", "Hold", new Vector2(440f, 20f), out var holdEl);
        screen._refreshBtn = refresh;
        screen._closeBtn = close;

        var analog = hold.gameObject.AddComponent<AnalogButton>();
        analog._params._downTime = 0.5f;
        analog._params._downCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        analog._params._upTime = 1f;
        analog._params._upCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        holdEl._analogButton = analog;
        screen._holdButton = analog;
        screen._holdTrigger = hold.gameObject.AddComponent<EventTrigger>();

        var bar = Rect(root, "HoldBar", new Vector2(0.5f, 0.5f), new Vector2(440f, -46f), new Vector2(200f, 22f));
        Panel(bar, ListPanel);
        var fill = Rect(bar, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = new Vector2(0f, 1f);
        fill.pivot = new Vector2(0f, 0.5f);
        fill.offsetMin = Vector2.Zero;
        fill.offsetMax = Vector2.Zero;
        Panel(fill, IslandPalette.Gold);
        var barView = bar.gameObject.AddComponent<AnalogButtonBar>();
        barView._button = analog;
        barView._fill = fill;

        screen._elements = [refreshEl, closeEl, holdEl];
        screen._initialFocus = refreshEl;
        return root.gameObject;
    }

    // A list on a panel with its owner on the same object, one entry kept beyond each end of the window.
    static TList PooledList<TList, TOwner>(RectTransform root, string name, Vector2 pos, Vector2 size, string entry, int poolSize, int padding, float spacing)
        where TList : ScrollingPooledListBase, new() where TOwner : Behaviour, ScrollingPooledListBase.IOwner, new()
    {
        var rt = Rect(root, name, new Vector2(0.5f, 0.5f), pos, size);
        Panel(rt, ListPanel);
        rt.gameObject.AddComponent<TOwner>();
        var list = rt.gameObject.AddComponent<TList>();
        list._owner = rt.gameObject;
        list._listElementUIPrefab = Resources.Load<GameObject>(entry);
        list._listElementUIPoolSize = poolSize;
        list._listPadding = new RectOffset(padding, padding, padding, padding);
        list._listElementSpacing = spacing;
        list._listElementAllocPadding = 1;
        return list;
    }

    static Button DebugButton(RectTransform root, string name, string caption, Vector2 pos, out DpadButtonElement element)
    {
        var rt = Rect(root, name, new Vector2(0.5f, 0.5f), pos, new Vector2(200f, 64f));
        // The focus frame is a gold rim behind the face (drawn first), shown only while the arrow keys' focus is here.
        var frame = Rect(rt, "Focus", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(214f, 78f));
        Panel(frame, IslandPalette.Gold);
        frame.gameObject.SetActive(false);
        var face = Rect(rt, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 64f));
        var faceImage = Panel(face, ButtonFace);
        faceImage.raycastTarget = true;
        Label(face, "Label", caption, 26, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(190f, 56f), Ink);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = faceImage;
        // The d-pad navigator owns the focus here; the event system's own arrow-key selection stays out of it.
        button.navigation = new Navigation { mode = Navigation.Mode.None };
        rt.gameObject.AddComponent<ScaleOnPressUI>();
        element = rt.gameObject.AddComponent<DpadButtonElement>();
        element._button = button;
        element._focusFrame = frame.gameObject;
        return button;
    }
}
