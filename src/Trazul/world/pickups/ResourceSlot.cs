using System.Globalization;
using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>One slot of the HUD's resource bar, an icon and an amount; pooled by the HUD.</summary>
public class ResourceSlot : Behaviour, PrefabPool.IPoolCallbacks
{
    public const string LOG_TAG = "[ResourceSlot] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    public Image? _img;
    public Text? _amountText;
    /// <summary>The slot's own rectangle, taken when the pool makes it.</summary>
    [NonSerialized] public RectTransform? _rect;

    /// <summary>The world position of the slot's rectangle (zero before the pool made it).</summary>
    public Vector3 _pPosition => _rect != null ? _rect.position : Vector3.Zero;

    /// <summary>Shows the icon (when there is an image), then the amount.</summary>
    public void Setup(Sprite? icon, int amount)
    {
        if (_img != null) _img.sprite = icon;
        Refresh(amount);
    }

    /// <summary>Shows the amount (when there is a label).</summary>
    public void Refresh(int amount)
    {
        if (_amountText != null) _amountText.text = amount.ToString(CultureInfo.CurrentCulture);
    }

    public void OnInstantiated(PrefabPool pool) => _rect = transform as RectTransform;
    public void OnAllocatedFromPool() { }
    public void OnReturnToPool() { }
}
