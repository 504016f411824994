using Trazul.Engine.Gui;
using Trazul.Engine.Rendering;
using Trazul.Engine.Tests.Gui;
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

/// <summary>
/// A kept canvas drawing is replayed onto the render system's canvas lists as the canvas commands it was replayed as
/// before: what the back end receives, frame by frame, must be what translating every command gives, through every
/// change that alters the translation (a sprite's texture or a texture destroyed while the drawing is kept, among them).
/// </summary>
public class KeptTranslationTests
{
    // What the back end received in one frame, with assets by name so that two runs can be compared.
    sealed class Capture : IRenderBackend
    {
        public readonly List<List<string>> Frames = new();

        public void Render(DrawList frame)
        {
            var f = new List<string>();
            for (int i = 0; i < frame.Canvas.Count; i++) f.Add("screen " + Describe(in frame.Canvas[i]));
            for (int w = 0; w < frame.WorldCanvases.Count; w++)
            {
                ref var d = ref frame.WorldCanvases[w];
                f.Add($"world {d.World} layer {d.Layer}");
                for (int i = d.CommandStart; i < d.CommandStart + d.CommandCount; i++) f.Add("  " + Describe(in frame.WorldCanvas[i]));
            }
            Frames.Add(f);
        }

        static string Describe(in CanvasCommand c) =>
            $"{c.Kind} {c.Rect} {c.Extra} {c.Color} {c.A} {c.B} {c.C} {c.Texture?.name} {c.Sprite?.name} {c.Font?.name} {c.Text}";
    }

    sealed class Scene
    {
        public Texture2D SpriteTexture = null!, RawTexture = null!;
        public Sprite Sprite = null!;
        public Image Picture = null!, Bar = null!, Window = null!;
        public Text Label = null!;
        public Canvas World = null!;
    }

    static Scene Build(UiFixture f)
    {
        var s = new Scene();
        new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        s.SpriteTexture = new Texture2D(16, 16) { name = "icons" };
        s.Sprite = Sprite.Create(s.SpriteTexture, new Rect(0f, 0f, 8f, 8f), new Vector2(0.5f, 0.5f));
        s.Sprite.name = "coin";
        s.RawTexture = new Texture2D(4, 4) { name = "photo" };

        // A world counter with a sprite and a number, as a station's panel.
        s.World = f.NewCanvas("Counter", 0);
        s.World.renderMode = RenderMode.WorldSpace;
        var world = (RectTransform)s.World.transform;
        world.sizeDelta = new Vector2(200f, 100f);
        world.localScale = new Vector3(0.01f);
        world.position = new Vector3(0.5f, 0.5f, 10f);
        UiFixture.Image(world, "Icon", new Vector2(-50f, 0f), new Vector2(40f, 40f)).sprite = s.Sprite;
        s.Label = UiFixture.Rect(world, "Count", new Vector2(30f, 0f), new Vector2(100f, 40f)).gameObject.AddComponent<Text>();
        s.Label.text = "12";

        // A HUD with a whole sprite, a part of it (a bar filling), a texture and a clipped window.
        var screen = f.Canvas.transform;
        s.Picture = UiFixture.Image(screen, "Picture", new Vector2(-200f, 100f), new Vector2(60f, 60f));
        s.Picture.sprite = s.Sprite;
        s.Bar = UiFixture.Image(screen, "Bar", new Vector2(0f, 100f), new Vector2(200f, 20f));
        s.Bar.sprite = s.Sprite;
        s.Bar.type = Image.Type.Filled;
        s.Bar.fillMethod = Image.FillMethod.Horizontal;
        s.Bar.fillAmount = 0.5f;
        UiFixture.Rect(screen, "Photo", new Vector2(200f, 100f), new Vector2(50f, 50f)).gameObject.AddComponent<RawImage>().texture = s.RawTexture;
        s.Window = UiFixture.Image(screen, "Window", new Vector2(0f, -100f), new Vector2(120f, 120f));
        s.Window.gameObject.AddComponent<Mask>();
        UiFixture.Image(s.Window.transform, "Inside", Vector2.Zero, new Vector2(200f, 40f)).sprite = s.Sprite;
        return s;
    }

