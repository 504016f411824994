/*
 * Checks how virtual cameras are chosen, blended, shaken and damped, and how the result reaches
 * the main camera. Most tests create a HeadlessFixture, then a brain with MakeBrain and virtual
 * cameras with MakeCam, and step frames. In a step the virtual cameras compute their State, and
 * the brain selects one by priority, blends if needed and moves its own object. Tests of selection
 * and blending read the brain or the main transform; tests of a single camera's stages often read
 * that camera's State, which a blend in the brain doesn't alter. Frame length is given to the
 * fixture wherever the expected numbers depend on it.
 */
using Trazul.Engine.Cameras;

namespace Trazul.Engine.Tests.Cameras;

public class CameraTests
{
    /// <summary>
    /// Notes the stages in the order the pipeline reports them. It also adds FinalNudge to the
    /// position correction, not to the raw position, so the camera's own transform is left alone.
    /// </summary>
    sealed class StageJournal : CameraExtension
    {
        /// <summary>
        /// Grows over frames until a test clears it.
        /// </summary>
        public readonly List<CameraStage> Seen = new();
        public Vector3 FinalNudge;
        protected override void PostPipelineStageCallback(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime)
        {
            Seen.Add(stage);
            if (stage == CameraStage.Finalize) state.PositionCorrection += FinalNudge;
        }
    }

