using Trazul.Engine.Rendering;
namespace Trazul.Engine.UI;

/// <summary>
/// A text graphic: font, size, colour, alignment, simple colour markup, wrapping and overflow. The layout is
/// recomputed only when the text, its settings or its rectangle change, so steady drawing allocates nothing.
/// </summary>
public class Text : Graphic
{
    [SerializeField] string _text = "";
    [SerializeField] Font? _font;
    [SerializeField] int _fontSize = 14;
    [SerializeField] TextAnchor _alignment = TextAnchor.UpperLeft;
    [SerializeField] bool _supportRichText = true;
    [SerializeField] HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    [SerializeField] float _lineSpacing = 1f;

    [NonSerialized] TextLayout? _layout;
    [NonSerialized] bool _dirty = true;
    [NonSerialized] float _laidWidth = -1f, _laidHeight = -1f, _laidSize = -1f;
    [NonSerialized] ITextMeasurer? _laidMeasurer;
    [NonSerialized] bool _warnedMarkup, _warnedFont;

    /// <summary>The text, with markup when <see cref="supportRichText"/> is set; null reads as empty.</summary>
    public virtual string text
    {
        get => _showsOwn ? _ownCopy ??= new string(_text) : _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            _showsOwn = false;
            Changed();
        }
    }

    /// <summary>
    /// The text becomes these characters, as if set to a string of them. A text set this way again and again (a
    /// counter's digits) makes no new string once it has shown a text of each length: it keeps one string per
    /// length of its own, which <see cref="text"/> never hands out (it reads a copy, made when asked).
    /// </summary>
    public virtual void SetCharacters(ReadOnlySpan<char> characters)
    {
        if (characters.SequenceEqual(_text)) return;
        if (characters.Length > OwnLongest)
        {
            text = new string(characters);
            return;
        }
        _own ??= new string?[OwnLongest + 1];
        var own = _own[characters.Length] ??= new string('\0', characters.Length);
        // Rewritten in place: only this text's layouts and the frame's drawing ever hold it.
        characters.CopyTo(System.Runtime.InteropServices.MemoryMarshal.AsMemory(own.AsMemory()).Span);
        _text = own;
        _showsOwn = true;
        _ownCopy = null;
        _layout?.Forget();
        _measure?.Forget();
        Changed();
    }

    /// <summary>The text becomes the number in invariant digits (a minus sign when negative), as <see cref="SetCharacters"/> sets it.</summary>
    public void SetNumber(long number)
    {
        Span<char> digits = stackalloc char[20];
        number.TryFormat(digits, out int length, default, System.Globalization.CultureInfo.InvariantCulture);
        SetCharacters(digits[..length]);
    }

    const int OwnLongest = 32;
    // The strings of each length this text showed characters in; _text is one of them while _showsOwn holds.
    [NonSerialized] string?[]? _own;
    [NonSerialized] bool _showsOwn;
    [NonSerialized] string? _ownCopy;

    // A copy or a file takes the text as a string of its own, not one this text rewrites.
    internal override void BeforeFieldsRead()
    {
        if (!_showsOwn) return;
        _text = text;
        _showsOwn = false;
    }

    /// <summary>The font; null (or a destroyed font) draws with the default sans-serif face.</summary>
    public Font? font { get => _font; set { _font = value; _warnedFont = false; Changed(); } }

    /// <summary>The line size in pixels; values below 1 are treated as 1.</summary>
    public int fontSize { get => _fontSize; set { if (value == _fontSize) return; _fontSize = value; Changed(); } }

    /// <summary>Where the text block sits in the rectangle.</summary>
    public TextAnchor alignment { get => _alignment; set { if (value == _alignment) return; _alignment = value; Changed(); } }

    /// <summary>Reads colour tags; bold, italic and size tags are removed.</summary>
    public bool supportRichText { get => _supportRichText; set { if (value == _supportRichText) return; _supportRichText = value; Changed(); } }

    /// <summary>Wrap at the rectangle's width, or run past it.</summary>
    public HorizontalWrapMode horizontalOverflow { get => _horizontalOverflow; set { if (value == _horizontalOverflow) return; _horizontalOverflow = value; Changed(); } }

    /// <summary>Drop lines that do not fit the rectangle's height, or run past it.</summary>
    public VerticalWrapMode verticalOverflow { get => _verticalOverflow; set { if (value == _verticalOverflow) return; _verticalOverflow = value; Changed(); } }

    /// <summary>Line spacing as a multiple of the font's line height.</summary>
    public float lineSpacing { get => _lineSpacing; set { if (value == _lineSpacing) return; _lineSpacing = value; Changed(); } }

    /// <summary>The width the text needs on one line per '\n' (no wrapping).</summary>
    public float preferredWidth
    {
        get
        {
            var m = Measurer();
            if (_prefWVersion != _version || !ReferenceEquals(m, _prefWMeasurer))
            {
                _measure ??= new TextLayout();
                _measure.Build(_text, _supportRichText, BaseMarker, m, EffectiveFont(), Size, _lineSpacing, float.PositiveInfinity, float.PositiveInfinity, _alignment, 0f);
                _prefW = _measure.Size.X; _prefWVersion = _version; _prefWMeasurer = m;
            }
            return _prefW;
        }
    }

    /// <summary>The height the text needs at the rectangle's current width (wrapped when wrapping is on).</summary>
    public float preferredHeight
    {
        get
        {
            var m = Measurer();
            float w = _horizontalOverflow == HorizontalWrapMode.Wrap && transform is RectTransform rt && rt.rect.width > 0f ? rt.rect.width : float.PositiveInfinity;
            if (_prefHVersion != _version || w != _prefHWidth || !ReferenceEquals(m, _prefHMeasurer))
            {
                _measure ??= new TextLayout();
                _measure.Build(_text, _supportRichText, BaseMarker, m, EffectiveFont(), Size, _lineSpacing, w, float.PositiveInfinity, _alignment, 0f);
                _prefH = _measure.Size.Y; _prefHVersion = _version; _prefHWidth = w; _prefHMeasurer = m;
            }
            return _prefH;
        }
    }

    [NonSerialized] TextLayout? _measure;
    [NonSerialized] int _version = 1, _prefWVersion, _prefHVersion;
    [NonSerialized] float _prefW, _prefH, _prefHWidth;
    [NonSerialized] ITextMeasurer? _prefWMeasurer, _prefHMeasurer;

    float Size => Math.Max(1, _fontSize);

    static ITextMeasurer Measurer() => EngineRuntime.Current.GetSystem<UISystem>().TextMeasurer;

    Font? EffectiveFont()
    {
        if (_font is null) return null;
        if (IsAlive(_font)) return _font;
        if (!_warnedFont)
        {
            _warnedFont = true;
            Debug.LogWarning($"Text {name} has a missing font; using the default font", this);
        }
        return null;
    }

    void Changed()
    {
        _dirty = true;
        _version++;
        SetLayoutDirty();
        DrawChanged();
    }

    internal override void Populate(UIDrawContext ctx, Rect worldRect)
    {
        if (_text.Length == 0) return;
        // Laid out in screen pixels: the font size follows the canvas scale.
        float size = Size * (ctx.Scale > 0f ? ctx.Scale : 1f);
        var layout = EnsureLayout(ctx.Measurer, worldRect.width, worldRect.height, size);
        var tint = TintedColor(ctx);
        var block = layout.Size;
        int row = (int)_alignment / 3;
        float top = row == 0 ? 0f : row == 1 ? (worldRect.height - block.Y) * 0.5f : worldRect.height - block.Y;
        var origin = ctx.ToScreen(worldRect).position;
        var font = EffectiveFont();
        var pieces = layout.Pieces;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            var c = p.Color;
            // Untagged runs take the graphic's colour; tagged runs keep their own colour under the graphic's alpha.
            var drawn = c.a < 0f ? tint : new Color(c.r, c.g, c.b, c.a * tint.a);
            drawn.a *= ctx.Alpha;
            ctx.List.Text(font, p.Text, new Vector2(origin.X + p.X, origin.Y + top + p.Y), size, drawn);
        }
    }

    /// <summary>The colour runs are laid out with: a marker meaning "the graphic's own colour".</summary>
    internal static readonly Color BaseMarker = new(1f, 1f, 1f, -1f);

    TextLayout EnsureLayout(ITextMeasurer m, float width, float height, float size)
    {
        _layout ??= new TextLayout();
        if (_dirty || width != _laidWidth || height != _laidHeight || size != _laidSize || !ReferenceEquals(m, _laidMeasurer))
        {
            _layout.Build(_text, _supportRichText, BaseMarker, m, EffectiveFont(), size, _lineSpacing,
                _horizontalOverflow == HorizontalWrapMode.Wrap && width > 0f ? width : float.PositiveInfinity,
                _verticalOverflow == VerticalWrapMode.Truncate && height > 0f ? height : float.PositiveInfinity,
                _alignment, width);
            _dirty = false; _laidSize = size; _laidWidth = width; _laidHeight = height; _laidMeasurer = m;
            if (_layout.UnknownTags && !_warnedMarkup)
            {
                _warnedMarkup = true;
                Debug.LogWarning($"Text {name} has markup that is not understood; it is shown as written", this);
            }
        }
        return _layout;
    }

    /// <summary>The laid-out pieces of the last drawing (for tests and hit boxes).</summary>
    internal TextLayout? Layout => _layout;
}
