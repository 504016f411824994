using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Engine.Gui;

/// <summary>
/// Immediate-mode controls placed by rectangle (pixels from the top left, y down, in the current group's
/// coordinates). Call them from <c>OnGUI</c>: each call handles the current event (a press, a key, a repaint) and
/// returns the control's value. A control is pressed only where it is visible: outside its group, area or scroll
/// view's clip it does not react. Colours, the enabled flag and the matrix reset for each behaviour's pass.
/// </summary>
public static class GUI
{
    static GuiState S => GuiState.Current;

    /// <summary>The skin in use for this behaviour's pass (null restores the default skin).</summary>
    public static GUISkin skin { get => S.Skin; set => S.Skin = value!; }
    /// <summary>Tints backgrounds and content.</summary>
    public static Color color { get => S.Color; set => S.Color = value; }
    /// <summary>Tints backgrounds.</summary>
    public static Color backgroundColor { get => S.BackgroundColor; set => S.BackgroundColor = value; }
    /// <summary>Tints text and images.</summary>
    public static Color contentColor { get => S.ContentColor; set => S.ContentColor = value; }
    /// <summary>False makes the following controls draw dimmed and ignore input.</summary>
    public static bool enabled { get => S.Enabled; set => S.Enabled = value; }
    /// <summary>Set when a control changed its value in this pass.</summary>
    public static bool changed { get => S.Changed; set => S.Changed = value; }
    /// <summary>Transforms GUI coordinates to the screen (scale and translation).</summary>
    public static Matrix4x4 matrix { get => S.Matrix; set => S.Matrix = value; }
    /// <summary>Order among behaviours: lower depth draws on top and gets input first.</summary>
    public static int depth { get => S.Depth; set => S.Depth = value; }

    static bool IsRepaint => S.CurrentEvent.type == EventType.Repaint;

    // ---- Plain drawing ---------------------------------------------------------------------------

    /// <summary>Text (or an image) in a rectangle.</summary>
    public static void Label(Rect position, string text) => Label(position, GUIContent.Temp(text), S.Skin.label);
    public static void Label(Rect position, string text, GUIStyle style) => Label(position, GUIContent.Temp(text), style);
    public static void Label(Rect position, GUIContent content) => Label(position, content, S.Skin.label);
    public static void Label(Rect position, GUIContent content, GUIStyle style)
    {
        if (IsRepaint) (style ?? S.Skin.label).Draw(position, content, S.MouseIn(position), false, false, false);
    }

    /// <summary>A framed panel with optional text.</summary>
    public static void Box(Rect position, string text) => Box(position, GUIContent.Temp(text), S.Skin.box);
    public static void Box(Rect position, string text, GUIStyle style) => Box(position, GUIContent.Temp(text), style);
    public static void Box(Rect position, GUIContent content) => Box(position, content, S.Skin.box);
    public static void Box(Rect position, GUIContent content, GUIStyle style)
    {
        if (IsRepaint) (style ?? S.Skin.box).Draw(position, content, S.MouseIn(position), false, false, false);
    }

    /// <summary>Draws a texture stretched over the rectangle (tinted by <see cref="color"/>).</summary>
    public static void DrawTexture(Rect position, Texture2D? image)
    {
        if (!IsRepaint || S.DrawList is null) return;
        if (!EngineObject.IsAlive(image))
        {
            S.DrawList.FillRect(S.AbsoluteToScreen(S.ToAbsolute(position)), S.Color);
            return;
        }
        S.DrawList.Image(image, S.AbsoluteToScreen(S.ToAbsolute(position)), new Rect(0f, 0f, 1f, 1f), S.Color, Vector4.Zero);
    }

    // ---- Buttons --------------------------------------------------------------------------------

    /// <summary>True in the pass where the button is released over itself after being pressed on it.</summary>
    public static bool Button(Rect position, string text) => Button(position, GUIContent.Temp(text), S.Skin.button);
    public static bool Button(Rect position, string text, GUIStyle style) => Button(position, GUIContent.Temp(text), style);
    public static bool Button(Rect position, GUIContent content) => Button(position, content, S.Skin.button);
    public static bool Button(Rect position, GUIContent content, GUIStyle style) => DoButton(position, content, style ?? S.Skin.button, false, false);

