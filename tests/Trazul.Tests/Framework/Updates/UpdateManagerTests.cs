/*
 * Checks that UpdateManager calls its registered callbacks once per frame in list order, and that
 * changes made from inside a callback take effect only in the next pass. Tests add and remove
 * callbacks through the static methods, step the headless host and compare the recorded calls with
 * the expected list. Two tests also measure allocated bytes, since changing the list must cost
 * nothing once it is warm. The remaining ones cover exceptions, delta time, scene changes and
 * UpdateForwarder.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.Framework.Updates;

public class UpdateManagerTests
{
    [Fact]
    public void A_pass_keeps_the_list_it_began_with()
    {
        using var host = new HeadlessFixture();
        var calls = new List<string>();
        UpdateManager.UpdateHandler.OnUpdate g = _ => calls.Add("g");
        UpdateManager.UpdateHandler.OnUpdate k = _ => calls.Add("k");
        UpdateManager.UpdateHandler.OnUpdate h = _ => calls.Add("h");
        // The first callback removes the next one and adds a new one. This pass still calls g and
        // does not call k; the list left behind is f, h, k.
        UpdateManager.UpdateHandler.OnUpdate f = _ => { calls.Add("f"); UpdateManager.RemoveUpdate(g); UpdateManager.AddUpdate(k); };
        UpdateManager.AddUpdate(f); UpdateManager.AddUpdate(g); UpdateManager.AddUpdate(h);
        host.Step();
        Assert.Equal(new[] { "f", "g", "h" }, calls);
        calls.Clear();
        // Without f nothing changes the list any more, so the next pass shows plainly what the
        // first one left: h, k.
        UpdateManager.RemoveUpdate(f);
        host.Step();
        Assert.Equal(new[] { "h", "k" }, calls);
    }

    // What a callback does to the list during a pass: add the named callback, remove it (its last occurrence), or
    // remove every callback.
    public enum Change { Add, Remove, RemoveAll }

    /// <summary>
    /// Each row holds a label for the failure message, the number of callbacks listed at the start,
    /// the one that makes the changes, and the changes in order. In the row that adds c4 twice, six
    /// callbacks lose c1 and gain two, so the next pass calls c0 c2 c3 c4 c5 c4 c4.
    /// </summary>
    public static TheoryData<string, int, string, (Change, string)[]> ChangesDuringAPass => new()
    {
        { "nothing changes", 3, "c1", [] },
        { "the first grows the list past its room", 8, "c0", [(Change.Add, "n0"), (Change.Add, "n1"), (Change.Add, "n2"), (Change.Add, "n3"), (Change.Add, "n4"), (Change.Add, "n5"), (Change.Add, "n6"), (Change.Add, "n7"), (Change.Add, "n8")] },
        { "one removes those before and after it", 5, "c2", [(Change.Remove, "c0"), (Change.Remove, "c4"), (Change.Remove, "c3")] },
        { "one in the middle empties the list and starts two", 4, "c1", [(Change.RemoveAll, ""), (Change.Add, "c1"), (Change.Add, "n0")] },
        { "the last empties the list", 3, "c2", [(Change.RemoveAll, "")] },
        { "one removes itself, then adds a later one twice", 6, "c1", [(Change.Remove, "c1"), (Change.Add, "c4"), (Change.Add, "c4")] },
        { "a removal of one not listed", 3, "c0", [(Change.Remove, "n0")] },
    };

    // Each pass must call exactly the list as it stood when the pass began, and the next pass the list the changes
    // left: the same as a pass over a copy taken at its start (the model below), whatever the change and wherever it
    // happens, including changes that grow the list while it is walked.
    [Theory]
    [MemberData(nameof(ChangesDuringAPass))]
    public void A_pass_calls_the_list_as_it_began_and_the_next_pass_the_changed_list(string story, int listed, string changer, (Change, string)[] changes)
    {
        using var host = new HeadlessFixture();
        var calls = new List<string>();
        var model = new List<string>();
        var callbacks = new Dictionary<string, UpdateManager.UpdateHandler.OnUpdate>();
        bool changing = true;
        UpdateManager.UpdateHandler.OnUpdate Named(string name)
        {
            // One delegate is kept per name. Removal has to be given the same delegate that was
            // added, and a newly made one would not match it.
            if (callbacks.TryGetValue(name, out var known)) return known;
            UpdateManager.UpdateHandler.OnUpdate made = _ =>
            {
                calls.Add(name);
                if (name != changer || !changing) return;
                // The changes are made once, in the first pass; otherwise a changer that is still
                // listed would alter the list again in every later pass.
                changing = false;
                foreach (var (change, other) in changes)
                {
                    switch (change)
                    {
                        case Change.Add: UpdateManager.AddUpdate(Named(other)); model.Add(other); break;
                        case Change.Remove:
                            UpdateManager.RemoveUpdate(Named(other));
                            // The manager drops the last occurrence, so the model does the same,
                            // and a name that is not listed changes nothing.
                            int last = model.LastIndexOf(other);
                            if (last >= 0) model.RemoveAt(last);
                            break;
                        default: UpdateManager.RemoveAllUpdates(); model.Clear(); break;
                    }
                }
            };
            return callbacks[name] = made;
        }
        for (int i = 0; i < listed; i++)
        {
            UpdateManager.AddUpdate(Named("c" + i));
            model.Add("c" + i);
        }
        // The first pass has the list change under it, and the two after it must both call the
        // changed list.
        for (int pass = 0; pass < 3; pass++)
        {
            // The copy has to be taken before the step, because the callbacks change the model
            // while the step runs.
            var expected = model.ToArray();
            calls.Clear();
            host.Step();
            Assert.True(expected.SequenceEqual(calls), $"{story}, pass {pass}: called {string.Join(" ", calls)}, listed {string.Join(" ", expected)}");
        }
        Assert.Equal(model.Count, UpdateManager._pCount);
    }

    [Fact]
    public void Callbacks_stopping_themselves_and_others_and_starting_new_ones_inside_a_pass_allocate_nothing_once_warm()
    {
        using var host = new HeadlessFixture();
        // Room for 256 entries keeps the test's own list from growing, and so from allocating,
        // during the measured frames.
        var calls = new List<string>(256);
        UpdateManager.UpdateHandler.OnUpdate a = _ => calls.Add("a"), c = _ => calls.Add("c");
        // Declared before it is assigned because the callback refers to itself.
        UpdateManager.UpdateHandler.OnUpdate? b = null;
        // b stops a (before it), itself and c (after it), and starts c again: as an activity finishing in its own
        // update and the next one starting there.
        b = _ =>
        {
            calls.Add("b");
            UpdateManager.RemoveUpdate(a);
            UpdateManager.RemoveUpdate(b);
            UpdateManager.RemoveUpdate(c);
            UpdateManager.AddUpdate(c);
            UpdateManager.AddUpdate(a);
            UpdateManager.AddUpdate(b);
        };
        UpdateManager.AddUpdate(a); UpdateManager.AddUpdate(b); UpdateManager.AddUpdate(c);
        // The pass calls a, b, c as listed. During it b empties the list and adds c, a, b, an
        // order that b then rebuilds the same way in later passes.
        host.Step();
        Assert.Equal(new[] { "a", "b", "c" }, calls);
        Assert.Equal(3, UpdateManager._pCount);
        calls.Clear();
        host.Step();
        Assert.Equal(new[] { "c", "a", "b" }, calls);

        // These frames let the manager create the lists it reuses before the measurement starts.
        host.Step(10);
        calls.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 30 frames with 3 callbacks each; Clear kept the list's capacity.
        Assert.Equal(90, calls.Count);
        Assert.Equal(3, UpdateManager._pCount);
    }

    [Fact]
    public void Lists_swapped_out_serve_later_changes_but_never_one_still_walked_or_handed_out()
    {
        using var host = new HeadlessFixture();
        var calls = new List<string>();
        UpdateManager.UpdateHandler.OnUpdate a = _ => calls.Add("a"), b = _ => calls.Add("b"), c = _ => calls.Add("c");
        UpdateManager.AddUpdate(a); UpdateManager.AddUpdate(b);
        var handler = EngineObject.FindObjectOfType<UpdateManager.UpdateHandler>()!;
        // Holds on to the list as it stands now, a then b, to see whether later changes write into
        // it.
        var handedOut = handler._pCallbacks;
        // Characters starting and finishing their behaviours: the same two lengths again and again.
        void Churn()
        {
            for (int i = 0; i < 8; i++)
            {
                // From a, b the list goes to a b c, b c, b c a and b a. Further rounds end in b a
                // as well, so the lengths only move between 2 and 3.
                UpdateManager.AddUpdate(c); UpdateManager.RemoveUpdate(a);
                UpdateManager.AddUpdate(a); UpdateManager.RemoveUpdate(c);
            }
        }
        // The first round may allocate the lists that the measured round then has to manage with.
        Churn();
        host.Step();
        calls.Clear();

        long before = GC.GetAllocatedBytesForCurrentThread();
        Churn();
        // Taken before the next step, so that only the list changes are counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Step();

        Assert.Equal(0, allocated);
        // The list handed out still reads a, b after all rounds, so it was not reused for later
        // changes.
        Assert.Equal(new[] { a, b }, handedOut);
        Assert.Equal(new[] { "b", "a" }, calls);
    }

    [Fact]
    public void Twice_added_once_removed_runs_once_and_delta_time_is_passed()
    {
        using var host = new HeadlessFixture();
        int calls = 0; float dt = 0;
        UpdateManager.UpdateHandler.OnUpdate cb = d => { calls++; dt = d; };
        // Two entries minus one removal leave one, so the callback runs once per frame and not
        // twice or never.
        UpdateManager.AddUpdate(cb); UpdateManager.AddUpdate(cb); UpdateManager.RemoveUpdate(cb);
        host.Step();
        Assert.Equal(1, calls);
        // The fixture's default frame lasts a sixtieth of a second, compared to four decimals.
        Assert.Equal(1f / 60f, dt, 4);
        UpdateManager.RemoveAllUpdates();
        host.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        int after = 0;
        // The throwing callback comes first, so the counter behind it is reached only if the
        // exception does not end the pass.
        UpdateManager.AddUpdate(_ => throw new InvalidOperationException("bad callback"));
        UpdateManager.AddUpdate(_ => after++);
        host.Step(2);
        Assert.Equal(2, after);
        Assert.True(log.Has("Error", "[UpdateManager] Update: callback"));
    }

    [Fact]
    public void The_handler_lives_with_its_scene_and_a_new_one_starts_empty()
    {
        using var host = new HeadlessFixture();
        // Removing a callback that was never added is accepted, and the handler object is there
        // afterwards.
        UpdateManager.RemoveUpdate(_ => { });
        Assert.NotNull(GameObject.Find("UpdateHandler"));
        int old = 0, fresh = 0;
        UpdateManager.AddUpdate(_ => old++);
        SceneRegistry.Register("Next", _ => { });
        // No frame has run yet, so old stays at 0 only if its callback goes away with the scene
        // that held the handler.
        SceneManager.LoadScene("Next");
        UpdateManager.AddUpdate(_ => fresh++);
        host.Step();
        Assert.Equal(0, old);
        Assert.Equal(1, fresh);
        Assert.Equal(1, UpdateManager._pCount);
    }

    [Fact]
    public void A_forwarder_calls_its_owner_every_frame_and_survives_scene_loads()
    {
        using var host = new HeadlessFixture();
        int calls = 0;
        var fwd = new GameObject("Fwd").AddComponent<UpdateForwarder>();
        fwd.OnUpdateFunction = () => calls++;
        SceneRegistry.Register("Other", _ => { });
        // The load comes before any frame, so all three calls counted below were made after the
        // scene change.
        SceneManager.LoadScene("Other");
        host.Step(3);
        Assert.Equal(3, calls);
    }
}
