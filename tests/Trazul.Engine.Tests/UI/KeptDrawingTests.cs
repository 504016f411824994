/*
 * Checks that a canvas's kept drawing is replaced as soon as something it was recorded from
 * changes. `Build` lays out a world canvas and a screen canvas, a few still steps let both be
 * kept, and `Apply` makes one change picked by name. The next frame's commands are then compared
 * with `f.Walked()`, the reference drawing, while `KeptCanvasCount` tells how many canvases handed
 * over. The remaining tests cover a faded group, a lost camera, a radial fill, a graphic that
 * throws and a canvas moved between parents. Draw lists are copied before a later step so that
 * frames can be compared.
 */
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

/// <summary>
/// A canvas whose inputs rest hands over the drawing it recorded before instead of walking its elements: any change
/// to what a walk reads (a text, colour, sprite, fill, alpha, a material's colour, a pose, a parent, an active or enabled
/// flag, a component, a clip, a tint, a layer, the screen) must show in the next frame exactly as a walk draws it, and
/// the canvas that did not change keeps handing over.
/// </summary>
public class KeptDrawingTests
{
    /// <summary>
    /// Holds the objects `Build` creates so that `Apply` can reach them by field. `Build` assigns
    /// them before it returns the scene, which is why they may start as `null!`.
    /// </summary>
    sealed class Scene
    {
        public Canvas World = null!, Nested = null!;
        public Camera Camera = null!;
        public CanvasGroup StandGroup = null!, ScreenGroup = null!;
        public Image WorldImage = null!, ScreenImage = null!, Fill = null!, Masked = null!, Button = null!;
        public Text Label = null!;
        public RectTransform Icon = null!, Bare = null!;
        public Material Material = null!;
        public Sprite Sprite = null!, OtherSprite = null!;
        public Mask Mask = null!;
        public RectMask2D Clip = null!;
        public Selectable Control = null!;
    }

    /// <summary>
    /// Makes two canvases that are counted, the world one and the fixture's screen one. The nested
    /// "Popup" canvas draws as part of the screen canvas, so the tests expect a count of 2 and not
    /// 3.
    /// </summary>
    static Scene Build(UiFixture f)
    {
        var s = new Scene();
        // The world canvas is drawn only while there is a camera to see it, so the scene needs
        // this one tagged as the main camera.
        s.Camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        s.Sprite = Sprite.Create(new Texture2D(8, 8) { name = "a" });
        s.OtherSprite = Sprite.Create(new Texture2D(8, 8) { name = "b" });
        s.Material = new Material(Shader.Lit) { color = new Color(0.5f, 0.8f, 1f, 1f) };

        // A world canvas on a stand that a group fades, as a station's counter sits on its station.
        var stand = new GameObject("Stand");
        s.StandGroup = stand.AddComponent<CanvasGroup>();
        s.World = f.NewCanvas("Counter", 0);
        s.World.renderMode = RenderMode.WorldSpace;
        var world = (RectTransform)s.World.transform;
        world.SetParent(stand.transform, false);
        world.sizeDelta = new Vector2(200f, 100f);
        // At a scale of 0.01 the 200 by 100 canvas is 2 by 1 in world units, placed 10 in front of
        // the origin.
        world.localScale = new Vector3(0.01f);
        world.position = new Vector3(0.5f, 0.5f, 10f);
        s.WorldImage = UiFixture.Image(world, "Back", Vector2.Zero, new Vector2(180f, 80f));
        s.WorldImage.material = s.Material;
        s.Label = UiFixture.Rect(world, "Count", new Vector2(0f, 10f), new Vector2(120f, 40f)).gameObject.AddComponent<Text>();
        s.Label.text = "12";
        // Carries no graphic and draws nothing, so that "image added" can give it an `Image` and
        // change the drawing.
        s.Bare = UiFixture.Rect(world, "Bare", new Vector2(60f, -20f), new Vector2(20f, 20f));

        var screen = f.Canvas.transform;
        s.ScreenGroup = UiFixture.Rect(screen, "Panel", new Vector2(-150f, 100f), new Vector2(300f, 200f)).gameObject.AddComponent<CanvasGroup>();
        // Starts below 1 so that disabling the group, which takes its fade away, shows as a
        // change.
        s.ScreenGroup.alpha = 0.6f;
        var panel = s.ScreenGroup.transform;
        s.ScreenImage = UiFixture.Image(panel, "Picture", new Vector2(-60f, 40f), new Vector2(60f, 60f));
        s.ScreenImage.sprite = s.Sprite;
        s.Fill = UiFixture.Image(panel, "Bar", new Vector2(40f, 40f), new Vector2(100f, 20f));
        s.Fill.type = Image.Type.Filled;
        // The fill must not be radial here: a canvas with a radial fill is walked every frame, and
        // the screen canvas would never reach the kept state the tests begin from.
        s.Fill.fillMethod = Image.FillMethod.Horizontal;
        s.Icon = UiFixture.Image(panel, "Icon", new Vector2(0f, -40f), new Vector2(30f, 30f)).rectTransform;
        s.Masked = UiFixture.Image(screen, "Window", new Vector2(200f, -100f), new Vector2(120f, 120f));
        s.Mask = s.Masked.gameObject.AddComponent<Mask>();
        // At 200 wide it sticks out 40 on either side of the 120 wide window, so the mask has
        // something to cut.
        UiFixture.Image(s.Masked.transform, "Inside", Vector2.Zero, new Vector2(200f, 40f));
        var clipped = UiFixture.Rect(screen, "List", new Vector2(200f, 150f), new Vector2(100f, 60f));
        s.Clip = clipped.gameObject.AddComponent<RectMask2D>();
        UiFixture.Image(clipped, "Row", Vector2.Zero, new Vector2(90f, 20f));
        s.Button = UiFixture.Image(screen, "Button", new Vector2(-250f, -200f), new Vector2(80f, 30f));
        s.Control = s.Button.gameObject.AddComponent<Button>();
        var nested = UiFixture.Rect(screen, "Popup", new Vector2(0f, -200f), new Vector2(60f, 60f));
        s.Nested = nested.gameObject.AddComponent<Canvas>();
        UiFixture.Image(nested, "Popup icon", Vector2.Zero, new Vector2(40f, 40f));
        return s;
    }

