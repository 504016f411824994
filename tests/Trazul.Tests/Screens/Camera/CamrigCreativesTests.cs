/*
 * Checks that a scripted camera sequence plays its shots in order, blocks the player's input while
 * it runs and then hands the view to the follow camera. CutsceneFixture builds the scene: it adds
 * the CamrigCreatives component to the cut-scene camera, fills its targets and shots, and lets a
 * test alter them before the component wakes. Tests that depend on timing first call
 * StepUntilLive, because the blends and holds are counted from the moment that camera goes live.
 * They then step the host and read the rig's state, the base and look-at transforms and the static
 * members of GameManager.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Cameras;

namespace Trazul.Tests.Screens.Camera;

/// <summary>
/// The scripted cut-scene on the small camera scene: two targets east and north of the player, the cut-scene camera
/// carrying the sequence, the game manager showing the cut-scene at start. The sequence has not begun when the
/// fixture returns (start-up has just finished; the camera aims a moment later).
/// </summary>
internal sealed class CutsceneFixture
{
    public static readonly Vector3 TargetA = new(40f, 0f, 0f), TargetB = new(-40f, 0f, 40f);
    /// <summary>
    /// During a hold the base point rests at target plus offset, so TargetA gives (40, 10, -10) and
    /// TargetB gives (-40, 10, 30).
    /// </summary>
    public static readonly Vector3 Offset = new(0f, 10f, -10f);

    public readonly CameraFixture Cams;
    public CamrigCreatives Rig = null!;
    public Transform Base = null!, LookAt = null!;
    public readonly List<Transform> Targets = new();

    /// <summary>
    /// All set-up happens inside the beforeStart callback, so the manager already has its cut-scene
    /// flag and both transforms when the game starts. With settleSeconds at 0 no time is spent
    /// after start-up, which leaves the sequence unplayed for the test to step through.
    /// </summary>
    public CutsceneFixture(HeadlessFixture host, int targets = 2, float transition = 2f, float hold = 1f, bool instantCut = false,
        Action<CamrigCreatives>? edit = null)
    {
        Cams = new CameraFixture(host, settleSeconds: 0f, beforeStart: f =>
        {
            var gm = f.World.Manager;
            gm._showCutsceneAtStart = true;
            Base = new GameObject("CMBase").transform;
            Base.SetParent(gm.transform, false);
            LookAt = new GameObject("CMLookAt").transform;
            LookAt.SetParent(gm.transform, false);
            gm._CMBaseTransform = Base;
            gm._CMLookAtTransform = LookAt;
            var points = new[] { TargetA, TargetB };
            var seq = new List<CamrigCreatives.CamTarget>();
            var shots = new List<CamrigCreatives.CamTargetData>();
            for (int i = 0; i < targets; i++)
            {
                var t = new GameObject("Target" + (char)('A' + i)).transform;
                // The index wraps, so a third target would stand on TargetA again; the target and
                // shot lists still grow together, one entry each per pass.
                t.position = points[i % points.Length];
                Targets.Add(t);
                seq.Add(new CamrigCreatives.CamTarget { obj = t.gameObject });
                shots.Add(new CamrigCreatives.CamTargetData { _transitionTime = transition, _holdTime = hold, _camPositionOffset = Offset, _instantCut = instantCut });
            }
            // Authored inactive, as a scene sets a component's fields before it wakes.
            var cut = f.Cameras[GameManager.ECamera.CUTSCENE_AIM_AT];
            cut.gameObject.SetActive(false);
            Rig = cut.gameObject.AddComponent<CamrigCreatives>();
            Rig._creativeSequence = seq.ToArray();
            Rig._creativeSequenceData = shots;
            // The edit runs after both lists are filled and while the object is still inactive, so
            // a test can drop a shot, clear an object or assign an asset and the rig wakes up with
            // that state.
            edit?.Invoke(Rig);
            cut.gameObject.SetActive(true);
        });
    }

    public VirtualCamera CutsceneCamera => Cams.Cameras[GameManager.ECamera.CUTSCENE_AIM_AT];

    /// <summary>Runs frames until the cut-scene camera is the game's live camera.</summary>
    public void StepUntilLive(HeadlessFixture host) =>
        Assert.True(host.StepUntil(() => ReferenceEquals(GameManager.GetActiveCamera(), CutsceneCamera), 60), "the cut-scene camera never went live");
}

public class CamrigCreativesTests
{
    // Frames of 1/64 s add up to whole seconds exactly, so a blend or hold runs out on 0 itself, not below it.
    const float FRAME = 1f / 64f;

    enum Phase { Blend, Hold, Over }

    [Fact]
    public void Two_targets_blend_hold_blend_hold_then_the_follow_camera_takes_the_player_with_input_zero_until_then()
    {
        using var host = new HeadlessFixture(FRAME);
        var f = new CutsceneFixture(host);
        f.StepUntilLive(host);
        // The key is pressed before the first counted frame and stays down, so any gap in the
        // input block during the sequence would show up as a non-zero vector.
        host.Keys.Press(KeyCode.W);

        var frames = new List<(float Time, Phase Phase, Vector3 Base)>();
        float t = 0f;
        bool inputWhilePlaying = false;
        // The sequence takes 2 + 1 + 2 + 1 = 6 s, so 8 s leaves about two seconds in which the
        // finished state has to last.
        while (t < 8f)
        {
            host.Step();
            t += FRAME;
            // The finished flag is tested first, so a leftover hold time cannot count as a hold.
            // Otherwise a positive hold time means Hold, and no hold time left means the rig is
            // blending.
            var phase = f.Rig._pIsOver ? Phase.Over : f.Rig._pHoldTime > 0f ? Phase.Hold : Phase.Blend;
            frames.Add((t, phase, f.Base.position));
            if (phase != Phase.Over && GameManager._pPlayerInputVector != Vector3.Zero) inputWhilePlaying = true;
        }

        // Blend 2 s to A, hold 1 s there, blend 2 s to B, hold 1 s (and the return step's frame), then over.
        var phases = new List<(Phase Phase, float Start)>();
        // Runs of equal phases collapse into one entry that keeps the time of its first frame, so
        // a single stray frame of another phase would add entries and fail the comparison below.
        foreach (var fr in frames)
            if (phases.Count == 0 || phases[^1].Phase != fr.Phase) phases.Add((fr.Phase, fr.Time));
        Assert.Equal([Phase.Blend, Phase.Hold, Phase.Blend, Phase.Hold, Phase.Over], phases.Select(p => p.Phase));
        // The first phase starts at one frame, not at 0, because time is added before the frame is
        // recorded. The others are the running sums 2, 2 + 1, 3 + 2 and 5 + 1, with a tolerance of
        // four frames (0.0625 s).
        float[] expectedStarts = [FRAME, 2f, 3f, 5f, 6f];
        for (int i = 0; i < expectedStarts.Length; i++)
            Assert.True(MathF.Abs(phases[i].Start - expectedStarts[i]) < 4 * FRAME, $"phase {i} ({phases[i].Phase}) started at {phases[i].Start} s, not about {expectedStarts[i]} s");
        var player = f.Cams.Player;
        // The times 2.5 s and 5.5 s lie in the middle of the holds (2 to 3 s and 5 to 6 s), so a
        // few frames of drift cannot move the sample into a blend.
        AssertNear(CutsceneFixture.TargetA + CutsceneFixture.Offset, BaseAt(frames, 2.5f), "the base point during the hold at A");
        AssertNear(CutsceneFixture.TargetB + CutsceneFixture.Offset, BaseAt(frames, 5.5f), "the base point during the hold at B");
        // The last frame still counted as a hold already has the base point at the player plus the
        // offset: the jump back comes before the rig reports that it is over.
        AssertNear(player.position + CutsceneFixture.Offset, frames.Last(fr => fr.Phase == Phase.Hold).Base, "the base point's last jump");

        Assert.False(inputWhilePlaying, "the player's input reached the game during the cut-scene");
        Assert.Equal(GameManager.ECamera.FOLLOW_AIM_AT, GameManager._pCurrentCameraType);
        Assert.Same(player, f.Cams.Cameras[GameManager.ECamera.FOLLOW_AIM_AT].Follow);
        Assert.False(GameManager._pIsCreativeMode);
        // W is still down here, so a non-zero vector proves that the block was lifted.
        Assert.NotEqual(Vector3.Zero, GameManager._pPlayerInputVector);
        Assert.False(CamrigCreatives.IsSequencePlaying());
    }

    [Fact]
    public void The_sequence_counts_as_playing_from_start_up_until_it_hands_the_view_back()
    {
        using var host = new HeadlessFixture();
        var f = new CutsceneFixture(host, transition: 0.5f, hold: 0.25f);
        // Whatever starts with the island sees it before the camera has even gone live.
        Assert.True(CamrigCreatives.IsSequencePlaying());
        f.StepUntilLive(host);
        // The two shots need 2 x (0.5 + 0.25) = 1.5 s; 300 frames is only the limit that makes a
        // stuck sequence fail.
        Assert.True(host.StepUntil(() => !CamrigCreatives.IsSequencePlaying(), 300));
        Assert.True(f.Rig._pIsOver);
        Assert.Equal(GameManager.ECamera.FOLLOW_AIM_AT, GameManager._pCurrentCameraType);
    }

    /// <summary>
    /// The columns are the reason shown on failure, the number of targets, the transition time and
    /// an edit made before the rig wakes. The last two rows start from a valid two-target sequence
    /// and break only its second entry.
    /// </summary>
    public static TheoryData<string, int, float, Action<CamrigCreatives>?> SequencesThatCannotPlay() => new()
    {
        { "one target", 1, 2f, null },
        { "a zero transition", 2, 0f, null },
        { "a negative transition", 2, -1f, null },
        { "a target without a shot", 2, 2f, rig => rig._creativeSequenceData.RemoveAt(1) },
        { "a target with no object", 2, 2f, rig => rig._creativeSequence[1].obj = null },
    };

    [Theory]
    [MemberData(nameof(SequencesThatCannotPlay))]
    public void A_sequence_that_cannot_play_gives_the_view_and_the_input_back_as_soon_as_its_camera_is_live(string why, int targets, float transition, Action<CamrigCreatives>? edit)
    {
        using var host = new HeadlessFixture();
        var f = new CutsceneFixture(host, targets, transition, edit: edit);
        f.StepUntilLive(host);
        host.Keys.Press(KeyCode.W);
        // Two frames are far less than the 2 s blend of a valid sequence, so being over by now
        // means the rig gave up and did not play.
        host.Step(2);

        Assert.True(f.Rig._pIsOver, why);
        Assert.Equal(GameManager.ECamera.FOLLOW_AIM_AT, GameManager._pCurrentCameraType);
        Assert.False(GameManager._pIsCreativeMode, why);
        Assert.NotEqual(Vector3.Zero, GameManager._pPlayerInputVector);
        Assert.True(host.Log.Has(LogType.Warning, "[CamrigCreatives] Reset: the sequence cannot play"), why);
    }

    [Fact]
    public void An_instant_cut_puts_the_base_and_look_at_points_on_the_first_target_at_once()
    {
        using var host = new HeadlessFixture();
        var f = new CutsceneFixture(host, instantCut: true);
        f.StepUntilLive(host);
        // A frame to take the camera, one for the cut itself, one for the hold that rests on the target.
        host.Step(3);

        AssertNear(CutsceneFixture.TargetA + CutsceneFixture.Offset, f.Base.position, "the base point");
        AssertNear(CutsceneFixture.TargetA, f.LookAt.position, "the look-at point");
    }

    [Fact]
    public void A_sequence_cut_short_lets_the_player_walk_again()
    {
        using var host = new HeadlessFixture();
        var f = new CutsceneFixture(host);
        f.StepUntilLive(host);
        host.Keys.Press(KeyCode.W);
        // One second falls inside the first 2 s blend, so the sequence is still running and the
        // input must read zero.
        host.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, GameManager._pPlayerInputVector);

        // Only the rig component goes, not the camera object, so creative mode has to end through
        // the rig's own removal; the held key then shows up as movement.
        EngineObject.Destroy(f.Rig);
        host.Step(2);

        Assert.False(GameManager._pIsCreativeMode);
        Assert.NotEqual(Vector3.Zero, GameManager._pPlayerInputVector);
    }

    [Fact]
    public void Shots_load_from_the_asset_and_an_empty_asset_keeps_the_authored_ones()
    {
        using var host = new HeadlessFixture();
        var asset = DataAsset.CreateInstance<CutsceneCameraSaveData>();
        asset._cameras.Add(new CutsceneCameraSaveData.CameraData { transitionTime = 0.5f, holdTime = 0.25f, camPosOffset_X = 1f, camPosOffset_Y = 2f, camPosOffset_Z = 3f, instantCut = true });
        asset._cameras.Add(new CutsceneCameraSaveData.CameraData { transitionTime = 4f, holdTime = 3f });
        var f = new CutsceneFixture(host, edit: rig => rig._cutsceneFile = asset);

        // The fixture authored shots of 2 s and 1 s, so reading 0.5 s and 0.25 s here shows that
        // start-up replaced them with the asset's entries.
        var loaded = f.Rig._creativeSequenceData;
        Assert.Equal(2, loaded.Count);
        Assert.Equal((0.5f, 0.25f, new Vector3(1f, 2f, 3f), true), (loaded[0]._transitionTime, loaded[0]._holdTime, loaded[0]._camPositionOffset, loaded[0]._instantCut));
        Assert.Equal(4f, loaded[1]._transitionTime);

        // Written back and read again, the shots come out as they went in.
        loaded[1]._holdTime = 7f;
        f.Rig.SaveCameraData();
        Assert.Equal(7f, asset._cameras[1].holdTime);
        Assert.Equal(3f, asset._cameras[0].camPosOffset_Z);

        // An empty list must not wipe the rig's shots: two targets without shots would be a
        // sequence that cannot play.
        asset._cameras.Clear();
        f.Rig.LoadCameraData();
        Assert.Equal(2, f.Rig._creativeSequenceData.Count);
    }

    /// <summary>
    /// The ends are pinned at 0 and 1, so a blend starts and lands exactly on its points. Halfway
    /// through, the weight is about 0.579, so the move is already past its middle.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.57911479f)]
    [InlineData(1f, 1f)]
    public void The_blend_weight_mixes_the_quad_and_the_sine_ease(float t, float weight)
    {
        Assert.Equal(weight, CamrigCreatives.BlendWeight(t), 5);
    }

    /// <summary>
    /// Takes the first recorded frame at or after the given time, and throws if the recording ends
    /// before it.
    /// </summary>
    static Vector3 BaseAt(List<(float Time, Phase Phase, Vector3 Base)> frames, float time) =>
        frames.First(fr => fr.Time >= time).Base;

    static void AssertNear(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.05f, $"{what} is at {actual}, not at {expected}");
}
