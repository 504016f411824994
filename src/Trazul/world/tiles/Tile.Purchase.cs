using System.Collections;
using Trazul.Engine;

namespace KelvoEngine;

// Paying for a locked cell while the player faces it: one routine per cell takes the remaining costs in small,
// accelerating steps and flies an icon from the HUD to the cell for each; the cell checks whether it is paid only
// when an icon lands, so the panel counts down and the cell unlocks in step with the flights. A coin step waits
// for the previous coin icon (of any cell) to land. Every flight ends with a landing, also when it is cut short,
// so no routine waits for ever and nothing paid is lost.
public partial class Tile
{
    public const float PURCHASE_SPEED_GROWTH_COIN = 1.441f;
    public const float PURCHASE_SPEED_GROWTH_RESOURCE = 1.075f;
    public const float PURCHASE_SPEED_COIN_CAP = 200f;
    public const float PURCHASE_STEP_SECONDS = 0.05f;
    /// <summary>Seconds after a scene load before landings shake the camera and the cell.</summary>
    public const float PURCHASE_EFFECT_GRACE = 2f;

    [NonSerialized] Coroutine? _purchaseRoutine;
    [NonSerialized] bool _purchaseRoutineRunning;
    [NonSerialized] int _flightsInAir;

    /// <summary>True while this cell's payment routine runs.</summary>
    public bool _pIsPaymentRunning => _purchaseRoutineRunning;

    /// <summary>Icons flying to this cell now.</summary>
    public int _pFlightsInAir => _flightsInAir;

    /// <summary>
    /// Called every frame while the player faces the cell and its cost panel shows: starts the payment routine once.
    /// A spawner cell or an advert cell is never bought this way; an unlocked cell, or a master cell with nothing to
    /// pay, stops paying instead.
    /// </summary>
    public virtual void Purchase()
    {
        if (_tileSpawner != null || _isAd) return;
        bool payable = !_isUnlocked && (_runtimeResourceRequirements.Length > 0 || _masterTile == null);
        if (!payable)
        {
            StopPurchasing();
            return;
        }
        if (_isPurchasing && _purchaseRoutineRunning) return;
        _isPurchasing = true;
        if (_purchaseRoutineRunning) return;
        _purchaseRoutineRunning = true;
        _purchaseRoutine = StartCoroutine(PurchaseRoutine());
        if (_purchaseRoutine == null) _purchaseRoutineRunning = false;
    }

    /// <summary>Ends the payment after the step under way; the icons in the air still land and count.</summary>
    public virtual void StopPurchasing()
    {
        bool wasPurchasing = _isPurchasing;
        _isPurchasing = false;
        _prevPitch = 1f;
        if (wasPurchasing) Debug.Log(LOG_TAG + "StopPurchasing: Stop Purchasing");
        // Where the tutorial shows its arrows, a payment that ends still owing wood or rope the player does not
        // hold points the player at the pickups. The stop of every cell at start-up is no payment and says nothing.
        if (wasPurchasing && FtueController.ShouldShowFtueArrows(false) && IsShortOfWoodOrRope()) FtueController.OnResourceNeeded();
    }

    /// <summary>True when a remaining wood or rope cost is more than the store holds of it.</summary>
    public bool IsShortOfWoodOrRope()
    {
        var costs = _runtimeResourceRequirements;
        if (costs == null) return false;
        for (int i = 0; i < costs.Length; i++)
        {
            var c = costs[i];
            if (c == null || c._amount <= 0) continue;
            if (c._resourceType is not (GlobalDefines.EResourceType.WOOD or GlobalDefines.EResourceType.ROPE)) continue;
            if (ResourceManager.GetResource(c._resourceType) < c._amount) return true;
        }
        return false;
    }

