using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Bench.Engine;

/// <summary>
/// A HUD canvas of 61 graphics in six panels (a counter bar, a button column, a stock list under a clip, a goal panel
/// with a fill, a joystick, a pool of 40 idle flights) with one coin flying over it, recorded once per coin step: the
/// canvas is walked every time, its still panels handed over as kept (<see cref="CoinFlying"/>) or walked whole
/// (<see cref="CoinFlyingWholeWalk"/>, the reference). Steady steps should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class KeptSubtreeBenchmarks
{
    HeadlessHost _host = null!;
    UISystem _ui = null!;
    RectTransform _coin = null!;
    int _step;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _ui = _host.Runtime.GetSystem<UISystem>();
        Screen.SetResolution(1280, 720, false);
        var canvas = new GameObject("HUD").AddComponent<Canvas>();
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280f, 720f);
        var screen = Rect(canvas.transform, "Gameplay", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280f, 720f));
        var coinSprite = SpriteFactory.Get(SpriteFactory.Coin);
        var panelSprite = SpriteFactory.Get(SpriteFactory.PanelRounded);

        var bar = Panel(screen, "Bar", new Vector2(0f, 1f), new Vector2(320f, -40f), new Vector2(600f, 56f), panelSprite);
        for (int i = 0; i < 6; i++)
        {
            Image(bar, "Icon", new Vector2(-260f + i * 100f, 0f), new Vector2(40f, 40f)).sprite = coinSprite;
            Label(bar, new Vector2(-220f + i * 100f, 0f), (i * 37).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        var column = Panel(screen, "Buttons", new Vector2(1f, 0.5f), new Vector2(-120f, 0f), new Vector2(200f, 420f), panelSprite);
        for (int i = 0; i < 8; i++)
        {
            var b = Panel(column, "Button", new Vector2(0.5f, 1f), new Vector2(0f, -30f - i * 50f), new Vector2(180f, 44f), panelSprite);
            Label(b, Vector2.Zero, "Action " + i);
        }
        var list = Panel(screen, "Stock", new Vector2(0f, 0.5f), new Vector2(140f, 0f), new Vector2(240f, 200f), panelSprite);
        list.gameObject.AddComponent<RectMask2D>();
        for (int i = 0; i < 6; i++) Image(list, "Row", new Vector2(0f, 80f - i * 40f), new Vector2(220f, 36f));
        var goal = Panel(screen, "Goal", new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(300f, 60f), panelSprite);
        var fill = Image(goal, "Fill", Vector2.Zero, new Vector2(280f, 20f));
        fill.type = Trazul.Engine.UI.Image.Type.Filled;
        fill.fillMethod = Trazul.Engine.UI.Image.FillMethod.Horizontal;
        fill.fillAmount = 0.4f;
        Label(goal, new Vector2(0f, 20f), "Sell 40 jars");
        var stick = Panel(screen, "Joystick", Vector2.Zero, new Vector2(130f, 130f), new Vector2(180f, 180f), panelSprite);
        Image(stick, "Knob", Vector2.Zero, new Vector2(80f, 80f));
        var pool = Rect(screen, "Flights", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280f, 720f));
        for (int i = 0; i < 40; i++) Image(pool, "Flight", Vector2.Zero, new Vector2(20f, 20f)).gameObject.SetActive(false);
        var coin = Image(pool, "Coin", Vector2.Zero, new Vector2(24f, 24f));
        coin.sprite = coinSprite;
        _coin = coin.rectTransform;
        _host.Step(10);
        for (int i = 0; i < 4; i++) CoinFlying();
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

    static RectTransform Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite)
    {
        var rt = Rect(parent, name, anchor, position, size);
        rt.gameObject.AddComponent<Image>().sprite = sprite;
        return rt;
    }

    static Image Image(Transform parent, string name, Vector2 position, Vector2 size) =>
        Rect(parent, name, new Vector2(0.5f, 0.5f), position, size).gameObject.AddComponent<Image>();

    static void Label(Transform parent, Vector2 position, string text) =>
        Rect(parent, "Label", new Vector2(0.5f, 0.5f), position, new Vector2(160f, 40f)).gameObject.AddComponent<Text>().text = text;

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>The coin moves a step and the canvas is recorded: its still panels hand over what they kept.</summary>
    [Benchmark]
    public int CoinFlying()
    {
        _step++;
        _coin.anchoredPosition = new Vector2(-500f + (_step % 1000), 100f - (_step % 200));
        _ui.DrawList.Clear();
        _ui.RecordCanvases(_ui.DrawList);
        return _ui.DrawList.Count;
    }

    /// <summary>The same with the whole canvas walked at every step: the reference for <see cref="CoinFlying"/>.</summary>
    [Benchmark(Baseline = true)]
    public int CoinFlyingWholeWalk()
    {
        _ui.KeepSubtrees = false;
        try { return CoinFlying(); }
        finally { _ui.KeepSubtrees = true; }
    }
}
