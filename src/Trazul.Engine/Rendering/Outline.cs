namespace Trazul.Engine.Rendering;

/// <summary>
/// Draws an outline of a colour and a width (in screen pixels, the same near and far) around the mesh of the renderer
/// on the same object, while enabled. Back ends draw it as the mesh's back faces pushed out along the normals on the
/// screen, before the mesh itself, so the outline shows only around the silhouette and where nothing stands in front.
/// </summary>
[MemberOf<RenderSystem>]
public sealed class Outline : Behaviour
{
    /// <summary>The width a new outline starts with, in pixels.</summary>
    public const float DefaultWidth = 2f;

    [SerializeField] Color _outlineColor = Color.white;
    [SerializeField] float _outlineWidth = DefaultWidth;
    [NonSerialized] Renderer? _target;

    /// <summary>The outline's colour (its alpha below 1 blends it).</summary>
    public Color OutlineColor { get => _outlineColor; set => _outlineColor = value; }

    /// <summary>The outline's width in screen pixels (0 or less draws nothing).</summary>
    public float OutlineWidth { get => _outlineWidth; set => _outlineWidth = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; }

    /// <summary>The renderer outlined: the first on this object (looked up again when it goes).</summary>
    public Renderer? Target
    {
        get
        {
            if (!IsAlive(_target)) _target = GetComponent<Renderer>();
            return _target;
        }
    }
}
