using Trazul.Engine;
using Trazul.Engine.Tweening;

namespace Trazul.Content.Sample;

/// <summary>Drives one cube of the tweening showcase with an endless tween or sequence, started when the cube starts; the tweens die with the cube.</summary>
public sealed class TweenShowcaseMotion : Behaviour
{
    /// <summary>The motions the showcase shows.</summary>
    public enum Kind { Jump, Punch, Spin }

    /// <summary>Which motion this cube plays.</summary>
    public Kind kind;

    /// <summary>How far the jumping cube hops each way, in world units.</summary>
    public float hopDistance = 2f;

    const float HopHeight = 1.5f;
    const float HopTime = 0.8f;
    const float RestTime = 0.35f;
    const float SpinTime = 3f;
    const float BobHeight = 0.5f;

    protected override void Start()
    {
        var t = transform;
        var home = t.localPosition;
        switch (kind)
        {
            case Kind.Jump:
                // Two single hops out, two small hops back, with a squash on each landing.
                Tweens.Sequence()
                    .Append(t.DOLocalJump(home + new Vector3(hopDistance, 0f, 0f), HopHeight, 1, HopTime).SetEase(Ease.Linear))
                    .Append(t.DOPunchScale(new Vector3(0.3f, -0.3f, 0.3f), 0.3f, 6, 0.5f))
                    .AppendInterval(RestTime)
                    .Append(t.DOLocalJump(home, HopHeight * 0.5f, 2, HopTime).SetEase(Ease.Linear))
                    .Append(t.DOPunchScale(new Vector3(0.3f, -0.3f, 0.3f), 0.3f, 6, 0.5f))
                    .AppendInterval(RestTime)
                    .SetTarget(t)
                    .SetLoops(-1);
                break;
            case Kind.Punch:
                Tweens.Sequence()
                    .AppendInterval(1f)
                    .Append(t.DOPunchScale(new Vector3(0.75f, 0.75f, 0.75f), 0.5f, 10, 1f))
                    .AppendInterval(0.5f)
                    .Append(t.DOPunchRotation(new Vector3(0f, 0f, 30f), 0.6f, 8, 1f))
                    .AppendInterval(0.5f)
                    .Append(t.DOShakePosition(0.6f, 0.2f, 14))
                    .SetTarget(t)
                    .SetLoops(-1);
                break;
            default:
                t.DOLocalRotate(new Vector3(0f, 360f, 0f), SpinTime, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);
                t.DOLocalMoveY(home.Y + BobHeight, SpinTime * 0.25f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                break;
        }
    }
}
