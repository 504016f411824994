using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Audio;
using Trazul.Engine.Rendering;

namespace Trazul.Content.Sample;

/// <summary>
/// The framework corner of the sample scene: a sound facade on the standard mixer plays the music loop and, every few
/// seconds, a coin sound through the pooled effects; three pillars are a chain of start-up jobs (each waits for the one
/// before it, the middle one takes a second), and the finish of the chain is logged and lights the pillars. Without an
/// audio device everything still plays, silently. It also registers the build information ("BuildInfo").
/// </summary>
public sealed class FrameworkShowcase : ISampleShowcase
{
    /// <summary>The log line written when the start-up chain has finished.</summary>
    public const string FinishedMessage = "[FrameworkShowcase] Start-up chain finished";

    /// <inheritdoc />
    public int Order => 90;

    /// <inheritdoc />
    public void Build(Vector3 origin)
    {
        BuildInfoResource.Register();
        if (!Resources.Contains("MUSIC")) ClipSynth.RegisterStandardBank();

        var root = new GameObject("Framework Showcase");
        root.transform.position = origin;
        BuildSound(root.transform);

        // Built last to first: the dependencies, not the order, decide who starts when.
        var ready = Pillar(root.transform, "Showcase Ready", origin + new Vector3(6f, 0f, 0f), 0f);
        var load = Pillar(root.transform, "Showcase Load", origin, 1f);
        var boot = Pillar(root.transform, "Showcase Boot", origin + new Vector3(-6f, 0f, 0f), 0f);
        load._initDepends.Add(boot);
        ready._initDepends.Add(load);
        var watcher = root.AddComponent<FrameworkShowcaseWatcher>();
        watcher.pillars = new[] { boot, load, ready };
    }

    static void BuildSound(Transform parent)
    {
        var go = new GameObject("Showcase Sound Facade");
        go.transform.SetParent(parent, false);
        var facade = go.AddComponent<SoundFacade>();
        SoundMixerLayout.Create("Framework Showcase Mixer").ApplyTo(facade);
        facade._oneShotPoolSize = 8;
        facade._loopingPoolSize = 2;
        facade._music = new[] { new SoundFacadeMusicInfo { musicGroupName = "MUSIC", resourceLoadedAudioClips = new[] { "MUSIC" }, volume = 0.5f } };
        facade._soundEffectGroups = new[]
        {
            new SoundFacadeSoundEffectInfo { soundGroupName = "COIN_GAIN", audioClips = new[] { Resources.Load<AudioClip>("COIN_GAIN") }, volume = 0.8f },
        };
    }

    static FrameworkShowcaseStep Pillar(Transform parent, string name, Vector3 at, float seconds)
    {
        var pillar = SampleScene.Shape(PrimitiveType.Cylinder, name, at + new Vector3(0f, 2f, 0f), new Vector3(2f, 2f, 2f), new Color(0.35f, 0.35f, 0.4f, 1f));
        pillar.transform.SetParent(parent, true);
        var step = pillar.AddComponent<FrameworkShowcaseStep>();
        step.seconds = seconds;
        return step;
    }
}

/// <summary>A start-up job that works for a set time of real time.</summary>
internal sealed class FrameworkShowcaseStep : InitialisationObject
{
    public float seconds;
    float _until;

    public override void startInitialising()
    {
        _until = Time.realtimeSinceStartup + seconds;
        _currentState = seconds <= 0f ? InitialisationState.FINISHED : InitialisationState.INITIALISING;
    }

    public override InitialisationState updateInitialisation() =>
        _currentState == InitialisationState.INITIALISING && Time.realtimeSinceStartup >= _until ? InitialisationState.FINISHED : _currentState;
}

/// <summary>Logs the finish of the start-up chain, lights the pillars, starts the music and plays a coin every few seconds.</summary>
internal sealed class FrameworkShowcaseWatcher : Behaviour
{
    public FrameworkShowcaseStep[] pillars = Array.Empty<FrameworkShowcaseStep>();
    public float effectInterval = 3f;
    [NonSerialized] float _nextEffect;
    [NonSerialized] bool _musicStarted;

    protected override void Start()
    {
        var facade = InitialisationFacade._pInstance;
        if (facade != null) facade._pOnFinished += OnStartUpFinished;
    }

    void OnStartUpFinished()
    {
        Debug.Log(FrameworkShowcase.FinishedMessage);
        foreach (var p in pillars)
        {
            if (p == null) continue;
            var r = p.GetComponent<MeshRenderer>();
            if (r != null) r.sharedMaterial = Material.CreateLit(new Color(0.95f, 0.8f, 0.25f, 1f), "Showcase Lit");
        }
    }

    protected override void Update()
    {
        var sound = SoundFacade._pInstance;
        if (sound == null) return;
        if (!_musicStarted)
        {
            sound.PlayMusic("MUSIC", 1f, false);
            _musicStarted = true;
        }
        if (Time.time < _nextEffect) return;
        _nextEffect = Time.time + effectInterval;
        AudioHelper.PlaySfx("COIN_GAIN");
    }
}
