using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;

namespace Trazul.Content.Sample;

/// <summary>
/// A trigger volume of the physics showcase: counts what is inside it and shows it by its colour (idle or occupied),
/// written to the renderer on its object when there is one.
/// </summary>
public sealed class SampleTriggerVolume : Behaviour
{
    /// <summary>The colour while empty.</summary>
    public Color idleColor = new(0.35f, 0.55f, 0.85f, 1f);
    /// <summary>The colour while something is inside.</summary>
    public Color occupiedColor = new(1f, 0.55f, 0.15f, 1f);

    int _inside;
    int _entries;
    Material? _material;

    /// <summary>How many colliders are inside now.</summary>
    public int Occupants => _inside;

    /// <summary>How many times something entered since the start.</summary>
    public int Entries => _entries;

    /// <summary>True while anything is inside.</summary>
    public bool IsOccupied => _inside > 0;

    /// <summary>The colour the volume shows now.</summary>
    public Color Color => IsOccupied ? occupiedColor : idleColor;

    protected override void Awake()
    {
        // Each volume gets its own material copy, so volumes light up one by one.
        if (TryGetComponent<MeshRenderer>(out var renderer)) _material = renderer.material;
        Show();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        _inside++;
        _entries++;
        Show();
    }

    protected override void OnTriggerExit(Collider other)
    {
        _inside = Math.Max(0, _inside - 1);
        Show();
    }

    void Show()
    {
        if (_material != null) _material.color = Color;
    }
}
