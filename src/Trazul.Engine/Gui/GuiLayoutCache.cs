/*
 * Works out where each automatic-layout control of one OnGUI goes by running its calls more than
 * once. Begin(true) opens a recording: Leaf, Space, Flexible and the Begin methods append entries
 * to the container on top of the stack, and Resolve measures and places the tree. After End, each
 * Begin(false) rewinds the cursors, and the same calls hand out the stored rectangles, which stay
 * valid until the next recording starts. Both modes share the root, the stack and the pool, so a
 * replay depends on containers being opened and closed as they were recorded.
 */
using Trazul.Engine.UI;

namespace Trazul.Engine.Gui;

/// <summary>
/// The automatic layout of one behaviour's <c>OnGUI</c>. The layout pass records every layout call as an entry in a
/// tree of groups; <see cref="Resolve"/> then gives each entry its rectangle (widths first, then heights, so wrapped
/// text gets its height at its final width). The following passes make the same calls and take the rectangles in order.
/// Entries are pooled, so steady use allocates nothing.
/// </summary>
internal sealed class GuiLayoutCache
{
    /// <summary>
    /// Space and Flexible are invisible entries that take up room like a control. An Area has a
    /// place in the call order but adds nothing to its parent's size, and a ScrollView keeps its
    /// children in a separate content group.
    /// </summary>
    internal enum Kind { Leaf, Group, Space, Flexible, Area, ScrollView }

    internal sealed class Entry
    {
        public Kind Kind;
        /// <summary>
        /// These sizes leave out the margins. A column can widen a non-stretching entry from MinW
        /// up to MaxW, while a row gives an entry MinW plus, if it stretches, a share of the
        /// leftover.
        /// </summary>
        public float MinW, MaxW, MinH, MaxH;
        public bool StretchW, StretchH;
        public int MarginL, MarginR, MarginT, MarginB;
        /// <summary>
        /// Relative to the enclosing area, scroll content or screen, not to the parent group: rows
        /// and columns add their own position to their children's. An area and a scroll content
        /// start again at (0, 0).
        /// </summary>
        public Rect Rect;
        public GUIStyle? Style;
        public string? Text;
        public bool Vertical;
        public int PadL, PadR, PadT, PadB;
        public readonly List<Entry> Children = new();
        /// <summary>
        /// Counts the children already handed out in a replay, so it is also the index of the next
        /// one.
        /// </summary>
        public int Cursor;
        public Entry? Content;          // scroll view: its content group
        public Vector2 ContentSize;     // scroll view: laid-out content size
        public Rect FixedRect;          // area: its rectangle in the enclosing coordinates
        /// <summary>
        /// AlwaysV makes room for a vertical bar even when the content fits. HeightFixed stops
        /// CalcHeight from replacing a height set by an option with the measured height of wrapped
        /// text.
        /// </summary>
        public bool AlwaysH, AlwaysV, HeightFixed;

        /// <summary>
        /// Pooled entries still hold the values of their last use, so a field added to Entry must
        /// be cleared here too, or it leaks into an unrelated control.
        /// </summary>
        public void Reset()
        {
            Kind = Kind.Leaf; MinW = MaxW = MinH = MaxH = 0f; StretchW = StretchH = false;
            MarginL = MarginR = MarginT = MarginB = 0; Rect = default; Style = null; Text = null; Vertical = true;
            PadL = PadR = PadT = PadB = 0; Children.Clear(); Cursor = 0; Content = null; ContentSize = default; FixedRect = default;
            AlwaysH = AlwaysV = HeightFixed = false;
        }

        public float OuterMinW => MinW + MarginL + MarginR;
        public float OuterMinH => MinH + MarginT + MarginB;
    }

    /// <summary>
    /// The first _used entries belong to the current recording; the rest are free for reuse.
    /// </summary>
    readonly List<Entry> _pool = new();
    int _used;
    /// <summary>
    /// Starts as an empty entry so that a replay before the first recording has something to rewind
    /// and finds no children.
    /// </summary>
    Entry _root = new();
    readonly List<Entry> _stack = new();
    bool _layoutPass;
    /// <summary>
    /// Stays set once a warning is logged, so a layout that mismatches in every frame logs one
    /// warning per cache.
    /// </summary>
    bool _warned;