    /// <summary>True once per frame (in the repaint pass) while the button is held down over itself.</summary>
    public static bool RepeatButton(Rect position, string text) => RepeatButton(position, GUIContent.Temp(text), S.Skin.button);
    public static bool RepeatButton(Rect position, string text, GUIStyle style) => RepeatButton(position, GUIContent.Temp(text), style);
    public static bool RepeatButton(Rect position, GUIContent content) => RepeatButton(position, content, S.Skin.button);
    public static bool RepeatButton(Rect position, GUIContent content, GUIStyle style) => DoButton(position, content, style ?? S.Skin.button, true, false);

    static bool DoButton(Rect position, GUIContent content, GUIStyle style, bool repeat, bool on)
    {
        var s = S;
        int id = s.NextControlId();
        var e = s.CurrentEvent;
        switch (e.type)
        {
            case EventType.MouseDown:
                if (s.Enabled && e.button == 0 && s.MouseIn(position)) { s.HotControl = id; e.Use(); }
                return false;
            case EventType.MouseDrag:
                if (s.HotControl == id) e.Use();
                return false;
            case EventType.MouseUp:
                if (s.HotControl != id) return false;
                s.HotControl = 0;
                e.Use();
                return !repeat && s.MouseIn(position);
            case EventType.Repaint:
                bool hover = s.MouseIn(position);
                style.Draw(position, content, hover && (s.HotControl == 0 || s.HotControl == id), s.HotControl == id && hover, on, false);
                return repeat && s.HotControl == id && hover;
            default:
                return false;
        }
    }

    /// <summary>An on/off button; returns the new value (flipped on a click).</summary>
    public static bool Toggle(Rect position, bool value, string text) => Toggle(position, value, GUIContent.Temp(text), S.Skin.toggle);
    public static bool Toggle(Rect position, bool value, string text, GUIStyle style) => Toggle(position, value, GUIContent.Temp(text), style);
    public static bool Toggle(Rect position, bool value, GUIContent content) => Toggle(position, value, content, S.Skin.toggle);
    public static bool Toggle(Rect position, bool value, GUIContent content, GUIStyle style)
    {
        style ??= S.Skin.toggle;
        if (DoButton(position, content, style, false, value))
        {
            S.Changed = true;
            return !value;
        }
        if (IsRepaint && S.DrawList is not null && style == S.Skin.toggle)
        {
            // The check box of the default toggle style.
            var box = new Rect(position.x + 3f, position.y + (position.height - 12f) * 0.5f, 12f, 12f);
            var abs = S.AbsoluteToScreen(S.ToAbsolute(box));
            S.DrawList.FillRoundedRect(abs, 2f, new Color(0.1f, 0.1f, 0.12f, S.Enabled ? 1f : 0.5f) * S.Color);
            if (value) S.DrawList.FillRoundedRect(new Rect(abs.x + 3f, abs.y + 3f, abs.width - 6f, abs.height - 6f), 1f, new Color(0.4f, 0.75f, 1f, S.Enabled ? 1f : 0.5f) * S.Color);
        }
        return value;
    }

    // ---- Text field ------------------------------------------------------------------------------

