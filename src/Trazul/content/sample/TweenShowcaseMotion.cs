using Trazul.Engine;
using Trazul.Engine.Rendering;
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
    public float hopDistance = 6f;

    /// <summary>Height of the jumping cube's big hop, in world units.</summary>
    public float hopHeight = 6f;

    /// <summary>Height of the spinning cube's bob, in world units.</summary>
    public float bobHeight = 2f;

    const float HopTime = 0.8f;
    const float RestTime = 0.35f;
    const float SpinTime = 3f;
    const float SquashFraction = 0.3f;

    protected override void Start()
    {
        var t = transform;
        var home = t.localPosition;
        var size = t.localScale;
        var squash = new Vector3(size.X, -size.Y, size.Z) * SquashFraction;
        switch (kind)
        {
            case Kind.Jump:
                // One big hop out, two small hops back, a squash on each landing.
                Tweens.Sequence()
                    .Append(t.DOLocalJump(home + new Vector3(hopDistance, 0f, 0f), hopHeight, 1, HopTime).SetEase(Ease.Linear))
                    .Append(t.DOPunchScale(squash, 0.3f, 6, 0.5f))
                    .AppendInterval(RestTime)
                    .Append(t.DOLocalJump(home, hopHeight * 0.4f, 2, HopTime).SetEase(Ease.Linear))
                    .Append(t.DOPunchScale(squash, 0.3f, 6, 0.5f))
                    .AppendInterval(RestTime)
                    .SetLoops(-1);
                break;
            case Kind.Punch:
                Tweens.Sequence()
                    .AppendInterval(1f)
                    .Append(t.DOPunchScale(size * 0.5f, 0.5f, 10, 1f))
                    .AppendInterval(0.5f)
                    .Append(t.DOPunchRotation(new Vector3(0f, 0f, 30f), 0.6f, 8, 1f))
                    .AppendInterval(0.5f)
                    .Append(t.DOShakePosition(0.6f, size.X * 0.1f, 14))
                    .SetLoops(-1);
                break;
            default:
                t.DOLocalRotate(new Vector3(0f, 360f, 0f), SpinTime, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);
                t.DOLocalMoveY(home.Y + bobHeight, SpinTime * 0.25f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                var renderer = GetComponent<MeshRenderer>();
                var material = renderer != null ? renderer.sharedMaterial : null;
                if (material != null)
                {
                    Tweens.To(() => material.color, c => material.color = c, Color.white, SpinTime * 0.5f)
                        .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(t);
                }
                break;
        }
    }
}
