using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.World.Production;

/// <summary>Which way the player must face each station of the line: the feed takes anything but facing away, the intake needs facing it.</summary>
public class StationFacingTests
{
    [Theory]
    // player's yaw south of the station (0 faces it, 90 sideways, 180 away) -> feed works, intake works
    [InlineData(0f, true, true)]
    [InlineData(40f, true, true)]
    [InlineData(90f, true, false)]
    [InlineData(150f, false, false)]
    [InlineData(180f, false, false)]
    public void Facing_rules(float yaw, bool feeds, bool loads)
    {
        using var host = new HeadlessFixture();
        var player = new GameObject("Player").AddComponent<Player>();
        player.transform.position = new Vector3(0f, 0f, -5f);
        player.transform.rotation = Quaternions.Euler(0f, yaw, 0f);
        var feed = new GameObject("Feed").AddComponent<ItemRawMaterials>();
        var intake = new GameObject("Intake").AddComponent<ItemConsumer>();
        Assert.Equal(feeds, feed.FacingValue(player) > ItemRawMaterials.FACING_THRESHOLD);
        Assert.Equal(loads, intake.FacingValue(player) > ItemConsumer.FACING_THRESHOLD);
    }
}
