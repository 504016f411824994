using KelvoEngine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;
using Trazul.Testing;

namespace Trazul.Bench.World;

/// <summary>
/// The full island for a benchmark: the game scene loaded in a headless host from a save of every tile unlocked with
/// 5 000 coins. Disposing it ends the host and removes the save's folder.
/// </summary>
internal sealed class FullIsland : IDisposable
{
    readonly string _data;

    FullIsland(string data, HeadlessHost host)
    {
        _data = data;
        Host = host;
    }

    /// <summary>The host the island runs in.</summary>
    public HeadlessHost Host { get; }

    /// <summary>Saves the island in a fresh folder, loads it and steps <paramref name="frames"/> frames once the game
    /// manager is initialised; throws, leaving nothing behind, when it is not within 600 frames.</summary>
    public static FullIsland Start(int frames)
    {
        var data = Path.Combine(Path.GetTempPath(), "trazul-bench", Guid.NewGuid().ToString("N"));
        SavedGame.In(data).UnlockEveryTile().Coins(5000).Save();
        var island = new FullIsland(data, new HeadlessHost(dataPath: data));
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.GAME);
        // A benchmark of an island that never started would measure an empty scene.
        if (!island.Host.StepUntil(() => GameManager._pIsInitialised, 600))
        {
            island.Dispose();
            throw new InvalidOperationException("the full island did not start within 600 frames");
        }
        island.Host.Step(frames);
        return island;
    }

    /// <summary>Ends the host and removes the save's folder.</summary>
    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { /* the system's temporary folder is cleaned anyway */ }
    }
}
