/*
 * Checks that object trees, with their components, fields and references, survive being written to
 * JSON or to a scene bundle and read back, and that unacceptable input is turned away.
 * BuildVillage makes the shared sample, and the round-trip tests save a tree, destroy the original
 * and then compare the copy with known values. The refusal tests expect a null result or an
 * exception, and several also check that neither the active scene nor SceneRegistry kept anything.
 * Each test creates its HeadlessFixture before it touches engine objects and holds it until the
 * end.
 */
using System.Text;
using Trazul.Engine.Audio;
using Trazul.Engine.Scenes;
using Trazul.Engine.Serialization;
using Trazul.Engine.Web;

namespace Trazul.Engine.Tests.Serialization;

/// <summary>
/// Angry is 5 rather than 1, so a member saved by its position in the list would come back as an
/// undefined value and not as Angry.
/// </summary>
public enum Mood { Calm = 0, Angry = 5 }

public class Stats
{
    public int Level;
    public float[] Weights = [];
    public List<string> Tags = new();
    public Vector3 Home;
}

/// <summary>
/// Stored in a field declared as Stats, so reading it back depends on the saved data naming the
/// run-time type and on that type being registered.
/// </summary>
public sealed class StatsPlus : Stats
{
    public bool Extra;
}

/// <summary>
/// One field for each case the serializer has to handle: plain values, a nested object, a nullable
/// value, lists, and references to objects, components and resources. A new kind of field needs a
/// value in BuildVillage and an assertion in the bundle round trip to be covered.
/// </summary>
public sealed class Villager : Behaviour
{
    public string Title = "";
    public int Coins;
    public Mood Mood;
    public Vector3 Offset;
    public Quaternion Facing = Quaternion.Identity;
    public Color Tint = Color.white;
    public Stats Stats = new();
    public Stats? Bonus;
    public Transform? Home;
    public Villager? Friend;
    public GameObject? Hat;
    public AudioClip? Voice;
    public List<Villager> Neighbours = new();
    public float? Maybe;
    /// <summary>
    /// JSON has no number literal for NaN, so this default makes each saved Villager exercise the
    /// special handling that non-finite floats need.
    /// </summary>
    public float Weird = float.NaN;
    /// <summary>
    /// Private, so it is saved only because of the attribute; the Secret property lets the tests
    /// set and read it.
    /// </summary>
    [SerializeField] float _secret;
    [NonSerialized] public int RunTime;
    public float Secret { get => _secret; set => _secret = value; }
    public bool Awoke;
    protected override void Awake() => Awoke = true;
}

/// <summary>
/// Left out of the static constructor below on purpose: the writer must throw when it meets this
/// component.
/// </summary>
public sealed class NotRegistered : Behaviour { public int X; }

public class SerializationTests
{
    /// <summary>
    /// Runs once, before the first test instance is created. Stats and Mood are not registered and
    /// still round-trip, because the declared field type already identifies them; a component or a
    /// subclass is found by its saved name and needs registering.
    /// </summary>
    static SerializationTests()
    {
        SerializableTypes.Register<Villager>();
        SerializableTypes.Register<StatsPlus>();
    }

    /// <summary>A small village: A (befriends B, lives at C), B (disabled, with an inactive child C), a hat outside A's reach.</summary>
    static GameObject BuildVillage()
    {
        var village = new GameObject("Village");
        var a = new GameObject("A");
        a.transform.SetParent(village.transform, false);
        a.transform.localPosition = new Vector3(1, 2, 3);
        a.transform.localRotation = Quaternions.Euler(0, 90, 0);
        a.transform.localScale = new Vector3(2, 2, 2);
        a.tag = "Player";
        a.layer = 3;
        var b = new GameObject("B");
        b.transform.SetParent(village.transform, false);
        var c = new GameObject("C");
        c.transform.SetParent(b.transform, false);
        // C is switched off while A refers to its transform, so the sample also covers a reference
        // to an inactive object.
        c.SetActive(false);

        var va = a.AddComponent<Villager>();
        var vb = b.AddComponent<Villager>();
        vb.enabled = false;
        va.Title = "Mayor \"Ada\"";
        va.Coins = 42;
        va.Mood = Mood.Angry;
        // The 1e-7 component is compared exactly later, so a writer that rounded to a few decimals
        // would turn it into 0 and fail.
        va.Offset = new Vector3(0.5f, -1, 1e-7f);
        va.Facing = Quaternions.Euler(10, 20, 30);
        va.Tint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        va.Stats = new Stats { Level = 7, Weights = [1.5f, 2.5f], Tags = ["a", "b"], Home = Vector3.One };
        va.Bonus = new StatsPlus { Level = 9, Extra = true };
        va.Home = c.transform;
        va.Friend = vb;
        va.Hat = b;
        // Takes whatever is registered under "voice" at this moment, so a test that checks the
        // clip has to register it before calling BuildVillage.
        va.Voice = Resources.Load<AudioClip>("voice");
        // The list holds its own owner as well as B, which forms a cycle. Objects must therefore
        // be saved as references by id, since writing them inline would never end.
        va.Neighbours = [vb, va];
        va.Maybe = 2.5f;
        va.Secret = 3.25f;
        va.RunTime = 99;
        vb.Title = "Baker";
        return village;
    }

