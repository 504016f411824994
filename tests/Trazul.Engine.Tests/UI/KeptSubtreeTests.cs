/*
 * Checks the keeping of single subtrees on a screen canvas that cannot be kept whole because one
 * element keeps moving. `Build` makes a HUD with a coin among still panels, `Fly` moves the coin
 * before a step, and `Apply` changes one still part by name. The drawn commands must equal
 * `f.Walked()`, while `KeptCanvasCount` and `KeptSubtreeCount` tell which way the frame was made.
 * Once `Fly` is no longer called, the canvas comes to rest and is handed over whole, which the
 * last tests rely on.
 */
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

/// <summary>
/// A screen canvas walked because one part of it moves (a coin flying over the HUD) hands over the drawings of its
/// still subtrees: a change to one of them after still frames, or to what is handed down to them, must draw exactly as
/// a walk of every element draws it, while the other still subtrees keep handing over.
/// </summary>
public class KeptSubtreeTests
{
    /// <summary>
    /// The parts of the HUD that `Apply` and the tests reach for; `Build` assigns them before
    /// returning.
    /// </summary>
    sealed class Hud
    {
        public RectTransform Root = null!, Flight = null!, Icon = null!, Left = null!;
        public CanvasGroup RootGroup = null!, PanelGroup = null!;
        public Image Picture = null!, Fill = null!, Badge = null!, Masked = null!, Button = null!;
        public Text Counter = null!;
        public Material Material = null!;
        public Sprite Sprite = null!, OtherSprite = null!;
        public Mask Mask = null!;
        public RectMask2D Clip = null!;
        public Selectable Control = null!;
    }

    // The HUD's shape: a root with a flight that moves every frame beside panels, counters, clips and a control, some
    // of them two branches down.
    static Hud Build(UiFixture f)
    {
        var h = new Hud();
        h.Sprite = Sprite.Create(new Texture2D(8, 8) { name = "a" });
        h.OtherSprite = Sprite.Create(new Texture2D(8, 8) { name = "b" });
        h.Material = new Material(Shader.Lit) { color = new Color(0.5f, 0.8f, 1f, 1f) };
        h.Root = UiFixture.Rect(f.Canvas.transform, "Hud", Vector2.Zero, new Vector2(700f, 500f));
        // Sits above the coin and the panels alike, so fading it changes what is handed down to
        // all of them.
        h.RootGroup = h.Root.gameObject.AddComponent<CanvasGroup>();
        h.Flight = UiFixture.Image(h.Root, "Coin", new Vector2(-300f, 0f), new Vector2(20f, 20f)).rectTransform;
        h.Counter = UiFixture.Rect(h.Root, "Counter", new Vector2(0f, 220f), new Vector2(120f, 40f)).gameObject.AddComponent<Text>();
        h.Counter.text = "12";
        // Has no graphic of its own, so "image added" can put one on it, beneath children that are
        // already drawn.
        h.Left = UiFixture.Rect(h.Root, "Left", new Vector2(-200f, 0f), new Vector2(250f, 400f));
        h.PanelGroup = UiFixture.Rect(h.Left, "Panel", new Vector2(0f, 100f), new Vector2(200f, 150f)).gameObject.AddComponent<CanvasGroup>();
        // An alpha below 1 makes disabling the group visible, and also makes the icon look
        // different once it moves to a branch outside the group.
        h.PanelGroup.alpha = 0.6f;
        var panel = h.PanelGroup.transform;
        h.Picture = UiFixture.Image(panel, "Picture", new Vector2(-60f, 40f), new Vector2(60f, 60f));
        h.Picture.sprite = h.Sprite;
        h.Fill = UiFixture.Image(panel, "Bar", new Vector2(40f, 40f), new Vector2(100f, 20f));
        h.Fill.type = Image.Type.Filled;
        h.Fill.fillMethod = Image.FillMethod.Horizontal;
        h.Icon = UiFixture.Image(panel, "Icon", new Vector2(0f, -40f), new Vector2(30f, 30f)).rectTransform;
        // Stretched over its parent: its drawing follows the size handed down.
        var frame = UiFixture.Image(h.Left, "Frame", Vector2.Zero, Vector2.Zero).rectTransform;
        frame.anchorMin = Vector2.Zero;
        frame.anchorMax = Vector2.One;
        h.Badge = UiFixture.Image(h.Left, "Badge", new Vector2(0f, -100f), new Vector2(40f, 40f));
        h.Badge.material = h.Material;
        h.Masked = UiFixture.Image(h.Root, "Window", new Vector2(200f, -100f), new Vector2(120f, 120f));
        h.Mask = h.Masked.gameObject.AddComponent<Mask>();
        UiFixture.Image(h.Masked.transform, "Inside", Vector2.Zero, new Vector2(200f, 40f));
        var list = UiFixture.Rect(h.Root, "List", new Vector2(200f, 150f), new Vector2(100f, 60f));
        h.Clip = list.gameObject.AddComponent<RectMask2D>();
        UiFixture.Image(list, "Row", Vector2.Zero, new Vector2(90f, 20f));
        h.Button = UiFixture.Image(h.Root, "Button", new Vector2(-250f, -200f), new Vector2(80f, 30f));
        h.Control = h.Button.gameObject.AddComponent<Button>();
        return h;
    }