    public bool IsLayoutPass => _layoutPass;

    Entry New()
    {
        if (_used == _pool.Count) _pool.Add(new Entry());
        var e = _pool[_used++];
        e.Reset();
        return e;
    }

    /// <summary>
    /// A recording gives all entries back to the pool by setting the count to zero, which ends the
    /// life of the old tree, and starts a column the size of the screen. A replay keeps the tree
    /// and resets its cursors, so several replays can follow one recording.
    /// </summary>
    public void Begin(bool layoutPass, Vector2 screen)
    {
        _layoutPass = layoutPass;
        _stack.Clear();
        if (layoutPass)
        {
            _used = 0;
            _root = New();
            _root.Kind = Kind.Group;
            _root.Vertical = true;
            _root.Rect = new Rect(0f, 0f, screen.X, screen.Y);
        }
        else Rewind(_root);
        _stack.Add(_root);
    }

    /// <summary>
    /// A scroll view's content hangs on Content and not in Children, so it needs its own step here.
    /// </summary>
    static void Rewind(Entry e)
    {
        e.Cursor = 0;
        for (int i = 0; i < e.Children.Count; i++) Rewind(e.Children[i]);
        if (e.Content is not null) Rewind(e.Content);
    }

    public void End() => _stack.Clear();

    /// <summary>
    /// Needs an open pass: Begin puts the root on the stack and End empties it, after which this
    /// index throws.
    /// </summary>
    Entry Top => _stack[^1];

    // ---- Recording and replay ------------------------------------------------------------------

    /// <summary>A control's rectangle: recorded in the layout pass (returning a placeholder), taken in order afterwards.</summary>
    public Rect Leaf(GUIStyle style, GUIContent content, GUILayoutOption[]? options)
    {
        if (_layoutPass)
        {
            var e = New();
            e.Kind = Kind.Leaf;
            e.Style = style;
            e.Text = content.text;
            var size = style.CalcSize(content);
            e.MinW = e.MaxW = size.X;
            e.MinH = e.MaxH = size.Y;
            // Text that may wrap can be narrower than its one-line width: MinW drops to the
            // style's minimum while MaxW keeps the full width, and CalcHeight measures the height
            // again once the width is settled.
            if (style.wordWrap && style.fixedWidth <= 0f)
            {
                style.CalcMinMaxWidth(content, out float minW, out _);
                e.MinW = minW;
            }
            e.StretchW = style.stretchWidth && style.fixedWidth <= 0f;
            e.StretchH = style.stretchHeight && style.fixedHeight <= 0f;
            SetMargins(e, style.margin);
            // Options come after the style's values so that they win.
            Apply(e, options);
            Top.Children.Add(e);
            return new Rect(0f, 0f, 1f, 1f);
        }
        return Next(Kind.Leaf)?.Rect ?? default;
    }

    /// <summary>A fixed gap along the current group's direction.</summary>
    public void Space(float pixels)
    {
        // A gap has no rectangle to return, but the replay must still step over its entry, or the
        // later calls in the group would be matched to the wrong entries.
        if (!_layoutPass) { Next(Kind.Space); return; }
        var e = New();
        e.Kind = Kind.Space;
        if (Top.Vertical) { e.MinH = e.MaxH = pixels; } else { e.MinW = e.MaxW = pixels; }
        Top.Children.Add(e);
    }

    /// <summary>A gap that takes the leftover space of the current group.</summary>
    public void Flexible()
    {
        if (!_layoutPass) { Next(Kind.Flexible); return; }
        var e = New();
        e.Kind = Kind.Flexible;
        // CalcWidth and CalcHeight pass the stretch flag up, so a column that holds a flexible gap
        // also claims leftover height from its parent.
        if (Top.Vertical) e.StretchH = true; else e.StretchW = true;
        Top.Children.Add(e);
    }

