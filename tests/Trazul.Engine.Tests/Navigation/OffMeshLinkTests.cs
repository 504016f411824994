using Trazul.Engine.Navigation;
using static Trazul.Engine.Tests.Navigation.NavWorld;

namespace Trazul.Engine.Tests.Navigation;

public class OffMeshLinkTests
{
    // Two banks of ground with a gap between them (x -4..4 unwalkable), and a link across the gap at z = 0.
    static OffMeshLink Banks(bool biDirectional = true)
    {
        Ground(-20, -10, -4, 10);
        Ground(4, -10, 20, 10);
        var go = new GameObject("link");
        go.transform.position = new Vector3(-5, 0, 0);
        var link = go.AddComponent<OffMeshLink>();
        link.endTransform = new GameObject("link end").transform;
        link.endTransform.position = new Vector3(5, 0, 0);
        link.biDirectional = biDirectional;
        return link;
    }

    [Fact]
    public void An_agent_stops_on_a_link_reports_it_and_walks_on_once_it_is_completed()
    {
        using var f = new HeadlessFixture();
        var link = Banks();
        var agent = Agent(new Vector3(-12, 0, 3));
        agent.autoTraverseOffMeshLink = false;
        f.Step();
        Assert.False(agent.isOnOffMeshLink);
        Assert.False(agent.currentOffMeshLinkData.valid);

        Assert.True(agent.SetDestination(new Vector3(12, 0, -3)));
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        Assert.True(f.StepUntil(() => agent.isOnOffMeshLink, 600), "the agent never reached the link");
        var data = agent.currentOffMeshLinkData;
        Assert.Same(link, data.offMeshLink);
        Assert.True(data.activated);
        Assert.Equal(-5f, data.startPos.X, 0.3f);
        Assert.Equal(5f, data.endPos.X, 0.3f);

        // Held on the link: nothing moves it until the crossing is completed.
        var held = agent.transform.position;
        f.Step(30);
        Assert.Equal(held, agent.transform.position);
        Assert.True(agent.isOnOffMeshLink);

        agent.CompleteOffMeshLink();
        Assert.False(agent.isOnOffMeshLink);
        Assert.Equal(5f, agent.transform.position.X, 0.3f);
        Assert.True(f.StepUntil(() => agent.remainingDistance < 0.01f, 600), "the agent did not walk on after the link");
        Assert.Equal(12f, agent.transform.position.X, 0.05f);
        Assert.Equal(-3f, agent.transform.position.Z, 0.05f);
    }

    [Fact]
    public void A_self_crossing_agent_goes_over_the_link_by_itself()
    {
        using var f = new HeadlessFixture();
        Banks();
        var agent = Agent(new Vector3(12, 0, 0));
        f.Step();
        // The way back uses the link too: it is two-way.
        Assert.True(agent.SetDestination(new Vector3(-12, 0, 0)));
        bool sawLink = false;
        for (int i = 0; i < 600 && agent.remainingDistance > 0.01f; i++)
        {
            f.Step();
            sawLink |= agent.isOnOffMeshLink;
        }
        Assert.True(sawLink);
        Assert.Equal(-12f, agent.transform.position.X, 0.05f);
    }

    [Fact]
    public void A_path_takes_a_link_only_when_it_is_shorter_usable_or_the_only_way()
    {
        using var f = new HeadlessFixture();
        var link = Banks(biDirectional: false);
        var path = new NavMeshPath();
        // Without the link the grid cannot cross the gap.
        Assert.True(NavMesh.CalculatePath(new Vector3(-12, 0, 0), new Vector3(12, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);

        var agent = Agent(new Vector3(12, 0, 0));
        f.Step();
        // One-way link, walked against its direction: only the partial path on this bank remains.
        Assert.True(agent.SetDestination(new Vector3(-12, 0, 0)));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);

        // Ground joining the banks far away: the link is still shorter.
        Ground(-20, 30, 20, 34);
        Ground(-20, 10, -16, 30);
        Ground(16, 10, 20, 30);
        agent.transform.position = new Vector3(-12, 0, 0);
        f.Step();
        Assert.True(agent.SetDestination(new Vector3(12, 0, 0)));
        Assert.InRange(agent.remainingDistance, 23f, 25f);

        // A deactivated link is left alone: the long way round.
        link.activated = false;
        Assert.True(agent.SetDestination(new Vector3(12, 0, 0)));
        Assert.True(agent.remainingDistance > 60f);
    }
}