    /// <summary>
    /// Must run before a step that is meant to walk the canvas. The move is relative, so the coin's
    /// position is new with every call; without it the canvas would be handed over whole and no
    /// subtree counted.
    /// </summary>
    static void Fly(Hud h) => h.Flight.anchoredPosition += new Vector2(7f, 3f);

    /// <summary>
    /// Names only, each matched by a case in `Apply`. Unlike a table of canvases it needs no second
    /// column, since the expected drawing is in every case the walked one.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "text set", "number set", "colour", "material colour", "material destroyed", "sprite", "sprite destroyed",
        "fill", "group alpha", "group disabled", "group above faded", "element hidden", "element shown again",
        "element reordered", "element moved", "element resized", "parent resized", "parent moved", "graphic disabled",
        "element destroyed", "image added", "element moved to another branch", "mask graphic hidden", "clip padding",
        "control disabled", "screen resized",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_a_still_subtree_while_another_moves_draws_as_a_walk(string change)
    {
        using var f = new UiFixture();
        var h = Build(f);
        f.Ui.CheckKeptDrawing = true;
        // Hidden before the still frames, so the panel is kept without its icon and the change has
        // to bring back an element the kept drawing never held.
        if (change == "element shown again") h.Icon.gameObject.SetActive(false);
        for (int i = 0; i < 4; i++) { Fly(h); f.Step(); }
        Assert.Equal(0, f.Ui.KeptCanvasCount);
        // Makes sure that subtrees are being handed over before the change, without which the
        // comparison afterwards would test plain walking.
        Assert.True(f.Ui.KeptSubtreeCount > 0);
        Assert.Equal(f.Walked(), UiFixture.Copy(f.Ui.DrawList));

        Apply(h, change);
        Fly(h);
        // The change and the coin's move fall in the same frame, so the canvas is walked anyway;
        // what is tested is whether the changed subtree notices by itself.
        f.Step();
        Assert.Equal(f.Walked(), UiFixture.Copy(f.Ui.DrawList));
        // The still subtrees hand over again (a change handed down to all of them, a group's alpha or the screen, takes
        // a second walk at rest first), and keep drawing as walked in the frames after.
        for (int i = 0; i < 3; i++)
        {
            Fly(h);
            f.Step();
            // Frame 0 is left out because a change that reaches all subtrees is walked in the
            // frame of the change and again in frame 0, which keeps the drawings. Frame 1 is the
            // first that can hand them over.
            if (i > 0) Assert.True(f.Ui.KeptSubtreeCount > 0, $"frame {i} after the change");
            Assert.Equal(f.Walked(), UiFixture.Copy(f.Ui.DrawList));
        }
        Assert.Equal(0, f.Ui.KeptDrawingMismatches);
    }

    /// <summary>
    /// Makes one change to a still part and does not step. An unknown name throws, so that a row
    /// without a case cannot pass unnoticed.
    /// </summary>
    static void Apply(Hud h, string change)
    {
        switch (change)
        {
            case "text set": h.Counter.text = "13"; break;
            case "number set": h.Counter.SetNumber(140); break;
            case "colour": h.Badge.color = new Color(1f, 0.2f, 0.2f, 1f); break;
            case "material colour": h.Material.color = new Color(0.1f, 1f, 0.1f, 1f); break;
            case "material destroyed": EngineObject.DestroyImmediate(h.Material); break;
            case "sprite": h.Picture.sprite = h.OtherSprite; break;
            case "sprite destroyed": EngineObject.DestroyImmediate(h.Sprite); break;
            case "fill": h.Fill.fillAmount = 0.4f; break;
            case "group alpha": h.PanelGroup.alpha = 0.3f; break;
            case "group disabled": h.PanelGroup.enabled = false; break;
            // No still element is touched itself; the alpha handed down to them is what differs.
            case "group above faded": h.RootGroup.alpha = 0.5f; break;
            case "element hidden": h.Icon.gameObject.SetActive(false); break;
            case "element shown again": h.Icon.gameObject.SetActive(true); break;
            case "element reordered": h.Icon.SetAsFirstSibling(); break;
            case "element moved": h.Icon.anchoredPosition += new Vector2(5f, -2f); break;
            case "element resized": h.Counter.rectTransform.sizeDelta = new Vector2(150f, 40f); break;
            // The frame is stretched over this parent, so it goes from 250 by 400 to 300 by 380
            // although none of its own values change.
            case "parent resized": h.Left.sizeDelta = new Vector2(300f, 380f); break;
            case "parent moved": h.Left.anchoredPosition += new Vector2(-10f, 4f); break;
            case "graphic disabled": h.Picture.enabled = false; break;
            case "element destroyed": EngineObject.DestroyImmediate(h.Icon.gameObject); break;
            case "image added": h.Left.gameObject.AddComponent<Image>(); break;
            // Changes two branches: the panel loses the icon, and the window gains it under its
            // mask and outside the panel's group.
            case "element moved to another branch": h.Icon.SetParent(h.Masked.transform, false); break;
            case "mask graphic hidden": h.Mask.showMaskGraphic = false; break;
            case "clip padding": h.Clip.padding = new Vector4(5f, 0f, 5f, 0f); break;
            case "control disabled": h.Control.interactable = false; break;
            case "screen resized": Screen.SetResolution(1024, 700, false); break;
            default: throw new ArgumentOutOfRangeException(nameof(change));
        }
    }

