using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Tweening;

namespace Trazul.Tests.World.Props;

/// <summary>A vehicle's wheels roll with the distance driven along its nose: forward one way, backing up the other.</summary>
public class WheelControllerTests
{
    [Theory]
    [InlineData(-28f)]   // the truck's drive to the bay, nose first
    [InlineData(28f)]    // its drive off, backing up
    public void The_wheels_turn_by_the_distance_over_their_radius(float dx)
    {
        using var host = new HeadlessFixture();
        var truck = new GameObject("Truck");
        truck.transform.position = new Vector3(76f, 0f, -16f);
        truck.transform.rotation = Quaternions.Euler(0f, -90f, 0f);   // nose to -x
        var front = new GameObject("AxleFront").transform;
        front.SetParent(truck.transform, false);
        front.localRotation = Quaternions.Euler(0f, 90f, 0f);
        var wheels = truck.AddComponent<WheelController>();
        wheels._wheelsFront = front;
        wheels._wheelRadius = 0.9f;
        host.Step();

        float turned = 0f;
        truck.transform.DOMove(truck.transform.position + new Vector3(dx, 0f, 0f), 2f).SetEase(Ease.Linear);
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            turned += wheels._lastTurn;
        }
        float expected = -dx / 0.9f * (180f / MathF.PI);
        Assert.Equal(expected, turned, 1);
        Assert.Equal(0f, wheels._lastTurn);
    }
}
