/*
 * Checks the engine's object model in a headless world: cloning, templates, destruction, lookup,
 * messages and scene loading. Every test opens its own HeadlessFixture before it touches an engine
 * object and disposes it on leaving. Holder has one field for each case that cloning must tell
 * apart, and its Awake notes the count it finds, which shows whether and when the hook ran.
 * Receiver writes down the messages that reach it. The scene tests register a builder under a name
 * first, then load by that name and look for the object it makes.
 */
using Trazul.Engine.Scenes;

namespace Trazul.Engine.Tests;

public class ObjectTests
{
    /// <summary>
    /// Plain data rather than an engine object, so a clone gets its own Record and its own Names
    /// list instead of sharing the source's.
    /// </summary>
    [Serializable]
    public sealed class Record
    {
        public int Count;
        public List<string> Names = new();
        /// <summary>
        /// A component reference buried in plain data: remapping has to reach inside copied
        /// records, not just the component's own fields.
        /// </summary>
        public Holder? Link;
    }

    public sealed class Holder : Behaviour
    {
        public Holder? Peer;
        public GameObject? Outside;
        public Transform? ChildRef;
        public Record Data = new();
        public Holder[] Peers = [];
        /// <summary>
        /// Private, but the attribute makes it authored data, so a clone carries the value over.
        /// </summary>
        [SerializeField] int _secret;
        /// <summary>
        /// Private and unmarked, so it is runtime state: the source's 5 arrives in a clone as 0.
        /// </summary>
        int _runtimeOnly;
        /// <summary>
        /// Public, yet a delegate is not authored data, and a clone starts with null.
        /// </summary>
        public Action? Callback;
        /// <summary>
        /// Stays -1 until Awake runs, which keeps "never woken" apart from "woken with a count of
        /// 0".
        /// </summary>
        public int AwakeSawCount = -1;
        public int Secret { get => _secret; set => _secret = value; }
        public int RuntimeOnly { get => _runtimeOnly; set => _runtimeOnly = value; }
        protected override void Awake() => AwakeSawCount = Data.Count;
    }

    [Fact]
    public void Instantiate_deep_copies_authored_data_and_remaps_internal_references()
    {
        using var f = new HeadlessFixture();
        var outside = new GameObject("outside");
        var root = new GameObject("root");
        var a = root.AddComponent<Holder>();
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        child.transform.localPosition = new Vector3(1, 2, 3);
        var b = child.AddComponent<Holder>();
        // Peer, ChildRef and Peers point inside the hierarchy about to be cloned, Peers even at
        // its own holder; Outside points beyond it.
        a.Peer = b; a.Outside = outside; a.ChildRef = child.transform; a.Peers = [a, b];
        a.Data.Count = 4; a.Data.Names.Add("x"); a.Data.Link = b;
        a.Secret = 9; a.RuntimeOnly = 5; a.Callback = () => { };

        // Given a component, Instantiate clones the whole hierarchy around it and returns the
        // matching component of the copy.
        var clone = EngineObject.Instantiate(a);
        var cloneChild = clone.transform.GetChild(0);
        Assert.Equal("root(Clone)", clone.name);
        Assert.Same(cloneChild.GetComponent<Holder>(), clone.Peer);
        Assert.Same(cloneChild, clone.ChildRef);
        // The target is not under the cloned root, so there is no copy to point at and the
        // reference is kept.
        Assert.Same(outside, clone.Outside);
        Assert.Same(clone, clone.Peers[0]);
        // Every reference to the same source holder must land on one copy, not on a new copy for
        // each field.
        Assert.Same(clone.Peer, clone.Peers[1]);
        Assert.NotSame(a.Data, clone.Data);
        Assert.NotSame(a.Data.Names, clone.Data.Names);
        Assert.Equal(["x"], clone.Data.Names);
        Assert.Same(clone.Peer, clone.Data.Link);
        Assert.Equal(9, clone.Secret);
        Assert.Equal(0, clone.RuntimeOnly);
        Assert.Null(clone.Callback);
        Assert.Equal(4, clone.AwakeSawCount); // creation hooks ran inside the call, after the copy
        Assert.Equal(new Vector3(1, 2, 3), cloneChild.localPosition);
    }

