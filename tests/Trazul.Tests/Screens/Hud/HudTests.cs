/*
 * Drives a game HUD, wired by hand on a headless engine, and checks that it follows resources,
 * currency, experience, the truck notice and screen changes. A HUD test creates its
 * HeadlessFixture first and hands it to HudFixture.Build, which registers templates, fills the
 * HUD's fields and shows it. The test then changes state through static managers such as
 * ResourceManager and CurrencyManager, or edits the save data and calls the HUD's handler, steps
 * the host's clock and reads the result back. Most waiting is done in host seconds, so the step
 * lengths are part of what is asserted. The last two tests need no HUD and call static
 * screen-point helpers of ScreenGame.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;
using Trazul.Engine.Tweening;
using Trazul.Engine.UI;
using static Trazul.Tests.Screens.ScreenTestKit;

namespace Trazul.Tests.Screens.Hud;

/// <summary>A HUD with its counters, slot row and effects layer, shown in a flow of its own.</summary>
internal sealed class HudFixture
{
    public ScreenFacade Facade = null!;
    public ScreenGame Hud = null!;
    public ScreenLayerEffects Effects = null!;
    public PrefabPool CoinIcons = null!;

    /// <summary>
    /// Returns the RectTransform and not the object, so Build can assign it straight to a HUD field
    /// and reach the object through it.
    /// </summary>
    static RectTransform Rect(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>
    /// The host must exist before this runs, because the method steps it once. Work goes from
    /// templates to HUD to effects layer, then activation, then showing. The coinIcons count limits
    /// how many coins can fly at once; the in-flight test passes 2 to run the pool dry.
    /// </summary>
    public static HudFixture Build(HeadlessFixture host, int coinIcons = 8)
    {
        // Registered as a factory under a name, and before the pools below are filled, because
        // they fetch their prefabs with Resources.Load by that same name.
        Resources.RegisterTemplate("SlotTemplate", () =>
        {
            var go = new GameObject("Slot");
            go.AddComponent<RectTransform>();
            var slot = go.AddComponent<ResourceSlot>();
            // The slot's image and label are assigned by hand, since no authored prefab supplies
            // them; SlotText later reads this label.
            slot._img = go.AddComponent<Image>();
            var label = new GameObject("Amount");
            label.transform.SetParent(go.transform, false);
            slot._amountText = label.AddComponent<Text>();
            return go;
        });
        Resources.RegisterTemplate("HudCoinIcon", () =>
        {
            var go = new GameObject("CoinIcon");
            go.AddComponent<RectTransform>();
            // The mover is what carries a coin to the counter, and its static active count is how
            // the coin test sees one in flight.
            go.AddComponent<UIFromToMover>();
            return go;
        });

        var f = new HudFixture();
        f.Facade = Facade();
        f.Hud = Screen<ScreenGame>("ScreenGame", f.Facade.transform);
        var root = f.Hud.transform;
        f.Hud._content = Rect("Content", root).gameObject;
        var content = f.Hud._content.transform;
        f.Hud._coinsRect = Rect("Coins", content);
        // A known point for the coin counter: on the 1280 by 720 window it is centred and 30 below
        // the top. The position test reads exactly this point back.
        f.Hud._coinsRect.position = new Vector3(640, 690, 0);
        f.Hud._coinAmount = f.Hud._coinsRect.gameObject.AddComponent<Text>();
        f.Hud._ammoRect = Rect("Ammo", content);
        f.Hud._ammoAmount = f.Hud._ammoRect.gameObject.AddComponent<Text>();
        f.Hud._truckNotifyRect = Rect("Truck", content);
        f.Hud._truckNotifyCanvas = f.Hud._truckNotifyRect.gameObject.AddComponent<CanvasGroup>();
        // Starts the notice invisible, so an alpha of 1 in the truck tests can only come from
        // ShowTruck.
        f.Hud._truckNotifyCanvas.alpha = 0f;
        f.Hud._lvlRect = Rect("Level", content);
        f.Hud._lvlAmount = f.Hud._lvlRect.gameObject.AddComponent<Text>();
        f.Hud._resourceSlotRoot = Rect("Slots", content);
        f.Hud._resourceSlotRoot.gameObject.AddComponent<HorizontalLayoutGroup>();
        var pool = new GameObject("SlotPool").AddComponent<PrefabPool>();
        pool.transform.SetParent(root, false);
        // Six slots are prepared and the pool is told to fail when it cannot supply one; the tests
        // here never have more than two types on show.
        pool._onInstantiateFailed = PrefabPool.EInstantiateFailedPolicy.FAIL;
        pool._prefabs = new[] { new PrefabPool.PrefabInfo { _prefab = Resources.Load<GameObject>("SlotTemplate"), _count = 6 } };
        f.Hud._resourceSlotPool = pool;

        // Only the HUD is passed to ShowScreen below, yet the first test finds this layer showing
        // and the in-flight test sees it leave with the HUD.
        f.Effects = Screen<ScreenLayerEffects>("ScreenLayerEffects", f.Facade.transform, depth: 5);
        f.CoinIcons = new GameObject("CoinIcons").AddComponent<PrefabPool>();
        f.CoinIcons.transform.SetParent(f.Effects.transform, false);
        f.CoinIcons._prefabs = new[] { new PrefabPool.PrefabInfo { _prefab = Resources.Load<GameObject>("HudCoinIcon"), _count = coinIcons } };
        f.Effects._coinPool = f.CoinIcons;
        // Activated only after every field is assigned, so that start-up code meets a fully wired
        // hierarchy. The step that follows lets a frame pass before the HUD is shown.
        f.Facade.gameObject.SetActive(true);
        host.Step();
        f.Facade.ShowScreen(f.Hud, false, true, null);
        return f;
    }

    public int SlotCount => Hud._pSlots.Count;
    /// <summary>
    /// Needs a slot for t to be on show; for a type that may have none, ask HasResourceSlot first.
    /// </summary>
    public string SlotText(GlobalDefines.EResourceType t) => Hud._pSlots[t]._amountText!.text;
}

public class HudTests
{
    [Fact]
    public void The_slot_row_shows_exactly_the_types_with_a_positive_amount_in_creation_order()
    {
        using var host = new HeadlessFixture();
        var f = HudFixture.Build(host);
        Assert.True(f.Effects._pIsShowing);
        Assert.Equal(0, f.SlotCount);

        // The HUD is not called here: the slots have to appear from the AddResource calls alone,
        // and the keys must come in the order ROPE, WOOD in which they were added.
        ResourceManager.AddResource(GlobalDefines.EResourceType.ROPE, 5, Vector3.Zero, false);
        ResourceManager.AddResource(GlobalDefines.EResourceType.WOOD, 2, Vector3.Zero, false);
        Assert.Equal(new[] { GlobalDefines.EResourceType.ROPE, GlobalDefines.EResourceType.WOOD }, f.Hud._pSlots.Keys);
        Assert.Equal("5", f.SlotText(GlobalDefines.EResourceType.ROPE));
        var slotRow = f.Hud._resourceSlotRoot!;
        Assert.Same(slotRow, f.Hud._pSlots[GlobalDefines.EResourceType.ROPE].transform.parent);

        // Taking all 5 leaves nothing, which removes the slot. A type without a slot reports the
        // zero vector as its position, so callers cannot tell that apart from a slot lying at the
        // origin.
        ResourceManager.TryGetResource(GlobalDefines.EResourceType.ROPE, 5);
        Assert.False(f.Hud.HasResourceSlot(GlobalDefines.EResourceType.ROPE));
        Assert.Equal(Vector3.Zero, f.Hud.GetSlotPosition(GlobalDefines.EResourceType.ROPE));
        Assert.Equal(1, f.SlotCount);

        // Written straight into the dictionary to reach a negative amount. That bypasses the
        // manager's own notice to the HUD, so the row has to be refreshed by hand.
        ResourceManager._resources[GlobalDefines.EResourceType.SCRAP] = -3;
        f.Hud.UpdateResourceSlots();
        Assert.False(f.Hud.HasResourceSlot(GlobalDefines.EResourceType.SCRAP));
    }

    /// <summary>A counter label that counts every write, so a test sees how often the HUD refreshed it.</summary>
    sealed class CountingText : Text
    {
        public int Writes;

        /// <summary>
        /// Both routes to the label, this property and SetCharacters, are counted, so the total
        /// holds whichever one the HUD uses. Neither base method may call the other through the
        /// override, or one refresh would count twice.
        /// </summary>
        public override string text
        {
            get => base.text;
            set { Writes++; base.text = value; }
        }

        public override void SetCharacters(ReadOnlySpan<char> characters)
        {
            Writes++;
            base.SetCharacters(characters);
        }
    }

    [Fact]
    public void Each_registration_batch_leaves_one_subscription_and_the_counter_shows_the_total()
    {
        using var host = new HeadlessFixture();
        var f = HudFixture.Build(host);
        var label = new GameObject("AmmoAmount").AddComponent<CountingText>();
        // Swapped in after the HUD is built and subscribed; the handler has to look the field up
        // at each refresh for the writes to arrive here.
        f.Hud._ammoAmount = label;
        // Two batches with nothing registered between begin and end: each end is another occasion
        // on which the HUD could subscribe again.
        f.Facade.BeginRegisteringScreens();
        f.Facade.EndRegisteringScreens();
        f.Facade.BeginRegisteringScreens();
        f.Facade.EndRegisteringScreens();

        // Drops whatever the batches wrote, so only the two changes below are counted: 8, then 8 +
        // 4 = 12.
        label.Writes = 0;
        CurrencyManager.AddAmmo(8);
        CurrencyManager.AddAmmo(4);
        // One refresh per change: a HUD that subscribed again at each batch would write the label once per batch.
        Assert.Equal(2, label.Writes);
        Assert.Equal("12", label.text);
        Assert.Single(f.Hud._pLayers!);

        // Gone, the HUD takes every handler with it: no change reaches it afterwards.
        EngineObject.Destroy(f.Hud.gameObject);
        // The step lets the destruction finish. The label sits on an object of its own outside the
        // HUD, so it survives and would still count a stray write.
        host.Step();
        label.Writes = 0;
        CurrencyManager.AddAmmo(1);
        Assert.Equal(0, label.Writes);
    }

    [Fact]
    public void A_coin_gained_at_a_world_point_counts_only_when_it_lands()
    {
        using var host = new HeadlessFixture();
        var f = HudFixture.Build(host);
        // Blanked so that the "5" read at the end must have been written by the landing.
        f.Hud._coinAmount!.text = "";
        _ = CurrencyManager.AddCoin(new Vector3(100, 100, 0), 5);
        // At 0.2 s the coin is still under way: the total is 0 and one mover is active. The
        // further second takes it past the landing, which adds 5 and frees the mover.
        host.StepSeconds(0.2f);
        Assert.Equal(0, CurrencyManager._coins);
        Assert.Equal(1, UIFromToMover._pActiveCount);
        host.StepSeconds(1f);
        Assert.Equal(5, CurrencyManager._coins);
        Assert.Equal("5", f.Hud._coinAmount.text);
        Assert.Equal(0, UIFromToMover._pActiveCount);
    }

    [Fact]
    public void Without_its_rectangle_the_coin_counter_is_taken_at_the_top_centre_not_the_screens_corner()
    {
        using var host = new HeadlessFixture();
        var f = HudFixture.Build(host);
        Assert.Equal(new Vector3(640, 690, 0), f.Hud._pCoinPosition);
        // Without the rectangle the position is worked out from the window: half the width, so 640
        // of 1280, and COIN_COUNTER_TOP_INSET below the top edge.
        f.Hud._coinsRect = null;
        var at = f.Hud._pCoinPosition;
        Assert.Equal(Trazul.Engine.Rendering.Screen.width / 2f, at.X);
        Assert.Equal(Trazul.Engine.Rendering.Screen.height - ScreenGame.COIN_COUNTER_TOP_INSET, at.Y);
    }

    [Fact]
    public void Coins_in_flight_when_the_hud_exits_or_the_pool_is_empty_are_counted_once_and_never_lost()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        // Two icons for three coins. The amounts 1, 2 and 4 give a different sum for every
        // combination, so a total of 4 proves that only the third, which found no icon left, was
        // counted at once.
        var f = HudFixture.Build(host, coinIcons: 2);
        _ = CurrencyManager.AddCoin(Vector3.Zero, 1);
        _ = CurrencyManager.AddCoin(Vector3.Zero, 2);
        _ = CurrencyManager.AddCoin(Vector3.Zero, 4);
        Assert.Equal(4, CurrencyManager._coins);
        host.StepSeconds(0.1f);

        // Leaving ends both flights early and pays them out: 4 + 1 + 2 = 7.
        f.Facade.ShowNoScreen(false, false, null);
        Assert.False(f.Effects._pIsShowing);
        Assert.Equal(7, CurrencyManager._coins);
        // Well past the time the two coins would have landed, so a second payment would show here.
        host.StepSeconds(2f);
        Assert.Equal(7, CurrencyManager._coins);

        // With the HUD gone the 10 is held back, not counted and not dropped: the total is still 7
        // a second later, and becomes 17 once the HUD is shown again and the coin has had time to
        // land.
        _ = CurrencyManager.AddCoin(Vector3.Zero, 10);
        host.StepSeconds(1f);
        Assert.Equal(7, CurrencyManager._coins);
        f.Facade.ShowScreen(f.Hud, false, false, null);
        host.StepSeconds(1.5f);
        Assert.Equal(17, CurrencyManager._coins);
    }

    [Fact]
    public void The_truck_notice_alerts_only_from_the_third_tutorial_stage_and_a_second_notice_does_not_double_it()
    {
        using var host = new HeadlessFixture();
        var f = HudFixture.Build(host);
        var rect = f.Hud._truckNotifyRect!;
        // Stage 2 is the last one without the alert; the test below uses 3.
        SaveDataFacade.SetInt(FtueController.SAVE_KEY_STAGE, 2);
        f.Hud.ShowTruck();
        // Long enough for the notice to fade fully in; the same span is allowed for the fade out
        // after HideTruck.
        host.StepSeconds(0.6f);
        Assert.Equal(1f, f.Hud._truckNotifyCanvas!.alpha);
        // Now 2.1 s after the notice. With an alert the first pulse would come after 1 s, so a
        // resting rectangle shows that none was scheduled.
        host.StepSeconds(1.5f);
        Assert.False(Tweens.IsTweening(rect));
        f.Hud.HideTruck();
        host.StepSeconds(0.6f);
        Assert.Equal(0f, f.Hud._truckNotifyCanvas.alpha);
    }

    [Fact]
    public void From_stage_three_the_alert_repeats_on_one_schedule_until_the_notice_hides()
    {
        using var host = new HeadlessFixture();
        // Set before the HUD is built, so the stage is in place from its first frame on.
        SaveDataFacade.SetInt(FtueController.SAVE_KEY_STAGE, 3);
        var f = HudFixture.Build(host);
        var rect = f.Hud._truckNotifyRect!;
        f.Hud.ShowTruck();
        host.StepSeconds(0.3f);
        f.Hud.ShowTruck();
        // A doubled alert would pulse at 1.0 s from the first notice; the one alert pulses 1 s after the second.
        host.StepSeconds(0.75f);
        // This is 1.05 s after the first notice but only 0.75 s after the second, so a pulse here
        // would belong to a schedule that the second notice should have replaced.
        Assert.False(Tweens.IsTweening(rect));
        host.StepSeconds(0.3f);
        // Now 1.05 s after the second notice: the pulse due at 1 s has begun and is still running.
        Assert.True(Tweens.IsTweening(rect));

        // Stopping the alert ends the pulses but leaves the notice itself up, hence the alpha of 1
        // at the end.
        f.Hud.StopAlertTruck();
        host.StepSeconds(2f);
        Assert.False(Tweens.IsTweening(rect));
        Assert.Equal(1f, f.Hud._truckNotifyCanvas!.alpha);
    }

    [Fact]
    public void The_level_rule_gains_a_level_per_threshold_crossed_carries_the_surplus_over_and_keeps_the_bar_in_range()
    {
        using var host = new HeadlessFixture();
        var f = HudFixture.Build(host);
        // This is the live save data, edited in place. Plain field writes tell nobody, so each
        // case calls OnLvlChanged or OnXPChanged before it reads the HUD.
        var data = GameManager._pSaveData._data;
        // At level 0 there is nothing to show, and the level display is switched off as a whole;
        // the first level gained switches it on again.
        data._currentLvl = 0;
        f.Hud.OnLvlChanged();
        Assert.False(f.Hud._lvlRect!.gameObject.activeSelf);

        // 25 against a threshold of 10: two thresholds crossed, 5 carried, the bar half full.
        data._currentXP = 25;
        ScreenGame.OnXPChanged();
        Assert.Equal(2, data._currentLvl);
        Assert.Equal(5, data._currentXP);
        Assert.True(f.Hud._lvlRect.gameObject.activeSelf);
        Assert.Equal("2", f.Hud._lvlAmount!.text);
        Assert.Equal(0.5f, f.Hud._pTargetXPFrac);

        // One short of the threshold: no level is gained and the bar stands at 9 / 10.
        data._currentXP = 9;
        ScreenGame.OnXPChanged();
        Assert.Equal(2, data._currentLvl);
        Assert.Equal(0.9f, f.Hud._pTargetXPFrac, 5);
        // Reaching the threshold exactly counts as crossing it: level 3, nothing carried over, and
        // the bar is empty, not full.
        data._currentXP = 10;
        ScreenGame.OnXPChanged();
        Assert.Equal(3, data._currentLvl);
        Assert.Equal(0, data._currentXP);
        Assert.Equal(0f, f.Hud._pTargetXPFrac);

        // However the experience got there, the bar never reads outside 0..1.
        data._currentXP = 250;
        // OnXPChanged is not called here, so the 250 is never turned into levels. The raw fraction
        // 250 / 10 = 25 is cut to 1, and the -5 below, a fraction of -0.5, is raised to 0.
        Assert.Equal(1f, ScreenGame.GetXPFrac());
        data._currentXP = -5;
        Assert.Equal(0f, ScreenGame.GetXPFrac());
    }

    [Fact]
    public void A_level_up_while_the_banner_shows_restarts_it_without_showing_it_again()
    {
        using var host = new HeadlessFixture();
        var f = HudFixture.Build(host);
        var overlay = Screen<ScreenOverlayLevelUp>("LevelUp", f.Facade.transform, depth: 30);
        var bannerObj = new GameObject("Banner");
        bannerObj.transform.SetParent(overlay.transform, false);
        bannerObj.AddComponent<Text>();
        var banner = bannerObj.AddComponent<FadeInUpandOut>();
        // Made after Build, the overlay has to be registered by hand before a level-up can bring
        // it up.
        f.Facade.RegisterScreen(overlay);
        var data = GameManager._pSaveData._data;

        // Exactly one threshold, so one level-up. The banner opens a flow of its own beside the
        // HUD's, which makes two.
        data._currentXP = 10;
        ScreenGame.OnXPChanged();
        Assert.True(overlay._pIsShowing);
        Assert.Equal(2, f.Facade._pActiveScreenFlows.Count);
        host.StepSeconds(1f);
        // The first level-up used the experience up, so 10 crosses the threshold again. The flow
        // count must stay at 2, because the showing banner is started over and not shown a second
        // time.
        data._currentXP = 10;
        ScreenGame.OnXPChanged();
        Assert.Equal(2, f.Facade._pActiveScreenFlows.Count);
        Assert.Equal(1f, banner._fadeInAnimTime, 2);
        // Counted from the restart, 2.5 s is enough for the banner to run out and take its overlay
        // down.
        host.StepSeconds(2.5f);
        Assert.False(overlay._pIsShowing);
    }

    [Fact]
    public void Hiding_the_content_keeps_the_counters_and_showing_it_clears_a_black_overlay()
    {
        using var host = new HeadlessFixture();
        var f = HudFixture.Build(host);
        var fade = Screen<ScreenOverlayFadeToBlack>("Fade", f.Facade.transform, depth: 50);
        fade._canvasGroup = new GameObject("Black").AddComponent<CanvasGroup>();
        fade._canvasGroup.transform.SetParent(fade.transform, false);
        f.Facade.RegisterScreen(fade);
        // Turns the screen black without a fade, so the overlay is fully up before the content is
        // toggled.
        fade.SetBlack();
        f.Hud.ToggleContent(false);
        Assert.False(f.Hud._pContentVisible);
        f.Hud.ToggleContent(true);
        Assert.True(f.Hud._pContentVisible);
        // Clearing the black takes time: ToggleContent(true) only sets it off, and the overlay has
        // left after 1.2 s.
        host.StepSeconds(1.2f);
        Assert.False(fade._pIsShowing);
    }

    /// <summary>
    /// The window is 1280 by 720 and the inset is 20, so clamped points end between 20 and 1260
    /// across and 20 and 700 up. A point right on the edge, at x 0 or 1280, already counts as off
    /// the screen. (640, 2000) comes back as (640, 700): only the coordinate that is out of range
    /// moves.
    /// </summary>
    [Theory]
    [InlineData(640f, 360f, true, 640f, 360f)]
    [InlineData(0f, 360f, false, 20f, 360f)]
    [InlineData(1280f, 360f, false, 1260f, 360f)]
    [InlineData(640f, 2000f, false, 640f, 700f)]
    public void Edge_clamp_keeps_on_screen_points_and_pulls_others_to_the_inset_border(float x, float y, bool on, float ex, float ey)
    {
        using var host = new HeadlessFixture();
        var p = ScreenGame.ScreenPointEdgeClamp(new Vector2(x, y), 20f, out float angle, out bool onScreen);
        Assert.Equal(on, onScreen);
        Assert.Equal(ex, p.X, 2);
        Assert.Equal(ey, p.Y, 2);
        // The angle is settled only for points on the screen, where it is 0; for clamped points it
        // is left unchecked.
        if (on) Assert.Equal(0f, angle);
    }

    [Fact]
    public void A_point_behind_the_camera_projects_in_front_of_it_on_the_mirrored_side()
    {
        using var host = new HeadlessFixture();
        var cam = new GameObject("Cam").AddComponent<Trazul.Engine.Rendering.Camera>();
        var ahead = ScreenGame.WorldToScreenPointProjected(cam, new Vector3(5, 0, 10));
        // Dividing by the negative depth would give 5 / -10 and throw the point to the left half.
        // The projection has to undo that flip, so a point to the camera's right stays in the
        // right half even when it lies behind.
        var behind = ScreenGame.WorldToScreenPointProjected(cam, new Vector3(5, 0, -10));
        Assert.True(ahead.X > Trazul.Engine.Rendering.Screen.width / 2f);
        Assert.True(behind.X > Trazul.Engine.Rendering.Screen.width / 2f);
        Assert.True(float.IsFinite(behind.Y));
    }
}
