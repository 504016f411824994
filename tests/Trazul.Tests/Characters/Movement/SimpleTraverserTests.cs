/*
 * Walks a mover along a short straight path in a headless runtime and checks where it stands,
 * whether it still plays and how often it reports completion in different playback modes. Each
 * test opens its HeadlessFixture before building objects, gets a ready traverser from the shared
 * helper, hooks onComplete where it counts and then steps the host. The path lies on the z axis,
 * so z alone tells how far the mover has come.
 */
using KelvoEngine;
using Trazul.Engine;

namespace Trazul.Tests.Characters.Movement;

/// <summary>What a traverser does at the ends of its path in each playback mode.</summary>
public class SimpleTraverserTests
{
    // A straight path of 10 units along +z from the origin (two segments of 5), walked at 10 units a second.
    static SimpleTraverser Traverser(SimpleTraverser.PlaybackMode mode, bool autoPlay = true)
    {
        var pathObject = new GameObject("path");
        var path = pathObject.AddComponent<SimplePath>();
        // Only two points are added: the path object's own position serves as the start, which
        // gives the segments 0 to 5 and 5 to 10.
        path.path.AddRange([new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, 10f)]);
        path.UpdateData();
        var mover = new GameObject("mover");
        // The mover stays inactive while its fields are filled, so the component first becomes
        // active with path, mode and autoPlay already set.
        mover.SetActive(false);
        var t = mover.AddComponent<SimpleTraverser>();
        t.path = path;
        t.mode = mode;
        t.speed = 10f;
        t.rotationSpeed = 100f;
        t.autoPlay = autoPlay;
        mover.SetActive(true);
        return t;
    }

    static float Z(SimpleTraverser t) => t.transform.position.Z;

    [Fact]
    public void Single_stops_at_the_end_and_completes_once()
    {
        using var host = new HeadlessFixture();
        var t = Traverser(SimpleTraverser.PlaybackMode.Single);
        int completions = 0;
        t.onComplete = () => completions++;
        host.StepSeconds(0.5f);
        Assert.InRange(Z(t), 4f, 6f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, t.transform.forward) < 0.05f, "faces along the path");
        // Two seconds in all would cover 20 units, so the second half shows that it stays at 10
        // and does not complete again.
        host.StepSeconds(1.5f);
        Assert.False(t.isPlaying);
        Assert.Equal(10f, Z(t), 3);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Loop_starts_again_from_the_start()
    {
        using var host = new HeadlessFixture();
        var t = Traverser(SimpleTraverser.PlaybackMode.Loop);
        int completions = 0;
        t.onComplete = () => completions++;
        float max = 0f;
        bool wrapped = false;
        float last = 0f;
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            max = MathF.Max(max, Z(t));
            // One frame's walk is far shorter than 5 units, so such a drop can only be the jump
            // from the end to the start, not a walk back.
            if (Z(t) < last - 5f) wrapped = true;
            last = Z(t);
        }
        Assert.True(t.isPlaying);
        Assert.True(wrapped);
        // Some frame must show the end itself before the wrap, or the maximum would fall short of
        // 10.
        Assert.Equal(10f, max, 2);
        Assert.InRange(completions, 2, 3);
    }

    [Fact]
    public void PingPong_stops_at_each_end_and_needs_Play_to_go_back_while_PingPongLoop_turns_by_itself()
    {
        using var host = new HeadlessFixture();
        var pingPong = Traverser(SimpleTraverser.PlaybackMode.PingPong);
        var loop = Traverser(SimpleTraverser.PlaybackMode.PingPongLoop);
        host.StepSeconds(1.2f);
        Assert.False(pingPong.isPlaying);
        // The direction has already flipped on arrival, so the next Play leads back.
        Assert.True(pingPong.reverse);
        Assert.Equal(10f, Z(pingPong), 3);
        host.StepSeconds(0.5f);
        Assert.Equal(10f, Z(pingPong), 3);

        // Going back it backs down the path, still facing the end it came from.
        pingPong.Play();
        host.StepSeconds(0.5f);
        Assert.InRange(Z(pingPong), 4f, 6f);
        Assert.True(pingPong.transform.forward.Z > 0.9f);
        host.StepSeconds(1f);
        Assert.False(pingPong.isPlaying);
        Assert.False(pingPong.reverse);
        Assert.Equal(0f, Z(pingPong), 3);

        // The looping one has been back and forth meanwhile and is still going.
        Assert.True(loop.isPlaying);
        // After about 3.2 s, or 32 units, it should be near z 8 on its way back, clear of the
        // turning points where two samples could match by chance.
        float before = Z(loop);
        host.Step(3);
        Assert.NotEqual(before, Z(loop));
    }

    [Fact]
    public void Manual_and_Reverse_stay_at_an_end_completing_every_frame_and_Reverse_starts_at_the_end()
    {
        using var host = new HeadlessFixture();
        var manual = Traverser(SimpleTraverser.PlaybackMode.Manual);
        var reverse = Traverser(SimpleTraverser.PlaybackMode.Reverse, autoPlay: false);
        Assert.Equal(10f, Z(reverse), 3);
        // The distance counts within the current segment: the end is segment 1 with 5 units
        // walked, not 10.
        Assert.Equal((1, 5f), (reverse.pathIndex, reverse.pathDist));
        int completions = 0;
        manual.onComplete = () => completions++;
        host.StepSeconds(1.5f);
        Assert.True(manual.isPlaying);
        Assert.Equal(10f, Z(manual), 3);
        // Counting from here avoids pinning the frame of arrival; each of the next ten frames must
        // add one completion.
        int atEnd = completions;
        host.Step(10);
        Assert.Equal(atEnd + 10, completions);

        reverse.reverse = true;
        reverse.Play();
        host.StepSeconds(1.5f);
        Assert.Equal(0f, Z(reverse), 3);
        Assert.True(reverse.isPlaying);

        reverse.WarpToEnd();
        Assert.Equal(10f, Z(reverse), 3);
        reverse.WarpToStart();
        Assert.Equal((0, 0f, 0f), (reverse.pathIndex, reverse.pathDist, Z(reverse)));
    }

    [Fact]
    public void A_traverser_on_a_path_that_cannot_be_walked_stays_where_it_is()
    {
        using var host = new HeadlessFixture();
        var t = Traverser(SimpleTraverser.PlaybackMode.Loop);
        t.path!.path.RemoveAt(1);
        t.path.UpdateData();
        // A position off the path makes any snap onto it visible.
        t.transform.position = new Vector3(3f, 0f, 3f);
        int completions = 0;
        t.onComplete = () => completions++;
        host.Step(20);
        t.WarpToEnd();
        Assert.Equal(new Vector3(3f, 0f, 3f), t.transform.position);
        Assert.Equal(0, completions);
        // Twenty frames and a warp together leave a single warning, so it is not repeated per
        // frame.
        Assert.Single(host.Log.Warnings, w => w.Contains(SimplePath.LOG_TAG));
    }
}
