namespace Trazul.Engine.Rendering;

/// <summary>A change of one sphere of a <see cref="CullingGroup"/>: visibility and distance band now and before.</summary>
public readonly struct CullingGroupEvent
{
    public CullingGroupEvent(int index, bool isVisible, bool wasVisible, int currentDistance, int previousDistance)
    {
        this.index = index;
        this.isVisible = isVisible;
        this.wasVisible = wasVisible;
        this.currentDistance = currentDistance;
        this.previousDistance = previousDistance;
    }

    public int index { get; }
    public bool isVisible { get; }
    public bool wasVisible { get; }
    public bool hasBecomeVisible => isVisible && !wasVisible;
    public bool hasBecomeInvisible => !isVisible && wasVisible;
    /// <summary>The distance band now (index into the bounding distances; their count means beyond the last).</summary>
    public int currentDistance { get; }
    public int previousDistance { get; }
}
