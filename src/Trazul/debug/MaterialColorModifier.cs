/*
 * Turns a hue fraction into a material's colours. While the component is enabled, a listener
 * passes slider moves to SetHueFrac; SetDefaultHUE applies the hue of the default colour the same
 * way, then moves the slider to match.
 */
using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>A hue slider that recolours one material: the main colour at full brightness, and "_ColorDim" (where the material has it) at half.</summary>
public class MaterialColorModifier : Behaviour, IPointerDownHandler
{
    public const string DEBUG_LOG_PREFIX = "[MaterialColorModifier] ";
    public const string COLOR_DIM_PROPERTY = "_ColorDim";
    const float DIM_BRIGHTNESS = 0.5f;

    public Material? _material;
    public Color _defaultColor = Color.white;
    public Slider? slider;

    [NonSerialized] Action<float>? _onSliderChanged;

    public void SetHueFrac(float value)
    {
        if (_material == null) return;
        // Saturation is fixed at 1, so only the hue varies: 0.5 gives cyan (0, 1, 1), and the dim
        // colour (0, 0.5, 0.5).
        _material.color = Color.HSVToRGB(value, 1f, 1f);
        if (_material.HasProperty(COLOR_DIM_PROPERTY)) _material.SetColor(COLOR_DIM_PROPERTY, Color.HSVToRGB(value, 1f, DIM_BRIGHTNESS));
    }

    public void SetDefaultHUE()
    {
        Color.RGBToHSV(_defaultColor, out float hue, out _, out _);
        SetHueFrac(hue);
        // Set without notifying, or the listener would apply the same hue again.
        if (slider != null) slider.SetValueWithoutNotify(hue);
    }

    public void sliderCallBack(float value) => SetHueFrac(value);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (slider == null) return;
        // Built once and kept, because OnDisable must remove the very delegate that was added
        // here.
        _onSliderChanged ??= _ => { if (slider != null) SetHueFrac(slider.value); };
        slider.onValueChanged.AddListener(_onSliderChanged);
    }

    protected override void OnDisable()
    {
        if (slider != null && _onSliderChanged != null) slider.onValueChanged.RemoveListener(_onSliderChanged);
        base.OnDisable();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        var hit = eventData.pointerCurrentRaycast.gameObject;
        Debug.Log("Mouse Down: " + (hit != null ? hit.name : "") + " " + eventData.position.Y);
    }
}
