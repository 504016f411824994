/*
 * Tests how flights interact with the HUD's resource slots and the coin balance, and how the
 * on-screen joystick fades. The flight tests change resources or coins through their managers, or
 * ask the effects layer directly, then compare the slots and balance with the flights still in the
 * air. The joystick tests build a bare stick with a fader and follow its alpha over stepped time.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.UI;
using static Trazul.Tests.Screens.ScreenTestKit;

namespace Trazul.Tests.Screens.Hud;

public class HudFlightTests
{
    /// <summary>
    /// Scrap flies as the METAL mover type, so this pool goes into the layer's metal slot. The
    /// fixture's layer is already built by then, so the pool is initialised by hand, after its
    /// prefabs are set.
    /// </summary>
    static PrefabPool AddScrapIcons(HudFixture f)
    {
        Resources.RegisterTemplate("HudScrapIcon", () =>
        {
            var go = new GameObject("ScrapIcon");
            go.AddComponent<RectTransform>();
            go.AddComponent<UIFromToMover>();
            return go;
        });
        var pool = new GameObject("ScrapIcons").AddComponent<PrefabPool>();
        pool.transform.SetParent(f.Effects.transform, false);
        pool._prefabs = new[] { new PrefabPool.PrefabInfo { _prefab = Resources.Load<GameObject>("HudScrapIcon"), _count = 4 } };
        pool.Initialize();
        f.Effects._metalPool = pool;
        return pool;
    }

    [Fact]
    public void A_slot_an_icon_is_flying_to_stays_in_its_place_through_other_changes_and_shows_the_amount_on_arrival()
    {
        using var host = new HeadlessFixture();
        var f = HudFixture.Build(host);
        AddScrapIcons(f);
        const GlobalDefines.EResourceType SCRAP = GlobalDefines.EResourceType.SCRAP, WOOD = GlobalDefines.EResourceType.WOOD;
        // Scrap was held and spent: the store keeps its entry at 0.
        _ = ResourceManager.AddResource(SCRAP, 2, Vector3.Zero, false);
        ResourceManager.TryGetResource(SCRAP, 2);
        Assert.False(f.Hud.HasResourceSlot(SCRAP));

        // With the flight requested, the slot appears at once but still reads 0; the 3 is shown
        // only when the icon arrives.
        _ = ResourceManager.AddResource(SCRAP, 3, new Vector3(10, 0, 10), true);
        var slot = f.Hud._pSlots[SCRAP];
        host.StepSeconds(0.1f);
        Assert.Equal(1, UIFromToMover.CountFlightsToDisplay(ScreenLayerEffects.EMoverType.METAL));

        // Another type changes while the scrap icon is in the air: the scrap slot (at 0) is its target and stays.
        _ = ResourceManager.AddResource(WOOD, 4, Vector3.Zero, false);
        // Adding wood refreshes the slots. Scrap at 0 would normally lose its slot, but the icon
        // in the air still needs its target, so the same object has to survive in the same order.
        Assert.Same(slot, f.Hud._pSlots[SCRAP]);
        Assert.Equal("0", f.SlotText(SCRAP));
        Assert.True(slot.transform.GetSiblingIndex() < f.Hud._pSlots[WOOD].transform.GetSiblingIndex());

        host.StepSeconds(1.5f);
        Assert.Equal(0, UIFromToMover._pActiveCount);
        Assert.Same(slot, f.Hud._pSlots[SCRAP]);
        Assert.Equal("3", f.SlotText(SCRAP));
        Assert.True(slot.transform.GetSiblingIndex() < f.Hud._pSlots[WOOD].transform.GetSiblingIndex());

        // With nothing heading to it, a slot at 0 goes as before.
        ResourceManager.TryGetResource(SCRAP, 3);
        Assert.False(f.Hud.HasResourceSlot(SCRAP));
    }

    [Fact]
    public void A_flight_paying_out_of_a_slot_does_not_keep_the_emptied_slot()
    {
        using var host = new HeadlessFixture();
        var f = HudFixture.Build(host);
        AddScrapIcons(f);
        const GlobalDefines.EResourceType SCRAP = GlobalDefines.EResourceType.SCRAP;
        _ = ResourceManager.AddResource(SCRAP, 2, Vector3.Zero, false);
        // The position is taken while the slot exists, because spending both units empties it.
        var from = f.Hud.GetSlotPosition(SCRAP);
        ResourceManager.TryGetResource(SCRAP, 2);
        // A UI_TO_WORLD flight leaves the HUD, so it counts as active but not as heading to the
        // display: 1 against 0. Only flights of the second kind protect an empty slot.
        _ = f.Effects.StartMover(from, new Vector3(0, 0, 20), 0f, 0f, 0.35f, 0f, ScreenLayerEffects.EMoverType.METAL,
            ScreenLayerEffects.EMoverAction.UI_TO_WORLD, null);
        Assert.Equal(1, UIFromToMover._pActiveCount);
        Assert.Equal(0, UIFromToMover.CountFlightsToDisplay(ScreenLayerEffects.EMoverType.METAL));
        f.Hud.UpdateResourceSlots();
        Assert.False(f.Hud.HasResourceSlot(SCRAP));
    }

    [Fact]
    public void Every_flight_taken_back_for_a_camera_view_lands_and_counts_once()
    {
        using var host = new HeadlessFixture();
        var f = HudFixture.Build(host);
        // Five flights worth 2 coins each must pay 10 in total. Taking them back pays all of it at
        // once, and neither the second call nor a further second of time may add more.
        for (int i = 0; i < 5; i++) _ = CurrencyManager.AddCoin(new Vector3(i, 0, 5), 2);
        host.StepSeconds(0.1f);
        Assert.Equal(5, UIFromToMover._pActiveCount);
        ScreenLayerEffects.ReturnAllFlights();
        Assert.Equal(0, UIFromToMover._pActiveCount);
        Assert.Equal(10, CurrencyManager._coins);
        ScreenLayerEffects.ReturnAllFlights();
        host.StepSeconds(1f);
        Assert.Equal(10, CurrencyManager._coins);
        Assert.Equal(8, f.CoinIcons._pFreeCount);
    }
}

/// <summary>
/// Covers the fader's rest rule: a visible stick that is left alone dims to its idle level, while a
/// hidden one must not be raised to it.
/// </summary>
public class JoystickRestTests
{
    static (JoystickFader fader, Joystick stick, CanvasGroup group) Build(HeadlessFixture host)
    {
        var go = new GameObject("Joystick");
        go.AddComponent<RectTransform>();
        var group = go.AddComponent<CanvasGroup>();
        var bg = new GameObject("Background").AddComponent<RectTransform>();
        bg.SetParent(go.transform, false);
        var handle = new GameObject("Handle").AddComponent<RectTransform>();
        handle.SetParent(bg, false);
        var stick = go.AddComponent<Joystick>();
        stick.background = bg;
        stick.handle = handle;
        // Keyboard input is off so that only the pointer calls in the test can wake the stick.
        stick.keyboardInput = false;
        var fader = go.AddComponent<JoystickFader>();
        fader._canvasGroup = group;
        // One frame runs with every reference assigned, so the components have started before a
        // test reads the alpha.
        host.Step();
        return (fader, stick, group);
    }

    [Fact]
    public void A_shown_stick_left_alone_dims_to_its_rest_level_and_brightens_when_pressed_a_hidden_one_stays_hidden()
    {
        using var host = new HeadlessFixture();
        var (fader, stick, group) = Build(host);
        Assert.Equal(0f, group.alpha);
        host.StepSeconds(3f);
        Assert.Equal(0f, group.alpha);

        // The fade ends at 0.5 s. At 1.3 s the stick is still fully bright and not resting, and by
        // 3.3 s it rests at the idle alpha, so the wait before resting ends between those two
        // checks. Resting only dims the stick; it stays interactable.
        fader.Fade(1f, 0.5f, true);
        host.StepSeconds(0.6f);
        Assert.Equal(1f, group.alpha, 2);
        host.StepSeconds(0.7f);
        Assert.Equal(1f, group.alpha, 2);
        Assert.False(fader._pIsResting);
        host.StepSeconds(2f);
        Assert.True(fader._pIsResting);
        Assert.Equal(fader._idleAlphaFrac, group.alpha, 2);
        Assert.True(group.interactable);

        stick.OnPointerDown(new PointerEventData(null) { position = Vector2.Zero });
        host.StepSeconds(0.2f);
        Assert.Equal(1f, group.alpha, 2);
        // The release matters for the next part, which needs a stick that nobody is holding when
        // it is hidden.
        stick.OnPointerUp(new PointerEventData(null) { position = Vector2.Zero });

        // Hidden by the game (play frozen): the rest rule leaves it hidden.
        fader.Fade(0f, 0.0625f, true);
        host.StepSeconds(3f);
        Assert.Equal(0f, group.alpha);
    }
}
