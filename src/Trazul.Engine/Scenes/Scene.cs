namespace Trazul.Engine.Scenes;

/// <summary>A handle to a scene; the default value is invalid.</summary>
public readonly struct Scene : IEquatable<Scene>
{
    internal readonly SceneData? Data;

    internal Scene(SceneData data) => Data = data;

    public string name => Data?.Name ?? "";
    /// <summary>The scene's index in the registry, or −1 for scenes that are not registered.</summary>
    public int buildIndex => Data?.BuildIndex ?? -1;
    public bool isLoaded => Data?.IsLoaded ?? false;
    public int handle => Data?.Handle ?? 0;
    public int rootCount => Data?.Roots.Count ?? 0;
    public bool IsValid() => Data is not null;

    /// <summary>The scene's root objects in hierarchy order.</summary>
    public GameObject[] GetRootGameObjects() => Data?.Roots.ToArray() ?? [];

    /// <summary>Fills <paramref name="roots"/> (cleared first) with the root objects.</summary>
    public void GetRootGameObjects(List<GameObject> roots)
    {
        roots.Clear();
        if (Data is not null) roots.AddRange(Data.Roots);
    }

    public bool Equals(Scene other) => ReferenceEquals(Data, other.Data);
    public override bool Equals(object? obj) => obj is Scene s && Equals(s);
    public override int GetHashCode() => handle;
    public static bool operator ==(Scene a, Scene b) => a.Equals(b);
    public static bool operator !=(Scene a, Scene b) => !a.Equals(b);
    public override string ToString() => name;
}
