/*
 * Tests that a material is keyed by name and colour together, so one name can carry several
 * colours. The first test calls IslandShapes.Mat directly. The second loads the whole game scene
 * and reads the colour that the stall awnings really render with.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.Content.Island;

public class IslandShapesTests
{
    [Fact]
    public void A_material_is_shared_by_name_and_colour_and_a_new_colour_under_the_same_name_gets_its_own()
    {
        using var host = new HeadlessFixture();
        var teal = IslandShapes.Mat("Awning", IslandPalette.Teal);
        var red = IslandShapes.Mat("Awning", IslandPalette.Red);

        Assert.NotSame(teal, red);
        Assert.Equal(IslandPalette.Teal, teal.color);
        Assert.Equal(IslandPalette.Red, red.color);
        // Asking again for a pair already used must give the same instance; a Mat that built a new
        // material on every call would pass the other three assertions.
        Assert.Same(red, IslandShapes.Mat("Awning", IslandPalette.Red));
    }

    [Fact]
    public void The_market_stalls_awnings_render_in_their_authored_red()
    {
        using var host = new HeadlessFixture();
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.GAME);
        host.Step();

        var stalls = new[] { "ToyStall", "SportsStall", "ClothesStall" };
        int awnings = 0;
        foreach (var renderer in EngineObject.FindObjectsOfType<MeshRenderer>(true))
        {
            var parent = renderer.transform.parent;
            // Only an awning directly under one of the three stalls counts. The null check comes
            // first because a root object has no parent whose name could be read.
            if (renderer.name != "Awning" || parent == null || Array.IndexOf(stalls, parent.name) < 0) continue;
            Assert.Equal(IslandPalette.Red, renderer.sharedMaterial!.color);
            awnings++;
        }
        // Without this count the loop would pass even if it matched no awning at all.
        Assert.Equal(3, awnings);
    }
}
