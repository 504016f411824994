using Trazul.Engine.Navigation;
using static Trazul.Engine.Tests.Navigation.NavWorld;

namespace Trazul.Engine.Tests.Navigation;

/// <summary>
/// A way asked for again is answered from the searches kept from before, while the ground and the area costs are as
/// they were; the answer must always be the one a world that never searched before would give.
/// </summary>
public class NavPathMemoryTests
{
    static readonly Vector3 From = new(-10.2f, 0, 0.2f), To = new(10.2f, 0, -0.3f);

    // A wall between the two points from z = -18 to 10: the short way goes round its north end, over a strip of
    // area 3; the long one round its south end.
    static void Build()
    {
        Ground(-20, -20, 20, 20);
        Ground(-4, 9.5f, 4, 13, area: 3);
        Wall(new Vector3(0, 1, -4), new Vector3(2, 2, 28));
    }

    static void Change(string change, ref Vector3 from, ref Vector3 to)
    {
        switch (change)
        {
            case "nothing": break;
            case "start moved inside its cell": from += new Vector3(0.05f, 0, -0.05f); break;
            case "goal moved inside its cell": to += new Vector3(-0.05f, 0, 0.05f); break;
            case "goal moved to another cell": to = new Vector3(8, 0, 6); break;
            case "a wall carved across the way": Wall(new Vector3(0, 1, 13), new Vector3(2, 2, 6)); break; // z from 10 to 16
            case "the way's area made dearer": NavMesh.SetAreaCost(0, 1f); NavMesh.SetAreaCost(3, 50f); break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [InlineData("nothing", true)]
    [InlineData("start moved inside its cell", true)]
    [InlineData("goal moved inside its cell", true)]
    [InlineData("goal moved to another cell", false)]
    [InlineData("a wall carved across the way", false)]
    [InlineData("the way's area made dearer", false)]
    public void A_way_asked_for_again_is_the_way_a_fresh_world_finds(string change, bool remembered)
    {
        Vector3[] fresh;
        NavMeshPathStatus freshStatus;
        {
            using var f = new HeadlessFixture();
            Build();
            Vector3 from = From, to = To;
            Change(change, ref from, ref to);
            var path = new NavMeshPath();
            Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
            fresh = path.corners;
            freshStatus = path.status;
        }
        using (var f = new HeadlessFixture())
        {
            Build();
            var finder = f.Runtime.GetSystem<NavigationSystem>().Pathfinder;
            var first = new NavMeshPath();
            Assert.True(NavMesh.CalculatePath(From, To, NavMesh.AllAreas, first));
            Vector3 from = From, to = To;
            Change(change, ref from, ref to);
            int before = finder.RememberedAnswers;
            var again = new NavMeshPath();
            Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, again));

            Assert.Equal(remembered, finder.RememberedAnswers == before + 1);
            Assert.Equal(freshStatus, again.status);
            Assert.Equal(fresh, again.corners);
            Assert.True(LegsAreClear(again));
            if (change != "nothing") Assert.NotEqual(first.corners, again.corners);
        }
    }
}
