using Trazul.Engine;
using Trazul.Engine.Physics;

namespace KelvoEngine;

/// <summary>
/// An enemy of a wave: spawns in, advances in steps over the badlands and, at every stop, throws its bullet at a
/// random active turret (or at the cover its sight meets). A fired turret projectile that touches it kills it at
/// once: it collapses, is knocked back and sinks, and the turret earns the kill's notes.
/// </summary>
public class WarEnemy : CharacterBase
{
    public new const string LOG_TAG = "[WarEnemy] ";
    public new const string DEBUG_LOG_PREFIX = LOG_TAG;

    public enum EBattleState
    {
        NONE = 0,
        SPAWNING_IN = 1,
        MOVING_FORWARD = 2,
        STOP_AND_SHOOT = 3,
        AT_CENTERLINE = 4,
        MOVING_ROAM = 5,
    }

    /// <summary>Seconds of the spawn-in.</summary>
    public const float SPAWN_IN_TIME = 1f;
    /// <summary>How far the sight ray reaches.</summary>
    public const float SIGHT_DISTANCE = 256f;
    /// <summary>The sight ignores the tile boxes and the other enemies, so allies are never taken for cover.</summary>
    public const int SIGHT_MASK = ~((1 << 6) | (1 << 13));
    /// <summary>1 - dot at and above which the enemy counts as facing its target (about 35.9 degrees).</summary>
    public const float FACING_TO_FIRE = 1.81f;
    /// <summary>1 - dot at which turning toward the target ends (within about 8 degrees).</summary>
    public const float FACING_TO_STOP_TURNING = 1.99f;
    public const float STANDING_MOVE_SPEED = 0.05f;
    public const float DEATH_FX_TIME = 4f;
    /// <summary>How far inside a turret's band of fire an enemy steps when none reaches its stop.</summary>
    public const float REACH_INSET = 2f;
    const float BULLET_SPEED = 1.66743f;
    const float TURN_RATE = 360f;
    const float OVERSHOOT = 0.618f;
    const float WALK_FAST = 2.618f;
    /// <summary>Define this symbol to log every state change, absorb and behaviour start of the enemies.</summary>
    public const string TRACE_SYMBOL = "TRAZUL_TRACE_ENEMIES";
    const string HIT_SOUND_HIGH = "HitGenericHigh";
    const string HIT_SOUND_LOW = "HitGenericLow";
    const string SPAWN_BEHAVIOUR = "SoundSpawnBehaviourBase";

    // ---- authored fields -------------------------------------------------------------------------------------

    public RagdollEnabler? _ragdoll;
    public GameObject? _deathPfx;
    public GameObject? _bat;
    public GameObject? _jacket;
    public GameObject? _help;
    public GameObject? _leavesDropPfx;
    public Transform? _rightHand;
    public CapsuleCollider? _capsule;
    /// <summary>The enemy's single bullet, shown while it flies.</summary>
    public GameObject? _bulletObj;
    /// <summary>Shown for a few seconds when the enemy is killed.</summary>
    public GameObject? _projectileDeathImpact;

    // ---- run-time state --------------------------------------------------------------------------------------

    [NonSerialized] public AnimationEvents? _animationEvents;
    [NonSerialized] float _spawnAnimTime;
    [NonSerialized] bool _isSpawning;
    [NonSerialized] int _advanceCount;
    [NonSerialized] bool _wasAgentEnabledBeforeReset;
    [NonSerialized] float _baseMoveSpeed;
    [NonSerialized] EBattleState _battleState;
    [NonSerialized] Vector3 _spawnPos;
    [NonSerialized] float _shootInterval;
    [NonSerialized] float _shootAnimLength;
    [NonSerialized] float _repeatShootTime;
    [NonSerialized] float _totalShootingTime;
    [NonSerialized] bool _finishedShooting;
    [NonSerialized] bool _isShooting;
    [NonSerialized] bool _hasShot;
    [NonSerialized] int _shootBurstCount;
    [NonSerialized] GameObject? _aimTarget;
    [NonSerialized] bool _canSeeTarget;
    [NonSerialized] WaveManager? _waveManager;
    [NonSerialized] int _shotsThrown;
    [NonSerialized] int _rocksAbsorbed;
    [NonSerialized] EThrowPhase _throwPhase;
    [NonSerialized] float _throwTime;
    [NonSerialized] Vector3 _throwStart, _throwEnd;
    [NonSerialized] bool _isTurning;
    [NonSerialized] Action? _onAttack;
    [NonSerialized] bool _enemyCreated;

