using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>
/// Scores the device and decides between full and low fidelity: below <see cref="_lowFidelityThreshold"/> (or when
/// forced) it switches the engine to a named cheaper quality level, unless a level was already chosen (the command
/// line's <c>--quality</c> wins over the score); it always sets the target frame rate. Started
/// through an <see cref="InitialisationProxy"/>. The device is scored on the first question, so nothing that asks
/// early (a swap component created before start-up ran) is told "low" on a capable machine.
/// </summary>
public class FidelityFacade : KelvoMonoSingleton<FidelityFacade>, InitialisationProxy.ITarget
{
    const string LOG_TAG = "[FidelityFacade] ";
    public const int LOW_FIDELITY_THRESHOLD_DEFAULT = 750;
    public const int TARGET_FRAME_RATE_DEFAULT = 300;

    public int _lowFidelityThreshold = LOW_FIDELITY_THRESHOLD_DEFAULT;
    /// <summary>The engine quality level to use at low fidelity; empty leaves the level alone.</summary>
    public string _lowFidelityQuality = "";
    public bool _isApplyFullLoFiQualitySettings;
    /// <summary>Far clip distance for cameras at low fidelity; 0 or less leaves cameras alone.</summary>
    public float _lowFidelityCameraFarClip;
    public bool _isForceLowFidelity;
    public int _targetFrameRate = TARGET_FRAME_RATE_DEFAULT;

    [NonSerialized] DeviceAnalyser _deviceAnalyser = new();
    [NonSerialized] int _deviceScore = -1;
    [NonSerialized] InitialisationState _initState;
    [NonSerialized] bool _didInit;

    /// <summary>The device score once measured; -1 before.</summary>
    public int _pDeviceScore => _deviceScore;
    public DeviceAnalyser _pDeviceAnalyser => _deviceAnalyser;
    /// <summary>True once the start-up work (quality level, frame rate) ran.</summary>
    public bool _pHasInitialised => _didInit;

    /// <summary>Low fidelity: the device scores below the threshold, or low fidelity is forced.</summary>
    public bool _pIsLowFidelity
    {
        get
        {
            EnsureScored();
            return _deviceScore < _lowFidelityThreshold || _isForceLowFidelity;
        }
    }

    void EnsureScored()
    {
        if (_deviceScore >= 0) return;
        try
        {
            _deviceAnalyser.CalculateScores();
            _deviceScore = (int)MathF.Truncate(_deviceAnalyser._pOverallScore);
        }
        catch (Exception e)
        {
            // Without figures the score stays unknown and the cautious answer (low fidelity) holds.
            FrameworkLog.Exception(e);
        }
    }

    /// <summary>Scores the given figures instead of this machine's (diagnostics and tests); the answer follows at once.</summary>
    public void ScoreDevice(int numProcessors, int systemMemoryMb, int graphicsMemoryMb)
    {
        _deviceAnalyser.CalculateScores(numProcessors, systemMemoryMb, graphicsMemoryMb);
        _deviceScore = (int)MathF.Truncate(_deviceAnalyser._pOverallScore);
    }

    /// <summary>Sets the camera's far clip at low fidelity when a distance is configured.</summary>
    public void ApplyCameraSettings(Camera? camera)
    {
        if (camera == null || !_pIsLowFidelity || _lowFidelityCameraFarClip <= 0f) return;
        camera.farClipPlane = _lowFidelityCameraFarClip;
    }

    /// <summary>Scores the device (once), applies the low-fidelity quality level, sets the target frame rate.</summary>
    public void DoInit()
    {
        EnsureScored();
        if (_pIsLowFidelity && !string.IsNullOrEmpty(_lowFidelityQuality) && !QualitySettings.isLevelChosen)
        {
            int index = Array.IndexOf(QualitySettings.names, _lowFidelityQuality);
            if (index < 0) FrameworkLog.Error(LOG_TAG + "Failed to find quality settings: " + _lowFidelityQuality);
            else if (index != QualitySettings.GetQualityLevel())
            {
                if (_isApplyFullLoFiQualitySettings)
                {
                    FrameworkLog.Warning(LOG_TAG + "Changing quality to '" + _lowFidelityQuality + "', including expensive changes");
                    QualitySettings.SetQualityLevel(index, true);
                }
                else QualitySettings.SetQualityLevel(index, false);
            }
        }
        Application.targetFrameRate = _targetFrameRate;
        _didInit = true;
    }

    InitialisationState InitialisationProxy.ITarget._pInitialisationState { get => _initState; set => _initState = value; }

    void InitialisationProxy.ITarget.OnStartInitialising()
    {
        _initState = InitialisationState.INITIALISING;
        DoInit();
        _initState = InitialisationState.FINISHED;
    }

    InitialisationState InitialisationProxy.ITarget.OnUpdateInitialising() => _initState;
}
