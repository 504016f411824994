/*
 * Checks the tutorial's stage bookkeeping, the reveal panel and the direction arrow by calling
 * them directly and reading back static state, the save store and scene objects. Each test opens a
 * HeadlessFixture first and then steps frames by hand, so a check made before a step sees only
 * what the call itself did. The stage, the stage kind and the save data are reached through
 * statics, so a test sets the values it relies on after the fixture exists. The panel tests
 * assemble a panel over a HUD fixture, while the arrow test loads the Game scene because it needs
 * a player.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;
using Trazul.Tests.Screens.Hud;

namespace Trazul.Tests.Screens.Tutorial;

public class TutorialQueryTests
{
    /// <summary>
    /// A saved value of -1 means nothing is written, so that row covers an empty store, which must
    /// give stage 1. The rows expect different stages, so they rely on the remembered stage not
    /// carrying over from one case to the next.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, true)]
    [InlineData(1, 1, true)]
    [InlineData(2, 2, false)]
    [InlineData(3, 3, false)]
    public void The_stage_is_read_once_from_the_store_and_the_first_stage_counts_as_active(int saved, int stage, bool active)
    {
        using var host = new HeadlessFixture();
        if (saved >= 0) SaveDataFacade.SetInt(FtueController.SAVE_KEY_STAGE, saved);
        Assert.Equal(stage, FtueController.GetFtueStage());
        Assert.Equal(active, FtueController._pIsFtueActive);
        // Changing the store after the first read shows the stage is remembered: with 2 saved, the
        // next call must still give 2, not 7.
        SaveDataFacade.SetInt(FtueController.SAVE_KEY_STAGE, 7);
        Assert.Equal(stage, FtueController.GetFtueStage());
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void Skipping_to_the_last_stage_never_moves_the_tutorial_backwards(int saved, int after)
    {
        using var host = new HeadlessFixture();
        SaveDataFacade.SetInt(FtueController.SAVE_KEY_STAGE, saved);
        var ftue = new GameObject("FtueController").AddComponent<FtueController>();
        ftue.SkipToLastStageOfFTUE();
        Assert.Equal(after, FtueController.GetFtueStage());
        Assert.Equal(after, SaveDataFacade.GetInt(FtueController.SAVE_KEY_STAGE, 0));
        // The completion flag is set only when the skip really moves the stage: from 1 it becomes
        // true, while from 2 or 3 the skip leaves it false.
        Assert.Equal(saved < 2, GameManager._pSaveData._data._isFtueComplete);
    }

    [Fact]
    public void Stage_kinds_and_the_clear_request_reset_at_the_next_frame_after_start_up()
    {
        using var host = new HeadlessFixture();
        // Before start-up a clear request waits: the tutorial keeps the kind it was asked for.
        new GameObject("EarlyFtue").AddComponent<FtueController>();
        FtueController.OnResourceNeeded();
        // The clear comes after the kind is set and must still be pending after three frames,
        // because the game is not initialised yet.
        FtueController.ClearStage();
        host.Step(3);
        Assert.False(GameManager._pIsInitialised);
        Assert.Equal(FtueStageModifier.EFtueStageType.RESOURCE, FtueController._ftueStageType);

        new Trazul.Tests.World.ManagerFixture().Register();
        GameIsland.StartScene(host, "Game", settleSeconds: 0f);
        new GameObject("FtueController").AddComponent<FtueController>();
        // A new kind is set while the old clear request is still pending, so the next frame must
        // wipe STATION although nobody asked for that after it was set.
        FtueController.OnJumpToStation();
        Assert.Equal(FtueStageModifier.EFtueStageType.STATION, FtueController._pFtueStageType);
        // The request still pending from before start-up is taken at the next frame, and only then.
        host.Step();
        Assert.Equal(FtueStageModifier.EFtueStageType.NONE, FtueController._pFtueStageType);
        Assert.False(FtueController._pIsRunning);

        // Without a request the kind stays from frame to frame; a new request clears it at the next frame.
        FtueController.OnResourceNeeded();
        // Three frames without a loss show that the earlier request was used up rather than
        // applied again on each frame.
        host.Step(3);
        Assert.Equal(FtueStageModifier.EFtueStageType.RESOURCE, FtueController._ftueStageType);
        FtueController.ClearStage();
        Assert.Equal(FtueStageModifier.EFtueStageType.RESOURCE, FtueController._ftueStageType);
        host.Step();
        Assert.Equal(FtueStageModifier.EFtueStageType.NONE, FtueController._ftueStageType);

        Assert.False(FtueController.ShouldShowFtueArrows(false));
        Assert.False(FtueController.IsSafeAreaFtueFinished());
        Assert.False(FtueController.GetFirstBlueprintHasBeenPlaced());
        FtueController.FirstBlueprintPlaced();
        Assert.True(SaveDataFacade.GetBool(FtueController.SAVE_KEY_FIRST_BLUEPRINT, false));
    }
}

public class RevealPanelTests
{
    /// <summary>
    /// Returns an unopened panel with its models and HUD. Panel and content start inactive, so the
    /// tests can tell that Show switched them on.
    /// </summary>
    static (LevelUpSequence seq, GameObject[] models, HudFixture hud) Build(HeadlessFixture host)
    {
        var hud = HudFixture.Build(host);
        var ok = new GameObject("OK");
        ok.transform.SetParent(hud.Hud._content!.transform, false);
        ok.AddComponent<RectTransform>();
        hud.Hud._bottomOKBtn = ok.AddComponent<Button>();

        var panel = new GameObject("RevealPanel");
        panel.SetActive(false);
        var seq = panel.AddComponent<LevelUpSequence>();
        seq._revealCenterParent = new GameObject("Centre");
        seq._revealCenterParent.transform.position = new Vector3(0, 1, 0);
        seq._shadowObj = new GameObject("Shadow");
        seq._revealContent = new GameObject("Content");
        seq._revealContent.SetActive(false);
        seq._flash_pfx = new GameObject("Flash");
        seq._lvlTxt = new GameObject("Xp").AddComponent<Text>();
        seq._revealName = new GameObject("Name").AddComponent<Text>();
        // A model's index is the numeric value of its kind, so GOLF is expected at index 8.
        var models = new GameObject[13];
        for (int i = 0; i < models.Length; i++)
        {
            models[i] = GameObject.CreatePrimitive(PrimitiveType.Cube);
            models[i].name = "Model" + i;
            models[i].transform.localScale = new Vector3(0.2f, 0.2f, 0.2f);
            // Keeping the world position leaves each cube at the origin and 0.2 high although the
            // centre stands at height 1; the expected rise and shadow size depend on that height.
            models[i].transform.SetParent(seq._revealCenterParent.transform, true);
        }
        seq._3DCharacters = models;
        return (seq, models, hud);
    }

    [Fact]
    public void Revealing_a_kind_adds_two_experience_and_shows_its_model_name_and_total()
    {
        using var host = new HeadlessFixture();
        var (seq, models, _) = Build(host);
        GameManager._pSaveData._data._currentXP = 8;
        seq.Show(StockItem.EStockItemSubType.GOLF, StockItem.EStockItemType.SPORTS);
        Assert.Equal(10, GameManager._pSaveData._data._currentXP);
        Assert.True(seq._didLvlUp);
        Assert.True(seq.gameObject.activeSelf);
        Assert.True(seq._revealContent!.activeSelf);
        Assert.Equal(0f, GameManager.inputMoveFrac);
        Assert.True(models[8].activeSelf);
        Assert.False(models[7].activeSelf);
        Assert.Equal(0.618f, models[8].GetComponent<RotateObjYaw>()!.speed);
        Assert.Equal("GOLF", seq._revealName!.text);
        Assert.Equal("10 xp", seq._lvlTxt!.text);
        // A model 0.2 high: f = -2.246243, g = -0.1231215.
        Assert.Equal(1f + 0.056156075f, seq._revealCenterParent!.transform.position.Y, 4);
        // With the f above, the shadow's scale is 1 + f / 4 = 0.43843925, and the centre's rise is
        // -f / 40 = 0.056156075.
        Assert.Equal(0.43843925f, seq._shadowObj!.transform.localScale.X, 4);
    }

    [Fact]
    public void Movement_stays_held_while_the_panel_is_up_even_after_the_fade_back_from_black_ends()
    {
        using var host = new HeadlessFixture();
        var (seq, _, _) = Build(host);
        seq.Show(StockItem.EStockItemSubType.SHIRT, StockItem.EStockItemType.CLOTHES);
        // Plays the part of the fade giving movement back: the open panel must return it to 0
        // within one frame, and once the panel is inactive the same write must last.
        GameManager.inputMoveFrac = 1f;
        host.Step();
        Assert.Equal(0f, GameManager.inputMoveFrac);
        seq.gameObject.SetActive(false);
        GameManager.inputMoveFrac = 1f;
        host.Step();
        Assert.Equal(1f, GameManager.inputMoveFrac);
    }

    [Fact]
    public void The_first_press_of_ok_closes_the_reveal_and_a_second_press_does_nothing()
    {
        using var host = new HeadlessFixture();
        var (seq, _, hud) = Build(host);
        seq.Show(StockItem.EStockItemSubType.BEAR, StockItem.EStockItemType.ANIMAL_TOY);
        // Opening twice before the press makes one press answer for both openings.
        seq.Show(StockItem.EStockItemSubType.BEAR, StockItem.EStockItemType.ANIMAL_TOY);
        var ok = hud.Hud._bottomOKBtn!;
        ok.onClick.Invoke();
        Assert.False(seq._flash_pfx!.activeSelf);
        // The flash serves as the probe: a handler still on the button after the first press would
        // switch it off again.
        seq._flash_pfx.SetActive(true);
        ok.onClick.Invoke();
        Assert.True(seq._flash_pfx.activeSelf);
    }
}

public class DirectionArrowTests
{
    [Fact]
    public void The_arrow_floats_toward_a_far_target_and_hides_near_it_only_with_auto_hide()
    {
        using var host = new HeadlessFixture();
        new Trazul.Tests.World.ManagerFixture().Register();
        Trazul.Engine.Scenes.SceneManager.LoadScene("Game");
        Assert.True(host.StepUntil(() => GameManager._pIsInitialised, 240));
        var player = GameManager._pPlayer!;
        player.transform.position = Vector3.Zero;
        var arrow = new GameObject("Arrow").AddComponent<DirectionArrow>();
        var target = new GameObject("Target").transform;
        target.position = new Vector3(0f, 0f, 20f);

        arrow.SetTarget(target);
        arrow.Show(true);
        Assert.True(arrow.gameObject.activeSelf);
        // No frame has run since Show, so the arrow is placed at once: 3.75 along the way to the
        // target at distance 20, and 1.618 up.
        Assert.Equal(3.75f, arrow.transform.position.Z, 2);
        Assert.Equal(1.618f, arrow.transform.position.Y, 2);

        // The distance drops from 20 to 8, which counts as near, so auto-hide both hides the arrow
        // and drops its target.
        player.transform.position = new Vector3(0f, 0f, 12f);
        host.Step();
        Assert.False(arrow.gameObject.activeSelf);
        Assert.Null(arrow.target);

        arrow.Show(false);
        // The target has to be set again because hiding cleared it; at the same distance of 8 the
        // arrow now stays.
        arrow.SetTarget(target);
        host.Step();
        Assert.True(arrow.gameObject.activeSelf);
        Assert.Same(target, arrow.target);
    }
}
