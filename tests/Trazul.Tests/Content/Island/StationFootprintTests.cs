using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Navigation;
using Trazul.Engine.Rendering;

namespace Trazul.Tests.Content.Island;

/// <summary>
/// What an unlocked station shows and blocks: its solid parts keep the player out, its flat parts stay on its own
/// cell, and buying a cell in play sets off its burst of dust and confetti.
/// </summary>
public class StationFootprintTests : IDisposable
{
    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void The_assemblers_chute_keeps_the_player_out_its_hoppers_hang_clear_and_the_yards_pads_stay_on_their_cells()
    {
        using var host = new HeadlessFixture(1f / 60f, _data.Path);
        var build = GameIsland.Start(host);
        var assembler = build.Find("FTUE_ASSEMBLER")!;
        assembler.Component!.Unlock(true, false);
        host.Step(2);
        // The hoppers hang over the feed clear of the player's head (3.6 high): the player feeds them from under them.
        foreach (var name in new[] { "Hopper L", "Hopper R" })
        {
            var hopper = assembler.Unlocked.transform.Find(name)!;
            Assert.True(hopper.position.Y - hopper.localScale.Y * 0.5f > 3.6f, name + " hangs into the player's height");
        }
        foreach (var name in new[] { "Chute" })
        {
            var part = assembler.Unlocked.transform.Find(name)!;
            Assert.NotNull(assembler.Unlocked.transform.Find(name + " Footprint")!.GetComponent<NavMeshObstacle>());
            // A walk from the plaza to the point under the part ends short of it: the player cannot stand there.
            var under = new Vector3(part.position.X, 0f, part.position.Z);
            var path = new NavMeshPath();
            NavMesh.CalculatePath(new Vector3(0f, 0f, -16f), under, NavMesh.AllAreas, path);
            var end = path.corners.Length > 0 ? path.corners[^1] : new Vector3(0f, 0f, -16f);
            Assert.True(path.status != NavMeshPathStatus.PathComplete && Vector3.Distance(end, under) > 0.9f,
                $"{name} can be walked into: the walk ends at {end}");
        }

        var yards = build.Tiles.Where(t => t.Row.Contents == IslandContents.TurretYard).ToList();
        Assert.NotEmpty(yards);
        foreach (var yard in yards)
        {
            var pad = yard.Unlocked.GetComponentsInChildren<MeshRenderer>(true).Single(r => r.name == "Pad");
            var b = pad.bounds;
            float half = IslandLayout.CELL * 0.5f;
            Assert.True(b.min.X >= yard.Row.X - half && b.max.X <= yard.Row.X + half && b.min.Z >= yard.Row.Z - half && b.max.Z <= yard.Row.Z + half,
                $"{yard.Row.Id}'s cash pad {b.min}..{b.max} leaves its cell at ({yard.Row.X}, {yard.Row.Z})");
        }
    }

    [Fact]
    public void A_cell_bought_in_play_bursts_while_it_punches_and_the_shake_keeps_its_time()
    {
        using var host = new HeadlessFixture(1f / 60f, _data.Path);
        var build = GameIsland.Start(host, settleSeconds: Tile.INIT_UNLOCK_EFFECT_DELAY + 0.5f);
        var tile = build.Find("FTUE_ASSEMBLER")!.Component!;
        var burst = tile._unlockedPfx;
        Assert.NotNull(burst);
        Assert.False(burst!.isPlaying);

        tile.Unlock(true, false);
        host.Step(3);
        int confetti = burst.GetComponentsInChildren<ParticleSystem>(true).Sum(p => p.particleCount);
        Assert.True(confetti > 40, "the burst threw " + confetti + " particles");
        // The punch of the cell runs its half second and the cell comes back to its size; the burst is gone in two.
        host.StepSeconds(0.6f);
        Assert.Equal(Vector3.One, tile.transform.localScale);
        host.StepSeconds(1.5f);
        Assert.Equal(0, burst.GetComponentsInChildren<ParticleSystem>(true).Sum(p => p.particleCount));
    }
}
