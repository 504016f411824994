using Trazul.Engine;

namespace KelvoEngine;

/// <summary>Marks that the main scene was loaded: set when a component of this type is created.</summary>
public class RunFromMain : Behaviour
{
    const string LOG_TAG = "[RunFromMain] ";

    // State of one run; see RunScope.
    sealed class RunState
    {
        public bool _didRunFromMain;
    }

    static RunState S => RunScope.Get<RunState>();

    /// <summary>Whether a <see cref="RunFromMain"/> was created; warns when not.</summary>
    public static bool _pDidRunFromMain
    {
        get
        {
            if (!S._didRunFromMain) FrameworkLog.Warning(LOG_TAG + "Did not run from Main");
            return S._didRunFromMain;
        }
    }

    protected override void Awake()
    {
        S._didRunFromMain = true;
    }
}
