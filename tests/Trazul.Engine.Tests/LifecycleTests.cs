/*
 * Steps a headless engine frame by frame and checks when behaviours' hooks run: waking, starting,
 * fixed and per-frame updates, resting, destruction, scene loading and application events. Each
 * test opens a HeadlessFixture, adds behaviours to new objects, advances with Step and compares
 * counters or recorded names, so the order of calls matters as much as their number. On an active
 * object AddComponent runs Awake and OnEnable before it returns, so a recorder field set
 * afterwards only serves later hooks. The frame length given to the fixture decides how many 0.02
 * s fixed steps fall into a frame.
 */
namespace Trazul.Engine.Tests;

public class LifecycleTests
{
    // Rests after a set number of updates; anything can wake it.
    sealed class Rester : Behaviour
    {
        /// <summary>
        /// RestAfter starts at int.MaxValue, so an instance left alone keeps asking for updates.
        /// The two counters tell the hook that rests from the one that must go on.
        /// </summary>
        public int Updates, LateUpdates, RestAfter = int.MaxValue;
        public void Wake() => WantsUpdate = true;
        public bool Wants => WantsUpdate;
        protected override void Update()
        {
            // The count rises before the comparison, so the update that reaches the limit still
            // counts: with RestAfter 3 the third update runs and no fourth follows. A limit of 0
            // rests it after the very next update.
            if (++Updates >= RestAfter) WantsUpdate = false;
        }
        protected override void LateUpdate() => LateUpdates++;
    }

    [Fact]
    public void A_behaviour_that_rests_its_updates_gets_none_until_woken_and_keeps_its_other_hooks()
    {
        using var f = new HeadlessFixture();
        var go = new GameObject("a");
        var r = go.AddComponent<Rester>();
        r.RestAfter = 3;
        var other = go.AddComponent<Rester>(); // never rests
        f.Step(10);
        // Resting stops Update alone: the first behaviour rests inside its third update but still
        // gets all ten late updates.
        Assert.Equal((3, 10), (r.Updates, r.LateUpdates));
        Assert.False(r.Wants);

        // Switching it off and on again does not bring its updates back; waking does.
        r.enabled = false;
        r.enabled = true;
        f.Step(2);
        Assert.Equal(3, r.Updates);
        r.RestAfter = int.MaxValue;
        r.Wake();
        r.Wake(); // a second wake lists it no second time
        f.Step(2);
        // 3 earlier updates plus two frames make 5. Had the double wake listed it twice, the count
        // would be 7.
        Assert.Equal(5, r.Updates);

        // Woken while switched off, it is updated once it is on again.
        r.RestAfter = 0;
        // With the limit at 0 the sixth update puts it back to rest, so only the wake made while
        // it is switched off can bring the later ones.
        f.Step();
        Assert.False(r.Wants);
        r.enabled = false;
        r.Wake();
        f.Step();
        Assert.Equal(6, r.Updates);
        r.enabled = true;
        // The limit must be lifted before stepping, or the 0 would rest it again after one update
        // and the count would end at 7, not 8.
        r.RestAfter = int.MaxValue;
        f.Step(2);
        Assert.Equal(8, r.Updates);
        // The neighbour ran in all the frames, 10 + 2 + 2 + 1 + 1 + 2 = 18, so taking the first
        // behaviour out and putting it back cost the neighbour no update and gave it none twice.
        Assert.Equal(18, other.Updates);
    }

    // Rests its fixed steps after a set number of them; anything can wake it. Every call is written to a shared log.
    sealed class FixedRester : Behaviour
    {
        public int Fixed, Updates, RestAfter = int.MaxValue;
        public List<string>? Log;
        public void Wake() => WantsFixedUpdate = true;
        public bool Wants => WantsFixedUpdate;
        protected override void FixedUpdate()
        {
            Log?.Add(name);
            // The flag is cleared while the engine is in the middle of a fixed step, so the
            // behaviours after this one must still get their turn in that step.
            if (++Fixed >= RestAfter) WantsFixedUpdate = false;
        }
        protected override void Update() => Updates++;
    }

