/*
 * Runs the squeeze from the click handler, which also forwards to the base press handling. A
 * button that is not interactable gets only the base click; otherwise a two-step sequence runs
 * around the scale recorded at Start or at the first such click.
 */
using Trazul.Engine;
using Trazul.Engine.Tweening;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>Squeezes a pressed button to <see cref="_scale"/> of its size and back, 0.1 s each way.</summary>
public class ScaleOnPressUI : ButtonUI
{
    public const string LOG_TAG = "[ScaleOnPressUI] ";

    public float _scale = 0.9f;
    [NonSerialized] Vector3 _baseScale = Vector3.One;
    [NonSerialized] bool _hasBase;

    protected override void Start()
    {
        base.Start();
        TakeBase();
    }

    void TakeBase()
    {
        if (_hasBase) return;
        _hasBase = true;
        _baseScale = transform.localScale;
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        var button = GetComponent<Button>();
        if (button != null && !button.interactable) return;
        base.OnPointerDown(eventData);
        TakeBase();
        transform.DOKill();
        // A click during a squeeze finds the scale part-way, so it is reset to start each squeeze
        // from full size.
        transform.localScale = _baseScale;
        var seq = Tweens.Sequence();
        seq.Append(transform.DOScale(_baseScale * _scale, 0.1f));
        seq.Append(transform.DOScale(_baseScale, 0.1f));
    }
}
