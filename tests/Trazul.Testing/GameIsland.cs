using KelvoEngine;
using Trazul.Engine.Scenes;

namespace Trazul.Testing;

/// <summary>
/// Starts an island in a test's runtime: the authored "Game" scene (<see cref="Start"/>) or a scene a test
/// registered itself (<see cref="StartScene"/>), and runs frames until the game manager has finished start-up.
/// </summary>
/// <example>
/// <code>
/// using var host = new HeadlessFixture();
/// var build = GameIsland.Start(host);
/// Assert.NotNull(build.Find("FTUE_ASSEMBLER"));
/// </code>
/// </example>
public static class GameIsland
{
    /// <summary>Frames start-up may take before the start counts as failed (ten seconds at 60 frames a second).</summary>
    public const int START_FRAMES = 600;

    /// <summary>
    /// Registers the game's scenes, loads "Game" at the stored stage (or at <paramref name="stage"/>, written to the
    /// store first) and waits for start-up; then lets <paramref name="settleSeconds"/> of game time pass (the
    /// camera aims at the player a moment after start-up). Throws, with the log, when the island does not start.
    /// </summary>
    public static IslandBuild Start(HeadlessFixture host, float settleSeconds = 0.25f, int? stage = null)
    {
        if (stage is { } s) SaveDataFacade.SetInt(GlobalDefines.SK_CURRENT_STAGE, s);
        GameScenes.Register();
        StartScene(host, GameScenes.GAME, settleSeconds);
        return GameSceneBuilder._pLastBuild ?? throw new InvalidOperationException("the island started without a build");
    }

    /// <summary>
    /// Loads an already registered scene (a fixture island, or "FrontEnd", which goes on into "Game") and waits as
    /// <see cref="Start"/> does.
    /// </summary>
    public static void StartScene(HeadlessFixture host, string sceneName, float settleSeconds = 0.25f, int maxFrames = START_FRAMES)
    {
        SceneManager.LoadScene(sceneName);
        WaitForStart(host, settleSeconds, maxFrames);
    }

    /// <summary>Runs frames until start-up has finished (after a scene load or a stage switch), then settles.</summary>
    public static void WaitForStart(HeadlessFixture host, float settleSeconds = 0.25f, int maxFrames = START_FRAMES)
    {
        if (!host.StepUntil(() => GameManager._pIsInitialised, maxFrames))
            throw new InvalidOperationException("the island did not start within " + maxFrames + " frames; the log:\n" + host.Log);
        if (settleSeconds > 0f) host.StepSeconds(settleSeconds);
    }

    /// <summary>The started island's tile of that id; throws when there is none.</summary>
    public static Tile Tile(string id) => GameManager.GetTileById(id) ?? throw new InvalidOperationException("no tile " + id);
}
