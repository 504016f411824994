using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.Navigation;
using Trazul.Engine.Rendering;
using Trazul.Engine.Tweening;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// Base of every walking character: its navigation agent, animator, renderer, health, a few effects, an optional
/// progress dial, the character it attacks and its list of pluggable activities, of which at most one runs.
/// </summary>
public class CharacterBase : Behaviour, IDamageable
{
    public const string LOG_TAG = "[CharacterBase] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;
    public static readonly float DEFAULT_MOVE_SPEED = IslandTuning.Design.PlayerSpeed;

    // ---- authored fields -------------------------------------------------------------------------------------

    public Helper.eHelperType _helperType;
    public float _moveSpeed = DEFAULT_MOVE_SPEED;
    public Transform? _visual;
    public ParticleSystem? _feetDustPfx;
    public ParticleSystem? _takeDamagePfx;
    public ParticleSystem? _landingDustPfx;
    public GameObject? _progressDial;
    public Image? _progressDialFill;
    /// <summary>The character's animator (found on the character or below it when not set).</summary>
    public Animator? _animator;

    // ---- run-time state --------------------------------------------------------------------------------------

    [NonSerialized] public SkinnedMeshRenderer? _render;
    // Read and written every frame by the character's walking and watchdogs: found once per animator binding.
    [NonSerialized] readonly AnimatorParameterKey _moveSpeedKey = new(GlobalDefines.ANIM_MOVE_SPEED);
    /// <summary>"MoveSpeed" as the character's animator holds it; 0 without an animator.</summary>
    public float _pAnimMoveSpeed => _animator != null ? _animator.GetFloat(_moveSpeedKey) : 0f;
    /// <summary>Sets "MoveSpeed" on the character's animator; nothing without one.</summary>
    public void SetAnimMoveSpeed(float value)
    {
        if (_animator != null) _animator.SetFloat(_moveSpeedKey, value);
    }
    [NonSerialized] public NavMeshAgent? _navMeshAgent;
    /// <summary>The activities this character offers, in the order they were added.</summary>
    [NonSerialized] protected readonly List<BehaviourBase> _behaviours = new();
    [NonSerialized] BehaviourBase? _currentBehaviour;
    [NonSerialized] public Transform? _transform;
    [NonSerialized] protected CharacterBase? _enemy;
    [NonSerialized] protected Tile? _workTile;
    [NonSerialized] Tile? _underFoot;

    /// <summary>
    /// The cell under the character's feet; kept by the player's movement, read by the world props. Another cell here
    /// wakes the tilt of both, the one stepped on and the one left (a settled cell rests until then).
    /// </summary>
    public Tile? _tileUnderFoot
    {
        get => _underFoot;
        set
        {
            if (ReferenceEquals(value, _underFoot)) return;
            if (_underFoot != null) _underFoot.WakeTilt();
            if (value != null) value.WakeTilt();
            _underFoot = value;
        }
    }
    [NonSerialized] protected int _currentHealth;
    [NonSerialized] protected bool _hasHealth;
    [NonSerialized] protected NavMeshPath? _path;
    [NonSerialized] Action? _onTakeDamage;
    [NonSerialized] bool _created;

    // ---- properties ------------------------------------------------------------------------------------------

    public Helper.eHelperType _pType => _helperType;
    public SkinnedMeshRenderer? _pRender => _render != null ? _render : null;
    public NavMeshAgent? _pNavMeshAgent => _navMeshAgent != null ? _navMeshAgent : null;
    public Animator? _pAnimator => _animator != null ? _animator : null;
    public Transform _pTransform => _transform != null ? _transform : transform;
    public Transform? _pVisualTransform => _visual;
    public float _pMoveSpeed => _moveSpeed;
    /// <summary>World position of the character.</summary>
    public Vector3 _pPosition => _pTransform.position;
    public Vector3 _pLocalPosition => _pTransform.localPosition;
    public CharacterBase? _pEnemy => _enemy != null ? _enemy : null;
    public Tile? _pWorkTile => _workTile != null ? _workTile : null;
    public Tile? _pTileUnderFoot => _tileUnderFoot != null ? _tileUnderFoot : null;
    public virtual int _pHealth => _currentHealth;
    /// <summary>Dead once health that was set has run out; a character whose class sets no health never is.</summary>
    public virtual bool _pIsDead => _hasHealth && _currentHealth <= 0;

