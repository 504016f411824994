/*
 * Builds the shop choice screen in code and registers that builder under the screen's name. Build
 * lays out backdrop, panel, scrolling card list and two buttons, and stores the pieces the overlay
 * needs in the fields of its ScreenOverlayShopChoice component. The cards come from one table,
 * whose order fixes their place in the list, their index in the options array and which hand the
 * tutorial gets. No press handlers are attached here.
 */
using Trazul.Engine;
using Trazul.Engine.UI;
using static KelvoEngine.ScreenPieces;

namespace KelvoEngine;

/// <summary>
/// The shop choice's template: a dimmed backdrop that takes every press, a panel with a horizontal list of three
/// cards (clothes, sports, toys), each a button (bound by the overlay to its kind) with its tutorial hand, and the "Close" and "Decide later" buttons.
/// </summary>
public static class ShopChoiceTemplate
{
    public const string LOG_TAG = "[ShopChoiceTemplate] ";
    public const string SCREEN = "ScreenOverlayShopChoice";

    public static readonly Vector2 CardSize = new(260f, 280f);
    public const float CARD_GAP = 40f;
    public const float LIST_PADDING = 70f;
    public static readonly Vector2 ViewportSize = new(840f, 300f);
    /// <summary>The list's centre, from the screen's centre.</summary>
    public static readonly Vector2 ListCentre = new(0f, -10f);

    static readonly Color Backdrop = new(0.02f, 0.04f, 0.08f, 0.6f);
    static readonly Color Ink = new(1f, 0.97f, 0.9f, 1f);
    static readonly Color ButtonFace = new(0.25f, 0.45f, 0.7f, 1f);

    /// <summary>
    /// Order matters: Build gives entry i the i-th place from the left and slot i of _shopOptions,
    /// and takes the tutorial hand from the last entry, so reordering or appending moves that hand
    /// to another shop.
    /// </summary>
    static readonly (string Name, string Title, string Icon, Color Colour)[] Cards =
    [
        ("ClothesCard", "CLOTHES", SpriteFactory.Shirt, new Color(0.78f, 0.35f, 0.55f, 1f)),
        ("SportsCard", "SPORTS", SpriteFactory.Ball, new Color(0.25f, 0.55f, 0.85f, 1f)),
        ("ToysCard", "TOYS", SpriteFactory.PlushBear, new Color(0.9f, 0.6f, 0.2f, 1f)),
    ];

    /// <summary>
    /// Passes Build as a delegate rather than a finished screen, so the name must stay equal to the
    /// one the screen is looked up by.
    /// </summary>
    public static void RegisterTemplates() => Resources.RegisterTemplate(SCREEN, Build);

    static GameObject Build()
    {
        var screen = Screen<ScreenOverlayShopChoice>(SCREEN, out var root);
        // Three times the reference resolution, centred, so the dimming still reaches the edges on
        // screens of other proportions.
        var back = Rect(root, "Backdrop", new Vector2(0.5f, 0.5f), Vector2.Zero, IslandScreens.ReferenceResolution * 3f);
        Panel(back, Backdrop).raycastTarget = true;
        var panel = Rect(root, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(920f, 520f));
        Panel(panel, IslandPalette.PanelBack);
        screen._panelCanvas = panel.gameObject.AddComponent<CanvasGroup>();
        Label(panel, "Title", "Choose a shop", 40, TextAnchor.MiddleCenter, new Vector2(0f, 212f), new Vector2(600f, 56f), Ink);

        // ListCentre is measured from the screen's centre but the panel sits 10 units above it, so
        // 10 is taken off: (0, -20) in the panel is (0, -10) on the screen.
        var viewport = Rect(panel, "Viewport", new Vector2(0.5f, 0.5f), ListCentre - new Vector2(0f, 10f), ViewportSize);
        viewport.gameObject.AddComponent<RectMask2D>();
        // Two paddings, three cards and two gaps: 140 + 780 + 80 = 1000, which is 160 wider than
        // the 840 viewport, so the list can scroll by that much.
        float width = LIST_PADDING * 2f + CardSize.X * Cards.Length + CARD_GAP * (Cards.Length - 1);
        var content = Rect(viewport, "Content", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(width, CardSize.Y));
        // Pivot and anchor both sit on the left edge, so position zero shows the list from its
        // first card; the position is set again after the pivot because it is measured to the
        // pivot.
        content.pivot = new Vector2(0f, 0.5f);
        content.anchoredPosition = Vector2.Zero;
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = true;
        scroll.vertical = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        screen._scrollRect = scroll;
        screen._scrollListTransform = content;

        var options = new GameObject?[Cards.Length];
        for (int i = 0; i < Cards.Length; i++)
        {
            var (name, title, icon, colour) = Cards[i];
            // Card centres from the content's left edge: 200, 500 and 800. The last card ends at
            // 930, leaving the same 70 of padding on the right.
            float x = LIST_PADDING + CardSize.X * 0.5f + i * (CardSize.X + CARD_GAP);
            var card = Rect(content, name, new Vector2(0f, 0.5f), new Vector2(x, 0f), CardSize);
            var face = Panel(card, colour);
            face.raycastTarget = true;
            var art = Rect(card, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(140f, 140f));
            var img = art.gameObject.AddComponent<Image>();
            img.sprite = SpriteFactory.Get(icon);
            img.preserveAspect = true;
            // The icon takes no raycasts, so a press on it reaches the card's face, which is the
            // button's target graphic.
            img.raycastTarget = false;
            Label(card, "Name", title, 34, TextAnchor.MiddleCenter, new Vector2(0f, -90f), new Vector2(240f, 48f), Ink);
            var button = card.gameObject.AddComponent<Button>();
            button.targetGraphic = face;
            card.gameObject.AddComponent<ScaleOnPressUI>();
            var hand = Hand(card);
            card.gameObject.AddComponent<ShopSlectionOption>()._ftueHand = hand;
            // The toys card's hand is the one the tutorial points with.
            if (i == Cards.Length - 1) screen._ftueHand = hand;
            options[i] = card.gameObject;
        }
        screen._shopOptions = options;
        screen._blueprintItemBaseObj = content.gameObject;

        screen._closeBtn = TextButton(panel, "Close", "Close", new Vector2(370f, 212f), new Vector2(140f, 56f));
        screen._decideLaterBtn = TextButton(panel, "DecideLater", "Decide later", new Vector2(0f, -212f), new Vector2(260f, 60f));
        return root.gameObject;
    }

    // The tutorial's pointing hand: a gold arrow over the card's corner, hidden until the tutorial shows it.
    static GameObject Hand(RectTransform card)
    {
        var rt = Rect(card, "FtueHand", new Vector2(0.5f, 0.5f), new Vector2(70f, -40f), new Vector2(80f, 80f));
        Panel(rt, IslandPalette.Arrow, SpriteFactory.Arrow);
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    static Button TextButton(RectTransform parent, string name, string caption, Vector2 pos, Vector2 size)
    {
        var rt = Rect(parent, name, new Vector2(0.5f, 0.5f), pos, size);
        var face = Panel(rt, ButtonFace);
        face.raycastTarget = true;
        // The caption box is 10 by 8 smaller than the button, so Close, at 140 by 56, leaves 130
        // by 48 for its text.
        Label(rt, "Label", caption, 26, TextAnchor.MiddleCenter, Vector2.Zero, size - new Vector2(10f, 8f), Ink);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        rt.gameObject.AddComponent<ScaleOnPressUI>();
        return button;
    }
}
