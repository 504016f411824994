using System.Collections.Concurrent;
using System.Reflection;

namespace Trazul.Engine;

/// <summary>Which frame phases a system type overrides; found once per type by reflection.</summary>
internal static class SystemPhases
{
    /// <summary>The phases in the order of <see cref="EngineRuntime"/>'s lists, by the name of their hook.</summary>
    public static readonly string[] Names =
        [nameof(EngineSystem.AfterInput), nameof(EngineSystem.FixedStep), nameof(EngineSystem.Tweens), nameof(EngineSystem.Animate),
         nameof(EngineSystem.AfterLateUpdate), nameof(EngineSystem.Render), nameof(EngineSystem.FrameEnd)];

    static readonly ConcurrentDictionary<Type, int> _masks = new();

    /// <summary>A bit per entry of <see cref="Names"/>, set when <paramref name="type"/> or a class above it overrides that hook.</summary>
    public static int Overridden(Type type) => _masks.GetOrAdd(type, static t =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        int mask = 0;
        for (int i = 0; i < Names.Length; i++)
        {
            var m = t.GetMethod(Names[i], flags, Type.EmptyTypes);
            if (m is not null && m.DeclaringType != typeof(EngineSystem)) mask |= 1 << i;
        }
        return mask;
    });
}
