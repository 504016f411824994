namespace Trazul.Engine.Rendering;

/// <summary>
/// A simple particle system: particles are emitted by a rate over time and by bursts, from a cone or sphere, with a
/// start speed, size, lifetime and colour (each a random pick between a minimum and a maximum), pulled by gravity
/// times <see cref="gravityModifier"/>, growing or shrinking to <see cref="endSizeMultiplier"/> and blending to
/// <see cref="endColor"/> over their life. Particles are drawn as camera-facing squares. Storage is a fixed pool of
/// <see cref="maxParticles"/>; steady play allocates nothing. Simulation uses scaled time, in the update phase.
/// A looping system emitting while no camera drew it in the last frame (the sphere its particles can reach is out of
/// every view) does not simulate; when a camera draws it again, or it is stopped, cleared or made to emit, it first
/// catches up, so it shows what it would show had it played all along. Until then <see cref="particleCount"/>,
/// <see cref="time"/> and <see cref="GetParticles"/> tell the last frame it simulated. Bursts that end and systems
/// that stopped emitting always play out, so <see cref="isPlaying"/> and <see cref="isStopped"/> never wait for a camera.
/// A stopped system with no particle does nothing.
/// </summary>
[MemberOf<RenderSystem>]
public sealed class ParticleSystem : Behaviour, IWorldGeometrySource
{
    /// <summary>One living particle.</summary>
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float lifetime;
        public float size;
        public Color color;
    }

    [SerializeField] float _duration = 5f;
    [SerializeField] bool _loop = true;
    [SerializeField] bool _playOnAwake = true;
    [SerializeField] Vector2 _startLifetime = new(1f, 1f);
    [SerializeField] Vector2 _startSpeed = new(5f, 5f);
    [SerializeField] Vector2 _startSize = new(0.5f, 0.5f);
    [SerializeField] Color _startColor = Color.white;
    [SerializeField] Color _startColorMax = Color.white;
    [SerializeField] Color _endColor = Color.white;
    [SerializeField] bool _colorOverLifetime;
    [SerializeField] float _endSizeMultiplier = 1f;
    [SerializeField] float _gravityModifier;
    [SerializeField] ParticleSystemSimulationSpace _simulationSpace = ParticleSystemSimulationSpace.Local;
    [SerializeField] int _maxParticles = 1000;
    [SerializeField] float _rateOverTime = 10f;
    [SerializeField] List<ParticleBurst> _bursts = new();
    [SerializeField] ParticleSystemShapeType _shape = ParticleSystemShapeType.Cone;
    [SerializeField] float _shapeAngle = 25f;
    [SerializeField] float _shapeRadius = 1f;
    [SerializeField] Material? _material;

    [NonSerialized] Particle[] _particles = [];
    [NonSerialized] int _alive;
    [NonSerialized] bool _playing;
    [NonSerialized] bool _emitting;
    [NonSerialized] float _time;
    [NonSerialized] float _rateAccumulator;
    [NonSerialized] int[] _burstDone = [];
    [NonSerialized] uint _random = 0x9E3779B9u;
    // Visibility: the frame a camera last drew it in, the seconds it missed while unseen (negative before its first
    // frame of play, which is always simulated), and the box of its world-space particles.
    [NonSerialized] int _drawnFrame = -1;
    [NonSerialized] float _missed = -1f;
    [NonSerialized] Vector3 _worldMin, _worldMax;
    // Made with the system, so the first frame a camera tests it allocates nothing.
    [NonSerialized] readonly Plane[] _planes = new Plane[6];
    [NonSerialized] Matrix4x4 _planesFor;
    [NonSerialized] bool _planesValid;

    /// <summary>Length of one cycle in seconds.</summary>
    public float duration { get => _duration; set => _duration = MathF.Max(0.01f, value); }
    /// <summary>Whether cycles repeat.</summary>
    public bool loop { get => _loop; set => _loop = value; }
    /// <summary>Starts playing when the object becomes active.</summary>
    public bool playOnAwake { get => _playOnAwake; set => _playOnAwake = value; }
    /// <summary>Lifetime range in seconds (x minimum, y maximum).</summary>
    public Vector2 startLifetime { get => _startLifetime; set => _startLifetime = value; }
    /// <summary>Speed range along the emission direction.</summary>
    public Vector2 startSpeed { get => _startSpeed; set => _startSpeed = value; }
    /// <summary>Size range in world units.</summary>
    public Vector2 startSize { get => _startSize; set => _startSize = value; }
    /// <summary>The colour at birth (a random blend towards <see cref="startColorMax"/>).</summary>
    public Color startColor { get => _startColor; set { _startColor = value; _startColorMax = value; } }
    /// <summary>The other end of the birth colour range.</summary>
    public Color startColorMax { get => _startColorMax; set => _startColorMax = value; }
    /// <summary>When on, the colour blends to <see cref="endColor"/> over each particle's life.</summary>
    public bool colorOverLifetime { get => _colorOverLifetime; set => _colorOverLifetime = value; }
    public Color endColor { get => _endColor; set { _endColor = value; _colorOverLifetime = true; } }
    /// <summary>Size at the end of life relative to the start (1 = constant).</summary>
    public float endSizeMultiplier { get => _endSizeMultiplier; set => _endSizeMultiplier = value; }
    /// <summary>Multiple of the world's gravity (9.81 down) applied to particles.</summary>
    public float gravityModifier { get => _gravityModifier; set => _gravityModifier = value; }
    public ParticleSystemSimulationSpace simulationSpace { get => _simulationSpace; set => _simulationSpace = value; }
    /// <summary>The pool size; emission beyond it is dropped.</summary>
    public int maxParticles { get => _maxParticles; set => _maxParticles = Math.Max(0, value); }
    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime { get => _rateOverTime; set => _rateOverTime = MathF.Max(0f, value); }
    /// <summary>The bursts of each cycle.</summary>
    public List<ParticleBurst> bursts => _bursts;
    public ParticleSystemShapeType shape { get => _shape; set => _shape = value; }
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float shapeAngle { get => _shapeAngle; set => _shapeAngle = Math.Clamp(value, 0f, 90f); }
    /// <summary>Radius of the emitting disc (cone) or sphere.</summary>
    public float shapeRadius { get => _shapeRadius; set => _shapeRadius = MathF.Max(0f, value); }
    /// <summary>Tints every particle by its main colour when set.</summary>
    public Material? material { get => _material; set => _material = value; }

    /// <summary>True from <see cref="Play"/> until stopped, or until a non-looping system has finished and every particle died.</summary>
    public bool isPlaying => _playing;
    /// <summary>True while new particles are being emitted.</summary>
    public bool isEmitting => _playing && _emitting;
    /// <summary>True while stopped and no particle lives.</summary>
    public bool isStopped => !_playing && _alive == 0;
    /// <summary>The number of living particles.</summary>
    public int particleCount => _alive;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    /// <summary>Copies the living particles into <paramref name="particles"/>; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> particles)
    {
        int n = Math.Min(particles.Length, _alive);
        _particles.AsSpan(0, n).CopyTo(particles);
        return n;
    }

    /// <summary>Starts (or resumes) emitting from the start of a cycle if stopped; with children, the systems below it too.</summary>
    public void Play(bool withChildren = true)
    {
        PlayOne();
        if (withChildren) ForChildren(static p => p.PlayOne());
    }

    void PlayOne()
    {
        if (!_playing) { _time = 0f; _rateAccumulator = 0f; ResetBursts(); _missed = -1f; }
        _playing = true;
        _emitting = true;
        WantsUpdate = true;
        SourceOwner?.WakeSource(this);
    }

    // The render system listing it as a source and its place there: playing or emitting wakes it in that list.
    [NonSerialized] internal RenderSystem? SourceOwner;
    [NonSerialized] internal int SourceSlot = -1;

    // The systems on objects below this one (a burst made of several systems starts and stops as one).
    void ForChildren(Action<ParticleSystem> act)
    {
        var t = transform;
        if (t.childCount == 0) return;
        foreach (var child in GetComponentsInChildren<ParticleSystem>(true))
            if (!ReferenceEquals(child, this)) act(child);
    }

    /// <summary>Stops emitting; by default living particles finish their lives.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        StopOne(stopBehavior);
        if (withChildren) ForChildren(p => p.StopOne(stopBehavior));
    }

    void StopOne(ParticleSystemStopBehavior stopBehavior)
    {
        SettleMissed();
        _emitting = false;
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) { _alive = 0; _playing = false; }
    }

    /// <summary>Removes every living particle (emission continues if playing).</summary>
    public void Clear(bool withChildren = true)
    {
        SettleMissed();
        _alive = 0;
        if (withChildren) ForChildren(static p => { p.SettleMissed(); p._alive = 0; });
    }

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        SettleMissed();
        SpawnMany(count);
    }

    void SpawnMany(int count)
    {
        for (int i = 0; i < count; i++) if (!Spawn()) break;
        if (_alive <= 0) return;
        WantsUpdate = true;
        SourceOwner?.WakeSource(this);
    }

    /// <summary>Advances the simulation by <paramref name="t"/> seconds (also what each frame does with its delta time).</summary>
    public void Simulate(float t)
    {
        if (t <= 0f) return;
        SettleMissed();
        Advance(t);
    }

    void Advance(float t)
    {
        if (_playing && _emitting) EmitOver(t);
        Integrate(t);
        if (_playing && !_emitting && _alive == 0) _playing = false;
    }

    protected override void Awake()
    {
        // The particles' storage is made at the first spawn: most systems of a scene wait unseen or unplayed at its
        // start, and a full pool for each would be megabytes written before the first frame.
        _random ^= (uint)GetInstanceID() * 2654435761u;
        if (_random == 0) _random = 0x9E3779B9u;
    }

    protected override void OnEnable()
    {
        if (_playOnAwake && !_playing) Play();
    }

    protected override void Update()
    {
        if (!_playing && _alive == 0)
        {
            // Stopped and empty (most pooled effects most of the time): no frames until it plays or emits again.
            WantsUpdate = false;
            return;
        }
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        if (_missed >= 0f && _loop && _emitting && _playing && Visibility.KnownIn(EngineRuntime.Current.GetSystem<RenderSystem>())
            && _drawnFrame != EngineRuntime.Current.TimeState.FrameCount - 1)
        {
            _missed += dt;
            return;
        }
        Simulate(dt);
        if (_missed < 0f) _missed = 0f;
    }

    // Simulates the time missed while unseen, before anything changes what it does.
    void SettleMissed()
    {
        if (_missed <= 0f) return;
        float missed = _missed;
        _missed = 0f;
        CatchUp(missed);
    }

    /// <summary>
    /// The seconds it did not simulate while unseen: the part longer ago than any particle lives only turns the cycle
    /// (nothing born then is still alive), the rest is simulated in short steps so the particles alive now are spread
    /// over their ages as they would be.
    /// </summary>
    void CatchUp(float missed)
    {
        const float Step = 1f / 30f;
        float window = MathF.Min(missed, MathF.Max(_startLifetime.X, _startLifetime.Y));
        if (missed > window) Skip(missed - window);
        int steps = Math.Clamp((int)MathF.Ceiling(window / Step), 1, 30);
        for (int i = 0; i < steps; i++) Advance(window / steps);
    }

    // Turns the looping cycle by t seconds without particles: every particle alive now would have died by then.
    void Skip(float t)
    {
        _alive = 0;
        _rateAccumulator = 0f;
        float end = (_time + t) % _duration;
        _time = end;
        // The bursts of this cycle that fell in the time skipped are spent.
        if (_burstDone.Length != _bursts.Count) _burstDone = new int[_bursts.Count];
        for (int b = 0; b < _bursts.Count; b++)
        {
            var burst = _bursts[b];
            int cycles = Math.Max(1, burst.cycles), done = 0;
            while (done < cycles && burst.time + done * MathF.Max(0.0001f, burst.repeatInterval) < end) done++;
            _burstDone[b] = done;
        }
    }

    void EnsurePool()
    {
        if (_particles.Length == _maxParticles) return;
        var grown = new Particle[_maxParticles];
        _alive = Math.Min(_alive, _maxParticles);
        Array.Copy(_particles, grown, _alive);
        _particles = grown;
    }

    void ResetBursts()
    {
        if (_burstDone.Length != _bursts.Count) _burstDone = new int[_bursts.Count];
        else Array.Clear(_burstDone);
    }

    void EmitOver(float dt)
    {
        float end = _time + dt;
        if (_burstDone.Length != _bursts.Count) ResetBursts();
        for (int b = 0; b < _bursts.Count; b++)
        {
            var burst = _bursts[b];
            int cycles = Math.Max(1, burst.cycles);
            while (_burstDone[b] < cycles)
            {
                float at = burst.time + _burstDone[b] * MathF.Max(0.0001f, burst.repeatInterval);
                if (at >= end) break;
                SpawnMany(burst.count);
                _burstDone[b]++;
            }
        }
        _rateAccumulator += _rateOverTime * dt;
        int n = (int)_rateAccumulator;
        _rateAccumulator -= n;
        SpawnMany(n);
        _time = end;
        if (_time >= _duration)
        {
            if (_loop)
            {
                _time -= _duration;
                ResetBursts();
            }
            else
            {
                _time = _duration;
                _emitting = false;
            }
        }
    }

    bool Spawn()
    {
        EnsurePool();
        if (_alive >= _particles.Length) return false;
        ref var p = ref _particles[_alive++];
        Vector3 localPos, localDir;
        if (_shape == ParticleSystemShapeType.Sphere)
        {
            localDir = RandomUnit();
            localPos = localDir * (_shapeRadius * MathF.Cbrt(Next()));
        }
        else
        {
            float a = Next() * MathF.Tau;
            float r = MathF.Sqrt(Next());
            var disc = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
            localPos = disc * _shapeRadius;
            float spread = MathF.Tan(_shapeAngle * Mathf.Deg2Rad);
            localDir = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
        }
        float speed = Range(_startSpeed);
        if (_simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var m = transform.localToWorldMatrix;
            p.position = Vector3.Transform(localPos, m);
            p.velocity = Vector3.Normalize(Vector3.TransformNormal(localDir, m)) * speed;
        }
        else
        {
            p.position = localPos;
            p.velocity = localDir * speed;
        }
        p.age = 0f;
        p.lifetime = MathF.Max(0.001f, Range(_startLifetime));
        p.size = Range(_startSize);
        p.color = Color.Lerp(_startColor, _startColorMax, Next());
        return true;
    }

    void Integrate(float dt)
    {
        if (_alive == 0) return;
        var g = new Vector3(0f, -9.81f * _gravityModifier * dt, 0f);
        if (_simulationSpace == ParticleSystemSimulationSpace.Local && g != Vector3.Zero)
            g = Vector3.Transform(g, Quaternion.Inverse(transform.rotation));
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_alive];
                i--;
                continue;
            }
            p.velocity += g;
            p.position += p.velocity * dt;
            min = Vector3.Min(min, p.position);
            max = Vector3.Max(max, p.position);
        }
        _worldMin = min;
        _worldMax = max;
    }

    // How far from the emitter a particle can get in its life: the shape, the fastest start, the fall and its size.
    float Reach()
    {
        float life = MathF.Max(_startLifetime.X, _startLifetime.Y);
        float speed = MathF.Max(MathF.Abs(_startSpeed.X), MathF.Abs(_startSpeed.Y));
        float size = MathF.Max(_startSize.X, _startSize.Y) * MathF.Max(1f, _endSizeMultiplier);
        return _shapeRadius + speed * life + 0.5f * 9.81f * MathF.Abs(_gravityModifier) * life * life + size;
    }

    // True when what it draws, or may draw before the next frame, can be inside the view.
    bool InView(in CameraView view)
    {
        // The same camera mostly asks again frame after frame: its planes are worked out once per matrix.
        if (!_planesValid || !view.ViewProjection.Equals(_planesFor))
        {
            GeometryUtility.CalculateFrustumPlanes(view.ViewProjection, _planes);
            _planesFor = view.ViewProjection;
            _planesValid = true;
        }
        var t = transform;
        float reach = Reach() * MathF.Max(1f, MathF.Abs(t.lossyScale.X));
        if (GeometryUtility.TestPlanesSphere(_planes, t.position, reach)) return true;
        if (_simulationSpace != ParticleSystemSimulationSpace.World || _alive == 0) return false;
        // World-space particles stay where they were born while the emitter moves on.
        float pad = MathF.Max(_startSize.X, _startSize.Y) * MathF.Max(1f, _endSizeMultiplier);
        var box = new Bounds((_worldMin + _worldMax) * 0.5f, _worldMax - _worldMin + new Vector3(2f * pad));
        return GeometryUtility.TestPlanesAABB(_planes, box);
    }

    int IWorldGeometrySource.Layer => gameObject.layer;

    void IWorldGeometrySource.Emit(in CameraView view, DrawList list)
    {
        if (!_playing && _alive == 0) return;
        if (!InView(view)) return;
        _drawnFrame = EngineRuntime.Current.TimeState.FrameCount;
        if (_alive == 0) return;
        bool local = _simulationSpace == ParticleSystemSimulationSpace.Local;
        var m = local ? transform.localToWorldMatrix : Matrix4x4.Identity;
        float scale = local ? MathF.Abs(transform.lossyScale.X) : 1f;
        var tint = EngineObject.IsAlive(_material) ? _material.color : Color.white;
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            float t = p.age / p.lifetime;
            var c = _colorOverLifetime ? Color.LerpUnclamped(p.color, _endColor, t) : p.color;
            float size = p.size * Mathf.LerpUnclamped(1f, _endSizeMultiplier, t) * scale;
            var pos = local ? Vector3.Transform(p.position, m) : p.position;
            Ribbon.Billboard(list, view, pos, size, c * tint);
        }
    }

    float Next()
    {
        // xorshift32: per-system and allocation free.
        uint x = _random;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _random = x;
        return (x & 0xFFFFFF) / (float)0x1000000;
    }

    float Range(Vector2 r) => r.X + (r.Y - r.X) * Next();

    Vector3 RandomUnit()
    {
        float z = Next() * 2f - 1f;
        float a = Next() * MathF.Tau;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }
}
