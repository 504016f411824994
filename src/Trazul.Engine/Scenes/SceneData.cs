namespace Trazul.Engine.Scenes;

/// <summary>A loaded scene's objects; <see cref="Scene"/> is the value handle game code holds.</summary>
internal sealed class SceneData
{
    static int _nextHandle;

    public readonly int Handle = Interlocked.Increment(ref _nextHandle);
    public readonly string Name;
    public readonly int BuildIndex;
    public readonly List<GameObject> Roots = new();
    public bool IsLoaded;
    /// <summary>True while the scene's builder runs: lifecycle hooks wait until it has set every value.</summary>
    public bool Building;

    public SceneData(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public void AddRoot(GameObject go)
    {
        if (!Roots.Contains(go)) Roots.Add(go);
    }

    public void RemoveRoot(GameObject go) => Roots.Remove(go);
}
