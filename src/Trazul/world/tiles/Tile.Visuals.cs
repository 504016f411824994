using Trazul.Engine;
using Trazul.Engine.Navigation;
using Trazul.Engine.Physics;
using Trazul.Engine.Tweening;

namespace KelvoEngine;

public partial class Tile
{
    public const int NORTH = 0;
    public const int EAST = 1;
    public const int SOUTH = 2;
    public const int WEST = 3;

    // ---- the offer rule --------------------------------------------------------------------------------------

    /// <summary>
    /// Shows the panel of a locked cell that borders an unlocked one and whose path test passes (on land: whose
    /// path is open); a slave cell never shows its own panel, and nested panels appear only through their parent.
    /// </summary>
    public virtual void UpdateLockedVisual(bool checkLinked)
    {
        // A cell that has not initialised has no grid address yet: it would find the neighbours of (0, 0). The
        // start-up's pass after every cell has initialised gives it its offer.
        if (!_isInitialised && !_isInitialising) return;
        GameManager.FillTileNeighbours(this, _neighbours);

        _linearPathUnlocked = !checkLinked || PathListOpen();

        bool show;
        if (_isObjectOnLand)
        {
            show = _linearPathUnlocked || _linearTilePathUnlocks is null || _linearTilePathUnlocks.Count == 0;
        }
        else
        {
            show = false;
            if (!_isUnlocked && _linearPathUnlocked)
            {
                for (int i = 0; i < 4; i++)
                {
                    var n = _neighbours[i];
                    if (n != null && n._isUnlocked)
                    {
                        show = true;
                        Debug.Log(name + " TEST ");
                        break;
                    }
                }
            }
        }

        if (_tileLocked != null) _tileLocked.ToggleVisual(show && _masterTile == null, true);
    }

