using Trazul.Engine;
using Trazul.Engine.Tweening;

namespace KelvoEngine;

public partial class Tile
{
    // ---- start-up --------------------------------------------------------------------------------------------

    /// <summary>
    /// Start-up of the cell, once: its grid address, its saved or default state, the lock or unlock as at
    /// start-up, and its panel. A cell may initialise its master first; a master chain that loops back is cut.
    /// </summary>
    public virtual void Initialise(bool load, bool setZXPositionValues)
    {
        if (_isInitialised || _isInitialising) return;
        _isInitialising = true;
        // A parent or master that initialised first may have unlocked this cell already; that stands.
        bool unlockedBefore = _isUnlocked;
        try
        {
            if (setZXPositionValues)
            {
                var local = transform.localPosition;
                _xPos = RoundToInt(local.X);
                _zPos = RoundToInt(local.Z);
                GameManager.OnTileCellsChanged();
            }
            // The level gate is read before anything asks whether the cell may be bought.
            if (_levelUpTile != null) _levelUpTile.Initialise();
            if (load) Load();
            if (unlockedBefore) _isUnlocked = true;
            if (_spawnedType != TileSpawner.SpawnType.None && _tileSpawner != null)
                _tileSpawner.SpawnTile(_spawnedType, TileSpawner.TileType.Blank, this, true);

            if (_isUnlocked)
            {
                if (!unlockedBefore) Unlock(false, false);
            }
            else Lock(true);

            StopPurchasing();
            TryUnlockOrRefreshUI(false);
            _bounds = new Bounds(Vector3.Zero, new Vector3(32f, 32f, 32f));
            _hasDoneFirstUpdate = true;
            _isInitialised = true;
        }
        finally
        {
            _isInitialising = false;
        }
        Raise(_onInitialised);
    }

