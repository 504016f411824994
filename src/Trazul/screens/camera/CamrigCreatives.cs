using System.Collections;
using Trazul.Engine;
using Trazul.Engine.Cameras;

namespace KelvoEngine;

/// <summary>
/// The scripted camera sequence of the cut-scene camera: on a start that shows the cut-scene, it flies the camera's
/// base point to each target in turn (a blend, then a hold), turns the look-at toward the next target at each hold's
/// end, and after the last target hands the view back to the player's follow-aim camera. While it plays the game is
/// in creative mode, so the player's input is zero. A sequence that cannot play (fewer than two targets, a shot
/// missing or with no transition time) hands the view back as soon as its camera goes live.
/// </summary>
public class CamrigCreatives : CameraExtension
{
    public const string LOG_TAG = "[CamrigCreatives] ";

    /// <summary>How fast the look-at turns toward a new target, in turn fractions per second.</summary>
    public const float LOOK_AT_TURN_SPEED = 1.618f;
    /// <summary>Smoothing time of the look-at point at the start of a turn; it falls to 0.25 s at the turn's end.</summary>
    public const float LOOK_AT_SMOOTH_TIME = 1.25f;
    /// <summary>The one-frame hold (at 60 frames a second) before the base point jumps back to the player.</summary>
    public const float RETURN_HOLD_TIME = 0.016666668f;

    /// <summary>A target of the sequence.</summary>
    [Serializable]
    public class CamTarget
    {
        /// <summary>The scene object to visit.</summary>
        public GameObject? obj;
    }

    /// <summary>The parameters of one shot (the values of a <see cref="CutsceneCameraSaveData.CameraData"/>).</summary>
    [Serializable]
    public class CamTargetData
    {
        public float _transitionTime;
        public float _holdTime;
        public Vector3 _camPositionOffset;
        public bool _instantCut;
    }

    // ---- authored fields -------------------------------------------------------------------------------------

    /// <summary>The targets in order.</summary>
    public CamTarget[] _creativeSequence = [];
    /// <summary>The shot parameters, one per target in the same order; filled from <see cref="_cutsceneFile"/>.</summary>
    public List<CamTargetData> _creativeSequenceData = new();
    /// <summary>The asset the shots are loaded from.</summary>
    public CutsceneCameraSaveData? _cutsceneFile;
    /// <summary>A weight of the orientation release after a turn; nothing sets it at run time.</summary>
    public float _animHoldTime;

    // ---- run-time state --------------------------------------------------------------------------------------

    [NonSerialized] Trazul.Engine.Cameras.VirtualCamera? _virtualCamera;
    // Shots are indices into both lists (-1: none), so a target visited twice is still told apart by its place.
    [NonSerialized] int _activeShot = -1, _nextShot = -1, _prevShot = -1;
    [NonSerialized] int _activeCamIndex;
    [NonSerialized] Transform? _currentCamTarget;
    [NonSerialized] bool _initialised, _sequenceEnd, _creativeOver;
    [NonSerialized] bool _playable, _hasPlayed;
    [NonSerialized] bool _enteredCreativeMode;
    [NonSerialized] bool _subscribed;
    [NonSerialized] float _adjustBlendTargetAnimTime;
    [NonSerialized] float _camBlendScale;
    [NonSerialized] Vector3 _adjustBlendTargetStartPos, _adjustBlendTargetEndPos;
    [NonSerialized] Vector3 _vcamTargetPos;
    [NonSerialized] float _camHoldTime;
    [NonSerialized] Quaternion _fixedRotation = Quaternion.Identity;
    [NonSerialized] Transform? _lookAtTarget, _prevLookAtTarget;
    [NonSerialized] float _adjustBlendLookAtAnimTime;
    [NonSerialized] Vector3 _smoothedLookAtPos, _smoothedLookAtVel;
    [NonSerialized] Coroutine? _starting;

    /// <summary>
    /// True from the start of a game that shows the cut-scene until the sequence has handed the view back (also
    /// before it has started), so what starts with the island can wait for it.
    /// </summary>
    public bool _pIsPlaying => isActiveAndEnabled && GameManager._pShowCutsceneAtStart && !_creativeOver;

