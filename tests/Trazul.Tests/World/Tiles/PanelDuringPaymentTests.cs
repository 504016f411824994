using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Tests.World.Tiles;

/// <summary>
/// The price panel of the first offer while it is paid: it keeps the size it was built at (the pop at each step
/// swells it by a tenth at most and springs back) and its price, and it never darkens the view behind it.
/// </summary>
public class PanelDuringPaymentTests : IDisposable
{
    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    static Tile Assembler() => GameManager.GetTileById("FTUE_ASSEMBLER") ?? throw new InvalidOperationException("no assembler cell");

    [Fact]
    public void Walking_into_the_first_offer_pays_it_with_the_panel_at_its_built_size_and_its_price_showing()
    {
        using var host = new HeadlessFixture(1f / 60f, _data.Path);
        GameIsland.Start(host, settleSeconds: 0.5f);
        var tile = Assembler();
        var canvas = tile._tileLocked!._canvasTrans!;
        var built = canvas.localScale;
        Assert.True(built.X < 0.2f, "the panel is built small, in canvas units: " + built);
        var amount = tile._tileLocked._elements[0]._amountText!;

        host.Keys.Press(KeyCode.W);
        int payingFrames = 0;
        float largest = 0f, smallest = float.MaxValue;
        var seen = new HashSet<string>();
        for (int i = 0; i < 1200 && !tile._pIsUnlocked; i++)
        {
            host.Step();
            if (!tile._pIsPaymentRunning && tile._runtimeResourceRequirements[0]._amount == 50) continue;
            payingFrames++;
            largest = MathF.Max(largest, canvas.localScale.X / built.X);
            smallest = MathF.Min(smallest, canvas.localScale.X / built.X);
            Assert.Equal(built.Y, canvas.localScale.Y, 4);
            if (!tile._pIsUnlocked) seen.Add(amount.text);
        }
        host.Keys.Release(KeyCode.W);

        Assert.True(tile._pIsUnlocked, "the offer was not paid");
        Assert.True(payingFrames > 10, "the payment took " + payingFrames + " frames");
        Assert.InRange(largest, 1f, 1.11f);
        Assert.InRange(smallest, 0.89f, 1f);
        // The price counted down in view: several amounts between 50 and 0 were shown.
        Assert.True(seen.Count >= 3 && seen.All(t => int.TryParse(t, out int n) && n is >= 0 and <= 50), string.Join(",", seen));
    }

    // The assembler cell's panel popping as every payment step pops it, in a window: the scene around it keeps its
    // brightness (a panel blown up to scale one was a dark plane over half the view).
    [DisplayFact]
    public void A_panel_popping_at_every_step_leaves_the_view_as_bright_as_without_it()
    {
        double Brightness(bool pop, string name)
        {
            var png = IslandWindow.Shot<PopDriver>(_data.Path, name, 300, d => d._pop = pop,
                d => Assert.True(!pop || d._pops > 20, "the panel popped " + d._pops + " times"));
            double sum = 0;
            for (int y = 0; y < png.Height; y++)
                for (int x = 0; x < png.Width; x++)
                {
                    var (r, g, b) = png.At(x, y);
                    sum += 0.2126 * r + 0.7152 * g + 0.0722 * b;
                }
            return sum / (png.Width * png.Height);
        }

        double still = Brightness(false, "still"), popping = Brightness(true, "popping");
        Assert.True(popping > still * 0.93, $"mean brightness {popping:F1} while popping, {still:F1} without");
    }

    sealed class PopDriver : Behaviour
    {
        public bool _pop;
        public int _pops;

        protected override void Update()
        {
            if (!_pop || !GameManager._pIsInitialised || Time.frameCount % 4 != 0) return;
            var tile = GameManager.GetTileById("FTUE_ASSEMBLER");
            if (tile == null || tile._tileLocked == null) return;
            tile._tileLocked.DoScalePopAnimation();
            _pops++;
        }
    }
}
