using Trazul.Engine;

namespace KelvoEngine;

/// <summary>Activates a child object <see cref="_delaySec"/> seconds after <see cref="StartDelay"/>; the child is hidden on the first frame.</summary>
public class DelayActive : Behaviour
{
    [SerializeField] public float _delaySec = 1f;
    [SerializeField] public GameObject? _childToActivate;
    float _delayTime;

    protected override void Start()
    {
        if (_childToActivate) _childToActivate!.SetActive(false);
    }

    /// <summary>Starts the countdown (a delay of 0 never activates the child).</summary>
    public void StartDelay()
    {
        Debug.Log("Delay Active: StartDelay()");
        _delayTime = _delaySec;
    }

    protected override void Update()
    {
        if (_delayTime <= 0f) return;
        _delayTime -= Time.deltaTime;
        // Reaching exactly zero counts as expired, or frame times that sum to the delay would never fire.
        if (_delayTime > 0f) return;
        _delayTime = 0f;
        if (_childToActivate) _childToActivate!.SetActive(true);
        Debug.Log("Delay Active: setActive TRUE");
    }
}
