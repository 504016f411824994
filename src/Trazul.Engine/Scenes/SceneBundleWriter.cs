using System.Text.Json;
using Trazul.Engine.Serialization;

namespace Trazul.Engine.Scenes;

/// <summary>Writes scenes (from live objects) into a scene bundle file that <see cref="SceneBundle"/> reads.</summary>
public sealed class SceneBundleWriter
{
    readonly List<(string Name, GameObject[] Roots)> _scenes = new();

    /// <summary>Adds a scene under <paramref name="sceneName"/> made of these root objects (and everything below them).</summary>
    public SceneBundleWriter AddScene(string sceneName, IReadOnlyList<GameObject> roots)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        ArgumentNullException.ThrowIfNull(roots);
        foreach (var s in _scenes)
            if (s.Name == sceneName) throw new ArgumentException($"The bundle already holds a scene named {sceneName}", nameof(sceneName));
        var copy = new GameObject[roots.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = roots[i];
        _scenes.Add((sceneName, copy));
        return this;
    }

    /// <summary>Adds a loaded scene under its own name.</summary>
    public SceneBundleWriter AddScene(Scene scene)
    {
        if (!scene.IsValid()) throw new ArgumentException("The scene is not valid", nameof(scene));
        return AddScene(scene.name, scene.GetRootGameObjects());
    }

    /// <summary>The bundle's bytes (UTF-8 JSON). Throws for a component type that is not registered as serialisable.</summary>
    public byte[] ToBytes()
    {
        if (_scenes.Count == 0) throw new InvalidOperationException("A bundle needs at least one scene");
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { MaxDepth = ObjectSerializer.MaxDepth }))
        {
            w.WriteStartObject();
            w.WriteString("format", SceneBundle.Format);
            w.WriteNumber("version", SceneBundle.Version);
            w.WritePropertyName("scenes");
            w.WriteStartArray();
            foreach (var (name, roots) in _scenes)
            {
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WritePropertyName("objects");
                ObjectSerializer.WriteObjects(w, roots);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Writes the bundle to a file in the packaged or the data folder (anywhere else throws), through a temporary file
    /// renamed over the old one, so a failed write never leaves half a bundle.
    /// </summary>
    public void WriteToFile(string path)
    {
        if (!SceneBundle.Allowed(path, out var full))
            throw new ArgumentException($"Scene bundles are written only into the packaged folder or the data folder; '{path}' is outside both", nameof(path));
        var bytes = ToBytes();
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(true);
        }
        File.Move(temp, full, true);
    }
}
