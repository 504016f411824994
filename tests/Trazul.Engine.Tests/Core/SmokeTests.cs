/*
 * Checks the basics on a bare host: lifecycle order, cloning, and coroutine waits. Each test
 * creates its own host before any GameObject, steps frames by hand and reads what its small
 * behaviours recorded.
 */
using System.Collections;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Engine.Tests.Core;

public class SmokeTests
{
    sealed class Recorder : Behaviour
    {
        public List<string> Log = new();
        public Recorder? Other;
        protected override void Awake() => Log.Add("Awake");
        protected override void OnEnable() => Log.Add("OnEnable");
        protected override void Start() => Log.Add("Start");
        protected override void Update() => Log.Add("Update");
        protected override void OnDisable() => Log.Add("OnDisable");
        protected override void OnDestroy() => Log.Add("OnDestroy");
    }

    [Fact]
    public void Lifecycle_runs_in_order_and_destroyed_compares_null()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        host.Step();
        EngineObject.Destroy(go);
        // Destroy is deferred: the object still compares as alive here, and it gets one more
        // Update in the next step before OnDisable and OnDestroy.
        Assert.True(go != null);
        host.Step();
        // The variable still holds a reference; the comparison with null reports the destroyed
        // state. The recorder's log stays readable afterwards.
        Assert.True(go == null);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "Update", "OnDisable", "OnDestroy" }, r.Log);
    }

    [Fact]
    public void Instantiate_remaps_internal_references()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var a = root.AddComponent<Recorder>();
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        var b = child.AddComponent<Recorder>();
        a.Other = b;
        var clone = EngineObject.Instantiate(a);
        Assert.NotSame(a, clone);
        // Instantiating the component copies its whole object with the child, so Other must point
        // at the cloned child's recorder, not at b.
        Assert.NotSame(b, clone.Other);
        Assert.Same(clone.transform.GetChild(0).GetComponent<Recorder>(), clone.Other);
    }

    sealed class Routines : Behaviour
    {
        public int Ticks;
        public IEnumerator Run()
        {
            Ticks++;
            yield return new WaitForSeconds(0);
            Ticks++;
        }
    }

    [Fact]
    public void Wait_of_zero_resumes_next_frame()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Routines>();
        r.StartCoroutine(r.Run());
        // StartCoroutine runs the body up to its first yield at once, so one tick is counted
        // before any frame.
        Assert.Equal(1, r.Ticks);
        host.Step();
        Assert.Equal(2, r.Ticks);
    }
}