    // Each change, and whether the world canvas's drawing changes with it (else only the screen canvas's).
    public static TheoryData<string, bool> Changes => new()
    {
        { "text set", true }, { "number set", true }, { "colour", true }, { "material colour", true },
        { "material destroyed", true }, { "group above the canvas faded", true }, { "element moved", true },
        { "element resized", true }, { "canvas moved", true }, { "canvas turned by its stand", true },
        { "image added", true }, { "layer", true },
        { "sprite", false }, { "sprite destroyed", false }, { "fill", false }, { "group alpha", false },
        { "group disabled", false }, { "element hidden", false }, { "element reordered", false }, { "graphic disabled", false },
        { "element destroyed", false }, { "element moved to the world canvas", true }, { "mask graphic hidden", false },
        { "clip padding", false }, { "control disabled", false }, { "nested canvas disabled", false },
        { "screen resized", false },
    };

    /// <summary>
    /// Runs once for each row of `Changes`. The first argument picks the case in `Apply`, the
    /// second says whether the commands between `BeginWorld` and `EndWorld` must differ afterwards.
    /// A new row needs a case of the same name.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_still_frames_draws_as_a_walk_and_the_other_canvas_keeps_handing_over(string change, bool inWorld)
    {
        using var f = new UiFixture();
        var s = Build(f);
        // With this on, kept drawings are checked as the frames run, and the result is read from
        // `KeptDrawingMismatches` at the end of the test.
        f.Ui.CheckKeptDrawing = true;
        f.Step(3);
        // Both canvases must be handing over before the change; otherwise the frame after it would
        // be walked anyway and prove nothing.
        Assert.Equal(2, f.Ui.KeptCanvasCount);
        var before = UiFixture.Copy(f.Ui.DrawList);

        Apply(s, change);
        f.Step();

        var drawn = UiFixture.Copy(f.Ui.DrawList);
        // Only the canvas that changed was walked; a move into the world canvas changes both.
        Assert.Equal(change == "element moved to the world canvas" ? 0 : 1, f.Ui.KeptCanvasCount);
        // Guards against a change that has no visible effect, for which a stale drawing would pass
        // the comparison with the walk.
        Assert.NotEqual(before, drawn);
        Assert.Equal(f.Walked(), drawn);
        // A true row needs a world range that is still drawn and differs from the one before. In a
        // false row a world range that is drawn must equal the earlier one, command for command.
        Assert.Equal(inWorld, drawn.Exists(c => c.Kind == UIDrawCommandKind.BeginWorld) && !SameWorldRange(before, drawn));
        // The frame after, nothing changed: both hand over again, as drawn.
        f.Step();
        Assert.Equal(2, f.Ui.KeptCanvasCount);
        Assert.Equal(drawn, UiFixture.Copy(f.Ui.DrawList));
        Assert.Equal(0, f.Ui.KeptDrawingMismatches);
    }

