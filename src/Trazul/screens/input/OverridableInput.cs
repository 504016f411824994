using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>The interface's input source with a replaceable touch count and touch getter (the debug tools fake taps).</summary>
public class OverridableInput : BaseInput
{
    public static readonly string LOG_TAG = "[OverridableInput] ";

    // State of one run; see RunScope.
    sealed class RunState
    {
        public OverridableInput? _instance;
    }

    static RunState S => RunScope.Get<RunState>();

    public static OverridableInput? _pInstance
    {
        get => S._instance != null ? S._instance : null;
    }

    public Func<int>? _pGetTouchCountOverride { get; set; }
    public Func<int, Touch>? _pGetTouchOverride { get; set; }

    protected override void Awake()
    {
        base.Awake();
        if (_pInstance == null) S._instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_pInstance, this)) S._instance = null;
        base.OnDestroy();
    }

    public override int touchCount => _pGetTouchCountOverride != null ? _pGetTouchCountOverride() : base.touchCount;

    public override Touch GetTouch(int index) => _pGetTouchOverride != null ? _pGetTouchOverride(index) : base.GetTouch(index);
}
