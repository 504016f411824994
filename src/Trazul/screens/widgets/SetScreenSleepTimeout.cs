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
        Screen.sleepTimeout = (int)_sleepTimeout;
    }
}
