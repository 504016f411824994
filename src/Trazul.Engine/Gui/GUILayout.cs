/*
 * Turns layout-style control calls into rectangles and hands them on to the GUI class, which does
 * the actual control work. The shorter overloads of a control lead to one full form, which falls
 * back to a skin style when given null, gets its rectangle from the current layout cache through
 * Place, and calls the matching GUI method. Rows, columns, areas and scroll views open and close
 * groups in that same cache, so Begin and End calls must pair up and nest. No state is kept here:
 * it all comes from GuiState.Current, and calls work only while that holds a layout cache.
 */
namespace Trazul.Engine.Gui;

/// <summary>
/// Immediate-mode controls placed by automatic layout: rows and columns, areas, scroll views, fixed and flexible
/// spaces, with size options. The layout pass of each event measures the calls; the pass itself then places them,
/// so the calls must be the same in every pass of a frame.
/// </summary>
public static class GUILayout
{
    static GuiState S => GuiState.Current;

    /// <summary>
    /// Throws when the current state has no layout cache, so a layout call made outside OnGUI stops
    /// here with a clear message instead of a null reference.
    /// </summary>
    static GuiLayoutCache L => S.LayoutCache ?? throw new InvalidOperationException("GUILayout is only usable inside OnGUI");

    /// <summary>
    /// Enters one item in the layout and returns its rectangle. A control must come through here
    /// exactly once in each pass, whatever its value or result, or the items measured and the items
    /// placed no longer match.
    /// </summary>
    static Rect Place(GUIContent content, GUIStyle style, GUILayoutOption[]? options) => L.Leaf(style, content, options);

    // ---- Options ------------------------------------------------------------------------------------

    public static GUILayoutOption Width(float width) => new(GUILayoutOption.Kind.Width, width);
    public static GUILayoutOption Height(float height) => new(GUILayoutOption.Kind.Height, height);
    public static GUILayoutOption MinWidth(float minWidth) => new(GUILayoutOption.Kind.MinWidth, minWidth);
    public static GUILayoutOption MaxWidth(float maxWidth) => new(GUILayoutOption.Kind.MaxWidth, maxWidth);
    public static GUILayoutOption MinHeight(float minHeight) => new(GUILayoutOption.Kind.MinHeight, minHeight);
    public static GUILayoutOption MaxHeight(float maxHeight) => new(GUILayoutOption.Kind.MaxHeight, maxHeight);
    /// <summary>
    /// An option carries a single float, so the flag travels as a number: true is stored as 1 and
    /// false as 0.
    /// </summary>
    public static GUILayoutOption ExpandWidth(bool expand) => new(GUILayoutOption.Kind.ExpandWidth, expand ? 1f : 0f);
    public static GUILayoutOption ExpandHeight(bool expand) => new(GUILayoutOption.Kind.ExpandHeight, expand ? 1f : 0f);

    // ---- Controls -----------------------------------------------------------------------------------

    public static void Label(string text, params GUILayoutOption[] options) => Label(GUIContent.Temp(text), S.Skin.label, options);
    /// <summary>
    /// The text is wrapped in the per-thread content object that the next Temp call overwrites.
    /// That works because the full form measures and draws with it before returning; code that
    /// keeps the content needs its own copy.
    /// </summary>
    public static void Label(string text, GUIStyle style, params GUILayoutOption[] options) => Label(GUIContent.Temp(text), style, options);
    public static void Label(GUIContent content, params GUILayoutOption[] options) => Label(content, S.Skin.label, options);
    public static void Label(GUIContent content, GUIStyle style, params GUILayoutOption[] options)
    {
        // Resolved before Place, so that measuring and drawing use the same style and the
        // rectangle fits what is drawn in it.
        style ??= S.Skin.label;
        GUI.Label(Place(content, style, options), content, style);
    }

    public static void Box(string text, params GUILayoutOption[] options) => Box(GUIContent.Temp(text), S.Skin.box, options);
    public static void Box(string text, GUIStyle style, params GUILayoutOption[] options) => Box(GUIContent.Temp(text), style, options);
    public static void Box(GUIContent content, GUIStyle style, params GUILayoutOption[] options)
    {
        style ??= S.Skin.box;
        GUI.Box(Place(content, style, options), content, style);
    }