    [Fact]
    public void A_behaviour_that_rests_its_fixed_steps_gets_none_until_woken_and_then_comes_after_those_listed()
    {
        // 0.05 s frames: two fixed steps of 0.02 s in most frames, so a rest taken inside a step holds for the next.
        using var f = new HeadlessFixture(frameTime: 0.05f);
        var log = new List<string>();
        var a = new GameObject("a").AddComponent<FixedRester>();
        var b = new GameObject("b").AddComponent<FixedRester>();
        a.Log = log;
        b.Log = log;
        a.RestAfter = 3;
        f.Step(10);
        // b never rests, so its count stands for the number of steps run. Ten frames of 0.05 s are
        // 0.5 s, about 25 steps; the bound of 20 leaves room for rounding in the accumulated time.
        int steps = b.Fixed;
        Assert.True(steps >= 20, "fixed steps " + steps);
        Assert.Equal((3, 10), (a.Fixed, a.Updates));
        Assert.False(a.Wants);
        // The first frame holds two steps, so a's third comes first in the second frame. The next
        // step of that same frame already goes to b alone, which gives the two b entries in a row.
        Assert.Equal(["a", "b", "a", "b", "a", "b", "b"], log.GetRange(0, 7));

        // Switching it off and on again does not bring its fixed steps back; waking does, behind the one listed.
        a.enabled = false;
        a.enabled = true;
        f.Step(2);
        Assert.Equal(3, a.Fixed);
        a.RestAfter = int.MaxValue;
        a.Wake();
        a.Wake(); // a second wake lists it no second time
        log.Clear();
        f.Step();
        // a was stepped before b at the start; resting and waking puts it at the back, so now b
        // comes first in each step.
        Assert.Equal(["b", "a", "b", "a"], log.GetRange(0, 4));
        // Each step logs one b and one a, so a's new steps are half the log. Listed twice, a would
        // fill two thirds of it.
        Assert.Equal(log.Count / 2, a.Fixed - 3);

        // Woken while switched off, it is stepped once it is on again.
        a.RestAfter = 0;
        f.Step();
        Assert.False(a.Wants);
        // The count is read here rather than written as a number because it depends on how many
        // steps the earlier frames held.
        int rested = a.Fixed;
        a.enabled = false;
        a.Wake();
        f.Step(2);
        Assert.Equal(rested, a.Fixed);
        a.RestAfter = int.MaxValue;
        a.enabled = true;
        f.Step(2);
        // Two frames are 0.1 s, worth about five steps. Asking for three proves that a came back
        // for more than one step without depending on the time left over from earlier frames.
        Assert.True(a.Fixed >= rested + 3, "fixed steps after coming back " + (a.Fixed - rested));
    }

