using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// Moves a flow from one screen to the next in two stages: OUT exits the old screen (and its layers the new screen
/// does not share) and waits for each soft exit; IN shows the new screen and its new layers and waits for each show.
/// </summary>
public class ScreenTransition : IScreenTransitionManager
{
    public static readonly string LOG_TAG = "[ScreenTransition] ";

    public enum EStage
    {
        NULL = 0,
        OUT = 1,
        IN = 2,
    }

    ScreenFlow? _screenFlow;
    ScreenBase? _screenOut;
    ScreenBase? _screenIn;
    readonly List<ScreenBase> _keepLayers = new();
    readonly List<ScreenBase> _keepScratch = new();
    Action? _onComplete;
    EStage _currStage;
    JobCounter? _currJobs;
    // Counts transitions begun, so a stage that finishes inside a call can tell whether a newer one took over.
    int _generation;
    readonly Predicate<ScreenBase> _notKept;
    readonly Action<ScreenBase, Action> _showInFlow;

    public ScreenTransition()
    {
        _notKept = l => !_keepLayers.Contains(l);
        _showInFlow = (s, done) => s.ShowScreen(_screenFlow!, true, done);
    }

    public EStage _pCurrentStage => _currStage;
    public ScreenBase? _pCurrentScreen => _currStage == EStage.OUT ? _screenOut : _currStage == EStage.IN ? _screenIn : null;
    public ScreenBase? _pScreenOut => _screenOut;
    public ScreenBase? _pScreenIn => _screenIn;

    /// <summary>A transition from no screen: only the IN stage.</summary>
    public void Init(ScreenFlow screenFlow, ScreenBase? screenIn, Action? onComplete)
    {
        Reset();
        _screenFlow = screenFlow;
        _screenIn = screenIn;
        _onComplete = onComplete;
        BeginIn();
    }

    /// <summary>A full transition from screenOut to screenIn (null: no screen).</summary>
    public void Init(ScreenBase? screenOut, ScreenBase? screenIn, Action? onComplete)
    {
        Reset();
        if (screenOut == null)
        {
            Debug.LogError(LOG_TAG + "Null screenOut");
            return;
        }
        _screenFlow = screenOut._pScreenFlow;
        _screenOut = screenOut;
        _screenIn = screenIn;
        FindKeepLayers();
        _onComplete = onComplete;
        BeginOut();
    }

    void FindKeepLayers()
    {
        _keepLayers.Clear();
        var outLayers = _screenOut?._pLayers;
        var inLayers = _screenIn?._pLayers;
        if (_screenIn == null || outLayers == null || inLayers == null) return;
        for (int i = 0; i < outLayers.Count; i++)
        {
            var l = outLayers[i];
            if (l != null && inLayers.Contains(l)) _keepLayers.Add(l);
        }
    }

    void BeginOut()
    {
        _currStage = EStage.OUT;
        var o = _screenOut;
        if (o == null)
        {
            _currStage = EStage.NULL;
            _currJobs = null;
            BeginIn();
            return;
        }
        int gen = ++_generation;
        var jobs = new JobCounter(() => { if (gen == _generation && _currStage == EStage.OUT) EndOut(); });
        _currJobs = jobs;
        jobs.BeginJob();
        o.ExitScreen(true, false);
        var layers = o._pLayers;
        if (layers != null)
        {
            for (int i = 0; i < layers.Count; i++)
            {
                var l = layers[i];
                if (l == null || _keepLayers.Contains(l)) continue;
                l.ExitScreen(true, false);
            }
        }
        jobs.EndJob();
    }

    void EndOut()
    {
        _currStage = EStage.NULL;
        _currJobs = null;
        BeginIn();
    }

    void BeginIn()
    {
        _currStage = EStage.IN;
        int gen = ++_generation;
        var n = _screenIn;
        if (n == null)
        {
            EndIn();
            return;
        }
        var jobs = n.ForEachLayerAsync(true, _showInFlow, () => { if (gen == _generation && _currStage == EStage.IN) EndIn(); }, _notKept);
        // A stage that ended inside the call may have started a newer transition: its counter must stay.
        if (gen == _generation && _currStage == EStage.IN) _currJobs = jobs;
    }

    void EndIn()
    {
        _currJobs = null;
        _currStage = EStage.NULL;
        var cb = _onComplete;
        _onComplete = null;
        cb?.Invoke();
    }

    /// <summary>Re-targets a transition in its OUT stage and replaces its completion.</summary>
    public void Modify(ScreenBase? screenIn, Action? onComplete)
    {
        if (!ModifyTarget(screenIn)) return;
        _onComplete = onComplete;
    }

    /// <summary>Re-targets a transition in its OUT stage, keeping its completion.</summary>
    public void Modify(ScreenBase? screenIn) => ModifyTarget(screenIn);

    bool ModifyTarget(ScreenBase? screenIn)
    {
        if (_currStage != EStage.OUT)
        {
            Debug.LogError(LOG_TAG + "Can only modify transition in OUT stage!");
            return false;
        }
        _screenIn = screenIn;
        _keepScratch.Clear();
        _keepScratch.AddRange(_keepLayers);
        FindKeepLayers();
        for (int i = 0; i < _keepScratch.Count; i++)
        {
            var l = _keepScratch[i];
            if (l != null && !_keepLayers.Contains(l)) l.ExitScreen(true, false);
        }
        _keepScratch.Clear();
        return true;
    }

    public void Modify(Action? onComplete) => _onComplete = onComplete;

    public void ModifyOnComplete(Action? onComplete) => _onComplete = onComplete;

    /// <summary>Cancels a transition in its IN stage: the half-shown screens are hidden at once, no completion runs.</summary>
    public void Cancel()
    {
        if (_currStage != EStage.IN)
        {
            Debug.LogError(LOG_TAG + "Can only cancel transition in IN stage!");
            return;
        }
        ++_generation;
        _onComplete = null;
        _currJobs = null;
        _currStage = EStage.NULL;
        var n = _screenIn;
        if (n == null) return;
        n.CancelShowScreen();
        var layers = n._pLayers;
        if (layers == null) return;
        for (int i = 0; i < layers.Count; i++)
        {
            var l = layers[i];
            if (l != null && !_keepLayers.Contains(l)) l.CancelShowScreen();
        }
    }

    public void Reset()
    {
        ++_generation;
        _screenFlow = null;
        _screenOut = null;
        _screenIn = null;
        _onComplete = null;
        _currJobs = null;
        _keepLayers.Clear();
        _currStage = EStage.NULL;
    }

    public void BeginExitScreenJob() { }

    public void EndExitScreenJob() { }

    public void BeginBlockNextScreenJob()
    {
        if (_currStage != EStage.OUT || _currJobs == null)
        {
            Debug.LogError(LOG_TAG + "Unexpected stage: " + _currStage);
            return;
        }
        _currJobs.BeginJob();
    }

    public void EndBlockNextScreenJob()
    {
        if (_currStage != EStage.OUT || _currJobs == null)
        {
            Debug.LogError(LOG_TAG + "Unexpected stage: " + _currStage);
            return;
        }
        _currJobs.EndJob();
    }
}
