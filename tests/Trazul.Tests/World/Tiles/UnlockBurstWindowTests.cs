using KelvoEngine;
using Trazul.Engine;

namespace Trazul.Tests.World.Tiles;

/// <summary>The unlock's payoff in a window: the burst of dust and confetti is drawn over the bought cell.</summary>
public class UnlockBurstWindowTests : IDisposable
{
    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    [DisplayFact]
    public void A_cell_bought_in_play_shows_its_burst_in_the_window()
    {
        PngImage Shot(bool burst, string name) => IslandWindow.Shot<UnlockDriver>(_data.Path, name, 2000, d => d._burst = burst,
            d => Assert.True(d._unlocked, "the assembler cell was not unlocked"));

        var without = Shot(false, "without");
        var with = Shot(true, "with");
        int changed = 0;
        for (int y = 0; y < with.Height; y++)
            for (int x = 0; x < with.Width; x++)
            {
                var (r1, g1, b1) = with.At(x, y);
                var (r0, g0, b0) = without.At(x, y);
                if (Math.Abs(r1 - r0) + Math.Abs(g1 - g0) + Math.Abs(b1 - b0) > 60) changed++;
            }
        Assert.True(changed > 400, "the burst changed " + changed + " pixels");
    }

    // Unlocks the first offer as a purchase does once the start-up grace is over, and quits a tenth of a second of
    // game time later (six frames at full speed): the picture is taken then, while the burst flies. Counting game
    // time rather than frames keeps the moment when a busy machine draws fewer, longer frames. Without the burst the
    // cell unlocks the same way.
    sealed class UnlockDriver : Behaviour
    {
        public bool _burst;
        public bool _unlocked;
        float _unlockedAt = -1f;

        protected override void Update()
        {
            if (_unlockedAt >= 0f && Time.time - _unlockedAt >= 0.1f) Application.Quit();
            if (_unlocked || !GameManager._pIsInitialised || Time.timeSinceLevelLoad <= Tile.INIT_UNLOCK_EFFECT_DELAY + 0.2f) return;
            var tile = GameManager.GetTileById("FTUE_ASSEMBLER");
            if (tile == null) return;
            if (!_burst) tile._unlockedPfx = null;
            tile.Unlock(true, false);
            _unlocked = true;
            _unlockedAt = Time.time;
        }
    }
}
