using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>The standard pointer-and-keyboard module reading through an <see cref="OverridableInput"/> on its object.</summary>
public class OverridableInputModule : StandaloneInputModule
{
    public static readonly string LOG_TAG = "[OverridableInputModule] ";

    protected override void Awake()
    {
        base.Awake();
        var source = GetComponent<OverridableInput>();
        if (source == null) source = gameObject.AddComponent<OverridableInput>();
        inputOverride = source;
    }
}
