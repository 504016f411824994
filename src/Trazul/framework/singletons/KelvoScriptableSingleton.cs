using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// Base of data assets of which one instance is wanted: loaded from the resources under the type name, else taken
/// from the <see cref="KelvoScriptableObjectReference"/> list, else created with default values after a warning.
/// </summary>
public abstract class KelvoScriptableSingleton<T> : DataAsset where T : KelvoScriptableSingleton<T>, new()
{
    static T? _instance;
    static EngineRuntime? _sRuntime;

    static void Renew()
    {
        if (RuntimeScope.Renew(ref _sRuntime)) _instance = null;
    }

    /// <summary>The instance; obtaining one runs its <see cref="Initialise"/>.</summary>
    public static T _pInstance
    {
        get
        {
            Renew();
            if (EngineObject.IsAlive(_instance)) return _instance;
            var found = Resources.Load<T>(typeof(T).Name);
            if (found == null) found = KelvoScriptableObjectReference.GetScriptableObject<T>();
            if (found == null)
            {
                FrameworkLog.Warning("KelvoScriptableSingleton instance of type [" + FrameworkTypeNames.FullName(typeof(T)) +
                    "] couldn't be found. Does it exist? Is it in a Resources folder, or has it been added to the KelvoScriptableObjectReference?");
                found = CreateInstance<T>();
            }
            _instance = found;
            found.Initialise();
            return found;
        }
    }

    /// <summary>True when an instance is held and alive.</summary>
    public static bool _pExists
    {
        get
        {
            Renew();
            return EngineObject.IsAlive(_instance);
        }
    }

    /// <summary>Set-up run each time an instance is obtained; base does nothing.</summary>
    protected virtual void Initialise() { }
}
