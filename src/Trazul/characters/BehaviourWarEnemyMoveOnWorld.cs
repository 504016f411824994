using System.Collections;
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// A wave enemy's battle on the badlands: the spawn-in, advances south in steps, a stop to shoot after each, then
/// (in waves above the cut-off) wander moves, or (at and below it) a last stop where a turret's shots reach it; and a
/// watchdog that sends a standing enemy off to roam.
/// </summary>
public class BehaviourWarEnemyMoveOnWorld : BehaviourBase
{
    public new const string LOG_TAG = "[BehaviourWarEnemyMoveOnWorld] ";

    /// <summary>The first advance: a tile and a half.</summary>
    public const float SPAWN_ADVANCE = 16f * 1.5f;
    /// <summary>Every later advance: one tile.</summary>
    public const float ADVANCE = 16f;
    public const float SHOOT_TIME = 3f;
    public const int ADVANCE_LIMIT = 3;
    public const int ADVANCE_LIMIT_ABOVE_CUTOFF = 4;
    /// <summary>Seconds an enemy that should move may stand before it is sent to roam.</summary>
    public const float STUCK_TIME = 3.75f;
    const float WANDER_X = 16f * 1.382f;
    const float WANDER_MIN_Z = 40f;
    const float MOVE_SPEED_SCALE = 2f;

    // Enemies walk south, whichever way they face.
    static readonly Vector3 Back = -Vector3.UnitZ;

    public override EBehaviour _pBehaviour => EBehaviour.WAR_ENEMY_MOVE_ON_WORLD;

    WarEnemy? _enemy;
    Coroutine? _stuckRoutine;
    Coroutine? _battleRoutine;
    float _stuckTime;
    Action? _startMoving;
    WaitUntil? _untilInitialised;
    WaitForSeconds? _shootWait;
    readonly WaitForEndOfFrame _endOfFrame = new();
    bool _waitingForStart;

    /// <summary>Seconds the enemy has stood while it should move.</summary>
    public float _pStuckTime => _stuckTime;

    public override void Start(object[]? parameters)
    {
        base.Start(parameters);
        var enemy = _character as WarEnemy;
        _enemy = enemy;
        if (enemy == null) return;
        enemy.ResetAnimatorLocalTransform();
        var world = GameManager._pStaticWorld;
        if (world != null) enemy.SetNavAgentAreaMask(world.GetNavMeshLayerMask());
        enemy.ToggleNavAgent(false);
        enemy.Respawn();
        if (GameManager._pIsInitialised) StartMoving();
        else
        {
            _startMoving ??= StartMoving;
            GameManager._OnInitialised += _startMoving;
            _waitingForStart = true;
        }
    }

    public override void Finish()
    {
        StopRoutines();
        base.Finish();
    }

    public override void Abort()
    {
        StopRoutines();
        base.Abort();
    }

    void StopRoutines()
    {
        if (_waitingForStart && _startMoving != null) GameManager._OnInitialised -= _startMoving;
        _waitingForStart = false;
        var enemy = _enemy;
        if (enemy == null) return;
        if (_battleRoutine != null) enemy.StopCoroutine(_battleRoutine);
        if (_stuckRoutine != null) enemy.StopCoroutine(_stuckRoutine);
        _battleRoutine = null;
        _stuckRoutine = null;
    }

    /// <summary>Starts the watchdog and the battle routine (only while the enemy is in the scene).</summary>
    public void StartMoving()
    {
        if (_waitingForStart && _startMoving != null) GameManager._OnInitialised -= _startMoving;
        _waitingForStart = false;
        var enemy = _enemy;
        if (enemy == null || !enemy.gameObject.activeInHierarchy) return;
        _stuckRoutine = enemy.StartCoroutine(StuckWatchdog());
        _battleRoutine = enemy.StartCoroutine(Battle());
    }

    public override void OnUpdate(float deltaTime)
    {
        var enemy = _enemy;
        if (enemy == null || enemy._animator == null) return;
        var agent = enemy._pNavMeshAgent;
        float speed = agent != null && agent.enabled ? agent.velocity.Length() : 0f;
        enemy.SetAnimMoveSpeed(MOVE_SPEED_SCALE * speed);
    }

    static bool IsInitialised() => GameManager._pIsInitialised;

