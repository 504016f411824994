/*
 * Builds the interface demo in one pass: a screen canvas with counters, a collect button, an
 * amount slider and a joystick, then a separate debug panel and a sign with its own world-space
 * canvas. Build makes the canvas and a UIShowcaseHud first, then hands the hud to the piece
 * builders, which store their labels and button in it and register its methods as listeners. After
 * that the parts run by events: the slider calls SetAmount, the button calls Collect, and the hud
 * writes the numbers back into the labels. Rect, Panel and Label are the shared building steps.
 */
using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Content.Sample;

/// <summary>
/// The interface corner of the sample scene: a screen HUD with icons and counters, a button that adds coins, a
/// slider, the on-screen joystick (it moves the keyboard-driven sample object), an immediate-mode debug panel with
/// buttons in a scroll view, and a world-space sign above this showcase's place.
/// </summary>
public sealed class UIShowcase : ISampleShowcase
{
    /// <summary>The design resolution the HUD is laid out for.</summary>
    static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    static readonly Color PanelColour = new(0.08f, 0.1f, 0.14f, 0.72f);
    static readonly Color ButtonColour = new(0.98f, 0.7f, 0.18f, 1f);

    /// <inheritdoc />
    public int Order => 80;

    /// <inheritdoc />
    public void Build(Vector3 origin)
    {
        // Must come before the pieces are built, because Panel and the image code below fetch
        // their sprites by name from the factory.
        SpriteFactory.RegisterAll();
        // An event system already in the scene is reused, so building this corner does not add a
        // second one.
        if (EngineObject.FindObjectOfType<EventSystem>() == null) new GameObject("EventSystem").AddComponent<EventSystem>();

        var canvas = new GameObject("HUD Canvas").AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution;
        scaler.matchWidthOrHeight = 0.5f;
        var root = (RectTransform)canvas.transform;

        // The hud has to exist before the builders run: they fill its counters, amountLabel and
        // collectButton fields and bind its Collect and SetAmount methods.
        var hud = canvas.gameObject.AddComponent<UIShowcaseHud>();
        BuildCounters(root, hud);
        BuildCollectButton(root, hud);
        BuildSlider(root, hud);
        BuildJoystick(root);
        new GameObject("UI Debug Panel").AddComponent<UIShowcaseDebugPanel>().hud = hud;
        BuildWorldSign(origin);
    }

    // ---- Pieces -----------------------------------------------------------------------------------

