/*
 * Checks what the UI hands to the renderer: the flat list of screen canvas commands and, for world
 * canvases, separate command lists that each carry a placement matrix. Most tests install a
 * CanvasSnapshot as the render backend through Snap, build a small interface, step a frame and
 * compare the copied commands with positions worked out by hand for an 800 x 600 screen. Canvas
 * positions count from the centre with y up, whereas commands count from the top left with y down,
 * so many expected values are flipped. The last test leaves the snapshot out because it measures
 * allocations.
 */
using Trazul.Engine.Rendering;
using Trazul.Engine.Tests.Maths;
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

public class CanvasDrawingTests
{
    static Sprite MakeSprite(int w, int h, Vector4 border = default)
    {
        var tex = new Texture2D(w, h) { name = "tex" };
        return Sprite.Create(tex, new Rect(0f, 0f, w, h), new Vector2(0.5f, 0.5f), 100f, 0, 0, border);
    }

    /// <summary>Runs one frame and copies the render system's canvas list before it is cleared.</summary>
    sealed class CanvasSnapshot : IRenderBackend
    {
        public readonly List<CanvasCommand> Commands = new();
        public readonly List<(Matrix4x4 World, List<CanvasCommand> Commands)> World = new();
        public void Render(DrawList frame)
        {
            // Both lists are refilled on each render, so a test sees the latest frame only and
            // must read what it needs before the next step.
            Commands.Clear();
            for (int i = 0; i < frame.Canvas.Count; i++) Commands.Add(frame.Canvas[i]);
            World.Clear();
            for (int w = 0; w < frame.WorldCanvases.Count; w++)
            {
                ref var d = ref frame.WorldCanvases[w];
                var list = new List<CanvasCommand>();
                // The world canvases share one command list, and each owns the range from
                // CommandStart up to, but not including, CommandStart + CommandCount. A start of 3
                // and a count of 2 gives commands 3 and 4.
                for (int i = d.CommandStart; i < d.CommandStart + d.CommandCount; i++) list.Add(frame.WorldCanvas[i]);
                World.Add((d.World, list));
            }
        }
    }

    static CanvasSnapshot Snap(UiFixture f)
    {
        var snap = new CanvasSnapshot();
        // Has to be in place before the step whose commands are wanted, since the copy is made
        // during rendering.
        f.Host.Runtime.GetSystem<RenderSystem>().Backend = snap;
        return snap;
    }

    [Fact]
    public void Images_reach_the_render_canvas_as_sprites_partial_textures_and_fills_in_top_left_pixels()
    {
        using var f = new UiFixture();
        var snap = Snap(f);
        var plain = UiFixture.Image(f.Canvas.transform, "plain", new Vector2(-300f, 200f), new Vector2(40f, 20f));
        plain.color = Color.red;
        var sliced = UiFixture.Image(f.Canvas.transform, "sliced", Vector2.Zero, new Vector2(100f, 60f));
        sliced.sprite = MakeSprite(32, 32, new Vector4(8f, 8f, 8f, 8f));
        sliced.type = Image.Type.Sliced;
        var bar = UiFixture.Image(f.Canvas.transform, "bar", new Vector2(0f, -200f), new Vector2(200f, 20f));
        bar.sprite = MakeSprite(64, 16);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0.25f;
        f.Step();

        // One command per image, in creation order: no sprite gives a plain fill, a sliced sprite
        // stays a sprite, and a partly filled one becomes a piece of its texture.
        Assert.Equal(3, snap.Commands.Count);
        Assert.Equal(CanvasCommandKind.FillRect, snap.Commands[0].Kind);
        // Centre (100, 500) bottom-left is (80..120, 90..110) from the top.
        Assert.Equal(new Rect(80f, 90f, 40f, 20f), snap.Commands[0].Rect);
        Assert.Equal(Color.red, snap.Commands[0].Color);
        Assert.Equal(CanvasCommandKind.Sprite, snap.Commands[1].Kind);
        Assert.Same(sliced.sprite, snap.Commands[1].Sprite);
        Assert.Equal(CanvasCommandKind.Texture, snap.Commands[2].Kind);
        // The bar's centre is (400, 100) from the bottom left, so it spans x 300..500 and y
        // 90..110. From the top that starts at 600 - 110 = 490, and a quarter of its 200 width
        // leaves 50.
        Assert.Equal(new Rect(300f, 490f, 50f, 20f), snap.Commands[2].Rect);
        // The texture is cut to the same quarter as the rectangle, so the picture is cropped and
        // not squeezed.
        Approx.Equal(new Vector4(0f, 0f, 0.25f, 1f), snap.Commands[2].Extra);

        bar.fillAmount = 0f;
        f.Step();
        // An empty bar sends no command at all, not one of zero width.
        Assert.Equal(2, snap.Commands.Count);
    }

