using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>
/// The interface layer of flying icons (resources, coins, cash) between the world and the HUD. It owns one icon pool
/// per kind and the one entry point <see cref="StartMover"/>. Every flight ends with its arrival or its abortion, and
/// the caller's completion runs either way: a flight that cannot start (no layer, no pool, an empty pool) or is cut
/// short (the HUD exits, the camera switches away, a station takes its own flights back) still does its bookkeeping.
/// </summary>
public class ScreenLayerEffects : ScreenBase<ScreenLayerEffects>
{
    public const string DEBUG_LOG_PREFIX = "[ScreenLayerEffects] ";

    public enum EMoverType
    {
        WOOD = 0,
        METAL = 1,
        ROPE = 2,
        COIN = 3,
        CASH = 4,
        DYNAMITE = 5,
    }

    public enum EMoverAction
    {
        WORLD_TO_UI = 0,
        UI_TO_WORLD = 1,
        UI_TO_UI = 2,
    }

    public PrefabPool? _woodPool;
    public PrefabPool? _metalPool;
    public PrefabPool? _ropePool;
    public PrefabPool? _coinPool;
    public PrefabPool? _cashPool;
    public PrefabPool? _dynamitePool;

    [NonSerialized] bool _isExiting;

    // State of one run; see RunScope.
    sealed class RunState
    {
        public bool _sSaveHooked;
        public bool _sLandingForSave;
    }

    static RunState S => RunScope.Get<RunState>();

    /// <summary>True while new flights may start: the layer shows and is not on its way out.</summary>
    public bool _pCanFly => _isShowing && !_isExiting;

    public override void OnRegisterScreen()
    {
        base.OnRegisterScreen();
        HookSave();
        InitPool(_woodPool);
        InitPool(_metalPool);
        InitPool(_ropePool);
        InitPool(_coinPool);
        InitPool(_cashPool);
        InitPool(_dynamitePool);
    }

    // Every save first lands the flights still in the air: what they carry is counted on arrival, so a save taken
    // mid-flight (a pause before the process is killed, the stage switch) would otherwise keep a payment already
    // taken or miss a gain already collected. The stores may have written their totals before this handler runs (a
    // game started without the front end builds its stores before its screens), so when flights did land here the
    // save is taken once more, and every writer then sees the landed totals whatever the order of the handlers.
    static void HookSave()
    {
        if (S._sSaveHooked) return;
        S._sSaveHooked = true;
        SaveDataFacade._pOnSave += LandFlightsForSave;
    }

    static void LandFlightsForSave()
    {
        if (S._sLandingForSave || UIFromToMover._pActiveCount == 0) return;
        S._sLandingForSave = true;
        try
        {
            UIFromToMover.ReturnAllActive();
            Debug.Log(DEBUG_LOG_PREFIX + "LandFlightsForSave: flights landed before the save; saving their totals");
            SaveDataFacade.Save();
        }
        finally { S._sLandingForSave = false; }
    }

    /// <summary>
    /// Takes every flight in the air back at once; each one's arrival runs (what it carries is counted). For views
    /// that hide the HUD's targets, such as the front and station cameras.
    /// </summary>
    public static void ReturnAllFlights() => UIFromToMover.ReturnAllActive();

    static void InitPool(PrefabPool? pool)
    {
        if (pool != null && !pool._pIsInitialised) pool.Initialize();
    }

    protected override void OnShowScreen()
    {
        _isExiting = false;
        base.OnShowScreen();
    }

    protected override void OnExitScreen()
    {
        base.OnExitScreen();
        _isExiting = true;
        UIFromToMover.BeginAbortBatch();
        try
        {
            ReturnAll(_woodPool);
            ReturnAll(_metalPool);
            ReturnAll(_ropePool);
            ReturnAll(_coinPool);
            ReturnAll(_cashPool);
            ReturnAll(_dynamitePool);
        }
        finally
        {
            UIFromToMover.EndAbortBatch();
        }
    }

    protected override void OnScreenExitComplete()
    {
        _isExiting = false;
        base.OnScreenExitComplete();
    }

    static void ReturnAll(PrefabPool? pool)
    {
        if (pool != null && pool._pIsInitialised) pool.ReturnAllToPool();
    }

    public PrefabPool? GetPool(EMoverType type) => type switch
    {
        EMoverType.WOOD => _woodPool,
        EMoverType.METAL => _metalPool,
        EMoverType.ROPE => _ropePool,
        EMoverType.COIN => _coinPool,
        EMoverType.CASH => _cashPool,
        EMoverType.DYNAMITE => _dynamitePool,
        _ => null,
    };

    /// <summary>Returns an icon to the pool of its kind; nothing for an unknown kind.</summary>
    public void ReturnToPool(GameObject? obj, EMoverType type)
    {
        var pool = GetPool(type);
        if (pool == null || obj == null) return;
        pool.ReturnToPool(obj);
    }