    static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        // Both anchors meet in one point, so size is the rectangle's own size and position is its
        // offset from that point. Callers that need a stretched rectangle move anchorMax
        // afterwards, as the slider's fill and handle area do.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    static Image Panel(RectTransform rt, Color colour)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = SpriteFactory.Get(SpriteFactory.PanelRounded);
        img.type = Image.Type.Sliced;
        img.color = colour;
        return img;
    }

    /// <summary>
    /// Makes a centred text box that ignores the pointer, so a label lying on a button does not
    /// take the click from it. Callers that want another place move its anchoredPosition
    /// afterwards.
    /// </summary>
    static Text Label(Transform parent, string name, string text, int size, TextAnchor alignment, Vector2 boxSize)
    {
        var rt = Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, boxSize);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = alignment;
        t.raycastTarget = false;
        return t;
    }

    static void BuildCounters(RectTransform root, UIShowcaseHud hud)
    {
        // A row of icon + number pairs in the top-left corner, laid out by a horizontal group that fits its content.
        var bar = Rect(root, "Counters", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(10f, 56f));
        Panel(bar, PanelColour);
        var row = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        // The vertical padding of 8 + 8 leaves 40 of the bar's 56 units, which is the height of
        // the icons and count boxes.
        row.padding = new RectOffset(12, 16, 8, 8);
        row.spacing = 10f;
        row.childAlignment = TextAnchor.MiddleLeft;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        var fit = bar.gameObject.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;

        // Order matters: the index here becomes the counter's index in the hud, whose Collect adds
        // the coins to index 0 and shares single units among the rest.
        string[] icons = [SpriteFactory.Coin, SpriteFactory.Cash, SpriteFactory.Wood, SpriteFactory.Scrap, SpriteFactory.Rope, SpriteFactory.Dynamite, SpriteFactory.Ammo];
        hud.counters = new Text[icons.Length];
        for (int i = 0; i < icons.Length; i++)
        {
            var icon = Rect(bar, icons[i], Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));
            var img = icon.gameObject.AddComponent<Image>();
            img.sprite = SpriteFactory.Get(icons[i]);
            img.preserveAspect = true;
            // The layout element gives the row a fixed 40 by 40 preference, so the icon's place
            // does not depend on the sprite's own size.
            var size = icon.gameObject.AddComponent<LayoutElement>();
            size.preferredWidth = 40f;
            size.preferredHeight = 40f;
            var count = Label(bar, icons[i] + " Count", "0", 24, TextAnchor.MiddleLeft, new Vector2(10f, 40f));
            // The count's box is made only 10 units wide, so longer numbers need to run past it
            // instead of wrapping.
            count.horizontalOverflow = HorizontalWrapMode.Overflow;
            hud.counters[i] = count;
        }
    }

    static void BuildCollectButton(RectTransform root, UIShowcaseHud hud)
    {
        var rt = Rect(root, "Collect Button", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(200f, 64f));
        Panel(rt, ButtonColour);
        var button = rt.gameObject.AddComponent<Button>();
        var label = Label(rt, "Label", "<color=#5A2E00>Collect</color> +1", 26, TextAnchor.MiddleCenter, new Vector2(200f, 64f));
        label.color = new Color(0.2f, 0.1f, 0f, 1f);
        button.onClick.AddListener(hud.Collect);
        hud.collectButton = button;
    }

    static void BuildSlider(RectTransform root, UIShowcaseHud hud)
    {
        // The box stands above the collect button: the button starts 24 units from the bottom and
        // is 64 high, so its top is at 88, and 104 leaves a gap of 16.
        var box = Rect(root, "Amount", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-24f, 104f), new Vector2(200f, 64f));
        Panel(box, PanelColour);
        var caption = Label(box, "Caption", "Amount per click: 1", 18, TextAnchor.UpperCenter, new Vector2(190f, 24f));
        caption.rectTransform.anchoredPosition = new Vector2(0f, 16f);
        hud.amountLabel = caption;

        var track = Rect(box, "Track", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(160f, 10f));
        var trackImg = Panel(track, new Color(1f, 1f, 1f, 0.25f));
        var slider = track.gameObject.AddComponent<Slider>();
        slider.targetGraphic = trackImg;
        // Fill and handle area start with zero size and get their extent from the anchors set
        // after them: the fill spans the track's height from its left edge, and the area spans the
        // whole track.
        var fill = Rect(track, "Fill", Vector2.Zero, new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        fill.anchorMax = new Vector2(0f, 1f);
        // Fill and knob ignore the pointer, which leaves the track's own image, the slider's
        // target graphic, to receive it.
        Panel(fill, ButtonColour).raycastTarget = false;
        var area = Rect(track, "Handle Area", Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        area.anchorMax = Vector2.One;
        var handle = Rect(area, "Handle", Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(22f, 22f));
        var knob = handle.gameObject.AddComponent<Image>();
        knob.sprite = SpriteFactory.Get(SpriteFactory.Circle);
        knob.raycastTarget = false;
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.minValue = 1f;
        slider.maxValue = 10f;
        slider.wholeNumbers = true;
        // Range and value are set before the listener is added, so this setup does not call
        // SetAmount. The caption above already reads 1 and the hud's amount starts at 1, so the
        // three agree.
        slider.value = 1f;
        slider.onValueChanged.AddListener(hud.SetAmount);
    }

    static void BuildJoystick(RectTransform root)
    {
        // The object must carry Joystick.DefaultName, because the debug panel finds the stick by
        // that name to toggle its visuals. With a centred pivot at 130 and a size of 180, it
        // reaches from 40 to 220 units on both axes.
        var bg = Rect(root, Joystick.DefaultName, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(130f, 130f), new Vector2(180f, 180f));
        var ring = bg.gameObject.AddComponent<Image>();
        ring.sprite = SpriteFactory.Get(SpriteFactory.Ring);
        ring.color = new Color(1f, 1f, 1f, 0.6f);
        var knobRt = Rect(bg, "Knob", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f));
        var knob = knobRt.gameObject.AddComponent<Image>();
        knob.sprite = SpriteFactory.Get(SpriteFactory.Circle);
        knob.color = new Color(1f, 1f, 1f, 0.85f);
        knob.raycastTarget = false;
        var stick = bg.gameObject.AddComponent<Joystick>();
        stick.background = bg;
        stick.handle = knobRt;
        stick.DeadZone = 0.1f;
        // The mover sits on the stick's own object and reads it every frame; without this
        // reference its Update returns at once.
        bg.gameObject.AddComponent<UIShowcaseJoystickMover>().joystick = stick;
    }

    static void BuildWorldSign(Vector3 origin)
    {
        // A sign standing over this showcase's place, drawn through the main camera.
        var sign = new GameObject("UI Sign").AddComponent<Canvas>();
        sign.renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)sign.transform;
        rt.sizeDelta = new Vector2(240f, 120f);
        // The scale turns canvas units into world units: 240 by 120 at 0.05 gives a sign 12 wide
        // and 6 high.
        rt.localScale = new Vector3(0.05f, 0.05f, 0.05f);
        rt.position = origin + new Vector3(0f, 8f, 0f);
        var bubble = Rect(rt, "Bubble", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 120f));
        var img = bubble.gameObject.AddComponent<Image>();
        img.sprite = SpriteFactory.Get(SpriteFactory.Bubble);
        var text = Label(bubble, "Text", "Interface\n<color=#C07000>canvas</color>", 36, TextAnchor.MiddleCenter, new Vector2(220f, 90f));
        text.color = new Color(0.1f, 0.1f, 0.12f, 1f);
        text.rectTransform.anchoredPosition = new Vector2(0f, 10f);
    }
}
