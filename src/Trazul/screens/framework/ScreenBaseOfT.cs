using Trazul.Engine;

namespace KelvoEngine;

/// <summary>The base of every concrete screen: registering a screen makes it the one reachable instance of its class.</summary>
public class ScreenBase<T> : ScreenBase where T : ScreenBase<T>
{
    static T? _instance;
    static EngineRuntime? _sRuntime;

    /// <summary>The screen of this class registered last, while it lives.</summary>
    public static T? _pInstance
    {
        get
        {
            if (RuntimeScope.Renew(ref _sRuntime)) _instance = null;
            return _instance != null ? _instance : null;
        }
    }

    public override void OnRegisterScreen()
    {
        base.OnRegisterScreen();
        RuntimeScope.Renew(ref _sRuntime);
        _instance = (T)this;
    }
}