    IEnumerator Battle()
    {
        _untilInitialised ??= new WaitUntil(IsInitialised);
        _shootWait ??= new WaitForSeconds(SHOOT_TIME);
        var enemy = _enemy!;
        while (true)
        {
            if (!GameManager._pIsInitialised) yield return _untilInitialised;
            var t = enemy._pTransform;
            switch (enemy._pState)
            {
                case WarEnemy.EBattleState.SPAWNING_IN:
                    while (!(enemy._pIsSpawning && enemy._pSpawnAnimTime <= 0f)) yield return null;
                    LogSpawned(enemy);
                    enemy.ToggleNavAgent(true);
                    enemy.SetNavAgentDestination(t.position + Back * SPAWN_ADVANCE);
                    enemy.ChangeState(WarEnemy.EBattleState.MOVING_FORWARD);
                    break;
                case WarEnemy.EBattleState.MOVING_FORWARD:
                {
                    var agent = enemy._pNavMeshAgent;
                    // Without a path the agent reads infinitely far: it waits, and the watchdog sends it to roam.
                    while (agent != null && (agent.pathPending || agent.remainingDistance > agent.stoppingDistance)) yield return null;
                    enemy.ChangeState(WarEnemy.EBattleState.STOP_AND_SHOOT);
                    break;
                }
                case WarEnemy.EBattleState.STOP_AND_SHOOT:
                {
                    while (enemy._pAnimMoveSpeed > WarEnemy.STANDING_MOVE_SPEED) yield return null;
                    enemy.StartShooting(SHOOT_TIME);
                    yield return _shootWait;
                    int wave = GameManager._pSaveData._data._currentWave;
                    bool aboveCutoff = wave > GameManager._pWaveCutoffAICabApproachBase;
                    int limit = aboveCutoff ? ADVANCE_LIMIT_ABOVE_CUTOFF : ADVANCE_LIMIT;
                    if (enemy._pForwardAdvanceCount < limit)
                    {
                        enemy.SetNavAgentDestination(t.position + Back * ADVANCE);
                        enemy.ChangeState(WarEnemy.EBattleState.MOVING_FORWARD);
                    }
                    else if (aboveCutoff) enemy.ChangeState(WarEnemy.EBattleState.AT_CENTERLINE);
                    // It stays at this stop, so it must stand where a shot can find it.
                    else if (enemy.TryFindStepIntoReach(out var inReach))
                    {
                        enemy.SetNavAgentDestination(inReach);
                        enemy.ChangeState(WarEnemy.EBattleState.MOVING_FORWARD);
                    }
                    break;
                }
                case WarEnemy.EBattleState.AT_CENTERLINE:
                {
                    LogCentreline();
                    float s = EngineRandom.value < 0.5f ? -1f : 1f;
                    float u = 2f * EngineRandom.value - 1f;
                    var p = t.position;
                    var dest = new Vector3(p.X + s * WANDER_X, p.Y, MathF.Max(WANDER_MIN_Z, p.Z + ADVANCE * enemy._pForwardAdvanceCount * u));
                    enemy.SetNavAgentDestination(dest);
                    enemy.ChangeState(WarEnemy.EBattleState.MOVING_FORWARD);
                    break;
                }
                case WarEnemy.EBattleState.MOVING_ROAM:
                    enemy.SetNavAgentDestination(t.position - t.forward * (ADVANCE + ADVANCE * EngineRandom.value));
                    enemy.ChangeState(WarEnemy.EBattleState.MOVING_FORWARD);
                    break;
                default:
                    yield return null;
                    break;
            }
        }
    }

    IEnumerator StuckWatchdog()
    {
        var enemy = _enemy!;
        while (true)
        {
            var agent = enemy._pNavMeshAgent;
            if (agent != null && agent.enabled && agent.isOnNavMesh && _stuckTime < STUCK_TIME)
            {
                while (_stuckTime <= STUCK_TIME)
                {
                    yield return _endOfFrame;
                    // The plain fields first: an enemy of a low wave stands shooting at its last stop for the rest of
                    // the wave, and its animator need not be asked for its speed every frame to learn it is not stuck.
                    var state = enemy._pState;
                    if (state != WarEnemy.EBattleState.SPAWNING_IN && state != WarEnemy.EBattleState.STOP_AND_SHOOT
                        && enemy._pSpawnAnimTime <= 0f && enemy._pAnimMoveSpeed <= 0f)
                        _stuckTime += Time.deltaTime;
                    else _stuckTime = 0f;
                }
                LogUnstuck(enemy);
                // Every routine of the enemy stops, this one included; the restart begins from a clean state.
                enemy.StopAllCoroutines();
                enemy.OnRoutinesStopped();
                _battleRoutine = null;
                _stuckRoutine = null;
                enemy.ChangeState(WarEnemy.EBattleState.MOVING_ROAM);
                _stuckTime = 0f;
                StartMoving();
                yield break;
            }
            _stuckTime = 0f;
            yield return _endOfFrame;
        }
    }

    [System.Diagnostics.Conditional(WarEnemy.TRACE_SYMBOL)]
    static void LogSpawned(WarEnemy enemy) => Debug.Log(LOG_TAG + "SPAWNING: FINISHED " + enemy.name);

    [System.Diagnostics.Conditional(WarEnemy.TRACE_SYMBOL)]
    static void LogUnstuck(WarEnemy enemy) => Debug.Log("Character:" + enemy.name + " unstuck:");

    [System.Diagnostics.Conditional(WarEnemy.TRACE_SYMBOL)]
    static void LogCentreline() => Debug.Log(LOG_TAG + " AT_CENTERLINE");
}
