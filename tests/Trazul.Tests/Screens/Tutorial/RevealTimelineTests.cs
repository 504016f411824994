using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.UI;

namespace Trazul.Tests.Screens.Tutorial;

/// <summary>The new-stock reveal on the authored island, from the cut to black to the player walking again.</summary>
public class RevealTimelineTests
{
    static LevelUpSequence Panel() => Assert.IsType<LevelUpSequence>(EngineObject.FindObjectOfType<LevelUpSequence>(true));

    static float Black() => ScreenOverlayFadeToBlack._pInstance!._canvasGroup!.alpha;

    [Fact]
    public void The_reveal_cuts_to_black_opens_the_turning_model_in_its_panel_and_ok_closes_it_levels_up_and_frees_the_player()
    {
        using var host = new HeadlessFixture();
        GameIsland.Start(host, settleSeconds: 1f);
        var hud = ScreenGame._pInstance!;
        var seq = Panel();
        var camera = seq._revealCamera!;
        GameManager._pSaveData._data._currentXP = 8;
        int level = GameManager._pSaveData._data._currentLvl;
        GameManager.ShowXPLevelUpSequence(StockItem.EStockItemSubType.GOLF, StockItem.EStockItemType.SPORTS);

        // The cut to black: a second, the player held, the panel still shut.
        host.StepSeconds(0.5f);
        Assert.InRange(Black(), 0.2f, 0.95f);
        Assert.True(GameManager._pIsMovementHeld);
        Assert.False(seq.gameObject.activeSelf);
        host.StepSeconds(0.55f);

        // Open: the golf model turns on the reveal's stage, filmed into the panel; the HUD's content gives way to OK.
        Assert.True(seq.gameObject.activeInHierarchy);
        var model = seq._3DCharacters[(int)StockItem.EStockItemSubType.GOLF]!;
        Assert.True(model.activeInHierarchy);
        Assert.Equal(GameSceneRoots.REVEAL_LAYER, model.GetComponentInChildren<Trazul.Engine.Rendering.MeshRenderer>()!.gameObject.layer);
        Assert.True(camera.isActiveAndEnabled);
        Assert.Same(camera.targetTexture, seq.GetComponentInChildren<RawImage>()!.texture);
        Assert.Equal(0, GameManager._pMainCamera!.cullingMask & (1 << GameSceneRoots.REVEAL_LAYER));
        Assert.Equal("GOLF", seq._revealName!.text);
        Assert.Equal(10, GameManager._pSaveData._data._currentXP);
        Assert.False(hud._pContentVisible);
        Assert.True(hud._pContinueBtn!.gameObject.activeSelf);
        float yaw = model.transform.eulerAngles.Y;
        host.StepSeconds(1.2f);
        Assert.NotEqual(yaw, model.transform.eulerAngles.Y);
        Assert.Equal(0f, Black());
        // Back from black the reveal still holds the player.
        Assert.True(GameManager._pIsMovementHeld);

        // OK: a quarter second, a second to black, the panel goes, back from black with the HUD and the new level.
        hud._pContinueBtn.onClick.Invoke();
        host.StepSeconds(0.2f);
        Assert.True(seq.gameObject.activeSelf);
        host.StepSeconds(1.1f);
        Assert.False(seq.gameObject.activeSelf);
        Assert.False(camera.isActiveAndEnabled);
        Assert.True(hud._pContentVisible);
        Assert.False(hud._pContinueBtn.gameObject.activeSelf);
        Assert.Equal(level + 1, GameManager._pSaveData._data._currentLvl);
        Assert.True(GameManager._pIsMovementHeld);
        // The pan's two seconds, then the player walks.
        host.StepSeconds(2.2f);
        Assert.False(GameManager._pIsMovementHeld);
    }

    [Fact]
    public void A_kind_without_a_model_is_logged_and_the_unknown_model_stands_in()
    {
        using var host = new HeadlessFixture();
        GameIsland.Start(host);
        var seq = Panel();
        var models = seq._3DCharacters;
        int golf = (int)StockItem.EStockItemSubType.GOLF;
        models[golf] = null;
        seq.Show(StockItem.EStockItemSubType.GOLF, StockItem.EStockItemType.SPORTS);
        Assert.True(host.Logged(LogType.Warning, "[LevelUpSequence] Show: no model for GOLF; the unknown model stands in"));
        Assert.Same(models[0], seq._reveal3D_Obj);
        Assert.True(models[0]!.activeSelf);

        // Past the end of the list (and with no unknown model) the panel opens without one.
        seq._3DCharacters = [null, models[1]];
        seq.Show((StockItem.EStockItemSubType)40, StockItem.EStockItemType.SPORTS);
        Assert.True(host.Logged(LogType.Warning, "the panel shows no model"));
        Assert.Null(seq._reveal3D_Obj);
        Assert.True(seq._revealContent!.activeSelf);
    }
}
