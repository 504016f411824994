using System.Globalization;
using System.Text;
using Trazul.Engine;
using Trazul.Engine.Gui;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>
/// A hierarchical frame profiler: code opens and closes named sections, each measured in wall-clock time with named
/// counters, and the tree of one frame is printed as indented lines. Sections come from a fixed pool taken back at
/// <see cref="Reset"/>, so a frame's work allocates nothing once the pool is made; a full pool opens no more sections.
/// </summary>
public class DebugProfiler
{
    public const string LOG_TAG = "[DebugProfiler] ";

    /// <summary>One node of the section tree.</summary>
    public sealed class Section
    {
        public string _label = "";
        public bool _isSplit;
        public float _startTime;
        public float _duration;
        // Counters and real values in the order they were first set during the current pass.
        public readonly List<KeyValuePair<string, int>> _intData = new(4);
        public readonly List<KeyValuePair<string, float>> _floatData = new(0);
        public float _durationAcc;
        public int _numIters;
        public Section? _parent;
        public Section? _firstChild;
        public Section? _nextSibling;

        /// <summary>The labels from the root down, joined with "/".</summary>
        public string _fullLabel => _parent == null ? _label : _parent._fullLabel + "/" + _label;

        /// <summary>The counter's value, or null when it was not set in this pass.</summary>
        public int? GetInt(string name)
        {
            foreach (var kv in _intData)
                if (kv.Key == name) return kv.Value;
            return null;
        }

        internal void SetInt(string name, int value, bool increment)
        {
            for (int i = 0; i < _intData.Count; i++)
            {
                if (_intData[i].Key != name) continue;
                _intData[i] = new(name, increment ? _intData[i].Value + 1 : value);
                return;
            }
            _intData.Add(new(name, increment ? 1 : value));
        }
    }

    readonly Func<float> _clock;
    readonly ObjectPool<Section> _sectionPool;
    readonly StringBuilder _outputString = new(1024);
    Section? _rootSection;
    Section? _currSection;
    bool _isShowAccumulated = true;
    GUIStyle? _defaultGuiStyle;

    /// <summary>A profiler of at most <paramref name="maxSections"/> sections a frame, timed by the engine's real-time clock.</summary>
    public DebugProfiler(int maxSections) : this(maxSections, null) { }

    /// <summary>A profiler timed by <paramref name="clock"/> (seconds); null takes the engine's real-time clock.</summary>
    public DebugProfiler(int maxSections, Func<float>? clock)
    {
        _clock = clock ?? (static () => Time.realtimeSinceStartup);
        _sectionPool = new ObjectPool<Section>(Math.Max(0, maxSections), static () => new Section(), null);
    }

    /// <summary>Print the time summed over every pass of a section in the frame (true) or its last pass alone.</summary>
    public bool IsShowAccumulated { get => _isShowAccumulated; set => _isShowAccumulated = value; }

    /// <summary>The first section opened since the last reset, or null.</summary>
    public Section? _pRootSection => _rootSection;

    /// <summary>The innermost open section, or null.</summary>
    public Section? _pCurrentSection => _currSection;

    /// <summary>Takes every section back and opens the root section "root".</summary>
    public void Reset()
    {
        _sectionPool.FreeAll();
        _rootSection = null;
        _currSection = null;
        BeginSection("root");
    }

    /// <summary>Opens a section under the current one (a section of that label there is reused); with a first split label also opens its first split part.</summary>
    public void BeginSection(string label, string? firstSplitLabel = null)
    {
        if (!Open(label, false)) return;
        if (!string.IsNullOrEmpty(firstSplitLabel)) Open(firstSplitLabel, true);
    }

    /// <summary>When the current section is a split part, closes it and opens the next part <paramref name="splitLabel"/> beside it.</summary>
    public void SplitSection(string splitLabel)
    {
        if (_currSection == null || !_currSection._isSplit) return;
        Close(false);
        Open(splitLabel, true);
    }

