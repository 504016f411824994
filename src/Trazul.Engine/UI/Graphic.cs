using Trazul.Engine.Rendering;
using Trazul.Engine.Tweening;
namespace Trazul.Engine.UI;

/// <summary>
/// Base of everything a canvas draws: a colour, whether it catches the pointer, and an optional material.
/// A graphic draws only below an enabled canvas; its rectangle is its <see cref="RectTransform"/>. It is a tween
/// target: <c>DOColor</c> drives its colour and <c>DOFade</c> the colour's alpha, killed with the graphic's other tweens.
/// </summary>
public abstract class Graphic : Behaviour, IColorTarget, IAlphaTarget
{
    [SerializeField] protected Color _color = Color.white;
    [SerializeField] bool _raycastTarget = true;
    [SerializeField] Material? _material;

    /// <summary>The base colour (multiplied with the sprite and the group alphas).</summary>
    public virtual Color color { get => _color; set { if (_color == value) return; _color = value; DrawChanged(); } }

    // A fade changes the colour's alpha only, through the colour setter so derived graphics see it.
    float IAlphaTarget.alpha { get => color.a; set => ColorAlpha.Set(this, value); }

    /// <summary>True when the graphic can receive the pointer.</summary>
    public bool raycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    /// <summary>A material for the back end; null draws with the default interface material.</summary>
    public Material? material { get => _material; set { _material = value; _warnedMaterial = false; DrawChanged(); } }

    /// <summary>The element's rectangle transform (added to the object when missing).</summary>
    public RectTransform rectTransform
    {
        get
        {
            if (transform is RectTransform rt) return rt;
            return gameObject.AddComponent<RectTransform>();
        }
    }

    /// <summary>The nearest enabled canvas above (or on) this graphic's object, or null.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null && c.enabled) return c;
            }
            return null;
        }
    }

    /// <summary>Marks the graphic for redrawing (drawing is recorded every frame, so this only matters to layout).</summary>
    public virtual void SetAllDirty() => SetLayoutDirty();

    // A graphic appearing or going changes the preferred sizes a layout sees, and what its canvas draws.
    internal override void OnEngineEnable() { SetLayoutDirty(); DrawChanged(); }
    internal override void OnEngineDisable() { SetLayoutDirty(); DrawChanged(); }

    /// <summary>Tells the canvases above that what this graphic draws changed (their kept drawing is recorded again).</summary>
    protected void DrawChanged() => transform.NoteDrawChanged();

    /// <summary>Asks the layout pass to recompute the layout this graphic belongs to.</summary>
    public void SetLayoutDirty()
    {
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    // Interface components live on rectangles: the object gets one as soon as the component is added.
    internal override void OnAttached() { if (transform is not RectTransform) gameObject.AddComponent<RectTransform>(); }

    /// <summary>The tint used for this frame: the colour times the material's colour and any selectable tint on the object.</summary>
    internal Color TintedColor(UIDrawContext ctx)
    {
        var c = _color;
        if (_material is not null)
        {
            // A material's colour changes without telling the graphics that use it: the canvas notes its version.
            ctx.NoteMaterial(_material);
            c *= MaterialTint();
        }
        if (Tint.a >= 0f) c *= Tint;
        return c;
    }

    static readonly int _colorId = Shader.PropertyToID("_Color");
    [NonSerialized] bool _warnedMaterial;

    // Canvases take only the colour of a material; a missing material or one without a colour draws untinted.
    Color MaterialTint()
    {
        var m = _material!;
        string? problem = !IsAlive(m) ? "is missing" : !m.HasProperty(_colorId) ? $"({m.name}) has no _Color property" : null;
        if (problem is null)
        {
            var mc = m.GetColor(_colorId);
            return mc == Color.clear ? Color.white : mc; // never set: no tint
        }
        if (!_warnedMaterial)
        {
            _warnedMaterial = true;
            Debug.LogWarning($"The material of {name} {problem}; drawing with the graphic's own colour", this);
        }
        return Color.white;
    }

    /// <summary>A multiplier set by a selectable that targets this graphic; negative alpha means none.</summary>
    internal Color Tint
    {
        get => _tint;
        set
        {
            // Set every frame by the selectable: only a different tint is a change to the drawing.
            if (_tint == value) return;
            _tint = value;
            DrawChanged();
        }
    }
    [NonSerialized] Color _tint = new(1f, 1f, 1f, -1f);

    /// <summary>Records the graphic's drawing. <paramref name="worldRect"/> is its bounds in screen pixels, y up.</summary>
    internal abstract void Populate(UIDrawContext ctx, Rect worldRect);

    /// <summary>True when the point (screen pixels, y up) hits this graphic; the rectangle test is done by the caller.</summary>
    internal virtual bool HitTest(Vector2 screenPoint) => true;
}
