/*
 * Checks the HUD's content in two ways. The first test loads the screen templates directly and
 * inspects their references, resting state and pool setup; the second boots the real game from
 * either scene and inspects the live screens on the main canvas. Both run on a headless host that
 * uses a temporary data folder.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;
using Trazul.Engine.UI;

namespace Trazul.Tests.Screens.Hud;

public class HudContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every run gets its own
    /// folder, which Dispose then releases.
    /// </summary>
    readonly TestDataFolder _data = new();

    string _dir => _data.Path;

    public void Dispose() => _data.Dispose();

    [Fact]
    public void The_hud_template_has_every_reference_and_the_effects_layer_its_six_pools_at_the_design_sizes()
    {
        using var host = new HeadlessFixture(1f / 60f, _dir);
        // Both template sets have to be registered before the loads below, which look the screens
        // up by name.
        IslandScreens.RegisterTemplates();
        HudTemplates.RegisterTemplates();
        var hud = Resources.Load<ScreenGame>("ScreenGame")!;
        Assert.NotNull(hud._resourceSlotPool);
        Assert.NotNull(hud._resourceSlotRoot!.GetComponent<HorizontalLayoutGroup>());
        Assert.NotNull(hud._resourceSlotRoot.GetComponent<ReactGrowOriginalAspect>());
        Assert.NotNull(hud._currencyIcon!.GetComponent<ReactGrow>());
        Assert.All(new EngineObject?[] { hud._coinAmount, hud._ammoAmount, hud._enemyAmount, hud._coinsRect, hud._ammoRect,
            hud._truckNotifyRect, hud._truckNotifyCanvas, hud._lvlAmount, hud._lvlRect, hud._content, hud._bottomOKBtn, hud._xpSlider, hud._settingsBtn },
            r => Assert.NotNull(r));
        Assert.Equal(0f, hud._truckNotifyCanvas!.alpha);
        Assert.False(hud._bottomOKBtn!.gameObject.activeSelf);
        Assert.NotNull(hud._bottomOKBtn.GetComponent<ScaleOnPressUI>());
        Assert.NotNull(hud._settingsBtn!.GetComponent<ScaleOnPressUI>());

        var fx = Resources.Load<ScreenLayerEffects>("ScreenLayerEffects")!;
        Assert.True(fx._isLayer);
        (ScreenLayerEffects.EMoverType Kind, int Count)[] sizes =
        [
            (ScreenLayerEffects.EMoverType.WOOD, 8), (ScreenLayerEffects.EMoverType.METAL, 16), (ScreenLayerEffects.EMoverType.ROPE, 8),
            (ScreenLayerEffects.EMoverType.COIN, 48), (ScreenLayerEffects.EMoverType.CASH, 160), (ScreenLayerEffects.EMoverType.DYNAMITE, 16),
        ];
        // The counts are starting sizes, since each pool may grow. Initialisation is manual, so
        // the check reads the configured prefab entry and not a number of live icons.
        foreach (var (kind, count) in sizes)
        {
            var pool = fx.GetPool(kind)!;
            Assert.Equal(count, pool._prefabs![0]!._count);
            Assert.Equal(EInitializeType.MANUAL, pool._initType);
            Assert.True(pool._isTrackUsage && pool._isGrowOk);
            Assert.Equal(PrefabPool.EInstantiateFailedPolicy.GROW_DOUBLE, pool._onInstantiateFailed);
            Assert.NotNull(pool._prefabs![0]!._prefab!.GetComponent<UIFromToMover>()!._image);
        }
        Assert.NotNull(Resources.Load<ScreenLayerPlayerControl>("ScreenLayerPlayerControl")!._pointerPanel);
        Assert.True(Resources.Load<ScreenLoading>("ScreenLoading")!._playSplashOnShow);
    }

    [Theory]
    [InlineData(GameScenes.FRONT_END)]
    [InlineData(GameScenes.GAME)]
    public void Started_from_either_scene_the_game_shows_one_hud_with_the_screens_drawn_in_depth_order_and_no_screen_error(string start)
    {
        using var host = new HeadlessFixture(1f / 60f, _dir);
        GameScenes.Register();
        SceneManager.LoadScene(start);
        // Waits at most 600 frames, 10 s of game time at 1/60 s a frame, and stops as soon as the
        // HUD is up. If startup stalls, the loop runs out and the assertions below fail instead of
        // the test hanging.
        for (int i = 0; i < 600 && !(GameManager._pIsInitialised && ScreenGame._pInstance != null && ScreenGame._pInstance._pIsShowing); i++) host.Step();
        host.Step(10);

        Assert.NotNull(ScreenGame._pInstance);
        Assert.True(ScreenGame._pInstance!._pIsShowing);
        Assert.Single(EngineObject.FindObjectsOfType<ScreenGame>(true));
        Assert.DoesNotContain(host.Log.Errors, e => e.Contains(ScreenFlowInit.LOG_TAG) || e.Contains("Failed to find screen") || e.Contains(HudTemplates.LOG_TAG));
        var canvas = Facades<ScreenFacade>.Instance!._uguiMainCanvas!.transform;
        // Starting from the smallest int lets any first screen pass. Depths may repeat but not
        // fall from one child to the next: 0, 5, 5 passes and 5, 0 fails. Children without a
        // screen component are skipped.
        int last = int.MinValue;
        for (int i = 0; i < canvas.childCount; i++)
        {
            var screen = canvas.GetChild(i).GetComponent<ScreenBase>();
            if (screen == null) continue;
            Assert.True(screen._uguiScreenDepth >= last, screen.name + " is drawn after a deeper screen");
            last = screen._uguiScreenDepth;
        }
        // Here the order is strict: effects above the HUD, and the fade to black above both.
        Assert.True(ScreenLayerEffects._pInstance!._uguiScreenDepth > ScreenGame._pInstance._uguiScreenDepth);
        Assert.True(ScreenOverlayFadeToBlack._pInstance!._uguiScreenDepth > ScreenLayerEffects._pInstance._uguiScreenDepth);
    }
}