    bool PathListOpen()
    {
        var list = _linearTilePathUnlocks;
        if (list is null || list.Count == 0) return true;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && list[i]!._isUnlocked) return true;
        return false;
    }

    public virtual void HideLockedVisual()
    {
        if (_tileLocked != null) _tileLocked.ToggleVisual(false, true);
    }

    public virtual void UpdateRoundedEdges()
    {
        if (_groundManager != null) _groundManager.UpdatePerimeter(_neighbours);
    }

    /// <summary>Whether the panel is showing (its fade above 0): what the player checks before buying.</summary>
    public virtual bool GetLockedVisible() => _tileLocked != null && _tileLocked.IsLockedVisualVisible();

    // ---- the purchase gate -----------------------------------------------------------------------------------

    public virtual void DisablePurchasing(bool updateCanvas)
    {
        _isPurchasingDisabled = true;
        if (_lockedCanvas == null) return;
        if (updateCanvas) _lockedCanvas.SetActive(false);
        LogGate("DisablePurchasing:");
    }

    public virtual void EnablePurchasing(bool updateCanvas)
    {
        // A cell behind a closed level gate stays closed to purchase (not merely left as it was, which is open).
        if (_levelUpTile != null && !_levelUpTile._isLevelUnlocked)
        {
            _isPurchasingDisabled = true;
            return;
        }
        _isPurchasingDisabled = false;
        if (_lockedCanvas == null) return;
        if (updateCanvas) _lockedCanvas.SetActive(true);
        LogGate("EnablePurchasing:");
    }

    void LogGate(string what)
    {
        var p = transform.position;
        Debug.Log("UpdateAllTileLockedVisuals " + what + _id + " : " + name + " x:" + p.X.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " z:" + p.Z.ToString(System.Globalization.CultureInfo.InvariantCulture) + " locked active:" + (_lockedCanvas!.activeSelf ? "True" : "False"));
    }

    // ---- level gate queries ----------------------------------------------------------------------------------

    public TileLevelLocked? GetLevelUpTile() => _levelUpTile != null ? _levelUpTile : null;
    public bool IsTileLockShowing() => _levelUpTile != null && _levelUpTile.IsLockShowing();
    /// <summary>Whether the level gate lets the cell be bought: its stored state, not whether its panel happens to show.</summary>
    public bool IsLevelUnlocked() => _levelUpTile == null || _levelUpTile._isLevelUnlocked;

    // ---- neighbour and path queries --------------------------------------------------------------------------

    /// <summary>A random unlocked neighbour not in the exclusions; null when none qualifies or none was computed.</summary>
    public virtual Tile? GetRandomUnlockedNeighbourTile(Tile?[]? excluedTiles)
    {
        Span<int> picks = stackalloc int[4];
        int count = 0;
        for (int i = 0; i < _neighbours.Length && i < 4; i++)
        {
            var n = _neighbours[i];
            if (n == null || !n._pIsUnlocked) continue;
            if (excluedTiles is not null && Array.IndexOf(excluedTiles, n) >= 0) continue;
            picks[count++] = i;
        }
        if (count == 0) return null;
        return _neighbours[picks[EngineRandom.Range(0, count)]];
    }

    public virtual bool HasValidPathToMasterTile()
    {
        if (_masterTile == null) return false;
        return HasValidPathToTarget(_masterTile.transform.position, NavMesh.AllAreas);
    }

    public virtual bool HasValidPathToTarget(Vector3 target, int layerMask)
    {
        var path = new NavMeshPath();
        return NavMesh.CalculatePath(transform.position, target, layerMask, path) && path.status == NavMeshPathStatus.PathComplete;
    }

    // ---- tilt and shake --------------------------------------------------------------------------------------

    /// <summary>
    /// The player stepped on or off this cell, or it was shaken: it tilts or settles again. A cell at rest with the
    /// player elsewhere leaves the frame's updates until then.
    /// </summary>
    public void WakeTilt()
    {
        if (!_removeTilt) WantsUpdate = true;
    }

    protected override void Update()
    {
        if (_removeTilt)
        {
            WantsUpdate = false;
            return;
        }
        var player = GameManager._pPlayer;
        if (player == null) return;
        // With the player off every cell (sea, badlands) a leaning cell still settles back rather than staying tilted.
        var under = TileUnderFoot(player);

        var t = transform;
        if (under == this && player._pCurrentBehaviourType == BehaviourBase.EBehaviour.PLAYER_MOVE_ON_WORLD)
        {
            var toPlayer = player._pPosition - t.position;
            if (toPlayer.LengthSquared() < 1e-8f) return;
            var d = Vector3.Normalize(toPlayer);
            var axis = Vector3.Cross(d, Vector3.UnitY);
            if (axis.LengthSquared() < 1e-8f) return;
            var horizontal = Vector3.Cross(Vector3.UnitY, axis);
            float a = Vectors.Angle(d, horizontal);
            float target = Vector3.Dot(d, Vector3.UnitY) >= 0f ? -a : a;
            target = Math.Clamp(target, -_tiltMaxAngle, _tiltMaxAngle);
            _currentAngle += (target - _currentAngle) * Math.Clamp(Time.deltaTime * TILT_SPEED, 0f, 1f);
            t.rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), _currentAngle * (MathF.PI / 180f));
        }
        else if (t.rotation != _originalRotation)
        {
            var next = Quaternion.Slerp(t.rotation, _originalRotation, Math.Clamp(Time.deltaTime * TILT_REBOUND_SPEED, 0f, 1f));
            // The easing never quite arrives: land on the rest pose so a settled cell stops touching its rotation.
            t.rotation = Quaternions.Angle(next, _originalRotation) < 0.01f ? _originalRotation : next;
            _currentAngle = 0f;
        }
        // Settled with the player on another cell, and not shaking: nothing to do until the player steps on it.
        else if (under != this && !Tweens.IsTweening(t)) WantsUpdate = false;
    }

    /// <summary>A rotation shake, unless tilt is removed or the cell is already animating.</summary>
    public virtual void Shake(float duration, float strength)
    {
        var t = transform;
        if (_removeTilt || Tweens.IsTweening(t)) return;
        WakeTilt();
        t.DOKill();
        t.DOShakeRotation(duration, strength, 10, 90f, true);
        t.localScale = Vector3.One;
    }

    // ---- authoring -------------------------------------------------------------------------------------------

    /// <summary>Snaps the cell onto the 16-unit grid at ground height and sizes its trigger box.</summary>
    public virtual void SnapTileToGridAndSetColliderSize()
    {
        if (_snapToGrid) transform.position = SnapToGrid(transform.position);
        if (_collider == null) _collider = GetComponent<BoxCollider>();
        if (_collider == null) _collider = gameObject.AddComponent<BoxCollider>();
        float side = GlobalDefines.TILE_SIZE * SKIN_WIDTH;
        _collider.size = new Vector3(side, 3f, side);
        _collider.isTrigger = true;
    }

    /// <summary>The nearest grid point at ground height (halves to even).</summary>
    public static Vector3 SnapToGrid(Vector3 p)
    {
        float size = GlobalDefines.TILE_SIZE;
        return new Vector3(size * MathF.Round(p.X / size, MidpointRounding.ToEven), 0f, size * MathF.Round(p.Z / size, MidpointRounding.ToEven));
    }
}