    /// <summary>
    /// Read afresh on each use, so it follows the data path of the fixture that the running test
    /// has created.
    /// </summary>
    static string DataFolder => Application.persistentDataPath;

    [Fact]
    public void ASceneWrittenToABundleAndReadBackHasTheSameObjectsFieldsAndReferences()
    {
        using var f = new HeadlessFixture();
        Resources.Register("voice", ClipSynth.Click("voice"));
        var village = BuildVillage();
        var path = Path.Combine(DataFolder, "bundles", "town.bundle");
        new SceneBundleWriter().AddScene("Town", [village]).WriteToFile(path);
        // The originals go before loading, so the lookups below can only find the loaded copies
        // and a reference to an old object would not pass the identity checks.
        EngineObject.DestroyImmediate(village);

        var bundle = SceneBundle.LoadFromFile(path);
        Assert.NotNull(bundle);
        Assert.Equal(["Town"], bundle!.GetAllScenePaths());
        Assert.True(SceneRegistry.Contains("Town"));
        // The scene is in place when this returns; the assertions that follow do not step a frame
        // first.
        SceneManager.LoadScene("Town");

        var root = Assert.Single(SceneManager.GetActiveScene().GetRootGameObjects());
        Assert.Equal("Village", root.name);
        var a = root.transform.Find("A")!.gameObject;
        var b = root.transform.Find("B")!.gameObject;
        var c = b.transform.Find("C")!.gameObject;
        Assert.Equal(("Player", 3), (a.tag, a.layer));
        Assert.False(c.activeSelf);
        Assert.Equal(new Vector3(1, 2, 3), a.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), a.transform.localScale);
        // For unit quaternions a dot product near 1 means the same orientation, which leaves room
        // for rounding in the transform. Facing, a plain field, is compared exactly further down.
        Assert.True(Quaternion.Dot(Quaternions.Euler(0, 90, 0), a.transform.localRotation) > 0.99999f);