    /// <summary>A one-line editable text: a click focuses it, typed characters append, Backspace deletes, Return or Escape leaves it.</summary>
    public static string TextField(Rect position, string text) => TextField(position, text, -1, S.Skin.textField);
    public static string TextField(Rect position, string text, int maxLength) => TextField(position, text, maxLength, S.Skin.textField);
    public static string TextField(Rect position, string text, GUIStyle style) => TextField(position, text, -1, style);
    public static string TextField(Rect position, string text, int maxLength, GUIStyle style)
    {
        var s = S;
        text ??= "";
        style ??= s.Skin.textField;
        int id = s.NextControlId();
        var e = s.CurrentEvent;
        bool focused = s.KeyboardControl == id;
        switch (e.type)
        {
            case EventType.MouseDown:
                if (s.Enabled && e.button == 0 && s.MouseIn(position)) { s.KeyboardControl = id; e.Use(); }
                else if (focused) s.KeyboardControl = 0;
                break;
            case EventType.KeyDown when focused && s.Enabled:
                if (e.keyCode == KeyCode.Backspace) { if (text.Length > 0) { text = text[..^1]; s.Changed = true; } e.Use(); }
                else if (e.keyCode is KeyCode.Return or KeyCode.KeypadEnter or KeyCode.Escape) { s.KeyboardControl = 0; e.Use(); }
                else if (e.character != '\0' && (maxLength < 0 || text.Length < maxLength)) { text += e.character; s.Changed = true; e.Use(); }
                break;
            case EventType.Repaint:
                style.Draw(position, GUIContent.Temp(focused ? text + "|" : text), s.MouseIn(position), false, false, focused);
                break;
        }
        return text;
    }

    // ---- Sliders and scroll bars ---------------------------------------------------------------------

    /// <summary>A horizontal slider from <paramref name="leftValue"/> to <paramref name="rightValue"/>; returns the new value.</summary>
    public static float HorizontalSlider(Rect position, float value, float leftValue, float rightValue)
        => Slider(position, value, 0f, leftValue, rightValue, S.Skin.horizontalSlider, S.Skin.horizontalSliderThumb, true);
    public static float HorizontalSlider(Rect position, float value, float leftValue, float rightValue, GUIStyle slider, GUIStyle thumb)
        => Slider(position, value, 0f, leftValue, rightValue, slider, thumb, true);

    /// <summary>A vertical slider from <paramref name="topValue"/> to <paramref name="bottomValue"/>; returns the new value.</summary>
    public static float VerticalSlider(Rect position, float value, float topValue, float bottomValue)
        => Slider(position, value, 0f, topValue, bottomValue, S.Skin.verticalSlider, S.Skin.verticalSliderThumb, false);

    /// <summary>A horizontal scroll bar showing <paramref name="size"/> of the range; returns the new value.</summary>
    public static float HorizontalScrollbar(Rect position, float value, float size, float leftValue, float rightValue)
        => Slider(position, value, size, leftValue, rightValue, S.Skin.horizontalScrollbar, S.Skin.horizontalScrollbarThumb, true);

    /// <summary>A vertical scroll bar showing <paramref name="size"/> of the range; returns the new value.</summary>
    public static float VerticalScrollbar(Rect position, float value, float size, float topValue, float bottomValue)
        => Slider(position, value, size, topValue, bottomValue, S.Skin.verticalScrollbar, S.Skin.verticalScrollbarThumb, false);

    /// <summary>A slider or (with a size) a scroll bar; the thumb is dragged, a press elsewhere jumps to the pointer.</summary>
    public static float Slider(Rect position, float value, float size, float start, float end, GUIStyle slider, GUIStyle thumb, bool horizontal)
    {
        var s = S;
        slider ??= s.Skin.horizontalSlider; thumb ??= s.Skin.horizontalSliderThumb;
        int id = s.NextControlId();
        var e = s.CurrentEvent;
        float lo = MathF.Min(start, end), hi = MathF.Max(start, end);
        float range = (hi - lo) - size;
        float length = horizontal ? position.width : position.height;
        float thumbLen = size > 0f && hi > lo
            ? Math.Clamp(length * size / (hi - lo), MathF.Min(16f, length), length)
            : (horizontal ? (thumb.fixedWidth > 0f ? thumb.fixedWidth : 12f) : (thumb.fixedHeight > 0f ? thumb.fixedHeight : 12f));
        float travel = MathF.Max(0f, length - thumbLen);
        float v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, MathF.Max(lo, hi - size));
        bool reversed = end < start;
        float frac = range > 0f ? (v - lo) / range : 0f;
        if (reversed) frac = 1f - frac;
        var thumbRect = horizontal
            ? new Rect(position.x + travel * frac, position.y, thumbLen, position.height)
            : new Rect(position.x, position.y + travel * frac, position.width, thumbLen);