    enum EThrowPhase { NONE, WIND_UP, FLYING }

    // ---- properties ------------------------------------------------------------------------------------------

    public EBattleState _pState => _battleState;
    public bool _pIsSpawning => _isSpawning;
    public bool _pIsShooting => _isShooting;
    public int _pForwardAdvanceCount => _advanceCount;
    public Transform? _pRightHand => _rightHand;
    public float _pSpawnAnimTime => _spawnAnimTime;
    public GameObject? _pAimTarget => _aimTarget;
    public bool _pCanSeeTarget => _canSeeTarget;
    public int _pShootBurstCount => _shootBurstCount;
    /// <summary>True once a round ended away from a stop (the next stop picks a new target).</summary>
    public bool _pFinishedShooting => _finishedShooting;
    /// <summary>Bullets thrown since the enemy was created.</summary>
    public int _pShotsThrown => _shotsThrown;
    public WaveManager? _pWaveManager => _waveManager;
    /// <summary>Rocks of this enemy caught by an absorber.</summary>
    public int _pRocksAbsorbed => _rocksAbsorbed;

    // ---- creation --------------------------------------------------------------------------------------------

    protected override void OnCreated()
    {
        base.OnCreated();
        // Initialise runs this too (an enemy may start before it woke): once is enough, or every attack would hurt
        // twice and the activities would be listed twice.
        if (_enemyCreated) return;
        _enemyCreated = true;
        _animationEvents = GetComponentInChildren<AnimationEvents>(true);
        if (_animationEvents != null)
        {
            _onAttack ??= OnAttack;
            _animationEvents._OnAttack += _onAttack;
        }
        ToggleProgressDial(false);
        if (_bat != null) _bat.SetActive(false);
        if (_bulletObj != null) _bulletObj.SetActive(false);
        if (_projectileDeathImpact != null) _projectileDeathImpact.SetActive(false);
        InitialiseAndAddBehaviour<BehaviourWarEnemyMoveOnWorld>(true);
        InitialiseAndAddBehaviour<BehaviourTakeDamage>(true);
        _baseMoveSpeed = _moveSpeed;
    }

    protected override void OnDestroy()
    {
        if (_animationEvents != null && _onAttack != null) _animationEvents._OnAttack -= _onAttack;
        var current = _pCurrentBehaviour;
        if (current != null) current.Abort();
        // Destroyed while its wave runs: the wave lets go of it and, when it was still alive, counts it as gone, so
        // the wave can still end.
        if (_waveManager != null) _waveManager.ForgetEnemy(this);
    }

    /// <summary>Starts the enemy in its wave: on the ground where it stands, spawning in, running the given activity.</summary>
    public void Initialise(WaveManager? manager, BehaviourBase.EBehaviour initialBehaviour)
    {
        OnCreated();
        _waveManager = manager;
        var agent = _pNavMeshAgent;
        if (agent != null)
        {
            agent.speed = _moveSpeed;
            agent.Warp(_pTransform.position);
        }
        ChangeState(EBattleState.SPAWNING_IN);
        TryStartBehaviour(initialBehaviour);
    }

    /// <summary>Back to the start of the spawn-in with full health.</summary>
    public void Respawn()
    {
        _battleState = EBattleState.SPAWNING_IN;
        _spawnPos = _pTransform.position;
        _isSpawning = true;
        _advanceCount = 0;
        _spawnAnimTime = SPAWN_IN_TIME;
        SetHealth(1);
    }

    /// <summary>Switches the battle state; each entry into MOVING_FORWARD counts an advance.</summary>
    public void ChangeState(EBattleState newState)
    {
        if (newState == _battleState) return;
        if (newState == EBattleState.MOVING_FORWARD) _advanceCount++;
        LogState(newState);
        _battleState = newState;
    }

    /// <summary>
    /// Where this enemy must step sideways so an active turret's shots cross it; false when they already do, or when no
    /// turret's fire is known. An enemy of a low wave stays at its last stop, and a wave wider than the turrets the
    /// player has would otherwise never end.
    /// </summary>
    public bool TryFindStepIntoReach(out Vector3 destination)
    {
        var p = _pTransform.position;
        destination = p;
        if (_waveManager == null || !_waveManager.TryFindReach(p, REACH_INSET, out float x)) return false;
        if (MathF.Abs(x - p.X) < 1e-3f) return false;
        destination = new Vector3(x, p.Y, p.Z);
        LogStepIntoReach(x);
        return true;
    }

