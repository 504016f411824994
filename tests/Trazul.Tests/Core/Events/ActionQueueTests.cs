/*
 * Tests ActionQueue, which stores actions as nodes and runs waiting ones when DoActions is called.
 * Synchronous nodes end as soon as their action returns, while async nodes stay active until
 * OnActionComplete is called with their id. The remove policy decides when ended nodes leave the
 * queue, and this also affects when the all-ended event comes after a cancel. Recorder turns the
 * queue's events into strings, so the tests can compare their exact order.
 */
using KelvoEngine;
using static KelvoEngine.ActionQueue;

namespace Trazul.Tests.Core.Events;

public class ActionQueueTests
{
    /// <summary>
    /// Must be created before the actions are run or cancelled, since it sees just the events
    /// raised after it subscribes.
    /// </summary>
    sealed class Recorder
    {
        public readonly List<string> Events = new();
        public Recorder(ActionQueue q)
        {
            q._pOnActionStarted += id => Events.Add("start " + id);
            q._pOnActionEnded += id => Events.Add("end " + id);
            q._pOnAllActionsEnded += () => Events.Add("all");
        }
    }

    [Fact]
    public void Ids_are_unique_across_queues()
    {
        var a = new ActionQueue("a");
        var b = new ActionQueue("b");
        int i0 = a.AddAction(() => { });
        // Both queues draw from one id sequence, so the ids run on from a to b and back. The
        // equalities hold as long as nothing else adds an action between these calls.
        int i1 = b.AddAction(() => { });
        int i2 = a.AddAction(() => { });
        Assert.Equal(i0 + 1, i1);
        Assert.Equal(i1 + 1, i2);
        // A null action is refused with -1 instead of an exception.
        Assert.Equal(-1, a.AddAction(null));
    }

    [Fact]
    public void Next_inserts_ahead_of_waiting_nodes_and_now_runs_inside_the_call()
    {
        var q = new ActionQueue();
        var order = new List<string>();
        q.AddAction(() => order.Add("last"));
        q.AddAction(() => order.Add("next1"), start: EActionStart.NEXT);
        // NEXT places a node at the front of the waiting ones, so a later NEXT overtakes an
        // earlier one.
        q.AddAction(() => order.Add("next2"), start: EActionStart.NEXT);
        q.DoActions();
        Assert.Equal(new[] { "next2", "next1", "last" }, order);

        order.Clear();
        // NOW runs the action before AddAction returns. The callback gets the id first, so a
        // caller can store it before the action starts.
        q.AddAction(() => order.Add("run"), id => order.Add("added " + (id >= 0)), start: EActionStart.NOW);
        Assert.Equal(new[] { "added True", "run" }, order);
        Assert.True(q._pIsAllActionsEnded);
    }

    [Fact]
    public void On_all_ended_the_queue_resets_and_forgets_groups()
    {
        var q = new ActionQueue();
        var rec = new Recorder(q);
        object group = "g";
        int a = q.AddAction(() => { }, groupId: group);
        int b = q.AddAction(() => { }, groupId: group);
        q.DoActions();
        // The default policy empties the queue once everything has ended. A group the queue no
        // longer knows then counts as ended.
        Assert.Equal(0, q._pTotalCount);
        Assert.True(q.IsAllActionsEnded(group));
        Assert.Equal(new[] { $"start {a}", $"end {a}", $"start {b}", $"end {b}", "all" }, rec.Events);
    }

    [Fact]
    public void An_action_queued_by_an_all_ended_handler_is_kept()
    {
        var q = new ActionQueue();
        var ran = new List<string>();
        // The handler fires again when the follow-up ends; without this flag it would keep queuing
        // new actions.
        bool once = false;
        q._pOnAllActionsEnded += () =>
        {
            if (once) return;
            once = true;
            q.AddAction(() => ran.Add("follow-up"));
        };
        q.AddAction(() => ran.Add("first"));
        // One call runs both actions: the reset after "first" must not discard the node its
        // handler has just added.
        q.DoActions();
        Assert.Equal(new[] { "first", "follow-up" }, ran);
        Assert.Equal(0, q._pTotalCount);
    }