    /// <summary>Nearest integer, halves to even.</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>The saved state for this cell's key, or the defaults: the master's state and the authored costs.</summary>
    public virtual void Load()
    {
        var record = SaveRecord;
        if (record is not null && record.TryGetLevelTileData(_pSaveKey, out bool unlocked, out var resources))
        {
            _isUnlocked = unlocked;
            _runtimeResourceRequirements = resources is not null ? SavedCosts(resources!) : CopyCosts(_resourceRequirements);
            // Saved amounts were paid down from the authored ones.
            _costBaseline = AuthoredAmounts();
            Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "{0} Level Tile data loaded: {1} {2} {3}", LOG_TAG, _pSaveKey, _isUnlocked ? "True" : "False", _id));
            return;
        }

        if (_masterTile != null && _masterTile != this && !_masterTile._isInitialised)
        {
            if (_masterTile._isInitialising)
                Debug.LogWarning(LOG_TAG + "Load: " + name + " and its master " + _masterTile.name + " name each other as master; the chain is cut here");
            else
                _masterTile.Initialise(true, true);
        }
        _isUnlocked = _masterTile != null && _masterTile != this && _masterTile._pIsUnlocked;
        RebuildRuntimeCosts(1);
        // A cell with nothing to pay is open from the start: it unlocks once, as at start-up, from Initialise.
        if (!_isUnlocked && WouldUnlockFromCosts()) _isUnlocked = true;
    }

    /// <summary>
    /// Rebuilds the remaining costs from the authored ones, keeping what has been paid already (remaining =
    /// authored - paid, never below 0), then refreshes the panel and unlocks when nothing is left to pay.
    /// </summary>
    public virtual void ApplyRuntimeResourceCosts(int lvl)
    {
        RebuildRuntimeCosts(lvl);
        TryUnlockOrRefreshUI(true);
    }

    void RebuildRuntimeCosts(int lvl)
    {
        var authored = _resourceRequirements ?? Array.Empty<ResourceRequirement>();
        var previous = _runtimeResourceRequirements;
        bool hasHistory = _costBaseline is not null && !ReferenceEquals(previous, authored);
        var fresh = new ResourceRequirement[authored.Length];
        var baseline = new int[authored.Length];
        for (int i = 0; i < authored.Length; i++)
        {
            var a = authored[i];
            if (a is null) continue;
            int paid = hasHistory ? PaidSoFar(i, a._resourceType, previous) : 0;
            fresh[i] = new ResourceRequirement(a._resourceType, Math.Max(0, a._amount - paid));
            baseline[i] = a._amount;
            Debug.Log(_pSaveKey + " :: " + lvl + " __ " + name + " _resourceRequirements: NTEST AMOUNT:" + fresh[i]!._amount);
        }
        _runtimeResourceRequirements = fresh;
        _costBaseline = baseline;
    }

    int PaidSoFar(int index, GlobalDefines.EResourceType type, ResourceRequirement[] previous)
    {
        if (_costBaseline is null || index >= _costBaseline.Length || index >= previous.Length) return 0;
        var p = previous[index];
        if (p is null || p._resourceType != type) return 0;
        return Math.Max(0, _costBaseline[index] - p._amount);
    }

    int[] AuthoredAmounts()
    {
        var authored = _resourceRequirements ?? Array.Empty<ResourceRequirement>();
        var amounts = new int[authored.Length];
        for (int i = 0; i < authored.Length; i++) amounts[i] = authored[i]?._amount ?? 0;
        return amounts;
    }

    /// <summary>
    /// The saved remaining costs, lined up with the authored ones. A saved list of another shape (costs authored
    /// since, reordered or dropped) keeps what was still owed per kind of payment; a kind the cell no longer asks
    /// for is dropped and a newly authored one is owed in full.
    /// </summary>
    ResourceRequirement[] SavedCosts(ResourceRequirement[] saved)
    {
        var authored = _resourceRequirements ?? Array.Empty<ResourceRequirement>();
        if (_isUnlocked) return CopyCosts(saved);
        if (SameShape(authored, saved)) return CappedCosts(authored, saved);

        Debug.LogWarning(LOG_TAG + "Load: The saved costs of " + _pSaveKey + " (" + name + ") do not match its authored costs; what was owed is kept per kind");
        var result = new ResourceRequirement[authored.Length];
        var used = new bool[saved.Length];
        for (int i = 0; i < authored.Length; i++)
        {
            var a = authored[i];
            if (a is null) continue;
            int amount = a._amount;
            for (int j = 0; j < saved.Length; j++)
            {
                if (used[j] || saved[j] is null || saved[j]._resourceType != a._resourceType) continue;
                used[j] = true;
                amount = Math.Clamp(saved[j]._amount, 0, Math.Max(0, a._amount));
                break;
            }
            result[i] = new ResourceRequirement(a._resourceType, amount);
        }
        return result;
    }

    // A saved remaining cost above what the cell asks for would sell it dearer than authored (a damaged record, or
    // a cost lowered since): it is owed at the authored amount.
    ResourceRequirement[] CappedCosts(ResourceRequirement[] authored, ResourceRequirement[] saved)
    {
        var copy = CopyCosts(saved);
        for (int i = 0; i < copy.Length; i++)
        {
            var a = authored[i];
            var c = copy[i];
            if (a is null || c is null || c._amount <= a._amount) continue;
            Debug.LogWarning(LOG_TAG + "Load: The saved cost " + c._amount + " of " + c._resourceType + " for " + _pSaveKey + " (" + name
                + ") is above its authored cost " + a._amount + "; the authored cost is owed");
            copy[i] = new ResourceRequirement(a._resourceType, a._amount);
        }
        return copy;
    }

    static bool SameShape(ResourceRequirement[] authored, ResourceRequirement[] saved)
    {
        if (authored.Length != saved.Length) return false;
        for (int i = 0; i < authored.Length; i++)
        {
            if ((authored[i] is null) != (saved[i] is null)) return false;
            if (authored[i] is not null && authored[i]._resourceType != saved[i]._resourceType) return false;
        }
        return true;
    }

    static ResourceRequirement[] CopyCosts(ResourceRequirement[]? source)
    {
        if (source is null) return Array.Empty<ResourceRequirement>();
        var copy = new ResourceRequirement[source.Length];
        for (int i = 0; i < source.Length; i++)
            if (source[i] is { } s) copy[i] = new ResourceRequirement(s._resourceType, s._amount);
        return copy;
    }

    bool WouldUnlockFromCosts() =>
        _tileLocked != null && _masterTile == null && _tileSpawner == null && !HasAmountLeft(_runtimeResourceRequirements);

    static bool HasAmountLeft(ResourceRequirement[]? costs)
    {
        if (costs is null) return false;
        for (int i = 0; i < costs.Length; i++) if (costs[i] is { } c && c._amount > 0) return true;
        return false;
    }

    /// <summary>True when at least one authored cost is set.</summary>
    public bool HasAuthoredCosts()
    {
        var authored = _resourceRequirements;
        if (authored is null) return false;
        for (int i = 0; i < authored.Length; i++) if (authored[i] is not null) return true;
        return false;
    }

    /// <summary>Redraws the panel and unlocks the cell when nothing is left to pay.</summary>
    public virtual void TryUnlockOrRefreshUI(bool duringGameplay)
    {
        if (_tileLocked == null || _masterTile != null) return;
        _tileLocked.Setup(_runtimeResourceRequirements, _tileSpawner, _adIcon, _isAd);
        if (HasAmountLeft(_runtimeResourceRequirements)) return;
        if (_tileSpawner == null && !_isUnlocked) Unlock(duringGameplay, false);
    }

    /// <summary>Replaces the remaining costs (tutorial and debug tools).</summary>
    public virtual void OverrideResourcesForFtue(ResourceRequirement[]? resources)
    {
        _runtimeResourceRequirements = CopyCosts(resources);
        _costBaseline = null;
    }

    /// <summary>Marks a cell built from a blueprint: its costs become the given ones, each at least 1.</summary>
    public virtual void SetSpawnedFromBluePrint(TileSpawner.SpawnType spawnType, ResourceRequirement[]? tileResources, bool blueprint)
    {
        var given = tileResources ?? Array.Empty<ResourceRequirement>();
        _resourceRequirements = given;
        var remaining = new ResourceRequirement[given.Length];
        for (int i = 0; i < given.Length; i++)
            if (given[i] is { } g) remaining[i] = new ResourceRequirement(g._resourceType, Math.Max(1, RoundToInt(g._amount)));
        _runtimeResourceRequirements = remaining;
        _costBaseline = AuthoredAmounts();
        _spawnedFromBluePrint = blueprint;
        _spawnedType = spawnType;
    }

    /// <summary>Takes over the identity and grid address of the cell this one replaces.</summary>
    public virtual void SetupInherrited(Tile srcTile, TileSpawner.SpawnType spawnType, TileSpawner.TileType tileType)
    {
        if (srcTile != null)
        {
            _id = srcTile._id;
            _xPos = srcTile._xPos;
            _zPos = srcTile._zPos;
            GameManager.OnTileCellsChanged();
        }
        _spawnedType = spawnType;
        _tileType = tileType;
    }

    // ---- lock and unlock -------------------------------------------------------------------------------------

    /// <summary>Shows the locked state (start-up only).</summary>
    public virtual void Lock(bool dispayCanvas)
    {
        if (_tileLocked != null)
        {
            _tileLocked.gameObject.SetActive(true);
            _tileLocked.ToggleVisual(dispayCanvas && _masterTile == null, true);
        }
        if (_unlocked != null) _unlocked.SetActive(false);
        _isUnlocked = false;
    }

    /// <summary>Listener on the master's unlock: this cell unlocks with it.</summary>
    public virtual void OnMasterTileUnlocked(bool duringGameplay)
    {
        // While this cell initialises (it may be initialising its master right now) its own start-up reads the
        // master's state and unlocks once; unlocking here as well would run the sequence twice.
        if (_isUnlocked || _isInitialising) return;
        Unlock(duringGameplay, false);
    }

    /// <summary>
    /// The unlock sequence: obstacles, panel, contents and effects, nested cells, the cells it masters, the refresh
    /// of every cell's offer, then the events. The cells an unlock opens unlock inside it without a refresh of their
    /// own, so the board is refreshed once per unlock however many cells the cascade opened.
    /// </summary>
    public virtual void Unlock(bool duringGameplay, bool nested)
    {
        var isle = Isle;
        isle._unlockDepth++;
        try { UnlockThisCell(duringGameplay, nested); }
        finally
        {
            if (--isle._unlockDepth == 0 && isle._boardRefreshPending)
            {
                isle._boardRefreshPending = false;
                RefreshAllLockedVisuals();
            }
        }
    }

    void UnlockThisCell(bool duringGameplay, bool nested)
    {
        if (duringGameplay)
        {
            if (_panTargetOnUnlock != null) GameManager.PanFollowCameraToTarget(_panTargetOnUnlock.transform, 2.75f);
            TileWorldObstacleManager.UpdateTileWorldObstacle(this, false);
            if (!nested)
            {
                var children = GetComponentsInChildren<Tile>(true);
                for (int i = 0; i < children.Length; i++)
                {
                    // A priced nested cell now waits to be bought on its cell; one already open stays open.
                    var child = children[i];
                    if (child != this) TileWorldObstacleManager.UpdateTileWorldObstacle(child, child.HasAuthoredCosts() && !child._isUnlocked);
                }
            }
        }

        _isPurchasingDisabled = false;
        _isPurchasing = false;

        if (_tileLocked != null)
        {
            _tileLocked.ToggleVisual(false, true);
            // An unlocked cell must let walkers in: its lock obstacle goes off with the panel.
            _tileLocked.ToggleObstacle(false);
            _tileLocked.gameObject.SetActive(false);
        }

        bool effects = duringGameplay && _hasDoneFirstUpdate && PastSceneStartGrace;
        if (_unlocked != null) _unlocked.SetActive(true);
        if (effects && _animateUnlock) PlayUnlockEffects();

        UnlockNestedCells(duringGameplay);
        StartContents(duringGameplay);
        _isUnlocked = true;

        if (duringGameplay && !string.IsNullOrEmpty(_id) && _tileProgression.TryGetValue(_id, out int n))
        {
            if (n - 1 >= 0) Debug.Log("ProgressionStatus.Complete Level_" + (n - 1));
            Debug.Log("ProgressionStatus.Start Level_" + n);
        }

        if (_animateUnlock && effects && _unlocked != null)
            _unlocked.transform.DOLocalJump(_unlocked.transform.localPosition, 1.618f, 2, 1f);

        // The mastered cells open before the board is refreshed (their own listeners on this cell's event then find
        // them open), so one refresh covers the whole cascade.
        for (int i = 0; i < _slaves.Count; i++)
            if (_slaves[i] != null) _slaves[i].OnMasterTileUnlocked(duringGameplay);
        var isle = Isle;
        if (isle._unlockDepth > 1) isle._boardRefreshPending = true;
        else
        {
            isle._boardRefreshPending = false;
            RefreshAllLockedVisuals();
        }

        RaiseUnlock(_onUnlock, duringGameplay);
        var any = Isle._onAnyTileUnlocked;
        if (any is not null)
            foreach (var d in any.GetInvocationList()) SafeInvoke(() => ((Action<Tile>)d)(this));
        var survives = Run._onAnyTileUnlockedSurvivesLevelLoad;
        if (survives is not null)
            foreach (var d in survives.GetInvocationList()) SafeInvoke(() => ((Action<Tile, bool>)d)(this, duringGameplay));

        // A cell bought in play is on disk before anything else can happen. The cells its unlock opens (nested or
        // mastered) save with it, in one write once the whole cascade is open.
        if (duringGameplay && !nested && isle._unlockDepth == 1) SaveData.SaveNow("unlocked " + _id);
    }

    void PlayUnlockEffects()
    {
        var t = transform;
        if (!Tweens.IsTweening(t))
        {
            t.DOKill();
            t.localScale = Vector3.One;
            t.DOPunchScale(new Vector3(0.75f, 0.75f, 0.75f), 0.5f, 10, 1f).SetEase(Ease.InElastic)
                .OnComplete(() => { if (this != null) transform.localScale = Vector3.One; });
        }
        if (_unlockedPfx != null) _unlockedPfx.Play();
        if (_spawnedFromBluePrint)
        {
            if (!FtueController.GetFirstBlueprintHasBeenPlaced()) FtueController.FirstBlueprintPlaced();
            Shake(2f, 2f);
            SpawnFX();
        }
        if (_masterTile == null && Time.time - 1f > Isle._lastUnlockSfxTime)
        {
            Isle._lastUnlockSfxTime = Time.time;
            AudioHelper.PlaySfx(GlobalDefines.AUDIO_SFX_TILE_UNLOCK);
        }
    }

    void UnlockNestedCells(bool duringGameplay)
    {
        var children = GetComponentsInChildren<Tile>(true);
        for (int i = 0; i < children.Length; i++)
        {
            var child = children[i];
            if (child == this || child._isUnlocked) continue;
            if (child.HasAuthoredCosts())
            {
                Debug.Log("NEST TILE: Show Locked " + child.name);
                var record = SaveRecord;
                child.RebuildRuntimeCosts(record is not null ? record._data._currentLvl : 0);
                // Refreshed as the parent unlocks: a nested cell with nothing left to pay opens at start-up as at start-up.
                child.TryUnlockOrRefreshUI(duringGameplay);
                if (!child._isUnlocked && child._tileLocked != null) child._tileLocked.ToggleVisual(true, false);
            }
            else
            {
                Debug.Log("NEST TILE: Unlock");
                child.Unlock(duringGameplay, true);
            }
        }
    }

    void StartContents(bool duringGameplay)
    {
        if (duringGameplay)
        {
            var producers = GetComponentsInChildren<ItemProducer>(false);
            for (int i = 0; i < producers.Length; i++)
            {
                if (!producers[i].isActiveAndEnabled) continue;
                producers[i].StartProductionOfItems();
                break;
            }
        }
        else
        {
            var refill = GetComponent<StockRefill>();
            if (refill != null) refill.StartStockRefill(0f);
        }
    }

    /// <summary>An instance of the spawn effect under the cell, gone after 7 s.</summary>
    public virtual void SpawnFX()
    {
        if (_spawnedPfx == null) return;
        var fx = Instantiate(_spawnedPfx, transform);
        Destroy(fx, 7f);
    }

    // ---- event helpers ---------------------------------------------------------------------------------------

    static void Raise(Action? handlers)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList()) SafeInvoke((Action)d);
    }

    static void RaiseUnlock(Action<bool>? handlers, bool duringGameplay)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList()) SafeInvoke(() => ((Action<bool>)d)(duringGameplay));
    }

    // A failing listener must not cut the rest of an unlock short.
    static void SafeInvoke(Action a)
    {
        try { a(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
