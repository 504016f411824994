/*
 * Runs the OnGUI methods of started behaviours and holds the state that controls read and change
 * meanwhile. ProcessInput sends one event per input change and RunRenderPasses sends the repaint;
 * both go through RunPass, which sorts the behaviours and calls RunOne first with a layout event
 * and then with the real one. RunOne wraps each behaviour in BeginBehaviour and EndBehaviour,
 * which reset the shared drawing state and open and close its layout cache. Slots, cached text and
 * the hot and focused controls live on between passes. Clips nest within one OnGUI and shift the
 * local coordinates that controls use.
 */
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Engine.Gui;

/// <summary>
/// The immediate-mode interface state of one runtime: the current event, colours, skin, the hot and focused
/// controls, the clip and group stack, layout caches per behaviour, and the passes that call <c>OnGUI</c>.
/// </summary>
internal sealed class GuiState
{
    internal struct Clip
    {
        public Rect Screen;      // clip rectangle in absolute GUI pixels (before the matrix)
        public Vector2 Offset;   // absolute position of local (0, 0)
    }

    /// <summary>
    /// Looked up at each use, so it belongs to the runtime that is current at the time of the call.
    /// </summary>
    public static GuiState Current => EngineRuntime.Current.GetSystem<UISystem>().Gui;

    /// <summary>
    /// The object that controls read and mark as used during a pass. Send looks at this same object
    /// afterwards to learn whether the event was taken.
    /// </summary>
    public Event CurrentEvent = new(EventType.Repaint);
    GUISkin? _skin, _defaultSkin;
    /// <summary>
    /// Set back for each behaviour in each pass, so a change made in one OnGUI does not reach the
    /// next.
    /// </summary>
    public Color Color = Color.white, BackgroundColor = Color.white, ContentColor = Color.white;
    public bool Enabled = true, Changed;
    public Matrix4x4 Matrix = Matrix4x4.Identity;
    public int Depth;
    /// <summary>
    /// Not reset by BeginBehaviour, so a press can last over many frames. This relies on a control
    /// getting the same id in each pass.
    /// </summary>
    public int HotControl, KeyboardControl;
    public float DragOffset;
    /// <summary>The caret of the focused text field (characters from the start).</summary>
    public int Caret;
    public Rect WindowRect;
    public int WindowClipDepth;
    public ITextMeasurer Measurer = FontServiceTextMeasurer.Instance;
    public UIDrawList? DrawList;
    public Vector2 ScreenSize = new(1280f, 720f);
    public readonly List<Clip> Clips = new();
    int _idCounter, _idBase;
    internal GuiLayoutCache? LayoutCache;
    // What a pass keeps of each behaviour with an OnGUI: its layout cache and the depth it last drew at. A pass looks
    // each behaviour up once and then sorts, runs and notes through its slot.
    sealed class Slot
    {
        public Behaviour Behaviour = null!;
        public GuiLayoutCache? Cache;
        public int Depth;
    }

    /// <summary>
    /// Keeps layout caches and depths beyond a pass; _order holds the same slots, sorted for the
    /// pass being run.
    /// </summary>
    readonly Dictionary<Behaviour, Slot> _slots = new();
    readonly List<Slot> _order = new();
    readonly Dictionary<TextKey, TextLayout> _textCache = new();
    Vector2 _lastMouse;
    bool _hasLastMouse;
    readonly Event _inputEvent = new();
    readonly Event _layoutEvent = new(EventType.Layout);
    readonly Event _repaintEvent = new(EventType.Repaint);
    /// <summary>
    /// Hands this instance to the static lambda in CollectOrder, which cannot capture it; null once
    /// the walk is done.
    /// </summary>
    static GuiState? _walking;
    public readonly Dictionary<int, float> RepeatTimes = new();

    public GUISkin Skin
    {
        // Falls back to the default skin both when none was chosen and when the chosen one has
        // been destroyed.
        get => EngineObject.IsAlive(_skin) ? _skin : DefaultSkin;
        set => _skin = value;
    }

    public GUISkin DefaultSkin => _defaultSkin ??= GUISkin.CreateDefault();

    public bool InPass { get; private set; }

    // ---- Coordinates ------------------------------------------------------------------------------

    public Vector2 TopOffset => Clips.Count > 0 ? Clips[^1].Offset : Vector2.Zero;

