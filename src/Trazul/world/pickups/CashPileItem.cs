using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>One banknote of a turret's cash pile, or a pooled note in flight; authored values only for now.</summary>
public class CashPileItem : Behaviour
{
    public const string LOG_TAG = "[CashPileItem] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    /// <summary>The note's visible parts.</summary>
    public GameObject?[] _models = Array.Empty<GameObject?>();
    public ReactBounce? _react;
    /// <summary>The first one gives the note's size.</summary>
    public MeshRenderer?[] _activeMeshRends = Array.Empty<MeshRenderer?>();
    public TrailRenderer? _trailRenderer;
}