    IEnumerator PurchaseRoutine()
    {
        float purchaseSpeed = 1f;
        int deductTotal = 0;
        var step = _purchaseStep ?? new WaitForSeconds(PURCHASE_STEP_SECONDS);
        Debug.Log(LOG_TAG + "PurchaseRoutine: Start Purchase " + _id);
        try
        {
            while (true)
            {
                if (!StillPaying()) yield break;
                // In the background the game takes nothing: the close has saved, and a step taken now would be
                // lost to a quit or a kill that follows.
                while (InBackground)
                {
                    yield return null;
                    if (!StillPaying()) yield break;
                }
                while (COIN_IN_MOTION)
                {
                    yield return null;
                    // The player may walk off while another coin is in the air: nothing more is taken then.
                    if (!StillPaying()) yield break;
                }

                var costs = _runtimeResourceRequirements;
                int count = costs.Length;
                for (int i = 0; i < count; i++)
                {
                    if (!StillPaying() || InBackground) break;
                    var requirement = costs[i];
                    if (requirement == null || requirement._amount <= 0) continue;

                    if (requirement._resourceType == GlobalDefines.EResourceType.COIN)
                    {
                        int deduct = Math.Min(Math.Max(requirement._amount, 0), (int)purchaseSpeed);
                        deduct = Math.Min(deduct, Math.Max(0, CurrencyManager._coins));
                        if (purchaseSpeed < PURCHASE_SPEED_COIN_CAP) purchaseSpeed *= PURCHASE_SPEED_GROWTH_COIN;
                        deductTotal += deduct;
                        bool paid = deduct > 0;
                        // A player standing at a cell without coins makes no step, and logs none: this runs every frame.
                        if (!paid) continue;
                        CurrencyManager.DeductCoins(deduct);
                        requirement._amount -= deduct;
                        SendCoin(CoinDisplayPosition(), deduct);
                        StepFeedback(true);
                        Debug.Log(LOG_TAG + "PurchaseRoutine: Purchase COIN deductAmount:" + deduct + " deductTotal:" + deductTotal + " requirement._amount:" + requirement._amount);
                        yield return step;
                        continue;
                    }

                    var type = requirement._resourceType;
                    int take = Math.Min(Math.Min(ResourceManager.GetResource(type), (int)purchaseSpeed), requirement._amount);
                    purchaseSpeed *= PURCHASE_SPEED_GROWTH_RESOURCE;
                    if (take <= 0 || !ResourceManager.TryGetResource(type, take)) continue;
                    requirement._amount -= take;
                    SendResource(SlotDisplayPosition(type), type);
                    StepFeedback(false);
                    yield return step;
                }
                yield return null;
            }
        }
        finally
        {
            _purchaseRoutineRunning = false;
            _purchaseRoutine = null;
        }
    }

    bool StillPaying() => _isPurchasing && !_isUnlocked && EngineObject.IsAlive(this);

    static bool InBackground => AppOpenCloseEvents._pHasHandledAppClose;

    void StepFeedback(bool poof)
    {
        if (_tileLocked != null) _tileLocked.DoScalePopAnimation();
        HapticManager.DoHaptic(eHapticType.SELECTION);
        if (!poof) return;
        var fx = ObjectPool.AllocatePoofPfxFromPool(transform.position);
        if (fx != null) ObjectPool.ReturnPoofPfxToPool(fx, 3f);
    }

    static Vector3 CoinDisplayPosition()
    {
        var hud = ScreenGame._pInstance;
        return hud != null ? hud._pCoinPosition : Vector3.Zero;
    }

    static Vector3 SlotDisplayPosition(GlobalDefines.EResourceType type)
    {
        var hud = ScreenGame._pInstance;
        return hud != null ? hud.GetSlotPosition(type) : Vector3.Zero;
    }

