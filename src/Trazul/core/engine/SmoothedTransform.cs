using KelvoEngine;
using Trazul.Engine;

/// <summary>
/// Makes its object follow a target transform axis by axis: each world position component and each world Euler
/// angle has its own rule (ignore, copy, a fixed fraction per run, or a half-life).
/// </summary>
public class SmoothedTransform : Behaviour
{
    const string LOG_TAG = "[SmoothedTransform] ";

    public enum ESmoothingType { IGNORE = 0, NO_SMOOTH = 1, EXP = 2, LAMBDA = 3 }

    /// <summary>A rule and its parameter (EXP: fraction of the gap per run; LAMBDA: half-life in seconds).</summary>
    [Serializable]
    public struct SmoothingSpec
    {
        public ESmoothingType _type;
        public float _param;
        public SmoothingSpec(ESmoothingType type, float param) { _type = type; _param = param; }
    }

    [SerializeField] public Transform? _targetTransform;
    [SerializeField] public EUpdateType _updateType = EUpdateType.UPDATE;
    [SerializeField] public SmoothingSpec _smoothingSpecPosX;
    [SerializeField] public SmoothingSpec _smoothingSpecPosY;
    [SerializeField] public SmoothingSpec _smoothingSpecPosZ;
    [SerializeField] public SmoothingSpec _smoothingSpecRotX;
    [SerializeField] public SmoothingSpec _smoothingSpecRotY;
    [SerializeField] public SmoothingSpec _smoothingSpecRotZ;

    /// <summary>Follows another target from now on.</summary>
    public void SetTarget(Transform? newTarget)
    {
        if (newTarget != _targetTransform) _targetTransform = newTarget;
    }

    protected override void Update()
    {
        if (_updateType == EUpdateType.UPDATE) DoSmoothing(Time.deltaTime);
    }

    protected override void FixedUpdate()
    {
        if (_updateType == EUpdateType.FIXED_UPDATE) DoSmoothing(Time.fixedDeltaTime);
    }

    protected override void LateUpdate()
    {
        if (_updateType == EUpdateType.LATE_UPDATE) DoSmoothing(Time.deltaTime);
    }

    /// <summary>One smoothing run over dt seconds; nothing without a live target.</summary>
    public void DoSmoothing(float dt)
    {
        var target = _targetTransform;
        if (!target) return;
        Vector3 tPos = target!.position, tRot = target.eulerAngles;
        var self = transform;
        Vector3 pos = self.position, rot = self.eulerAngles;
        pos = new Vector3(
            SmoothLinear(pos.X, tPos.X, _smoothingSpecPosX._type, _smoothingSpecPosX._param, dt),
            SmoothLinear(pos.Y, tPos.Y, _smoothingSpecPosY._type, _smoothingSpecPosY._param, dt),
            SmoothLinear(pos.Z, tPos.Z, _smoothingSpecPosZ._type, _smoothingSpecPosZ._param, dt));
        rot = new Vector3(
            SmoothAngular(rot.X, tRot.X, _smoothingSpecRotX._type, _smoothingSpecRotX._param, dt),
            SmoothAngular(rot.Y, tRot.Y, _smoothingSpecRotY._type, _smoothingSpecRotY._param, dt),
            SmoothAngular(rot.Z, tRot.Z, _smoothingSpecRotZ._type, _smoothingSpecRotZ._param, dt));
        self.position = pos;
        self.eulerAngles = rot;
    }

    /// <summary>One value by its rule: the target (NO_SMOOTH), a fixed fraction of the gap (EXP), a half-life step (LAMBDA), or unchanged.</summary>
    public static float SmoothLinear(float valueCurrent, float valueTarget, ESmoothingType smoothType, float smoothParam, float dt) => smoothType switch
    {
        ESmoothingType.NO_SMOOTH => valueTarget,
        ESmoothingType.EXP => valueCurrent - (valueCurrent - valueTarget) * smoothParam,
        ESmoothingType.LAMBDA => MathHelper.LambdaApproach(valueCurrent, valueTarget, smoothParam, dt),
        _ => valueCurrent,
    };

    /// <summary>One angle in degrees by its rule, along the shorter way round; the result is not wrapped again.</summary>
    public static float SmoothAngular(float valueCurrent, float valueTarget, ESmoothingType smoothType, float smoothParam, float dt)
    {
        float d = valueCurrent - valueTarget;
        // A remainder first: subtracting 360 at a time never ends for huge or infinite differences.
        if (!float.IsFinite(d)) return smoothType == ESmoothingType.IGNORE ? valueCurrent : valueTarget;
        d %= 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return SmoothLinear(d, 0f, smoothType, smoothParam, dt) + valueTarget;
    }
}
