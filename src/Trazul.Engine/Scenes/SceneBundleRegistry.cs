namespace Trazul.Engine.Scenes;

/// <summary>The scene bundles loaded in one runtime and which bundle owns which registered scene name.</summary>
internal sealed class SceneBundleRegistry : EngineSystem
{
    public override int Order => SystemOrder.SceneBundles;

    public readonly List<SceneBundle> Loaded = new();
    public readonly Dictionary<string, SceneBundle> Owners = new(StringComparer.Ordinal);

    protected internal override void Shutdown()
    {
        foreach (var b in Loaded.ToArray()) b.Unload(false);
    }
}
