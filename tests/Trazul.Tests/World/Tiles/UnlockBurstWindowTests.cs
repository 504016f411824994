using KelvoEngine;
using Trazul.Engine;

namespace Trazul.Tests.World.Tiles;

/// <summary>The unlock's payoff in a window: the burst of dust and confetti is drawn over the bought cell.</summary>
public class UnlockBurstWindowTests : IDisposable
{
    readonly TestDataFolder _data = new();

    (Vector2 Min, Vector2 Max) _cellBox;

    public void Dispose() => _data.Dispose();

    [DisplayFact]
    public void A_cell_bought_in_play_shows_its_burst_in_the_window()
    {
        PngImage Shot(bool burst, string name) => IslandWindow.Shot<UnlockDriver>(_data.Path, name, 2000, d => d._burst = burst,
            d =>
            {
                Assert.True(d._unlocked, "the assembler cell was not unlocked");
                _cellBox = d._cellBox;
            });

        var without = Shot(false, "without");
        var with = Shot(true, "with");
        // The neighbouring cell that opens with it bursts in both runs, its particles drawn differently in each: only
        // the bought cell's own square and the air just above it count.
        var (min, max) = _cellBox;
        int x0 = (int)(min.X * with.Width), x1 = (int)(max.X * with.Width), y0 = (int)((1f - max.Y) * with.Height), y1 = (int)((1f - min.Y) * with.Height);
        int changed = 0, all = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(with.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(with.Width, x1); x++, all++)
            {
                var (r1, g1, b1) = with.At(x, y);
                var (r0, g0, b0) = without.At(x, y);
                if (Math.Abs(r1 - r0) + Math.Abs(g1 - g0) + Math.Abs(b1 - b0) > 60) changed++;
            }
        Assert.True(changed > 800, "the burst changed " + changed + " of the " + all + " pixels over the cell (" + x0 + ".." + x1 + ", " + y0 + ".." + y1 + ")");
    }

    // Unlocks the first offer as a purchase does once the start-up grace is over, and quits a quarter of a second of
    // game time later, when the dust has spread over the cell and the confetti flies above it: the picture is taken
    // then. Without the burst the cell unlocks the same way.
    sealed class UnlockDriver : Behaviour
    {
        public bool _burst;
        public bool _unlocked;
        /// <summary>
        /// Where the cell's square and the air a few units above it are in the picture when it unlocked: the least and
        /// the greatest viewport point (from the bottom left).
        /// </summary>
        public (Vector2 Min, Vector2 Max) _cellBox;
        float _unlockedAt = -1f;

        protected override void Update()
        {
            if (_unlockedAt >= 0f && Time.time - _unlockedAt >= 0.25f) Application.Quit();
            if (_unlocked || !GameManager._pIsInitialised || Time.timeSinceLevelLoad <= Tile.INIT_UNLOCK_EFFECT_DELAY + 0.2f) return;
            var tile = GameManager.GetTileById("FTUE_ASSEMBLER");
            if (tile == null) return;
            if (!_burst) tile._unlockedPfx = null;
            tile.Unlock(true, false);
            var view = Trazul.Engine.Rendering.Camera.main;
            if (view != null)
            {
                var min = new Vector2(float.MaxValue);
                var max = new Vector2(float.MinValue);
                var middle = tile.transform.position;
                for (int corner = 0; corner < 8; corner++)
                {
                    var p = view.WorldToViewportPoint(middle + new Vector3((corner & 1) == 0 ? -8f : 8f, (corner & 4) == 0 ? 0f : 4f, (corner & 2) == 0 ? -8f : 8f));
                    min = Vector2.Min(min, new Vector2(p.X, p.Y));
                    max = Vector2.Max(max, new Vector2(p.X, p.Y));
                }
                _cellBox = (min, max);
            }
            _unlocked = true;
            _unlockedAt = Time.time;
        }
    }
}
