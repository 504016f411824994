/*
 * Checks how BooleanStateRequests turns competing requests into one boolean and pushes it to its
 * owner. Requests carry a source, a priority and a wanted state; the highest priority decides, and
 * the default applies when nothing is filed or the top requests disagree. The tests drive it
 * through a small Owner whose setter records each push, then read back the state, the pushes or
 * the requests still held. The ERequestField flags decide which parts of a call are compared to
 * find an existing request.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using F = KelvoEngine.BooleanStateRequests.ERequestField;

namespace Trazul.Tests.Core.Events;

public class BooleanStateRequestsTests
{
    sealed class Owner
    {
        public bool State;
        public readonly List<bool> Sets = new();
        /// <summary>
        /// The getter reads the live `State`, so the requests object can compare what it wants with
        /// what the owner really has.
        /// </summary>
        public BooleanStateRequests Make(bool defaultState = false, F fields = F.SOURCE) =>
            new(v => { Sets.Add(v); State = v; }, () => State, defaultState, fields);
    }

    /// <summary>
    /// Replaces the tie rule only: a disagreement at the top priority yields true here, although
    /// the default passed to the base is false.
    /// </summary>
    sealed class FavourTrue(BooleanStateRequests.DSetState s, BooleanStateRequests.DGetState g)
        : BooleanStateRequests(s, g, false, F.SOURCE)
    {
        protected override bool ResolveConflict(int priority) => true;
    }

    [Fact]
    public void A_destroyed_engine_object_loses_its_request_at_the_next_resolve()
    {
        using var host = new HeadlessFixture();
        var o = new Owner();
        var r = o.Make();
        var keeper = new object();
        var holder = new GameObject("holder");
        var component = holder.transform;
        r.RequestState(true, keeper, 0, false);
        r.RequestState(true, component, 5, true);
        Assert.True(o.State);

        // Destroying the holder takes its transform with it, so the priority 5 request loses its
        // source. RefreshState then resolves again with only the keeper's false at priority 0
        // left.
        EngineObject.DestroyImmediate(holder);
        r.RefreshState();
        Assert.False(o.State);
        int left = 0;
        r.ForEachStateRequest((src, _, _) => { left++; Assert.Same(keeper, src); });
        Assert.Equal(1, left);

        // A request filed by an object already destroyed is refused like a null one.
        using var log = new LogCapture();
        r.RequestState(true, component, 9, true);
        Assert.False(o.State);
        Assert.True(log.Has("Error", "[BooleanStateRequests] Can not add request with null source!"));
    }

    [Fact]
    public void Construction_pushes_the_default_only_when_the_owner_differs()
    {
        var same = new Owner();
        // The default is false and `State` starts false, so the setter must not be called at all.
        same.Make();
        Assert.Empty(same.Sets);

        var other = new Owner { State = true };
        other.Make();
        Assert.Equal(new[] { false }, other.Sets);
    }

    [Fact]
    public void Highest_priority_wins_and_removal_falls_back()
    {
        var o = new Owner();
        var r = o.Make();
        object a = new(), b = new();
        r.RequestState(true, a, 1, true);
        Assert.True(o.State);
        r.RequestState(true, b, 2, false);
        Assert.False(o.State);
        // Removal gives priority 0 although b was filed with 2. With F.SOURCE the source alone
        // finds the request, so the other arguments do not matter.
        r.RequestState(false, b, 0, false);
        Assert.True(o.State);
        r.RequestState(false, a, 0, false);
        Assert.False(o.State);
        // One push per change: a gives true, b overrides with false, and the two removals fall
        // back to true and then to the default.
        Assert.Equal(new[] { true, false, true, false }, o.Sets);
    }

    [Fact]
    public void Same_source_updates_its_one_request_in_place()
    {
        var o = new Owner();
        var r = o.Make();
        object s = new(), t = new();
        r.RequestState(true, s, 0, true);
        r.RequestState(true, t, -1, true);
        // The update keeps the request's first place in the walk, while its new priority 5 now
        // beats t's -1 and turns the state false.
        r.RequestState(true, s, 5, false);
        var seen = new List<(object?, int, bool)>();
        r.ForEachStateRequest((src, p, st) => seen.Add((src, p, st)));
        Assert.Equal(new (object?, int, bool)[] { (s, 5, false), (t, -1, true) }, seen);
        Assert.False(o.State);
    }

    [Fact]
    public void Disagreement_at_the_top_gives_the_default_unless_resolved_otherwise()
    {
        var o = new Owner();
        var r = o.Make();
        object a = new(), b = new(), low = new();
        r.RequestState(true, low, -5, true);
        r.RequestState(true, a, 3, true);
        r.RequestState(true, b, 3, false);
        // a and b disagree at priority 3, so the default false applies; the lone true at -5 is not
        // consulted as a tie-breaker.
        Assert.False(o.State);
        r.RequestState(true, b, 3, true);
        Assert.True(o.State);

        bool state = false;
        var favour = new FavourTrue(v => state = v, () => state);
        favour.RequestState(true, a, 3, true);
        favour.RequestState(true, b, 3, false);
        Assert.True(state);
    }

    [Fact]
    public void Source_and_priority_identify_several_requests_of_one_source()
    {
        var o = new Owner();
        var r = o.Make(false, F.SOURCE | F.PRIORITY);
        object s = new();
        r.RequestState(true, s, 1, true);
        r.RequestState(true, s, 2, false);
        Assert.False(o.State);
        // With both fields compared, this removes only the request at priority 1; the false at
        // priority 2 still decides.
        r.RequestState(false, s, 1, false);
        Assert.False(o.State);
        r.RequestState(false, s, 2, false);
        r.RequestState(true, s, 1, true);
        Assert.True(o.State);
        int count = 0;
        r.ForEachStateRequest((_, _, _) => count++);
        Assert.Equal(1, count);
    }

    [Fact]
    public void Null_identification_overwrites_and_removes_the_first_request()
    {
        var o = new Owner();
        // With F.NULL no field is compared, so a new source object still matches the first request
        // held. Three filings therefore leave one request, and a removal with yet another object
        // clears it.
        var r = o.Make(false, F.NULL);
        r.RequestState(true, new object(), 0, true);
        r.RequestState(true, new object(), 0, false);
        int count = 0;
        r.ForEachStateRequest((_, _, _) => count++);
        Assert.Equal(1, count);
        r.RequestState(true, new object(), 0, true);
        Assert.True(o.State);
        r.RequestState(false, new object(), 0, false);
        Assert.False(o.State);
    }

    [Fact]
    public void Null_source_is_refused_with_a_message()
    {
        using var log = new LogCapture();
        var o = new Owner();
        var r = o.Make();
        r.RequestState(true, null!, 0, true);
        r.RequestState(false, null!, 0, true);
        Assert.False(o.State);
        Assert.True(log.Has("Error", "[BooleanStateRequests] Can not add request with null source!"));
        Assert.True(log.Has("Warning", "[BooleanStateRequests] Removing request with null source!"));
    }

    [Fact]
    public void Default_reapplies_after_an_outside_change_and_clear_restores_it()
    {
        var o = new Owner();
        var r = o.Make();
        // This bypasses the setter. Setting the same default again must still push false, because
        // the owner's current value is compared, not the last value pushed.
        o.State = true;
        r.SetDefaultState(false);
        Assert.False(o.State);
        r.RequestState(true, new object(), 0, true);
        Assert.True(o.State);
        r.Clear();
        Assert.False(o.State);
    }

    [Fact]
    public void ForEach_may_remove_the_request_it_is_given()
    {
        var o = new Owner();
        var r = o.Make();
        object a = new(), b = new();
        r.RequestState(true, a, 0, true);
        r.RequestState(true, b, 0, true);
        var seen = new List<object?>();
        // Each request is removed during the walk itself; b must still be visited after a has
        // gone, so removal may not shift the walk past it.
        r.ForEachStateRequest((src, p, st) => { seen.Add(src); r.RequestState(false, src!, p, st); });
        Assert.Equal(new[] { a, b }, seen);
        Assert.False(o.State);
    }
}
