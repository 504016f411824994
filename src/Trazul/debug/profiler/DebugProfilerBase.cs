using Trazul.Engine;
using Trazul.Engine.Gui;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>
/// The component that owns a <see cref="DebugProfiler"/>: the root section spans one repaint to the next, and at
/// each repaint the frame's tree is drawn over the game and started afresh. Switched on and off by activating its
/// object; while it is off nothing is drawn and every forwarded call is ignored.
/// </summary>
public class DebugProfilerBase : Behaviour
{
    public const string LOG_TAG = "[DebugProfilerBase] ";

    public int _maxSections = 128;
    /// <summary>The output area in screen fractions (y grows downward).</summary>
    public Rect _outputRectNorm = new(0f, 0f, 1f, 1f);

    [NonSerialized] protected DebugProfiler? _profiler;
    [NonSerialized] Rect _outputRectScreen;

    /// <summary>Whether the profiler's object is active by itself; setting it activates or deactivates the object.</summary>
    public bool _pIsEnabled
    {
        get => gameObject.activeSelf;
        set => gameObject.SetActive(value);
    }

    public bool _pIsShowAccumulated
    {
        get => _profiler != null && _profiler.IsShowAccumulated;
        set { if (_profiler != null) _profiler.IsShowAccumulated = value; }
    }

    /// <summary>The profiler itself (null before the component was created).</summary>
    public DebugProfiler? _pProfiler => _profiler;

    protected override void Awake() => _profiler = new DebugProfiler(_maxSections);

    protected override void Start() => _profiler?.Reset();

    public void BeginSection(string label, string? firstSplitLabel = null)
    {
        if (IsForwarding()) _profiler!.BeginSection(label, firstSplitLabel);
    }

    public void EndSection(bool isDumpToConsole = false)
    {
        if (IsForwarding()) _profiler!.EndSection(isDumpToConsole);
    }

    public void SplitSection(string splitLabel)
    {
        if (IsForwarding()) _profiler!.SplitSection(splitLabel);
    }

    public void SetInt(string data, int value)
    {
        if (IsForwarding()) _profiler!.SetInt(data, value);
    }

    public void Increment(string data)
    {
        if (IsForwarding()) _profiler!.Increment(data);
    }

    /// <summary>The profiler's text, or the empty text without one.</summary>
    public string Dump() => _profiler != null ? _profiler.Dump() : "";

    bool IsForwarding() => _profiler != null && this && gameObject.activeInHierarchy && enabled;

    protected override void OnGUI()
    {
        if (_profiler == null || Event.current.type != EventType.Repaint) return;
        _profiler.FinalizeFrame();
        float w = Screen.width, h = Screen.height;
        _outputRectScreen = Rect.MinMaxRect(_outputRectNorm.xMin * w, _outputRectNorm.yMin * h, _outputRectNorm.xMax * w, _outputRectNorm.yMax * h);
        _profiler.RenderGui(_outputRectScreen, null);
        _profiler.Reset();
    }

    /// <summary>
    /// Makes sure <paramref name="instance"/> holds a live T: otherwise creates an object named after T's full type
    /// name with a T on it (created at once), stores it, and deactivates the object, so it starts switched off.
    /// </summary>
    public static T EnsureInstance<T>(ref T? instance) where T : DebugProfilerBase, new()
    {
        if (instance != null) return instance!;
        var go = new GameObject(typeof(T).FullName ?? typeof(T).Name);
        instance = go.AddComponent<T>();
        go.SetActive(false);
        return instance;
    }
}
