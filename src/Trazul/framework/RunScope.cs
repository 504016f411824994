using Trazul.Engine;
using Trazul.Engine.Scenes;

namespace KelvoEngine;

/// <summary>
/// The game's state that lives as long as one engine runtime: one instance per runtime, created with it on first use,
/// so a new runtime (a new host, a new test) starts from fresh state without any reset code. A class keeps its
/// run-long values on a small state object of its own and reaches it through <see cref="Get{T}"/>; the class's
/// static members only forward to it.
/// </summary>
public sealed class RunScope : EngineSystem
{
    // Places between the engine's own systems; the scopes do no per-frame work.
    public override int Order => 500;

    readonly StateSlots _slots = new();
    IslandScope? _island;
    bool _sceneHook;

    /// <summary>The current runtime's scope.</summary>
    public static RunScope Current => EngineRuntime.Current.GetSystem<RunScope>();

    /// <summary>The current runtime's state object of type T, created at first use.</summary>
    public static T Get<T>() where T : class, new() => Current._slots.Get<T>();

    /// <summary>
    /// The island scope of the current game scene. Before any game scene claimed one (and between islands) it is
    /// an unclaimed scope, which the next game scene takes over, so what was set up ahead of the island reaches it.
    /// </summary>
    public IslandScope Island
    {
        get
        {
            HookScenes();
            return _island ??= new IslandScope();
        }
    }

    /// <summary>
    /// Makes <paramref name="scene"/> the owner of the island scope: an unclaimed scope becomes its own; a scope
    /// owned by another scene is replaced by a fresh one. The scope is dropped when its scene unloads.
    /// </summary>
    public IslandScope ClaimIsland(Scene scene)
    {
        var island = Island;
        if (!island.IsClaimed) island.TakeOwnership(scene);
        else if (!island.IsOwnedBy(scene))
        {
            island = new IslandScope();
            island.TakeOwnership(scene);
            _island = island;
        }
        return island;
    }

    void HookScenes()
    {
        if (_sceneHook) return;
        _sceneHook = true;
        SceneManager.sceneUnloaded += OnSceneUnloaded;
    }

    void OnSceneUnloaded(Scene scene)
    {
        if (_island != null && _island.IsClaimed && _island.IsOwnedBy(scene)) _island = null;
    }
}

/// <summary>
/// The game's state that lives as long as one game scene (one island): claimed by the scene's game manager and
/// dropped when that scene unloads, so a second island, whether reached by the stage switch or by loading the game
/// scene again, starts from fresh state. Classes reach their island-long values through <see cref="Get{T}"/>.
/// </summary>
public sealed class IslandScope
{
    readonly StateSlots _slots = new();
    Scene _owner;

    /// <summary>The current island's scope (see <see cref="RunScope.Island"/>).</summary>
    public static IslandScope Current => RunScope.Current.Island;

    /// <summary>The current island's state object of type T, created at first use.</summary>
    public static T Get<T>() where T : class, new() => Current._slots.Get<T>();

    /// <summary>Makes the scope of the current run belong to <paramref name="scene"/> (see <see cref="RunScope.ClaimIsland"/>).</summary>
    public static IslandScope Claim(Scene scene) => RunScope.Current.ClaimIsland(scene);

    /// <summary>Gives an unclaimed scope to <paramref name="scene"/>; a scope some scene owns stays as it is.</summary>
    public static void ClaimIfUnclaimed(Scene scene)
    {
        var island = Current;
        if (!island.IsClaimed && scene.IsValid()) island.TakeOwnership(scene);
    }

    /// <summary>True once a game scene owns this scope.</summary>
    public bool IsClaimed => _owner.IsValid();

    internal bool IsOwnedBy(Scene scene) => _owner.Equals(scene);

    internal void TakeOwnership(Scene scene) => _owner = scene;
}

/// <summary>State objects by type: each state type gets a fixed index once per process, so a look-up is an array read.</summary>
sealed class StateSlots
{
    static int _nextIndex;
    object?[] _values = new object?[32];

    static class Index<T>
    {
        public static readonly int Value = Interlocked.Increment(ref _nextIndex) - 1;
    }

    public T Get<T>() where T : class, new()
    {
        int i = Index<T>.Value;
        if (i >= _values.Length) Array.Resize(ref _values, Math.Max(i + 1, _values.Length * 2));
        if (_values[i] is T value) return value;
        value = new T();
        _values[i] = value;
        return value;
    }
}