    [Fact]
    public void Async_nodes_stay_active_until_completed_and_leave_under_one_ended()
    {
        var q = new ActionQueue("net");
        q.SetActionRemovePolicy(EActionRemovePolicy.ON_ONE_ENDED);
        var ran = new List<int>();
        int a = q.AddAction(() => ran.Add(1), isAsyncAction: true);
        int b = q.AddAction(() => ran.Add(2), isAsyncAction: true);
        int c = q.AddAction(() => ran.Add(3), isAsyncAction: true);
        q.DoActions(1);
        Assert.Equal(1, q._pActiveCount);
        // The number limits how many nodes are active at once, not how many start per call. One is
        // already active, so 2 leaves room for one more and the third waits.
        q.DoActions(2);
        Assert.Equal(new[] { 1, 2 }, ran);
        // Completing a removes it at once under this policy, so the total falls from 3 to 2 and a
        // slot opens for c.
        q.OnActionComplete(a);
        Assert.Equal(2, q._pTotalCount);
        q.DoActions(2);
        Assert.Equal(new[] { 1, 2, 3 }, ran);
        // A null group asks about the whole queue.
        Assert.False(q.IsAllActionsEnded(null));
        q.OnActionComplete(b);
        q.OnActionComplete(c);
        Assert.True(q._pIsAllActionsEnded);
        Assert.Equal(0, q._pTotalCount);
    }

    [Fact]
    public void Completion_of_unknown_or_cancelled_actions_is_logged_or_ignored()
    {
        using var log = new LogCapture();
        var q = new ActionQueue("q1");
        // UNMANAGED keeps ended nodes, so a late completion still finds its node and reports the
        // state COMPLETE. An id that was not issued gives the "Failed to find" warning instead.
        q.SetActionRemovePolicy(EActionRemovePolicy.UNMANAGED);
        int a = q.AddAction(() => { }, isAsyncAction: true);
        q.CancelAction(a);
        q.OnActionComplete(a);
        q.OnActionComplete(987654);
        Assert.True(log.Has("Warning", "[ActionQueue:q1] Failed to find action 987654"));
        int s = q.AddAction(() => { });
        q.DoActions();
        q.OnActionComplete(s);
        Assert.True(log.Has("Error", "[ActionQueue:q1] Unexpected action state: COMPLETE"));
    }

    [Fact]
    public void A_refusing_predicate_takes_nothing_and_skipped_cancelled_nodes_use_a_question()
    {
        var q = new ActionQueue();
        var ran = new List<int>();
        int a = q.AddAction(() => ran.Add(1));
        q.AddAction(() => ran.Add(2));
        q.DoActions(() => false);
        Assert.Empty(ran);
        q.CancelAction(a);
        int questions = 0;
        // Answers true once, then false. The first yes is spent on the cancelled node, so the
        // second action is refused and runs in the next call.
        q.DoActions(() => questions++ < 1);
        Assert.Empty(ran);
        q.DoActions();
        Assert.Equal(new[] { 2 }, ran);
    }

    /// <summary>
    /// Cancelling raises the node's end event immediately, but "all" waits for the next DoActions.
    /// The policies differ in what remains: 0 nodes when the queue clears itself, 1 when it is
    /// unmanaged.
    /// </summary>
    [Theory]
    [InlineData(EActionRemovePolicy.ON_ALL_ENDED, 0)]
    [InlineData(EActionRemovePolicy.UNMANAGED, 1)]
    public void Cancelling_the_only_waiting_node_ends_the_queue_when_pumped(EActionRemovePolicy policy, int keptNodes)
    {
        var q = new ActionQueue();
        q.SetActionRemovePolicy(policy);
        var rec = new Recorder(q);
        int a = q.AddAction(() => { });
        q.CancelAction(a);
        Assert.Equal(new[] { $"end {a}" }, rec.Events);
        q.DoActions();
        Assert.Equal(new[] { $"end {a}", "all" }, rec.Events);
        Assert.True(q._pIsAllActionsEnded);
        Assert.Equal(keptNodes, q._pTotalCount);
    }