        float mouseAlong = horizontal ? e.mousePosition.X - position.x : e.mousePosition.Y - position.y;
        switch (e.type)
        {
            case EventType.MouseDown when s.Enabled && e.button == 0 && s.MouseIn(position):
                s.HotControl = id;
                // Grabbing the thumb keeps the grip point; a press elsewhere centres the thumb under the pointer.
                s.DragOffset = s.MouseIn(thumbRect) ? mouseAlong - travel * frac : thumbLen * 0.5f;
                e.Use();
                v = FromPointer(mouseAlong);
                break;
            case EventType.MouseDrag when s.HotControl == id:
                e.Use();
                v = FromPointer(mouseAlong);
                break;
            case EventType.MouseUp when s.HotControl == id:
                s.HotControl = 0;
                e.Use();
                break;
            case EventType.Repaint:
                slider.Draw(position, GUIContent.none, false, false, false, false);
                thumb.Draw(thumbRect, GUIContent.none, s.MouseIn(thumbRect) || s.HotControl == id, s.HotControl == id, false, false);
                break;
        }
        if (v != value && !float.IsNaN(value)) s.Changed = true;
        return v;

        float FromPointer(float along)
        {
            if (travel <= 0f || range <= 0f) return lo;
            float f = Math.Clamp((along - s.DragOffset) / travel, 0f, 1f);
            if (reversed) f = 1f - f;
            return lo + f * range;
        }
    }

    // ---- Groups and scroll views -------------------------------------------------------------------

    /// <summary>Starts a group: later coordinates are relative to its top left and drawing and input are clipped to it.</summary>
    public static void BeginGroup(Rect position) => BeginGroup(position, GUIContent.none, GUIStyle.none);
    public static void BeginGroup(Rect position, GUIContent content, GUIStyle style)
    {
        if (IsRepaint && style is not null && content is not null) style.Draw(position, content, false, false, false, false);
        S.PushClip(position, position.position);
    }

    /// <summary>Ends the innermost group.</summary>
    public static void EndGroup() => S.PopClip();

    const float WheelStep = 20f;

    /// <summary>
    /// Starts a scroll view: <paramref name="viewRect"/> is the content's size and place in content coordinates;
    /// bars appear where the content is larger than the view (or always, when asked). The wheel scrolls while the
    /// pointer is over the view. Returns the (clamped) scroll position.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect)
        => BeginScrollView(position, scrollPosition, viewRect, false, false, S.Skin.horizontalScrollbar, S.Skin.verticalScrollbar, S.Skin.scrollView);
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect, bool alwaysShowHorizontal, bool alwaysShowVertical)
        => BeginScrollView(position, scrollPosition, viewRect, alwaysShowHorizontal, alwaysShowVertical, S.Skin.horizontalScrollbar, S.Skin.verticalScrollbar, S.Skin.scrollView);
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect, bool alwaysShowHorizontal, bool alwaysShowVertical,
        GUIStyle horizontalScrollbar, GUIStyle verticalScrollbar, GUIStyle background)
    {
        var s = S;
        horizontalScrollbar ??= s.Skin.horizontalScrollbar;
        verticalScrollbar ??= s.Skin.verticalScrollbar;
        float barH = horizontalScrollbar.fixedHeight > 0f ? horizontalScrollbar.fixedHeight : 14f;
        float barW = verticalScrollbar.fixedWidth > 0f ? verticalScrollbar.fixedWidth : 14f;
        bool needH = alwaysShowHorizontal || viewRect.width > position.width;
        bool needV = alwaysShowVertical || viewRect.height > position.height - (needH ? barH : 0f);
        if (!needH && needV) needH = viewRect.width > position.width - barW;
        var clip = new Rect(position.x, position.y, MathF.Max(0f, position.width - (needV ? barW : 0f)), MathF.Max(0f, position.height - (needH ? barH : 0f)));
        if (IsRepaint && background is not null) background.Draw(position, GUIContent.none, false, false, false, false);

        var e = s.CurrentEvent;
        if (e.type == EventType.ScrollWheel && s.MouseIn(clip))
        {
            var d = e.delta;
            if (!needV && needH && d.X == 0f) d = new Vector2(d.Y, 0f);
            scrollPosition += d * WheelStep;
            e.Use();
        }
        float maxX = MathF.Max(0f, viewRect.width - clip.width), maxY = MathF.Max(0f, viewRect.height - clip.height);
        scrollPosition.X = Math.Clamp(scrollPosition.X, 0f, maxX);
        scrollPosition.Y = Math.Clamp(scrollPosition.Y, 0f, maxY);
        if (needH)
            scrollPosition.X = HorizontalScrollbar(new Rect(position.x, clip.yMax, clip.width, barH), scrollPosition.X, MathF.Min(clip.width, viewRect.width), 0f, MathF.Max(viewRect.width, clip.width));
        if (needV)
            scrollPosition.Y = VerticalScrollbar(new Rect(clip.xMax, position.y, barW, clip.height), scrollPosition.Y, MathF.Min(clip.height, viewRect.height), 0f, MathF.Max(viewRect.height, clip.height));
        s.PushClip(clip, new Vector2(clip.x - scrollPosition.X - viewRect.x, clip.y - scrollPosition.Y - viewRect.y));
        return scrollPosition;
    }

    /// <summary>Ends the innermost scroll view.</summary>
    public static void EndScrollView() => S.PopClip();

    /// <summary>Ends the innermost scroll view (the scroll handling is done in the begin call).</summary>
    public static void EndScrollView(bool handleScrollWheel) => S.PopClip();

    // ---- Windows -----------------------------------------------------------------------------------

    /// <summary>A function that draws a window's contents; it receives the window id.</summary>
    public delegate void WindowFunction(int id);

    /// <summary>A framed panel with a title whose contents <paramref name="func"/> draws in the window's own coordinates; returns its rectangle.</summary>
    public static Rect Window(int id, Rect clientRect, WindowFunction func, string text) => Window(id, clientRect, func, GUIContent.Temp(text), S.Skin.window);
    public static Rect Window(int id, Rect clientRect, WindowFunction func, GUIContent content, GUIStyle style)
    {
        ArgumentNullException.ThrowIfNull(func);
        style ??= S.Skin.window;
        if (IsRepaint) style.Draw(clientRect, content, false, false, false, false);
        var s = S;
        var outer = s.WindowRect;
        var outerDepth = s.WindowClipDepth;
        s.WindowRect = clientRect;
        s.PushClip(clientRect, clientRect.position);
        s.WindowClipDepth = s.Clips.Count;
        try { func(id); }
        finally
        {
            s.PopClip();
            clientRect = s.WindowRect;
            s.WindowRect = outer;
            s.WindowClipDepth = outerDepth;
        }
        return clientRect;
    }

    /// <summary>Inside a window function: dragging within <paramref name="position"/> (window coordinates) moves the window.</summary>
    public static void DragWindow(Rect position)
    {
        var s = S;
        if (s.WindowClipDepth == 0)
        {
            Debug.LogWarning("GUI.DragWindow is only used inside a window function");
            return;
        }
        int id = s.NextControlId();
        var e = s.CurrentEvent;
        switch (e.type)
        {
            case EventType.MouseDown when s.Enabled && e.button == 0 && s.MouseIn(position):
                s.HotControl = id;
                e.Use();
                break;
            case EventType.MouseDrag when s.HotControl == id:
                var r = s.WindowRect;
                // The delta is in screen pixels; undo the matrix's scale.
                float scale = MathF.Sqrt(MathF.Abs(s.Matrix.M11 * s.Matrix.M22));
                var d = e.delta / (scale > 0f ? scale : 1f);
                s.WindowRect = new Rect(r.x + d.X, r.y + d.Y, r.width, r.height);
                e.Use();
                break;
            case EventType.MouseUp when s.HotControl == id:
                s.HotControl = 0;
                e.Use();
                break;
        }
    }

    /// <summary>Inside a window function: dragging anywhere in the window moves it.</summary>
    public static void DragWindow() => DragWindow(new Rect(0f, 0f, 10000f, 10000f));
}
