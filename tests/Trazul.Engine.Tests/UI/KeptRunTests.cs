using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

/// <summary>
/// A draw list holds the commands kept drawings hand over without copying them until it is read: whatever is
/// recorded into other lists afterwards (the canvases walked and kept anew), the list reads as what was handed over.
/// </summary>
public class KeptRunTests
{
    // The clip calls a replay makes, in order.
    sealed class Clips : ICanvasRenderer
    {
        public readonly List<string> Calls = new();
        public int Width => 800;
        public int Height => 600;
        public void FillRect(Rect rect, Color color) { }
        public void StrokeRect(Rect rect, float thickness, Color color) { }
        public void FillRoundedRect(Rect rect, float radius, Color color) { }
        public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) { }
        public void DrawTexture(Texture2D texture, Rect rect, Rect uv, Color tint) { }
        public void DrawSlicedTexture(Texture2D texture, Rect rect, Vector4 border, Color tint) { }
        public void DrawSprite(Sprite sprite, Rect rect, Color tint) { }
        public void DrawText(Font? font, string text, Vector2 position, float size, Color color) { }
        public Vector2 MeasureText(Font? font, string text, float size) => Vector2.Zero;
        public void PushScissor(Rect rect) => Calls.Add("push");
        public void PopScissor() => Calls.Add("pop");
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
        public void FillCircle(Vector2 center, float radius, Color color) { }
        public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) { }
        public void DrawArc(Vector2 center, float radius, float startAngle, float endAngle, float thickness, Color color) { }
        public void FillSector(Vector2 center, float radius, float startAngle, float endAngle, Color color) { }
    }

    [Fact]
    public void A_replay_of_kept_canvases_with_clips_closes_only_the_clip_left_open_after_them()
    {
        using var f = new UiFixture();
        Build(f);
        var window = UiFixture.Image(f.Canvas.transform, "Window", new Vector2(100f, 0f), new Vector2(120f, 120f));
        window.gameObject.AddComponent<Mask>();
        UiFixture.Image(window.transform, "Inside", Vector2.Zero, new Vector2(200f, 40f));
        f.Step(3);
        Assert.Equal(2, f.Ui.KeptCanvasCount);

        // As an immediate-mode pass that begins a clip and never ends it, after the canvases' kept runs.
        var recorder = new Clips();
        f.Ui.DrawList.PushScissor(new Rect(0f, 0f, 10f, 10f));
        f.Ui.DrawList.Replay(new CanvasRendererTarget(recorder));
        var fromRuns = string.Join(" ", recorder.Calls);
        recorder.Calls.Clear();
        // Read, the list holds the runs' commands itself, and its replay counts the clips in them.
        _ = f.Ui.DrawList[0];
        f.Ui.DrawList.Replay(new CanvasRendererTarget(recorder));

        Assert.Equal("push pop push pop", fromRuns);
        Assert.Equal(fromRuns, string.Join(" ", recorder.Calls));
    }

    /// <summary>
    /// A kept drawing that leaves a clip open is handed over to a list: its replay closes that clip, whether the list
    /// still reads the commands from the kept drawing (counted from the count taken when it was kept) or was read first.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_replay_closes_the_clip_a_kept_drawing_left_open(bool readFirst)
    {
        var recorded = new UIDrawList();
        recorded.PushScissor(new Rect(0f, 0f, 10f, 10f));
        recorded.FillRect(new Rect(1f, 1f, 2f, 2f), Color.white);
        var kept = Kept(recorded);
        var list = new UIDrawList();
        Assert.True(kept.TryHandOver(in NoKey, list, 0));
        if (readFirst) _ = list[0];

        var recorder = new Clips();
        list.Replay(new CanvasRendererTarget(recorder));
        Assert.Equal("push pop", string.Join(" ", recorder.Calls));
    }

    /// <summary>
    /// A world canvas that drew nothing but an empty kept subtree is taken back out of the list: the kept run goes with
    /// it, and a drawing handed over in its place replays as itself.
    /// </summary>
    [Fact]
    public void A_range_recorded_for_nothing_takes_its_kept_runs_with_it()
    {
        var window = new UIDrawList();
        window.PushScissor(new Rect(0f, 0f, 10f, 10f));
        window.PopScissor();
        var empty = Kept(new UIDrawList());
        var clipped = Kept(window);
        var list = new UIDrawList();
        list.BeginWorld(Matrix4x4.Identity, 0);
        Assert.True(empty.TryHandOver(in NoKey, list, 0));
        list.Truncate(0);
        Assert.True(clipped.TryHandOver(in NoKey, list, 0));

        var recorder = new Clips();
        list.Replay(new CanvasRendererTarget(recorder));
        Assert.Equal("push pop", string.Join(" ", recorder.Calls));
    }

    static readonly KeptDrawing.Key NoKey = default;

    // A drawing kept of everything a list recorded, under no inputs.
    static KeptDrawing Kept(UIDrawList recorded)
    {
        var kept = new KeptDrawing();
        kept.Keep(in NoKey, recorded, 0, new List<Material>(), 0);
        return kept;
    }

    static (Text Label, Image Icon) Build(UiFixture f)
    {
        new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var world = f.NewCanvas("Counter", 0);
        world.renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)world.transform;
        rt.sizeDelta = new Vector2(200f, 100f);
        rt.localScale = new Vector3(0.01f);
        rt.position = new Vector3(0f, 0f, 10f);
        var label = UiFixture.Rect(rt, "Count", Vector2.Zero, new Vector2(100f, 40f)).gameObject.AddComponent<Text>();
        label.text = "12";
        var icon = UiFixture.Image(f.Canvas.transform, "Icon", new Vector2(-100f, 0f), new Vector2(40f, 40f));
        return (label, icon);
    }

    // Each way of recording again before the frame's list is read.
    public static TheoryData<string> Recordings => new() { "kept anew", "handed over elsewhere, then kept anew", "kept anew twice" };

    [Theory]
    [MemberData(nameof(Recordings))]
    public void A_list_read_after_its_canvases_were_kept_anew_reads_as_it_was_handed_over(string recording)
    {
        using var f = new UiFixture();
        var (label, icon) = Build(f);
        f.Step(3);
        Assert.Equal(2, f.Ui.KeptCanvasCount);
        var handedOver = f.Walked();

        var elsewhere = new UIDrawList();
        if (recording == "handed over elsewhere, then kept anew") f.Ui.RecordCanvases(elsewhere);
        label.text = "345";
        icon.color = new Color(1f, 0.5f, 0f, 1f);
        var fresh = new UIDrawList();
        f.Ui.RecordCanvases(fresh);
        if (recording == "kept anew twice")
        {
            label.text = "6789";
            fresh.Clear();
            f.Ui.RecordCanvases(fresh);
        }

        Assert.NotEqual(handedOver, UiFixture.Copy(fresh));
        Assert.Equal(f.Walked(), UiFixture.Copy(fresh));
        Assert.Equal(handedOver, UiFixture.Copy(f.Ui.DrawList));
        if (recording == "handed over elsewhere, then kept anew") Assert.Equal(handedOver, UiFixture.Copy(elsewhere));
    }
}
