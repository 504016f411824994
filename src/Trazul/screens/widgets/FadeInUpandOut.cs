using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// A text or image that rises in with a bounce from below, holds, then rises out while it fades (a world text when
/// one is set, else the object's canvas group so a banner fades with its children, else its own graphic). Nothing
/// shows until <see cref="Reset"/> starts it; <see cref="_OnFinished"/> tells when the fade-out has ended.
/// </summary>
public class FadeInUpandOut : Behaviour
{
    public const string LOG_TAG = "[FadeInUpandOut] ";

    public float _fadeInLength = 0.5f;
    public float _fadeOutLength = 0.5f;
    public float _textHoldLength = 1f;
    public bool _repeat;
    public float _fadeInDistance = 2f;
    public float _fadeOutDistance = 2f;
    public WorldText? _textWorldSpace;

    [NonSerialized] public float _fadeInAnimTime, _fadeOutAnimTime, _textHoldAnimTime;
    [NonSerialized] float _fadeInTimeFrac = 2f, _fadeOutTimeFrac = 2f, _textHoldTimeFrac = 1f;
    [NonSerialized] Vector3 _startPos, _holdPos;
    [NonSerialized] Graphic? _image;
    [NonSerialized] CanvasGroup? _group;
    [NonSerialized] bool _started;

    /// <summary>Raised once per show, when the fade-out has ended.</summary>
    public event Action? _OnFinished;

    public bool _pIsPlaying => _fadeInAnimTime > 0f || _textHoldAnimTime > 0f || _fadeOutAnimTime > 0f;

    Transform Moved => _textWorldSpace != null ? _textWorldSpace.transform : transform;

    protected override void Start()
    {
        base.Start();
        Prepare();
    }

    void Prepare()
    {
        if (_started) return;
        _started = true;
        _fadeInTimeFrac = 1f / MathF.Max(_fadeInLength, 1e-4f);
        _fadeOutTimeFrac = 1f / MathF.Max(_fadeOutLength, 1e-4f);
        _textHoldTimeFrac = 1f / MathF.Max(_textHoldLength, 1e-4f);
        _image = GetComponent<Graphic>();
        _group = GetComponent<CanvasGroup>();
        _startPos = Moved.position - Vector3.UnitY * _fadeInDistance;
        Moved.position = _startPos;
        SetAlpha(0f);
    }

    /// <summary>Starts the show: rise in, hold, rise out.</summary>
    public void Reset()
    {
        Prepare();
        _fadeInAnimTime = 1f;
        _textHoldAnimTime = 0f;
        _fadeOutAnimTime = 0f;
    }

    protected override void Update()
    {
        base.Update();
        float dt = Time.deltaTime;
        var t = Moved;
        if (_fadeInAnimTime > 0f)
        {
            _fadeInAnimTime -= dt * _fadeInTimeFrac;
            if (_fadeInAnimTime < 0f)
            {
                _fadeInAnimTime = 0f;
                _textHoldAnimTime = 1f;
            }
            float b = Easing.Ease(Easing.EaseType.EaseOutBounce, _fadeInAnimTime, 1f, 0f, 1f);
            var p = t.position;
            t.position = new Vector3(p.X, b * _startPos.Y + (1f - b) * (_startPos.Y + _fadeInDistance), p.Z);
            SetAlpha((1f - b) * (1f - b));
        }
        if (_textHoldAnimTime > 0f)
        {
            _textHoldAnimTime -= dt * _textHoldTimeFrac;
            if (_textHoldAnimTime < 0f)
            {
                _textHoldAnimTime = 0f;
                _fadeOutAnimTime = 1f;
                _holdPos = t.position;
            }
        }
        if (_fadeOutAnimTime > 0f)
        {
            _fadeOutAnimTime = MathF.Max(0f, _fadeOutAnimTime - dt * _fadeOutTimeFrac);
            float k = _fadeOutAnimTime;
            var p = t.position;
            t.position = new Vector3(p.X, _holdPos.Y * k + (1f - k) * (_holdPos.Y + _fadeOutDistance), p.Z);
            SetAlpha(k * k);
            if (k <= 0f) _OnFinished?.Invoke();
        }
    }

    void SetAlpha(float a)
    {
        if (_textWorldSpace != null)
        {
            var c = _textWorldSpace.color;
            _textWorldSpace.color = new Color(c.r, c.g, c.b, a);
        }
        else if (_group != null) _group.alpha = a;
        else if (_image != null)
        {
            var c = _image.color;
            _image.color = new Color(c.r, c.g, c.b, a);
        }
    }
}
