/*
 * Measures what one headless frame costs with and without a hand-built interface. BenchmarkDotNet
 * runs the setup once for each value of the switch, and the measured method then steps the host
 * that setup left behind, so state carries over from one measured frame to the next. With the
 * interface on, the setup registers object templates, wires a facade, a canvas, a game screen and
 * an effects layer by hand, and only then activates the root, shows the screen and feeds it
 * resources, ammo and flying icons. That order matters: the pools load the templates by name, and
 * the screen needs its references before it is shown.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.UI;

namespace Trazul.Bench.Screens;

/// <summary>
/// The HUD on a screen canvas with every counter, five resource slots and the effects layer with 20 icons in the
/// air: one whole headless frame, against the same frame with no interface at all. Steady frames allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class HudBenchmarks
{
    HeadlessHost _host = null!;

    [Params(false, true)]
    public bool WithHud;

    static RectTransform Rect(string name, Transform parent, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        return rt;
    }

    static Text Label(string name, Transform parent)
    {
        var rt = Rect(name, parent, new Vector2(120, 40));
        var t = rt.gameObject.AddComponent<Text>();
        t.text = "0";
        return t;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        // The reference case stops here with a bare host; its ten steps keep the host's first
        // frames out of the measurement.
        if (!WithHud)
        {
            _host.Step(10);
            return;
        }
        // Must be registered before the slot pool below loads "BenchSlot" by name. The builder
        // sets the slot's image and text itself, so each object it returns is already wired.
        Resources.RegisterTemplate("BenchSlot", () =>
        {
            var go = new GameObject("Slot");
            go.AddComponent<RectTransform>().sizeDelta = new Vector2(64, 64);
            var slot = go.AddComponent<ResourceSlot>();
            slot._img = go.AddComponent<Image>();
            slot._amountText = Label("Amount", go.transform);
            return go;
        });
        Resources.RegisterTemplate("BenchIcon", () =>
        {
            var go = new GameObject("Icon");
            go.AddComponent<RectTransform>().sizeDelta = new Vector2(48, 48);
            var mover = go.AddComponent<UIFromToMover>();
            mover._image = go.AddComponent<Image>();
            return go;
        });

        var facadeGo = new GameObject("ScreenFacade");
        // Kept inactive while the children are built and the fields filled, so the components
        // under it do not start half wired; the activation further down releases them together.
        facadeGo.SetActive(false);
        var facade = facadeGo.AddComponent<ScreenFacade>();
        var canvasGo = new GameObject("MainCanvas");
        canvasGo.transform.SetParent(facadeGo.transform, false);
        var canvas = canvasGo.AddComponent<Canvas>();
        facade._uguiMainCanvas = canvas;

        var hudGo = new GameObject("ScreenGame");
        hudGo.transform.SetParent(canvasGo.transform, false);
        hudGo.AddComponent<RectTransform>();
        // Switched off by its own flag as well, so activating the facade does not by itself turn
        // this screen on; it is handed to ShowScreen after that.
        hudGo.SetActive(false);
        var hud = hudGo.AddComponent<ScreenGame>();
        var content = Rect("Content", hudGo.transform, new Vector2(1280, 720));
        hud._content = content.gameObject;
        hud._coinsRect = Rect("Coins", content, new Vector2(160, 48));
        hud._coinAmount = Label("CoinText", hud._coinsRect);
        hud._ammoRect = Rect("Ammo", content, new Vector2(160, 48));
        hud._ammoAmount = Label("AmmoText", hud._ammoRect);
        hud._enemyAmount = Label("Enemies", content);
        hud._lvlRect = Rect("Level", content, new Vector2(64, 64));
        hud._lvlAmount = Label("LevelText", hud._lvlRect);
        hud._truckNotifyRect = Rect("Truck", content, new Vector2(96, 96));
        hud._truckNotifyCanvas = hud._truckNotifyRect.gameObject.AddComponent<CanvasGroup>();
        var sliderRt = Rect("Xp", content, new Vector2(300, 24));
        hud._xpSlider = sliderRt.gameObject.AddComponent<Slider>();
        hud._resourceSlotRoot = Rect("Slots", content, new Vector2(400, 64));
        hud._resourceSlotRoot.gameObject.AddComponent<HorizontalLayoutGroup>();
        var pool = Rect("SlotPool", hudGo.transform, Vector2.Zero).gameObject.AddComponent<PrefabPool>();
        // Six slots for the five resource types added below, which leaves one spare.
        pool._prefabs = new[] { new PrefabPool.PrefabInfo { _prefab = Resources.Load<GameObject>("BenchSlot"), _count = 6 } };
        hud._resourceSlotPool = pool;

        var fxGo = new GameObject("ScreenLayerEffects");
        fxGo.transform.SetParent(canvasGo.transform, false);
        fxGo.AddComponent<RectTransform>();
        fxGo.SetActive(false);
        var fx = fxGo.AddComponent<ScreenLayerEffects>();
        var icons = Rect("CoinIcons", fxGo.transform, Vector2.Zero).gameObject.AddComponent<PrefabPool>();
        // Twenty-four icons for the twenty flights started below, which leaves four spare.
        icons._prefabs = new[] { new PrefabPool.PrefabInfo { _prefab = Resources.Load<GameObject>("BenchIcon"), _count = 24 } };
        fx._coinPool = icons;

        facadeGo.SetActive(true);
        // Gives the newly activated objects one frame before the screen is requested.
        _host.Step();
        facade.ShowScreen(hud, false, true, null);
        // Five different types, so five slots are needed; the amounts run from 3 (i = 0) to 7 (i =
        // 4).
        for (int i = 0; i < 5; i++) ResourceManager.AddResource((GlobalDefines.EResourceType)i, 3 + i, Vector3.Zero, false);
        CurrencyManager.AddAmmo(40);
        // Twenty icons on flights long enough to stay in the air for the whole run.
        for (int i = 0; i < 20; i++)
            _ = fx.StartMover(new Vector3(40 * i, 100, 0), hud._pCoinPosition, 0f, 0f, 1e6f, 0f,
                ScreenLayerEffects.EMoverType.COIN, ScreenLayerEffects.EMoverAction.UI_TO_UI, null);
        // Lets the work of opening the screen, filling the slots and launching the icons pass
        // before measuring begins.
        _host.Step(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
