using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>The interface's input source with a replaceable touch count and touch getter (the debug tools fake taps).</summary>
public class OverridableInput : BaseInput
{
    public static readonly string LOG_TAG = "[OverridableInput] ";

    static OverridableInput? _instance;
    static EngineRuntime? _sRuntime;

    public static OverridableInput? _pInstance
    {
        get
        {
            if (RuntimeScope.Renew(ref _sRuntime)) _instance = null;
            return _instance != null ? _instance : null;
        }
    }

    public Func<int>? _pGetTouchCountOverride { get; set; }
    public Func<int, Touch>? _pGetTouchOverride { get; set; }

    protected override void Awake()
    {
        base.Awake();
        if (_pInstance == null) _instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_pInstance, this)) _instance = null;
        base.OnDestroy();
    }

    public override int touchCount => _pGetTouchCountOverride != null ? _pGetTouchCountOverride() : base.touchCount;

    public override Touch GetTouch(int index) => _pGetTouchOverride != null ? _pGetTouchOverride(index) : base.GetTouch(index);
}
