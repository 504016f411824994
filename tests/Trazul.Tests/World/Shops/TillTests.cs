using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Tests.Play;
using Trazul.Tests.World.Stock;

namespace Trazul.Tests.World.Shops;

/// <summary>
/// The toy stall's till on the authored market: queued customers wait until someone works it; one sent back to its
/// pool while it stood at the till does not block the next; the follow camera widens while the player stands there.
/// </summary>
public class TillTests
{
    static readonly Vector3 AtToyTill = new(-28f, 0f, -56f);
    static readonly Vector3 AwayFromTill = new(-36f, 0f, -80f);

    static Till ToyTill() => EngineObject.FindObjectsOfType<Till>().Single(t => t.transform.position.Z == -56f);

    [Fact]
    public void Customers_wait_for_a_cashier_and_one_pooled_at_the_till_does_not_block_the_next()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var player = ShopFloor.Open(host);
        ShopFloor.Room().GiveStockToWorker(player);
        host.StepSeconds(0.5f);
        ShopFloor.Display().PutItemOnDisplay(player);
        host.StepSeconds(1f);
        IslandPlay.Place(player, AwayFromTill, 0f);
        var guests = GuestManager._instance!;
        var till = ToyTill();

        Assert.True(host.StepUntil(() => guests._customers.Count(c => c.gameObject.activeSelf && c._pState == Customer.EServiceState.WAIT_TO_PAY) == 2 && till._customerAtTill != null, 60 * 60),
            "two customers never queued at the till");
        Assert.False(logs.Has(LogType.Log, "PayAtTill:"));
        var first = till._customerAtTill!;
        var second = guests._customers.Single(c => c.gameObject.activeSelf && c != first && c._pState == Customer.EServiceState.WAIT_TO_PAY);

        // Sent back to the pool where it stands: it never leaves the trigger, yet the other is served.
        GuestManager.GuestLeave(first);
        IslandPlay.Place(player, AtToyTill, 90f);
        Assert.True(host.StepUntil(() => second._pHasPaid, 60 * 5), "the second customer was never served");
        Assert.Equal(1, logs.Count(LogType.Log, "PayAtTill:"));
        Assert.False(first._pHasPaid);
        host.StepSeconds(1.2f);
        Assert.Equal(GameManager.DEFAULT_FOV * Till.FOV_WIDEN, GameManager.GetVirtualCamera(GameManager.ECamera.FOLLOW_AIM_AT)!.Lens.FieldOfView, 1);

        IslandPlay.Place(player, AwayFromTill, 0f);
        host.StepSeconds(1.5f);
        Assert.False(till._isPlayerAtTill);
        Assert.Equal(GameManager.DEFAULT_FOV, GameManager.GetVirtualCamera(GameManager.ECamera.FOLLOW_AIM_AT)!.Lens.FieldOfView, 1);
        Assert.Empty(logs.Errors);
    }
}
