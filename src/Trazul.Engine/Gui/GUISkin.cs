/*
 * Holds the styles that controls fall back to, finds them by name, and builds the default set in
 * code. GetStyle wraps FindStyle and never gives null for a missing name, while FindStyle leaves
 * that case to the caller. CreateDefault makes most filled styles through Filled, which gives all
 * eight states the same colours, and then overrides single states. Several styles are copies of
 * earlier ones, so the order of the steps matters: a base style must be finished before it is
 * copied.
 */
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Engine.Gui;

/// <summary>The set of styles the immediate-mode controls use; <see cref="CreateDefault"/> builds the engine's flat dark skin.</summary>
public class GUISkin : EngineObject
{
    /// <summary>The font of styles without their own; null uses the default face.</summary>
    public Font? font;
    /// <summary>The text size of styles without their own.</summary>
    public int fontSize = GUIStyle.DefaultFontSize;
    /// <summary>
    /// Each style starts as a separate blank object, so a bare skin has no null styles, but its
    /// text is black and its fills are clear until someone sets them.
    /// </summary>
    public GUIStyle box = new(), label = new(), button = new(), toggle = new(), textField = new(), textArea = new(), window = new();
    public GUIStyle horizontalSlider = new(), horizontalSliderThumb = new(), verticalSlider = new(), verticalSliderThumb = new();
    public GUIStyle horizontalScrollbar = new(), horizontalScrollbarThumb = new(), verticalScrollbar = new(), verticalScrollbarThumb = new();
    public GUIStyle scrollView = new();
    /// <summary>Extra named styles.</summary>
    public GUIStyle[] customStyles = [];
    /// <summary>
    /// One flag serves the whole skin: after the first unknown name, other unknown names also fall
    /// back silently. It is not serialized, so it is not saved with the skin.
    /// </summary>
    [NonSerialized] bool _warned;

    /// <summary>The style of that name (built-in names such as "button", "label", "box", or a custom style); an unknown name logs a warning once and gives the label style.</summary>
    public GUIStyle GetStyle(string styleName)
    {
        // The string conversion of GUIStyle also comes through here, so writing "button" where a
        // style is expected ends in this lookup on the current skin.
        var s = FindStyle(styleName);
        if (s is not null) return s;
        if (!_warned)
        {
            _warned = true;
            Debug.LogWarning($"GUI style {styleName} is not in skin {name}; using the label style");
        }
        return label;
    }

    /// <summary>The style of that name, or null.</summary>
    public GUIStyle? FindStyle(string styleName)
    {
        // Lower-casing makes the lookup ignore case, so "TextField" finds "textfield"; the case
        // labels must therefore stay in lower case. A null name passes through the ?. and reaches
        // the null case.
        switch (styleName?.ToLowerInvariant())
        {
            case "box": return box;
            case "label": return label;
            case "button": return button;
            case "toggle": return toggle;
            case "textfield": return textField;
            case "textarea": return textArea;
            case "window": return window;
            case "horizontalslider": return horizontalSlider;
            case "horizontalsliderthumb": return horizontalSliderThumb;
            case "verticalslider": return verticalSlider;
            case "verticalsliderthumb": return verticalSliderThumb;
            case "horizontalscrollbar": return horizontalScrollbar;
            case "horizontalscrollbarthumb": return horizontalScrollbarThumb;
            case "verticalscrollbar": return verticalScrollbar;
            case "verticalscrollbarthumb": return verticalScrollbarThumb;
            case "scrollview": return scrollView;
            case null: return null;
        }
        // Reached only when no built-in name matches, so a custom style called "button" cannot
        // replace the built-in one. Null entries are skipped, and the first match in array order
        // wins.
        foreach (var c in customStyles)
            if (c is not null && string.Equals(c.name, styleName, StringComparison.OrdinalIgnoreCase)) return c;
        return null;
    }