    /// <summary>Opens a row or column; returns its rectangle (placeholder in the layout pass).</summary>
    public Rect BeginGroup(bool vertical, GUIStyle? style, GUILayoutOption[]? options)
    {
        if (_layoutPass)
        {
            var e = New();
            e.Kind = Kind.Group;
            e.Vertical = vertical;
            e.Style = style;
            if (style is not null)
            {
                SetMargins(e, style.margin);
                e.PadL = style.padding.left; e.PadR = style.padding.right; e.PadT = style.padding.top; e.PadB = style.padding.bottom;
            }
            // Rows stretch across a column; columns take the height they need.
            e.StretchW = true;
            Apply(e, options);
            Top.Children.Add(e);
            _stack.Add(e);
            return default;
        }
        var g = Next(Kind.Group);
        // Without a matching entry an empty group is pushed all the same, so the EndGroup that
        // follows pops this one and not the parent.
        if (g is null) { _stack.Add(Dummy()); return default; }
        g.Cursor = 0;
        _stack.Add(g);
        return g.Rect;
    }

    public void EndGroup()
    {
        // The root at index 0 belongs to Begin and End, so a surplus end call is reported and
        // leaves it in place.
        if (_stack.Count <= 1)
        {
            Debug.LogError("GUILayout: an end call without a matching begin");
            return;
        }
        _stack.RemoveAt(_stack.Count - 1);
    }

    /// <summary>Opens a fixed area; its children are laid out inside it, in its own coordinates.</summary>
    public void BeginArea(Rect rect, GUIStyle? style)
    {
        if (_layoutPass)
        {
            var e = New();
            e.Kind = Kind.Area;
            e.Vertical = true;
            // FixedRect keeps the place the caller asked for; Rect starts at (0, 0) because the
            // children use the area's own coordinates.
            e.FixedRect = rect;
            e.Rect = new Rect(0f, 0f, rect.width, rect.height);
            if (style is not null) { e.PadL = style.padding.left; e.PadR = style.padding.right; e.PadT = style.padding.top; e.PadB = style.padding.bottom; }
            Top.Children.Add(e);
            _stack.Add(e);
            return;
        }
        var a = Next(Kind.Area);
        if (a is null) { _stack.Add(Dummy()); return; }
        a.Cursor = 0;
        _stack.Add(a);
    }

    /// <summary>Opens a scroll view; returns the view rectangle and the content size (placeholders in the layout pass).</summary>
    public Rect BeginScrollView(GUILayoutOption[]? options, bool alwaysH, bool alwaysV, out Vector2 contentSize)
    {
        if (_layoutPass)
        {
            var e = New();
            e.Kind = Kind.ScrollView;
            // The view's size comes from these limits and the options, not from its content, so a
            // long list scrolls instead of making the parent taller.
            e.MinW = 32f; e.MinH = 32f; e.MaxW = e.MaxH = float.PositiveInfinity;
            e.StretchW = true; e.StretchH = true;
            e.AlwaysH = alwaysH; e.AlwaysV = alwaysV;
            Apply(e, options);
            var content = New();
            content.Kind = Kind.Group;
            content.Vertical = true;
            e.Content = content;
            Top.Children.Add(e);
            // The content group goes on the stack, not the scroll view, so the calls that follow
            // become children of the content. One EndGroup closes it.
            _stack.Add(content);
            contentSize = default;
            return new Rect(0f, 0f, 1f, 1f);
        }
        var sv = Next(Kind.ScrollView);
        if (sv is null || sv.Content is null) { _stack.Add(Dummy()); contentSize = default; return default; }
        sv.Content.Cursor = 0;
        _stack.Add(sv.Content);
        contentSize = sv.ContentSize;
        return sv.Rect;
    }

    /// <summary>
    /// Has no children, so a layout call made inside it finds no entry and gets an empty result.
    /// </summary>
    Entry Dummy() { var d = new Entry { Kind = Kind.Group }; return d; }

    /// <summary>
    /// Matches calls to entries purely by their order within the open container. An entry of
    /// another kind is still used up and null comes back, so one swapped call does not shift the
    /// calls after it. Running out of entries also gives null.
    /// </summary>
    Entry? Next(Kind expected)
    {
        var top = Top;
        if (top.Cursor < top.Children.Count)
        {
            var e = top.Children[top.Cursor++];
            if (e.Kind == expected || (expected == Kind.Leaf && e.Kind is Kind.Leaf)) return e;
            Mismatch();
            return e.Kind == expected ? e : null;
        }
        Mismatch();
        return null;
    }