    public static bool Button(string text, params GUILayoutOption[] options) => Button(GUIContent.Temp(text), S.Skin.button, options);
    public static bool Button(string text, GUIStyle style, params GUILayoutOption[] options) => Button(GUIContent.Temp(text), style, options);
    public static bool Button(GUIContent content, params GUILayoutOption[] options) => Button(content, S.Skin.button, options);
    public static bool Button(GUIContent content, GUIStyle style, params GUILayoutOption[] options)
    {
        style ??= S.Skin.button;
        var r = Place(content, style, options);
        return GUI.Button(r, content, style);
    }

    public static bool RepeatButton(string text, params GUILayoutOption[] options) => RepeatButton(GUIContent.Temp(text), S.Skin.button, options);
    public static bool RepeatButton(GUIContent content, GUIStyle style, params GUILayoutOption[] options)
    {
        style ??= S.Skin.button;
        return GUI.RepeatButton(Place(content, style, options), content, style);
    }

    public static bool Toggle(bool value, string text, params GUILayoutOption[] options) => Toggle(value, GUIContent.Temp(text), S.Skin.toggle, options);
    public static bool Toggle(bool value, string text, GUIStyle style, params GUILayoutOption[] options) => Toggle(value, GUIContent.Temp(text), style, options);
    public static bool Toggle(bool value, GUIContent content, GUIStyle style, params GUILayoutOption[] options)
    {
        style ??= S.Skin.toggle;
        return GUI.Toggle(Place(content, style, options), value, content, style);
    }

    /// <summary>
    /// With no limit from the caller, -1 is handed on as maxLength.
    /// </summary>
    public static string TextField(string text, params GUILayoutOption[] options) => TextField(text, -1, S.Skin.textField, options);
    public static string TextField(string text, int maxLength, params GUILayoutOption[] options) => TextField(text, maxLength, S.Skin.textField, options);
    public static string TextField(string text, int maxLength, GUIStyle style, params GUILayoutOption[] options)
    {
        style ??= S.Skin.textField;
        // A null text is treated as empty, so the measuring below and the GUI call both get a real
        // string.
        text ??= "";
        // Measured with a caret's room, so the field does not grow while typing one character.
        var r = Place(GUIContent.Temp(text + "W"), style, options);
        // The field edits the plain text; the extra letter exists only for measuring. For "abc"
        // the slot is sized for "abcW", while "abc" is what goes in here.
        return GUI.TextField(r, text, maxLength, style);
    }

    public static float HorizontalSlider(float value, float leftValue, float rightValue, params GUILayoutOption[] options)
        => HorizontalSlider(value, leftValue, rightValue, S.Skin.horizontalSlider, S.Skin.horizontalSliderThumb, options);
    public static float HorizontalSlider(float value, float leftValue, float rightValue, GUIStyle slider, GUIStyle thumb, params GUILayoutOption[] options)
    {
        slider ??= S.Skin.horizontalSlider;
        // A slider has no text or image to measure, so its size comes from the style and the
        // options. In the default skin the style fixes the height at 12 pixels.
        var r = Place(GUIContent.none, slider, options);
        // The thumb style takes no part in the layout, so its fallback can wait until the slot is
        // known.
        return GUI.HorizontalSlider(r, value, leftValue, rightValue, slider, thumb ?? S.Skin.horizontalSliderThumb);
    }

    // ---- Spacing ------------------------------------------------------------------------------------

    /// <summary>A fixed gap along the current row or column.</summary>
    public static void Space(float pixels) => L.Space(pixels);

    /// <summary>A gap that takes the leftover space of the current row or column.</summary>
    public static void FlexibleSpace() => L.Flexible();

    // ---- Groups -------------------------------------------------------------------------------------

    /// <summary>Starts a row.</summary>
    public static void BeginHorizontal(params GUILayoutOption[] options) => BeginHorizontal(GUIStyle.none, options);
    /// <summary>
    /// The flag is the direction: false lays the children out in a row, true in a column.
    /// </summary>
    public static void BeginHorizontal(GUIStyle style, params GUILayoutOption[] options) => Begin(false, style, options);

