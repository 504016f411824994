using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// Runs the enemy waves of the game scene: clones the formation of the current preset, starts every enemy in it,
/// counts the deaths and, a fixed delay after the last one, moves the wave progression on and spawns the next wave.
/// The wave index and its repeat count live in the game-save record. It belongs to its game scene; turrets and the
/// HUD find it there.
/// </summary>
public class WaveManager : Behaviour
{
    public const string LOG_TAG = "[WaveManager] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;
    /// <summary>Times a wave is played at most (wave 0 once, 1 once, 2 twice, later waves three times).</summary>
    public const int MAX_WAVE_REPEATS = 3;
    /// <summary>Shortest gap between two death sounds of this manager's enemies.</summary>
    public const float DEATH_SOUND_GAP = 0.375f;

    /// <summary>One wave: a formation template whose <see cref="WarEnemy"/> children form the wave.</summary>
    [Serializable]
    public class WavePreset
    {
        /// <summary>
        /// The formation template, given directly or loaded from <see cref="_formationTemplate"/> the first time it is
        /// asked for: a formation is many enemies, and none is needed before its wave comes.
        /// </summary>
        public GameObject? _formationPreset
        {
            get
            {
                if (!_loaded && _formationTemplate is { } name)
                {
                    _loaded = true;
                    _formation = Resources.Load<GameObject>(name);
                }
                return _formation;
            }
            set
            {
                _formation = value;
                _loaded = true;
            }
        }

        /// <summary>The resource name of the formation template, loaded at first use; null when the template was given.</summary>
        public string? _formationTemplate;
        public float _forwardAdvanceCount;
        // Kept by a copy of the preset (a cloned manager) like the public fields: a formation given directly has no name to load it by.
        [SerializeField] GameObject? _formation;
        [SerializeField] bool _loaded;
    }

    public List<WavePreset> _wavePresets = new();
    /// <summary>Seconds from the last death of a wave to the next wave.</summary>
    public float _delayBetweenWaves = 2f;

    [NonSerialized] public GameObject? _currentWave;
    [NonSerialized] int _enemiesSpawnedWave;
    [NonSerialized] int _enemiesDiedInWave;
    [NonSerialized] bool _waveCompleteScheduled;
    [NonSerialized] float _lastDeathSoundTime = float.NegativeInfinity;
    [NonSerialized] readonly List<WarEnemy> _enemies = new(32);
    [NonSerialized] readonly List<Turret> _turrets = new(4);
    [NonSerialized] bool _turretsFound;
    [NonSerialized] Action? _onInitialised;
    [NonSerialized] bool _subscribed;
    [NonSerialized] bool _emptyWaveWarned;
    [NonSerialized] bool _hasSpawned;
    [NonSerialized] Action? _onNewWaveStart;
    [NonSerialized] Action? _onEnemyCountChanged;

    /// <summary>Raised when a wave has spawned.</summary>
    public event Action? _OnNewWaveStart { add => _onNewWaveStart += value; remove => _onNewWaveStart -= value; }
    /// <summary>Raised when a wave has spawned and at every death.</summary>
    public event Action? _OnEnemyCountChanged { add => _onEnemyCountChanged += value; remove => _onEnemyCountChanged -= value; }

    /// <summary>Enemies alive in the current wave.</summary>
    public int _pEnemyCount => Math.Max(0, _enemiesSpawnedWave - _enemiesDiedInWave);
    public int _pEnemiesSpawned => _enemiesSpawnedWave;
    public int _pEnemiesDied => _enemiesDiedInWave;
    /// <summary>The enemies of the current wave, in hierarchy order.</summary>
    public IReadOnlyList<WarEnemy> _pEnemies => _enemies;
    /// <summary>True between the last death of a wave and the next wave.</summary>
    public bool _pIsWaveCompleteScheduled => _waveCompleteScheduled;