    /// <summary>The activity running now; null when none runs.</summary>
    public BehaviourBase? _pCurrentBehaviour => _currentBehaviour;

    /// <summary>The kind of the running activity, <see cref="BehaviourBase.EBehaviour.NONE"/> when none runs.</summary>
    public BehaviourBase.EBehaviour _pCurrentBehaviourType => GetBehaviour();

    /// <summary>The activities this character offers.</summary>
    public IReadOnlyList<BehaviourBase> _pBehaviours => _behaviours;

    /// <summary>Raised by every <see cref="TakeDamage(int, CharacterBase)"/>.</summary>
    public event Action? _OnTakeDamage
    {
        add => _onTakeDamage += value;
        remove => _onTakeDamage -= value;
    }

    // ---- creation --------------------------------------------------------------------------------------------

    protected override void Awake() => OnCreated();

    /// <summary>The creation handler; derived characters run the base first.</summary>
    protected virtual void OnCreated()
    {
        if (_created) return;
        _created = true;
        _path = new NavMeshPath();
        _navMeshAgent = GetComponent<NavMeshAgent>();
        if (_animator == null) _animator = GetComponentInChildren<Animator>(true);
        _render = GetComponentInChildren<SkinnedMeshRenderer>(true);
        _transform = transform;
        // Characters start with the agent off; the activity that moves them turns it on.
        ToggleNavAgent(false);
    }

    // ---- activities ------------------------------------------------------------------------------------------

    /// <summary>Creates an activity of type T bound to this character and appends it to the list.</summary>
    public T InitialiseAndAddBehaviour<T>(bool requiresUpdate) where T : BehaviourBase, new()
    {
        var behaviour = new T();
        behaviour.Initialise(this, requiresUpdate);
        _behaviours.Add(behaviour);
        return behaviour;
    }

    /// <summary>
    /// Offers a ready-made activity (bound to this character, updated every frame while it runs) in place of the
    /// one of the same kind, if any; a running one of that kind finishes first.
    /// </summary>
    public void AddBehaviour(BehaviourBase behaviour, bool requiresUpdate = true)
    {
        behaviour.Initialise(this, requiresUpdate);
        for (int i = 0; i < _behaviours.Count; i++)
        {
            if (_behaviours[i]._pBehaviour != behaviour._pBehaviour) continue;
            if (ReferenceEquals(_currentBehaviour, _behaviours[i])) _behaviours[i].Finish();
            _behaviours[i] = behaviour;
            return;
        }
        _behaviours.Add(behaviour);
    }

    /// <summary>
    /// Switches to the first activity of that kind: the running one finishes, then the new one starts with the
    /// parameters (asking for the running kind restarts it). A kind the character does not offer changes nothing:
    /// the current activity keeps running and the answer is false.
    /// </summary>
    public virtual bool TryStartBehaviour(BehaviourBase.EBehaviour behaviourType, params object[]? parameters)
    {
        BehaviourBase? next = null;
        for (int i = 0; i < _behaviours.Count; i++)
        {
            if (_behaviours[i]._pBehaviour != behaviourType) continue;
            next = _behaviours[i];
            break;
        }
        if (next == null)
        {
            Debug.Log(LOG_TAG + "TryStartBehaviour: " + name + " has no " + behaviourType + "; keeping " + GetBehaviour());
            return false;
        }
        if (_currentBehaviour != null) _currentBehaviour.Finish();
        _currentBehaviour = next;
        next.Start(parameters);
        return true;
    }

    public virtual void FinishCurrentBehaviour() { if (_currentBehaviour != null) _currentBehaviour.Finish(); }
    public virtual void AbortCurrentBehaviour() { if (_currentBehaviour != null) _currentBehaviour.Abort(); }

    /// <summary>The kind of the running activity, NONE when none runs.</summary>
    public BehaviourBase.EBehaviour GetBehaviour() =>
        _currentBehaviour == null ? BehaviourBase.EBehaviour.NONE : _currentBehaviour._pBehaviour;

    public virtual void OnBehaviourStart(BehaviourBase.EBehaviour behaviour) { }
    public virtual void OnBehaviourFinish(BehaviourBase.EBehaviour behaviour) => _currentBehaviour = null;
    public virtual void OnAbortBehaviour(BehaviourBase.EBehaviour behaviour) => _currentBehaviour = null;

    // ---- damage ----------------------------------------------------------------------------------------------

