/*
 * Checks how FidelityFacade scores a device and what follows from a low score: quality level,
 * frame rate, camera far clip, and the components that swap materials, swap objects or deactivate
 * themselves. Tests either build their own facade and pass figures to ScoreDevice, or take
 * FidelityFacade._pInstance and force low fidelity on it. Components that react on activation are
 * added to an inactive object, configured, and only then activated; the other order would let them
 * act on unset fields. The HeadlessFixture must be open before engine objects are made.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;

namespace Trazul.Tests.Framework.Fidelity;

public class FidelityTests
{
    /// <summary>
    /// Builds a facade whose fields are set by the callback while its object is inactive, so
    /// activation already finds the configured values. It does not score the device; callers do
    /// that with ScoreDevice.
    /// </summary>
    static FidelityFacade Facade(Action<FidelityFacade>? configure = null)
    {
        var go = new GameObject("Fidelity");
        go.SetActive(false);
        var f = go.AddComponent<FidelityFacade>();
        configure?.Invoke(f);
        go.SetActive(true);
        return f;
    }

    /// <summary>
    /// One step of the GPU figure, 767 to 768, moves the score from 749 to 750. Low fidelity is
    /// true at 749 and false at 750, so the limit itself counts as capable.
    /// </summary>
    [Theory]
    [InlineData(6, 2500, 767, true)]    // just under 750
    [InlineData(6, 2500, 768, false)]   // exactly 750
    public void The_threshold_is_compared_with_the_truncated_score(int cpus, int mem, int gpu, bool low)
    {
        using var host = new HeadlessFixture();
        var f = Facade();
        f.ScoreDevice(cpus, mem, gpu);
        Assert.Equal(low, f._pIsLowFidelity);
        Assert.Equal(low ? 749 : 750, f._pDeviceScore);
    }

    [Fact]
    public void Start_up_switches_to_the_named_level_only_at_low_fidelity_and_always_sets_the_frame_rate()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var f = Facade(x => { x._lowFidelityQuality = "Low"; x._isApplyFullLoFiQualitySettings = true; });
        // These figures are weak enough to score as low fidelity, so DoInit looks up the level
        // named in _lowFidelityQuality.
        f.ScoreDevice(1, 500, 128);
        f.DoInit();
        Assert.Equal("Low", QualitySettings.names[QualitySettings.GetQualityLevel()]);
        Assert.True(log.Has("Warning", "[FidelityFacade] Changing quality to 'Low', including expensive changes"));
        Assert.Equal(300, Application.targetFrameRate);
        // Clearing the log lets the next assertion show that a second DoInit reports nothing, and
        // so does not change the quality again.
        log.Clear();
        f.DoInit();
        Assert.Empty(log.Messages);

        // A new fixture starts the quality level afresh, so the "Low" set above cannot affect this
        // case. A capable device keeps "High" although a low level is named, yet still gets the
        // frame rate of 300.
        using var host2 = new HeadlessFixture();
        var full = Facade(x => x._lowFidelityQuality = "Low");
        full.ScoreDevice(8, 3000, 1024);
        full.DoInit();
        Assert.Equal("High", QualitySettings.names[QualitySettings.GetQualityLevel()]);
        Assert.Equal(300, Application.targetFrameRate);

        using var host3 = new HeadlessFixture();
        // The force flag wins over strong figures. Since no level is called "Potato", DoInit logs
        // an error and carries on to set the frame rate.
        var forced = Facade(x => { x._isForceLowFidelity = true; x._lowFidelityQuality = "Potato"; });
        forced.ScoreDevice(16, 32000, 8192);
        Assert.True(forced._pIsLowFidelity);
        forced.DoInit();
        Assert.True(log.Has("Error", "[FidelityFacade] Failed to find quality settings: Potato"));
        Assert.Equal(300, Application.targetFrameRate);
    }

    [Fact]
    public void A_level_chosen_before_start_up_stands_on_a_weak_device()
    {
        using var host = new HeadlessFixture();
        // As the command line's --quality does before the first scene loads.
        QualitySettings.SetQualityLevel(Array.IndexOf(QualitySettings.names, "Medium"));
        // The device is weak and a low level is named, which alone would switch to "Low" as in the
        // test above. The level chosen beforehand is kept, while _pIsLowFidelity still reports
        // true.
        var f = Facade(x => x._lowFidelityQuality = "Low");
        f.ScoreDevice(1, 500, 128);
        f.DoInit();
        Assert.True(f._pIsLowFidelity);
        Assert.Equal("Medium", QualitySettings.names[QualitySettings.GetQualityLevel()]);
    }

    [Fact]
    public void Behind_a_proxy_the_facade_finishes_in_the_pass_that_starts_it()
    {
        using var host = new HeadlessFixture();
        var go = new GameObject("Fidelity");
        go.SetActive(false);
        var f = go.AddComponent<FidelityFacade>();
        // The proxy needs its target before the object is activated, since a single Step must then
        // carry the facade through to the finished state.
        go.AddComponent<InitialisationProxy>()._targetScript = f;
        go.SetActive(true);
        host.Step();
        Assert.True(f._pHasInitialised);
        Assert.True(f._pDeviceScore >= 0);
        Assert.True(InitialisationFacade._pInstance!._pHasFinished);
    }

    [Fact]
    public void A_swap_created_before_start_up_ran_asks_the_real_score_not_the_cautious_default()
    {
        using var host = new HeadlessFixture();
        var facade = FidelityFacade._pInstance!;
        Assert.False(facade._pHasInitialised);
        // The expected result is taken from the machine that runs the test, so either outcome can
        // be right. What matters is that the swap agrees with the facade's answer although
        // start-up has not run.
        bool capable = facade._pIsLowFidelity == false;
        var go = new GameObject("Prop");
        var normal = new GameObject("Normal");
        var cheap = new GameObject("Cheap");
        cheap.SetActive(false);
        // Kept inactive until both references are set, because the swap makes its choice on
        // activation: no Step follows before the assertions.
        go.SetActive(false);
        var swap = go.AddComponent<SwapGameObjectOnLowFidelity>();
        swap.originalGO = normal;
        swap.lowFiGO = cheap;
        go.SetActive(true);
        Assert.Equal(capable, normal.activeSelf);
        Assert.Equal(!capable, cheap.activeSelf);
    }

    /// <summary>
    /// Makes a renderer with the given material, under the parent if there is one and at the top of
    /// the scene otherwise.
    /// </summary>
    static MeshRenderer Renderable(string name, Material m, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = m;
        return r;
    }

    [Fact]
    public void Material_swaps_visit_parent_first_and_use_their_rule()
    {
        using var host = new HeadlessFixture();
        var facade = FidelityFacade._pInstance!;
        facade._isForceLowFidelity = true;
        Material normal = Material.CreateLit(Color.white, "Normal"), other = Material.CreateLit(Color.red, "Other"), cheap = Material.CreateLit(Color.grey, "Cheap");

        var root = new GameObject("Root");
        root.SetActive(false);
        // Filled in creation order: root, child 0, its grandchild, child 1, its grandchild. The
        // expected names below follow this order.
        var renderers = new List<MeshRenderer> { root.AddComponent<MeshRenderer>() };
        renderers[0].sharedMaterial = normal;
        for (int i = 0; i < 2; i++)
        {
            var child = Renderable("Child" + i, i == 0 ? normal : other, root.transform);
            renderers.Add(child);
            renderers.Add(Renderable("Grandchild" + i, normal, child.transform));
        }
        var swap = root.AddComponent<LowFidelityMaterialSwap>();
        swap._lowFiMaterial = cheap;
        // Limits the swap to renderers that use this material. Child 1 has another one and keeps
        // it, but its grandchild is still reached and swapped, so a mismatch does not end the walk
        // down that branch.
        swap._specificNormalMaterial = normal;
        swap._affectChildren = true;
        root.SetActive(true);
        Assert.Equal(new[] { "Cheap", "Cheap", "Cheap", "Other", "Cheap" }, renderers.Select(r => r.sharedMaterial!.name));

        var table = DataAsset.CreateInstance<LowFidelityMaterialLookUp>();
        // Two rows name the same normal material. The first must win both while the rows are
        // searched directly and after the map is built, so building the map must not let a later
        // row overwrite an earlier one.
        table._rows = new LowFidelityMaterialLookUp.Row?[] { new() { _normalMaterial = other, _loFiMaterial = cheap }, new() { _normalMaterial = other, _loFiMaterial = normal } };
        Assert.Same(cheap, table.GetLowFidelityMaterial(other)); // before the map is built: the first row
        Resources.Register("LowFidelityMaterialLookUp", table);
        Assert.Same(table, LowFidelityMaterialLookUp._pInstance); // obtaining it builds the map
        Assert.Same(cheap, table.GetLowFidelityMaterial(other));
        Assert.Null(table.GetLowFidelityMaterial(null));
        var lone = Renderable("Lone", other);
        lone.gameObject.SetActive(false);
        // No material is set on this swap, so it asks the registered table, which gives the cheap
        // material for "Other".
        lone.gameObject.AddComponent<LowFidelityMaterialSwap>();
        lone.gameObject.SetActive(true);
        Assert.Same(cheap, lone.sharedMaterial);
    }

    [Fact]
    public void Deactivation_disables_the_listed_components_or_the_whole_object()
    {
        using var host = new HeadlessFixture();
        FidelityFacade._pInstance!._isForceLowFidelity = true;
        var whole = new GameObject("Whole");
        whole.SetActive(false);
        // With no components listed, the whole object is switched off.
        whole.AddComponent<DeactivateOnLowFidelity>();
        whole.SetActive(true);
        Assert.False(whole.activeSelf);

        var part = new GameObject("Part");
        part.SetActive(false);
        var r = part.AddComponent<MeshRenderer>();
        // The null entry must be passed over. With a list given, the renderer in it is disabled
        // and the object stays active.
        part.AddComponent<DeactivateOnLowFidelity>()._components = new Component?[] { r, null };
        part.SetActive(true);
        Assert.True(part.activeSelf);
        Assert.False(r.enabled);
    }

    [Fact]
    public void Camera_far_clip_changes_only_at_low_fidelity_with_a_distance()
    {
        using var host = new HeadlessFixture();
        var f = Facade(x => x._lowFidelityCameraFarClip = 200f);
        var cam = new GameObject("Cam").AddComponent<Camera>();
        // A capable score leaves the camera at 1000, even though a low-fidelity distance is set.
        f.ScoreDevice(8, 3000, 1024);
        f.ApplyCameraSettings(cam);
        Assert.Equal(1000f, cam.farClipPlane);
        // Scoring the same facade again replaces the earlier result, so the next call applies 200.
        f.ScoreDevice(1, 500, 128);
        f.ApplyCameraSettings(cam);
        Assert.Equal(200f, cam.farClipPlane);
        // A missing camera is accepted; the test passes if this does not throw.
        f.ApplyCameraSettings(null);
    }
}