    void Mismatch()
    {
        if (_warned) return;
        _warned = true;
        Debug.LogWarning("GUILayout: the controls differ between the layout pass and a later pass of the same frame; keep layout calls the same for every event");
    }

    static void SetMargins(Entry e, RectOffset m) { e.MarginL = m.left; e.MarginR = m.right; e.MarginT = m.top; e.MarginB = m.bottom; }

    /// <summary>
    /// Options apply in the order given, so a later one overrides an earlier one. Minimum and
    /// maximum are kept from crossing by moving the other bound: Width 100 followed by MaxWidth 80
    /// ends with both at 80.
    /// </summary>
    static void Apply(Entry e, GUILayoutOption[]? options)
    {
        if (options is null) return;
        foreach (var o in options)
        {
            if (o is null) continue;
            switch (o.OptionKind)
            {
                case GUILayoutOption.Kind.Width: e.MinW = e.MaxW = o.Value; e.StretchW = false; break;
                case GUILayoutOption.Kind.Height: e.MinH = e.MaxH = o.Value; e.StretchH = false; e.HeightFixed = true; break;
                case GUILayoutOption.Kind.MinWidth: e.MinW = o.Value; if (e.MaxW < o.Value) e.MaxW = o.Value; break;
                case GUILayoutOption.Kind.MaxWidth: e.MaxW = o.Value; if (e.MinW > o.Value) e.MinW = o.Value; break;
                case GUILayoutOption.Kind.MinHeight: e.MinH = o.Value; if (e.MaxH < o.Value) e.MaxH = o.Value; break;
                case GUILayoutOption.Kind.MaxHeight: e.MaxH = o.Value; if (e.MinH > o.Value) e.MinH = o.Value; break;
                case GUILayoutOption.Kind.ExpandWidth: e.StretchW = o.Value != 0f; break;
                case GUILayoutOption.Kind.ExpandHeight: e.StretchH = o.Value != 0f; break;
            }
        }
    }

    // ---- Resolving ---------------------------------------------------------------------------------

    /// <summary>Gives every entry recorded in this layout pass its rectangle.</summary>
    public void Resolve()
    {
        ResolveGroup(_root, _root.Rect);
    }

    const float ScrollbarSize = 14f;

    /// <summary>
    /// Each Calc step works from the children up to find the sizes needed, and each Set step from
    /// the parent down to hand out the space. SetWidth has to come before CalcHeight, which reads
    /// Rect.width for wrapped text. Nested containers come last because a scroll view needs its
    /// final size first.
    /// </summary>
    void ResolveGroup(Entry g, Rect rect)
    {
        CalcWidth(g);
        SetWidth(g, rect.x, rect.width);
        CalcHeight(g);
        SetHeight(g, rect.y, rect.height);
        ResolveNested(g);
    }

    // Areas and scroll views lay out their own contents once their rectangles are known.
    void ResolveNested(Entry g)
    {
        for (int i = 0; i < g.Children.Count; i++)
        {
            var c = g.Children[i];
            switch (c.Kind)
            {
                case Kind.Area:
                    // The area's size is given, so its content is fitted to FixedRect and cannot
                    // enlarge it.
                    c.Rect = new Rect(0f, 0f, c.FixedRect.width, c.FixedRect.height);
                    CalcWidth(c);
                    SetWidth(c, 0f, c.FixedRect.width);
                    CalcHeight(c);
                    SetHeight(c, 0f, c.FixedRect.height);
                    ResolveNested(c);
                    break;
                case Kind.ScrollView when c.Content is not null:
                    var content = c.Content;
                    CalcWidth(content);
                    float viewW = c.Rect.width, viewH = c.Rect.height;
                    // First guess without a vertical bar; if the content is taller, make room for one.
                    float w = MathF.Max(viewW, content.MinW);
                    // Content whose minimum is wider than the view keeps that minimum, so it
                    // extends sideways rather than being squeezed.
                    SetWidth(content, 0f, w);
                    CalcHeight(content);
                    // A view of 200 by 100 whose content needs 150 by 300 is first laid out 200
                    // wide. Since 300 is over 100, it is laid out again at 186, the view less the
                    // bar, and ContentSize becomes 186 by 300, or taller if the text now wraps
                    // into more lines.
                    bool needV = c.AlwaysV || content.MinH > viewH;
                    if (needV)
                    {
                        w = MathF.Max(viewW - ScrollbarSize, content.MinW);
                        SetWidth(content, 0f, w);
                        CalcHeight(content);
                    }
                    // The content gets the height it needs and not the view's, so vertical
                    // flexible gaps inside it have no leftover to take.
                    float h = content.MinH;
                    SetHeight(content, 0f, h);
                    c.ContentSize = new Vector2(w, h);
                    ResolveNested(content);
                    break;
                case Kind.Group:
                    ResolveNested(c);
                    break;
            }
        }
    }