    static void Near(float expected, float actual, float eps = 2e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// With no blend given, the brain keeps its own default. Tests that depend on blend timing pass
    /// one explicitly.
    /// </summary>
    static (CameraBrain Brain, Transform Main) MakeBrain(BlendDefinition? blend = null)
    {
        var main = new GameObject("Main Camera");
        var brain = main.AddComponent<CameraBrain>();
        if (blend.HasValue) brain.DefaultBlend = blend.Value;
        return (brain, main.transform);
    }

    /// <summary>
    /// Priority is assigned after the component is enabled, and both events count as recent. Among
    /// cameras of equal priority the one made last therefore wins.
    /// </summary>
    static VirtualCamera MakeCam(string name, int priority, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var v = go.AddComponent<VirtualCamera>();
        v.Priority = priority;
        return v;
    }

    [Fact]
    public void HighestPriorityWinsAndTiesGoToTheMostRecentlyRaised()
    {
        using var f = new HeadlessFixture();
        // A cut makes a switch complete within one frame. With a timed blend the outgoing camera
        // would still be live when IsLive is checked.
        var (brain, _) = MakeBrain(new BlendDefinition(BlendStyle.Cut, 0));
        var a = MakeCam("A", 10, Vector3.Zero);
        var b = MakeCam("B", 20, Vector3.One);
        var c = MakeCam("C", 20, Vector3.UnitX);
        f.Step();
        Assert.Same(c, brain.ActiveVirtualCamera); // B and C tie; C was enabled last

        b.MoveToTopOfPrioritySubqueue();
        f.Step();
        Assert.Same(b, brain.ActiveVirtualCamera);

        a.Priority = 20; // given the tied priority most recently
        f.Step();
        Assert.Same(a, brain.ActiveVirtualCamera);

        // With A gone, B and C tie again, and B wins because it was moved to the top after C was
        // enabled.
        a.enabled = false;
        f.Step();
        Assert.Same(b, brain.ActiveVirtualCamera);

        c.gameObject.SetActive(false);
        c.gameObject.SetActive(true); // re-enabled: most recent of the tie again
        f.Step();
        Assert.Same(c, brain.ActiveVirtualCamera);
        Assert.True(c.IsLive);
        Assert.False(b.IsLive);
    }

    /// <summary>
    /// EaseInOut is 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625. HardIn at 0.5 is t³ =
    /// 0.125. The In and Out forms mirror each other, so their weights at the midpoint add up to 1.
    /// </summary>
    [Theory]
    [InlineData(BlendStyle.EaseInOut, 0.25f, 0.15625f)]
    [InlineData(BlendStyle.EaseInOut, 0.5f, 0.5f)]
    [InlineData(BlendStyle.Linear, 0.25f, 0.25f)]
    [InlineData(BlendStyle.EaseIn, 0.5f, 0.375f)]
    [InlineData(BlendStyle.EaseOut, 0.5f, 0.625f)]
    [InlineData(BlendStyle.HardIn, 0.5f, 0.125f)]
    [InlineData(BlendStyle.HardOut, 0.5f, 0.875f)]
    public void BlendCurves(BlendStyle style, float t, float weight) =>
        Near(weight, new BlendDefinition(style, 1f).Evaluate(t));

    [Fact]
    public void ABlendFollowsItsCurveOverItsLengthThenEnds()
    {
        using var f = new HeadlessFixture(0.05f);
        var (brain, main) = MakeBrain(new BlendDefinition(BlendStyle.EaseInOut, 2f));
        var a = MakeCam("A", 10, Vector3.Zero);
        var b = MakeCam("B", 5, new Vector3(10, 0, 0));
        // The first camera to go live has nothing to blend from, so the brain takes its pose at
        // once.
        f.Step();
        Assert.False(brain.IsBlending);
        Assert.Equal(Vector3.Zero, main.position);

        b.Priority = 30;
        var from = new List<(VirtualCamera? In, VirtualCamera? Out)>();
        // Subscribed after the first step, so A's activation isn't in the list and just the switch
        // to B is expected.
        brain.CameraActivated += (i, o) => from.Add((i, o));
        // The step that makes the switch also advances the blend, so ten steps of 0.05 s count in
        // full. That is a quarter of the length, weight 0.15625, and over 10 units X = 1.5625.
        f.Step(10); // 0.5 s of 2 s
        Assert.True(brain.IsBlending);
        var blend = brain.ActiveBlend!;
        Assert.Same(a, blend.CamA);
        Assert.Same(b, blend.CamB);
        Assert.Equal(2f, blend.Duration);
        Near(0.5f, blend.TimeInBlend);
        Near(0.15625f, blend.BlendWeight);
        Near(1.5625f, main.position.X);
        Assert.True(brain.IsLive(a) && brain.IsLive(b));
        Assert.Equal([(b, a)], from);

        f.Step(10); // 1 s: the middle
        Near(5f, main.position.X);
        // This completes the 2 s. Once the blend ends, the outgoing camera stops being live.
        f.Step(20);
        Assert.False(brain.IsBlending);
        Near(10f, main.position.X);
        Assert.False(brain.IsLive(a));
    }

    /// <summary>
    /// The default lasts 4 s and no row does, so the duration found shows whether a row or the
    /// default was used.
    /// </summary>
    [Fact]
    public void PerPairOverridesWithWildcardsAndCuts()
    {
        using var f = new HeadlessFixture(0.1f);
        var (brain, main) = MakeBrain(new BlendDefinition(BlendStyle.EaseInOut, 4f));
        var table = DataAsset.CreateInstance<BlendSettings>();
        table.CustomBlends.Add(new CustomBlend("A", "B", new BlendDefinition(BlendStyle.Linear, 1f)));
        table.CustomBlends.Add(new CustomBlend(BlendSettings.AnyCamera, "C", new BlendDefinition(BlendStyle.Cut, 0f)));
        table.CustomBlends.Add(new CustomBlend("C", BlendSettings.AnyCamera, new BlendDefinition(BlendStyle.Linear, 3f)));
        brain.CustomBlends = table;
        var a = MakeCam("A", 10, Vector3.Zero);
        var b = MakeCam("B", 0, new Vector3(10, 0, 0));
        var c = MakeCam("C", 0, new Vector3(0, 10, 0));
        f.Step();

        b.Priority = 20;
        f.Step();
        Assert.Equal(1f, brain.ActiveBlend!.Duration);
        Assert.Equal(BlendStyle.Linear, brain.ActiveBlend.Definition.Style);
        Near(1f, main.position.X); // linear: 0.1 of 1 s
        // Brings the blend to 1.1 s, past its 1 s length, so that B alone is live before the next
        // switch.
        f.Step(10);

        var cuts = 0;
        brain.CameraCut += _ => cuts++;
        // B is the outgoing camera and no row names B with C, so the row with the wildcard on its
        // "from" side applies.
        c.Priority = 30; // any → C is a cut
        f.Step();
        Assert.False(brain.IsBlending);
        Assert.Equal(1, cuts);
        Assert.Equal(new Vector3(0, 10, 0), main.position);

        // B still has priority 20 and takes over. C to B matches the row whose "to" side is the
        // wildcard.
        c.Priority = 0; // C → any: 3 s linear
        f.Step();
        Assert.Equal(3f, brain.ActiveBlend!.Duration);
        Assert.Same(b, brain.ActiveVirtualCamera);

        // No row for B → A: the default.
        Assert.Equal(4f, table.GetBlend("B", "A", brain.DefaultBlend).Time);
    }

    [Fact]
    public void NoiseGainsScaleTheShake()
    {
        using var f = new HeadlessFixture();
        MakeBrain();
        var cam = MakeCam("Shaky", 10, Vector3.Zero);
        var noise = cam.AddStage<PerlinNoise>();
        noise.NoiseProfile = NoiseSettings.CreateSixAxisShake();
        noise.AmplitudeGain = 1f;
        f.Step(7); // the first frame snaps and does not advance the noise: six frames of noise time
        var p1 = cam.State.PositionCorrection;
        var t1 = noise.NoiseTime;
        // If this were zero, the doubled values below would match without proving anything.
        Assert.NotEqual(Vector3.Zero, p1);

        // The same noise time with twice the amplitude gain: twice the displacement.
        noise.AmplitudeGain = 2f;
        var state = CameraState.Default;
        // Reseeding sets the noise time back to zero and repeats the same pattern, so six more
        // frames of 1/60 s arrive at the same point on the curve.
        noise.ReSeed();
        // The stage is called directly to control the time it sees. The state is made new in each
        // round so that only the last frame's displacement is left to compare.
        for (int i = 0; i < 6; i++) { state = CameraState.Default; noise.MutateCameraState(ref state, 1f / 60f); }
        Near(t1, noise.NoiseTime);
        Near(p1.X * 2f, state.PositionCorrection.X);
        Near(p1.Y * 2f, state.PositionCorrection.Y);

        // Twice the frequency gain: the noise runs twice as fast.
        noise.ReSeed();
        noise.FrequencyGain = 2f;
        // Half a second at a frequency gain of 2 is one second of noise time.
        noise.MutateCameraState(ref state, 0.5f);
        Near(1f, noise.NoiseTime);

        // Gain 0: no shake at all, and the brain's output has no correction.
        noise.AmplitudeGain = 0f;
        f.Step();
        Assert.Equal(Vector3.Zero, cam.State.PositionCorrection);
        Assert.Equal(Quaternion.Identity, cam.State.OrientationCorrection);
        Assert.Same(noise, cam.GetStage<PerlinNoise>());
    }

    [Fact]
    public void ANoiseStageAddedAtRunTimeShakesAtOnceWithItsDefaultProfile()
    {
        using var f = new HeadlessFixture();
        var (_, main) = MakeBrain();
        var cam = MakeCam("Follow", 10, new Vector3(0f, 5f, -10f));
        // The camera gets past its first, snapping frame before the stage is added. All six later
        // frames therefore advance the noise, giving 5 × 6/60 = 0.5 s.
        f.Step(3);
        var still = main.position;

        // What a game's camera shake does: take the live camera's noise stage, adding one, and set the gains.
        var noise = cam.GetStage<PerlinNoise>() ?? cam.AddStage<PerlinNoise>();
        // AddStage supplies a profile, unlike a stage built with new and passed to SetStage below.
        Assert.NotNull(noise.NoiseProfile);
        noise.AmplitudeGain = 1.5f;
        noise.FrequencyGain = 5f;
        f.Step(6);
        Assert.True(Vector3.Distance(still, main.position) > 1e-3f, "the camera did not shake");
        Near(5f * 6f / 60f, noise.NoiseTime);

        noise.AmplitudeGain = 0f;
        f.Step();
        // An exact comparison: with no amplitude the shake must leave no remainder in the pose.
        Assert.Equal(still, main.position);
        Assert.DoesNotContain(f.Log.Warnings, w => w.Contains("has no noise profile"));

        // A stage put in by hand with no profile still does nothing, and says so once.
        cam.SetStage(new PerlinNoise());
        // Three frames without a profile must log a single warning, not one per frame.
        f.Step(3);
        Assert.Equal(still, main.position);
        Assert.Single(f.Log.Warnings, w => w.Contains("has no noise profile"));
    }

    [Fact]
    public void AnExtensionSeesEveryStageInOrderAndCanAdjustTheState()
    {
        using var f = new HeadlessFixture();
        var (_, main) = MakeBrain();
        var cam = MakeCam("Cam", 10, new Vector3(1, 2, 3));
        cam.AddStage<TransposerBody>(); // no follow target: the stage does nothing but the hook still runs
        var ext = cam.gameObject.AddComponent<StageJournal>();
        ext.FinalNudge = new Vector3(0, 5, 0);
        f.Step(2);
        // Two frames of four stages. Aim and Noise are reported although the camera has no such
        // stage.
        Assert.Equal(new[] { CameraStage.Body, CameraStage.Aim, CameraStage.Noise, CameraStage.Finalize, CameraStage.Body, CameraStage.Aim, CameraStage.Noise, CameraStage.Finalize }, ext.Seen);
        Assert.Equal(new Vector3(1, 7, 3), main.position);
        Assert.Equal(new Vector3(1, 2, 3), cam.transform.position); // the correction stays off the raw pose

        ext.enabled = false;
        ext.Seen.Clear();
        f.Step();
        Assert.Empty(ext.Seen);
    }

    /// <summary>
    /// A warp shifts the stored camera position along with the target, so damping has no distance
    /// to catch up. Without the notice a jump would be followed slowly, like the ordinary move
    /// tested first.
    /// </summary>
    [Fact]
    public void AWarpMovesTheCameraByTheDeltaWithoutDamping()
    {
        using var f = new HeadlessFixture();
        var (brain, main) = MakeBrain();
        var target = new GameObject("Player").transform;
        var cam = MakeCam("Follow", 10, Vector3.Zero);
        cam.Follow = target;
        var body = cam.AddStage<TransposerBody>();
        body.BindingMode = BindingMode.WorldSpace;
        body.FollowOffset = new Vector3(0, 5, -10);
        body.XDamping = body.YDamping = body.ZDamping = 2f;
        f.Step(); // first frame snaps
        Assert.Equal(new Vector3(0, 5, -10), main.position);

        // An ordinary move is damped: the camera lags.
        target.position = new Vector3(4, 0, 0);
        f.Step();
        Assert.InRange(main.position.X, 0.01f, 3.9f);

        // Ten seconds at 60 frames a second, five times the damping value, lets the lag die away
        // so that the warp starts from a camera at rest.
        f.Step(600);
        var settled = main.position;
        Near(4f, settled.X);

        // A teleport with a warp notice: the camera keeps its place relative to the target at once.
        var delta = new Vector3(100, 0, 50);
        target.position += delta;
        brain.OnTargetObjectWarped(target, delta);
        // Read before the next step: the notice itself moves the camera, and the step after it
        // must not pull it back.
        Assert.Equal(settled + delta, cam.State.RawPosition);
        f.Step();
        Near(settled.X + 100f, main.position.X);
        Near(settled.Z + 50f, main.position.Z);
    }

    /// <summary>
    /// Each camera's own State is read, so the brain's switch from one to the other doesn't affect
    /// the numbers.
    /// </summary>
    [Fact]
    public void FramingAndCompositionPutTheTargetWhereAsked()
    {
        using var f = new HeadlessFixture();
        MakeBrain();
        var target = new GameObject("Target").transform;
        target.position = new Vector3(3, 1, 20);

        var framing = MakeCam("Map", 10, Vector3.Zero);
        framing.Follow = target;
        var fb = framing.AddStage<FramingTransposerBody>();
        fb.CameraDistance = 12f;
        f.Step();
        // Camera looks along +Z, so the target sits 12 units straight ahead.
        Assert.Equal(new Vector3(3, 1, 8), framing.State.RawPosition);

        var aimer = MakeCam("Aim", 20, new Vector3(0, 0, 0));
        aimer.LookAt = target;
        var comp = aimer.AddStage<ComposerAim>();
        // Without damping the aim reaches its goal within the single step.
        comp.HorizontalDamping = comp.VerticalDamping = 0f;
        f.Step();
        var fwd = Vector3.Transform(Vector3.UnitZ, aimer.State.RawOrientation);
        var want = Vector3.Normalize(target.position);
        Assert.True(Vector3.Dot(fwd, want) > 0.9999f);

        // Screen X 0.75 puts the target right of centre: the camera turns left of it.
        comp.ScreenX = 0.75f;
        f.Step();
        // The inverse orientation turns the offset into the camera's own axes, where positive X is
        // right of centre and Y is the height on screen. The Y bound is 5% of the distance.
        var local = Vector3.Transform(target.position - aimer.State.RawPosition, Quaternion.Inverse(aimer.State.RawOrientation));
        Assert.True(local.X > 0.1f);
        Assert.True(MathF.Abs(local.Y) < 0.05f * local.Length());
    }

    [Fact]
    public void TheBrainDrivesTheRealCamerasPoseAndLens()
    {
        using var f = new HeadlessFixture(0.1f);
        var main = new GameObject("Main Camera") { tag = Trazul.Engine.Rendering.Camera.MainCameraTag };
        var camera = main.AddComponent<Trazul.Engine.Rendering.Camera>();
        var brain = main.AddComponent<CameraBrain>();
        brain.DefaultBlend = new BlendDefinition(BlendStyle.Linear, 1f);
        var wide = MakeCam("Wide", 10, new Vector3(0, 10, 0));
        wide.Lens = new LensSettings(80f, 0.5f, 900f);
        var tight = MakeCam("Tight", 0, new Vector3(0, 0, 0));
        tight.Lens = new LensSettings(30f, 0.1f, 100f);
        f.Step();
        Assert.Equal((80f, 0.5f, 900f), (camera.fieldOfView, camera.nearClipPlane, camera.farClipPlane));
        Assert.Equal(new Vector3(0, 10, 0), main.transform.position);

        tight.Priority = 20;
        // Half way, the field of view is (80 + 30) / 2 = 55 and the height (10 + 0) / 2 = 5, so
        // lens and pose share one blend weight.
        f.Step(5); // half of a linear second
        Near(55f, camera.fieldOfView);
        Near(5f, main.transform.position.Y);
        Assert.Same(camera, brain.OutputCamera);
    }

    /// <summary>
    /// With time scale 0 the scaled frame time is 0 and the blend starts but stands still. On
    /// unscaled time five steps of 0.1 s bring it to 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.5f)]
    public void BlendsRunOnScaledTimeUnlessToldToIgnoreIt(bool ignoreTimeScale, float expectedTime)
    {
        using var f = new HeadlessFixture(0.1f);
        var (brain, _) = MakeBrain(new BlendDefinition(BlendStyle.Linear, 1f));
        brain.IgnoreTimeScale = ignoreTimeScale;
        MakeCam("A", 10, Vector3.Zero);
        var b = MakeCam("B", 0, Vector3.UnitX);
        f.Step();
        // The scale is static and outlives this test's objects, so the finally block restores it
        // even when an assertion fails.
        Time.timeScale = 0f;
        try
        {
            b.Priority = 20;
            f.Step(5);
            Assert.True(brain.IsBlending);
            Near(expectedTime, brain.ActiveBlend!.TimeInBlend);
        }
        finally { Time.timeScale = 1f; }
    }

    /// <summary>
    /// After 0.3 s of 2 s the main camera is at X = 1.5. Ending at exactly zero and not blending
    /// shows a cut back to A, not a blend from where it stood.
    /// </summary>
    [Fact]
    public void DestroyingTheLiveCameraMidBlendCutsToTheNextOne()
    {
        using var f = new HeadlessFixture(0.1f);
        var (brain, main) = MakeBrain(new BlendDefinition(BlendStyle.Linear, 2f));
        var a = MakeCam("A", 10, Vector3.Zero);
        var b = MakeCam("B", 0, new Vector3(10, 0, 0));
        f.Step();
        b.Priority = 20;
        f.Step(3);
        Assert.True(brain.IsBlending);
        EngineObject.Destroy(b.gameObject);
        f.Step(2);
        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.False(brain.IsBlending);
        Assert.Equal(Vector3.Zero, main.position);
    }

    [Fact]
    public void AFixedUpdateBrainMovesOnFixedStepsAndAManualOneOnlyWhenAsked()
    {
        using var f = new HeadlessFixture(0.1f); // five fixed steps of 0.02 s per frame
        var (brain, main) = MakeBrain(new BlendDefinition(BlendStyle.Linear, 1f));
        brain.UpdateMethod = BrainUpdateMethod.FixedUpdate;
        MakeCam("A", 10, Vector3.Zero);
        var b = MakeCam("B", 0, new Vector3(10, 0, 0));
        f.Step();
        b.Priority = 20;
        f.Step();
        Near(0.1f, brain.ActiveBlend!.TimeInBlend); // the switch and five fixed steps of 0.02 s

        // The blend has run for only 0.1 s of its 1 s, so there is movement left. Holding still
        // for three frames is therefore down to the update method, and one manual call resumes the
        // movement.
        brain.UpdateMethod = BrainUpdateMethod.ManualUpdate;
        var before = main.position;
        f.Step(3);
        Assert.Equal(before, main.position);
        brain.ManualUpdate();
        Assert.NotEqual(before, main.position);
    }
}