    [Fact]
    public void Cancelling_the_last_waiting_node_behind_a_running_one_ends_the_queue_once_both_are_done()
    {
        var q = new ActionQueue();
        q.SetActionRemovePolicy(EActionRemovePolicy.UNMANAGED);
        var rec = new Recorder(q);
        int a = q.AddAction(() => { }, isAsyncAction: true);
        int b = q.AddAction(() => { });
        q.DoActions(1);
        q.CancelAction(b);
        // Completing a ends the last active node, yet "all" is held back because the cancelled b
        // still sits in the waiting line. The next DoActions skips it and raises the event.
        q.OnActionComplete(a);
        Assert.DoesNotContain("all", rec.Events);
        q.DoActions();
        Assert.Equal(new[] { $"start {a}", $"end {b}", $"end {a}", "all" }, rec.Events);
    }

    [Fact]
    public void Under_one_ended_cancelling_the_only_waiting_node_ends_the_queue()
    {
        var q = new ActionQueue();
        q.SetActionRemovePolicy(EActionRemovePolicy.ON_ONE_ENDED);
        var rec = new Recorder(q);
        int a = q.AddAction(() => { });
        // Here the cancelled node is removed at once, which leaves the queue empty, so "all"
        // follows without a DoActions call.
        q.CancelAction(a);
        Assert.Equal(new[] { $"end {a}", "all" }, rec.Events);
        Assert.Equal(0, q._pTotalCount);
    }

    [Fact]
    public void Cancelling_a_completed_node_does_not_end_it_again()
    {
        var q = new ActionQueue();
        q.SetActionRemovePolicy(EActionRemovePolicy.UNMANAGED);
        var rec = new Recorder(q);
        int sync = q.AddAction(() => { });
        int async = q.AddAction(() => { }, isAsyncAction: true);
        q.DoActions();
        q.OnActionComplete(async);
        // Both nodes have ended by now. Cancelling them must raise no further event and must not
        // lower the active count a second time, which would push it below zero.
        int before = rec.Events.Count;
        q.CancelAction(sync);
        q.CancelAction(async);
        Assert.Equal(before, rec.Events.Count);
        Assert.Equal(0, q._pActiveCount);
        Assert.True(q.IsAllActionsEnded(null));
    }

    [Fact]
    public void Group_cancel_and_time_budget()
    {
        var q = new ActionQueue();
        q.SetActionRemovePolicy(EActionRemovePolicy.UNMANAGED);
        var ran = new List<int>();
        q.AddAction(() => ran.Add(1), groupId: 5);
        q.AddAction(() => ran.Add(2), groupId: 5);
        q.AddAction(() => ran.Add(3));
        Assert.False(q.IsAllActionsEnded(5));
        // Group ids match by value: this 5 finds the nodes added with another 5 and leaves the
        // ungrouped third action waiting.
        q.CancelActions(5);
        Assert.True(q.IsAllActionsEnded(5));
        float clock = 0f;
        // Each reading of this clock moves it 2 s on, past the 1 s budget, so the third action is
        // not reached. The constant clock below uses up no time and lets it run.
        q.DoActions(1f, () => clock += 2f);
        Assert.Empty(ran);
        q.DoActions(10f, () => 0f);
        Assert.Equal(new[] { 3 }, ran);
    }

    [Fact]
    public void A_throwing_action_is_logged_and_does_not_stall_the_queue()
    {
        using var log = new LogCapture();
        var q = new ActionQueue("t");
        var ran = new List<int>();
        q.AddAction(() => throw new InvalidOperationException("boom"), name: "bad");
        q.AddAction(() => ran.Add(2));
        // No OnActionComplete follows for this async node, so the queue can finish only if the
        // exception itself ends it.
        q.AddAction(() => throw new InvalidOperationException("async boom"), isAsyncAction: true);
        q.DoActions();
        Assert.Equal(new[] { 2 }, ran);
        Assert.True(q._pIsAllActionsEnded);
        Assert.True(log.Has("Error", "[ActionQueue:t] Action 'bad' failed"));
    }

    [Fact]
    public void Id_generator_counts_and_resets()
    {
        var g = new SimpleIntegerIdGenerator();
        // Reading the property advances the counter, so two reads in a row give 0 and then 1.
        Assert.Equal(0, g._pNew);
        Assert.Equal(1, g._pNew);
        g.Reset();
        Assert.Equal(0, g._pNew);
    }
}
