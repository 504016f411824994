using Trazul.Engine;
using Trazul.Engine.Animation;

namespace KelvoEngine;

/// <summary>
/// Pulls a figure's hands to two targets through its animator's hand goals, by a weight that eases towards its
/// target weight (the player's hands on what it carries). With weight 0 the animated arms are left alone.
/// </summary>
public class HandIK : Behaviour, IAnimatorIKHandler
{
    public const string LOG_TAG = "[HandIK] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;
    public const float WEIGHT_RATE = 10f;

    public Transform? _handTargetLeft;
    public Transform? _handTargetRight;
    public float _weight;
    public float _targetWeight;

    [NonSerialized] Animator? _animator;

    public float _pWeight => _weight;

    protected override void Awake()
    {
        base.Awake();
        _animator = GetComponent<Animator>();
    }

    protected override void Update()
    {
        _weight += (_targetWeight - _weight) * MathF.Min(1f, WEIGHT_RATE * Time.deltaTime);
    }

    public void OnAnimatorIK(int layerIndex)
    {
        if (_animator == null) return;
        SetLeftHandIk(_handTargetLeft);
        SetRightHandIk(_handTargetRight);
    }

    public void SetLeftHandIk(Transform? target) => SetGoal(AvatarIKGoal.LeftHand, target);
    public void SetRightHandIk(Transform? target) => SetGoal(AvatarIKGoal.RightHand, target);

    void SetGoal(AvatarIKGoal goal, Transform? target)
    {
        var animator = _animator;
        if (animator == null) return;
        animator.SetIKPositionWeight(goal, _weight);
        animator.SetIKRotationWeight(goal, _weight);
        if (target == null) return;
        animator.SetIKPosition(goal, target.position);
        animator.SetIKRotation(goal, target.rotation);
    }

    /// <summary>The weight the hands ease towards (0 free, 1 on the targets).</summary>
    public void UpdateTargetWeight(float w) => _targetWeight = w;
}
