using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.UI;

namespace Trazul.Tests.Screens.Widgets;

/// <summary>The island's price panels keep their places from frame to frame while nothing moves.</summary>
public class WorldPanelInViewTests : IDisposable
{
    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void Hidden_panels_are_not_moved_every_frame_and_a_shown_one_keeps_its_place()
    {
        using var host = new HeadlessFixture(1f / 60f, _data.Path);
        GameIsland.Start(host, settleSeconds: 1.5f);
        var panels = EngineObject.FindObjectsOfType<WorldPanelInView>();
        var hidden = panels.Where(p => p._group != null && p._group.alpha <= 0f).ToList();
        var shown = panels.Where(p => p._group == null || p._group.alpha > 0f).ToList();
        Assert.NotEmpty(hidden);
        Assert.NotEmpty(shown);
        var places = shown.ToDictionary(p => p, p => p.transform.position);

        foreach (var p in hidden) p.transform.hasChanged = false;
        host.Step(3);
        // A hidden panel rewritten in place would mark its whole subtree moved, which every cache of world poses reads.
        Assert.All(hidden, p => Assert.False(p.transform.hasChanged, p.transform.parent?.name + "'s hidden panel was marked moved"));
        Assert.All(shown, p => Assert.Equal(places[p], p.transform.position));
    }
}
