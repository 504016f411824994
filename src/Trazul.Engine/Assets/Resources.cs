namespace Trazul.Engine;

/// <summary>
/// Named resources: object templates (built by code on first use), data assets, text assets and any other
/// engine object. A missing name gives null; callers log what it means for them.
/// </summary>
public static class Resources
{
    static ResourceRegistry R => EngineRuntime.Current.Resources;

    /// <summary>Registers an asset under a name; a second registration of the name replaces the first.</summary>
    public static void Register(string name, EngineObject asset) => R.Register(name, asset);

    /// <summary>Registers an object template built by <paramref name="build"/> the first time it is loaded. Objects the builder creates belong to no scene.</summary>
    public static void RegisterTemplate(string name, Func<GameObject> build) => R.RegisterTemplate(name, build);

    /// <summary>Registers a text resource.</summary>
    public static void RegisterText(string name, string text) => R.Register(name, new TextAsset(text, name));

    /// <summary>The resource of that name as T; for a component type, the template's component. Null when missing or of another type.</summary>
    public static T? Load<T>(string name) where T : EngineObject => R.Load(name, typeof(T)) as T;

    /// <summary>The resource of that name of the given type, or null.</summary>
    public static EngineObject? Load(string name, Type type) => R.Load(name, type);

    /// <summary>The resource of that name whatever its type, or null.</summary>
    public static EngineObject? Load(string name) => R.Load(name, typeof(EngineObject));

    /// <summary>Every registered resource of type T (templates are built), in registration order.</summary>
    public static T[] LoadAll<T>() where T : EngineObject => R.LoadAll<T>();

    /// <summary>True when a resource of that name is registered.</summary>
    public static bool Contains(string name) => R.Contains(name);

    /// <summary>
    /// Lets go of the assets nothing refers to: a full garbage collection, after which the registry of loaded assets
    /// (<see cref="Assets.AssetRegistry.Loaded"/>) no longer lists them. Registered resources stay (the registry of
    /// names holds them). Completes before it returns.
    /// </summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        Assets.AssetRegistry.Loaded.UnloadUnused();
        var op = new AsyncOperation();
        op.Complete();
        return op;
    }
}
