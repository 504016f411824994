using System.Collections.Concurrent;
using Trazul.Engine.Audio;
using Trazul.Engine.Cameras;

namespace Trazul.Engine.Serialization;

/// <summary>
/// The types a serialised file may create: components, transform kinds and plain records that appear where a field
/// declares a base type. A file naming any other type is refused as a whole, so a file can never make the engine
/// build an arbitrary type. Registration is by full type name and lasts for the process; the engine's own
/// components are registered from the start.
/// </summary>
public static class SerializableTypes
{
    static readonly ConcurrentDictionary<string, Type> _byName = new(StringComparer.Ordinal);

    static SerializableTypes()
    {
        Type[] builtIn =
        [
            typeof(VirtualCamera), typeof(CameraBrain), typeof(TransposerBody), typeof(FramingTransposerBody),
            typeof(ComposerAim), typeof(HardLookAtAim), typeof(PerlinNoise), typeof(AudioSource), typeof(AudioListener),
        ];
        foreach (var t in builtIn) _byName[NameOf(t)] = t;
    }

    /// <summary>The name a type is written under: its full name.</summary>
    public static string NameOf(Type type) => type.FullName ?? type.Name;

    /// <summary>Allows files to create <paramref name="type"/>: a concrete component, or a plain record (class or struct). Registering again is harmless.</summary>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsAbstract || type.IsInterface || type.IsGenericTypeDefinition)
            throw new ArgumentException($"{type.Name} is not a concrete type", nameof(type));
        if (typeof(EngineObject).IsAssignableFrom(type) && !typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is an asset type; assets are referenced by resource name, not created from files", nameof(type));
        if (typeof(Delegate).IsAssignableFrom(type) || type.IsPrimitive || type == typeof(string))
            throw new ArgumentException($"{type.Name} cannot be registered", nameof(type));
        var name = NameOf(type);
        if (_byName.TryGetValue(name, out var existing) && existing != type)
            throw new ArgumentException($"Another type is already registered as {name}", nameof(type));
        _byName[name] = type;
    }

    /// <summary>Allows files to create T.</summary>
    public static void Register<T>() => Register(typeof(T));

    /// <summary>True when files may create <paramref name="type"/>.</summary>
    public static bool IsRegistered(Type type) => type is not null && _byName.TryGetValue(NameOf(type), out var t) && t == type;

    /// <summary>The registered type of that name, or null.</summary>
    public static Type? Find(string name) => name is not null && _byName.TryGetValue(name, out var t) ? t : null;
}