    /// <summary>
    /// Takes one behaviour through two frames, with a switch off and on between them. Start comes
    /// once, in the first frame: the second OnEnable does not bring it again.
    /// </summary>
    [Fact]
    public void Hooks_run_in_documented_order_over_a_life()
    {
        using var f = new HeadlessFixture();
        var go = new GameObject("a");
        var j = go.AddComponent<Journal>();
        Assert.Equal(["Awake", "OnEnable"], j.Entries); // inside AddComponent
        f.Step();
        go.SetActive(false);
        go.SetActive(true);
        EngineObject.Destroy(go);
        Assert.True(go != null); // still alive until the end of the frame
        f.Step();
        // The variable still holds its reference. Comparison with null and the conversion to bool
        // answer for the engine object's life, which is why both change once the frame has ended.
        Assert.True(go == null);
        Assert.False(go);
        Assert.False(EngineObject.IsAlive(go));
        // The first frame (1/60 s) is shorter than a fixed step (0.02 s): the first fixed update comes in frame two.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnEnable",
            "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"], j.Entries);
    }

    [Fact]
    public void Fixed_steps_follow_accumulated_scaled_time()
    {
        using var f = new HeadlessFixture(frameTime: 0.05f);
        var j = new GameObject("a").AddComponent<Journal>();
        f.Step(2); // 0.1 s = five 0.02 s steps
        Assert.Equal(5, j.Entries.FindAll(e => e == "FixedUpdate").Count);
        // With the scale at 0 a frame adds nothing to the accumulated time, so the count stays at
        // 5, while the unscaled delta still reports the real 0.05 s.
        Time.timeScale = 0f;
        f.Step(2);
        Assert.Equal(5, j.Entries.FindAll(e => e == "FixedUpdate").Count);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(0.05f, Time.unscaledDeltaTime, 5);
    }

    [Fact]
    public void Only_overridden_hooks_are_registered()
    {
        using var f = new HeadlessFixture();
        new GameObject("plain").AddComponent<Plain>();
        new GameObject("j").AddComponent<Journal>();
        // Two behaviours exist, but Plain overrides no hook, so Journal's entry is the only one.
        // Listing both would cost a needless call per frame and give 2 here.
        Assert.Equal(1, f.Host.Runtime.Lifecycle.Updates.Count);
    }

    sealed class Plain : Behaviour { }

    /// <summary>
    /// The behaviour is switched off before its first frame, so OnEnable and OnDisable have run but
    /// Start has not. Once it is on, Start comes ahead of the frame's other hooks. The third frame
    /// brings the time to 0.05 s; one step was used up in frame two, so exactly one FixedUpdate
    /// falls here.
    /// </summary>
    [Fact]
    public void Disabled_behaviour_gets_no_update_and_start_waits_for_enable()
    {
        using var f = new HeadlessFixture();
        var go = new GameObject("a");
        var j = go.AddComponent<Journal>();
        j.enabled = false;
        f.Step(2);
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], j.Entries);
        j.enabled = true;
        f.Step();
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], j.Entries);
    }

    [Fact]
    public void Awake_waits_for_activation_and_inactive_children_sleep()
    {
        using var f = new HeadlessFixture();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        // The child is itself active and sleeps only because of its parent. It must be attached
        // before the component is added, or Awake would run inside AddComponent.
        child.transform.SetParent(parent.transform);
        var j = child.AddComponent<Journal>();
        Assert.Empty(j.Entries);
        Assert.False(child.activeInHierarchy);
        parent.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], j.Entries);
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_others_keep_running()
    {
        using var f = new HeadlessFixture();
        var bad = new GameObject("bad").AddComponent<Journal>();
        // The hook throws in both frames. The good behaviour was added later, so its two updates
        // show that the exception ends neither the pass over the behaviours nor the run of frames.
        bad.OnUpdateHook = _ => throw new InvalidOperationException("boom");
        var good = new GameObject("good").AddComponent<Journal>();
        f.Step(2);
        Assert.Equal(2, good.Entries.FindAll(e => e == "Update").Count);
        Assert.True(f.Logged(LogType.Exception, "boom"));
    }

    [Fact]
    public void Objects_created_in_update_start_next_frame()
    {
        using var f = new HeadlessFixture();
        Journal? spawned = null;
        var spawner = new GameObject("s").AddComponent<Journal>();
        // The ??= makes the object in the first update only; without it the second frame would
        // replace spawned with a newer object that has not started.
        spawner.OnUpdateHook = _ => spawned ??= new GameObject("n").AddComponent<Journal>();
        f.Step();
        // Awake and OnEnable run inside the spawner's update, but the newcomer gets not even the
        // LateUpdate of that frame. Its Start opens the next one.
        Assert.Equal(["Awake", "OnEnable"], spawned!.Entries);
        f.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], spawned.Entries);
    }

    [Fact]
    public void Destroying_a_component_keeps_the_object()
    {
        using var f = new HeadlessFixture();
        var go = new GameObject("a");
        var j = go.AddComponent<Journal>();
        var entries = j.Entries;
        // DestroyImmediate takes effect before it returns, so the checks need no Step. OnDisable
        // comes before OnDestroy because the component was still enabled.
        EngineObject.DestroyImmediate(j);
        Assert.True(j == null);
        Assert.Null(go.GetComponent<Journal>());
        Assert.True(go != null);
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnDestroy"], entries);
    }

    [Fact]
    public void Destroying_the_parent_destroys_children_and_delayed_destroy_waits()
    {
        using var f = new HeadlessFixture(frameTime: 0.1f);
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        // Three frames of 0.1 s reach 0.3 s, short of 0.35, so both objects live; the fourth
        // reaches 0.4 s and takes the parent and, with it, the child.
        EngineObject.Destroy(parent, 0.35f);
        f.Step(3);
        Assert.True(child != null);
        f.Step(1);
        Assert.True(parent == null);
        Assert.True(child == null);
    }

    [Fact]
    public void Scene_building_sets_authored_values_before_awake()
    {
        using var f = new HeadlessFixture();
        int seen = -1;
        Scenes.SceneRegistry.Register("S", _ =>
        {
            var go = new GameObject("x");
            // While a scene is being built, AddComponent holds Awake back until the builder has
            // returned. Run at once, Awake would find Seen still null and seen would stay at -1.
            var v = go.AddComponent<Valued>();
            v.Value = 7;
            v.Seen = s => seen = s;
        });
        Scenes.SceneManager.LoadScene("S");
        // No Step is needed: the load builds the scene and wakes its objects before LoadScene
        // returns.
        Assert.Equal(7, seen);
    }

    sealed class Valued : Behaviour
    {
        public int Value;
        public Action<int>? Seen;
        protected override void Awake() => Seen?.Invoke(Value);
    }

    // A behaviour that records its application hooks, and Application.quitting, in one list.
    static List<string> RecordAppHooks()
    {
        var order = new List<string>();
        // The list is swapped in after AddComponent, which is early enough because AppHooks
        // records nothing on waking.
        new GameObject("a").AddComponent<AppHooks>().Order = order;
        Application.quitting += () => order.Add("quitting");
        return order;
    }

    /// <summary>
    /// Shutdown calls the behaviours' quit hook first, then the quitting event, and only then
    /// disables and destroys, so quit code still finds its objects alive.
    /// </summary>
    [Fact]
    public void Application_events_reach_behaviours_and_quit_runs_before_teardown()
    {
        using var f = new HeadlessFixture();
        var order = RecordAppHooks();
        f.Host.Runtime.SetFocus(false);
        f.Host.Runtime.SetPaused(true);
        f.Host.Runtime.Shutdown();
        Assert.Equal(["focus False", "pause True", "quit", "quitting", "disable", "destroy"], order);
    }

    /// <summary>
    /// Nothing here saves the preferences explicitly, so finding the key in the file shows that
    /// Shutdown wrote them. The later call asks for the default teardown, yet adds neither a second
    /// quit nor a disable or destroy.
    /// </summary>
    [Fact]
    public void A_quit_for_a_process_that_ends_next_runs_the_quit_hooks_and_the_final_save_but_destroys_nothing()
    {
        using var f = new HeadlessFixture();
        var order = RecordAppHooks();
        Trazul.Engine.Persistence.PlayerPrefs.SetInt("kept", 7);
        f.Host.Runtime.Shutdown(tearDownScenes: false);
        Assert.Equal(["quit", "quitting"], order);
        Assert.Contains("\"kept\"", File.ReadAllText(Trazul.Engine.Persistence.PlayerPrefs.Current.FilePath));
        f.Host.Runtime.Shutdown(); // already shut down: nothing runs twice
        Assert.Equal(["quit", "quitting"], order);
    }

    /// <summary>
    /// The focus event goes to those present when it began, less those destroyed since: second is
    /// skipped and late hears nothing of it. The pause raised inside the hook is an event of its
    /// own, so it runs to its end among first, third and late before the focus goes on to third.
    /// </summary>
    [Fact]
    public void An_application_event_skips_a_behaviour_destroyed_before_its_turn_and_misses_objects_made_during_it()
    {
        using var f = new HeadlessFixture();
        var order = new List<string>();
        Hooked Make(string name) => Hooked.On(name, order);
        var first = Make("first");
        var second = Make("second");
        Make("third");
        // The first to hear of the focus destroys the second, makes a fourth and pauses the game inside its hook.
        first.OnFocus = () =>
        {
            EngineObject.DestroyImmediate(second.gameObject);
            Make("late");
            f.Host.Runtime.SetPaused(true);
        };
        f.Host.Runtime.SetFocus(false);
        Assert.Equal(["focus first", "pause first", "pause third", "pause late", "focus third"], order);
    }

    /// <summary>
    /// Order is parent before children, and siblings by their place: the roots left are b and a,
    /// then under a come first, inner and inner's child deeper. The inactive inner and its child
    /// still hear the pause, and the destroyed object does not.
    /// </summary>
    [Fact]
    public void An_application_event_goes_in_hierarchy_order_whatever_order_the_behaviours_woke_in()
    {
        using var f = new HeadlessFixture();
        var order = new List<string>();
        Hooked Make(string name) => Hooked.On(name, order);
        // Woken in this order, each as a root; then moved under a, the last child made the first, one tree hidden.
        var b = Make("b");
        var inner = Make("inner");
        var a = Make("a");
        var first = Make("first");
        var deeper = Make("deeper");
        inner.transform.SetParent(a.transform);
        first.transform.SetParent(a.transform);
        first.transform.SetAsFirstSibling();
        deeper.transform.SetParent(inner.transform);
        inner.gameObject.SetActive(false);
        EngineObject.DestroyImmediate(Make("gone").gameObject);

        f.Host.Runtime.SetPaused(true);
        Assert.Equal(["pause b", "pause a", "pause first", "pause inner", "pause deeper"], order);
    }

    sealed class Hooked : Behaviour
    {
        public List<string> Order = new();
        public static Hooked On(string name, List<string> order)
        {
            var h = new GameObject(name).AddComponent<Hooked>();
            h.Order = order;
            return h;
        }
        public Action? OnFocus;
        protected override void OnApplicationFocus(bool focused)
        {
            // The entry is written before the callback runs, so whatever the callback sets off is
            // logged after it.
            Order.Add("focus " + gameObject.name);
            OnFocus?.Invoke();
        }
        protected override void OnApplicationPause(bool paused) => Order.Add("pause " + gameObject.name);
    }

    sealed class AppHooks : Behaviour
    {
        public List<string> Order = new();
        protected override void OnApplicationFocus(bool focused) => Order.Add("focus " + focused);
        protected override void OnApplicationPause(bool paused) => Order.Add("pause " + paused);
        protected override void OnApplicationQuit() => Order.Add("quit");
        protected override void OnDisable() => Order.Add("disable");
        protected override void OnDestroy() => Order.Add("destroy");
    }
}