    /// <summary>Absolute GUI pixels (after groups, before the matrix) of a local rectangle.</summary>
    public Rect ToAbsolute(Rect local) { var o = TopOffset; return new Rect(local.x + o.X, local.y + o.Y, local.width, local.height); }

    /// <summary>A screen point (top-left origin) to the current group's coordinates.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        // Undoes LocalToScreen in reverse order: first the matrix, then the offset. With an offset
        // of (100, 50) and a scale of 2, local (10, 10) is on screen at (220, 120) and comes back
        // through (110, 60).
        Matrix4x4.Invert(Matrix, out var inv);
        var p = Vector2.Transform(screen, inv);
        return p - TopOffset;
    }

    public Vector2 LocalToScreen(Vector2 local) => Vector2.Transform(local + TopOffset, Matrix);

    /// <summary>An absolute rectangle to screen pixels through the matrix (scale and translation).</summary>
    public Rect AbsoluteToScreen(Rect abs)
    {
        // Two opposite corners are transformed and then sorted, so a mirroring matrix still gives
        // a positive size: x from 10 to 30 under a scale of -1 becomes -30 to -10.
        var a = Vector2.Transform(abs.position, Matrix);
        var b = Vector2.Transform(abs.position + abs.size, Matrix);
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>True when the mouse is inside a local rectangle and inside every clip (so hidden controls cannot be pressed).</summary>
    public bool MouseIn(Rect local)
    {
        // The mouse goes back through the matrix because both the rectangle and the clips are kept
        // in pixels before it.
        var abs = ToAbsolute(local);
        Matrix4x4.Invert(Matrix, out var inv);
        var p = Vector2.Transform(CurrentEvent.ScreenMouse, inv);
        if (!abs.Contains(p)) return false;
        for (int i = 0; i < Clips.Count; i++) if (!Clips[i].Screen.Contains(p)) return false;
        return true;
    }

    /// <summary>
    /// The clip's own position is not added to the offset: the caller passes the new local origin
    /// in the current coordinates. On top of an offset of (100, 0), a content offset of (20, 30)
    /// gives (120, 30), and zero clips without moving anything.
    /// </summary>
    public void PushClip(Rect localClip, Vector2 contentOffsetLocal)
    {
        var abs = ToAbsolute(localClip);
        if (Clips.Count > 0)
        {
            var top = Clips[^1].Screen;
            float x0 = MathF.Max(abs.xMin, top.xMin), y0 = MathF.Max(abs.yMin, top.yMin);
            float x1 = MathF.Min(abs.xMax, top.xMax), y1 = MathF.Min(abs.yMax, top.yMax);
            // A clip outside its parent becomes empty instead of getting a negative size: 150 to
            // 200 inside 0 to 100 gives x0 150 and x1 100, which ends as 150 to 150.
            abs = Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
        var offset = TopOffset + contentOffsetLocal;
        Clips.Add(new Clip { Screen = abs, Offset = offset });
        // The draw list has its own stack of scissors, and PopClip repeats this test to take off
        // what is pushed here.
        if (CurrentEvent.type == EventType.Repaint) DrawList?.PushScissor(AbsoluteToScreen(abs));
    }

    public void PopClip()
    {
        if (Clips.Count == 0)
        {
            Debug.LogError("GUI: an end call without a matching begin (group, area or scroll view)");
            return;
        }
        Clips.RemoveAt(Clips.Count - 1);
        if (CurrentEvent.type == EventType.Repaint) DrawList?.PopScissor();
    }

    // ---- Controls ---------------------------------------------------------------------------------

    public int NextControlId() => _idBase + ++_idCounter;

    // ---- Text -------------------------------------------------------------------------------------

    readonly record struct TextKey(string Text, float Width, float Size, bool Wrap, bool Rich, Font? Font, ITextMeasurer Measurer);

    /// <summary>The laid-out text of a style at a wrap width (cached across frames; infinite width does not wrap).</summary>
    public TextLayout Layout(string text, GUIStyle style, float width)
    {
        text ??= "";
        bool wrap = style.wordWrap && width < float.PositiveInfinity;
        // Text that does not wrap is stored under infinite width, so one layout serves whatever
        // rectangle it is drawn in.
        var key = new TextKey(text, wrap ? width : float.PositiveInfinity, style.Size, wrap, style.richText, style.Font, Measurer);
        if (_textCache.TryGetValue(key, out var layout)) return layout;
        // The whole cache is dropped once it holds more than 1024 layouts, so text that keeps
        // changing, such as a counter, cannot grow it without end.
        if (_textCache.Count > 1024) _textCache.Clear();
        layout = new TextLayout();
        layout.Build(text, style.richText, Trazul.Engine.UI.Text.BaseMarker, Measurer, style.Font, style.Size, 1f,
            wrap ? width : float.PositiveInfinity, float.PositiveInfinity, TextAnchor.UpperLeft, 0f);
        _textCache[key] = layout;
        return layout;
    }

    public static Vector2 ImageSize(Texture2D? image) => EngineObject.IsAlive(image) ? new Vector2(image.width, image.height) : Vector2.Zero;

    // ---- Drawing ----------------------------------------------------------------------------------

    public void DrawStyle(GUIStyle style, Rect position, GUIContent content, bool isHover, bool isActive, bool on, bool focus)
    {
        if (CurrentEvent.type != EventType.Repaint || DrawList is null) return;
        var state = style.StateFor(isHover && Enabled, isActive && Enabled, on, focus);
        float dim = Enabled ? 1f : 0.5f;
        var screen = AbsoluteToScreen(ToAbsolute(position));
        // Backgrounds are tinted by BackgroundColor and contents by ContentColor, both multiplied
        // by Color. Disabled controls keep half the alpha, so 0.8 becomes 0.4.
        var bg = BackgroundColor * Color;
        bg.a *= dim;
        // A live background image wins over the solid colour, which is used without one and
        // skipped when fully transparent.
        if (EngineObject.IsAlive(state.background))
        {
            var b = style.border;
            DrawList.Image(state.background, screen, new Rect(0f, 0f, 1f, 1f), bg, new Vector4(b.left, b.bottom, b.right, b.top));
        }
        else if (state.backgroundColor.a > 0f)
        {
            var fill = state.backgroundColor * bg;
            if (style.cornerRadius > 0f) DrawList.FillRoundedRect(screen, style.cornerRadius * Scale(), fill);
            else DrawList.FillRect(screen, fill);
        }
        DrawContent(style, position, content, state);
    }

    /// <summary>
    /// Text size and corner radius take a single factor, so an uneven scale is reduced to its
    /// geometric mean: 4 by 1 gives 2.
    /// </summary>
    float Scale() => MathF.Sqrt(MathF.Abs(Matrix.M11 * Matrix.M22));

    void DrawContent(GUIStyle style, Rect position, GUIContent content, GUIStyleState state)
    {
        var inner = style.padding.Remove(position);
        inner.x += style.contentOffset.X; inner.y += style.contentOffset.Y;
        float dim = Enabled ? 1f : 0.5f;
        var tint = ContentColor * Color;
        tint.a *= dim;
        var img = content.image;
        if (EngineObject.IsAlive(img) && style.imagePosition != ImagePosition.TextOnly)
        {
            var size = ImageSize(img);
            // An image without a size is treated as a square that fits the space, which gives
            // FitAspect an aspect ratio to work with.
            if (size == Vector2.Zero) size = new Vector2(MathF.Min(inner.width, inner.height), MathF.Min(inner.width, inner.height));
            var fit = Image.FitAspect(inner, size);
            if (style.imagePosition == ImagePosition.ImageLeft && content.text.Length > 0)
            {
                // The image is fitted into a box at the left, no wider than the control is high,
                // and the text takes the rest. An image fitted to 20 pixels wide moves the text 22
                // to the right and takes 22 from its width.
                fit = Image.FitAspect(new Rect(inner.x, inner.y, MathF.Min(inner.height, inner.width), inner.height), size);
                inner.x += fit.width + 2f; inner.width -= fit.width + 2f;
            }
            DrawList!.Image(img, AbsoluteToScreen(ToAbsolute(fit)), new Rect(0f, 0f, 1f, 1f), tint, Vector4.Zero);
            if (style.imagePosition == ImagePosition.ImageOnly) return;
        }
        if (content.text.Length == 0) return;
        // Wrapping keeps at least one pixel of width when padding or an image has used up the
        // room.
        var layout = Layout(content.text, style, style.wordWrap ? MathF.Max(1f, inner.width) : float.PositiveInfinity);
        bool clip = style.clipping == TextClipping.Clip;
        // Clips to the whole rectangle, padding included. The zero offset leaves the local
        // coordinates as they are, so the positions below hold with or without the clip.
        if (clip) PushClip(position, Vector2.Zero);
        // The alignment value counts through three columns in each of three rows: 4 gives column 1
        // and row 1, centred both ways, and 8 gives the lower right.
        int col = (int)style.alignment % 3, row = (int)style.alignment / 3;
        var block = layout.Size;
        // Text taller than its space sticks out at both ends when centred and at the top when
        // aligned to the bottom.
        float top = row == 0 ? inner.y : row == 1 ? inner.y + (inner.height - block.Y) * 0.5f : inner.yMax - block.Y;
        float scale = Scale();
        var baseColour = state.textColor * tint;
        var pieces = layout.Pieces;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            // Pieces are laid out left-aligned on a zero-wide block; align each line here.
            float lineWidth = LineWidth(layout, p.Y);
            float x = col == 0 ? inner.x : col == 1 ? inner.x + (inner.width - lineWidth) * 0.5f : inner.xMax - lineWidth;
            var at = AbsoluteToScreen(ToAbsolute(new Rect(x + p.X, top + p.Y, 0f, 0f))).position;
            // A negative alpha selects the style's tinted colour. A piece with its own colour
            // keeps it but takes on the base alpha, so it still fades with a disabled control.
            var c = p.Color.a < 0f ? baseColour : new Color(p.Color.r, p.Color.g, p.Color.b, p.Color.a * baseColour.a);
            DrawList!.Text(style.Font, p.Text, at, style.Size * scale, c);
        }
        if (clip) PopClip();
    }

    /// <summary>
    /// Takes the furthest end rather than that of the last piece in the list, so the order of
    /// pieces within a line does not matter.
    /// </summary>
    static float LineWidth(TextLayout layout, float y)
    {
        // The pieces of a line share its y; the line ends where its last piece ends.
        float end = 0f;
        var pieces = layout.Pieces;
        for (int i = 0; i < pieces.Count; i++)
            if (pieces[i].Y == y) end = MathF.Max(end, pieces[i].X + pieces[i].Width);
        return end;
    }

    // ---- Passes -----------------------------------------------------------------------------------

    /// <summary>Turns this frame's mouse, scroll and key input into events, each with a layout pass first.</summary>
    public void ProcessInput(UISystem ui)
    {
        // Cleared before the early return, so a frame without any OnGUI does not keep the last
        // frame's answer.
        UsedPointer = false;
        var input = EngineRuntime.Current.InputState;
        ScreenSize = ui.ScreenSize;
        // Input counts Y from the bottom and the interface from the top: at a height of 720, 700
        // becomes 20.
        var mouse = new Vector2(input.MousePosition.X, ui.ScreenSize.Y - input.MousePosition.Y);
        // The mouse is noted even with nothing to call, so the first behaviour to appear does not
        // receive the whole distance as one movement.
        if (EngineRuntime.Current.Lifecycle.Guis.Count == 0) { _lastMouse = mouse; _hasLastMouse = true; return; }
        var mods = (input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift) ? EventModifiers.Shift : 0)
            | (input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl) ? EventModifiers.Control : 0)
            | (input.GetKey(KeyCode.LeftAlt) || input.GetKey(KeyCode.RightAlt) ? EventModifiers.Alt : 0);
        var delta = _hasLastMouse ? mouse - _lastMouse : Vector2.Zero;
        _lastMouse = mouse; _hasLastMouse = true;

        // Most frames no key changes: the edges of every key need no look.
        bool edges = input.MayHaveKeyEdges;
        // Presses go out before the movement and releases after it, so a control can take a press
        // before it sees the drag of the same frame.
        for (int b = 0; b < 3 && edges; b++)
        {
            var key = KeyCode.Mouse0 + b;
            if (input.GetKeyDown(key)) Send(ui, EventType.MouseDown, mouse, Vector2.Zero, b, KeyCode.None, '\0', mods);
        }
        bool held = input.GetKey(KeyCode.Mouse0) || input.GetKey(KeyCode.Mouse1) || input.GetKey(KeyCode.Mouse2);
        if (delta != Vector2.Zero)
            Send(ui, held ? EventType.MouseDrag : EventType.MouseMove, mouse, delta, input.GetKey(KeyCode.Mouse0) ? 0 : input.GetKey(KeyCode.Mouse1) ? 1 : 2, KeyCode.None, '\0', mods);
        for (int b = 0; b < 3 && edges; b++)
        {
            var key = KeyCode.Mouse0 + b;
            if (input.GetKeyUp(key)) Send(ui, EventType.MouseUp, mouse, Vector2.Zero, b, KeyCode.None, '\0', mods);
        }
        var scroll = input.MouseScrollDelta;
        // Both axes change sign: a scroll of (0, 1) arrives as a delta of (0, -1).
        if (scroll != Vector2.Zero) Send(ui, EventType.ScrollWheel, mouse, new Vector2(-scroll.X, -scroll.Y), 0, KeyCode.None, '\0', mods);
        // Stops before Mouse0 because the buttons were sent above. A key pressed and released in
        // one frame gives KeyDown and then KeyUp.
        for (var k = KeyCode.Backspace; k < KeyCode.Mouse0 && edges; k++)
        {
            if (input.GetKeyDown(k)) Send(ui, EventType.KeyDown, mouse, Vector2.Zero, 0, k, '\0', mods);
            if (input.GetKeyUp(k)) Send(ui, EventType.KeyUp, mouse, Vector2.Zero, 0, k, '\0', mods);
        }
        var typed = input.InputString;
        // Typed characters arrive as KeyDown events without a key code, apart from the event of
        // the key itself. Each one costs its own layout and event run.
        for (int i = 0; i < typed.Length; i++)
            if (!char.IsControl(typed[i])) Send(ui, EventType.KeyDown, mouse, Vector2.Zero, 0, KeyCode.None, typed[i], mods);
    }

    /// <summary>
    /// Refills one shared event on each call, so code in OnGUI must not count on its values after
    /// the pass.
    /// </summary>
    void Send(UISystem ui, EventType type, Vector2 mouse, Vector2 delta, int button, KeyCode key, char ch, EventModifiers mods)
    {
        var e = _inputEvent;
        e.type = type; e.rawType = type; e.ScreenMouse = mouse; e.delta = delta; e.button = button;
        e.keyCode = key; e.character = ch; e.modifiers = mods; e.clickCount = type == EventType.MouseDown ? 1 : 0;
        RunPass(e, null, layoutFirst: true);
        // A used event has its type changed to Used while rawType still tells what it was, so both
        // are needed to see that a mouse event was taken.
        if (e.type == EventType.Used && e.rawType is EventType.MouseDown or EventType.MouseUp or EventType.MouseDrag) UsedPointer = true;
    }

    /// <summary>True when an immediate-mode control took a mouse event this frame (the event system then leaves the pointer alone).</summary>
    public bool UsedPointer;

    /// <summary>The frame's layout and repaint passes, recorded into the interface draw list.</summary>
    public void RunRenderPasses(UISystem ui)
    {
        ScreenSize = ui.ScreenSize;
        Measurer = ui.TextMeasurer;
        if (EngineRuntime.Current.Lifecycle.Guis.Count == 0) return;
        var input = EngineRuntime.Current.InputState;
        var mouse = new Vector2(input.MousePosition.X, ui.ScreenSize.Y - input.MousePosition.Y);
        // The type has to be set again in each frame because a control may have marked this shared
        // event as used in the last one.
        _repaintEvent.type = EventType.Repaint; _repaintEvent.rawType = EventType.Repaint; _repaintEvent.ScreenMouse = mouse;
        RunPass(_repaintEvent, ui.DrawList, layoutFirst: true);
    }

    /// <summary>
    /// Collects the order once for both runs, so the layout run and the run that replays it visit
    /// the behaviours in the same order.
    /// </summary>
    void RunPass(Event e, UIDrawList? drawList, bool layoutFirst)
    {
        var ui = EngineRuntime.Current.GetSystem<UISystem>();
        Measurer = ui.TextMeasurer;
        CollectOrder(e.type == EventType.Repaint);
        if (layoutFirst)
        {
            _layoutEvent.type = EventType.Layout; _layoutEvent.rawType = EventType.Layout; _layoutEvent.ScreenMouse = e.ScreenMouse;
            RunOne(_layoutEvent, null);
        }
        RunOne(e, drawList);
        _order.Clear();
    }

    /// <summary>
    /// Sorts by the depth each behaviour had at the end of its last run, as the new depth is not
    /// known until its OnGUI sets it. A new slot counts as 0. Behaviours that have not started are
    /// left out.
    /// </summary>
    void CollectOrder(bool drawOrder)
    {
        _order.Clear();
        _walking = this;
        EngineRuntime.Current.Lifecycle.Guis.Walk(static b => { if (b.Started) _walking!._order.Add(_walking.SlotOf(b)); });
        _walking = null;
        // Higher depth is further back: drawn first, offered input last.
        if (_order.Count > 1) _order.Sort(drawOrder ? _backFirst : _frontFirst);
    }

    Slot SlotOf(Behaviour b)
    {
        if (!_slots.TryGetValue(b, out var slot)) _slots[b] = slot = new Slot { Behaviour = b };
        return slot;
    }

    static readonly Comparison<Slot> _backFirst = (a, b) => b.Depth.CompareTo(a.Depth);
    static readonly Comparison<Slot> _frontFirst = (a, b) => a.Depth.CompareTo(b.Depth);

    /// <summary>
    /// A used event does not end the loop: the remaining behaviours still run and see its type as
    /// Used.
    /// </summary>
    void RunOne(Event e, UIDrawList? drawList)
    {
        InPass = true;
        var previous = CurrentEvent;
        try
        {
            for (int i = 0; i < _order.Count; i++)
            {
                var slot = _order[i];
                var b = slot.Behaviour;
                // An earlier behaviour in this pass may have destroyed or disabled one that was
                // already collected.
                if (b.IsDestroyed || !b.isActiveAndEnabled) continue;
                BeginBehaviour(slot, e, drawList);
                // An exception is logged and costs the behaviour the rest of its own OnGUI; the
                // finally block still closes its clips and layout, and the next one runs.
                try { b.RunOnGUI(); }
                catch (Exception ex) { Debug.LogException(ex, b); }
                finally { EndBehaviour(slot, e); }
            }
        }
        finally
        {
            InPass = false;
            CurrentEvent = previous;
            DrawList = null;
        }
    }

    void BeginBehaviour(Slot slot, Event e, UIDrawList? drawList)
    {
        var b = slot.Behaviour;
        CurrentEvent = e;
        DrawList = drawList;
        Color = Color.white; BackgroundColor = Color.white; ContentColor = Color.white;
        Enabled = true; Changed = false; Matrix = Matrix4x4.Identity; Depth = 0;
        _skin = null;
        Clips.Clear();
        WindowClipDepth = 0;
        _idCounter = 0;
        // The low 14 bits of the instance id go above a 16-bit counter, which keeps the ids of
        // different behaviours apart and positive. Instance id 5 gives a base of 327680, and its
        // first control gets 327681.
        _idBase = (b.GetInstanceID() & 0x3FFF) << 16;
        var cache = slot.Cache ??= new GuiLayoutCache();
        LayoutCache = cache;
        cache.Begin(e.type == EventType.Layout, ScreenSize);
    }

    void EndBehaviour(Slot slot, Event e)
    {
        // The recording is resolved right after the behaviour's last call, even when that ended in
        // an exception, so the run that follows has rectangles to hand out.
        if (e.type == EventType.Layout) LayoutCache?.Resolve();
        LayoutCache?.End();
        slot.Depth = Depth;
        // Unbalanced begin calls are closed so the next behaviour starts clean.
        while (Clips.Count > 0) PopClip();
        LayoutCache = null;
        if (e.type == EventType.Repaint) ForgetDestroyed();
    }

    /// <summary>
    /// Below 64 slots the search is not worth doing and is skipped. Removing slots does not disturb
    /// a running pass, which walks _order and not the dictionary.
    /// </summary>
    void ForgetDestroyed()
    {
        if (_slots.Count < 64) return;
        List<Behaviour>? dead = null;
        foreach (var k in _slots.Keys) if (k.IsDestroyed) (dead ??= new()).Add(k);
        if (dead is null) return;
        foreach (var k in dead) _slots.Remove(k);
    }
}
