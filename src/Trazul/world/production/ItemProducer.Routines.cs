using System.Collections;
using Trazul.Engine;

namespace KelvoEngine;

// The producer's operations that play never calls: the auto-production routine, the delayed refill and the flight of a
// resource icon onto the machine.
public partial class ItemProducer
{
    /// <summary>Speed of a resource icon flying from the HUD onto the line.</summary>
    public const float RESOURCE_FLIGHT_SPEED = 0.35f;
    /// <summary>Seconds of level time before a landing icon shakes the camera and shows its impact.</summary>
    public const float FLIGHT_EFFECT_GRACE = 2f;
    /// <summary>Seconds the impact effect of a landed icon stays out.</summary>
    public const float FLIGHT_IMPACT_LIFE = 2f;

    [NonSerialized] Coroutine? _autoProduce;
    [NonSerialized] WaitForSeconds? _autoProduceWait;
    [NonSerialized] float _autoProduceWaitTime;

    /// <summary>True while the auto-production routine runs.</summary>
    public bool _pIsAutoProducing => _autoProduce != null;

    // Switching the producer off ends its routines, the auto-production with them.
    protected override void OnDisable()
    {
        _autoProduce = null;
        base.OnDisable();
    }

    /// <summary>
    /// Starts the auto-production routine (once): every production period, while orders are pending on an active
    /// producer, one more pack is ordered, so the line keeps running. False when it already runs or cannot start.
    /// </summary>
    public bool StartAutoProduce()
    {
        if (_autoProduce != null || !gameObject.activeInHierarchy) return false;
        _autoProduce = StartCoroutine(AutoProduceOutputItem());
        return _autoProduce != null;
    }

    /// <summary>Stops the auto-production routine; the orders it made stay.</summary>
    public void StopAutoProduce()
    {
        if (_autoProduce != null) StopCoroutine(_autoProduce);
        _autoProduce = null;
    }

    /// <summary>The auto-production routine: one log line and at most one order per production period.</summary>
    public IEnumerator AutoProduceOutputItem()
    {
        while (true)
        {
            Debug.Log("OnProduceItems: Item Producer " + name + " _producedItemCount: " + _producedItemCount);
            if (!gameObject.activeInHierarchy || _targetProgress <= 0f) yield return null;
            if (_producedItemCount > 0) _producedItemCount++;
            yield return AutoProduceWait();
        }
    }

    WaitForSeconds AutoProduceWait()
    {
        float time = _productionTime / Speed;
        if (_autoProduceWait == null || _autoProduceWaitTime != time)
        {
            _autoProduceWait = new WaitForSeconds(time);
            _autoProduceWaitTime = time;
        }
        return _autoProduceWait;
    }

    /// <summary>After delay seconds the producer makes one pack (its order goes through the production routine).</summary>
    public void StartStockRefill(float Delay) => Invoke(nameof(ProduceItems), Delay);

    /// <summary>Orders one pack: the step a delayed refill runs.</summary>
    public void ProduceItems() => ProduceItems(1);

    /// <summary>Flies one icon of the resource from a HUD point onto the producer.</summary>
    public void SendResource(Vector3 fromPos, GlobalDefines.EResourceType resourceType)
        => FlyResource(this, fromPos, transform.position, resourceType, RESOURCE_FLIGHT_SPEED);

    /// <summary>
    /// Flies one resource icon from a HUD point to a world point with the sound "WHOOSH". When it lands (or its flight is
    /// cut) after the level's first seconds, the camera shakes and an impact effect shows at the owner for a moment.
    /// </summary>
    public static void FlyResource(Behaviour owner, Vector3 fromPos, Vector3 dest, GlobalDefines.EResourceType resourceType, float speed)
    {
        AudioHelper.PlaySfx(GlobalDefines.AUDIO_SFX_WHOOSH);
        var runtime = EngineRuntime.Current;
        void Land()
        {
            if (!ReferenceEquals(runtime, EngineRuntime.Current) || !EngineObject.IsAlive(owner)) return;
            if (Time.timeSinceLevelLoad <= FLIGHT_EFFECT_GRACE) return;
            GameManager.ShakeCamera(1.5f, 0.25f, 5f);
            var fx = ObjectPool.AllocateImpactPfxFromPool(owner.transform.position);
            if (fx != null) ObjectPool.ReturnImpactPfxToPool(fx, FLIGHT_IMPACT_LIFE);
        }
        var layer = ScreenLayerEffects._pInstance;
        if (layer == null) Land();
        else layer.FlyIcon(fromPos, dest, speed, ResourceManager.ResourceToMoverType(resourceType), ScreenLayerEffects.EMoverAction.UI_TO_WORLD, Land, LOG_TAG + "SendResource: ");
    }
}
