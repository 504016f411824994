namespace Trazul.Engine.Scenes;

/// <summary>Code-built scenes by name; the build index is the order of registration, from 0.</summary>
public static class SceneRegistry
{
    /// <summary>Registers a scene builder; registering a name again replaces its builder and keeps its index.</summary>
    public static int Register(string name, Action<Scene> build) => EngineRuntime.Current.Scenes.Register(name, build);

    /// <summary>True when a scene of that name is registered.</summary>
    public static bool Contains(string name) => EngineRuntime.Current.Scenes.IndexOf(name) >= 0;

    /// <summary>The registered names in build-index order.</summary>
    public static IReadOnlyList<string> Names => EngineRuntime.Current.Scenes.RegisteredNames;
}
