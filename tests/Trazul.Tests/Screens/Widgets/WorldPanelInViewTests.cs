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
    public void Neither_hidden_nor_shown_panels_are_moved_again_while_the_camera_stands_still()
    {
        using var host = new HeadlessFixture(1f / 60f, _data.Path);
        GameIsland.Start(host, settleSeconds: 1.5f);
        var panels = EngineObject.FindObjectsOfType<WorldPanelInView>();
        var hidden = panels.Where(p => p._group != null && p._group.alpha <= 0f).ToList();
        var shown = panels.Where(p => p._group == null || p._group.alpha > 0f).ToList();
        Assert.NotEmpty(hidden);
        Assert.NotEmpty(shown);
        var places = shown.ToDictionary(p => p, p => p.transform.position);

        foreach (var p in panels) p.transform.hasChanged = false;
        host.Step(3);
        // A panel rewritten in place (or moved away and back while it is measured) would mark its whole subtree
        // moved, which every cache of world poses reads.
        Assert.All(panels, p => Assert.False(p.transform.hasChanged, p.transform.parent?.name + "'s panel was marked moved"));
        Assert.All(shown, p => Assert.Equal(places[p], p.transform.position));
    }
}
