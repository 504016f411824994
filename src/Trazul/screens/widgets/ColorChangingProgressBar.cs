using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>A progress bar whose fill shifts its hue with the value, with an optional end cap at the fill's end.</summary>
public class ColorChangingProgressBar : Behaviour
{
    public const string LOG_TAG = "[ColorChangingProgressBar] ";
    const float MIN_SHOWN = 0.2f;
    const float MAX_SHOWN = 0.98f;

    public Image? _progressBarImage;
    public Image? _terminatorImage;
    public Slider? _progressSlider;
    public RectTransform? _fillBarRectTransform;
    public Color CENTER_BAR_COLOR = new(0.96862745f, 0.7921569f, 0.06666667f, 1f);
    public Vector2 _terminatorImagePadding = new(0.09375f, 0.09375f);
    [NonSerialized] public float _progressFrac;
    [NonSerialized] readonly Vector3[] _corners = new Vector3[4];

    public void SetProgress(float frac)
    {
        _progressFrac = frac;
        if (_progressSlider != null) _progressSlider.value = Math.Clamp(frac, MIN_SHOWN, MAX_SHOWN);
    }

    /// <summary>
    /// The end cap's sprite; none takes the cap away. An image without a sprite would draw its plain colour as a
    /// square left where it stood, since only a cap with a sprite follows the fill's end.
    /// </summary>
    public void SetTerminatorSprite(Trazul.Engine.Rendering.Sprite? sprite)
    {
        if (_terminatorImage == null) return;
        _terminatorImage.sprite = sprite;
        _terminatorImage.enabled = sprite != null;
    }

    protected override void Update()
    {
        base.Update();
        if (_progressSlider == null) return;
        Color.RGBToHSV(CENTER_BAR_COLOR, out float h, out float s, out float v);
        float shifted = h - 0.5f * MathF.Min(0.3f, _progressSlider.value * 0.9f - 0.505f);
        shifted -= MathF.Floor(shifted);
        if (_progressBarImage != null) _progressBarImage.color = Color.HSVToRGB(shifted, s, v);
        if (_terminatorImage != null && _terminatorImage.sprite != null && _fillBarRectTransform != null)
        {
            _fillBarRectTransform.GetWorldCorners(_corners);
            var own = _terminatorImage.transform.position;
            // The cap sits on the fill's end: at its right edge (less the padding), halfway up the fill.
            float middle = (_corners[0].Y + _corners[2].Y) * 0.5f;
            _terminatorImage.transform.position = new Vector3(_corners[2].X - _terminatorImagePadding.X, middle, own.Z);
        }
    }
}