    /// <summary>
    /// Flies one coin icon from a HUD point to the cell and returns at once. While it is in the air no cell takes
    /// another coin step; its landing (or its cut) refreshes the cell, which unlocks when nothing is left to pay.
    /// </summary>
    public async void SendCoin(Vector3 fromPos, int amount)
    {
        AudioHelper.PlaySfx(GlobalDefines.AUDIO_SFX_WHOOSH);
        COIN_IN_MOTION = true;
        _flightsInAir++;
        var runtime = EngineRuntime.Current;
        bool landed = false;
        void Land()
        {
            if (landed || !ReferenceEquals(runtime, EngineRuntime.Current)) return;
            landed = true;
            try { OnCoinLanded(amount); }
            finally
            {
                _flightsInAir--;
                COIN_IN_MOTION = false;
            }
        }
        await Fly(fromPos, 0.125f, 0.062f, 0.09f, ScreenLayerEffects.EMoverType.COIN, Land);
    }

    /// <summary>Flies one resource icon from its HUD slot to the cell and returns at once; its landing refreshes the cell.</summary>
    public async void SendResource(Vector3 fromPos, GlobalDefines.EResourceType resourceType)
    {
        AudioHelper.PlaySfx(GlobalDefines.AUDIO_SFX_WHOOSH);
        _flightsInAir++;
        var runtime = EngineRuntime.Current;
        bool landed = false;
        void Land()
        {
            if (landed || !ReferenceEquals(runtime, EngineRuntime.Current)) return;
            landed = true;
            try { OnResourceLanded(); }
            finally { _flightsInAir--; }
        }
        await Fly(fromPos, 0f, 0f, 0.35f, ResourceManager.ResourceToMoverType(resourceType), Land);
    }

    // The flight's end runs exactly once whatever happens to it: no effects layer, an empty pool, a cut, a failure.
    async Task Fly(Vector3 fromPos, float upVelocity, float upDuration, float speed, ScreenLayerEffects.EMoverType type, Action land)
    {
        var layer = ScreenLayerEffects._pInstance;
        if (layer == null)
        {
            land();
            return;
        }
        try
        {
            await layer.StartMover(fromPos, transform.position, upVelocity, upDuration, speed, 0f, type, ScreenLayerEffects.EMoverAction.UI_TO_WORLD, land);
        }
        catch (Exception e)
        {
            Debug.LogError(LOG_TAG + "Fly: the " + type + " flight to " + _id + " failed; landing it at once: " + e.Message);
            land();
        }
    }

    void OnCoinLanded(int amount)
    {
        if (!EngineObject.IsAlive(this)) return;
        LandingImpact(1f, 0.125f);
        var source = AudioHelper.PlaySfx(GlobalDefines.AUDIO_SFX_COIN_GAIN);
        float pitch = MathF.Min(1.82f, 0.82f + 0.05f * amount);
        if (source != null)
        {
            // A purchase never drops in pitch until it stops.
            if (pitch != 1f) pitch = MathF.Max(pitch, _prevPitch);
            source.pitch = pitch;
            _prevPitch = pitch;
        }
        RefreshAfterLanding("OnCoinLanded");
    }

    void OnResourceLanded()
    {
        if (!EngineObject.IsAlive(this)) return;
        LandingImpact(1.5f, 0.25f);
        RefreshAfterLanding("OnResourceLanded");
    }

    void RefreshAfterLanding(string method)
    {
        bool wasUnlocked = _isUnlocked;
        TryUnlockOrRefreshUI(true);
        if (!wasUnlocked && _isUnlocked) Debug.Log(LOG_TAG + method + ": " + _id + " " + _pSaveKey + " paid and unlocked");
    }

    void LandingImpact(float intensity, float duration)
    {
        if (Time.timeSinceLevelLoad <= PURCHASE_EFFECT_GRACE) return;
        GameManager.ShakeCamera(intensity, duration, 5f);
        Shake(0.5f, 2f);
        var fx = ObjectPool.AllocateImpactPfxFromPool(transform.position);
        if (fx != null) ObjectPool.ReturnImpactPfxToPool(fx, 2f);
    }
}
