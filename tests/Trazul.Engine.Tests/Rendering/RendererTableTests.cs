using Trazul.Engine.Rendering;

namespace Trazul.Engine.Tests.Rendering;

/// <summary>
/// What the render system keeps per renderer grows when renderers are made, not while play switches made ones on and
/// off: a pool's figures coming out together, or one part flickering out of sight, allocate nothing. (The runtime's
/// own back end draws nothing and keeps nothing; a recording one would keep every frame.)
/// </summary>
public class RendererTableTests
{
    sealed class Scene : HeadlessFixture
    {
        public Scene()
        {
            var go = new GameObject("Camera") { tag = Camera.MainCameraTag };
            go.AddComponent<Camera>();
            go.transform.position = new Vector3(0, 5, -20);
            go.transform.LookAt(Vector3.Zero);
        }

        public RenderSystem System => Runtime.GetSystem<RenderSystem>();
    }

    static long Allocated(Scene f, Action? beforeEachFrame, int frames)
    {
        long total = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            beforeEachFrame?.Invoke();
            f.Step();
            total += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return total;
    }

    // Far to the side of the camera and below the light's reach: read when they come out, drawn by no pass.
    static GameObject Pool(string name, int count, Mesh mesh, Material material)
    {
        var pool = new GameObject(name);
        pool.SetActive(false);
        for (int i = 0; i < count; i++)
            RenderFixture.Renderer(mesh, material, new Vector3(5000 + i, -500, 0)).transform.SetParent(pool.transform, true);
        return pool;
    }

    [Fact]
    public void More_pooled_renderers_coming_out_at_once_than_ever_before_allocate_nothing()
    {
        using var f = new Scene();
        var mesh = PrimitiveMeshes.Cube;
        var material = Material.CreateLit(Color.white);
        // Each half alone stays under the tables' first size; both together pass it.
        var a = Pool("A", 700, mesh, material);
        var b = Pool("B", 700, mesh, material);
        foreach (var pool in new[] { a, b })
        {
            pool.SetActive(true);
            f.Step(2);
            pool.SetActive(false);
            f.Step(2);
        }

        long bytes = Allocated(f, () => { a.SetActive(true); b.SetActive(true); }, 1);

        Assert.Equal(1400, f.System.RendererCount);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_part_switched_off_and_on_while_its_figure_walks_out_of_sight_allocates_nothing()
    {
        using var f = new Scene();
        var figure = new GameObject("Figure");
        var part = RenderFixture.Renderer(PrimitiveMeshes.Cube, Material.CreateLit(Color.white), Vector3.Zero);
        part.transform.SetParent(figure.transform, false);
        var renderer = part.GetComponent<MeshRenderer>()!;
        int frame = 0;
        // The figure walks far off the view; every few steps its part goes out and comes back (a thrown rock).
        void Walk()
        {
            figure.transform.position = new Vector3(400 + frame * 0.1f, 0, 0);
            if (frame % 4 == 0) renderer.enabled = false;
            if (frame % 4 == 2) renderer.enabled = true;
            frame++;
        }
        Allocated(f, Walk, 40);
        Assert.Equal(1, f.System.UnreadCount);

        Assert.Equal(0, Allocated(f, Walk, 800));
        Assert.False(renderer.isVisible);
    }
}
