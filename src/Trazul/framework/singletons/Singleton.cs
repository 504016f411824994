namespace KelvoEngine;

/// <summary>A slot that holds one instance and lets only that instance clear it (identity tests).</summary>
public struct Singleton<T> where T : class
{
    T? _instance;

    /// <summary>Get the held instance; set non-null = <see cref="Set(T)"/>, set null = unset the held one.</summary>
    public T? _pInstance
    {
        readonly get => _instance;
        set
        {
            if (EngineRefs.IsLive(value)) Set(ref _instance, value);
            else Unset(ref _instance, _instance);
        }
    }

    public readonly bool _pExists => EngineRefs.IsLive(_instance);

    /// <summary>Holds <paramref name="instance"/>; false when it is null or an instance is already held.</summary>
    public bool Set(T? instance) => Set(ref _instance, instance);

    /// <summary>Clears the slot; false when <paramref name="instance"/> is null or not the held one.</summary>
    public bool Unset(T? instance) => Unset(ref _instance, instance);

    public static bool Set(ref T? slot, T? instance)
    {
        if (!EngineRefs.IsLive(instance) || EngineRefs.IsLive(slot)) return false;
        slot = instance;
        return true;
    }

    public static bool Unset(ref T? slot, T? instance)
    {
        if (instance is null || !ReferenceEquals(slot, instance)) return false;
        slot = null;
        return true;
    }
}
