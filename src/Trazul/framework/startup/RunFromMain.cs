using Trazul.Engine;

namespace KelvoEngine;

/// <summary>Marks that the main scene was loaded: set when a component of this type is created.</summary>
public class RunFromMain : Behaviour
{
    const string LOG_TAG = "[RunFromMain] ";

    static bool _didRunFromMain;
    static EngineRuntime? _sRuntime;

    static void Renew()
    {
        if (RuntimeScope.Renew(ref _sRuntime)) _didRunFromMain = false;
    }

    /// <summary>Whether a <see cref="RunFromMain"/> was created; warns when not.</summary>
    public static bool _pDidRunFromMain
    {
        get
        {
            Renew();
            if (!_didRunFromMain) FrameworkLog.Warning(LOG_TAG + "Did not run from Main");
            return _didRunFromMain;
        }
    }

    protected override void Awake()
    {
        Renew();
        _didRunFromMain = true;
    }
}
