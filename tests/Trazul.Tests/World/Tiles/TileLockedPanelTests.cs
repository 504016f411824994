/*
 * Covers the panel that a locked tile shows: its cost rows, its alternative advertisement look,
 * its fading and its tutorial arrow. TileFixture builds cells with a _tileLocked panel, and the
 * tests drive that panel through Setup and ToggleVisual, or through the tile's
 * TryUnlockOrRefreshUI. Time matters here, since the same ToggleVisual call switches at once
 * shortly after the scene starts and fades later. The tests therefore step the host to move the
 * clock and let per-frame updates run before they look at the result.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;

namespace Trazul.Tests.World.Tiles;

public class TileLockedPanelTests
{
    [Fact]
    public void A_cost_paid_down_to_zero_hides_its_row_while_the_others_stay()
    {
        using var host = new HeadlessFixture();
        var f = new TileFixture();
        f.Add("S", 0, 0);
        var a = f.Add("A", 16, 0, new[] { TileFixture.Coins(40), TileFixture.Wood(6) });
        f.Start();
        // The panel has three rows and the cell two costs, so the third row starts hidden.
        var rows = a._tileLocked!._elements;
        Assert.Equal(new[] { true, true, false }, rows.Select(r => r._panel!.activeSelf));
        Assert.Equal("40", rows[0]._amountText!.text);
        Assert.Equal("6", rows[1]._amountText!.text);

        // Payment is imitated by lowering the runtime amounts directly; the refresh then has to be
        // asked for. Rows keep their index: with coins at 0, row 0 hides and wood stays in row 1
        // instead of moving up.
        a._runtimeResourceRequirements[0]._amount = 0;
        a._runtimeResourceRequirements[1]._amount = 2;
        a.TryUnlockOrRefreshUI(true);
        Assert.Equal(new[] { false, true, false }, rows.Select(r => r._panel!.activeSelf));
        Assert.Equal("2", rows[1]._amountText!.text);
        // One cost is still owed (2 wood), so the refresh must not unlock the cell.
        Assert.False(a._isUnlocked);
    }

    [Fact]
    public void A_panel_with_fewer_rows_than_costs_shows_current_amounts_in_its_rows_and_reports_the_rest_once()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var f = new TileFixture();
        var a = f.Add("A", 0, 0, new[] { TileFixture.Coins(1), TileFixture.Coins(2), TileFixture.Coins(3), TileFixture.Coins(4) });
        var rows = a._tileLocked!._elements;
        // A stale text is planted so that a row skipped by Setup would be noticed.
        rows[0]._amountText!.text = "old";
        a._tileLocked.Setup(a._resourceRequirements, null, null, false);
        // No row keeps the price of an earlier refresh: each shows the cost it stands for now.
        Assert.Equal(new[] { "1", "2", "3" }, rows.Select(r => r._amountText!.text));
        Assert.All(rows, r => Assert.True(r._panel!.activeSelf));
        // The second cost is now 0, so row 1 hides while row 0 moves from 1 to 9. There are still
        // four costs for three rows, which makes this the second Setup call that could report the
        // shortage.
        a._tileLocked.Setup(new[] { TileFixture.Coins(9), TileFixture.Coins(0), TileFixture.Coins(3), TileFixture.Coins(4) }, null, null, false);
        Assert.Equal("9", rows[0]._amountText!.text);
        Assert.False(rows[1]._panel!.activeSelf);
        // Single proves that the repeated shortage was logged one time, not once per Setup call.
        Assert.Single(log.Errors, e => e.Contains("[TileLocked] Setup: ") && e.Contains("3 cost rows for 4 costs"));

        a._tileLocked.Setup(null, null, null, false);               // nothing to pay: every row hidden, no failure
        Assert.All(rows, r => Assert.False(r._panel!.activeSelf));
    }

    [Fact]
    public void The_alternative_panel_and_the_spawner_look_replace_the_cost_rows()
    {
        using var host = new HeadlessFixture();
        var f = new TileFixture();
        var a = f.Add("A", 0, 0, new[] { TileFixture.Coins(5) });
        var panel = a._tileLocked!;
        var icon = new GameObject("AdIcon").AddComponent<Trazul.Engine.UI.Image>();
        panel._lockedTileAdIcon = icon;
        var sprite = Sprite.Create(Texture2D.whiteTexture, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
        // The last argument selects the alternative panel. The cost rows are hidden even though 5
        // coins are still owed, and the sprite is handed to the icon, which ends up at scale 2.
        panel.Setup(a._runtimeResourceRequirements, null, sprite, true);
        Assert.False(panel._resourcesPanel!.activeSelf);
        Assert.True(panel._adPanel!.activeSelf);
        Assert.Same(sprite, icon.sprite);
        Assert.Equal(new Vector3(2f, 2f, 2f), icon.transform.localScale);

        var spawner = a.gameObject.AddComponent<TileSpawner>();
        // With a spawner passed in and the alternative look off, neither panel may remain, so this
        // also checks that the state left by the previous Setup is cleared.
        panel.Setup(a._runtimeResourceRequirements, spawner, null, false);
        Assert.False(panel._resourcesPanel.activeSelf);
        Assert.False(panel._adPanel.activeSelf);
    }

    [Fact]
    public void Inside_the_scene_start_grace_a_panel_switches_at_once_later_it_fades()
    {
        using var host = new HeadlessFixture();
        var f = new TileFixture();
        var a = f.Add("A", 0, 0, new[] { TileFixture.Coins(5) });
        var panel = a._tileLocked!;
        // No time has passed since the scene started, so alpha jumps to its end value within the
        // call even though this is the same call that fades later.
        panel.ToggleVisual(false, true);
        Assert.Equal(0f, panel._canvasGroup!.alpha);
        panel.ToggleVisual(true, true);
        Assert.Equal(1f, panel._canvasGroup.alpha);
        Assert.True(panel._lockObstacle!.enabled);

        // Steps just past the five-second grace, after which ToggleVisual fades instead of
        // switching.
        host.StepSeconds(5.1f);
        panel.ToggleVisual(false, true);
        Assert.False(panel._lockObstacle.enabled);                  // the obstacle follows at once
        Assert.Equal(1f, panel._canvasGroup.alpha);
        host.StepSeconds(0.25f);
        Assert.InRange(panel._canvasGroup.alpha, 0.01f, 0.99f);     // still fading out (0.5 s)
        // 0.25 s and 0.3 s add up to 0.55 s, just beyond the 0.5 s fade-out, so alpha must have
        // reached exactly 0.
        host.StepSeconds(0.3f);
        Assert.Equal(0f, panel._canvasGroup.alpha);
        panel.ToggleVisual(true, true);
        host.StepSeconds(0.27f);
        Assert.Equal(1f, panel._canvasGroup.alpha);                 // in over 0.25 s
    }

    [Fact]
    public void A_nested_panel_is_left_alone_by_the_offer_rule_and_only_its_obstacle_goes_off()
    {
        using var host = new HeadlessFixture();
        var f = new TileFixture();
        var a = f.Add("A", 0, 0, new[] { TileFixture.Coins(5) }, lockedNested: true);
        var panel = a._tileLocked!;
        // The second argument differs between the two calls: the panel is first shown with false,
        // and the later request to hide it with true leaves it visible while its obstacle still
        // switches off.
        panel.ToggleVisual(true, false);
        Assert.True(panel.IsLockedVisualVisible() && panel._lockObstacle!.enabled);
        panel.ToggleVisual(false, true);
        Assert.True(panel.IsLockedVisualVisible());
        Assert.False(panel._lockObstacle.enabled);
    }

    [Fact]
    public void The_tutorial_arrow_shows_only_at_the_tiles_stage_while_the_panel_is_visible()
    {
        using var host = new HeadlessFixture();
        var f = new TileFixture();
        var a = f.Add("A", 0, 0, new[] { TileFixture.Coins(5) });
        var panel = a._tileLocked!;
        var arrow = new GameObject("Arrow");
        arrow.transform.SetParent(panel.transform, false);
        panel._ftueUnlockArrow = arrow;
        panel.ToggleVisual(true, true);
        FtueController._ftueStageType = FtueStageModifier.EFtueStageType.TILES;
        // The arrow is updated as frames run, not when the stage is assigned, so a few steps are
        // needed before each check.
        host.Step(3);
        Assert.True(arrow.activeSelf);
        FtueController._ftueStageType = FtueStageModifier.EFtueStageType.NONE;
        host.Step(3);
        Assert.False(arrow.activeSelf);
        // The stage is right again but the panel is hidden, which shows that both conditions must
        // hold together.
        FtueController._ftueStageType = FtueStageModifier.EFtueStageType.TILES;
        panel.ToggleVisual(false, true);
        host.Step(3);
        Assert.False(arrow.activeSelf);
    }
}