    [Fact]
    public void Templates_live_outside_scenes_and_clones_wake_up()
    {
        using var f = new HeadlessFixture();
        Resources.RegisterTemplate("Crate", () =>
        {
            var go = new GameObject("Crate");
            go.AddComponent<Holder>().Data.Count = 3;
            return go;
        });
        var template = Resources.Load<GameObject>("Crate")!;
        var tHolder = template.GetComponent<Holder>()!;
        Assert.False(template.activeInHierarchy);
        // Still -1 although the builder added the component: a template's hooks do not run.
        Assert.Equal(-1, tHolder.AwakeSawCount);
        Assert.Same(tHolder, Resources.Load<Holder>("Crate"));

        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        // The position is in world space even with a parent: world x 1 under a parent at x 10
        // gives local x 1 - 10 = -9.
        var clone = EngineObject.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity, parent.transform);
        Assert.True(clone.activeInHierarchy);
        Assert.Equal(3, clone.GetComponent<Holder>()!.AwakeSawCount);
        Assert.Equal(new Vector3(1, 0, 0), clone.transform.position);
        Assert.Equal(new Vector3(-9, 0, 0), clone.transform.localPosition);
        Assert.Null(Resources.Load<GameObject>("Missing"));
    }

    [Fact]
    public void Destroyed_objects_compare_equal_to_null_everywhere()
    {
        using var f = new HeadlessFixture();
        var go = new GameObject("x");
        var h = go.AddComponent<Holder>();
        EngineObject.DestroyImmediate(go);
        // C# picks an overloaded == by the static type of its operands, so the base type is tried
        // as well as GameObject and Holder.
        EngineObject? asBase = go;
        Assert.True(go == null);
        Assert.True(h == null);
        Assert.True(asBase == null);
        Assert.False(go != null);
        Assert.True(go!.Equals(null));
        Assert.NotNull((object?)go); // the reference itself remains
    }

    [Fact]
    public void Finding_follows_scene_then_hierarchy_order()
    {
        using var f = new HeadlessFixture();
        var a = new GameObject("a") { tag = "Player" };
        var b = new GameObject("b");
        var c = new GameObject("c") { tag = "Player" };
        c.transform.SetParent(b.transform);
        var hb = b.AddComponent<Holder>();
        var hc = c.AddComponent<Holder>();
        // From here c and its holder are found only by calls that include inactive objects.
        c.SetActive(false);

        Assert.Same(a, GameObject.FindWithTag("Player"));
        Assert.Equal([a], GameObject.FindGameObjectsWithTag("Player"));
        Assert.Equal([hb], EngineObject.FindObjectsOfType<Holder>());
        Assert.Equal([hb, hc], EngineObject.FindObjectsOfType<Holder>(includeInactive: true));
        Assert.Same(hb, b.GetComponentInChildren<Holder>());
        Assert.Same(hc, c.GetComponentInChildren<Holder>(includeInactive: true));
        Assert.Equal([hb, hc], b.GetComponentsInChildren<Holder>(includeInactive: true));
        Assert.Same(hc, c.GetComponentInParent<Holder>(includeInactive: true)); // self first
        Assert.Same(hb, c.transform.parent!.GetComponentInParent<Holder>());
        Assert.Null(GameObject.Find("c"));
        Assert.Same(b, GameObject.Find("b"));
        c.SetActive(true);
        // The leading slash makes this a path from a root object down, here b and then its child
        // c.
        Assert.Same(c, GameObject.Find("/b/c"));
    }

    public sealed class Receiver : Behaviour
    {
        public readonly List<string> Got = new();
        /// <summary>
        /// Reached by name through SendMessageUpwards, so renaming either method breaks the test
        /// without a compile error.
        /// </summary>
        void Hello() => Got.Add("hello");
        void Take(int v) => Got.Add("take " + v);
    }

    [Fact]
    public void Messages_travel_upwards_and_missing_receivers_are_no_error()
    {
        using var f = new HeadlessFixture();
        var top = new GameObject("top");
        var rTop = top.AddComponent<Receiver>();
        var leaf = new GameObject("leaf");
        leaf.transform.SetParent(top.transform);
        var rLeaf = leaf.AddComponent<Receiver>();
        leaf.SendMessageUpwards("Hello");
        leaf.SendMessageUpwards("Take", 3);
        leaf.SendMessageUpwards("Nobody");
        Assert.Equal(["hello", "take 3"], rLeaf.Got);
        // The leaf handling a message does not stop it: the parent receives it too, in the same
        // order.
        Assert.Equal(["hello", "take 3"], rTop.Got);
        Assert.DoesNotContain(f.Logs, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void Scenes_load_single_and_additive_and_survivors_stay()
    {
        using var f = new HeadlessFixture();
        var events = new List<string>();
        SceneManager.sceneLoaded += (s, m) => events.Add($"loaded {s.name} {m}");
        SceneManager.sceneUnloaded += s => events.Add($"unloaded {s.name}");
        SceneRegistry.Register("A", _ => new GameObject("inA"));
        SceneRegistry.Register("B", _ => new GameObject("inB"));
        SceneManager.LoadScene("A");
        var survivor = new GameObject("survivor");
        // Takes the object out of A's fate; the single load of B below would otherwise destroy it.
        EngineObject.DontDestroyOnLoad(survivor);
        SceneManager.LoadScene("B", LoadSceneMode.Additive);
        Assert.NotNull(GameObject.Find("inA"));
        Assert.NotNull(GameObject.Find("inB"));
        // An additive load leaves the active scene as it was.
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        SceneManager.LoadScene("B");
        Assert.Null(GameObject.Find("inA"));
        Assert.True(survivor != null);
        // Indices follow registration from zero: A is 0, B is 1.
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Contains("unloaded A", events);
        Assert.Contains("loaded B Additive", events);

        // An unregistered name logs an error and leaves the current scene in place.
        SceneManager.LoadScene("Nope");
        Assert.True(f.Logged(LogType.Error, "Nope"));
        Assert.Equal("B", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Async_loads_report_progress_and_hold_activation()
    {
        using var f = new HeadlessFixture();
        SceneRegistry.Register("Big", _ => new GameObject("bigThing"));
        var op = SceneManager.LoadSceneAsync("Big")!;
        // Must be set before the first step, or the load could activate during the five frames
        // below.
        op.allowSceneActivation = false;
        bool completed = false;
        op.completed += _ => completed = true;
        f.Step(5);
        // With activation held, progress waits at 0.9 however many frames pass.
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Null(GameObject.Find("bigThing"));
        op.allowSceneActivation = true;
        f.Step();
        Assert.True(op.isDone && completed);
        Assert.Equal(1f, op.progress);
        Assert.NotNull(GameObject.Find("bigThing"));
        // Six frames have been stepped, yet the clock reads zero because activation restarts it.
        Assert.Equal(0f, Time.timeSinceLevelLoad);
    }

    [Fact]
    public void Load_inside_a_frame_takes_effect_at_its_end()
    {
        using var f = new HeadlessFixture();
        SceneRegistry.Register("Next", _ => new GameObject("next"));
        var j = new GameObject("old").AddComponent<Journal>();
        j.OnUpdateHook = _ => SceneManager.LoadScene("Next");
        f.Step();
        // The old object still got its LateUpdate after Update asked for the load, so the swap
        // waited for the frame to finish.
        Assert.Contains("LateUpdate", j.Entries);
        Assert.True(j == null);
        Assert.NotNull(GameObject.Find("next"));
    }
}
