using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.Gui;
using Trazul.Engine.Navigation;
using Trazul.Engine.Physics;
using Trazul.Engine.Tweening;

namespace KelvoEngine;

/// <summary>
/// A code-driven hit reaction: a jump up (optionally bouncing) or a push back along the character's back, with
/// camera feedback and dust. The animator, character controller and navigation agent are found in the children
/// the first time they are needed; the reaction leaves alone whichever of them is missing.
/// </summary>
public class CharacterHitAnim : Behaviour
{
    public const string LOG_TAG = "[CharacterHitAnim] ";

    public enum HitType
    {
        JUMP_UP = 0,
        JUMP_UP_RECOIL = 1,
        PUSH_BACK = 2,
    }

    /// <summary>Jump height and push-back distance.</summary>
    public float _movementScale = 1f;
    public HitType _hitType;
    /// <summary>Which bool parameter to raise on impact when no name is set.</summary>
    public int _selectedIndex;
    /// <summary>The animator bool raised for the impact animation.</summary>
    public string _impactAnimName = "";
    public GameObject? _coloredDust;

    public const float JUMP_SPEED = 2f;
    public const float RECOIL_HEIGHT = 2.618f;
    public const float PUSH_BACK_DUST_LIFE = 1.25f;
    public const float TRAIL_DUST_TIME = 0.82f;
    public const float TRAIL_DUST_LIFE = 0.382f;

    [NonSerialized] CharacterController? _characterController;
    [NonSerialized] Animator? _animator;
    [NonSerialized] NavMeshAgent? _navAgent;
    [NonSerialized] bool _hasFoundAnimator;
    [NonSerialized] bool _hasFoundCharacterController;
    [NonSerialized] bool _hasFoundNavMeshAgent;
    [NonSerialized] public List<string> _paramsBool = new();
    [NonSerialized] public List<string> _paramsFloat = new();
    [NonSerialized] public List<string> _paramsInt = new();
    [NonSerialized] float _takeDamageAnimTime;
    [NonSerialized] Vector3 _baseImpactPos;
    [NonSerialized] float _pushBackAnimTime;
    [NonSerialized] Vector3 _impactDir;
    [NonSerialized] Vector3 _endImpactPos;
    // The impact bool is read every frame; its key is made again only when the authored name changes.
    [NonSerialized] AnimatorParameterKey? _impactKey;

    /// <summary>True while a jump or push back runs.</summary>
    public bool _pIsReacting => _takeDamageAnimTime > 0f || _pushBackAnimTime > 0f;
    public Vector3 _pEndImpactPos => _endImpactPos;

    protected override void OnGUI()
    {
        Discover();
        if (GUI.changed)
        {
            Debug.Log("GUI CHANGED");
            _hasFoundAnimator = false;
            _hasFoundCharacterController = false;
            _hasFoundNavMeshAgent = false;
        }
    }

    // The interface pass may never run (headless, or no interface); an impact finds its parts itself.
    void Discover()
    {
        if (!_hasFoundAnimator)
        {
            _animator = GetComponentInChildren<Animator>();
            _hasFoundAnimator = _animator != null;
            if (_animator != null)
            {
                int n = _animator.parameterCount;
                for (int i = 0; i < n; i++)
                {
                    var p = _animator.GetParameter(i);
                    var list = p.type switch
                    {
                        AnimatorControllerParameterType.Bool => _paramsBool,
                        AnimatorControllerParameterType.Float => _paramsFloat,
                        AnimatorControllerParameterType.Int => _paramsInt,
                        _ => null,
                    };
                    if (list != null && !list.Contains(p.name)) list.Add(p.name);
                }
            }
        }
        if (!_hasFoundCharacterController)
        {
            _characterController = GetComponentInChildren<CharacterController>();
            _hasFoundCharacterController = true;
        }
        if (!_hasFoundNavMeshAgent)
        {
            _navAgent = GetComponentInChildren<NavMeshAgent>();
            _hasFoundNavMeshAgent = true;
        }
    }