    /// <summary>Ends the innermost row.</summary>
    public static void EndHorizontal() => L.EndGroup();

    /// <summary>Starts a column.</summary>
    public static void BeginVertical(params GUILayoutOption[] options) => BeginVertical(GUIStyle.none, options);
    public static void BeginVertical(GUIStyle style, params GUILayoutOption[] options) => Begin(true, style, options);

    /// <summary>Ends the innermost column.</summary>
    public static void EndVertical() => L.EndGroup();

    /// <summary>
    /// Shared start of rows and columns: opens the group in the cache, then draws the group's
    /// background if it has one. The matching End call only closes the group, so everything visible
    /// happens here.
    /// </summary>
    static void Begin(bool vertical, GUIStyle? style, GUILayoutOption[]? options)
    {
        var r = L.BeginGroup(vertical, style, options);
        // The background is drawn now, before the children, so that they appear on top of it.
        // GUIStyle.none builds a new object on each read, so a plain group is recognised by its
        // name; comparing references would never match.
        if (style is not null && S.CurrentEvent.type == EventType.Repaint && style.name != "none")
            style.Draw(r, GUIContent.none, false, false, false, false);
    }

    /// <summary>Starts a fixed area (in the current coordinates); layout controls inside are placed within it and clipped to it.</summary>
    public static void BeginArea(Rect screenRect) => BeginArea(screenRect, GUIContent.none, GUIStyle.none);
    /// <summary>
    /// Uses its own content object rather than the shared one from Temp, so later controls inside
    /// the area cannot overwrite the title.
    /// </summary>
    public static void BeginArea(Rect screenRect, string text) => BeginArea(screenRect, new GUIContent(text), S.Skin.box);
    public static void BeginArea(Rect screenRect, GUIStyle style) => BeginArea(screenRect, GUIContent.none, style);
    /// <summary>
    /// Opens two scopes over the same rectangle: a layout group that places the children, and a GUI
    /// group that gives them local coordinates and clipping. EndArea must close both, or one of
    /// them stays open for the controls that follow.
    /// </summary>
    public static void BeginArea(Rect screenRect, GUIContent content, GUIStyle style)
    {
        L.BeginArea(screenRect, style);
        GUI.BeginGroup(screenRect, content, style);
    }

    /// <summary>Ends the innermost area.</summary>
    public static void EndArea()
    {
        L.EndGroup();
        GUI.EndGroup();
    }

    /// <summary>Starts a scroll view that takes the space the layout gives it; its content is laid out in a column.</summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition, params GUILayoutOption[] options)
        => BeginScrollView(scrollPosition, false, false, options);
    public static Vector2 BeginScrollView(Vector2 scrollPosition, bool alwaysShowHorizontal, bool alwaysShowVertical, params GUILayoutOption[] options)
    {
        // Returns the outer rectangle, and through contentSize the size of the column inside it,
        // which may be larger than the view.
        var r = L.BeginScrollView(options, alwaysShowHorizontal, alwaysShowVertical, out var contentSize);
        // During the layout pass no GUI scroll view is opened and the caller's position comes back
        // unchanged, so storing the result each pass is harmless.
        if (L.IsLayoutPass) return scrollPosition;
        // The content rectangle starts at zero and has the measured size: a 300 by 900 column
        // gives (0, 0, 300, 900), whatever the size of the view.
        return GUI.BeginScrollView(r, scrollPosition, new Rect(0f, 0f, contentSize.X, contentSize.Y), alwaysShowHorizontal, alwaysShowVertical);
    }

    /// <summary>Ends the innermost scroll view.</summary>
    public static void EndScrollView()
    {
        // The pass is read before the group is closed, so the test below makes the same choice as
        // BeginScrollView did.
        bool layout = L.IsLayoutPass;
        L.EndGroup();
        // BeginScrollView opened a GUI scroll view only outside the layout pass; closing one here
        // in that pass would leave the calls unpaired.
        if (!layout) GUI.EndScrollView();
    }
}
