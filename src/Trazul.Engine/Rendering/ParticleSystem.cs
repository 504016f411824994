namespace Trazul.Engine.Rendering;

/// <summary>
/// A simple particle system: particles are emitted by a rate over time and by bursts, from a cone or sphere, with a
/// start speed, size, lifetime and colour (each a random pick between a minimum and a maximum), pulled by gravity
/// times <see cref="gravityModifier"/>, growing or shrinking to <see cref="endSizeMultiplier"/> and blending to
/// <see cref="endColor"/> over their life. Particles are drawn as camera-facing squares. Storage is a fixed pool of
/// <see cref="maxParticles"/>; steady play allocates nothing. Simulation uses scaled time, in the update phase.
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
        if (!_playing) { _time = 0f; _rateAccumulator = 0f; ResetBursts(); }
        _playing = true;
        _emitting = true;
    }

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
        _emitting = false;
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) { _alive = 0; _playing = false; }
    }

    /// <summary>Removes every living particle (emission continues if playing).</summary>
    public void Clear(bool withChildren = true)
    {
        _alive = 0;
        if (withChildren) ForChildren(static p => p._alive = 0);
    }

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) if (!Spawn()) break;
    }

    /// <summary>Advances the simulation by <paramref name="t"/> seconds (also what each frame does with its delta time).</summary>
    public void Simulate(float t)
    {
        if (t <= 0f) return;
        if (_playing && _emitting) EmitOver(t);
        Integrate(t);
        if (_playing && !_emitting && _alive == 0) _playing = false;
    }

    protected override void Awake()
    {
        EnsurePool();
        _random ^= (uint)GetInstanceID() * 2654435761u;
        if (_random == 0) _random = 0x9E3779B9u;
    }

    protected override void OnEnable()
    {
        if (_playOnAwake && !_playing) Play();
    }

    protected override void Update() => Simulate(Time.deltaTime);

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
                Emit(burst.count);
                _burstDone[b]++;
            }
        }
        _rateAccumulator += _rateOverTime * dt;
        int n = (int)_rateAccumulator;
        _rateAccumulator -= n;
        Emit(n);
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
        var g = new Vector3(0f, -9.81f * _gravityModifier * dt, 0f);
        if (_simulationSpace == ParticleSystemSimulationSpace.Local && g != Vector3.Zero)
            g = Vector3.Transform(g, Quaternion.Inverse(transform.rotation));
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
        }
    }

    int IWorldGeometrySource.Layer => gameObject.layer;

    void IWorldGeometrySource.Emit(in CameraView view, DrawList list)
    {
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
