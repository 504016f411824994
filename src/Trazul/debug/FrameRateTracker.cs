using Trazul.Engine;

namespace KelvoEngine;

/// <summary>Counts frames over a fixed period of real time and keeps the rate of the last complete period.</summary>
public class FrameRateTracker
{
    public const string LOG_TAG = "[FrameRateTracker] ";
    public const float MEASURE_PERIOD_DEFAULT = 0.5f;

    readonly float _measurePeriod;
    int _frameCounter;
    float _nextMeasureTime;
    float _currentFps;

    public FrameRateTracker() : this(MEASURE_PERIOD_DEFAULT) { }

    /// <summary>A period of 0 or less falls back to the default period.</summary>
    public FrameRateTracker(float measurePeriod)
    {
        _measurePeriod = measurePeriod > 0f ? measurePeriod : MEASURE_PERIOD_DEFAULT;
        Reset();
    }

    /// <summary>Frames per second over the last complete period; 0 before the first period ends.</summary>
    public float _pCurrentFps => _currentFps;

    public float _pMeasurePeriod => _measurePeriod;

    public void Reset()
    {
        _frameCounter = 0;
        _currentFps = 0f;
        _nextMeasureTime = Time.realtimeSinceStartup + _measurePeriod;
    }

    /// <summary>Call once every frame. Answers true when a period ended and the rate changed value.</summary>
    public bool Update()
    {
        _frameCounter++;
        float now = Time.realtimeSinceStartup;
        if (now <= _nextMeasureTime) return false;
        float previous = _currentFps;
        _currentFps = _frameCounter / _measurePeriod;
        _frameCounter = 0;
        _nextMeasureTime = now + _measurePeriod;
        return _currentFps != previous;
    }
}