    [Fact]
    public void Group_alpha_multiplies_down_and_text_follows_the_canvas_scale()
    {
        using var f = new UiFixture();
        var snap = Snap(f);
        var scaler = f.Canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.scaleFactor = 2f;
        var panel = UiFixture.Rect(f.Canvas.transform, "panel", Vector2.Zero, new Vector2(200f, 100f));
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = UiFixture.Rect(panel, "inner", Vector2.Zero, new Vector2(200f, 100f));
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var label = inner.gameObject.AddComponent<Text>();
        label.fontSize = 10;
        label.text = "Hi";
        f.Step();
        var text = snap.Commands.Find(c => c.Kind == CanvasCommandKind.Text);
        Assert.Equal("Hi", text.Text);
        // Font size 10 times the canvas scale of 2 gives the size in pixels.
        Assert.Equal(20f, text.A);
        // The two nested groups multiply: 0.5 x 0.5.
        Approx.Equal(0.25f, text.Color.a);
        // The 200 x 100 panel is 400 x 200 pixels around the screen centre.
        Assert.Equal(new Vector2(200f, 200f), text.Rect.position);
    }

    [Fact]
    public void A_faded_out_world_canvas_leaves_no_range_and_shows_again_when_faded_in_while_a_group_ignoring_its_parents_shows_through()
    {
        using var f = new UiFixture();
        var snap = Snap(f);
        // A world canvas is drawn only when there is a camera, so this has to exist before the
        // first step.
        new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Returns the group so that the test can fade the whole panel later; the x position tells
        // the panels apart in the snapshot.
        CanvasGroup PricePanel(string name, float x)
        {
            var canvas = f.NewCanvas(name, 0);
            canvas.renderMode = RenderMode.WorldSpace;
            var rt = (RectTransform)canvas.transform;
            rt.sizeDelta = new Vector2(2f, 2f);
            rt.position = new Vector3(x, 0f, 10f);
            UiFixture.Image(rt, "bar", Vector2.Zero, new Vector2(2f, 2f)).color = Color.green;
            return canvas.gameObject.AddComponent<CanvasGroup>();
        }
        var shown = PricePanel("Shown", -2f);
        var faded = PricePanel("Faded", 2f);
        faded.alpha = 0f;
        f.Step();
        var (placement, commands) = Assert.Single(snap.World);
        // The surviving entry sits at x = -2, which shows that the faded panel was the one left
        // out.
        Approx.Equal(new Vector3(-2f, 0f, 10f), Vector3.Transform(Vector3.Zero, placement));
        Assert.Single(commands);

        faded.alpha = 1f;
        f.Step();
        Assert.Equal(2, snap.World.Count);
        Assert.All(snap.World, w => Assert.Single(w.Commands));

        // Under a screen panel faded to nothing, a group that ignores its parents still draws its own.
        var panel = UiFixture.Rect(f.Canvas.transform, "panel", Vector2.Zero, new Vector2(200f, 100f));
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        UiFixture.Image(panel, "hidden", Vector2.Zero, new Vector2(50f, 50f)).color = Color.red;
        var own = UiFixture.Rect(panel, "own", Vector2.Zero, new Vector2(100f, 50f));
        // The panel's zero alpha would otherwise multiply down to the badge as it does to the red
        // image.
        own.gameObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;
        UiFixture.Image(own, "badge", Vector2.Zero, new Vector2(100f, 50f)).color = Color.blue;
        // With this one faded out, the single world entry expected below is the panel that was
        // hidden at first.
        shown.alpha = 0f;
        f.Step();
        var fill = Assert.Single(snap.Commands);
        Assert.Equal(Color.blue, fill.Color);
        Assert.Single(snap.World);
    }

    [Fact]
    public void World_canvases_draw_in_their_own_plane_placed_in_the_scene_and_warn_once_without_a_camera()
    {
        using var f = new UiFixture();
        var snap = Snap(f);
        var world = f.NewCanvas("World", 0);
        world.renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)world.transform;
        rt.sizeDelta = new Vector2(2f, 2f);
        rt.position = new Vector3(0f, 0f, 10f);
        var img = UiFixture.Image(rt, "bar", Vector2.Zero, new Vector2(2f, 2f));
        img.color = Color.green;
        // Two frames without a camera must give one warning between them and no commands in either
        // list.
        f.Step(2);
        Assert.Single(f.Logs, l => l.Type == LogType.Warning && l.Text.Contains("no camera"));
        Assert.Empty(snap.Commands);
        Assert.Empty(snap.World);

        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.gameObject.tag = Camera.MainCameraTag;
        f.Step();
        // Not on the screen canvas: in a plane of its own, top-left origin and y down in canvas units.
        Assert.Empty(snap.Commands);
        var (placement, commands) = Assert.Single(snap.World);
        var fill = Assert.Single(commands);
        // The 2 x 2 canvas is centred on its own origin, so its top-left corner is (-1, -1) when y
        // runs down.
        Assert.Equal(new Rect(-1f, -1f, 2f, 2f), fill.Rect);
        // The placement carries the canvas's top-left corner to the world's top-left of the canvas.
        Approx.Equal(new Vector3(-1f, 1f, 10f), Vector3.Transform(new Vector3(-1f, -1f, 0f), placement));
        // The opposite corner confirms the flip: y = 1 in the plane is the bottom edge, which lies
        // at y = -1 in the world.
        Approx.Equal(new Vector3(1f, -1f, 10f), Vector3.Transform(new Vector3(1f, 1f, 0f), placement));

