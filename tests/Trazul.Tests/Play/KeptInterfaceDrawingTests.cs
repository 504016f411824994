using System.Numerics;
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.UI;

namespace Trazul.Tests.Play;

/// <summary>
/// The island's canvases hand over the drawing they kept only while a walk would record the same: counters counting,
/// bubbles filling, panels popping, price labels coming and going, the player buying a cell while the HUD's coins fly.
/// Each kept drawing, a canvas's or a subtree's in a canvas walked, is compared with a walk made beside it, and each kept
/// translation onto the render system's lists with the commands translated afresh.
/// </summary>
public class KeptInterfaceDrawingTests
{
    sealed class Stick : IInputSource
    {
        public Vector2 Axes;
        public void Poll(InputState state) => state.StickAxes = Axes;
    }

    static void Run(HeadlessFixture host, int frames, Action<int>? beforeFrame = null)
    {
        var ui = host.Runtime.GetSystem<UISystem>();
        ui.CheckKeptDrawing = true;
        long kept = 0, subtrees = 0, translations = 0;
        for (int i = 0; i < frames; i++)
        {
            beforeFrame?.Invoke(i);
            host.Step();
            kept += ui.KeptCanvasCount;
            subtrees += ui.KeptSubtreeCount;
            translations += ui.KeptTranslationCount;
        }
        Assert.Equal(0, ui.KeptDrawingMismatches);
        // Most canvases rest most of the time: the comparison above is of kept drawings, not of walks.
        Assert.True(kept > frames * 3L, $"{kept} canvases handed over in {frames} frames");
        // The HUD is walked while its counter pops or coins fly, its still panels handed over and compared too.
        Assert.True(subtrees > frames / 10, $"{subtrees} subtrees handed over in {frames} frames");
        // Their replay onto the render system's lists hands over what they were replayed as, compared with a translation too.
        Assert.True(translations > frames * 3L, $"{translations} translations handed over in {frames} frames");
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_full_island_at_work_hands_over_only_what_a_walk_draws()
    {
        using var random = new RandomStateScope(11);
        using var data = new TestDataFolder();
        SavedGame.In(data.Path).UnlockEveryTile().Coins(5000).Save();
        using var host = new HeadlessFixture(dataPath: data.Path);
        GameIsland.Start(host);
        host.Step(600);
        Run(host, 1800);
    }

    [Fact]
    public void A_first_start_with_the_player_walking_and_buying_hands_over_only_what_a_walk_draws()
    {
        using var random = new RandomStateScope(3);
        using var host = new HeadlessFixture();
        var stick = new Stick();
        host.Runtime.InputSources.Add(stick);
        var player = IslandPlay.Start(host);
        IslandPlay.SetCoins(200);
        IslandPlay.Place(player, IslandPlay.BeforeAssembler, 0f);
        // Standing at the assembler's cell pays into it (coins fly from the HUD), then a circle on the plaza.
        Run(host, 900, i => stick.Axes = i < 300 ? Vector2.Zero : new Vector2(MathF.Cos(i * 0.05f), MathF.Sin(i * 0.05f)));
        Assert.True(IslandPlay.Tile(IslandPlay.ASSEMBLER)._pIsUnlocked, "the assembler was not bought");
    }
}
