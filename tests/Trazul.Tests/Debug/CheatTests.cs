/*
 * Drives the debugging aids as a player or tester would and checks their effect on the camera,
 * currency, saved data, input and materials. Key tests go through Tap, which feeds the host's
 * keyboard and advances frames, while the others call the components directly. CheatController,
 * CurrencyManager and SaveDataFacade are reached through static members, so tests that subscribe
 * to their events unsubscribe in a finally block. Components are added to fresh game objects, and
 * a frame is stepped wherever the result depends on the engine's update.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Persistence;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Tests.Debug;

/// <summary>The camera cheat keys, the cheat codes, the simulated presses and the hue sliders.</summary>
public class CheatTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own host,
    /// closed by Dispose.
    /// </summary>
    readonly HeadlessFixture _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Two frames pass after the key, so a second tap of the same key counts as a new press and
    /// flips the setting back.
    /// </summary>
    void Tap(KeyCode key)
    {
        _host.Keys.Tap(key);
        _host.Step(2);
    }

    [Fact]
    public void F_flips_the_fixed_camera_and_C_the_zoom_override()
    {
        var cheats = new GameObject("Cheats").AddComponent<CheatController>();
        _host.Step();
        Tap(KeyCode.F);
        Assert.True(CheatController.IsFixedCamera());
        Tap(KeyCode.F);
        Assert.False(CheatController.IsFixedCamera());
        Tap(KeyCode.C);
        Assert.True(cheats.ZOOM_OVERRIDE);
        Tap(KeyCode.C);
        Assert.False(cheats.ZOOM_OVERRIDE);
    }

    [Fact]
    public void The_zoom_override_frames_at_154_every_frame_until_C_puts_the_camera_back()
    {
        var cams = new GameObject("Cameras").AddComponent<CameraManager>();
        var cheats = new GameObject("Cheats").AddComponent<CheatController>();
        _host.Step();
        // Read before the override begins, because this is the distance the second press of C has
        // to restore.
        float rest = cams._pTargetCamDistance;
        Tap(KeyCode.C);
        Assert.Equal(154f, cams._pTargetCamDistance);
        // Whatever a frame asks for, the override is imposed again after it.
        CameraManager.AdjustZoomByOverride(80);
        // Asks for 0.9 across the screen, yet both biases read 0.5 after the next frame, as the
        // override centres the view as well as fixing the distance.
        CameraManager.AdjustScreenHorizontalBias(0.9f, true);
        _host.Step();
        Assert.Equal(154f, cams._pTargetCamDistance);
        Assert.Equal(0.5f, cams._pTargetScreenBiasX);
        Assert.Equal(0.5f, cams._pTargetScreenBiasY);
        Tap(KeyCode.C);
        Assert.False(cheats.ZOOM_OVERRIDE);
        Assert.Equal(rest, cams._pTargetCamDistance);
        // The same request that was overruled above now holds after a frame, which shows that the
        // override has really let go.
        CameraManager.AdjustZoomByOverride(80);
        _host.Step();
        Assert.Equal(80f, cams._pTargetCamDistance);
    }

    [Fact]
    public void The_first_controller_answers_and_without_one_every_getter_gives_its_default()
    {
        // No controller exists yet, so the static getters must answer from their defaults instead
        // of failing.
        Assert.False(CheatController.IsFixedCamera());
        Assert.Equal(1f, CheatController.GetChunkUnlockTimeSpeed());
        Assert.Equal(0f, CheatController.GetBounceCurve(0.5f));
        var first = new GameObject("A").AddComponent<CheatController>();
        first.chunkUnlockTime = 0.25f;
        first.delay = 0.3f;
        var second = new GameObject("B").AddComponent<CheatController>();
        second.FIXED_CAMERA = true;
        Assert.Same(first, CheatController._instance);
        // The second controller has its flag set, yet the answer is false because only the first
        // is asked.
        Assert.False(CheatController.IsFixedCamera());
        // Speed is the inverse of the unlock time: 1 / 0.25 = 4. A time of 0, set below, gives 1
        // and avoids a division by zero.
        Assert.Equal(4f, CheatController.GetChunkUnlockTimeSpeed());
        Assert.Equal(0.3f, CheatController.GetChunkUnlockDelay());
        first.chunkUnlockTime = 0f;
        Assert.Equal(1f, CheatController.GetChunkUnlockTimeSpeed());
        Assert.True(second != null);
    }

    [Fact]
    public void Clearing_the_currency_takes_every_coin_in_one_change()
    {
        var codes = new GameObject("Codes").AddComponent<CheatCodes>();
        // Brings the balance to 120 whatever it was, for example 500 − 380. This happens before
        // the handler is attached, so the set-up is not counted among the changes.
        CurrencyManager.DeductCoins(CurrencyManager._coins - 120);
        var changes = new List<int>();
        void Heard(int c) => changes.Add(c);
        CurrencyManager._OnCoinValueChanged += Heard;
        // The argument is larger than the balance, yet the change heard is −120 and the balance
        // stops at 0.
        try { codes.ClearCurrency(999); }
        finally { CurrencyManager._OnCoinValueChanged -= Heard; }
        Assert.Equal([-120], changes);
        Assert.Equal(0, CurrencyManager._coins);
    }

    [Fact]
    public void Cleared_save_data_stays_cleared_through_the_next_save()
    {
        SaveDataFacade.SetInt("sk_c", 777);
        SaveDataFacade.Save();
        // Stands for a game system that stores its value whenever a save happens, which would
        // bring the deleted key back.
        void WriteBack() => SaveDataFacade.SetInt("sk_c", 778);
        SaveDataFacade._pOnSave += WriteBack;
        try
        {
            new GameObject("Codes").AddComponent<CheatCodes>().ClearSaveData();
            Assert.False(SaveDataFacade.HasKey("sk_c"));
            // Saving again gives the handler its chance to write 778; the reopened store below
            // must still be empty.
            SaveDataFacade.Save();
            PlayerPrefs.Save();
        }
        finally { SaveDataFacade._pOnSave -= WriteBack; }
        Assert.True(_host.Logged(LogType.Warning, "[CheatCodes] ClearSaveData: saved data deleted"));
        // A second store over the same file reads what reached the disk, not what the first one
        // holds in memory.
        var reopened = new PreferenceStore(PlayerPrefs.Current.FilePath);
        Assert.Empty(reopened.Keys);
    }

    [Fact]
    public void A_simulated_tap_begins_on_the_first_read_ends_on_the_second_and_then_gives_way()
    {
        var input = new GameObject("Events").AddComponent<OverridableInput>();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var button = new GameObject("Button", typeof(RectTransform)).AddComponent<Button>();
        button.transform.SetParent(canvas.transform, false);
        ((RectTransform)button.transform).sizeDelta = new Vector2(100f, 40f);
        _host.Step();
        SimulateButtonPress.SimulateButtonPressAttempt(button);
        // Reading the count does not use up the tap; each GetTouch call does, giving Began and
        // then Ended.
        Assert.Equal(1, input.touchCount);
        var began = input.GetTouch(0);
        Assert.Equal(TouchPhase.Began, began.phase);
        Assert.Equal(1, began.fingerId);
        // Index 5 still gets the second touch, so the order of the calls decides the phase, not
        // the index.
        var ended = input.GetTouch(5);
        Assert.Equal(TouchPhase.Ended, ended.phase);
        Assert.Equal(began.position, ended.position);
        Assert.Equal(0, input.touchCount);
        // The override removes itself after the second read, so real input is no longer hidden.
        Assert.Null(input._pGetTouchOverride);
    }

    [Fact]
    public void Without_an_overridable_input_a_simulated_tap_is_refused_and_a_direct_press_clicks()
    {
        var button = new GameObject("Button", typeof(RectTransform)).AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        SimulateButtonPress.SimulateButtonPressAttempt(button);
        Assert.True(_host.Logged(LogType.Error, "[SimulateButtonPress] Cannot simulate button press without OverridableInput"));
        SimulateButtonPress.SimulateButtonPressSuccess(button);
        // One click in all shows that the refused attempt above did not reach the button.
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The hue is a fraction of the colour circle, so 0, 1/3 and 2/3 are pure red, green and blue.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(1f / 3f, 0f, 1f, 0f)]
    [InlineData(2f / 3f, 0f, 0f, 1f)]
    public void A_hue_colours_the_material_at_full_and_its_dim_colour_at_half_brightness(float hue, float r, float g, float b)
    {
        var dimmed = new Material(Shader.Register("Test/Dimmed", ShaderKind.Lit, "_Color", "_ColorDim"));
        var plain = Material.CreateLit(Color.white);
        var go = new GameObject("Modifier");
        var withDim = go.AddComponent<MaterialColorModifier>();
        withDim._material = dimmed;
        var without = go.AddComponent<MaterialColorModifier>();
        without._material = plain;
        withDim.SetHueFrac(hue);
        // The slider's callback is called directly here and must colour the material just as
        // SetHueFrac does. This material has no dim colour, which must neither fail nor gain one.
        without.sliderCallBack(hue);
        AssertColour(new Color(r, g, b, 1f), dimmed.color);
        AssertColour(new Color(r * 0.5f, g * 0.5f, b * 0.5f, 1f), dimmed.GetColor("_ColorDim"));
        AssertColour(new Color(r, g, b, 1f), plain.color);
        Assert.False(plain.HasProperty("_ColorDim"));
    }

    [Fact]
    public void The_slider_recolours_while_the_modifier_is_enabled()
    {
        var material = Material.CreateLit(Color.white);
        var go = new GameObject("Layer");
        // Held inactive until the slider and material are assigned, so the modifier is first
        // enabled with both in place.
        go.SetActive(false);
        var slider = go.AddComponent<Slider>();
        var modifier = go.AddComponent<MaterialColorModifier>();
        modifier._material = material;
        modifier.slider = slider;
        modifier._defaultColor = new Color(0f, 1f, 0f, 1f);
        go.SetActive(true);
        modifier.SetDefaultHUE();
        // The default colour is pure green, so the slider moves to 1/3.
        Assert.Equal(1f / 3f, slider.value, 3);
        slider.value = 0f;
        AssertColour(new Color(1f, 0f, 0f, 1f), material.color);
        modifier.enabled = false;
        slider.value = 2f / 3f;
        // Still red although the slider now stands at blue, because a disabled modifier no longer
        // follows it.
        AssertColour(new Color(1f, 0f, 0f, 1f), material.color);
    }

    /// <summary>
    /// Compares to three decimals, since the hue conversion works in floats. Alpha is not compared.
    /// </summary>
    static void AssertColour(Color want, Color got)
    {
        Assert.Equal(want.r, got.r, 3);
        Assert.Equal(want.g, got.g, 3);
        Assert.Equal(want.b, got.b, 3);
    }
}