    void IDamageable.TakeDamage(int damage, CharacterBase attacker) => TakeDamage(damage, attacker);

    /// <summary>Lowers health by damage (no clamp), plays the hit effect and raises <see cref="_OnTakeDamage"/>.</summary>
    public virtual void TakeDamage(int damage, CharacterBase? attacker)
    {
        _currentHealth -= damage;
        if (_takeDamagePfx != null) _takeDamagePfx.Play();
        _onTakeDamage?.Invoke();
    }

    /// <summary>Gives the character health; from now on it dies when that runs out.</summary>
    public void SetHealth(int health)
    {
        _currentHealth = health;
        _hasHealth = true;
    }

    public virtual void Kill() { }
    public void SetEnemy(CharacterBase? character) => _enemy = character;

    // ---- body, animation, effects ----------------------------------------------------------------------------

    public virtual void SetNavMeshAgentAreaMask(int mask) => SetNavAgentAreaMask(mask);
    public void SetNavAgentAreaMask(int mask) { if (_navMeshAgent != null) _navMeshAgent.areaMask = mask; }
    public void SetNavAgentSpeed(float speed) { if (_navMeshAgent != null) _navMeshAgent.speed = speed; }

    /// <summary>On: the agent continues from where the character stands now. Off: the agent stops.</summary>
    public virtual void ToggleNavAgent(bool on)
    {
        var agent = _navMeshAgent;
        if (agent == null) return;
        if (on)
        {
            if (agent.enabled) return;
            agent.Warp(_pTransform.position);
            agent.enabled = true;
        }
        else if (agent.enabled) agent.enabled = false;
    }

    public virtual void ToggleNavAgentUpdateRotation(bool on) { if (_navMeshAgent != null) _navMeshAgent.updateRotation = on; }

    /// <summary>Paths the agent to destination over its area mask; nothing while the agent is off.</summary>
    public virtual void SetNavAgentDestination(Vector3 destination)
    {
        var agent = _navMeshAgent;
        if (agent == null || !agent.enabled) return;
        _path ??= new NavMeshPath();
        NavMesh.CalculatePath(_pTransform.position, destination, agent.areaMask, _path);
        agent.SetPath(_path);
    }

    public virtual void ResetAnimatorLocalTransform()
    {
        if (_animator == null) return;
        var t = _animator.transform;
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
    }

    public virtual void ResetAnimatorLocalTransformOverTime()
    {
        if (_animator == null) return;
        var t = _animator.transform;
        Tweens.Kill(t);
        t.DOLocalMove(Vector3.Zero, 0.25f);
        t.DOLocalRotateQuaternion(Quaternion.Identity, 0.25f);
    }

    public virtual void ToggleFeetDust(bool on)
    {
        if (_feetDustPfx == null) return;
        if (on) _feetDustPfx.Play(); else _feetDustPfx.Stop();
    }

    public virtual void ToggleProgressDial(bool on) { if (_progressDial != null) _progressDial.SetActive(on); }
    public virtual void UpdateProgressDial(float amount) { if (_progressDialFill != null) _progressDialFill.fillAmount = amount; }
    public void PlayLandingDustPfx() { if (_landingDustPfx != null) _landingDustPfx.Play(); }
    public void PlayHayLandingDustPfx() { if (_takeDamagePfx != null) _takeDamagePfx.Play(); }

    /// <summary>Every animator parameter back to rest: triggers reset, bools false, numbers 0.</summary>
    public virtual void ResetAnimatorParams()
    {
        if (_animator == null) return;
        var parameters = _animator.parameters;
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            switch (p.type)
            {
                case AnimatorControllerParameterType.Trigger: _animator.ResetTrigger(p.nameHash); break;
                case AnimatorControllerParameterType.Bool: _animator.SetBool(p.nameHash, false); break;
                case AnimatorControllerParameterType.Float: _animator.SetFloat(p.nameHash, 0f); break;
                case AnimatorControllerParameterType.Int: _animator.SetInteger(p.nameHash, 0); break;
            }
        }
    }

    public virtual void UpdateLocomotion(float deltaTime) { }
    public virtual bool UpdateCheckForStation() => false;
    public virtual void UpdateCheckForTrainCarriage() { }
    public virtual void UpdateTileUnderFoot() { }
    public virtual void UpdateTilePurchasing() { }
    public virtual void SetIdle() { }
    public virtual void SetMove() { }
}
