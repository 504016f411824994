using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Gui;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Bench.Engine;

/// <summary>
/// A HUD of 50 graphics on a scaled overlay canvas (a counter bar with icons and numbers in a horizontal layout, a
/// column of buttons with labels in a vertical layout, a slider, a joystick, a scroll list under a mask), measured
/// per frame: a forced layout pass and the check that finds nothing changed, a raycast at the pointer, recording the draw list, and a whole headless frame with the
/// pointer moving (events included). A second case adds an immediate-mode panel of 20 buttons in a scroll view.
/// Steady frames should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UIBenchmarks
{
    HeadlessHost _host = null!;
    UISystem _ui = null!;
    readonly List<RaycastResult> _hits = new();
    int _frame;
    GameObject? _gui;

    sealed class Panel : Behaviour
    {
        Vector2 _scroll;
        public int Presses;
        protected override void OnGUI()
        {
            GUILayout.BeginArea(new Rect(900f, 20f, 300f, 400f), GUI.skin.box);
            GUILayout.Label("Debug");
            _scroll = GUILayout.BeginScrollView(_scroll);
            for (int i = 0; i < Labels.Length; i++)
                if (GUILayout.Button(Labels[i])) Presses++;
            GUILayout.EndScrollView();
            GUILayout.EndArea();
        }

        static readonly string[] Labels = MakeLabels();
        static string[] MakeLabels()
        {
            var l = new string[20];
            for (int i = 0; i < l.Length; i++) l[i] = "Button " + i;
            return l;
        }
    }

    [Params(false, true)]
    public bool WithImmediatePanel;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _ui = _host.Runtime.GetSystem<UISystem>();
        Screen.SetResolution(1280, 720, false);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("HUD").AddComponent<Canvas>();
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280f, 720f);
        var root = (RectTransform)canvas.transform;
        var coin = SpriteFactory.Get(SpriteFactory.Coin);
        var panel = SpriteFactory.Get(SpriteFactory.PanelRounded);
        int graphics = 0;

        // Counter bar: panel + 10 icons + 10 numbers.
        var bar = Rect(root, "Bar", new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(600f, 56f));
        Add<Image>(bar, ref graphics).sprite = panel;
        var row = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.childForceExpandWidth = false;
        row.spacing = 6f;
        for (int i = 0; i < 10; i++)
        {
            Add<Image>(Rect(bar, "Icon", Vector2.Zero, Vector2.Zero, new Vector2(40f, 40f)), ref graphics).sprite = coin;
            var t = Add<Text>(Rect(bar, "Count", Vector2.Zero, Vector2.Zero, new Vector2(40f, 40f)), ref graphics);
            t.text = (i * 37).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        // Button column: panel + 8 buttons with labels.
        var col = Rect(root, "Buttons", new Vector2(1f, 0.5f), new Vector2(-120f, 0f), new Vector2(200f, 420f));
        Add<Image>(col, ref graphics).sprite = panel;
        var vg = col.gameObject.AddComponent<VerticalLayoutGroup>();
        vg.spacing = 4f;
        vg.padding = new RectOffset(8, 8, 8, 8);
        for (int i = 0; i < 8; i++)
        {
            var b = Rect(col, "Button", Vector2.Zero, Vector2.Zero, new Vector2(180f, 44f));
            Add<Image>(b, ref graphics).sprite = panel;
            b.gameObject.AddComponent<Button>();
            Add<Text>(Rect(b, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 44f)), ref graphics).text = "<color=#202020>Action</color> " + i;
        }
        // Slider: track, fill, handle.
        var track = Rect(root, "Slider", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(300f, 16f));
        Add<Image>(track, ref graphics);
        var fill = Rect(track, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.anchorMax = new Vector2(0f, 1f);
        Add<Image>(fill, ref graphics);
        var handle = Rect(track, "Handle", Vector2.Zero, Vector2.Zero, new Vector2(24f, 24f));
        Add<Image>(handle, ref graphics);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill; slider.handleRect = handle; slider.value = 0.4f;
        // Joystick: base and knob.
        var stick = Rect(root, "Joystick", Vector2.Zero, new Vector2(130f, 130f), new Vector2(180f, 180f));
        Add<Image>(stick, ref graphics);
        var knob = Rect(stick, "Knob", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f));
        Add<Image>(knob, ref graphics);
        var j = stick.gameObject.AddComponent<Joystick>();
        j.background = stick; j.handle = knob;
        // A masked scroll list: view + 6 rows.
        var view = Rect(root, "List", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 200f));
        Add<Image>(view, ref graphics);
        view.gameObject.AddComponent<RectMask2D>();
        var content = Rect(view, "Content", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(240f, 400f));
        content.pivot = new Vector2(0.5f, 1f);
        var cg = content.gameObject.AddComponent<VerticalLayoutGroup>();
        cg.childForceExpandHeight = false;
        for (int i = 0; i < 6; i++)
        {
            var r = Rect(content, "Row", Vector2.Zero, Vector2.Zero, new Vector2(240f, 46f));
            r.gameObject.AddComponent<LayoutElement>().preferredHeight = 46f;
            Add<Image>(r, ref graphics);
        }
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;

        if (graphics != 50) throw new InvalidOperationException($"The HUD has {graphics} graphics, not 50");
        if (WithImmediatePanel) _gui = new GameObject("Panel", typeof(Panel));
        _host.Step(10);
    }

    static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    static T Add<T>(RectTransform rt, ref int count) where T : Graphic, new()
    {
        count++;
        return rt.gameObject.AddComponent<T>();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Canvas sizing and a forced pass over every layout group and fitter.</summary>
    [Benchmark]
    public void Layout() => _ui.UpdateLayout();

    /// <summary>The per-frame check when nothing changed: canvas sizing and the groups' child signatures, no pass.</summary>
    [Benchmark]
    public void LayoutUnchanged() => _ui.UpdateLayout(force: false);

    /// <summary>All graphics under a point over the button column.</summary>
    [Benchmark]
    public int Raycast()
    {
        _ui.Raycast(new Vector2(1160f, 360f), _hits);
        return _hits.Count;
    }

    /// <summary>Recording every canvas into the draw list (and the immediate-mode passes when present): the still HUD hands over what it kept.</summary>
    [Benchmark]
    public int DrawList()
    {
        _ui.DrawList.Clear();
        _ui.RecordCanvases(_ui.DrawList);
        if (WithImmediatePanel) _ui.Gui.RunRenderPasses(_ui);
        return _ui.DrawList.Count;
    }

    /// <summary>The same with every canvas walked, nothing kept: the reference for <see cref="DrawList"/>.</summary>
    [Benchmark]
    public int DrawListWalked()
    {
        _ui.KeepDrawing = false;
        try { return DrawList(); }
        finally { _ui.KeepDrawing = true; }
    }

    /// <summary>A whole headless frame with the pointer sweeping over the HUD.</summary>
    [Benchmark]
    public void Frame()
    {
        _frame++;
        _host.Keys.MousePosition = new Vector2(400f + (_frame % 600), 360f);
        _host.Step();
    }
}
