namespace Trazul.Engine.Navigation;

/// <summary>The link an agent stands on: its ground points in the direction of crossing, and the link itself.</summary>
public struct OffMeshLinkData
{
    /// <summary>True while the agent stands on a link; every other field is empty otherwise.</summary>
    public bool valid;

    /// <summary>Whether the link is still activated.</summary>
    public bool activated;

    /// <summary>The ground point the crossing starts from.</summary>
    public Vector3 startPos;

    /// <summary>The ground point the crossing ends on.</summary>
    public Vector3 endPos;

    /// <summary>The link component crossed.</summary>
    public OffMeshLink? offMeshLink;
}
