/*
 * Steps a headless scene and reads what the recording back end was handed, to check how quality
 * levels, lights and shadow casting modes shape a frame. Quality and light changes are followed by
 * a Step before the back end is read, because its values belong to the last frame drawn. The
 * shadow tests compare two separate sets in one draw list: the instances drawn for the camera and
 * those drawn into the shadow map.
 */
using Trazul.Engine.Rendering;

namespace Trazul.Engine.Tests.Rendering;

public class QualityTests
{
    [Fact]
    public void Levels_are_named_and_ordered_and_High_is_current_at_start()
    {
        using var f = new RenderFixture();
        Assert.Equal(new[] { "Low", "Medium", "High" }, QualitySettings.names);
        // Levels are indices into names, so 2 is "High".
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.True(QualitySettings.shadows);
    }

    [Fact]
    public void Switching_changes_shadows_scale_and_aa_of_the_next_frame_and_reports_the_change()
    {
        using var f = new RenderFixture();
        f.AddCamera(new Vector3(0, 10, -10), Vector3.Zero);
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Quaternions.Euler(50, 0, 0);
        var changes = new List<(int, int)>();
        // The handler gets the old level first and the new one second, which is why going from 2
        // to 0 is recorded as (2, 0).
        QualitySettings.activeQualityLevelChanged += (a, b) => changes.Add((a, b));

        f.Step();
        Assert.True(f.Backend.Lighting.Shadows);
        Assert.Equal(1024, f.Backend.Lighting.ShadowResolution);

        QualitySettings.SetQualityLevel(0);
        f.Step();
        Assert.False(f.Backend.Lighting.Shadows);
        Assert.Equal(0.75f, f.Backend.Last!.RenderScale);
        Assert.Equal(0, f.Backend.Last.AntiAliasing);
        Assert.Equal(new[] { (2, 0) }, changes);

        // Setting the level that is already current raises no event, so the list still holds one
        // change.
        QualitySettings.SetQualityLevel(0);
        Assert.Single(changes);
        // Valid levels run from 0 to 2. An index beyond them is logged as an error and leaves the
        // current level at 0.
        QualitySettings.SetQualityLevel(7);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.True(f.Logged(LogType.Error, "Quality level 7"));

        // The level goes back up first, as level 0 draws without shadows. The single setting is
        // then changed on top of it, and the frame uses 2048 in place of the 1024 seen earlier.
        QualitySettings.SetQualityLevel(2);
        QualitySettings.shadowResolution = 2048;
        f.Step();
        Assert.Equal(2048, f.Backend.Lighting.ShadowResolution);
    }

    [Fact]
    public void A_light_without_shadows_or_no_light_gives_no_shadow_pass()
    {
        using var f = new RenderFixture();
        f.AddCamera(new Vector3(0, 10, -10), Vector3.Zero);
        f.Step();
        Assert.False(f.Backend.Lighting.HasLight);
        Assert.False(f.Backend.Lighting.Shadows);
        var light = new GameObject("Sun").AddComponent<Light>();
        light.shadows = LightShadows.None;
        light.intensity = 0.5f;
        f.Step();
        Assert.True(f.Backend.Lighting.HasLight);
        Assert.False(f.Backend.Lighting.Shadows);
        // Intensity reaches the back end inside the colour: with 0.5 the red channel arrives as
        // 0.5.
        Assert.Equal(0.5f, f.Backend.Lighting.LightColor.r, 4);
    }

    [Fact]
    public void The_shadow_matrix_covers_the_view_in_front_of_the_camera()
    {
        using var f = new RenderFixture();
        var cam = f.AddCamera(new Vector3(0, 20, -30), Vector3.Zero);
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Quaternions.Euler(60, 30, 0);
        f.Step();
        var m = f.Backend.Lighting.LightViewProjection;
        foreach (var p in new[] { Vector3.Zero, new Vector3(20, 0, 10), new Vector3(-15, 5, -5) })
        {
            // Dividing by W turns clip coordinates into the -1 to 1 cube that the shadow map
            // covers. A point outside it on any axis would have no place in the map.
            var clip = Vector4.Transform(new Vector4(p, 1), m);
            Assert.InRange(clip.X / clip.W, -1f, 1f);
            Assert.InRange(clip.Y / clip.W, -1f, 1f);
            Assert.InRange(clip.Z / clip.W, -1f, 1f);
        }
        _ = cam;
    }
}

public class ShadowCasterTests
{
    [Fact]
    public void Casters_outside_the_view_whose_shadow_falls_into_it_are_in_the_shadow_batches()
    {
        using var f = new RenderFixture();
        f.AddCamera(new Vector3(0, 5, -20), new Vector3(0, 0, 0), fov: 30f);
        // A pitch of 60 degrees sends the light along (0, -0.866, 0.5). Twelve units back up that
        // line from the origin is about (0, 10.4, -6), where the cube above the view is placed.
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Quaternions.Euler(60, 0, 0);
        var m = Material.CreateLit(Color.white);
        RenderFixture.Renderer(PrimitiveMeshes.Cube, m, new Vector3(0, 0, 0));            // in view
        // Twelve units up the light from the cube in view: above the narrow view, its shadow on that cube.
        var aside = RenderFixture.Renderer(PrimitiveMeshes.Cube, m, new Vector3(0, 10.4f, -6f));
        var noShadow = RenderFixture.Renderer(PrimitiveMeshes.Cube, m, new Vector3(1, 0, 0));
        noShadow.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        f.Step();
        var list = f.Backend.Last!;
        Assert.Equal(2, f.Backend.Views[0].Batches.Sum(b => b.Instances));   // the two in view (one casts, one does not)
        int casters = 0;
        // Renderers with the same mesh and material can share a batch, so instances are added up
        // rather than batches counted.
        for (int b = list.ShadowBatchStart; b < list.ShadowBatchStart + list.ShadowBatchCount; b++) casters += list.Batches[b].InstanceCount;
        // Also two, but a different pair from the camera's: the cube at the origin and the one
        // above the view. The cube with casting off is missing here.
        Assert.Equal(2, casters);
        // Being drawn into the shadow map does not count as being visible.
        Assert.False(aside.GetComponent<MeshRenderer>()!.isVisible);
    }
}

public class ShadowOnlyTests
{
    [Fact]
    public void Shadow_only_renderers_are_left_out_of_the_view_but_cast()
    {
        using var f = new RenderFixture();
        f.AddCamera(new Vector3(0, 5, -20), Vector3.Zero);
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Quaternions.Euler(60, 0, 0);
        var go = RenderFixture.Renderer(PrimitiveMeshes.Cube, Material.CreateLit(Color.white), Vector3.Zero);
        go.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.ShadowsOnly;
        // Scaled to 0.2 high, the floor has its top at -0.6 + 0.1 = -0.5, level with the underside
        // of the unit cube.
        var floor = RenderFixture.Renderer(PrimitiveMeshes.Cube, Material.CreateLit(Color.gray), new Vector3(0, -0.6f, 0));
        floor.transform.localScale = new Vector3(20, 0.2f, 20);
        f.Step();
        // Equality with a single matrix proves that the floor is drawn once and the cube not at
        // all. The shadow check below merely asks that the cube is among the casters.
        Assert.Equal([floor.transform.localToWorldMatrix], RenderFixture.Instances(f.Backend.Last!).Select(d => d.World));
        Assert.Contains(go.transform.localToWorldMatrix, RenderFixture.Instances(f.Backend.Last!, shadows: true).Select(d => d.World));
    }
}