        var va = a.GetComponent<Villager>()!;
        var vb = b.GetComponent<Villager>()!;
        Assert.True(va.Awoke);
        Assert.True(va.enabled);
        Assert.False(vb.enabled);
        Assert.Equal("Mayor \"Ada\"", va.Title);
        Assert.Equal(42, va.Coins);
        Assert.Equal(Mood.Angry, va.Mood);
        Assert.Equal(new Vector3(0.5f, -1, 1e-7f), va.Offset);
        Assert.Equal(Quaternions.Euler(10, 20, 30), va.Facing);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), va.Tint);
        Assert.Equal(7, va.Stats.Level);
        Assert.Equal([1.5f, 2.5f], va.Stats.Weights);
        Assert.Equal(["a", "b"], va.Stats.Tags);
        // IsType demands the exact class, so a Bonus rebuilt as its declared type Stats, with
        // Extra lost, would fail here.
        var bonus = Assert.IsType<StatsPlus>(va.Bonus);
        Assert.True(bonus.Extra);
        Assert.Equal(9, bonus.Level);
        Assert.Same(c.transform, va.Home);       // references point into the new hierarchy
        Assert.Same(vb, va.Friend);
        Assert.Same(b, va.Hat);
        Assert.Equal([vb, va], va.Neighbours);
        Assert.Same(Resources.Load<AudioClip>("voice"), va.Voice); // a resource by name
        Assert.Equal(2.5f, va.Maybe);
        Assert.True(float.IsNaN(va.Weird));
        Assert.Equal(3.25f, va.Secret);
        Assert.Equal(0, va.RunTime);             // run-time fields are not saved
        Assert.Equal("Baker", vb.Title);
    }

    [Fact]
    public void ABundleNamingAnUnregisteredTypeIsRefusedWhole()
    {
        using var f = new HeadlessFixture();
        var village = BuildVillage();
        var bytes = new SceneBundleWriter().AddScene("Forbidden", [village]).ToBytes();
        EngineObject.DestroyImmediate(village);
        // Only the type name changes and the rest of the bundle stays well formed, so the refusal
        // comes from the registration check. The name is present because A's Bonus holds a
        // StatsPlus.
        var text = Encoding.UTF8.GetString(bytes).Replace(typeof(StatsPlus).FullName!, "System.Diagnostics.Process");
        // Counted after the village is destroyed, so an equal count after the load shows that no
        // partly built root was left behind.
        int before = SceneManager.GetActiveScene().rootCount;

        Assert.Null(SceneBundle.LoadFromMemory(Encoding.UTF8.GetBytes(text)));
        Assert.True(f.Logged(LogType.Error, "'System.Diagnostics.Process', which is not registered as serialisable"));
        Assert.False(SceneRegistry.Contains("Forbidden"));
        Assert.Equal(before, SceneManager.GetActiveScene().rootCount);

        // The writer refuses to write what could not be read back.
        var go = new GameObject("Odd");
        go.AddComponent<NotRegistered>();
        Assert.Throws<InvalidOperationException>(() => ObjectSerializer.Serialize(go));
    }

    /// <summary>
    /// The rows fail at successively later stages: parsing, the scene list, version and format,
    /// then the contents of an object. In the later rows "many" stands where Coins needs a number,
    /// 77 matches none of the declared ids 1, 2 and 3, and an object and its transform both claim
    /// id 1, which shows that they share one id space.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "malformed")]
    [InlineData("{\"format\":\"trazul-bundle\",\"version\":1,\"scenes\":[]}", "holds no scenes")]
    [InlineData("{\"format\":\"trazul-bundle\",\"version\":99,\"scenes\":[]}", "version")]
    [InlineData("{\"format\":\"something-else\"}", "not a scene bundle")]
    [InlineData("{\"format\":\"trazul-bundle\",\"version\":1,\"scenes\":[{\"name\":\"S\",\"objects\":[{\"id\":1,\"name\":\"X\",\"transform\":{\"id\":2},\"components\":[{\"id\":3,\"type\":\"Trazul.Engine.Tests.Serialization.Villager\",\"fields\":{\"Coins\":\"many\"}}]}]}]}", "wrong kind")]
    [InlineData("{\"format\":\"trazul-bundle\",\"version\":1,\"scenes\":[{\"name\":\"S\",\"objects\":[{\"id\":1,\"name\":\"X\",\"transform\":{\"id\":2},\"components\":[{\"id\":3,\"type\":\"Trazul.Engine.Tests.Serialization.Villager\",\"fields\":{\"Friend\":{\"$ref\":77}}}]}]}]}", "id 77")]
    [InlineData("{\"format\":\"trazul-bundle\",\"version\":1,\"scenes\":[{\"name\":\"S\",\"objects\":[{\"id\":1,\"name\":\"X\",\"transform\":{\"id\":1}}]}]}", "used twice")]
    public void MalformedBundlesAreRefusedWithAClearError(string json, string reason)
    {
        using var f = new HeadlessFixture();
        int before = SceneManager.GetActiveScene().rootCount;
        Assert.Null(SceneBundle.LoadFromMemory(Encoding.UTF8.GetBytes(json)));
        // The second argument prints the whole log on failure, so a changed message wording can be
        // seen at once.
        Assert.True(f.Logged(LogType.Error, reason), string.Join("\n", f.Logs));
        Assert.Equal(before, SceneManager.GetActiveScene().rootCount);
        Assert.False(SceneRegistry.Contains("S"));
    }

    [Fact]
    public void TooDeepFilesAreRefused()
    {
        using var f = new HeadlessFixture();
        var deep = new StringBuilder("{\"format\":\"trazul-objects\",\"version\":1,\"objects\":");
        // The brackets balance, 300 opened and 300 closed, so the text is valid JSON syntax and
        // only its depth can make the parser call it malformed.
        for (int i = 0; i < 300; i++) deep.Append('[');
        for (int i = 0; i < 300; i++) deep.Append(']');
        deep.Append('}');
        Assert.Null(ObjectSerializer.Deserialize(deep.ToString(), out var error));
        Assert.Contains("Malformed", error);
    }

    [Fact]
    public void PathsOutsideTheAllowedFoldersAreRefused()
    {
        using var f = new HeadlessFixture();
        using var scratch = new TestDataFolder();
        var outside = scratch.Path;
        Directory.CreateDirectory(DataFolder);
        var real = Path.Combine(outside, "evil.bundle");
        // The file is a proper bundle that would load from an allowed folder, so its location is
        // the reason for each refusal of it below.
        File.WriteAllBytes(real, new SceneBundleWriter().AddScene("Evil", [new GameObject("E")]).ToBytes());

        Assert.Null(SceneBundle.LoadFromFile(real));
        // The text starts with DataFolder but the ".." steps out again, so the path must be
        // resolved before it is compared.
        Assert.Null(SceneBundle.LoadFromFile(Path.Combine(DataFolder, "..", Path.GetFileName(outside), "evil.bundle")));
        Assert.Null(SceneBundle.LoadFromFile(DataFolder + "-sibling/evil.bundle")); // a prefix is not a folder
        // The link itself lies inside DataFolder and its target does not, so the check has to
        // follow links to the final file. DataFolder was created above because the link needs an
        // existing parent.
        var link = Path.Combine(DataFolder, "link.bundle");
        File.CreateSymbolicLink(link, real);
        Assert.Null(SceneBundle.LoadFromFile(link));
        Assert.True(f.Logged(LogType.Error, "outside both"));
        Assert.False(SceneRegistry.Contains("Evil"));
        Assert.Throws<ArgumentException>(() => new SceneBundleWriter().AddScene("E", [new GameObject("E")]).WriteToFile(real));

        // A refused path finishes the request at once with a null bundle; no frame is stepped
        // before isDone is read.
        var request = SceneBundle.LoadFromFileAsync(real);
        Assert.True(request.isDone);
        Assert.Null(request.assetBundle);
    }

    [Fact]
    public void BundlesLoadAsynchronouslyOverTheWebAndUnload()
    {
        using var f = new HeadlessFixture();
        using var scratch = new TestDataFolder();
        var packaged = scratch.File("packaged");
        // Makes the scratch folder the packaged folder, the second place besides the data folder
        // from which bundles may be loaded.
        f.Host.Runtime.PackagedPath = packaged;
        var path = Path.Combine(packaged, "harbour.bundle");
        var writer = new SceneBundleWriter().AddScene("Harbour", [new GameObject("Boat")]).AddScene("Pier", [new GameObject("Post")]);
        writer.WriteToFile(path);

        var request = SceneBundle.LoadFromFileAsync(path);
        StepUntilDone(f, request);
        var bundle = request.assetBundle!;
        Assert.Equal(["Harbour", "Pier"], bundle.GetAllScenePaths());

        // A second bundle holding the same scenes clashes while the first is loaded.
        Assert.Null(SceneBundle.LoadFromMemory(File.ReadAllBytes(path)));
        // Scene names are unique across loaded bundles, so the second load gives null and leaves
        // the first bundle in use.
        Assert.True(f.Logged(LogType.Error, "already held by the loaded bundle"));

        SceneManager.LoadScene("Pier");
        var post = GameObject.Find("Post");
        Assert.NotNull(post);
        bundle.Unload(true);
        f.Step();
        // The variable still holds the old reference, so Assert.Null would not do; the engine's
        // own == reports a destroyed object as equal to null, here after the step that follows
        // Unload.
        Assert.True(post == null);
        // Harbour was never opened before the unload, so this shows that unloading also withdraws
        // scenes that were merely available.
        SceneManager.LoadScene("Harbour");
        Assert.True(f.Logged(LogType.Error, "which was unloaded"));

        // Once unloaded, the same file loads again, here through a web request for its file address.
        using var web = WebRequest.GetBundle(new Uri(path).AbsoluteUri);
        // Works only because Unload released both scene names; otherwise this load would clash as
        // the in-memory one did.
        StepUntilDone(f, web.SendWebRequest());
        Assert.Equal(WebRequestResult.Success, web.result);
        Assert.NotNull(((DownloadHandlerBundle)web.downloadHandler!).assetBundle);

        using var junk = WebRequest.GetBundle(new Uri(Path.Combine(packaged, "junk.bundle")).AbsoluteUri);
        // Written before the request is sent. The transfer itself succeeds and the content "{}" is
        // what fails, hence DataProcessingError and not a connection error.
        File.WriteAllText(Path.Combine(packaged, "junk.bundle"), "{}");
        StepUntilDone(f, junk.SendWebRequest());
        Assert.Equal(WebRequestResult.DataProcessingError, junk.result);
    }

    /// <summary>Steps frames until work on a worker has come back through the frame's main-thread pump, within 10 s of real time.</summary>
    static void StepUntilDone(HeadlessFixture f, AsyncOperation op) => Assert.True(f.Pump(() => op.isDone, 10_000), "the work never finished");

    [Fact]
    public void EngineComponentsRoundTripWithTheirStagesAndMixerGroups()
    {
        using var f = new HeadlessFixture();
        var mixer = new AudioMixer("Main Mixer");
        var game = mixer.CreateGroup("Game", mixer.CreateGroup("SFX"));
        // Only the mixer is registered by name. The nested group Game must be found again through
        // it, and the same instance is expected on the copied AudioSource.
        Resources.Register("Main Mixer", mixer);
        var shake = Trazul.Engine.Cameras.NoiseSettings.CreateHandheld();
        Resources.Register("Handheld", shake);

        var rig = new GameObject("Rig");
        var target = new GameObject("Target");
        target.transform.SetParent(rig.transform, false);
        var vcam = rig.AddComponent<Trazul.Engine.Cameras.VirtualCamera>();
        vcam.Priority = 7;
        vcam.Follow = target.transform;
        vcam.Lens = new Trazul.Engine.Cameras.LensSettings(40f, 0.2f, 300f);
        vcam.AddStage<Trazul.Engine.Cameras.FramingTransposerBody>().CameraDistance = 22f;
        var noise = vcam.AddStage<Trazul.Engine.Cameras.PerlinNoise>();
        noise.NoiseProfile = shake;
        noise.FrequencyGain = 3f;
        var src = rig.AddComponent<AudioSource>();
        src.outputAudioMixerGroup = game;
        src.spatialBlend = 0.7f;
        src.playOnAwake = false;

        var json = ObjectSerializer.Serialize(rig);
        EngineObject.DestroyImmediate(rig);
        var copy = Assert.Single(ObjectSerializer.Deserialize(json, out var error)!);
        Assert.Null(error);
        var v = copy.GetComponent<Trazul.Engine.Cameras.VirtualCamera>()!;
        Assert.Equal(7, v.Priority);
        // Follow must point at the Target inside the copy, whereas the noise profile and mixer
        // group below are shared resources and must be the very same instances as before.
        Assert.Same(copy.transform.Find("Target"), v.Follow);
        Assert.Equal(40f, v.Lens.FieldOfView);
        Assert.Equal(22f, v.GetStage<Trazul.Engine.Cameras.FramingTransposerBody>()!.CameraDistance);
        var n = v.GetStage<Trazul.Engine.Cameras.PerlinNoise>()!;
        Assert.Same(shake, n.NoiseProfile);
        Assert.Equal(3f, n.FrequencyGain);
        var s = copy.GetComponent<AudioSource>()!;
        Assert.Same(game, s.outputAudioMixerGroup);
        Assert.Equal(0.7f, s.spatialBlend);
    }

    [Fact]
    public void NumbersAreWrittenAndReadTheSameUnderACommaDecimalCulture()
    {
        using var f = new HeadlessFixture();
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        // German formatting writes 1.25 as "1,25", which would break JSON numbers. The finally
        // block restores the culture so that later code on this thread is not affected.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var go = new GameObject("Num");
            var v = go.AddComponent<Villager>();
            v.Offset = new Vector3(1.25f, -0.5f, 1e-20f);
            // Infinity, like NaN, has no JSON literal and needs its own written form.
            v.Weird = float.PositiveInfinity;
            v.Maybe = 0.1f;
            var json = ObjectSerializer.Serialize(go);
            Assert.Contains("1.25", json);
            Assert.DoesNotContain("1,25", json);
            var back = Assert.Single(ObjectSerializer.Deserialize(json, out _)!).GetComponent<Villager>()!;
            Assert.Equal(v.Offset, back.Offset);
            Assert.Equal(float.PositiveInfinity, back.Weird);
            Assert.Equal(0.1f, back.Maybe);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void HierarchiesRoundTripThroughJsonIntoTheActiveScene()
    {
        using var f = new HeadlessFixture();
        var village = BuildVillage();
        // Replaces the clip with one that no resource name leads to, so the writer has nothing to
        // refer to and falls back to null.
        village.transform.Find("A")!.GetComponent<Villager>()!.Voice = ClipSynth.Click("not registered");
        var json = ObjectSerializer.Serialize(village);
        EngineObject.DestroyImmediate(village);

        var roots = ObjectSerializer.Deserialize(json, out var error);
        Assert.Null(error);
        var copy = Assert.Single(roots!);
        // Unlike a bundle, plain JSON brings no scene of its own, so the roots are placed in
        // whichever scene is active.
        Assert.Equal(copy.scene, SceneManager.GetActiveScene());
        var va = copy.transform.Find("A")!.GetComponent<Villager>()!;
        Assert.True(va.Awoke); // lifecycle ran once placed
        Assert.Same(copy.transform.Find("B")!.GetComponent<Villager>(), va.Friend);
        Assert.Null(va.Voice); // not a registered resource: written as null, with a warning
        Assert.True(f.Logged(LogType.Warning, "neither inside the saved objects nor a named resource"));
    }
}
