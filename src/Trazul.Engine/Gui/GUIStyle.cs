using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Engine.Gui;

/// <summary>
/// How a control draws: per-state background and text colour, font and size, alignment, wrapping, rich text,
/// padding (inside), margin (outside, used by layout), border (9-slice of the background) and fixed sizes.
/// </summary>
public class GUIStyle
{
    /// <summary>A style that draws nothing and has no spacing.</summary>
    public static GUIStyle none => new() { name = "none" };

    public string name = "";
    public GUIStyleState normal = new(), hover = new(), active = new(), focused = new();
    public GUIStyleState onNormal = new(), onHover = new(), onActive = new(), onFocused = new();
    /// <summary>The font; null uses the skin's font, then the default face.</summary>
    public Font? font;
    /// <summary>Line size in pixels; 0 uses the skin's default size (13).</summary>
    public int fontSize;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wordWrap;
    public bool richText = true;
    public TextClipping clipping = TextClipping.Overflow;
    public ImagePosition imagePosition = ImagePosition.ImageLeft;
    public RectOffset padding = new(), margin = new(), border = new(), overflow = new();
    /// <summary>Fixed width or height in pixels; 0 means sized by the content.</summary>
    public float fixedWidth, fixedHeight;
    /// <summary>Whether layout may stretch the control.</summary>
    public bool stretchWidth = true, stretchHeight;
    /// <summary>Radius of the rounded plain fill (0 for square corners).</summary>
    public float cornerRadius;
    public Vector2 contentOffset;

    public GUIStyle() { }

    /// <summary>A copy of another style (states are copied, not shared).</summary>
    public GUIStyle(GUIStyle other)
    {
        ArgumentNullException.ThrowIfNull(other);
        name = other.name;
        normal = other.normal.Copy(); hover = other.hover.Copy(); active = other.active.Copy(); focused = other.focused.Copy();
        onNormal = other.onNormal.Copy(); onHover = other.onHover.Copy(); onActive = other.onActive.Copy(); onFocused = other.onFocused.Copy();
        font = other.font; fontSize = other.fontSize; alignment = other.alignment; wordWrap = other.wordWrap; richText = other.richText;
        clipping = other.clipping; imagePosition = other.imagePosition;
        padding = new RectOffset(other.padding.left, other.padding.right, other.padding.top, other.padding.bottom);
        margin = new RectOffset(other.margin.left, other.margin.right, other.margin.top, other.margin.bottom);
        border = new RectOffset(other.border.left, other.border.right, other.border.top, other.border.bottom);
        overflow = new RectOffset(other.overflow.left, other.overflow.right, other.overflow.top, other.overflow.bottom);
        fixedWidth = other.fixedWidth; fixedHeight = other.fixedHeight; stretchWidth = other.stretchWidth; stretchHeight = other.stretchHeight;
        cornerRadius = other.cornerRadius; contentOffset = other.contentOffset;
    }

    internal const int DefaultFontSize = 13;

    internal float Size => fontSize > 0 ? fontSize : GuiState.Current.Skin.fontSize > 0 ? GuiState.Current.Skin.fontSize : DefaultFontSize;

    internal Font? Font
    {
        get
        {
            var f = font ?? GuiState.Current.Skin.font;
            return EngineObject.IsAlive(f) ? f : null;
        }
    }

    /// <summary>The height of one line of text in this style.</summary>
    public float lineHeight => GuiState.Current.Measurer.LineHeight(Font, Size);

    /// <summary>The size the content needs on one line per '\n', padding included (fixed sizes win).</summary>
    public Vector2 CalcSize(GUIContent content)
    {
        content ??= GUIContent.none;
        var text = GuiState.Current.Layout(content.text, this, float.PositiveInfinity);
        float w = text.Size.X, h = content.text.Length > 0 ? text.Size.Y : 0f;
        var img = GuiState.ImageSize(content.image);
        if (img != Vector2.Zero && imagePosition != ImagePosition.TextOnly)
        {
            if (imagePosition == ImagePosition.ImageAbove) { w = MathF.Max(w, img.X); h += img.Y; }
            else if (imagePosition == ImagePosition.ImageOnly) { w = img.X; h = img.Y; }
            else { w += img.X; h = MathF.Max(h, img.Y); }
        }
        var size = new Vector2(w + padding.horizontal, h + padding.vertical);
        if (fixedWidth > 0f) size.X = fixedWidth;
        if (fixedHeight > 0f) size.Y = fixedHeight;
        return size;
    }

    /// <summary>The height the content needs at a width, with wrapping when the style wraps (padding included).</summary>
    public float CalcHeight(GUIContent content, float width)
    {
        if (fixedHeight > 0f) return fixedHeight;
        content ??= GUIContent.none;
        float inner = wordWrap ? MathF.Max(1f, width - padding.horizontal) : float.PositiveInfinity;
        var text = GuiState.Current.Layout(content.text, this, inner);
        float h = content.text.Length > 0 ? text.Size.Y : 0f;
        var img = GuiState.ImageSize(content.image);
        if (img != Vector2.Zero) h = imagePosition == ImagePosition.ImageAbove ? h + img.Y : MathF.Max(h, img.Y);
        return h + padding.vertical;
    }

    /// <summary>The narrowest and widest sizes of the content (equal unless the style wraps).</summary>
    public void CalcMinMaxWidth(GUIContent content, out float minWidth, out float maxWidth)
    {
        var s = CalcSize(content);
        maxWidth = s.X;
        minWidth = wordWrap ? MathF.Min(s.X, padding.horizontal + Size * 4f) : s.X;
    }

    /// <summary>Draws the style in a rectangle (only during repaint events).</summary>
    public void Draw(Rect position, GUIContent content, bool isHover, bool isActive, bool on, bool hasKeyboardFocus)
        => GuiState.Current.DrawStyle(this, position, content ?? GUIContent.none, isHover, isActive, on, hasKeyboardFocus);

    /// <summary>Draws the style with text content.</summary>
    public void Draw(Rect position, string text, bool isHover, bool isActive, bool on, bool hasKeyboardFocus)
        => Draw(position, GUIContent.Temp(text), isHover, isActive, on, hasKeyboardFocus);

    internal GUIStyleState StateFor(bool isHover, bool pressed, bool on, bool focus)
    {
        if (on)
        {
            if (pressed) return onActive;
            if (focus) return onFocused;
            if (isHover) return onHover;
            return onNormal;
        }
        if (pressed) return active;
        if (focus) return focused;
        if (isHover) return hover;
        return normal;
    }

    public override string ToString() => $"GUIStyle '{name}'";

    public static implicit operator GUIStyle(string styleName) => GuiState.Current.Skin.GetStyle(styleName);
}