    [Fact]
    public void A_radial_fill_before_a_still_sibling_keeps_its_canvas_walked_so_its_texture_follows_the_sprite()
    {
        // The still sibling's own recording must not clear what the dial before it noted: the canvas keeps nothing.
        using var f = new UiFixture();
        var texture = new Texture2D(8, 8);
        texture.Fill(Color.white);
        UiFixture.RadialDial(f.Canvas.transform, texture, 0.5f);
        UiFixture.Image(f.Canvas.transform, "Still", new Vector2(150f, 0f), new Vector2(40f, 40f));
        f.Step(3);
        Assert.Equal(0, f.Ui.KeptCanvasCount);
        // The one subtree handed over is the still image. The dial is walked each frame, and its
        // canvas with it.
        Assert.Equal(1, f.Ui.KeptSubtreeCount);
        var drawnTexture = (Texture2D)UiFixture.Copy(f.Ui.DrawList).First(c => c.Kind == UIDrawCommandKind.Image && c.Asset is Texture2D).Asset!;
        var before = drawnTexture.version;

        texture.Fill(Color.red);
        texture.Apply();
        f.Step();
        Assert.NotEqual(before, drawnTexture.version);
        // The still sibling is handed over beside the redrawn dial, so the order and content of
        // the whole list are compared too.
        Assert.Equal(f.Walked(), UiFixture.Copy(f.Ui.DrawList));
    }

    [Fact]
    public void A_subtree_that_moves_every_frame_keeps_nothing_and_a_still_one_is_kept_from_its_second_walk()
    {
        using var f = new UiFixture();
        var h = Build(f);
        Fly(h);
        f.Step();
        Assert.Null(h.Left.KeptBelow); // walked once: not yet known to rest
        Fly(h);
        f.Step();
        Assert.NotNull(h.Left.KeptBelow);
        // The second walk records the drawing but does not use it yet, so nothing has been handed
        // over in this frame.
        Assert.Equal(0, f.Ui.KeptSubtreeCount);
        for (int i = 0; i < 20; i++) { Fly(h); f.Step(); }
        Assert.Null(h.Flight.KeptBelow);
        // Beside the coin the root has five still children: the counter, the left branch, the
        // window, the list and the button.
        Assert.True(f.Ui.KeptSubtreeCount >= 4, $"{f.Ui.KeptSubtreeCount} subtrees handed over");

        // With nothing moving the canvas hands over whole and its subtrees count nothing.
        f.Step(2);
        Assert.Equal(1, f.Ui.KeptCanvasCount);
        Assert.Equal(0, f.Ui.KeptSubtreeCount);
    }

    /// <summary>
    /// These three changes are made to a material or a sprite and not to an element. A canvas kept
    /// from handed-over subtrees did not visit their elements in that walk, so it must still learn
    /// which assets they depend on.
    /// </summary>
    [Theory]
    [InlineData("material colour")]
    [InlineData("material destroyed")]
    [InlineData("sprite destroyed")]
    public void A_canvas_kept_whole_from_handed_over_subtrees_still_sees_what_changes_without_a_setter(string change)
    {
        using var f = new UiFixture();
        var h = Build(f);
        for (int i = 0; i < 4; i++) { Fly(h); f.Step(); }
        Assert.True(f.Ui.KeptSubtreeCount > 0);
        // The coin lands: the canvas is kept whole from a walk whose still parts were handed over.
        f.Step(2);
        Assert.Equal(1, f.Ui.KeptCanvasCount);

        Apply(h, change);
        f.Step();
        // A count of 0 shows that the canvas noticed the change and did not hand over its whole
        // drawing again.
        Assert.Equal(0, f.Ui.KeptCanvasCount);
        Assert.Equal(f.Walked(), UiFixture.Copy(f.Ui.DrawList));
    }
}