    /// <summary>
    /// Areas are placed by their own rectangle, so the sizing steps skip them and they neither take
    /// room nor move their siblings.
    /// </summary>
    static bool Sized(Entry c) => c.Kind != Kind.Area;

    void CalcWidth(Entry g)
    {
        if (g.Kind is not (Kind.Group or Kind.Area)) return;
        float min = 0f, max = 0f;
        bool stretch = false;
        for (int i = 0; i < g.Children.Count; i++)
        {
            var c = g.Children[i];
            if (!Sized(c)) continue;
            if (c.Kind == Kind.Group) CalcWidth(c);
            float cMin = c.OuterMinW, cMax = (c.StretchW ? float.PositiveInfinity : MathF.Max(c.MaxW, c.MinW)) + c.MarginL + c.MarginR;
            // Along the group's direction sizes add up; across it the largest counts. Children
            // with outer widths of 50 and 70 need 120 in a row and 70 in a column.
            if (g.Vertical) { min = MathF.Max(min, cMin); max = MathF.Max(max, cMax); }
            else { min += cMin; max += cMax; }
            stretch |= c.StretchW;
        }
        // An area keeps its given size; it passes through here so that the groups within it get
        // measured.
        if (g.Kind == Kind.Group)
        {
            float pad = g.PadL + g.PadR;
            // A group with explicit sizes keeps them; otherwise it takes its content's.
            if (g.MinW <= 0f) g.MinW = min + pad; else g.MinW = MathF.Max(g.MinW, 0f);
            if (g.MaxW <= 0f) g.MaxW = max + pad;
            g.StretchW |= stretch;
        }
    }

    void SetWidth(Entry g, float x, float width)
    {
        g.Rect.x = x;
        g.Rect.width = width;
        if (g.Kind is not (Kind.Group or Kind.Area)) return;
        float innerX = x + g.PadL, inner = width - g.PadL - g.PadR;
        if (g.Vertical)
        {
            for (int i = 0; i < g.Children.Count; i++)
            {
                var c = g.Children[i];
                if (!Sized(c)) continue;
                float avail = inner - c.MarginL - c.MarginR;
                float w = c.StretchW ? MathF.Max(avail, c.MinW) : c.MinW;
                // A wrapped label with MinW 60 and MaxW 300 that does not stretch gets 200 in a
                // column with 200 free, 300 in one with 400, and 60 in one with 40, where it
                // sticks out.
                if (!c.StretchW && c.MaxW > c.MinW) w = MathF.Min(c.MaxW, MathF.Max(c.MinW, avail));
                SetWidth(c, innerX + c.MarginL, w);
            }
            return;
        }
        float used = 0f;
        int stretchers = 0;
        for (int i = 0; i < g.Children.Count; i++)
        {
            var c = g.Children[i];
            if (!Sized(c)) continue;
            used += c.OuterMinW;
            if (c.StretchW) stretchers++;
        }
        // Stretching children split the leftover evenly on top of their minimum. With 300 inside
        // and outer minimums of 50, 70 and 30, 150 is left, so two stretching children gain 75
        // each. When the minimums need more than there is, extra is 0 and the children run past
        // the edge.
        float extra = MathF.Max(0f, inner - used);
        float share = stretchers > 0 ? extra / stretchers : 0f;
        float cx = innerX;
        for (int i = 0; i < g.Children.Count; i++)
        {
            var c = g.Children[i];
            if (!Sized(c)) continue;
            float w = c.MinW + (c.StretchW ? share : 0f);
            SetWidth(c, cx + c.MarginL, w);
            cx += w + c.MarginL + c.MarginR;
        }
    }

