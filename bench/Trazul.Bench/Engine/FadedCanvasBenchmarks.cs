using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Bench.Engine;

/// <summary>
/// The interface of a built-up island in a still frame: a HUD, 6 world labels showing and 24 price panels their own
/// group has faded out, each on a stand in the world, recorded with every canvas handing over what it kept. The faded
/// panels are left out of the walk (<see cref="PanelsFadedOut"/>) or asked each frame (<see cref="PanelsFadedOutAsked"/>,
/// the reference). Steady recordings should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FadedCanvasBenchmarks
{
    HeadlessHost _host = null!;
    UISystem _ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _ui = _host.Runtime.GetSystem<UISystem>();
        Screen.SetResolution(1280, 720, false);
        new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var hud = new GameObject("HUD").AddComponent<Canvas>();
        var coins = new GameObject("Coins").AddComponent<RectTransform>();
        coins.SetParent(hud.transform, false);
        coins.sizeDelta = new Vector2(160f, 40f);
        coins.gameObject.AddComponent<Text>().text = "5000";
        var island = new GameObject("Island").transform;
        for (int i = 0; i < 30; i++)
        {
            // The stands lie a few levels down the island's tree, as stations' counters do.
            var tile = new GameObject("Tile").transform;
            tile.SetParent(island, false);
            var stand = new GameObject("Stand").transform;
            stand.SetParent(tile, false);
            stand.localPosition = new Vector3(-6f + (i % 6) * 2.5f, -1f + (i / 6) * 0.8f, 12f + (i % 3));
            var panel = new GameObject("Price").AddComponent<Canvas>();
            panel.renderMode = RenderMode.WorldSpace;
            var rt = (RectTransform)panel.transform;
            rt.SetParent(stand, false);
            rt.sizeDelta = new Vector2(200f, 100f);
            rt.localScale = new Vector3(0.01f);
            var back = new GameObject("Back").AddComponent<RectTransform>();
            back.SetParent(rt, false);
            back.sizeDelta = new Vector2(180f, 80f);
            back.gameObject.AddComponent<Image>();
            if (i >= 6) panel.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        }
        _host.Step(10);
        for (int i = 0; i < 4; i++) PanelsFadedOut();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A still frame's recording: the faded panels are not looked at.</summary>
    [Benchmark]
    public int PanelsFadedOut()
    {
        _ui.DrawList.Clear();
        _ui.RecordCanvases(_ui.DrawList);
        return _ui.DrawList.Count;
    }

    /// <summary>The same with every canvas asked whether its group faded it out: the reference for <see cref="PanelsFadedOut"/>.</summary>
    [Benchmark(Baseline = true)]
    public int PanelsFadedOutAsked()
    {
        _ui.LeaveOutFaded = false;
        try { return PanelsFadedOut(); }
        finally { _ui.LeaveOutFaded = true; }
    }
}