    /// <summary>The engine's default skin: light text on dark, rounded plain fills, no textures.</summary>
    public static GUISkin CreateDefault()
    {
        var text = new Color(0.92f, 0.92f, 0.92f, 1f);
        var skin = new GUISkin { name = "Default skin" };
        skin.label = new GUIStyle { name = "label", wordWrap = true, stretchWidth = true, padding = new RectOffset(3, 3, 3, 3), margin = new RectOffset(4, 4, 2, 2) };
        // A new state has black text, so the light colour must be set state by state. The label is
        // not made by Filled because it has no background.
        skin.label.normal.textColor = text;
        skin.label.hover.textColor = text;
        skin.label.active.textColor = text;

        // RectOffset takes left, right, top, bottom, here and in the lines below.
        skin.box = Filled("box", text, new Color(0.12f, 0.12f, 0.14f, 0.85f), TextAnchor.UpperCenter, 4f);
        skin.box.padding = new RectOffset(4, 4, 4, 4);
        skin.box.margin = new RectOffset(4, 4, 4, 4);

        skin.button = Filled("button", text, new Color(0.28f, 0.3f, 0.34f, 1f), TextAnchor.MiddleCenter, 3f);
        // Filled gave every state the same grey, so only states that should look different are
        // set: lighter under the pointer, darker while pressed, and blue shades for the "on"
        // forms.
        skin.button.hover.backgroundColor = new Color(0.36f, 0.39f, 0.44f, 1f);
        skin.button.active.backgroundColor = new Color(0.18f, 0.2f, 0.23f, 1f);
        skin.button.onNormal.backgroundColor = new Color(0.2f, 0.45f, 0.75f, 1f);
        skin.button.onHover.backgroundColor = new Color(0.26f, 0.52f, 0.82f, 1f);
        skin.button.onActive.backgroundColor = new Color(0.15f, 0.36f, 0.62f, 1f);
        skin.button.padding = new RectOffset(6, 6, 3, 3);
        skin.button.margin = new RectOffset(4, 4, 3, 3);

        // The copy has its own state objects, so later changes to the button do not reach the
        // toggle. It must come after the button colours above, since it takes them, with the
        // margin, as they are now.
        skin.toggle = new GUIStyle(skin.button) { name = "toggle", alignment = TextAnchor.MiddleLeft };
        // Replaces the copied button padding: the content starts 18 pixels from the left edge
        // instead of 6.
        skin.toggle.padding = new RectOffset(18, 4, 3, 3);

        skin.textField = Filled("textfield", text, new Color(0.08f, 0.08f, 0.1f, 1f), TextAnchor.MiddleLeft, 2f);
        skin.textField.focused.backgroundColor = new Color(0.1f, 0.12f, 0.18f, 1f);
        skin.textField.padding = new RectOffset(4, 4, 3, 3);
        skin.textField.margin = new RectOffset(4, 4, 2, 2);
        // Copied once the focused colour, padding and margin are set, so both text styles share
        // them; only wrapping and the alignment to the top differ.
        skin.textArea = new GUIStyle(skin.textField) { name = "textarea", wordWrap = true, alignment = TextAnchor.UpperLeft };

        skin.window = Filled("window", text, new Color(0.1f, 0.1f, 0.12f, 0.92f), TextAnchor.UpperCenter, 5f);
        // The top padding of 20 against 8 on the other sides keeps the content clear of the title
        // line at the top.
        skin.window.padding = new RectOffset(8, 8, 20, 8);

        skin.horizontalSlider = Filled("horizontalslider", text, new Color(0.2f, 0.2f, 0.23f, 1f), TextAnchor.MiddleCenter, 3f);
        // Empty content with no padding measures zero pixels high, so without a fixed height the
        // track would have no thickness.
        skin.horizontalSlider.fixedHeight = 12f;
        skin.horizontalSlider.margin = new RectOffset(4, 4, 6, 6);
        skin.horizontalSliderThumb = Filled("horizontalsliderthumb", text, new Color(0.7f, 0.72f, 0.76f, 1f), TextAnchor.MiddleCenter, 3f);
        skin.horizontalSliderThumb.hover.backgroundColor = new Color(0.85f, 0.86f, 0.9f, 1f);
        skin.horizontalSliderThumb.fixedWidth = 12f;
        skin.horizontalSliderThumb.fixedHeight = 12f;
        // Turns the horizontal track on its side: the 12 pixels move from height to width, the 0
        // lets the height vary again, and the stretch flags swap. Colours and margin are
        // inherited.
        skin.verticalSlider = new GUIStyle(skin.horizontalSlider) { name = "verticalslider", fixedHeight = 0f, fixedWidth = 12f, stretchWidth = false, stretchHeight = true };
        skin.verticalSliderThumb = new GUIStyle(skin.horizontalSliderThumb) { name = "verticalsliderthumb" };

        skin.horizontalScrollbar = Filled("horizontalscrollbar", text, new Color(0.15f, 0.15f, 0.17f, 1f), TextAnchor.MiddleCenter, 0f);
        skin.horizontalScrollbar.fixedHeight = 12f;
        // Only the thickness is fixed; fixedWidth stays 0, so the style sets no length for the
        // thumb.
        skin.horizontalScrollbarThumb = Filled("horizontalscrollbarthumb", text, new Color(0.45f, 0.46f, 0.5f, 1f), TextAnchor.MiddleCenter, 4f);
        skin.horizontalScrollbarThumb.hover.backgroundColor = new Color(0.6f, 0.61f, 0.66f, 1f);
        skin.horizontalScrollbarThumb.fixedHeight = 12f;
        // Swaps the fixed side as the vertical slider does: a height of 0 removes the copied 12
        // and the width takes it over.
        skin.verticalScrollbar = new GUIStyle(skin.horizontalScrollbar) { name = "verticalscrollbar", fixedHeight = 0f, fixedWidth = 12f };
        skin.verticalScrollbarThumb = new GUIStyle(skin.horizontalScrollbarThumb) { name = "verticalscrollbarthumb", fixedHeight = 0f, fixedWidth = 12f };

        skin.scrollView = new GUIStyle { name = "scrollview" };
        return skin;
    }

    /// <summary>
    /// Builds a style whose eight states share one text colour and one fill. Callers then change
    /// single states, so a state they leave alone looks like the normal one.
    /// </summary>
    static GUIStyle Filled(string name, Color text, Color fill, TextAnchor alignment, float radius)
    {
        var s = new GUIStyle { name = name, alignment = alignment, cornerRadius = radius };
        // The states are objects, so setting them through the loop variable changes the style
        // itself. A state missing from this list would keep black text and a clear fill, and the
        // control would lose its background when entering it.
        foreach (var st in new[] { s.normal, s.hover, s.active, s.focused, s.onNormal, s.onHover, s.onActive, s.onFocused })
        {
            st.textColor = text;
            st.backgroundColor = fill;
        }
        return s;
    }
}
