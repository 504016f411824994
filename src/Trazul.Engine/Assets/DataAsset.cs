namespace Trazul.Engine;

/// <summary>
/// Base of data assets: objects that hold authored data outside any scene. <see cref="OnEnable"/> runs when
/// one is created, <see cref="OnDestroy"/> when it is destroyed.
/// </summary>
public abstract class DataAsset : EngineObject
{
    internal bool Enabled;

    /// <summary>Creates a data asset and runs its enable hook.</summary>
    public static T CreateInstance<T>() where T : DataAsset, new() => (T)CreateInstance(typeof(T));

    /// <summary>Creates a data asset of a type with a parameterless constructor.</summary>
    public static DataAsset CreateInstance(Type type)
    {
        if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete data asset type", nameof(type));
        var a = (DataAsset)Activator.CreateInstance(type, true)!;
        a.name = type.Name;
        a.RunEnable();
        return a;
    }

    internal void RunEnable()
    {
        if (Enabled) return;
        Enabled = true;
        try { OnEnable(); } catch (Exception e) { Debug.LogException(e); }
    }

    internal override void DestroyInternal()
    {
        if (Enabled)
        {
            Enabled = false;
            try { OnDisable(); } catch (Exception e) { Debug.LogException(e); }
        }
        try { OnDestroy(); } catch (Exception e) { Debug.LogException(e); }
        base.DestroyInternal();
    }

    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
}
