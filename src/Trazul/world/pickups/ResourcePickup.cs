using Trazul.Engine;
using Trazul.Engine.Physics;

namespace KelvoEngine;

/// <summary>A resource lying in the world (a driftwood log, a rope coil): one unit of its type; authored values only for now.</summary>
public class ResourcePickup : Behaviour
{
    public const string LOG_TAG = "[ResourcePickup] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    public GlobalDefines.EResourceType _resourceType;
    public GameObject? _ftueArrow;
    public BoxCollider? _collider;
    /// <summary>Seconds between the touch and the unit reaching the store.</summary>
    public float _addToInvDelay;
    /// <summary>The tutorial stage kind this pickup's arrow belongs to; NONE leaves the arrow to <see cref="ToggleFtueArrow"/>.</summary>
    public FtueStageModifier.EFtueStageType _ftueStageType = FtueStageModifier.EFtueStageType.NONE;
    /// <summary>The pool that made this instance; null for pickups placed in the scene.</summary>
    [NonSerialized] public PrefabPool? _pool;

    public GlobalDefines.EResourceType _pResourceType
    {
        get => _resourceType;
        set => _resourceType = value;
    }

    /// <summary>Collider on or off, the arrow shown or hidden, and the stage kind when one is given.</summary>
    public void Setup(bool isColliderEnabled, bool showFtueArrow, FtueStageModifier.EFtueStageType stageType)
    {
        if (_collider != null) _collider.enabled = isColliderEnabled;
        ToggleFtueArrow(showFtueArrow);
        if (stageType != FtueStageModifier.EFtueStageType.NONE) _ftueStageType = stageType;
    }

    public void ToggleFtueArrow(bool isActive)
    {
        if (_ftueArrow != null) _ftueArrow.SetActive(isActive);
    }

    // A pickup that belongs to a tutorial stage kind shows its arrow exactly while the tutorial is at that kind
    // (the North Isle asks for wood and rope when a payment stops short of them).
    protected override void FixedUpdate()
    {
        var arrow = _ftueArrow;
        if (arrow == null || _ftueStageType == FtueStageModifier.EFtueStageType.NONE) return;
        bool show = _ftueStageType == FtueController._ftueStageType;
        if (arrow.activeSelf != show) arrow.SetActive(show);
    }
}