    /// <summary>The wave manager of the loaded scenes, or null.</summary>
    public static WaveManager? FindInScene() => FindObjectOfType<WaveManager>();

    protected override void Start()
    {
        if (GameManager._pIsInitialised) SpawnWave();
        else
        {
            _onInitialised ??= OnGameInitialised;
            GameManager._OnInitialised += _onInitialised;
            _subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed && _onInitialised != null) GameManager._OnInitialised -= _onInitialised;
        _subscribed = false;
        _onNewWaveStart = null;
        _onEnemyCountChanged = null;
    }

    void OnGameInitialised()
    {
        if (_subscribed && _onInitialised != null) GameManager._OnInitialised -= _onInitialised;
        _subscribed = false;
        SpawnWave();
    }

    /// <summary>
    /// Clones the current preset's formation (the saved index clamped to the presets) and starts its enemies. With no
    /// preset, or a preset without a formation, no wave comes (logged); a formation without enemies counts as done.
    /// </summary>
    public void SpawnWave()
    {
        _enemiesDiedInWave = 0;
        _enemiesSpawnedWave = 0;
        _waveCompleteScheduled = false;
        _enemies.Clear();
        var data = GameManager._pSaveData._data;
        if (_wavePresets.Count == 0)
        {
            Debug.LogError(LOG_TAG + "SpawnWave: no wave presets; no enemies come");
            NotifyCount();
            return;
        }
        int last = _wavePresets.Count - 1;
        bool fromSave = !_hasSpawned;
        _hasSpawned = true;
        if (data._currentWave < 0 || data._currentWave > last)
        {
            int clamped = Math.Clamp(data._currentWave, 0, last);
            // Play walks one past the last preset to repeat it; a saved index out of range is a damaged record.
            if (fromSave) Debug.LogWarning(LOG_TAG + "SpawnWave: saved wave index " + data._currentWave + " is out of range; using " + clamped);
            data._currentWave = clamped;
        }
        if (fromSave && (data._currentIterationOfWave < 0 || data._currentIterationOfWave >= MAX_WAVE_REPEATS))
        {
            int clamped = Math.Clamp(data._currentIterationOfWave, 0, MAX_WAVE_REPEATS - 1);
            Debug.LogWarning(LOG_TAG + "SpawnWave: saved wave iteration " + data._currentIterationOfWave + " is out of range; using " + clamped);
            data._currentIterationOfWave = clamped;
        }
        var preset = _wavePresets[data._currentWave];
        if (preset?._formationPreset == null)
        {
            Debug.LogError(LOG_TAG + "SpawnWave: wave " + data._currentWave + " has no formation; no enemies come");
            NotifyCount();
            return;
        }
        _currentWave = Instantiate(preset._formationPreset, transform);
        _currentWave.transform.localPosition = Vector3.Zero;
        _currentWave.GetComponentsInChildren(false, _enemies);
        _enemiesSpawnedWave = _enemies.Count;
        for (int i = 0; i < _enemies.Count; i++) _enemies[i].Initialise(this, BehaviourBase.EBehaviour.WAR_ENEMY_MOVE_ON_WORLD);
        _onNewWaveStart?.Invoke();
        NotifyCount();
        Debug.Log(LOG_TAG + "Spawn Wave: " + data._currentWave + " iteration: " + data._currentIterationOfWave);
        if (_enemiesSpawnedWave == 0)
        {
            // Nothing can die in an empty formation: move on rather than wait for ever.
            if (!_emptyWaveWarned) Debug.LogWarning(LOG_TAG + "SpawnWave: wave " + data._currentWave + " has no enemies; moving on");
            _emptyWaveWarned = true;
            ScheduleWaveComplete();
        }
    }

    /// <summary>Counts one death of the current wave; the last one schedules the next wave.</summary>
    public void OnEnemyDiedInWave()
    {
        if (_enemiesDiedInWave >= _enemiesSpawnedWave) return;
        _enemiesDiedInWave++;
        NotifyCount();
        if (_enemiesDiedInWave >= _enemiesSpawnedWave) ScheduleWaveComplete();
    }

