using KelvoEngine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;

namespace Trazul.Bench.World;

/// <summary>
/// A headless run of the authored island in a data folder of its own, past its start-up, the tutorial's first moves
/// and the first pool growth; disposing it ends the run and removes the folder.
/// </summary>
internal sealed class IslandRun : IDisposable
{
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "trazul-bench", Guid.NewGuid().ToString("N"));

    public HeadlessHost Host { get; }

    public IslandRun()
    {
        Host = new HeadlessHost(dataPath: _dataDir);
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.GAME);
        if (!Host.StepUntil(() => GameManager._pIsInitialised, 600)) throw new InvalidOperationException("the island did not start");
        Host.Step(600);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { /* the system's temporary folder is cleaned anyway */ }
    }
}