    /// <summary>Starts the reaction from where the character stands now; a reaction already running restarts.</summary>
    public void OnImpact()
    {
        Discover();
        string name = _impactAnimName;
        if (string.IsNullOrEmpty(name) && _paramsBool.Count > 0)
        {
            // An index outside the bool parameters names nothing: the impact is ignored rather than half run.
            if (_selectedIndex < 0 || _selectedIndex >= _paramsBool.Count)
            {
                Debug.LogWarning(LOG_TAG + "OnImpact: _selectedIndex " + _selectedIndex + " is outside the " + _paramsBool.Count + " bool parameters; no reaction");
                return;
            }
            name = _paramsBool[_selectedIndex];
        }
        if (_characterController != null)
        {
            _characterController.enabled = false;
            if (_animator != null)
            {
                _animator.Play("Idle");
                _animator.SetBool("RUN", false);
            }
        }
        Debug.Log("HIT ON IMPACT:" + name);
        if (!string.IsNullOrEmpty(name) && _animator != null) _animator.SetBool(name, true);
        CameraManager.SetCameraPlayerTakeHit();
        CameraManager.ShakeCamera(0.382f, 0.75f, 5f);

        var t = transform;
        _baseImpactPos = t.position;
        if (_hitType == HitType.PUSH_BACK)
        {
            _pushBackAnimTime = 1f;
            var f = t.forward;
            _impactDir = new Vector3(f.X, 0f, f.Z);
            float distance = _movementScale + (EngineRandom.value + EngineRandom.value) * 0.25f;
            _endImpactPos = _baseImpactPos - _impactDir * distance;
            var dust = ParticleManager.Get_PushedBackDustFX();
            if (dust != null)
            {
                var at = (t.position + _endImpactPos) * 0.5f + Vector3.UnitY * 1.382f;
                Destroy(Instantiate(dust, at, Quaternion.Identity), PUSH_BACK_DUST_LIFE);
            }
        }
        else _takeDamageAnimTime = 1f;
    }

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        ClearImpactBoolWhenPlayed();
        if (_takeDamageAnimTime > 0f) UpdateJump(dt);
        if (_pushBackAnimTime > 0f) UpdatePushBack(dt);
    }

    void ClearImpactBoolWhenPlayed()
    {
        var animator = _animator;
        if (!_hasFoundAnimator || animator == null || string.IsNullOrEmpty(_impactAnimName)) return;
        var key = _impactKey;
        if (key is null || !string.Equals(key.name, _impactAnimName, StringComparison.Ordinal)) _impactKey = key = new AnimatorParameterKey(_impactAnimName);
        if (!animator.GetBool(key)) return;
        int layers = animator.layerCount;
        for (int i = 0; i < layers; i++)
        {
            // A layer still blending into the impact state reports the state it leaves, which may long have played.
            if (animator.IsInTransition(i)) continue;
            if (animator.GetCurrentAnimatorStateInfo(i).normalizedTime < 1f) continue;
            animator.SetBool(key, false);
            return;
        }
    }

    void UpdateJump(float dt)
    {
        _takeDamageAnimTime -= JUMP_SPEED * dt;
        var t = transform;
        if (_takeDamageAnimTime <= 0f)
        {
            _takeDamageAnimTime = 0f;
            CameraManager.ResetZoomToDefault(false);
            Release(t.position);
            return;
        }
        float h = _takeDamageAnimTime;
        if (_hitType == HitType.JUMP_UP_RECOIL)
        {
            float b = 1f - EaseFunctions.Evaluate(Ease.OutBounce, 1f - _takeDamageAnimTime);
            h = RECOIL_HEIGHT * b * b;
        }
        var p = t.position;
        p.Y = _baseImpactPos.Y + h * _movementScale;
        t.position = p;
    }

    void UpdatePushBack(float dt)
    {
        if (_animator != null) _animator.speed = _pushBackAnimTime * _pushBackAnimTime * 0.18f + 1.91f;
        _pushBackAnimTime -= dt;
        float s = EaseFunctions.Evaluate(Ease.OutQuint, Math.Clamp(1f - _pushBackAnimTime, 0f, 1f));
        var t = transform;
        t.position = _baseImpactPos * (1f - s) + _endImpactPos * s;
        if (_pushBackAnimTime > TRAIL_DUST_TIME) TrailDust(t.position);
        if (_pushBackAnimTime > 0f) return;
        Release(t.position);
        _baseImpactPos = t.position;
        if (_animator != null) _animator.speed = 1f;
    }

    void TrailDust(Vector3 at)
    {
        var dust = ParticleManager.Get_DustTrailFX();
        if (dust == null) return;
        float s = 0.95f + (EngineRandom.value + EngineRandom.value) * 0.125f;
        var fx = Instantiate(dust, new Vector3(at.X, 3.5f + s, at.Z), Quaternions.LookRotation(Vector3.UnitY, Vector3.UnitZ));
        fx.transform.localScale = Vector3.One * (_pushBackAnimTime * 0.618f);
        Destroy(fx, TRAIL_DUST_LIFE);
    }

    // The reaction hands the character back to its controller and agent where it ended.
    void Release(Vector3 at)
    {
        if (_characterController != null) _characterController.enabled = true;
        if (_navAgent != null) _navAgent.Warp(at);
    }
}
