using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Tests.Screens.Hud;

/// <summary>
/// The HUD of the game scene keeps its counters at the corners and edges of the safe area at any window size and
/// aspect: each one's gap to its edge is its authored gap at the canvas's scale, and a window resized in play lays
/// the HUD out again.
/// </summary>
public class HudAnchorTests : IDisposable
{
    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    // Screen rectangle (pixels, bottom-left origin) of an overlay element.
    static (float xMin, float yMin, float xMax, float yMax) OnScreen(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return (c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X), c.Max(p => p.Y));
    }

    // Window sizes in play order: the same run is resized from one to the next. Safe areas inset some of them.
    public static TheoryData<int, int, int, int> Windows => new()
    {
        { 1280, 720, 0, 0 }, { 960, 540, 0, 0 }, { 800, 600, 0, 0 }, { 540, 960, 0, 0 }, { 2560, 1080, 0, 0 }, { 1280, 720, 60, 40 },
    };

    [Fact]
    public void The_counters_keep_their_corners_and_edges_at_every_window_size_and_safe_area()
    {
        using var host = new HeadlessFixture(1f / 60f, _data.Path);
        GameIsland.Start(host);
        var hud = ScreenGame._pInstance!;

        foreach (var (w, h, insetX, insetTop) in Windows.Select(r => ((int)r[0], (int)r[1], (int)r[2], (int)r[3])))
        {
            Screen.SetResolution(w, h, false);
            host.SafeArea = new Rect(insetX, 0f, w - 2f * insetX, h - insetTop);
            host.Step(3);
            float scale = MathF.Sqrt(w / 1280f * (h / 720f));
            float left = insetX, right = w - insetX, top = h - insetTop;
            string at = $"{w}x{h} inset {insetX}/{insetTop}";

            var coins = OnScreen(hud._coinsRect!);
            Assert.True(MathF.Abs((coins.xMin + coins.xMax) / 2f - w / 2f) < 1f, at + ": coins not centred");
            Assert.True(MathF.Abs(top - coins.yMax - 12f * scale) < 1.5f, $"{at}: coins top gap {top - coins.yMax}");

            var ammo = OnScreen(hud._ammoRect!);
            Assert.True(MathF.Abs(right - ammo.xMax - 24f * scale) < 1.5f, $"{at}: ammo right gap {right - ammo.xMax}");
            Assert.True(MathF.Abs(top - ammo.yMax - 16f * scale) < 1.5f, $"{at}: ammo top gap {top - ammo.yMax}");

            var gear = OnScreen((RectTransform)hud._settingsBtn!.transform);
            Assert.True(MathF.Abs(gear.xMin - left - 26f * scale) < 1.5f, $"{at}: settings left gap {gear.xMin - left}");

            // Nothing of the top row leaves the window or meets another counter.
            foreach (var r in new[] { coins, ammo, gear })
                Assert.True(r.xMin >= 0f && r.xMax <= w && r.yMin >= 0f && r.yMax <= h, $"{at}: {r} is outside the window");
            Assert.True(coins.xMax < ammo.xMin && gear.xMax < coins.xMin, at + ": counters overlap");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(540, 960)]
    public void The_first_offers_price_shows_whole_below_the_hud_from_the_start_position(int w, int h)
    {
        using var host = new HeadlessFixture(1f / 60f, _data.Path);
        Screen.SetResolution(w, h, false);
        GameIsland.Start(host, settleSeconds: 1.5f);
        var hud = ScreenGame._pInstance!;
        var panel = GameManager.GetTileById("FTUE_ASSEMBLER")!._tileLocked!;
        Assert.True(panel.IsLockedVisualVisible(), "the first offer does not show");
        var row = (RectTransform)panel._elements[0]._panel!.transform;
        var c = new Vector3[4];
        row.GetWorldCorners(c);
        var cam = Trazul.Engine.Rendering.Camera.main!;
        var s = c.Select(p => cam.WorldToScreenPoint(p)).ToArray();
        float xMin = s.Min(p => p.X), xMax = s.Max(p => p.X), yMin = s.Min(p => p.Y), yMax = s.Max(p => p.Y);
        float top = hud.GetTopRowBottom();
        Assert.True(top < h && top > h * 0.6f, "the HUD's top row ends at " + top);
        Assert.True(xMin >= 0f && xMax <= w && yMin >= 0f && yMax <= top,
            $"the price at ({xMin}, {yMin})..({xMax}, {yMax}) is not inside the window below the HUD (top row ends at {top})");
    }
}
