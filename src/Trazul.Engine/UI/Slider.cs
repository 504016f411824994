namespace Trazul.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> chosen by pressing or dragging along the
/// control (or by the navigation keys along its direction). The fill rectangle stretches from the start to the value;
/// the handle sits at the value.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>The direction the value grows in.</summary>
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    [SerializeField] float _minValue;
    [SerializeField] float _maxValue = 1f;
    [SerializeField] bool _wholeNumbers;
    [SerializeField] float _value;
    [SerializeField] Direction _direction = Direction.LeftToRight;
    [SerializeField] RectTransform? _fillRect;
    [SerializeField] RectTransform? _handleRect;
    [NonSerialized] UIEvent<float> _onValueChanged = new();
    [NonSerialized] bool _warnedSize;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public UIEvent<float> onValueChanged { get => _onValueChanged; set => _onValueChanged = value ?? new UIEvent<float>(); }

    /// <summary>The lowest value.</summary>
    public float minValue { get => _minValue; set { _minValue = value; Set(_value, false); } }
    /// <summary>The highest value.</summary>
    public float maxValue { get => _maxValue; set { _maxValue = value; Set(_value, false); } }
    /// <summary>Rounds the value to whole numbers.</summary>
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, false); } }
    /// <summary>The direction the value grows in.</summary>
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    /// <summary>The rectangle that stretches from the start to the value.</summary>
    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    /// <summary>The rectangle placed at the value.</summary>
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    /// <summary>The value, clamped to the range (and rounded with whole numbers); setting notifies on change.</summary>
    public virtual float value { get => _wholeNumbers ? MathF.Round(_value) : _value; set => Set(value, true); }

    /// <summary>The value as a fraction of the range (0 when the range is empty).</summary>
    public float normalizedValue
    {
        get => Approximately(_minValue, _maxValue) ? 0f : Math.Clamp((value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => this.value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f);
    }

    static bool Approximately(float a, float b) => MathF.Abs(a - b) < 1e-6f;

    /// <summary>Sets the value without raising <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, false);

    float Clamp(float v)
    {
        if (float.IsNaN(v)) v = _minValue;
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        return v;
    }

    void Set(float input, bool notify)
    {
        float v = Clamp(input);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) _onValueChanged.Invoke(v);
    }

    int Axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Axis;
        if (_fillRect is not null && IsAlive(_fillRect))
        {
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            if (Reversed) SetAxis(ref aMin, axis, 1f - n); else SetAxis(ref aMax, axis, n);
            _fillRect.SetGeometry(aMin, aMax, _fillRect.pivot, _fillRect.sizeDelta, true);
        }
        if (_handleRect is not null && IsAlive(_handleRect))
        {
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            float at = Reversed ? 1f - n : n;
            SetAxis(ref aMin, axis, at); SetAxis(ref aMax, axis, at);
            _handleRect.SetGeometry(aMin, aMax, _handleRect.pivot, _handleRect.sizeDelta, true);
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    protected override void Start() => UpdateVisuals();

    // The pointer maps onto the handle's container (the track), else onto the slider itself.
    void UpdateDrag(PointerEventData eventData)
    {
        var track = _handleRect is not null && IsAlive(_handleRect) && _handleRect.parent is RectTransform hp ? hp
            : _fillRect is not null && IsAlive(_fillRect) && _fillRect.parent is RectTransform fp ? fp
            : transform as RectTransform;
        if (track is null) return;
        var r = track.rect;
        var local = track.ScreenToLocal(eventData.position);
        float size = Axis == 0 ? r.width : r.height;
        if (size <= 0f)
        {
            if (!_warnedSize)
            {
                _warnedSize = true;
                Debug.LogWarning($"Slider {name} has a zero-sized track; the pointer cannot set its value", this);
            }
            return;
        }
        float t = Axis == 0 ? (local.X - r.xMin) / size : (local.Y - r.yMin) / size;
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = Reversed ? 1f - t : t;
    }

    bool MayDrag(PointerEventData e) => IsActiveAndInteractable() && e.button == PointerEventData.InputButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData)) UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public override void OnMove(AxisEventData eventData)
    {
        if (!IsActiveAndInteractable()) { base.OnMove(eventData); return; }
        float step = _wholeNumbers ? 1f : (_maxValue - _minValue) * 0.1f;
        bool horizontal = Axis == 0;
        int sign = Reversed ? -1 : 1;
        switch (eventData.moveDir)
        {
            case MoveDirection.Left when horizontal: value -= sign * step; eventData.Use(); break;
            case MoveDirection.Right when horizontal: value += sign * step; eventData.Use(); break;
            case MoveDirection.Down when !horizontal: value -= sign * step; eventData.Use(); break;
            case MoveDirection.Up when !horizontal: value += sign * step; eventData.Use(); break;
            default: base.OnMove(eventData); break;
        }
    }
}
