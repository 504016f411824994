namespace Trazul.Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging or with the wheel, with inertia after release and an
/// elastic or clamped stop at the edges. Normalised positions run 0..1: 0 is the left or bottom of the content,
/// 1 its right or top. Movement runs in LateUpdate with unscaled time.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>What happens at the edges of the content.</summary>
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    /// <summary>The moving rectangle.</summary>
    public RectTransform? content;
    /// <summary>The visible window; its own rectangle when not set.</summary>
    public RectTransform? viewport;
    /// <summary>Scrolls sideways.</summary>
    public bool horizontal = true;
    /// <summary>Scrolls up and down.</summary>
    public bool vertical = true;
    /// <summary>Edge behaviour.</summary>
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Seconds an elastic overshoot takes to settle.</summary>
    public float elasticity = 0.1f;
    /// <summary>Whether the content keeps moving after a drag.</summary>
    public bool inertia = true;
    /// <summary>Fraction of the velocity kept per second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Pixels per wheel step.</summary>
    public float scrollSensitivity = 1f;

    [NonSerialized] UIEvent<Vector2> _onValueChanged = new();
    [NonSerialized] Vector2 _velocity;
    [NonSerialized] bool _dragging;
    [NonSerialized] Vector2 _pointerStartLocal, _contentStart;
    [NonSerialized] Vector2 _prevPosition;
    [NonSerialized] bool _hasPrev;

    /// <summary>Raised with the normalised position when the content moves.</summary>
    public UIEvent<Vector2> onValueChanged { get => _onValueChanged; set => _onValueChanged = value ?? new UIEvent<Vector2>(); }

    /// <summary>Content speed in pixels per second (inertia).</summary>
    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    RectTransform View => viewport is not null && IsAlive(viewport) ? viewport : (RectTransform)transform;

    /// <summary>The content's bounds in the viewport's local space.</summary>
    Rect ContentBounds()
    {
        if (content is null || !IsAlive(content)) return default;
        var r = content.rect;
        var toView = content.localToWorldMatrix * View.worldToLocalMatrix;
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), toView);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), toView);
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>Both normalised positions.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    /// <summary>0 shows the content's left edge, 1 its right edge.</summary>
    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }

    /// <summary>0 shows the content's bottom edge, 1 its top edge.</summary>
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    float GetNormalized(int axis)
    {
        var c = ContentBounds();
        var v = View.rect;
        float cMin = axis == 0 ? c.xMin : c.yMin, cSize = axis == 0 ? c.width : c.height;
        float vMin = axis == 0 ? v.xMin : v.yMin, vSize = axis == 0 ? v.width : v.height;
        if (cSize <= vSize) return vMin > cMin ? 1f : 0f;
        return (vMin - cMin) / (cSize - vSize);
    }

    void SetNormalized(float value, int axis)
    {
        if (content is null || !IsAlive(content)) return;
        var c = ContentBounds();
        var v = View.rect;
        float cMin = axis == 0 ? c.xMin : c.yMin, cSize = axis == 0 ? c.width : c.height;
        float vMin = axis == 0 ? v.xMin : v.yMin, vSize = axis == 0 ? v.width : v.height;
        float targetMin = vMin - value * (cSize - vSize);
        float delta = targetMin - cMin;
        if (MathF.Abs(delta) < 1e-4f) return;
        var p = content.anchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        content.anchoredPosition = p;
        _velocity = axis == 0 ? new Vector2(0f, _velocity.Y) : new Vector2(_velocity.X, 0f);
        _onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>How far the content lies beyond the viewport's edges (positive: content must move right/up to fit).</summary>
    Vector2 Overshoot(Vector2 extraDelta)
    {
        var c = ContentBounds();
        c.x += extraDelta.X; c.y += extraDelta.Y;
        var v = View.rect;
        return new Vector2(horizontal ? Axis(c.xMin, c.xMax, v.xMin, v.xMax, false) : 0f, vertical ? Axis(c.yMin, c.yMax, v.yMin, v.yMax, true) : 0f);
    }

    // Content smaller than the view rests at the view's left (x) or top (y) edge.
    static float Axis(float cMin, float cMax, float vMin, float vMax, bool alignMax)
    {
        if (cMax - cMin <= vMax - vMin) return alignMax ? vMax - cMax : vMin - cMin;
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0f;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || content is null || !IsAlive(content)) return;
        // From the press point, so the content stays under the finger across the drag threshold.
        _pointerStartLocal = View.ScreenToLocal(eventData.pressPosition);
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null || !IsAlive(content)) return;
        var local = View.ScreenToLocal(eventData.position);
        var delta = local - _pointerStartLocal;
        var pos = _contentStart + delta;
        if (!horizontal) pos.X = content.anchoredPosition.X;
        if (!vertical) pos.Y = content.anchoredPosition.Y;
        var offset = Overshoot(pos - content.anchoredPosition);
        if (movementType == MovementType.Clamped) pos += offset;
        else if (movementType == MovementType.Elastic)
        {
            var v = View.rect.size;
            if (offset.X != 0f) pos.X -= RubberDelta(offset.X, v.X) - offset.X;
            if (offset.Y != 0f) pos.Y -= RubberDelta(offset.Y, v.Y) - offset.Y;
        }
        Move(pos);
    }

    static float RubberDelta(float overStretching, float viewSize)
        => (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1f, viewSize) + 1f)) * viewSize * MathF.Sign(overStretching);

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) _dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (content is null || !IsAlive(content)) return;
        var d = eventData.scrollDelta;
        // The wheel's y scrolls vertically; a horizontal-only view takes it sideways.
        if (vertical && !horizontal) d.X = 0f;
        if (horizontal && !vertical) { if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y; d.Y = 0f; }
        var pos = content.anchoredPosition + new Vector2(-d.X, -d.Y) * scrollSensitivity * 20f;
        pos += movementType == MovementType.Clamped ? Overshoot(pos - content.anchoredPosition) : Vector2.Zero;
        Move(pos);
    }

    void Move(Vector2 pos)
    {
        if (content is null) return;
        if (pos == content.anchoredPosition) return;
        content.anchoredPosition = pos;
        _onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>Stops inertia.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    protected override void LateUpdate()
    {
        if (content is null || !IsAlive(content)) return;
        float dt = Time.unscaledDeltaTime;
        var pos = content.anchoredPosition;
        if (!_dragging && dt > 0f)
        {
            var offset = Overshoot(Vector2.Zero);
            var p = pos;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float vel = axis == 0 ? _velocity.X : _velocity.Y;
                float x = axis == 0 ? p.X : p.Y;
                if (movementType == MovementType.Elastic && off != 0f)
                {
                    float target = x + off;
                    x = Mathf.SmoothDamp(x, target, ref vel, elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(target - x) < 0.5f) { x = target; vel = 0f; }
                }
                else if (inertia)
                {
                    vel *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(vel) < 1f) vel = 0f;
                    x += vel * dt;
                }
                else vel = 0f;
                if (axis == 0) { p.X = x; _velocity.X = vel; } else { p.Y = x; _velocity.Y = vel; }
            }
            if (!horizontal) { p.X = pos.X; _velocity.X = 0f; }
            if (!vertical) { p.Y = pos.Y; _velocity.Y = 0f; }
            if (movementType == MovementType.Clamped) p += Overshoot(p - pos);
            Move(p);
        }
        if (_dragging && inertia && _hasPrev && dt > 0f)
        {
            var newVel = (content.anchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVel, MathF.Min(1f, dt * 10f));
        }
        _prevPosition = content.anchoredPosition;
        _hasPrev = true;
    }
}