    [System.Diagnostics.Conditional(TRACE_SYMBOL)]
    void LogStepIntoReach(float x) => Debug.Log(LOG_TAG + " StepIntoReach " + name + " to x " + x);

    [System.Diagnostics.Conditional(TRACE_SYMBOL)]
    void LogState(EBattleState s) => Debug.Log(LOG_TAG + " ChangeState " + s + " _advanceCount:" + _advanceCount + " _shootBurstCount:" + _shootBurstCount);

    // ---- per frame -------------------------------------------------------------------------------------------

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _spawnAnimTime = MathF.Max(0f, _spawnAnimTime - dt);
        if (_pIsDead) return;
        if (_repeatShootTime > 0f)
        {
            _repeatShootTime -= dt;
            if (_repeatShootTime <= 0f)
            {
                _repeatShootTime = 0f;
                _shootBurstCount++;
                StopShooting();
            }
        }
    }

    // ---- shooting --------------------------------------------------------------------------------------------

    /// <summary>
    /// Starts a round of shooting: looks ahead for cover, picks a target for the stop when none is chosen, draws the
    /// round's interval and throws when facing the target while standing (else turns toward it). With no active
    /// turret and no cover in sight it holds fire.
    /// </summary>
    public void StartShooting(float shootTime)
    {
        if (_pIsDead) return;
        var t = _pTransform;
        _canSeeTarget = true;
        GameObject? cover = null;
        if (Physics.Raycast(t.position + Vector3.UnitY, t.forward, out var hit, SIGHT_DISTANCE, SIGHT_MASK, QueryTriggerInteraction.Collide)
            && hit.collider != null && hit.collider.isTrigger)
        {
            _canSeeTarget = false;
            cover = hit.collider.gameObject;
        }
        if (_totalShootingTime <= 0f || _aimTarget == null || !_aimTarget.activeInHierarchy)
        {
            var turret = _waveManager != null ? _waveManager.PickActiveTurret() : null;
            _aimTarget = turret != null ? turret.gameObject : null;
            _totalShootingTime = shootTime;
            _shootBurstCount = 0;
        }
        float i = (EngineRandom.value * 1.382f + (EngineRandom.value + EngineRandom.value) * 0.382f) / 0.75f;
        _shootInterval = i;
        _shootAnimLength = shootTime;
        if (_canSeeTarget)
        {
            _repeatShootTime = i;
            _isShooting = true;
            _hasShot = false;
        }
        else
        {
            _shootInterval = i * 0.618f;
            _aimTarget = cover;
            _repeatShootTime = _shootInterval;
            _isShooting = true;
            _hasShot = false;
            if (EngineRandom.value >= 0.618f)
            {
                StartTurning();
                return;
            }
        }
        if (_aimTarget == null) return;
        if (IsFacingTarget(FACING_TO_FIRE) && _pAnimMoveSpeed <= STANDING_MOVE_SPEED) StartFiring();
        else StartTurning();
    }

    /// <summary>Ends a round; still at the stop, the next round starts at once, else the target is dropped.</summary>
    public void StopShooting()
    {
        _isShooting = false;
        if (_battleState == EBattleState.STOP_AND_SHOOT)
        {
            StartShooting(_shootAnimLength);
            return;
        }
        _shootInterval = 0f;
        _totalShootingTime = 0f;
        _finishedShooting = true;
    }

    /// <summary>True when the target lies within the threshold of straight ahead (1 - dot, up to 2).</summary>
    public bool IsFacingTarget(float threshold)
    {
        if (_aimTarget == null) return false;
        var toEnemy = _pTransform.position - _aimTarget.transform.position;
        toEnemy.Y = 0f;
        if (toEnemy.LengthSquared() < 1e-8f) return true;
        var f = _pTransform.forward;
        f.Y = 0f;
        if (f.LengthSquared() < 1e-8f) return false;
        return 1f - Vector3.Dot(Vector3.Normalize(f), Vector3.Normalize(toEnemy)) > threshold;
    }

    // A throw: a short wind-up, then the bullet flies from start to end over about 0.6 s; one at a time.
    void StartFiring()
    {
        if (_throwPhase != EThrowPhase.NONE || _aimTarget == null) return;
        if (!_hasShot)
        {
            if (_animator != null) _animator.SetTrigger(GlobalDefines.ANIM_ENEMY_SHOOTING);
            _hasShot = true;
        }
        var t = _pTransform;
        _throwStart = t.position + t.forward;
        var aim = _aimTarget.transform.position + Vector3.UnitY;
        _throwEnd = aim + (aim - _throwStart) * OVERSHOOT;
        _throwTime = ((EngineRandom.value + EngineRandom.value) * 0.125f + 0.125f) * 0.5f;
        _throwPhase = EThrowPhase.WIND_UP;
    }

    void StartTurning()
    {
        if (_aimTarget == null) return;
        if (!_isTurning) ToggleNavAgentUpdateRotation(false);
        _isTurning = true;
    }

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (_throwPhase != EThrowPhase.NONE) UpdateThrow(dt);
        if (_isTurning) UpdateTurn(dt);
    }

    void UpdateThrow(float dt)
    {
        var bullet = _bulletObj;
        if (_throwPhase == EThrowPhase.WIND_UP)
        {
            _throwTime -= dt;
            if (_throwTime > 0f) return;
            var poof = ObjectPool.AllocatePoofPfxFromPool(_pTransform.position + Vector3.UnitY);
            if (poof != null) ObjectPool.ReturnPoofPfxToPool(poof, 1f);
            if (bullet == null) { _throwPhase = EThrowPhase.NONE; return; }
            bullet.SetActive(true);
            bullet.transform.position = _throwStart;
            _shotsThrown++;
            _throwTime = 1f;
            _throwPhase = EThrowPhase.FLYING;
            return;
        }
        _throwTime -= BULLET_SPEED * dt;
        if (bullet == null) { _throwPhase = EThrowPhase.NONE; return; }
        if (_throwTime > 0f)
        {
            bullet.transform.position = _throwStart * _throwTime + _throwEnd * (1f - _throwTime);
            return;
        }
        bullet.transform.position = _throwEnd;
        bullet.SetActive(false);
        _throwPhase = EThrowPhase.NONE;
        if (EngineRandom.value < 0.382f)
        {
            string cue = EngineRandom.value < 0.618f ? HIT_SOUND_HIGH : HIT_SOUND_LOW;
            var sound = SoundFacade._pInstance;
            if (sound != null) sound.PlayOneShotSFX(cue, _pTransform, 0f, null, null, SPAWN_BEHAVIOUR);
        }
    }

    // Turns toward the target at up to a full turn a second, then gives the turning back to the agent.
    void UpdateTurn(float dt)
    {
        var t = _pTransform;
        if (_aimTarget == null || IsFacingTarget(FACING_TO_STOP_TURNING)) { StopTurning(); return; }
        var d = _aimTarget.transform.position - t.position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-8f) { StopTurning(); return; }
        var want = Quaternions.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        t.rotation = Quaternions.RotateTowards(t.rotation, want, TURN_RATE * dt);
    }

    void StopTurning()
    {
        if (!_isTurning) return;
        _isTurning = false;
        ToggleNavAgentUpdateRotation(true);
    }

    /// <summary>True while a throw winds up or its bullet flies.</summary>
    public bool _pIsThrowing => _throwPhase != EThrowPhase.NONE;
    /// <summary>True while the enemy turns toward its target.</summary>
    public bool _pIsTurning => _isTurning;

    /// <summary>The bullet was caught: the round ends and the bullet hides back in the hand.</summary>
    public void AbsorbBullet(bool impactFX)
    {
        LogAbsorb();
        _rocksAbsorbed++;
        StopShooting();
        if (_bulletObj == null) return;
        _bulletObj.SetActive(false);
        _bulletObj.transform.position = _pTransform.position;
    }

    [System.Diagnostics.Conditional(TRACE_SYMBOL)]
    static void LogAbsorb() => Debug.Log("AbsorbBullet");

    /// <summary>
    /// After the watchdog stopped every routine: the agent turns the enemy again and a bullet in flight is hidden,
    /// so nothing is left half done.
    /// </summary>
    public void OnRoutinesStopped()
    {
        _throwPhase = EThrowPhase.NONE;
        _isTurning = false;
        ToggleNavAgentUpdateRotation(true);
        _isShooting = false;
        _repeatShootTime = 0f;
        _totalShootingTime = 0f;
        if (_bulletObj != null) _bulletObj.SetActive(false);
    }

    // ---- being killed ----------------------------------------------------------------------------------------

    protected override void OnTriggerEnter(Collider other) => OnHitBy(other.gameObject);

    /// <summary>
    /// A touch by a fired turret projectile kills the enemy once: enemies' thrown bullets, ammunition packs and hits
    /// on an enemy already dying or sinking change nothing and earn nothing.
    /// </summary>
    public bool OnHitBy(GameObject? other)
    {
        if (other == null || !other.CompareTag(GlobalDefines.TAG_TURRET_PROJECTILE)) return false;
        var projectile = other.GetComponent<TurretProjectile>();
        // What threw it, not only its tag: only a turret's fired projectile kills.
        if (projectile == null || projectile._isAmmo || projectile._pIsAbsorbed) return false;
        if (_pIsDead) return false;
        if (_pCurrentBehaviourType == BehaviourBase.EBehaviour.TAKE_DAMAGE) return false;
        if (!TryStartBehaviour(BehaviourBase.EBehaviour.TAKE_DAMAGE)) return false;
        if (_projectileDeathImpact != null)
        {
            _projectileDeathImpact.SetActive(true);
            Invoke(nameof(ResetDeathImpactFX), DEATH_FX_TIME);
        }
        projectile.OnImpactWithEnemy();
        if (_waveManager != null) _waveManager.OnEnemyDiedInWave();
        Die();
        return true;
    }

    /// <summary>Hides the death impact (called by name).</summary>
    public void ResetDeathImpactFX()
    {
        if (_projectileDeathImpact != null) _projectileDeathImpact.SetActive(false);
    }

    /// <summary>Health to 0, with one "CuteHit" however many enemies die in the same moment.</summary>
    public void Die()
    {
        if (_currentHealth < 1) return;
        float now = Time.time;
        if (_waveManager == null || _waveManager.TryTakeDeathSound(now))
        {
            var source = AudioHelper.PlaySfx(GlobalDefines.AUDIO_SFX_CUTE_HIT);
            if (source != null)
            {
                float mean = (EngineRandom.Range(0.88f, 1f) + EngineRandom.Range(0.88f, 1f) + EngineRandom.Range(0.9f, 1f) + EngineRandom.Range(0.9f, 1f)) * 0.25f;
                source.pitch = EngineRandom.Range(0.96f, 0.98f) * mean;
            }
        }
        _currentHealth = 0;
    }

    /// <summary>Killed without a projectile (debug): the same death, without cash.</summary>
    public override void Kill()
    {
        if (_pIsDead || _pCurrentBehaviourType == BehaviourBase.EBehaviour.TAKE_DAMAGE) return;
        if (!TryStartBehaviour(BehaviourBase.EBehaviour.TAKE_DAMAGE)) return;
        if (_waveManager != null) _waveManager.OnEnemyDiedInWave();
        Die();
    }

    public override void TakeDamage(int damage, CharacterBase? attacker)
    {
        base.TakeDamage(damage, attacker);
        Debug.Log(LOG_TAG + " Take Damage");
    }

    public override void OnBehaviourStart(BehaviourBase.EBehaviour behaviour)
    {
        base.OnBehaviourStart(behaviour);
        if (_ragdoll != null)
        {
            if (behaviour == BehaviourBase.EBehaviour.TAKE_DAMAGE) _ragdoll.EnableRagdoll();
            else _ragdoll.EnableAnimator();
        }
        // A dying enemy throws no more: its bullet and turning stop with it.
        if (behaviour == BehaviourBase.EBehaviour.TAKE_DAMAGE) OnRoutinesStopped();
        LogBehaviourStart(behaviour);
    }

    [System.Diagnostics.Conditional(TRACE_SYMBOL)]
    void LogBehaviourStart(BehaviourBase.EBehaviour behaviour) => Debug.Log(string.Format("{0} OnBehaviourStart :: {1} ", LOG_TAG, behaviour) + name);

    /// <summary>Animation event: one damage to the enemy's own target, when it has one and is not being hit.</summary>
    public void OnAttack()
    {
        var target = _pEnemy;
        if (target == null || target._pCurrentBehaviourType == BehaviourBase.EBehaviour.TAKE_DAMAGE) return;
        target.TakeDamage(1, this);
    }

    // ---- small operations ------------------------------------------------------------------------------------

    public void ToggleBatActive(bool on) { if (_bat != null) _bat.SetActive(on); }
    public bool IsShowingHelp() => _help != null && _help.activeSelf;
    public void DropTrapLeaves(bool on) { if (_leavesDropPfx != null) _leavesDropPfx.SetActive(on); }
    public void DestroySelf(float delay) => Destroy(gameObject, delay);
    public void WalkFastSpeed() => SetNavAgentSpeed(_baseMoveSpeed * WALK_FAST);
    public void WalkNormalSpeed() => SetNavAgentSpeed(_baseMoveSpeed);
    /// <summary>The agent's state kept across a world reset.</summary>
    public void OnWorldReset() => _wasAgentEnabledBeforeReset = _pNavMeshAgent != null && _pNavMeshAgent.enabled;
}
