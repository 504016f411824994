/*
 * Checks loading, reloading, adding and clearing scenes through DefaultSceneLoader, and the
 * SceneLoader component that can also read a level from a bundle file. Scenes are registered in
 * code, a load is requested, and the headless host is stepped until the completion callback has
 * run. Two results are kept apart throughout: the return value tells whether a load was started,
 * while the callback tells that the request has ended. Several tests also watch ScreenFlowInit,
 * whose holds keep start screens back while a load is under way and must be released when it ends.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;
using Trazul.Tests.Framework.Startup;

namespace Trazul.Tests.Persistence.Scenes;

public class SceneLoadingTests
{
    /// <summary>
    /// Registration follows the fixture's creation, and the caller owns the returned host and must
    /// dispose it. "Empty" is registered along with the others because clearing ends up in that
    /// scene.
    /// </summary>
    static HeadlessFixture HostWithScenes()
    {
        var host = new HeadlessFixture();
        foreach (var name in new[] { "FrontEnd", "Game", "Empty" })
            SceneRegistry.Register(name, s => new GameObject(name + " root"));
        return host;
    }

    [Fact]
    public void Bad_names_are_refused_without_any_other_effect()
    {
        using var host = HostWithScenes();
        using var log = new LogCapture();
        Assert.False(DefaultSceneLoader.LoadLevel(""));
        // Asking for the start-screen hold with an unknown name shows that the name is checked
        // before the hold is taken; otherwise it would stay in force with no load to release it.
        Assert.False(DefaultSceneLoader.LoadLevel("Nowhere", isIgnoreScreenFlowInit: true));
        Assert.True(log.Has("Error", "[DefaultSceneLoader] LoadLevel() - sceneName is null or empty"));
        Assert.True(log.Has("Error", "[DefaultSceneLoader] LoadLevel() - Scene \"Nowhere\" is not in build settings"));
        Assert.False(ScreenFlowInit._pIsDisableAll);
        Assert.False(DefaultSceneLoader.ReloadLevel()); // nothing loaded yet
        Assert.True(DefaultSceneLoader.IsInBuildSettings("Game"));
        // Scene names are compared with regard to case.
        Assert.False(DefaultSceneLoader.IsInBuildSettings("game"));
    }

    [Fact]
    public void A_load_starts_after_two_end_of_frame_waits_holds_start_screens_and_reports_once()
    {
        using var host = HostWithScenes();
        int done = 0;
        Assert.True(DefaultSceneLoader.LoadLevel("Game", onComplete: () => done++, isIgnoreScreenFlowInit: true));
        Assert.True(ScreenFlowInit._pIsDisableAll);
        // One frame is too few for the load to begin, so the scene must still be absent here. The
        // limit of 20 in the next wait makes a stuck load fail the test instead of hanging it.
        host.Step();
        Assert.False(SceneManager.GetSceneByName("Game").isLoaded);
        Assert.True(host.StepUntil(() => done == 1, 20));
        Assert.True(SceneManager.GetSceneByName("Game").isLoaded);
        Assert.False(ScreenFlowInit._pIsDisableAll);
        Assert.Equal(new[] { "Game" }, SceneLoader._pLoadedSceneNames);

        // False here means that no load was started, not that the request failed, so the callback
        // still runs and done goes from 1 to 2. ReloadLevel does load the same scene again and
        // needs frames to finish.
        Assert.False(DefaultSceneLoader.LoadLevel("Game", onComplete: () => done++)); // already loaded: reported before returning
        Assert.Equal(2, done);
        Assert.True(DefaultSceneLoader.ReloadLevel(() => done++));
        Assert.True(host.StepUntil(() => done == 3, 20));
    }

    [Fact]
    public void A_newer_attempt_cancels_the_older_one_which_still_ends_its_request()
    {
        using var host = HostWithScenes();
        var log = new List<string>();
        DefaultSceneLoader.LoadLevel("FrontEnd", onComplete: () => log.Add("front"), isIgnoreScreenFlowInit: true);
        // The second request ends the first inside this call, so "front" is logged before any
        // frame has passed. Both had asked for a hold, and ending the older request must release
        // its own hold alone.
        DefaultSceneLoader.LoadLevel("Game", onComplete: () => log.Add("game"), isIgnoreScreenFlowInit: true);
        Assert.Equal(new[] { "front" }, log);
        Assert.True(ScreenFlowInit._pIsDisableAll); // the newer request still holds start screens back
        Assert.True(host.StepUntil(() => log.Count == 2, 30));
        Assert.False(ScreenFlowInit._pIsDisableAll);
        Assert.Equal("Game", SceneLoader._pLastLoadedSceneName);
    }

    [Fact]
    public void Additive_loads_move_names_to_the_end_and_clearing_an_empty_world_only_reports()
    {
        using var host = HostWithScenes();
        int done = 0;
        DefaultSceneLoader.LoadLevel("Game", onComplete: () => done++);
        host.StepUntil(() => done == 1, 20);
        DefaultSceneLoader.LoadLevel("FrontEnd", isAdditive: true, onComplete: () => done++);
        host.StepUntil(() => done == 2, 20);
        // Reloading "Game" additively takes it from the front of the list to the back: Game,
        // FrontEnd becomes FrontEnd, Game. The order thus tells which scene was loaded last.
        DefaultSceneLoader.LoadLevel("Game", isAdditive: true, isReload: true, onComplete: () => done++);
        host.StepUntil(() => done == 3, 20);
        Assert.Equal(new[] { "FrontEnd", "Game" }, SceneLoader._pLoadedSceneNames);

        // No frame is stepped before the count is checked, so this form of clearing must report
        // inside the call.
        DefaultSceneLoader.ClearScene(false, () => done++);
        Assert.Equal(4, done);
        Assert.Equal(new[] { "Empty" }, SceneLoader._pLoadedSceneNames);
        // With just "Empty" loaded there is nothing to clear: the call returns false, yet the
        // callback runs so that a waiting caller can go on.
        Assert.False(DefaultSceneLoader.ClearScene(onComplete: () => done++));
        Assert.Equal(5, done);
    }

    [Fact]
    public void Start_screen_holds_are_told_apart_by_requester()
    {
        using var host = new HeadlessFixture();
        object a = new(), b = new();
        ScreenFlowInit.DisableAll(a);
        // Two requesters hold at once. Releasing a leaves b's hold in force, so a plain on/off
        // flag would fail the next check.
        ScreenFlowInit.DisableAll(b);
        ScreenFlowInit.ReenableAll(a);
        Assert.True(ScreenFlowInit._pIsDisableAll);
        ScreenFlowInit.ReenableAll(b);
        Assert.False(ScreenFlowInit._pIsDisableAll);
    }

    [Fact]
    public void A_scene_bundle_in_the_data_folder_loads_its_level_and_a_missing_one_answers_false()
    {
        using var host = new HeadlessFixture();
        // The loader finds a bundle by place and name: the "Android" folder under the persistent
        // data path, then the level name with ".assetbundle" added. Changing either part breaks
        // the lookup.
        var folder = Path.Combine(Application.persistentDataPath, "Android");
        Directory.CreateDirectory(folder);
        var crate = new GameObject("Crate");
        File.WriteAllBytes(Path.Combine(folder, "Harbour.assetbundle"), new SceneBundleWriter().AddScene("Harbour", new[] { crate }).ToBytes());
        // The source object is destroyed once it has been written, so the crate found later has to
        // come from the bundle.
        EngineObject.DestroyImmediate(crate);

        var loader = new GameObject("Loader").AddComponent<SceneLoader>();
        loader.levelName = "Harbour";
        loader.assetbundle = true;
        bool? result = null;
        Assert.True(loader.AttemptLoadLevel(ok => result = ok));
        Assert.True(host.Pump(() => result is not null, 500));
        Assert.True(result);
        Assert.Single(SceneManager.GetSceneByName("Harbour").GetRootGameObjects(), g => g.name == "Crate");

        // Capturing starts after the good load, so the error looked for below comes from the two
        // bad names. Both are answered inside the call, with a false return value and a false
        // callback, and no frame is stepped.
        using var log = new LogCapture();
        foreach (var bad in new[] { "Missing", "../../escape" })
        {
            loader.levelName = bad;
            bool? answer = null;
            Assert.False(loader.AttemptLoadLevel(ok => answer = ok));
            Assert.False(answer);
        }
        Assert.True(log.Has("Error", "does not name a file inside the scene-bundle folder"));
    }

    [Fact]
    public void As_a_start_up_job_the_loader_finishes_when_its_level_has_loaded()
    {
        using var host = HostWithScenes();
        var loader = new GameObject("Loader").AddComponent<SceneLoader>();
        loader.levelName = "FrontEnd";
        // The start-up protocol is one call to start, then polling OnUpdateInitialising until it
        // returns FINISHED. The first poll comes before any frame has passed and so must still say
        // INITIALISING.
        loader.OnStartInitialising();
        Assert.Equal(InitialisationState.INITIALISING, loader.OnUpdateInitialising());
        Assert.True(host.StepUntil(() => loader.OnUpdateInitialising() == InitialisationState.FINISHED, 20));

        loader.levelName = "Nowhere";
        loader.forceLoadIfAlreadyLoaded = true;
        loader.assetbundle = true;
        loader.OnStartInitialising(); // no bundle file: finished at once rather than waiting for ever
        Assert.Equal(InitialisationState.FINISHED, loader.OnUpdateInitialising());
    }

    [Fact]
    public void Waiting_for_scene_start_up_reports_only_when_the_new_scene_has_finished_its_jobs()
    {
        using var host = HostWithScenes();
        StepStartUp? job = null;
        SceneRegistry.Register("Slow", _ =>
        {
            var go = new GameObject("Job");
            // Kept inactive until _stepsToFinish is set, so the job does not wake with another
            // step count.
            go.SetActive(false);
            job = go.AddComponent<StepStartUp>();
            job._stepsToFinish = 20;
            go.SetActive(true);
        });
        int done = 0;
        DefaultSceneLoader.LoadLevel("Slow", onComplete: () => done++, isWaitForSceneInit: true, isIgnoreScreenFlowInit: true);
        Assert.True(host.StepUntil(() => SceneLoader.IsSceneLoaded("Slow"), 20));
        // The scene counts as loaded while its 20-step job is still running. The callback and the
        // release of the start-screen hold must both wait for that job, hence the larger limit of
        // 100 below.
        Assert.Equal(0, done);
        Assert.True(ScreenFlowInit._pIsDisableAll);
        Assert.True(host.StepUntil(() => done == 1, 100));
        Assert.Equal(InitialisationState.FINISHED, job!._pInitialisationState);
        Assert.False(ScreenFlowInit._pIsDisableAll);

        DefaultSceneLoader.LoadLevel("Game", onComplete: () => done++, isWaitForSceneInit: true); // the facade has finished: at once after the load
        Assert.True(host.StepUntil(() => done == 2, 20));
    }
}
