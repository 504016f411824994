/*
 * Pins down how singletons are found, created, initialised and replaced, using small probe classes
 * that count their initialisations. Reading _pInstance is what sets the work going: it yields the
 * known instance, one found in the scene, a clone of a registered template or a new object,
 * depending on what the test prepared. The scriptable variant and the plain Singleton and Facades
 * holders are covered at the end. Each test opens its own HeadlessFixture, and two open a second
 * one to show that a new runtime starts without the earlier references.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.Framework.Singletons;

/// <summary>
/// Counts OnInitialise calls so that a double initialisation shows up as 2. KeepNewcomers is the
/// answer to a conflict: false lets the newcomer be destroyed, true lets it live on, though in both
/// cases the first instance stays the registered one.
/// </summary>
public class TestSingleton : KelvoMonoSingleton<TestSingleton>
{
    [NonSerialized] public int Initialised;
    [NonSerialized] public bool KeepNewcomers;
    protected override void OnInitialise() => Initialised++;
    protected override bool OnResolveSingletonConflict(TestSingleton newInstance) => KeepNewcomers;
}

/// <summary>
/// The permission is set in the constructor, so it already holds before any creation hook of the
/// component runs. It is what lets a new instance appear after the old one has been destroyed.
/// </summary>
public class ReplaceableSingleton : KelvoMonoSingleton<ReplaceableSingleton>
{
    public ReplaceableSingleton() { _allowBeingDestroyed = true; }
    [NonSerialized] public int Initialised;
    protected override void OnInitialise() => Initialised++;
}

/// <summary>
/// The authored value has no NonSerialized mark, unlike the counter, as it must travel from the
/// template to the clone.
/// </summary>
public class TemplatedSingleton : KelvoMonoSingleton<TemplatedSingleton>
{
    public int _authored;
    [NonSerialized] public int Initialised;
    protected override void OnInitialise() => Initialised++;
}

/// <summary>
/// Asks for the singleton from its own Awake and keeps the answer in a static, which lasts beyond a
/// single host until the next Awake overwrites it.
/// </summary>
public class SingletonFetcher : Behaviour
{
    [NonSerialized] public static TestSingleton? Fetched;
    protected override void Awake() => Fetched = TestSingleton._pInstance;
}

public class TestTable : KelvoScriptableSingleton<TestTable>
{
    public int _value;
    [NonSerialized] public int Initialised;
    protected override void Initialise() => Initialised++;
}

public class SingletonTests
{
    [Fact]
    public void A_fetched_instance_is_created_once_initialised_once_and_a_second_one_is_destroyed_silently()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var first = TestSingleton._pInstance!;
        Assert.Equal("Trazul.Tests.Framework.Singletons.TestSingleton", first.name);
        Assert.Equal("InitialisationFacade", InitialisationFacade._pInstance!.name);
        Assert.Same(first, TestSingleton._pInstance);
        Assert.Equal(1, first.Initialised);
        Assert.True(TestSingleton._pIsInitialised);
        Assert.Equal("DontDestroyOnLoad", first.gameObject.scene.name);

        var second = new GameObject("Second").AddComponent<TestSingleton>();
        // No step is taken in between: the newcomer is already dead when AddComponent returns, and
        // nothing has been logged.
        Assert.False(EngineObject.IsAlive(second));
        Assert.Empty(log.Messages);

        first.KeepNewcomers = true;
        var kept = new GameObject("Kept").AddComponent<TestSingleton>();
        Assert.True(EngineObject.IsAlive(kept));
        Assert.Same(first, TestSingleton._pInstance);
    }

    [Fact]
    public void An_instance_fetched_from_an_earlier_creation_hook_is_found_in_the_scene_and_initialised_once()
    {
        using var host = new HeadlessFixture();
        SceneRegistry.Register("Singletons", _ =>
        {
            // The order matters: the fetcher comes first, so its Awake asks before the singleton's
            // own turn. If the lookup missed the scene object, a new one named after the type
            // would be made and the name check below would fail.
            new GameObject("Fetcher").AddComponent<SingletonFetcher>();
            new GameObject("TheSingleton").AddComponent<TestSingleton>();
        });
        SceneManager.LoadScene("Singletons");
        var s = TestSingleton._pInstance!;
        Assert.Equal("TheSingleton", s.name);
        Assert.Same(s, SingletonFetcher.Fetched);
        Assert.Equal(1, s.Initialised);
    }

    [Fact]
    public void After_the_final_destruction_nothing_is_adopted_again_unless_destruction_is_allowed()
    {
        using var host = new HeadlessFixture();
        var s = TestSingleton._pInstance!;
        EngineObject.DestroyImmediate(s.gameObject);
        Assert.Null(TestSingleton._pInstance);
        Assert.False(TestSingleton._pExists);
        // Once destroyed, this type refuses even an instance added by hand, while the replaceable
        // type below simply produces a new one on the next access.
        var late = new GameObject("Late").AddComponent<TestSingleton>();
        Assert.False(EngineObject.IsAlive(late));

        var r = ReplaceableSingleton._pInstance!;
        EngineObject.DestroyImmediate(r.gameObject);
        var fresh = ReplaceableSingleton._pInstance!;
        Assert.NotSame(r, fresh);
        Assert.Equal(1, fresh.Initialised);
    }

    [Fact]
    public void A_resource_template_is_cloned_and_one_without_auto_initialise_logs_once()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        Resources.RegisterTemplate("TemplatedSingleton", () =>
        {
            var go = new GameObject("Tpl");
            var c = go.AddComponent<TemplatedSingleton>();
            c._authored = 7;
            // With automatic initialisation off, the clone keeps its authored 7 but its counter
            // stays at 0, and the first access logs the message. The second access further down
            // must not add another.
            c._isAutoInitialise = false;
            return go;
        });
        var s = TemplatedSingleton._pInstance!;
        Assert.Equal(7, s._authored);
        Assert.Equal(0, s.Initialised);
        Assert.Equal(1, log.Messages.Count(m => m.Text == "Trazul.Tests.Framework.Singletons.TemplatedSingleton was not initialised before it's instance was accessed!"));
        Assert.Same(s, TemplatedSingleton._pInstance);
        Assert.Equal(1, log.Messages.Count(m => m.Text.Contains("was not initialised")));
    }

    [Fact]
    public void Scriptable_singletons_load_then_look_in_the_reference_list_then_create_with_a_warning()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var a = DataAsset.CreateInstance<TestTable>(); a._value = 1;
        var b = DataAsset.CreateInstance<TestTable>(); b._value = 2;
        var go = new GameObject("Refs");
        // Kept inactive until the list is assigned, so that activation finds the list already
        // filled.
        go.SetActive(false);
        // The null entry must be skipped, and of two matching tables the earlier one wins, so a is
        // expected rather than b.
        go.AddComponent<KelvoScriptableObjectReference>()._scriptableObjects = new DataAsset?[] { null, a, b };
        go.SetActive(true);
        Assert.Same(a, KelvoScriptableObjectReference.GetScriptableObject<TestTable>());
        var table = TestTable._pInstance;
        Assert.Same(a, table);
        Assert.Equal(1, table.Initialised);
        Assert.Empty(log.Messages);

        // The new runtime knows nothing of the reference list above, so the table is created with
        // the default value 0 and a warning.
        using var host2 = new HeadlessFixture();
        var created = TestTable._pInstance;
        Assert.Equal(0, created._value);
        Assert.True(log.Has("Warning", "KelvoScriptableSingleton instance of type [Trazul.Tests.Framework.Singletons.TestTable] couldn't be found."));
    }

    [Fact]
    public void Singleton_slots_and_facades_follow_their_rules()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var slot = new Singleton<object>();
        object a = new(), b = new();
        Assert.True(slot.Set(a));
        // An occupied slot refuses a newcomer, and only the current holder can vacate it: Unset
        // with b fails while a is held. Assigning null empties the slot without naming the holder.
        Assert.False(slot.Set(b));
        Assert.False(slot.Unset(b));
        Assert.True(slot.Unset(a));
        Assert.True(slot.Set(b));
        slot._pInstance = null;
        Assert.False(slot._pExists);

        Facades<string>.Register("one");
        Assert.Empty(log.Messages);
        // Unlike the slot above, a facade registration overwrites the previous one and merely
        // warns.
        Facades<string>.Register("two");
        Assert.True(log.Has("Warning", "Overwritten pre-existing singleton reference for System.String"));
        Assert.Equal("two", Facades<string>.Instance);
        using var host2 = new HeadlessFixture();
        Assert.Null(Facades<string>.Instance);
    }
}
