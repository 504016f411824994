using System.Numerics;
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.Rigs;

namespace Trazul.Tests.Play;

/// <summary>
/// What the island does never depends on what the camera sees: the figures no camera draws rest their poses and the
/// particle loops no camera draws rest their particles, but a market played with the camera blind (it draws nothing,
/// so every figure is unseen) ends every customer's visit as the same market played in sight.
/// </summary>
public class UnseenPlayTests
{
    readonly record struct Outcome(int Spawned, int Left, int Coins, string Customers);

    static Outcome Play(bool blind)
    {
        using var random = new RandomStateScope(20_261);
        using var host = new HeadlessFixture();
        var player = IslandPlay.Start(host);
        WaveManager.FindInScene()!.gameObject.SetActive(false);
        IslandPlay.OpenStockedMarket(host, player, "STAND_BEAR", "STAND_GIRAFFE");
        player.WarpPlayerPos(new Vector3(-28f, 0f, -56f)); // behind the toy stall's counter, where visits are served
        if (blind)
            foreach (var camera in EngineObject.FindObjectsOfType<Camera>()) camera.cullingMask = 0;

        var guests = GuestManager._instance!;
        host.Step(60 * 85);
        // The blind camera is what the case is about: a figure walking now must be holding its pose.
        var legs = guests._customers.Select(c => c.GetComponentInChildren<HumanoidRig>(true)?.GetPart(HumanoidPart.LeftUpperLeg)).OfType<Transform>().ToArray();
        var from = legs.Select(l => (l.localRotation, l.position)).ToArray();
        host.Step(60 * 5);
        bool anyWalked = false;
        for (int i = 0; i < legs.Length; i++)
        {
            if (Vector3.Distance(from[i].position, legs[i].position) < 1f) continue;
            anyWalked = true;
            if (blind) Assert.Equal(from[i].localRotation, legs[i].localRotation);
        }
        Assert.True(anyWalked, "no customer walked in the last seconds");
        Assert.Empty(host.Log.Errors);
        var where = string.Join("; ", guests._customers.Select(c => $"{c.name} {c._pState} at {c.transform.position}"));
        return new Outcome(guests._guestSpawnedCount, guests._guestLeaveCount, CurrencyManager._coins, where);
    }

    [Fact]
    public void A_market_played_with_the_camera_blind_ends_every_visit_as_one_played_in_sight()
    {
        var seen = Play(blind: false);
        var unseen = Play(blind: true);
        Assert.True(seen.Left >= 3, "too few visits ended to compare: " + seen.Left);
        Assert.Equal(seen, unseen);
    }
}
