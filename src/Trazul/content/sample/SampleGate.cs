using Trazul.Engine;
using Trazul.Engine.Navigation;
using Trazul.Engine.Rendering;

namespace Trazul.Content.Sample;

/// <summary>Opens and closes a carving obstacle on a period, so walkers re-plan around it.</summary>
public sealed class SampleGate : Behaviour
{
    /// <summary>Seconds between opening and closing.</summary>
    public float period = 4f;

    NavMeshObstacle? _obstacle;
    Renderer? _renderer;
    float _next;

    protected override void Start()
    {
        _obstacle = GetComponent<NavMeshObstacle>();
        _renderer = GetComponent<Renderer>();
        _next = Time.time + period;
    }

    protected override void Update()
    {
        if (_obstacle == null || Time.time < _next) return;
        _next = Time.time + period;
        _obstacle.enabled = !_obstacle.enabled;
        if (_renderer != null) _renderer.enabled = _obstacle.enabled;
    }
}
