using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.Tweening;

namespace KelvoEngine;

/// <summary>One plate of a conveyor grid's ring: its look by state, and its jump to the next place.</summary>
public class ConveyorTile : Behaviour
{
    public const string LOG_TAG = "[ConveyorTile] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    public enum eTileState
    {
        UNKNOWN = 0,
        FIXED_IN_PLACE = 1,
        MOVE_ON_GRID = 2,
    }

    public eTileState _state = eTileState.MOVE_ON_GRID;
    public MeshRenderer? _tileRend;
    [NonSerialized] public ConveyorGrid? _parentGrid;
    [NonSerialized] bool _isJumping;

    /// <summary>True from the start of a jump until it lands.</summary>
    public bool _pIsJumping => _isJumping && Tweens.IsTweening(transform);

    protected override void Start()
    {
        if (_parentGrid == null) _parentGrid = GetComponentInParent<ConveyorGrid>(true);
        SetMaterial(null);
    }

    public virtual void SetState(eTileState state)
    {
        _state = state;
        SetMaterial(null);
    }

    public virtual void SetMaterial(Material? material)
    {
        if (material == null && _parentGrid != null)
            material = _state == eTileState.FIXED_IN_PLACE ? _parentGrid._fixedInPlaceMat : _parentGrid._moveOnGridMat;
        if (_tileRend != null && material != null) _tileRend.sharedMaterial = material;
    }

    /// <summary>Jumps to the world point, later by 0.125 s per place of indexOffset; counted in the grid while in the air.</summary>
    public virtual void MoveToAnim(Vector3 to, int indexOffset)
    {
        if (_parentGrid == null) _parentGrid = GetComponentInParent<ConveyorGrid>(true);
        var grid = _parentGrid;
        if (grid != null) grid.TILES_IN_MOTION_COUNT++;
        _isJumping = true;
        transform.DOJump(to, ConveyorGrid.JUMP_POWER, 1, ConveyorGrid.JUMP_TIME + ConveyorGrid.STAGGER_TIME * indexOffset)
            .SetEase(Ease.OutExpo)
            .OnComplete(() =>
            {
                _isJumping = false;
                if (grid != null && grid.TILES_IN_MOTION_COUNT > 0) grid.TILES_IN_MOTION_COUNT--;
            });
    }
}
