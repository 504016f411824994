using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Tests.World.Stock;

namespace Trazul.Tests.Characters;

/// <summary>The customers' pool on the authored market: what each one is and what it leaves behind.</summary>
public class CustomerLifeTests
{
    [Fact]
    public void A_customer_without_health_is_not_dead_and_its_listeners_go_with_it()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        ShopFloor.Open(host, settleDrops: false);
        var guests = GuestManager._instance!;
        Assert.Equal(GuestManager.MAX_GUESTS, guests._customers.Count);
        var customer = guests._customers[0];
        Assert.False(customer._pIsDead);
        customer.TakeDamage(1, null);
        Assert.False(customer._pIsDead);
        customer.SetHealth(1);
        customer.TakeDamage(1, null);
        Assert.True(customer._pIsDead);

        var events = customer._animationEvents!;
        Assert.True(events._pHasAttackListeners);
        EngineObject.Destroy(customer.gameObject);
        host.Step();
        // A world reset after the customer is gone reaches nobody that was destroyed.
        EngineObject.FindObjectOfType<WorldManager>()!.ResetWorld();
        host.Step(2);
        Assert.Empty(logs.Errors);
    }
}
