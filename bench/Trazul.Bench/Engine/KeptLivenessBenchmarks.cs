using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Bench.Engine;

/// <summary>
/// The island's still interface recorded and replayed onto the render system's canvas lists: a HUD of 24 graphics and
/// 12 world counters (a panel, an icon, a bar and a number each), every canvas handing over its kept drawing and its
/// kept translation. With nothing destroyed since they were kept (<see cref="NothingDestroyed"/>, steady play) no
/// hand-over looks at its sprites, textures and fonts; with something destroyed before every frame
/// (<see cref="SomethingDestroyedEachFrame"/>, the reference) each one looks at all of them, as every frame did
/// before. Steady frames should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class KeptLivenessBenchmarks
{
    HeadlessHost _host = null!;
    UISystem _ui = null!;
    RenderSystem _render = null!;
    CanvasRendererTarget _target = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _ui = _host.Runtime.GetSystem<UISystem>();
        _render = _host.Runtime.GetSystem<RenderSystem>();
        _target = (CanvasRendererTarget)_ui.DrawTarget!;
        Screen.SetResolution(1280, 720, false);
        new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var coin = SpriteFactory.Get(SpriteFactory.Coin);
        var panel = SpriteFactory.Get(SpriteFactory.PanelRounded);

        var hud = new GameObject("HUD").AddComponent<Canvas>();
        for (int i = 0; i < 8; i++)
        {
            var slot = Image(hud.transform, "Slot", new Vector2(-560f + i * 160f, 320f), new Vector2(150f, 56f), panel);
            Image(slot.transform, "Icon", new Vector2(-50f, 0f), new Vector2(40f, 40f), coin);
            Label(slot.transform, new Vector2(20f, 0f), (i * 37).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        for (int c = 0; c < 12; c++)
        {
            var counter = new GameObject("Counter").AddComponent<Canvas>();
            counter.renderMode = RenderMode.WorldSpace;
            var rt = (RectTransform)counter.transform;
            rt.sizeDelta = new Vector2(200f, 100f);
            rt.localScale = new Vector3(0.01f);
            rt.position = new Vector3(-6f + c, 1f, 10f);
            Image(rt, "Back", Vector2.Zero, new Vector2(190f, 90f), panel);
            Image(rt, "Icon", new Vector2(-60f, 10f), new Vector2(40f, 40f), coin);
            var bar = Image(rt, "Bar", new Vector2(0f, -30f), new Vector2(160f, 16f), panel);
            bar.type = Trazul.Engine.UI.Image.Type.Filled;
            bar.fillMethod = Trazul.Engine.UI.Image.FillMethod.Horizontal;
            bar.fillAmount = 0.3f + c * 0.05f;
            Label(rt, new Vector2(30f, 10f), (c * 11).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        _host.Step(10);
        for (int i = 0; i < 4; i++) NothingDestroyed();
    }

    static Image Image(Transform parent, string name, Vector2 position, Vector2 size, Sprite? sprite)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        return image;
    }

    static void Label(Transform parent, Vector2 position, string text)
    {
        var rt = new GameObject("Label").AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.sizeDelta = new Vector2(100f, 40f);
        rt.anchoredPosition = position;
        rt.gameObject.AddComponent<Text>().text = text;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Every canvas handed over and replayed from its kept translation, nothing destroyed since they were kept.</summary>
    [Benchmark]
    public int NothingDestroyed()
    {
        _ui.DrawList.Clear();
        _ui.RecordCanvases(_ui.DrawList);
        _render.Canvas.Clear();
        _render.WorldCanvas.Clear();
        _render.Frame.WorldCanvases.Clear();
        _ui.DrawList.Replay(_target);
        return _render.Canvas.Count + _render.WorldCanvas.Count;
    }

    /// <summary>
    /// The same after the runtime counted a destroy (of nothing the interface draws with), so every hand-over and
    /// translation looks at its assets: the reference for <see cref="NothingDestroyed"/>.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int SomethingDestroyedEachFrame()
    {
        _host.Runtime.DestroyedVersion++;
        return NothingDestroyed();
    }
}