    /// <summary>
    /// An enemy of the running wave was destroyed: it leaves the wave's list and, when it had not died, counts as a
    /// death. Nothing while the manager itself goes away with its scene.
    /// </summary>
    public void ForgetEnemy(WarEnemy enemy)
    {
        if (!isActiveAndEnabled || !_enemies.Remove(enemy)) return;
        if (!enemy._pIsDead) OnEnemyDiedInWave();
    }

    void ScheduleWaveComplete()
    {
        if (_waveCompleteScheduled) return;
        _waveCompleteScheduled = true;
        Invoke(nameof(WaveComplete), _delayBetweenWaves);
    }

    /// <summary>Moves the progression on (a wave repeats up to three times by its index), then spawns the next wave.</summary>
    public void WaveComplete()
    {
        var data = GameManager._pSaveData._data;
        data._currentIterationOfWave++;
        if (Math.Min(MAX_WAVE_REPEATS, data._currentWave) <= data._currentIterationOfWave)
        {
            data._currentWave = data._currentWave < int.MaxValue ? data._currentWave + 1 : data._currentWave;
            data._currentIterationOfWave = 0;
        }
        if (_currentWave != null) Destroy(_currentWave);
        _currentWave = null;
        SpawnWave();
    }

    void NotifyCount()
    {
        _onEnemyCountChanged?.Invoke();
        var hud = ScreenGame._pInstance;
        if (hud != null) hud.OnEnemyValueChanged(_pEnemyCount);
    }

    /// <summary>A uniformly chosen active turret of the scene, or null when none is active.</summary>
    public Turret? PickActiveTurret()
    {
        FindTurrets();
        int active = 0;
        for (int i = 0; i < _turrets.Count; i++) if (IsActive(_turrets[i])) active++;
        if (active == 0) return null;
        int pick = Math.Min(active - 1, (int)(EngineRandom.value * active));
        for (int i = 0; i < _turrets.Count; i++)
        {
            if (!IsActive(_turrets[i])) continue;
            if (pick-- == 0) return _turrets[i];
        }
        return null;
    }

    void FindTurrets()
    {
        if (_turretsFound) return;
        _turretsFound = true;
        foreach (var t in FindObjectsOfType<Turret>(true)) _turrets.Add(t);
    }

    static bool IsActive(Turret? t) => t != null && t.isActiveAndEnabled;

    /// <summary>
    /// The x nearest to at.X, at its depth, where an active turret's shots pass: at.X itself when one already reaches
    /// it, else a point inset into the nearest turret's band. False when no active turret's fire is known.
    /// </summary>
    public bool TryFindReach(Vector3 at, float inset, out float x)
    {
        x = at.X;
        FindTurrets();
        bool found = false;
        float best = float.MaxValue;
        for (int i = 0; i < _turrets.Count; i++)
        {
            var turret = _turrets[i];
            if (!IsActive(turret) || !turret.TryGetFireSpan(at.Z, out float left, out float right)) continue;
            if (at.X >= left && at.X <= right)
            {
                x = at.X;
                return true;
            }
            float lo = left + inset, hi = right - inset;
            float inside = lo <= hi ? Math.Clamp(at.X, lo, hi) : (left + right) * 0.5f;
            float gap = MathF.Abs(inside - at.X);
            if (gap < best)
            {
                best = gap;
                x = inside;
                found = true;
            }
        }
        return found;
    }

    /// <summary>True (and the time recorded) when a death sound may play now: many deaths at once make one sound.</summary>
    public bool TryTakeDeathSound(float now)
    {
        if (now - _lastDeathSoundTime <= DEATH_SOUND_GAP) return false;
        _lastDeathSoundTime = now;
        return true;
    }
}
