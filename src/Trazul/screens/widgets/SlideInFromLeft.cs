/*
 * Moves an object along world X from a point left of its authored place. Prepare records and
 * applies that start once, from Start or StartSlide, whichever comes first; StartSlide sets the
 * clock to 1 and Update runs it to 0.
 */
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>Slides in from the left to its authored place with an exponential ease-out when started.</summary>
public class SlideInFromLeft : Behaviour
{
    public const string LOG_TAG = "[SlideInFromLeft] ";

    public float _fadeInLength = 0.5f;
    public float _fadeInDistance = 2f;
    [NonSerialized] public float _fadeInAnimTime;
    [NonSerialized] float _fadeInTimeFrac = 2f;
    [NonSerialized] Vector3 _startPos;
    [NonSerialized] bool _started;

    protected override void Start()
    {
        base.Start();
        Prepare();
    }

    void Prepare()
    {
        // A second pass would shift the object left by the distance again.
        if (_started) return;
        _started = true;
        // The floor avoids dividing by zero; a length of 0.5 gives a rate of 2 per second.
        _fadeInTimeFrac = 1f / MathF.Max(_fadeInLength, 1e-4f);
        _startPos = transform.position - Vector3.UnitX * _fadeInDistance;
        transform.position = _startPos;
    }

    public void StartSlide()
    {
        Prepare();
        _fadeInAnimTime = 1f;
    }

    protected override void Update()
    {
        base.Update();
        if (_fadeInAnimTime <= 0f) return;
        _fadeInAnimTime = MathF.Max(0f, _fadeInAnimTime - Time.deltaTime * _fadeInTimeFrac);
        float e = Easing.Ease(Easing.EaseType.EaseOutExpo, 1f - _fadeInAnimTime, 1f, 1f, 0f);
        var p = transform.position;
        // With a start of 3 and a distance of 2, e = 1 gives 3 and e = 0 gives 5. Y and Z stay as
        // they are now.
        transform.position = new Vector3(e * _startPos.X + (1f - e) * (_startPos.X + _fadeInDistance), p.Y, p.Z);
    }
}
