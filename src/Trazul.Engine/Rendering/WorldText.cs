namespace Trazul.Engine.Rendering;

/// <summary>
/// A label in the world: <see cref="text"/> drawn at the object's position, <see cref="characterSize"/> world units
/// high, so it shrinks with distance. Facing the camera (the default) it is drawn over the 3D view, screen-aligned and
/// never hidden by geometry; with <see cref="facesCamera"/> off it lies in the object's XY plane (readable when seen
/// along the object's +Z), hidden by what stands in front of it. Nothing is drawn behind the camera or outside the view.
/// </summary>
[MemberOf<RenderSystem>]
public sealed class WorldText : Behaviour, IWorldGeometrySource
{
    [SerializeField] string _text = "";
    [SerializeField] float _characterSize = 1f;
    [SerializeField] Color _color = Color.white;
    [SerializeField] bool _facesCamera = true;
    [SerializeField] WorldTextAnchor _anchor = WorldTextAnchor.Center;
    [SerializeField] Font? _font;
    [SerializeField] float _minPixelSize = 6f;

    /// <summary>The text; '\n' breaks lines.</summary>
    public string text { get => _text; set => _text = value ?? ""; }
    /// <summary>Height of a line in world units.</summary>
    public float characterSize { get => _characterSize; set => _characterSize = MathF.Max(0f, value); }
    public Color color { get => _color; set => _color = value; }
    /// <summary>On: screen-aligned over the view. Off: lying in the object's XY plane in the world.</summary>
    public bool facesCamera { get => _facesCamera; set => _facesCamera = value; }
    public WorldTextAnchor anchor { get => _anchor; set => _anchor = value; }
    /// <summary>The face; null uses the default sans-serif face.</summary>
    public Font? font { get => _font; set => _font = value; }
    /// <summary>Labels smaller than this many pixels are not drawn.</summary>
    public float minPixelSize { get => _minPixelSize; set => _minPixelSize = value; }

    int IWorldGeometrySource.Layer => gameObject.layer;

    void IWorldGeometrySource.Emit(in CameraView view, DrawList list)
    {
        if (_text.Length == 0 || _color.a <= 0f) return;
        var p = transform.position;
        var v = Vector3.Transform(p, view.View);
        if (v.Z <= view.Near || v.Z >= view.Far) return;
        var clip = Vector4.Transform(new Vector4(v, 1f), view.Projection);
        if (clip.W <= 0f) return;
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        if (nx < -1.2f || nx > 1.2f || ny < -1.2f || ny > 1.2f) return;
        var r = view.PixelRect;
        // Pixels per world unit at this depth: the projection's vertical scale over the viewport height.
        float pixelsPerUnit = view.Orthographic ? view.Projection.M22 * r.height * 0.5f : view.Projection.M22 * r.height * 0.5f / v.Z;
        float size = _characterSize * pixelsPerUnit;
        if (size < _minPixelSize) return;
        float screenH = EngineRuntime.Current.GetSystem<RenderSystem>().Display.Height;
        float sx = r.x + (nx + 1f) * 0.5f * r.width;
        float sy = screenH - (r.y + (ny + 1f) * 0.5f * r.height);
        int lines = TextMetrics.CountLines(_text);
        float blockHalf = size * lines * 0.5f;
        if (_anchor == WorldTextAnchor.Bottom) sy -= blockHalf;
        else if (_anchor == WorldTextAnchor.Top) sy += blockHalf;
        ref var t = ref list.Texts.Add();
        t.Text = _text;
        t.Font = _font;
        t.Position = new Vector2(sx, sy);
        t.Size = size;
        t.Color = _color;
        t.Depth = v.Z;
        t.InWorld = !_facesCamera;
        if (t.InWorld)
        {
            var rot = transform.rotation;
            t.WorldRight = Vector3.Transform(Vector3.UnitX, rot);
            t.WorldUp = Vector3.Transform(Vector3.UnitY, rot);
            float h = _characterSize * lines;
            t.WorldCenter = p + t.WorldUp * (_anchor == WorldTextAnchor.Bottom ? h * 0.5f : _anchor == WorldTextAnchor.Top ? -h * 0.5f : 0f);
            t.WorldLineHeight = _characterSize;
        }
    }
}
