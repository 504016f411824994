/*
 * Loads the whole sample scene by its registered name and checks it from two sides. One test
 * records what the renderer is handed and inspects the first view, its batches and the tile
 * materials; the other holds simulated keys and follows the capsule's position.
 */
using System.Numerics;
using Trazul.Content.Sample;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.Content.Sample;

public class SampleSceneTests
{
    [Fact]
    public void The_sample_scene_builds_every_showcase_without_errors_and_draws_the_instanced_block_as_one_batch()
    {
        using var host = new HeadlessFixture();
        var backend = new RecordingRenderBackend();
        // The recording backend is put in before the scene is loaded and stepped, so the first
        // recorded view belongs to this scene.
        host.Runtime.GetSystem<RenderSystem>().Backend = backend;
        SampleScene.Register();
        SceneManager.LoadScene(SampleScene.Name);
        host.Step(3);

        Assert.Empty(host.Log.Errors);
        Assert.Equal(Camera.main, backend.Views[0].Camera);
        Assert.True(backend.Lighting.HasLight);
        // One batch must carry the full number of copies; if they were split over two batches,
        // neither would match.
        Assert.Contains(backend.Views[0].Batches, b => b.Material.name == "Instanced Blocks" && b.Instances == EngineShowcase.InstancedCopies);
        Assert.NotNull(GameObject.Find("Engine Showcase"));
        // Tiles: alternating greens, two materials shared by all 36.
        var tiles = GameObject.Find("Tiles")!.transform;
        Assert.Equal(SampleScene.TilesPerSide * SampleScene.TilesPerSide, tiles.childCount);
        var materials = new HashSet<Material>();
        foreach (Transform t in tiles) materials.Add(t.GetComponent<MeshRenderer>()!.sharedMaterial!);
        Assert.Equal(2, materials.Count);
    }

    [Fact]
    public void The_keyboard_capsule_moves_with_the_axes_and_stays_inside_its_limit()
    {
        using var host = new HeadlessFixture();
        SampleScene.Register();
        SceneManager.LoadScene(SampleScene.Name);
        host.Step();
        var capsule = GameObject.Find("Keyboard Capsule")!.transform;
        var start = capsule.position;
        host.Keys.Press(KeyCode.D);
        host.Step(30);
        Assert.True(capsule.position.X > start.X + 2f);
        // D is let go before the next key goes down, so the second leg runs along Z alone. Its 600
        // frames are enough to reach the limit, where the capsule must stop to three decimals.
        host.Keys.Release(KeyCode.D);
        host.Keys.Press(KeyCode.UpArrow);
        host.Step(600);
        Assert.Equal(capsule.GetComponent<SampleKeyboardMover>()!.limit, capsule.position.Z, 3);
    }
}