    /// <summary>True once the sequence has handed the view back.</summary>
    public bool _pIsOver => _creativeOver;

    /// <summary>Remaining hold of the current shot in seconds; 0 while blending.</summary>
    public float _pHoldTime => _camHoldTime;

    /// <summary>Where the base point is heading now (a target, or the player on the way back).</summary>
    public Transform? _pCurrentTarget => _currentCamTarget != null ? _currentCamTarget : null;

    /// <summary>
    /// True while the island's cut-scene camera plays (or is about to play) its sequence; false on an island that does
    /// not show the cut-scene, and once the view is back with the player.
    /// </summary>
    public static bool IsSequencePlaying()
    {
        var cam = GameManager.GetVirtualCamera(GameManager.ECamera.CUTSCENE_AIM_AT);
        var rig = cam != null ? cam.GetComponent<CamrigCreatives>() : null;
        return rig != null && rig._pIsPlaying;
    }

    // ---- eases -----------------------------------------------------------------------------------------------

    /// <summary>Ease-in-out-quad over t in 0..1.</summary>
    public static float EaseInOutQuad(float t) => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);

    /// <summary>Ease-out-sine over t in 0..1.</summary>
    public static float EaseOutSine(float t) => MathF.Sin(t * MathF.PI / 2f);

    /// <summary>How far along its way the base point is at the fraction t of a blend: mostly the quad, a little sine.</summary>
    public static float BlendWeight(float t) => 0.618f * EaseInOutQuad(t) + 0.382f * EaseOutSine(t);

    // ---- life ------------------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        base.OnEnable();
        if (GameManager._pIsInitialised)
        {
            LoadCameraData();
            Reset();
        }
        else if (!_subscribed)
        {
            GameManager._OnInitialised += Setup;
            _subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        StopStarting();
        // A sequence cut short (the rig switched off, its island unloading) must not keep the player frozen.
        if (_enteredCreativeMode && !_creativeOver) LeaveCreativeMode();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    void Unsubscribe()
    {
        if (!_subscribed) return;
        GameManager._OnInitialised -= Setup;
        _subscribed = false;
    }

    void StopStarting()
    {
        if (_starting == null) return;
        StopCoroutine(_starting);
        _starting = null;
    }

    // ---- data ------------------------------------------------------------------------------------------------

    /// <summary>Fills the shot list from the asset; a missing or empty asset leaves the list as authored.</summary>
    public void LoadCameraData()
    {
        var file = _cutsceneFile;
        if (file == null || file._cameras == null || file._cameras.Count == 0) return;
        _creativeSequenceData.Clear();
        foreach (var c in file._cameras)
        {
            if (c == null) continue;
            _creativeSequenceData.Add(new CamTargetData
            {
                _transitionTime = c.transitionTime,
                _holdTime = c.holdTime,
                _camPositionOffset = new Vector3(c.camPosOffset_X, c.camPosOffset_Y, c.camPosOffset_Z),
                _instantCut = c.instantCut,
            });
        }
    }

    /// <summary>Writes the shot list back into the asset; nothing without targets or an asset.</summary>
    public void SaveCameraData()
    {
        var file = _cutsceneFile;
        if (file == null || _creativeSequence.Length == 0) return;
        file._cameras.Clear();
        foreach (var d in _creativeSequenceData)
        {
            if (d == null) continue;
            file._cameras.Add(new CutsceneCameraSaveData.CameraData
            {
                transitionTime = d._transitionTime,
                holdTime = d._holdTime,
                camPosOffset_X = d._camPositionOffset.X,
                camPosOffset_Y = d._camPositionOffset.Y,
                camPosOffset_Z = d._camPositionOffset.Z,
                instantCut = d._instantCut,
            });
        }
    }

    /// <summary>Loads the shots, then restarts the sequence.</summary>
    public void Setup()
    {
        LoadCameraData();
        Reset();
    }

    // ---- the sequence ----------------------------------------------------------------------------------------

    /// <summary>
    /// Restarts the sequence from its first shot: it starts once the cut-scene camera is the live camera. Does
    /// nothing on a game that does not show the cut-scene.
    /// </summary>
    public void Reset()
    {
        if (!GameManager._pShowCutsceneAtStart) return;
        Debug.Log(LOG_TAG + " Reset");
        StopStarting();
        _activeCamIndex = 0;
        _sequenceEnd = _creativeOver = false;
        _initialised = false;
        _camHoldTime = 0f;
        _prevShot = _nextShot = -1;
        _prevLookAtTarget = _lookAtTarget = null;
        _virtualCamera = GetComponent<Trazul.Engine.Cameras.VirtualCamera>();
        // On the island's start the player is held from here, not only once the camera is live: the aim at the
        // cut-scene comes a moment after start-up, and a walk begun in that moment would carry the player off under
        // the flyover. A replay later holds the player once its camera is made live.
        if (!_hasPlayed) EnterCreativeMode();
        _playable = CanPlay(out string why);
        if (!_playable) Debug.LogWarning(LOG_TAG + "Reset: the sequence cannot play (" + why + "); the view goes back to the player at once");
        else
        {
            _activeShot = 0;
            Debug.Log(LOG_TAG + " _creativeSequenceData " + _creativeSequenceData.Count);
            if (_creativeSequence.Length > 1)
            {
                _activeCamIndex = 1;
                _nextShot = 1;
            }
            _camBlendScale = 1f / Shot(_activeShot)._transitionTime;
        }
        _starting = StartCoroutine(WaitForCamera());
    }

    // A sequence that would freeze (one target), index past its shots or never finish a blend is refused up front.
    bool CanPlay(out string why)
    {
        why = "";
        if (_virtualCamera == null) why = "no virtual camera on " + gameObject.name;
        else if (GameManager._pCMCamBaseTransform == null || GameManager._pCMCamLookAtTransform == null) why = "the game manager has no base or look-at point";
        else if (_creativeSequence.Length < 2) why = _creativeSequence.Length + " target(s); it needs two";
        else if (_creativeSequenceData.Count < _creativeSequence.Length) why = _creativeSequenceData.Count + " shot(s) for " + _creativeSequence.Length + " targets";
        else
        {
            for (int i = 0; i < _creativeSequence.Length; i++)
            {
                var target = _creativeSequence[i];
                var shot = _creativeSequenceData[i];
                if (target == null || target.obj == null) { why = "target " + i + " is missing"; break; }
                if (shot == null) { why = "shot " + i + " is missing"; break; }
                if (!shot._instantCut && !(shot._transitionTime > 0f && float.IsFinite(shot._transitionTime))) { why = "shot " + i + " has transition time " + shot._transitionTime; break; }
                var o = shot._camPositionOffset;
                if (!float.IsFinite(o.X) || !float.IsFinite(o.Y) || !float.IsFinite(o.Z)) { why = "shot " + i + " has offset " + o; break; }
            }
        }
        return why.Length == 0;
    }

    IEnumerator WaitForCamera()
    {
        // The first shot waits for the splash as well: played under it, the flyover would open on its second shot.
        while (!ReferenceEquals(GameManager.GetActiveCamera(), _virtualCamera) || ScreenLoading._pIsSplashShowing) yield return null;
        _starting = null;
        if (!_playable)
        {
            EndSequence();
            yield break;
        }
        var cam = _virtualCamera!;
        var basePoint = GameManager._pCMCamBaseTransform!;
        Debug.Log(LOG_TAG + "Setup " + cam.name);
        var follow = cam.Follow;
        _adjustBlendTargetStartPos = follow != null ? follow.position : basePoint.position;
        _adjustBlendTargetAnimTime = 1f;
        basePoint.position = _adjustBlendTargetStartPos;
        _vcamTargetPos = _adjustBlendTargetStartPos;
        _currentCamTarget = Target(_activeShot);
        cam.Follow = basePoint;
        cam.LookAt = GameManager._pCMCamLookAtTransform;
        SetLookAtTarget(_currentCamTarget);
        _adjustBlendLookAtAnimTime = 1f;
        _smoothedLookAtPos = _currentCamTarget != null ? _currentCamTarget.position : basePoint.position;
        _smoothedLookAtVel = Vector3.Zero;
        _fixedRotation = cam.transform.rotation;
        _initialised = true;
    }

    /// <summary>Makes target the look-at goal; the look-at turns to it from the goal before.</summary>
    public void SetLookAtTarget(Transform? target)
    {
        _prevLookAtTarget = _lookAtTarget;
        _lookAtTarget = target;
        _adjustBlendLookAtAnimTime = 1f;
    }

    protected override void Update()
    {
        base.Update();
        float dt = Time.deltaTime;
        UpdateBlendTargetAdjust(dt);
        UpdateBlendLookATransition(dt);
    }

    void UpdateBlendTargetAdjust(float dt)
    {
        if (!_initialised || _creativeOver) return;
        if (_camHoldTime > 0f) UpdateHold(dt);
        else if (_adjustBlendTargetAnimTime > 0f) UpdateBlend(dt);
    }

    void UpdateHold(float dt)
    {
        _camHoldTime -= dt;
        int k = _activeCamIndex - 2;
        if (k >= 0 && k < _creativeSequence.Length && k < _creativeSequenceData.Count)
        {
            _prevShot = k;
            _vcamTargetPos = _adjustBlendTargetEndPos + Shot(k)._camPositionOffset;
        }
        // A hold that runs out exactly on 0 ends too: waiting for "below 0" would skip its end and loop the last blend.
        if (_camHoldTime > 0f) return;
        _camHoldTime = 0f;
        _fixedRotation = CameraRotation();
        SetLookAtTarget(_currentCamTarget);
        if (_sequenceEnd)
        {
            EndSequence();
            return;
        }
        Debug.Log(LOG_TAG + "--- Hold End --- _prev:" + NameOf(_prevShot) + " _next:" + NameOf(_nextShot));
        if (_nextShot != _prevShot) return;
        Debug.Log(LOG_TAG + " _nextCamTarget == END");
        var player = GameManager._pPlayer;
        _currentCamTarget = player != null ? player.transform : null;
        _camHoldTime = RETURN_HOLD_TIME;
        _sequenceEnd = true;
        _adjustBlendTargetStartPos = _adjustBlendTargetEndPos;
        if (_currentCamTarget != null) _adjustBlendTargetEndPos = _currentCamTarget.position;
    }

    void UpdateBlend(float dt)
    {
        var active = Shot(_activeShot);
        if (active._instantCut) _adjustBlendTargetAnimTime = 0f;
        float w = BlendWeight(1f - _adjustBlendTargetAnimTime);
        var goal = (_currentCamTarget != null ? _currentCamTarget.position : _adjustBlendTargetStartPos) + active._camPositionOffset;
        _vcamTargetPos = Vector3.Lerp(_adjustBlendTargetStartPos, goal, w);
        _adjustBlendTargetAnimTime -= dt * _camBlendScale;
        if (_adjustBlendTargetAnimTime > 0f) return;
        _fixedRotation = CameraRotation();
        if (_nextShot < 0 || _nextShot == _prevShot) return;
        Debug.Log(LOG_TAG + " : " + NameOf(_nextShot) + " _nextCamTarget = TRUE : " + NameOf(_activeShot));
        var basePoint = GameManager._pCMCamBaseTransform;
        _adjustBlendTargetEndPos = _currentCamTarget != null ? _currentCamTarget.position : _vcamTargetPos;
        _adjustBlendTargetStartPos = basePoint != null ? basePoint.position : _vcamTargetPos;
        _vcamTargetPos = _adjustBlendTargetStartPos;
        _adjustBlendTargetAnimTime = 1f;
        _currentCamTarget = Target(_nextShot);
        // A shot with no hold still holds for a moment: the hold's end is where the look-at turns and the end is found.
        float hold = active._holdTime;
        _camHoldTime = hold > 0f && float.IsFinite(hold) ? hold : float.Epsilon;
        Debug.Log(LOG_TAG + "_camHoldTime:" + _camHoldTime);
        var player = GameManager._pPlayer;
        var activeObj = _creativeSequence[_activeShot].obj;
        if (player == null || activeObj == null || !ReferenceEquals(activeObj, player.gameObject)) _activeShot = _nextShot;
        _camBlendScale = 1f / Shot(_activeShot)._transitionTime;
        _activeCamIndex++;
        if (_activeCamIndex < _creativeSequence.Length) _nextShot = _activeCamIndex;
    }

    void UpdateBlendLookATransition(float dt)
    {
        if (!_initialised || _creativeOver || _lookAtTarget == null) return;
        var lookAtPoint = GameManager._pCMCamLookAtTransform;
        if (lookAtPoint == null) return;
        bool cut = _activeShot >= 0 && Shot(_activeShot)._instantCut;
        float s = 1f;
        if (_adjustBlendLookAtAnimTime > 0f)
        {
            _adjustBlendLookAtAnimTime = cut ? 0f : MathF.Max(0f, _adjustBlendLookAtAnimTime - LOOK_AT_TURN_SPEED * dt);
            s = EaseOutSine(1f - _adjustBlendLookAtAnimTime);
        }
        var target = _lookAtTarget.position;
        if (cut)
        {
            lookAtPoint.position = target;
            return;
        }
        var prev = _prevLookAtTarget != null ? _prevLookAtTarget.position : target;
        var goal = prev + (target - prev) * Mathf.Clamp01(s);
        _smoothedLookAtPos = Vectors.SmoothDamp(_smoothedLookAtPos, goal, ref _smoothedLookAtVel, LOOK_AT_SMOOTH_TIME - s * s, float.PositiveInfinity, dt);
        lookAtPoint.position = _smoothedLookAtPos;
    }

    /// <summary>The last step: creative mode ends (input back) and the follow-aim camera takes the player again.</summary>
    void EndSequence()
    {
        Debug.Log(LOG_TAG + "### Sequence End ###");
        LeaveCreativeMode();
        var player = GameManager._pPlayer;
        if (player != null) GameManager.SetCameraTarget(GameManager.ECamera.FOLLOW_AIM_AT, player.transform, player.transform);
        GameManager.SwitchCamera(GameManager.ECamera.FOLLOW_AIM_AT);
        _creativeOver = true;
        _hasPlayed = true;
    }

    void EnterCreativeMode()
    {
        GameManager.SetCameraToCreativeMode(true, true);
        _enteredCreativeMode = true;
    }

    void LeaveCreativeMode()
    {
        GameManager.SetCameraToCreativeMode(false, true);
        _enteredCreativeMode = false;
    }

    // ---- the camera's pipeline -------------------------------------------------------------------------------

    protected override void PostPipelineStageCallback(Trazul.Engine.Cameras.VirtualCamera vcam, Trazul.Engine.Cameras.CameraStage stage, ref Trazul.Engine.Cameras.CameraState state, float deltaTime)
    {
        if (!_initialised || _creativeOver) return;
        if (!GameManager._pIsCreativeMode) EnterCreativeMode();
        if (stage == Trazul.Engine.Cameras.CameraStage.Body)
        {
            var basePoint = GameManager._pCMCamBaseTransform;
            if (basePoint == null) return;
            if (_camHoldTime > 0f) basePoint.position = _vcamTargetPos;
            else basePoint.position = Vector3.Lerp(basePoint.position, _vcamTargetPos, Mathf.Clamp01(1f - _adjustBlendTargetAnimTime));
        }
        else if (stage == Trazul.Engine.Cameras.CameraStage.Finalize)
        {
            float u = _adjustBlendLookAtAnimTime > 0f
                ? _adjustBlendLookAtAnimTime
                : 0.5f - (_adjustBlendTargetAnimTime + (1f - _animHoldTime)) * 0.5f;
            state.RawOrientation = Quaternion.Lerp(state.RawOrientation, _fixedRotation, Mathf.Clamp01(u));
        }
    }

    // ---- helpers ---------------------------------------------------------------------------------------------

    CamTargetData Shot(int i) => _creativeSequenceData[i];

    Transform? Target(int i)
    {
        if (i < 0 || i >= _creativeSequence.Length) return null;
        var obj = _creativeSequence[i]?.obj;
        return obj != null ? obj.transform : null;
    }

    string NameOf(int i)
    {
        var t = Target(i);
        return t != null ? t.gameObject.name : "none";
    }

    Quaternion CameraRotation() => _virtualCamera != null ? _virtualCamera.transform.rotation : _fixedRotation;
}
