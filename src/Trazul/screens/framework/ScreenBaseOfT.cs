using Trazul.Engine;

namespace KelvoEngine;

/// <summary>The base of every concrete screen: registering a screen makes it the one reachable instance of its class.</summary>
public class ScreenBase<T> : ScreenBase where T : ScreenBase<T>
{
    // State of one run; see RunScope.
    sealed class RunState
    {
        public T? _instance;
    }

    static RunState S => RunScope.Get<RunState>();

    /// <summary>The screen of this class registered last, while it lives.</summary>
    public static T? _pInstance
    {
        get => S._instance != null ? S._instance : null;
    }

    public override void OnRegisterScreen()
    {
        base.OnRegisterScreen();
        S._instance = (T)this;
    }
}