    /// <summary>Closes the current section (a split part and then its parent); with <paramref name="isDumpToConsole"/> logs the closed subtree.</summary>
    public void EndSection(bool isDumpToConsole = false)
    {
        if (_currSection == null) return;
        if (_currSection._isSplit) Close(false);
        Close(isDumpToConsole);
    }

    /// <summary>Sets a named counter of the current section.</summary>
    public void SetInt(string data, int value) => _currSection?.SetInt(data, value, false);

    /// <summary>Counts a named counter of the current section up by one (from 1 when it was not set).</summary>
    public void Increment(string data) => _currSection?.SetInt(data, 0, true);

    /// <summary>Closes the root; warns and leaves the tree as it is when another section is still open.</summary>
    public void FinalizeFrame()
    {
        if (_currSection == null) return;
        if (_currSection == _rootSection)
        {
            Close(false);
            return;
        }
        Debug.LogWarning(LOG_TAG + "Finalize error");
    }

    /// <summary>The tree as lines, each followed by a line break.</summary>
    public string Dump()
    {
        _outputString.Clear();
        if (_rootSection != null) DumpSection(_outputString, _rootSection, 0);
        return _outputString.ToString();
    }

    /// <summary>Draws <see cref="Dump"/> in a half-transparent black box filling <paramref name="rect"/>.</summary>
    public void RenderGui(Rect rect, GUIStyle? style)
    {
        string text = Dump();
        var background = GUI.backgroundColor;
        GUI.backgroundColor = new Color(0f, 0f, 0f, 0.5f);
        GUI.Box(rect, text, style ?? DefaultGuiStyle());
        GUI.backgroundColor = background;
    }

    GUIStyle DefaultGuiStyle()
    {
        if (_defaultGuiStyle != null) return _defaultGuiStyle;
        _defaultGuiStyle = new GUIStyle { richText = false, fontSize = (int)(Screen.height * 20f / 1000f) };
        _defaultGuiStyle.normal.background = Texture2D.whiteTexture;
        _defaultGuiStyle.normal.textColor = Color.white;
        return _defaultGuiStyle;
    }

    bool Open(string label, bool isSplit)
    {
        Section? section = null;
        for (var child = _currSection?._firstChild; child != null; child = child._nextSibling)
            if (child._label == label) { section = child; break; }
        if (section == null)
        {
            section = _sectionPool.Allocate();
            if (section == null) return false;
            section._label = label;
            section._isSplit = isSplit;
            section._durationAcc = 0f;
            section._numIters = 0;
            section._parent = _currSection;
            section._firstChild = null;
            section._nextSibling = null;
            if (_currSection != null)
            {
                if (_currSection._firstChild == null) _currSection._firstChild = section;
                else
                {
                    var last = _currSection._firstChild;
                    while (last._nextSibling != null) last = last._nextSibling;
                    last._nextSibling = section;
                }
            }
            _rootSection ??= section;
        }
        section._startTime = _clock();
        section._duration = 0f;
        section._intData.Clear();
        section._floatData.Clear();
        _currSection = section;
        return true;
    }

    void Close(bool isDumpToConsole)
    {
        var section = _currSection;
        if (section == null) return;
        section._duration = _clock() - section._startTime;
        section._durationAcc += section._duration;
        section._numIters++;
        if (isDumpToConsole)
        {
            var sb = new StringBuilder(256);
            DumpSection(sb, section, 0);
            foreach (var line in sb.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)) Debug.Log(line);
        }
        _currSection = section._parent;
    }

    void DumpSection(StringBuilder sb, Section section, int depth)
    {
        float seconds = _isShowAccumulated ? section._durationAcc : section._duration;
        sb.Append(' ', depth * 2).Append(section._label).Append(':')
          .Append((seconds * 1000f).ToString("F2", CultureInfo.InvariantCulture)).Append("ms\n");
        foreach (var kv in section._intData)
            sb.Append(' ', depth * 2 + 2).Append(kv.Key).Append(':').Append(kv.Value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var kv in section._floatData)
            sb.Append(' ', depth * 2 + 2).Append(kv.Key).Append(':').Append(kv.Value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        for (var child = section._firstChild; child != null; child = child._nextSibling) DumpSection(sb, child, depth + 1);
    }
}
