using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// Base of data assets of which one instance is wanted: loaded from the resources under the type name, else taken
/// from the <see cref="KelvoScriptableObjectReference"/> list, else created with default values after a warning.
/// </summary>
public abstract class KelvoScriptableSingleton<T> : DataAsset where T : KelvoScriptableSingleton<T>, new()
{
    // State of one run; see RunScope.
    sealed class RunState
    {
        public T? _instance;
    }

    static RunState S => RunScope.Get<RunState>();

    /// <summary>The instance; obtaining one runs its <see cref="Initialise"/>.</summary>
    public static T _pInstance
    {
        get
        {
            if (EngineObject.IsAlive(S._instance)) return S._instance;
            var found = Resources.Load<T>(typeof(T).Name);
            if (found == null) found = KelvoScriptableObjectReference.GetScriptableObject<T>();
            if (found == null)
            {
                FrameworkLog.Warning("KelvoScriptableSingleton instance of type [" + FrameworkTypeNames.FullName(typeof(T)) +
                    "] couldn't be found. Does it exist? Is it in a Resources folder, or has it been added to the KelvoScriptableObjectReference?");
                found = CreateInstance<T>();
            }
            S._instance = found;
            found.Initialise();
            return found;
        }
    }

    /// <summary>True when an instance is held and alive.</summary>
    public static bool _pExists
    {
        get => EngineObject.IsAlive(S._instance);
    }

    /// <summary>Set-up run each time an instance is obtained; base does nothing.</summary>
    protected virtual void Initialise() { }
}