    /// <summary>
    /// Flies a pooled icon of moveType between a world point and a HUD point (or two HUD points) and calls onComplete
    /// when it lands, or at once when the flight cannot start or is cut short. Waits while the layer is hidden.
    /// The task's result is the mover that flies, or null when none could start.
    /// </summary>
    public async Task<UIFromToMover?> StartMover(Vector3 fromPos, Vector3 toPos, float initialUpVelocity, float initialUpDuration,
        float speed, float delay, EMoverType moveType, EMoverAction action, Action? onComplete)
    {
        var runtime = EngineRuntime.Current;
        // A request made while flights are being taken back waits a frame, so it never joins the batch being cut.
        if (UIFromToMover._pIsAborting) await EngineTask.NextFrame();
        while (IsAlive(this) && !_pCanFly)
        {
            await EngineTask.NextFrame();
            if (!ReferenceEquals(runtime, EngineRuntime.Current)) return null;
        }
        if (!IsAlive(this))
        {
            Debug.LogWarning(DEBUG_LOG_PREFIX + "StartMover: the effects layer went away before the flight started; landing at once", null);
            UIFromToMover.RunCompletion(onComplete);
            return null;
        }
        return Launch(fromPos, toPos, initialUpVelocity, initialUpDuration, speed, delay, moveType, action, onComplete);
    }

    /// <summary>
    /// Starts the flight in this frame when flights can start now (the layer shows and no batch is being taken back)
    /// and says so; otherwise starts nothing and gives false, and the caller goes the waiting way of
    /// <see cref="StartMover"/>. Unlike that one it builds no task, so a steady stream of flights allocates nothing.
    /// </summary>
    public bool TryStartMoverNow(Vector3 fromPos, Vector3 toPos, float initialUpVelocity, float initialUpDuration,
        float speed, float delay, EMoverType moveType, EMoverAction action, Action? onComplete) =>
        TryStartMoverNow(fromPos, toPos, initialUpVelocity, initialUpDuration, speed, delay, moveType, action, onComplete, out _);

    /// <summary>As the other overload, and gives the mover that flies (null when none could start and the flight landed at once).</summary>
    public bool TryStartMoverNow(Vector3 fromPos, Vector3 toPos, float initialUpVelocity, float initialUpDuration,
        float speed, float delay, EMoverType moveType, EMoverAction action, Action? onComplete, out UIFromToMover? mover)
    {
        mover = null;
        if (UIFromToMover._pIsAborting || !IsAlive(this) || !_pCanFly) return false;
        mover = Launch(fromPos, toPos, initialUpVelocity, initialUpDuration, speed, delay, moveType, action, onComplete);
        return true;
    }

    /// <summary>
    /// Flies an icon that carries nothing (a picture of what already moved): started in this frame when it can be,
    /// else once the layer shows, straight with no upward push or delay. A flight that fails is logged as a warning
    /// under the caller's tag and changes nothing else; onComplete runs as <see cref="StartMover"/> says.
    /// </summary>
    public async void FlyIcon(Vector3 fromPos, Vector3 toPos, float speed, EMoverType moveType, EMoverAction action, Action? onComplete, string callerTag)
    {
        try
        {
            if (!TryStartMoverNow(fromPos, toPos, 0f, 0f, speed, 0f, moveType, action, onComplete))
                await StartMover(fromPos, toPos, 0f, 0f, speed, 0f, moveType, action, onComplete);
        }
        catch (Exception e)
        {
            Debug.LogWarning(callerTag + "the icon's flight failed: " + e.Message);
        }
    }

    UIFromToMover? Launch(Vector3 fromPos, Vector3 toPos, float initialUpVelocity, float initialUpDuration,
        float speed, float delay, EMoverType moveType, EMoverAction action, Action? onComplete)
    {
        var pool = GetPool(moveType);
        GameObject? clone = null;
        if (pool != null && pool._pIsInitialised) clone = pool.AllocateFromPool();
        var mover = clone != null ? clone.GetComponent<UIFromToMover>() : null;
        if (mover == null)
        {
            if (clone != null) pool!.ReturnToPool(clone);
            Debug.LogWarning(DEBUG_LOG_PREFIX + "StartMover: no " + moveType + " icon free; landing at once", this);
            UIFromToMover.RunCompletion(onComplete);
            return null;
        }
        Vector3 origin = fromPos, destination = toPos;
        var cam = MainCamera();
        switch (action)
        {
            case EMoverAction.WORLD_TO_UI:
                if (cam != null) origin = FlatScreenPoint(cam, fromPos);
                break;
            case EMoverAction.UI_TO_WORLD:
                if (cam != null) destination = FlatScreenPoint(cam, toPos);
                break;
        }
        mover.Begin(moveType, origin, destination, speed, delay, initialUpVelocity, initialUpDuration, onComplete);
        if (mover._pIsFlying) mover.SetEndsOnDisplay(action != EMoverAction.UI_TO_WORLD);
        return mover;
    }

    // A point behind the camera is first brought in front of it, so its flight starts on its own side of the
    // screen instead of the mirrored one.
    static Vector3 FlatScreenPoint(Camera cam, Vector3 world)
    {
        var s = ScreenGame.WorldToScreenPointProjected(cam, world);
        return new Vector3(s.X, s.Y, 0f);
    }

    static Camera? MainCamera()
    {
        var cam = GameManager._pMainCamera;
        return cam != null ? cam : Camera.main;
    }
}
