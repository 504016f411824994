using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>Sets whether the screen may dim while the game runs.</summary>
public class SetScreenSleepTimeout : Behaviour
{
    public const string LOG_TAG = "[SetScreenSleepTimeout] ";

    public enum ESleepTimeout
    {
        NEVER_SLEEP = SleepTimeout.NeverSleep,
        SYSTEM_SETTING = SleepTimeout.SystemSetting,
    }

    public ESleepTimeout _sleepTimeout = ESleepTimeout.SYSTEM_SETTING;

    protected override void Awake()
    {
        base.Awake();
        Apply();
    }

    // A component added by code gets its value after its creation: the first frame applies what was set.
    protected override void Start()
    {
        base.Start();
        Apply();
    }

    void Apply() => Screen.sleepTimeout = (int)_sleepTimeout;
}