    /// <summary>
    /// Reads the widths that SetWidth stored; run too early, it would measure wrapped text against
    /// a width of 0.
    /// </summary>
    void CalcHeight(Entry g)
    {
        if (g.Kind == Kind.Leaf && g.Style is not null && g.Style.wordWrap && g.Text is not null && g.Style.fixedHeight <= 0f)
        {
            // Wrapped text now knows its width.
            if (!g.HeightFixed) g.MinH = g.MaxH = g.Style.CalcHeight(GUIContent.Temp(g.Text), g.Rect.width);
            return;
        }
        if (g.Kind is not (Kind.Group or Kind.Area)) return;
        float min = 0f, max = 0f;
        bool stretch = false;
        for (int i = 0; i < g.Children.Count; i++)
        {
            var c = g.Children[i];
            if (!Sized(c)) continue;
            CalcHeight(c);
            float cMin = c.OuterMinH, cMax = (c.StretchH ? float.PositiveInfinity : MathF.Max(c.MaxH, c.MinH)) + c.MarginT + c.MarginB;
            if (g.Vertical) { min += cMin; max += cMax; }
            else { min = MathF.Max(min, cMin); max = MathF.Max(max, cMax); }
            stretch |= c.StretchH;
        }
        if (g.Kind == Kind.Group)
        {
            float pad = g.PadT + g.PadB;
            if (g.MaxH == g.MinH && g.MinH > 0f && !g.StretchH && g.Style is null && g.Children.Count == 0) return;
            // An explicit height acts as a floor: 50 stays 50 around content of 30 and becomes 80
            // around content of 80.
            g.MinH = MathF.Max(g.MinH, min + pad);
            g.MaxH = MathF.Max(g.MaxH, max + pad);
            g.StretchH |= stretch;
        }
    }

    /// <summary>
    /// Mirrors SetWidth with the axes exchanged: a row gives each child the space across, and a
    /// column shares out the leftover along its length.
    /// </summary>
    void SetHeight(Entry g, float y, float height)
    {
        g.Rect.y = y;
        g.Rect.height = height;
        if (g.Kind is not (Kind.Group or Kind.Area)) return;
        float innerY = y + g.PadT, inner = height - g.PadT - g.PadB;
        if (!g.Vertical)
        {
            for (int i = 0; i < g.Children.Count; i++)
            {
                var c = g.Children[i];
                if (!Sized(c)) continue;
                float avail = inner - c.MarginT - c.MarginB;
                // A stretching child of a row fills the height between its margins; the others
                // keep their minimum and sit at the top.
                float h = c.StretchH ? MathF.Max(avail, c.MinH) : c.MinH;
                SetHeight(c, innerY + c.MarginT, h);
            }
            return;
        }
        float used = 0f;
        int stretchers = 0;
        for (int i = 0; i < g.Children.Count; i++)
        {
            var c = g.Children[i];
            if (!Sized(c)) continue;
            used += c.OuterMinH;
            if (c.StretchH) stretchers++;
        }
        // Without margins or padding, a column 400 high with a control of 30, a flexible gap and a
        // control of 50 leaves 320 for the gap, so the last control starts at 350.
        float extra = MathF.Max(0f, inner - used);
        float share = stretchers > 0 ? extra / stretchers : 0f;
        float cy = innerY;
        for (int i = 0; i < g.Children.Count; i++)
        {
            var c = g.Children[i];
            if (!Sized(c)) continue;
            float h = c.MinH + (c.StretchH ? share : 0f);
            SetHeight(c, cy + c.MarginT, h);
            cy += h + c.MarginT + c.MarginB;
        }
    }
}
