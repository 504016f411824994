namespace Trazul.Engine.UI;

/// <summary>
/// An on-screen stick: a base and a knob that the pointer drags. <see cref="Horizontal"/> and <see cref="Vertical"/>
/// run −1..1 (right and up positive). While no pointer holds the stick, the keyboard (WASD and the arrows) feeds the
/// same values, so the game is played with either. The game finds its stick by the object name "Joystick".
/// </summary>
public class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    /// <summary>The object name the game looks the stick up by.</summary>
    public const string DefaultName = "Joystick";

    /// <summary>The base (its rectangle is the stick's travel).</summary>
    public RectTransform? background;
    /// <summary>The knob moved with the pointer.</summary>
    public RectTransform? handle;
    [SerializeField] float _handleRange = 1f;
    [SerializeField] float _deadZone;
    /// <summary>Which axes are reported.</summary>
    public AxisOptions axisOptions = AxisOptions.Both;
    /// <summary>Rounds the horizontal value to −1, 0 or 1.</summary>
    public bool snapX;
    /// <summary>Rounds the vertical value to −1, 0 or 1.</summary>
    public bool snapY;
    /// <summary>Whether WASD and the arrows drive the stick while no pointer holds it.</summary>
    public bool keyboardInput = true;

    [NonSerialized] Vector2 _pointerInput;
    [NonSerialized] bool _held;
    [NonSerialized] bool _visualsDisabled;
    [NonSerialized] bool _warnedSize;

    /// <summary>How far the knob travels, as a fraction of the base's half size (0..∞, default 1).</summary>
    public float HandleRange { get => _handleRange; set => _handleRange = MathF.Max(0f, value); }

    /// <summary>Input below this magnitude (0..1) reads as zero.</summary>
    public float DeadZone { get => _deadZone; set => _deadZone = Math.Clamp(value, 0f, 1f); }

    /// <summary>True while a pointer holds the stick.</summary>
    public bool IsHeld => _held;

    /// <summary>The horizontal value in −1..1.</summary>
    public float Horizontal => Snap(Current().X, snapX);

    /// <summary>The vertical value in −1..1.</summary>
    public float Vertical => Snap(Current().Y, snapY);

    /// <summary>Both values.</summary>
    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>Hides the base and knob graphics while the stick keeps working (a debugging switch); showing them again restores their authored transparency.</summary>
    public bool visualsDisabled
    {
        get => _visualsDisabled;
        set
        {
            if (value == _visualsDisabled) return;
            _visualsDisabled = value;
            SetGraphicsVisible(background, !value, ref _backgroundAlpha);
            SetGraphicsVisible(handle, !value, ref _handleAlpha);
        }
    }

    // The alpha each graphic had when it was hidden, given back when it is shown.
    [NonSerialized] float _backgroundAlpha = 1f;
    [NonSerialized] float _handleAlpha = 1f;

    static void SetGraphicsVisible(RectTransform? rt, bool visible, ref float keptAlpha)
    {
        if (rt is null || !IsAlive(rt)) return;
        var g = rt.GetComponent<Graphic>();
        if (g is null) return;
        var c = g.color;
        if (visible) c.a = keptAlpha;
        else
        {
            keptAlpha = c.a;
            // Alpha 0 keeps the base catching the pointer while it is invisible.
            c.a = 0f;
        }
        g.color = c;
    }

    Vector2 Current()
    {
        if (_held) return Restrict(_pointerInput);
        if (!keyboardInput) return Vector2.Zero;
        var k = new Vector2(Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical"));
        if (k.LengthSquared() > 1f) k = Vector2.Normalize(k);
        return Restrict(k);
    }

    Vector2 Restrict(Vector2 v) => axisOptions switch
    {
        AxisOptions.Horizontal => new Vector2(v.X, 0f),
        AxisOptions.Vertical => new Vector2(0f, v.Y),
        _ => v,
    };

    static float Snap(float v, bool snap) => !snap || v == 0f ? v : MathF.Sign(v);

    RectTransform? Base => background is not null && IsAlive(background) ? background : transform as RectTransform;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        _held = true;
        OnDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        var b = Base;
        if (b is null || !_held) return;
        var r = b.rect;
        var centre = b.TransformPoint(new Vector3(r.center, 0f));
        var scale = b.lossyScale;
        var radius = new Vector2(r.width * 0.5f * MathF.Abs(scale.X), r.height * 0.5f * MathF.Abs(scale.Y));
        if (radius.X <= 0f || radius.Y <= 0f)
        {
            if (!_warnedSize)
            {
                _warnedSize = true;
                Debug.LogWarning($"Joystick {name} has a zero-sized base; it reads as centred", this);
            }
            _pointerInput = Vector2.Zero;
            return;
        }
        var input = (eventData.position - new Vector2(centre.X, centre.Y)) / radius;
        float mag = input.Length();
        if (mag <= _deadZone) input = Vector2.Zero;
        else if (mag > 1f) input /= mag;
        _pointerInput = input;
        PlaceHandle(new Vector2(r.width * 0.5f, r.height * 0.5f));
    }

    /// <summary>The stick follows the pointer from the first pixel: no drag threshold.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _held = false;
        _pointerInput = Vector2.Zero;
        PlaceHandle(Vector2.Zero);
    }

    void PlaceHandle(Vector2 halfSize)
    {
        if (handle is null || !IsAlive(handle)) return;
        handle.anchoredPosition = Restrict(_pointerInput) * halfSize * _handleRange;
    }

    protected override void OnDisable()
    {
        _held = false;
        _pointerInput = Vector2.Zero;
        PlaceHandle(Vector2.Zero);
    }
}