    /// <summary>
    /// Makes the one change named by a row and leaves the stepping to the caller. An unknown name
    /// throws, so a row without a case fails instead of testing an unchanged scene.
    /// </summary>
    static void Apply(Scene s, string change)
    {
        switch (change)
        {
            case "text set": s.Label.text = "13"; break;
            case "number set": s.Label.SetNumber(140); break;
            case "colour": s.WorldImage.color = new Color(1f, 0.2f, 0.2f, 1f); break;
            // The material is changed and not the image that uses it, so no setter of the image
            // runs; the same holds for destroying the material or the sprite below.
            case "material colour": s.Material.color = new Color(0.1f, 1f, 0.1f, 1f); break;
            case "material destroyed": EngineObject.DestroyImmediate(s.Material); break;
            case "group above the canvas faded": s.StandGroup.alpha = 0.5f; break;
            case "element moved": s.Label.rectTransform.anchoredPosition += new Vector2(5f, -2f); break;
            case "element resized": s.Label.rectTransform.sizeDelta = new Vector2(150f, 40f); break;
            case "canvas moved": s.World.transform.position += new Vector3(0.2f, 0f, 0f); break;
            // The pose changes above the canvas: its own local values stay as they were, yet its
            // place in the world moves with the stand.
            case "canvas turned by its stand": s.StandGroup.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f); break;
            case "image added": s.Bare.gameObject.AddComponent<Image>(); break;
            case "layer": s.World.gameObject.layer = 5; break;
            case "sprite": s.ScreenImage.sprite = s.OtherSprite; break;
            case "sprite destroyed": EngineObject.DestroyImmediate(s.Sprite); break;
            case "fill": s.Fill.fillAmount = 0.4f; break;
            case "group alpha": s.ScreenGroup.alpha = 0.3f; break;
            case "group disabled": s.ScreenGroup.enabled = false; break;
            case "element hidden": s.Icon.gameObject.SetActive(false); break;
            // The icon was the last child of the panel, after the picture and the bar. Only the
            // order of the commands changes.
            case "element reordered": s.Icon.SetAsFirstSibling(); break;
            case "graphic disabled": s.ScreenImage.enabled = false; break;
            case "element destroyed": EngineObject.DestroyImmediate(s.Icon.gameObject); break;
            // Changes two canvases at once, the one the icon leaves and the one it enters, so
            // neither may hand over in that frame.
            case "element moved to the world canvas": s.Icon.SetParent(s.World.transform, false); break;
            case "mask graphic hidden": s.Mask.showMaskGraphic = false; break;
            case "clip padding": s.Clip.padding = new Vector4(5f, 0f, 5f, 0f); break;
            case "control disabled": s.Control.interactable = false; break;
            case "nested canvas disabled": s.Nested.enabled = false; break;
            // Only the screen canvas depends on the size of the screen, so the world canvas is
            // expected to go on handing over.
            case "screen resized": Screen.SetResolution(1024, 700, false); break;
            default: throw new ArgumentOutOfRangeException(nameof(change));
        }
    }

    [Fact]
    public void A_group_disabled_after_its_alpha_faded_shows_its_subtree_again_at_full_alpha()
    {
        using var f = new UiFixture();
        var s = Build(f);
        s.ScreenGroup.alpha = 0f;
        f.Step(2);
        // At alpha 0 the picture leaves no command at all, so what was kept holds nothing that
        // could be recoloured; showing it again takes a new walk.
        Assert.DoesNotContain(UiFixture.Copy(f.Ui.DrawList), c => ReferenceEquals(c.Asset, s.Sprite));
        s.ScreenGroup.enabled = false;
        f.Step();
        // A disabled group no longer counts, so the picture comes back at 1 and not at the group's
        // earlier 0.6.
        Assert.Contains(UiFixture.Copy(f.Ui.DrawList), c => ReferenceEquals(c.Asset, s.Sprite) && c.Color.a == 1f);
    }

    [Fact]
    public void A_world_canvas_whose_camera_goes_away_is_not_drawn_and_comes_back_as_walked()
    {
        using var f = new UiFixture();
        var s = Build(f);
        f.Ui.CheckKeptDrawing = true;
        f.Step(2);
        var seen = UiFixture.Copy(f.Ui.DrawList);
        Assert.Contains(seen, c => c.Kind == UIDrawCommandKind.BeginWorld);

        // The camera moving past changes nothing the canvas draws in its own plane.
        s.Camera.transform.position = new Vector3(0.3f, 0.2f, -1f);
        f.Step();
        Assert.Equal(2, f.Ui.KeptCanvasCount);
        Assert.Equal(seen, UiFixture.Copy(f.Ui.DrawList));

        s.Camera.enabled = false;
        f.Step();
        Assert.DoesNotContain(UiFixture.Copy(f.Ui.DrawList), c => c.Kind == UIDrawCommandKind.BeginWorld);

        // The text changes while the canvas is not drawn. The drawing kept earlier still says
        // "12", so handing it over when the camera returns would show the old count.
        s.Label.text = "99";
        s.Camera.enabled = true;
        f.Step();
        var back = UiFixture.Copy(f.Ui.DrawList);
        Assert.Contains(back, c => c.Kind == UIDrawCommandKind.Text && c.Text == "99");
        Assert.Equal(f.Walked(), back);
        Assert.Equal(0, f.Ui.KeptDrawingMismatches);
    }

    [Fact]
    public void A_canvas_with_a_radial_fill_is_walked_every_frame_so_its_texture_follows_the_sprite()
    {
        using var f = new UiFixture();
        var texture = new Texture2D(8, 8);
        texture.Fill(Color.white);
        UiFixture.RadialDial(f.Canvas.transform, texture, 0.5f);
        f.Step(2);
        // The count stays 0 even though nothing in the scene has changed between the two frames.
        Assert.Equal(0, f.Ui.KeptCanvasCount);
        var drawnTexture = (Texture2D)UiFixture.Copy(f.Ui.DrawList).Single(c => c.Kind == UIDrawCommandKind.Image).Asset!;
        // The version is read now and compared later on the same texture object, which shows
        // whether the next frame wrote to it again.
        var before = drawnTexture.version;

        texture.Fill(Color.red);
        texture.Apply();
        f.Step();
        Assert.NotEqual(before, drawnTexture.version);
    }

    /// <summary>Draws a rectangle, or throws while told to (as a graphic whose data is not there yet).</summary>
    sealed class Fickle : Graphic
    {
        /// <summary>
        /// A plain field: setting it sends no notice to the canvas, which therefore has to try
        /// again by itself.
        /// </summary>
        public bool Fails = true;
        internal override void Populate(UIDrawContext ctx, Rect worldRect)
        {
            // Throws before anything is recorded, so a failed frame leaves the draw list empty.
            if (Fails) throw new InvalidOperationException("not ready");
            ctx.List.FillRect(ctx.ToScreen(worldRect), Color.white);
        }
    }

    [Fact]
    public void A_canvas_whose_graphic_threw_is_walked_again_so_it_draws_once_the_graphic_comes_right()
    {
        using var f = new UiFixture();
        var fickle = UiFixture.Rect(f.Canvas.transform, "Fickle", Vector2.Zero, new Vector2(40f, 40f)).gameObject.AddComponent<Fickle>();
        f.Step(2);
        Assert.Equal(0, f.Ui.DrawList.Count);
        // One error for each of the two steps shows that the canvas was walked both times and that
        // the failed walk was not kept as an empty drawing.
        Assert.Equal(2, f.Log.Errors.Count);

        // Nothing tells the canvas: the graphic's own state came right.
        fickle.Fails = false;
        f.Step();
        Assert.Equal(1, f.Ui.DrawList.Count);
        Assert.Equal(UIDrawCommandKind.FillRect, f.Ui.DrawList[0].Kind);
        f.Step();
        // The first walk that succeeds is kept, so the frame after it is handed over.
        Assert.Equal(1, f.Ui.KeptCanvasCount);
    }

    static bool SameWorldRange(List<UIDrawCommand> a, List<UIDrawCommand> b) => WorldRange(a).SequenceEqual(WorldRange(b));

    /// <summary>
    /// Returns the commands from the first `BeginWorld` to its `EndWorld`, both included, or
    /// nothing if no world canvas was drawn. With `BeginWorld` at index 4 and `EndWorld` at 9 it
    /// skips 4 and takes 9 - 4 + 1 = 6.
    /// </summary>
    static IEnumerable<UIDrawCommand> WorldRange(List<UIDrawCommand> list)
    {
        int begin = list.FindIndex(c => c.Kind == UIDrawCommandKind.BeginWorld);
        if (begin < 0) return [];
        int end = list.FindIndex(begin, c => c.Kind == UIDrawCommandKind.EndWorld);
        return list.Skip(begin).Take(end - begin + 1);
    }

    /// <summary>
    /// A canvas sorted on its own inside the HUD takes its size from the panel it lies in: moved to a panel of another
    /// size, out to a plain object and back, its stretched image is drawn at the size of the panel it is in now.
    /// </summary>
    [Fact]
    public void A_canvas_moved_between_panels_is_drawn_at_the_size_of_its_new_panel()
    {
        using var f = new UiFixture();
        var screen = f.Canvas.transform;
        var wide = UiFixture.Rect(screen, "Wide", Vector2.Zero, new Vector2(300f, 200f));
        var narrow = UiFixture.Rect(screen, "Narrow", Vector2.Zero, new Vector2(100f, 50f));
        var plain = new GameObject("Plain").transform;
        plain.SetParent(screen, false);
        var popup = f.NewCanvas("Popup", 5);
        // Makes the popup a canvas that sorts on its own although it lies inside the HUD, unlike
        // the nested canvas of `Build`.
        popup.overrideSorting = true;
        var rect = (RectTransform)popup.transform;
        rect.SetParent(wide, false);
        Stretch(rect);
        var fill = UiFixture.Image(rect, "Fill", Vector2.Zero, Vector2.Zero);
        Stretch(fill.rectTransform);

        // The width drawn in the second frame after a move, when the popup hands over what it kept in the first.
        float Width()
        {
            f.Step(2);
            Assert.True(f.Ui.KeptCanvasCount >= 1, "nothing handed over");
            var drawn = UiFixture.Copy(f.Ui.DrawList);
            Assert.Equal(f.Walked(), drawn);
            // The stretched image is the only graphic in this scene, so the first `FillRect` is
            // its own. Without one the width counts as 0.
            for (int i = 0; i < drawn.Count; i++)
                if (drawn[i].Kind == UIDrawCommandKind.FillRect) return drawn[i].Rect.width;
            return 0f;
        }

        Assert.Equal(300f, Width());
        rect.SetParent(narrow, false);
        Assert.Equal(100f, Width());
        rect.SetParent(plain, false);
        // A plain `Transform` has no rect to stretch over, so the image has no width here, and the
        // 300 or 100 of an earlier panel must not linger.
        Assert.Equal(0f, Width());
        rect.SetParent(wide, false);
        Assert.Equal(300f, Width());
    }

    /// <summary>
    /// Anchors at both corners of the parent and a zero `sizeDelta` make the rect as large as its
    /// parent, so its size comes wholly from above.
    /// </summary>
    static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
    }
}