    static void Apply(Scene s, string change)
    {
        switch (change)
        {
            case "nothing": break;
            case "sprite's texture destroyed": EngineObject.DestroyImmediate(s.SpriteTexture); break;
            case "texture destroyed": EngineObject.DestroyImmediate(s.RawTexture); break;
            case "sprite destroyed": EngineObject.DestroyImmediate(s.Sprite); break;
            // Between the canvases' recording and their replay: the recording saw every asset alive.
            case "sprite's texture destroyed in the interface pass": DestroyInPass(s.SpriteTexture); break;
            case "sprite destroyed in the interface pass": DestroyInPass(s.Sprite); break;
            case "text set": s.Label.text = "13"; break;
            case "fill": s.Bar.fillAmount = 0.8f; break;
            case "canvas moved": s.World.transform.position += new Vector3(0.2f, 0f, 0f); break;
            case "layer": s.World.gameObject.layer = 8; break;
            case "clip off": s.Window.GetComponent<Mask>()!.enabled = false; break;
            case "screen resized": Screen.SetResolution(1024, 700, false); break;
            default: throw new ArgumentOutOfRangeException(nameof(change));
        }
    }

    static void DestroyInPass(EngineObject asset) =>
        new GameObject("Debug page").AddComponent<GuiProbe>().Draw = () =>
        {
            if (Event.current.type == EventType.Repaint && EngineObject.IsAlive(asset)) EngineObject.DestroyImmediate(asset);
        };

    // Eight frames of the scene, the change made before the fifth; what the back end received in each.
    static (List<List<string>> Frames, int Kept) Run(string change, bool keep)
    {
        using var f = new UiFixture();
        var s = Build(f);
        var capture = new Capture();
        f.Host.Runtime.GetSystem<RenderSystem>().Backend = capture;
        ((CanvasRendererTarget)f.Ui.DrawTarget!).KeepTranslations = keep;
        // The reference walks every canvas too, so no kept drawing is replayed at all.
        f.Ui.KeepDrawing = keep;
        int kept = 0;
        for (int i = 0; i < 8; i++)
        {
            if (i == 4) Apply(s, change);
            f.Step();
            if (i >= 2) kept += f.Ui.KeptTranslationCount;
        }
        return (capture.Frames, kept);
    }

    // Each change, and the translations at least handed over in the frames after the first two: both canvases in the
    // still frames before and after the change; a sprite destroyed in the interface pass was recorded alive, so its
    // canvases are walked and translated afresh one frame later than for a sprite destroyed before the frame.
    public static TheoryData<string, int> Changes => new()
    {
        { "nothing", 8 }, { "sprite's texture destroyed", 8 }, { "texture destroyed", 8 }, { "sprite destroyed", 8 },
        { "sprite's texture destroyed in the interface pass", 8 }, { "sprite destroyed in the interface pass", 6 },
        { "text set", 8 }, { "fill", 8 }, { "canvas moved", 8 }, { "layer", 8 }, { "clip off", 8 }, { "screen resized", 8 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_back_end_receives_what_translating_every_command_gives(string change, int least)
    {
        var (kept, handedOver) = Run(change, keep: true);
        var (fresh, none) = Run(change, keep: false);

        Assert.Equal(0, none);
        Assert.True(handedOver >= least, $"{handedOver} translations handed over");
        Assert.Equal(fresh.Count, kept.Count);
        for (int i = 0; i < fresh.Count; i++) Assert.Equal(fresh[i], kept[i]);
    }

    [Fact]
    public void A_sprite_whose_texture_is_destroyed_is_drawn_as_a_plain_rectangle_from_the_next_frame()
    {
        using var f = new UiFixture();
        var s = Build(f);
        var capture = new Capture();
        f.Host.Runtime.GetSystem<RenderSystem>().Backend = capture;
        f.Ui.CheckKeptDrawing = true;
        f.Step(3);
        Assert.Equal(2, f.Ui.KeptTranslationCount);
        Assert.Contains(capture.Frames[^1], c => c.StartsWith("screen Sprite", StringComparison.Ordinal));

        // The sprite lives on, so the canvases still hand over their commands; only their translation changes.
        EngineObject.DestroyImmediate(s.SpriteTexture);
        f.Step();
        Assert.Equal(2, f.Ui.KeptCanvasCount);
        Assert.DoesNotContain(capture.Frames[^1], c => c.Contains("Sprite", StringComparison.Ordinal));
        f.Step();
        Assert.Equal(2, f.Ui.KeptTranslationCount);
        Assert.Equal(capture.Frames[^2], capture.Frames[^1]);
        Assert.Equal(0, f.Ui.KeptDrawingMismatches);
    }
}
