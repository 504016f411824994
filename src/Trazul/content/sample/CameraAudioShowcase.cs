using Trazul.Engine;
using Trazul.Engine.Audio;
using Trazul.Engine.Cameras;
using Trazul.Engine.Rendering;

namespace Trazul.Content.Sample;

/// <summary>
/// The cameras-and-sound corner of the sample scene: a cart drives a circle and pings a coin sound each lap (the
/// sound follows it); the main camera, driven by a camera brain, blends from an overview (the sample camera's own
/// view) to a follow camera on the cart and back every few seconds, shaking now and then with a thud; music loops
/// through a small mixer. Without an audio device every sound still plays, silently.
/// </summary>
public sealed class CameraAudioShowcase : ISampleShowcase
{
    /// <summary>Radius of the cart's circle, in world units.</summary>
    public const float TrackRadius = 10f;

    /// <inheritdoc />
    public int Order => 80;

    /// <inheritdoc />
    public void Build(Vector3 origin)
    {
        var root = new GameObject("Camera Audio Showcase");
        root.transform.position = origin;

        var pad = SampleScene.Shape(PrimitiveType.Cylinder, "Track", origin + new Vector3(0f, 0.05f, 0f), new Vector3(TrackRadius * 2.4f, 0.1f, TrackRadius * 2.4f), new Color(0.55f, 0.5f, 0.45f, 1f));
        pad.transform.SetParent(root.transform, true);
        var cart = SampleScene.Shape(PrimitiveType.Cube, "Cart", origin + new Vector3(TrackRadius, 1.5f, 0f), new Vector3(3f, 2f, 4f), new Color(0.9f, 0.75f, 0.2f, 1f));
        cart.transform.SetParent(root.transform, true);
        var drive = cart.AddComponent<CameraAudioShowcaseCart>();
        drive.center = origin;
        drive.radius = TrackRadius;

        // The follow camera: behind and above the cart, composing it a little low on screen, with a shake stage at rest.
        var followGo = new GameObject("Showcase Follow Camera");
        followGo.transform.SetParent(root.transform, false);
        var follow = followGo.AddComponent<VirtualCamera>();
        follow.Priority = CameraAudioShowcaseDirector.RestingPriority;
        follow.Follow = cart.transform;
        follow.LookAt = cart.transform;
        follow.Lens = new LensSettings(50f, 0.3f, 600f);
        var body = follow.AddStage<TransposerBody>();
        body.FollowOffset = new Vector3(0f, 7f, -16f);
        body.XDamping = body.YDamping = body.ZDamping = 0.8f;
        var aim = follow.AddStage<ComposerAim>();
        aim.ScreenY = 0.6f;
        aim.HorizontalDamping = aim.VerticalDamping = 0.3f;
        var noise = follow.AddStage<PerlinNoise>();
        noise.NoiseProfile = NoiseSettings.CreateSixAxisShake();
        noise.AmplitudeGain = 0f;

        var director = root.AddComponent<CameraAudioShowcaseDirector>();
        director.follow = follow;
        director.cart = cart.transform;
    }
}

/// <summary>Drives the cart round its circle and plays a coin sound that rides along with it at the end of every lap.</summary>
internal sealed class CameraAudioShowcaseCart : Behaviour
{
    public Vector3 center;
    public float radius = 10f;
    public float degreesPerSecond = 45f;
    float _angle;

    protected override void Update()
    {
        float before = _angle;
        _angle = (_angle + degreesPerSecond * Time.deltaTime) % 360f;
        float rad = _angle * (MathF.PI / 180f);
        var pos = center + new Vector3(MathF.Cos(rad) * radius, 1.5f, MathF.Sin(rad) * radius);
        // Facing along the circle (the tangent), so the follow camera trails behind.
        transform.SetPositionAndRotation(pos, Quaternions.LookRotation(new Vector3(-MathF.Sin(rad), 0f, MathF.Cos(rad))));
        if (_angle < before) AudioSource.PlayClipFollowing(Resources.Load<AudioClip>("COIN_GAIN"), transform, 0.8f);
    }
}

/// <summary>
/// Takes over the main camera through a camera brain (adding one when it has none) with an overview camera at the
/// main camera's own pose, then alternates between the overview and the follow camera, shakes now and then and
/// plays the music and effect sounds.
/// </summary>
internal sealed class CameraAudioShowcaseDirector : Behaviour
{
    public const int RestingPriority = 5;
    public const int LivePriority = 20;
    public const float SwitchSeconds = 6f;
    public const float ShakeEverySeconds = 9f;
    public const float ShakeSeconds = 0.8f;
    public const float ShakeGain = 1.5f;

    public VirtualCamera? follow;
    public Transform? cart;

    VirtualCamera? _overview;
    PerlinNoise? _noise;
    float _switchTimer, _shakeTimer, _shakeLeft;
    bool _following;

    protected override void Start()
    {
        if (!Resources.Contains("MUSIC")) ClipSynth.RegisterStandardBank();
        var main = Camera.main;
        if (main != null)
        {
            if (main.GetComponent<CameraBrain>() == null)
            {
                var brain = main.gameObject.AddComponent<CameraBrain>();
                brain.DefaultBlend = new BlendDefinition(BlendStyle.EaseInOut, 2f);
            }
            // The overview holds the sample camera's own view, so the brain starts exactly where the scene put the camera.
            var go = new GameObject("Showcase Overview Camera");
            go.transform.SetPositionAndRotation(main.transform.position, main.transform.rotation);
            _overview = go.AddComponent<VirtualCamera>();
            _overview.Lens = new LensSettings(main.fieldOfView, main.nearClipPlane, main.farClipPlane);
            _overview.Priority = LivePriority - 1;
            // The listener belongs to the sound facade, which follows the camera; the sample has one already.
        }
        else Debug.LogWarning("The camera and audio showcase found no main camera; its cameras stay idle");
        _noise = follow != null ? follow!.GetStage<PerlinNoise>() : null;

        var mixer = new AudioMixer("Showcase Mixer");
        var musicGroup = mixer.CreateGroup("Music");
        mixer.ExposeParameter("MusicVolume", musicGroup);
        mixer.SetFloat("MusicVolume", -9f);
        var music = gameObject.AddComponent<AudioSource>();
        music.playOnAwake = false;
        music.clip = Resources.Load<AudioClip>("MUSIC");
        music.loop = true;
        music.volume = 0.5f;
        music.outputAudioMixerGroup = musicGroup;
        music.Play();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _switchTimer += dt;
        if (_switchTimer >= SwitchSeconds && follow != null)
        {
            _switchTimer = 0f;
            _following = !_following;
            follow!.Priority = _following ? LivePriority : RestingPriority;
            AudioSource.PlayClipAtPoint("WHOOSH", follow.transform.position, 0.6f);
        }
        _shakeTimer += dt;
        if (_shakeTimer >= ShakeEverySeconds && _noise is not null)
        {
            _shakeTimer = 0f;
            _shakeLeft = ShakeSeconds;
            _noise.AmplitudeGain = ShakeGain;
            if (cart != null) AudioSource.PlayClipAtPoint("BIG_SLAM", cart!.position);
        }
        if (_shakeLeft > 0f)
        {
            _shakeLeft -= Time.unscaledDeltaTime;
            if (_shakeLeft <= 0f && _noise is not null) _noise.AmplitudeGain = 0f;
        }
    }
}