        var hits = new List<RaycastResult>();
        // The middle of the screen looks straight down the camera's axis at the canvas, 10 units
        // ahead.
        f.Events.RaycastAll(new PointerEventData(f.Events) { position = new Vector2(400f, 300f) }, hits);
        Assert.Equal("bar", Assert.Single(hits).gameObject!.name);
    }

    [Fact]
    public void A_turned_world_canvas_lays_its_text_out_as_an_unturned_one_and_is_placed_turned()
    {
        using var f = new UiFixture();
        var snap = Snap(f);
        new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Angles are in radians and all three differ from zero, so no axis of the canvas stays
        // aligned with the world.
        var turn = Quaternion.CreateFromYawPitchRoll(1.1f, 0.3f, 0.5f);
        foreach (var rotation in new[] { Quaternion.Identity, turn })
        {
            var canvas = f.NewCanvas("Cost panel", 0);
            canvas.renderMode = RenderMode.WorldSpace;
            var rt = (RectTransform)canvas.transform;
            rt.sizeDelta = new Vector2(200f, 100f);
            rt.localScale = new Vector3(0.01f);
            rt.position = new Vector3(rotation == turn ? 3f : -3f, 0f, 10f);
            rt.rotation = rotation;
            var label = UiFixture.Rect(rt, "Label", Vector2.Zero, new Vector2(180f, 80f)).gameObject.AddComponent<Text>();
            label.text = "Unlock this tile for 250 coins";
            label.fontSize = 24;
        }
        f.Step();
        Assert.Equal(2, snap.World.Count);
        // The canvases come out in creation order, the unturned one first.
        var flat = snap.World[0].Commands.FindAll(c => c.Kind == CanvasCommandKind.Text);
        var turned = snap.World[1].Commands.FindAll(c => c.Kind == CanvasCommandKind.Text);
        // Whole words per line at the canvas's own size, the same whatever the turn (the screen box would squeeze it).
        Assert.True(flat.Count >= 2);
        // Compares text, position and size only; rounding to two decimals keeps float noise from
        // counting as a different layout.
        static (string?, float, float, float) Key(CanvasCommand c) => (c.Text, MathF.Round(c.Rect.x, 2), MathF.Round(c.Rect.y, 2), c.A);
        Assert.Equal(flat.ConvertAll(Key), turned.ConvertAll(Key));
        // A line broken inside a word would leave a piece such as "Unl", which is not in the list.
        foreach (var line in flat)
            foreach (var word in line.Text!.Split(' '))
                Assert.Contains(word, new[] { "Unlock", "this", "tile", "for", "250", "coins" });
        Assert.Equal(24f, flat[0].A);

        // The placement turns the plane: the canvas's x axis runs along the turned x axis, scaled by 0.01.
        var placement = snap.World[1].World;
        // Subtracting the placed origin removes the translation and leaves the direction. 100
        // canvas units at scale 0.01 come to length 1, so the result can be compared with a turned
        // unit axis.
        var across = Vector3.Transform(new Vector3(100f, 0f, 0f), placement) - Vector3.Transform(Vector3.Zero, placement);
        Approx.Equal(Vector3.Transform(Vector3.UnitX, turn), across, 1e-4f);
        var down = Vector3.Transform(new Vector3(0f, 100f, 0f), placement) - Vector3.Transform(Vector3.Zero, placement);
        // Negated because y runs down in the canvas plane and up in the world.
        Approx.Equal(-Vector3.Transform(Vector3.UnitY, turn), down, 1e-4f);
    }

    [Fact]
    public void A_moving_camera_does_not_lay_world_canvas_text_out_again_and_a_steady_frame_allocates_nothing()
    {
        // No snapshot is installed here: its Render creates a list per world canvas, and those
        // bytes would be counted below.
        using var f = new UiFixture();
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var canvas = f.NewCanvas("Bubble", 0);
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)canvas.transform;
        rt.sizeDelta = new Vector2(200f, 100f);
        rt.localScale = new Vector3(0.01f);
        rt.position = new Vector3(0f, 0f, 10f);
        rt.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        var label = UiFixture.Rect(rt, "Label", Vector2.Zero, new Vector2(180f, 80f)).gameObject.AddComponent<Text>();
        label.text = "Hello <color=#FFCC00>there</color>, traveller";
        label.fontSize = 24;
        // These frames do the first layout and let one-time allocations happen before the
        // measurement starts.
        f.Step(3);
        var layout = label.Layout!;
        var firstPiece = layout.Pieces[0].Text;

        // Counts this thread's allocations only, and the second reading is taken before the
        // asserts so that theirs stay out of the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // Nearer and farther, and sideways: the projected size changes every frame.
            cam.transform.position = new Vector3(i * 0.05f, 0f, i * 0.1f);
            // The camera ends near (2.95, 0, 5.9), still in front of the canvas at z = 10.
            f.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Compares references, so an equal string built by a fresh layout would fail.
        Assert.Same(firstPiece, label.Layout!.Pieces[0].Text);
        Assert.Equal(0, allocated);
    }
}
