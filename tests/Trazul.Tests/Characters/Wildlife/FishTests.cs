/*
 * Puts Fish and FishArea through roaming, luring, hooking and dying in a box built for each case.
 * School makes the area, its box, a template and the fish, and AnimState reads the animator's
 * state number: 0 at rest, 1 roaming, 2 biting, 3 hooked. Fish find their area on the first step,
 * so tests that need a working school step once before they go on. xUnit makes a new instance of
 * the class for each case and disposes it afterwards, so the fixture in _f is never shared between
 * cases. Two tests fix the random seed.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.Physics;
using Trazul.Engine.Rigs;

namespace Trazul.Tests.Characters.Wildlife;

/// <summary>A school in a small box of its own: how fish roam, stay in, take a lure, fight the line and die.</summary>
public sealed class FishTests : IDisposable
{
    /// <summary>
    /// Runs at 60 frames a second, which frame counts such as 60 * 120 for two minutes and the
    /// per-frame reel step depend on.
    /// </summary>
    readonly HeadlessFixture _f = new();

    public void Dispose() => _f.Dispose();

    // An area at a place (its box centred off the area's origin, as the pond's is), with fish at local points.
    static FishArea School(Vector3 at, Vector3 boxCentre, Vector3 boxSize, Quaternion rotation, params Vector3[] fish)
    {
        var go = new GameObject("School");
        // Inactive while it is put together, so that the area is first activated with its box,
        // settings and fish in place.
        go.SetActive(false);
        go.transform.position = at;
        go.transform.rotation = rotation;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = boxCentre;
        box.size = boxSize;
        var area = go.AddComponent<FishArea>();
        area._speed = 3f;
        area._rotationSpeed = 3f;
        area._raycastDistance = 2f;
        // The template stands outside the area and is inactive, so it is no member of the school;
        // the area uses it when it spawns a fish.
        var template = Fish(null, "Fish Template").gameObject;
        template.SetActive(false);
        area._prefabs = [template];
        for (int i = 0; i < fish.Length; i++)
        {
            var f = Fish(go.transform, "Fish " + i);
            // Local to the area's origin, not to the box centre, so callers with an offset box add
            // the centre themselves.
            f.transform.localPosition = fish[i];
        }
        go.SetActive(true);
        return area;
    }

    /// <summary>
    /// The box reaches 4.5 to each side and 0.7 up and down from the origin.
    /// </summary>
    static FishArea School(params Vector3[] fish) => School(Vector3.Zero, Vector3.Zero, new Vector3(9f, 1.4f, 9f), Quaternion.Identity, fish);

    static Fish Fish(Transform? parent, string name)
    {
        var go = IslandRigs.Fish(parent, name, Color.red, Vector3.Zero, 0f, 1f);
        return go.AddComponent<Fish>();
    }

    /// <summary>
    /// The full name KelvoEngine.Fish is needed because the helper method Fish hides the type's
    /// short name in expressions. Where only a type can stand, as in a type argument, the short
    /// name still works.
    /// </summary>
    static int AnimState(Fish fish) => fish.GetComponent<Animator>()!.GetInteger(KelvoEngine.Fish.ANIM_STATE);

    /// <summary>
    /// Each row holds a label for failure messages, the area's position, the box centre relative to
    /// it, and the yaw.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> Boxes => new()
    {
        { "a box on its area's origin", Vector3.Zero, Vector3.Zero, 0f },
        // The pond's: the area stands 1 below the ground and its box rises above the area's origin.
        { "the pond's box, off its area's origin", new Vector3(-48f, -1f, 0f), new Vector3(0f, 1.2f, 0f), 0f },
        { "a box turned on its area", new Vector3(5f, 2f, -3f), new Vector3(1f, 0.5f, 0f), 35f },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Fish_swim_about_for_minutes_and_never_leave_their_box(string box, Vector3 at, Vector3 centre, float yaw)
    {
        // A fixed seed makes the run repeatable, so the frame number in a failure message can be
        // reached again.
        using var random = new RandomStateScope(7);
        var area = School(at, centre, new Vector3(9f, 1.4f, 9f), Quaternions.Euler(0f, yaw, 0f),
            centre + new Vector3(-3f, 0f, -3f), centre + new Vector3(0f, 0.5f, 2f), centre + new Vector3(3f, -0.5f, 0f), centre);
        _f.Step();
        var start = area._fishes.Select(f => f.transform.position).ToArray();
        var travelled = new float[start.Length];
        var seen = new HashSet<Fish.FishState>();
        // 7200 frames are 120 seconds. Containment is checked after each frame, because a fish
        // that slipped out and came back would pass a check at the end.
        for (int frame = 0; frame < 60 * 120; frame++)
        {
            var before = area._fishes.Select(f => f.transform.position).ToArray();
            _f.Step();
            for (int i = 0; i < area._fishes.Length; i++)
            {
                var fish = area._fishes[i];
                Assert.True(area.Contains(fish.transform.position), $"{box}: {fish.name} left the box at {fish.transform.position} (frame {frame})");
                // Adds up the path frame by frame. The straight distance from the start could not
                // show much, as the box is only about 13 across its diagonal.
                travelled[i] += Vector3.Distance(before[i], fish.transform.position);
                seen.Add(fish._pState);
            }
        }
        // 60 units in 120 s is an average of 0.5 a second against a set speed of 3, which leaves
        // ample room for resting.
        Assert.All(travelled, d => Assert.True(d > 60f, $"{box}: a fish swam only {d}"));
        Assert.Contains(KelvoEngine.Fish.FishState.Roam, seen);
        Assert.Contains(KelvoEngine.Fish.FishState.Stop, seen);
    }

    [Fact]
    public void Every_fish_joins_its_area_on_the_first_frame_roaming_towards_a_point_of_the_box()
    {
        var area = School(new Vector3(10f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), Quaternion.Identity, Vector3.Zero, Vector3.UnitX);
        Assert.All(area._fishes, f => Assert.Null(f._pFishArea));
        _f.Step();
        // The bounds are in the area's own space: centre (0, 1, 0) less and plus half the size (2,
        // 1, 2). The area's position at X 10 does not enter into them.
        Assert.Equal(new Vector3(-2f, 0f, -2f), area._pMin);
        Assert.Equal(new Vector3(2f, 2f, 2f), area._pMax);
        foreach (var fish in area._fishes)
        {
            Assert.Same(area, fish._pFishArea);
            Assert.True(area.Contains(fish._pTarget), $"target {fish._pTarget}");
            Assert.Equal(1, AnimState(fish));
        }
    }

    /// <summary>
    /// The look-ahead is 2 units, set in School, so a wall at 1.5 is seen and one at 3 is not.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(3f, false)]
    public void A_fish_facing_a_wall_within_its_look_ahead_picks_a_new_point_and_four_to_six_seconds(float wallAhead, bool turns)
    {
        var wall = new GameObject("Wall");
        // Adds half the wall's thickness of 0.2, so that its near face, not its centre, lies
        // wallAhead in front of the fish. For 1.5 the centre is at Z -1.4 and the face at -1.5.
        wall.transform.position = new Vector3(0f, 0f, -3f + wallAhead + 0.1f);
        wall.AddComponent<BoxCollider>().size = new Vector3(20f, 5f, 0.2f);
        var area = School(new Vector3(0f, 0f, -3f));
        _f.Step();
        var fish = area._fishes[0];
        // Only a roaming fish looks ahead; one that chose to stop first is waited for.
        Assert.True(_f.StepUntil(() => fish._pState == KelvoEngine.Fish.FishState.Roam, 60 * 15));
        // The fish has swum off while it was waited for, so its place and heading are set again to
        // make the distance to the wall exact.
        fish.transform.position = new Vector3(0f, 0f, -3f);
        fish.transform.forward = Vector3.UnitZ;
        // Far above the 4 to 6 seconds a new choice gives, so the timer shows plainly whether the
        // fish chose again.
        fish.timer = 100f;
        var target = fish._pTarget;
        _f.Step();
        // The lower bound gives way by 0.02 because the stepped frame may already have taken 1/60
        // s off the new timer.
        if (turns) Assert.InRange(fish.timer, 4f - 0.02f, 6f);
        else Assert.InRange(fish.timer, 99f, 100f);
        Assert.Equal(turns, target != fish._pTarget);
    }

    [Fact]
    public void A_fish_near_the_top_of_its_box_dives_while_one_lower_down_keeps_level()
    {
        // A thin box, so that the points the fish swim to lie almost level with them.
        var centre = new Vector3(0f, 1.2f, 0f);
        using var random = new RandomStateScope(3);
        // The box reaches 0.2 above and below its centre, so the first fish is 0.02 under the top
        // and the second 0.02 over the bottom.
        var area = School(new Vector3(-48f, -1f, 0f), centre, new Vector3(9f, 0.4f, 9f), Quaternion.Identity,
            centre + new Vector3(0f, 0.18f, 0f), centre + new Vector3(2f, -0.18f, 0f));
        _f.Step();
        var (high, low) = (area._fishes[0], area._fishes[1]);
        // Both start level, so any tilt after the single step that follows comes from that step
        // alone.
        high.transform.forward = low.transform.forward = Vector3.UnitX;
        _f.Step();
        Assert.True(high.transform.forward.Y < -0.05f, $"the high fish heads {high.transform.forward}");
        Assert.True(low.transform.forward.Y > -0.05f, $"the low fish heads {low.transform.forward}");
    }

    /// <summary>
    /// The rows fall on either side of the distance at which the fish is moved near first: from the
    /// origin the hook points are about 5.8 and 40.1 away.
    /// </summary>
    public static TheoryData<string, Vector3, bool> Lures => new()
    {
        { "a lure at hand", new Vector3(5f, 0f, 0f), false },
        { "a lure far off", new Vector3(40f, 0f, 0f), true },
    };

    [Theory]
    [MemberData(nameof(Lures))]
    public void A_lure_draws_the_fish_to_the_hook_point_three_below_it_moving_it_near_first_when_far(string what, Vector3 lurePos, bool teleports)
    {
        var area = School(Vector3.Zero);
        _f.Step();
        var fish = area._fishes[0];
        var lure = new GameObject("Lure").transform;
        lure.position = lurePos;
        var from = fish.transform.position;
        // Worked out from the fish's position just before SetLure, because the log line checked
        // below must contain this very number.
        float distance = Vector3.Distance(lurePos - 3f * Vector3.UnitY, from);

        fish.SetLure(lure);
        Assert.Equal(KelvoEngine.Fish.FishState.SwimTowardHook, fish._pState);
        // State, timers and log are checked without a step: SetLure must set them itself.
        Assert.Equal(3f, fish.timer);
        Assert.Equal(12f, fish.lureInterestTimer);
        Assert.True(_f.Logged(LogType.Log, "[Fish] SetLure: Fish --- SetLure distance:" + distance), what);
        if (teleports)
        {
            // The fish lands past the lure, on the side away from where it came, by 0.182 of the
            // horizontal offset, and 2 below the lure. From near the origin to a lure at X 40 that
            // is about 40 + 7.28 = 47.28, at Y -2.
            var offset = lurePos - 3f * Vector3.UnitY - from;
            var expected = new Vector3(lurePos.X + offset.X * 0.182f, lurePos.Y - 2f, lurePos.Z + offset.Z * 0.182f);
            Assert.True(Vector3.Distance(expected, fish.transform.position) < 1e-3f, $"{what}: at {fish.transform.position}");
            Assert.True(_f.Logged(LogType.Log, "[Fish] SetLure: Teleport:"), what);
        }
        else Assert.Equal(from, fish.transform.position);

        var hook = lurePos - 3f * Vector3.UnitY;
        // 200 frames are 3.3 s, a little more than the 3 s timer set by SetLure.
        Assert.True(_f.StepUntil(() => fish._pState == KelvoEngine.Fish.FishState.Stop, 200), what);
        Assert.True(Vector3.Distance(fish.transform.position, hook) < 1f, $"{what}: stopped at {fish.transform.position}, hook {hook}");
        Assert.Equal(0, AnimState(fish));
        // It hangs about the hook while the lure holds its interest, then swims off.
        _f.StepSeconds(5f);
        Assert.Equal(KelvoEngine.Fish.FishState.Stop, fish._pState);
        // Of the 12 s of interest at most 7 are left after the five just waited, so 9 s are
        // enough.
        Assert.True(_f.StepUntil(() => fish._pState == KelvoEngine.Fish.FishState.Roam, 60 * 9), what);
    }

    /// <summary>
    /// The speeds lie on either side of the limit of 1 unit a second. framesBefore is how long the
    /// fish lives before it is lured.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 1)]
    [InlineData(5f, true, 1)]
    // Hooked after two seconds of roaming, long after it found its body: a fish that was resting is measured again.
    [InlineData(5f, true, 120)]
    public void A_hooked_fish_follows_the_lure_and_fights_once_reeled_faster_than_one_unit_a_second(float reelSpeed, bool fights, int framesBefore)
    {
        var area = School(Vector3.Zero);
        _f.Step(framesBefore);
        var fish = area._fishes[0];
        var lure = new GameObject("Lure").transform;
        lure.position = new Vector3(0f, 2f, 0f);
        fish.SetLure(lure);
        fish.Bite();
        // Biting and hooking change the animator state at once, in this order, with no frame in
        // between.
        Assert.Equal(2, AnimState(fish));
        fish.SetHooked(new Vector3(1f, 0f, 0f));
        Assert.Equal(3, AnimState(fish));
        for (int i = 0; i < 60; i++)
        {
            // Moves the lure by a sixtieth of the speed each frame, so 5 units a second are about
            // 0.083 a frame; the fish's own measure must come out within a tenth of that speed.
            lure.position += new Vector3(reelSpeed / 60f, 0f, 0f);
            _f.Step();
        }
        Assert.Equal(KelvoEngine.Fish.FishState.Hooked, fish._pState);
        Assert.InRange(fish.GetHookedVel(), reelSpeed * 0.9f, reelSpeed * 1.1f);
        Assert.Equal(fights, fish._pHasStartedFighting);
        // On the line: 1 below the lure, or 2 below while it fights.
        float below = lure.position.Y - fish.transform.position.Y;
        Assert.InRange(below, fights ? 1.9f : 0.9f, fights ? 2.1f : 1.1f);
        float speed = fish.GetComponent<Animator>()!.speed;
        // The animator's speed on the line stays between 0.18 and 0.618, with a little slack for
        // rounding.
        Assert.InRange(speed, 1f - 0.82f - 1e-4f, 1f - 0.382f + 1e-4f);

        // Letting go must take effect within the call: the fish rests with 2 s on its timer and
        // the animator back at 0.
        fish.SetUnHooked();
        Assert.Equal(KelvoEngine.Fish.FishState.Stop, fish._pState);
        Assert.Equal(2f, fish.timer);
        Assert.Equal(0, AnimState(fish));
    }

    [Fact]
    public void A_dead_fish_stops_its_animator_and_tail_and_hangs_on_the_line_or_floats_where_it_died()
    {
        var area = School(Vector3.Zero, new Vector3(2f, 0f, 2f));
        _f.Step(30);
        var (onLine, loose) = (area._fishes[0], area._fishes[1]);
        var lure = new GameObject("Lure").transform;
        lure.position = new Vector3(0f, 3f, 0f);
        // Only this fish gets a lure before it dies, and that alone decides which of the two hangs
        // on the line.
        onLine.SetLure(lure);
        onLine.SetDead();
        loose.SetDead();
        var looseAt = loose.transform.position;
        // Checked before the next step, so death has to stop the animator and set the state within
        // SetDead.
        foreach (var fish in new[] { onLine, loose })
        {
            var animator = fish.GetComponent<Animator>()!;
            Assert.True(animator.isPlaybackStopped);
            Assert.Equal(0f, animator.speed);
            Assert.Equal(KelvoEngine.Fish.FishState.Stop, fish._pState);
            Assert.True(fish._pIsDead);
            Assert.Equal(0, AnimState(fish));
        }
        _f.StepSeconds(3f);
        Assert.True(Vector3.Distance(onLine.transform.position, lure.position - Vector3.UnitY) < 0.2f, $"on the line at {onLine.transform.position}");
        // Exact equality after three seconds: a dead fish without a lure must not drift at all,
        // while the one on the line may be 0.2 off its place 1 below the lure.
        Assert.Equal(looseAt, loose.transform.position);
        Assert.Equal(KelvoEngine.Fish.FishState.Stop, loose._pState);
        Assert.Equal(0f, loose.GetComponent<FishRig>()!.beatRate);
    }

    [Fact]
    public void Lures_that_are_missing_or_destroyed_send_the_fish_back_to_roaming()
    {
        var area = School(Vector3.Zero);
        _f.Step();
        var fish = area._fishes[0];
        var state = fish._pState;
        // A null lure is refused with a warning, and the fish keeps its state.
        fish.SetLure(null);
        Assert.True(_f.Logged(LogType.Warning, "[Fish] SetLure: no lure given"));
        Assert.Equal(state, fish._pState);
        Assert.Null(fish._pLure);

        var lure = new GameObject("Lure");
        lure.transform.position = new Vector3(2f, 1f, 0f);
        fish.SetLure(lure.transform);
        fish.SetHooked(Vector3.UnitX);
        EngineObject.Destroy(lure);
        // Steps on after the destruction so that the fish itself meets the lure that is gone.
        _f.Step(2);
        // Assert.Null looks at the reference itself, so the property must give a real null and not
        // a destroyed Transform that merely compares equal to it.
        Assert.Null(fish._pLure);
        Assert.True(_f.StepUntil(() => fish._pState == KelvoEngine.Fish.FishState.Roam, 120));
        Assert.DoesNotContain(_f.Logs, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void Shrinking_gives_0_618_of_the_size_at_creation_once_and_a_fish_sent_to_the_shop_leaves_the_school()
    {
        var area = School(Vector3.Zero, Vector3.UnitX);
        var school = area.GetComponentsInChildren<Fish>();
        var (shrunk, sold) = (school[0], school[1]);
        // The scale is changed after creation on purpose: shrinking works from the size at
        // creation, 1, and so gives 0.618 and not 1.236.
        shrunk.transform.localScale = new Vector3(2f);
        shrunk.Shrink();                         // before its first frame
        Assert.Equal(new Vector3(0.618f), shrunk.transform.localScale);
        _f.Step();
        // A second call changes nothing; shrinking again would give about 0.38.
        shrunk.Shrink();
        Assert.Equal(new Vector3(0.618f), shrunk.transform.localScale);

        sold.SendToShop();
        _f.Step();
        // Written with == because the variable still holds the object; the engine's comparison is
        // what reports it as destroyed.
        Assert.True(sold == null);
        var at = shrunk.transform.position;
        // The school must go on without the fish that left, so the other one still swims half a
        // second later.
        _f.Step(30);
        Assert.NotEqual(at, shrunk.transform.position);
        Assert.DoesNotContain(_f.Logs, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void A_fish_spawned_in_the_area_swims_with_the_school_and_an_area_with_no_kinds_says_so()
    {
        var area = School(Vector3.Zero);
        _f.Step();
        // No step follows before the checks: a spawned fish is in the list, knows its area and
        // lies inside the box when the call returns.
        var extra = area.SpawnFishInArea()!;
        Assert.Equal(2, area._fishes.Length);
        Assert.Same(area, extra._pFishArea);
        Assert.True(area.Contains(extra.transform.position));
        var at = extra.transform.position;
        _f.StepSeconds(1f);
        Assert.NotEqual(at, extra.transform.position);

        // Without templates a spawn returns null, and raising Count to 4 adds none either, so the
        // school stays at 2.
        area._prefabs = [];
        Assert.Null(area.SpawnFishInArea());
        area.Count = 4;
        Assert.Equal(2, area._fishes.Length);
        Assert.True(_f.Logged(LogType.Error, "[FishArea] SpawnFish: School has no fish templates"));
    }

    [Fact]
    public void A_fish_without_an_area_says_so_once_and_stays_where_it_is()
    {
        var lonely = Fish(null, "Lonely");
        lonely.transform.position = new Vector3(1f, 2f, 3f);
        for (int i = 0; i < 30; i++)
        {
            // Called by hand because no area is there to drive the fish. Thirty calls may neither
            // move it nor repeat the message.
            lonely.Move();
            _f.Step();
        }
        Assert.Equal(new Vector3(1f, 2f, 3f), lonely.transform.position);
        Assert.Single(_f.Logs, l => l.Text.Contains("FISH AREA = NULL"));
        // The hook operations work on a fish that never found its animator.
        lonely.SetHooked(Vector3.UnitX);
        lonely.SetUnHooked();
        lonely.SetDead();
        Assert.True(lonely._pIsDead);
        // The message about the missing area must therefore be logged below error level, and the
        // hook calls must not fail either.
        Assert.DoesNotContain(_f.Logs, l => l.IsError);
    }
}
