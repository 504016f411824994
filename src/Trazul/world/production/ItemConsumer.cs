using System.Collections;
using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.Tweening;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// The intake of an ammunition-fed turret. A player facing it, or a helper standing still in it, hands over the
/// carried packs of its class: each flies into the intake's slot and loads the turret with one pack's worth of
/// bullets. A capped turret takes only whole packs that fit; the rest stay on the carrier's stack, and the
/// counter keeps matching the stack. After each hand-over the stack's remaining items fall into place.
/// </summary>
public class ItemConsumer : Behaviour
{
    public const string LOG_TAG = "[ItemConsumer] ";

    /// <summary>The player must face the intake to within about 45.6 degrees.</summary>
    public const float FACING_THRESHOLD = 1.7f;
    public const int MAX_HELPERS = 3;
    public const float FAIL_SAFE_FIRST = 20f;
    public const float FAIL_SAFE_REPEAT = 60f;
    public const float HELPER_WORK_TIME = 0.5f;
    public const float HELPER_STILL_SPEED_SQ = 0.1f;
    public const float MOVE_TIME = 0.5f;
    public const float RISE_SHARE = 0.382f;
    public const float DROP_SHARE = 0.618f;
    public const float POOL_RETURN_DELAY = 0.125f;
    public const string UNTAGGED = "Untagged";

    public CanvasGroup? _iconBubble;
    public ProducedItem.EProducedItemType _itemClass;
    public ProducedItemDest? _produceDest;
    public Turret? _ammoConsumerTurret;
    public ProducedItem.EProducedItemSubType _consumerItemSubType;

    [NonSerialized] int _helperCount;
    [NonSerialized] int _itemsBeingGivenCount;
    [NonSerialized] int _bulletsInFlight;
    [NonSerialized] float _failSafeResetCountdown;
    [NonSerialized] float _helperStockDisplayWorkTime;
    [NonSerialized] readonly List<GameObject> _batch = new();

    public int _pHelpersAtConsumer => _helperCount;
    /// <summary>Bullets of packs flying into the intake and not yet loaded.</summary>
    public int _pBulletsInFlight => _bulletsInFlight;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GlobalDefines.TAG_PLAYER) && _helperCount == 0) _itemsBeingGivenCount = 0;
        else if (other.CompareTag(GlobalDefines.TAG_HELPER)) _helperCount = Math.Min(MAX_HELPERS, _helperCount + 1);
        _failSafeResetCountdown = FAIL_SAFE_FIRST;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(GlobalDefines.TAG_PLAYER) && _helperCount == 0) _itemsBeingGivenCount = 0;
        else if (other.CompareTag(GlobalDefines.TAG_HELPER)) _helperCount = Math.Max(0, _helperCount - 1);
    }

    protected override void Update() => UpdateFailSafe();

    /// <summary>Clears the helper count when nobody entered for a while (a helper pooled inside never leaves).</summary>
    public void UpdateFailSafe()
    {
        if (_failSafeResetCountdown <= 0f) return;
        _failSafeResetCountdown -= Time.deltaTime;
        if (_failSafeResetCountdown >= 0f) return;
        _helperCount = 0;
        _failSafeResetCountdown = FAIL_SAFE_REPEAT;
    }

    [StayTags(GlobalDefines.TAG_PLAYER, GlobalDefines.TAG_HELPER)]
    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(GlobalDefines.TAG_PLAYER))
        {
            if (GameManager._pPlayer is not Player player) return;
            if (FacingValue(player) > FACING_THRESHOLD && _itemsBeingGivenCount <= 0 && player._pStackItemsFallingCount <= 0)
                ConsumeItemToDest(player);
        }
        else if (other.CompareTag(GlobalDefines.TAG_HELPER))
        {
            var helper = Helper.StillAfterDwell(other, ref _helperStockDisplayWorkTime, HELPER_WORK_TIME, HELPER_STILL_SPEED_SQ);
            if (helper != null) ConsumeItemToDest(helper);
        }
    }

    /// <summary>1 - forward . (unit vector from the intake to the player): 2 facing it squarely.</summary>
    public float FacingValue(Player player) => Player.FacingValue(player.transform.forward, player.transform.position, transform.position);

    ProducedItemDest.ItemDisplayFormat? Slot()
    {
        if (_produceDest == null || _produceDest._items.Length == 0) return null;
        var slot = _produceDest._items[0];
        return slot?._pos != null ? slot : null;
    }

    /// <summary>
    /// Hands the character's carried items of this intake's class to the intake, as many whole packs as the turret
    /// has room for; with no slot or no room the items stay carried. Then the stack's falling pass runs.
    /// </summary>
    public void ConsumeItemToDest(Player chr)
    {
        var point = chr._carryPoint;
        if (point == null || Slot() == null) return;
        int per = GameManager._pBulletsPerStackedAmmo;
        int fit = _ammoConsumerTurret != null ? _ammoConsumerTurret.PacksThatFit(per, _bulletsInFlight) : 0;
        _batch.Clear();
        for (int i = 0; i < point.childCount && _batch.Count < fit; i++)
        {
            var child = point.GetChild(i).gameObject;
            if (!child.CompareTag(GlobalDefines.TAG_STOCK_ITEM) || chr.IsItemInMotion(child)) continue;
            var produced = child.GetComponent<ProducedItem>();
            if (produced == null || produced._producedItemType != _itemClass) continue;
            _batch.Add(child);
        }
        if (_batch.Count == 0) return;
        Debug.Log("Batch of " + _itemClass + " to go in consumer:" + _batch.Count);
        _itemsBeingGivenCount += _batch.Count;
        foreach (var item in _batch)
        {
            StartCoroutine(GiveItemAnim(item, chr));
            _itemsBeingGivenCount--;
        }
        _batch.Clear();
        StartRoutine(CarriedStackFall.FallingStack(chr, _consumerItemSubType));
    }

    /// <summary>Flies one carried pack into the intake's first slot; it loads the turret when it lands.</summary>
    public IEnumerator GiveItemAnim(GameObject item, Player chr)
    {
        var slot = Slot();
        if (slot == null) yield break;
        bool isPack = IsPack(item);
        // Its bullets stay on the counter until the turret takes them; until then the picture counts the pack as carried.
        if (isPack) chr.BeginPackLeaving();
        chr.RemoveCarryItem(item, Player.CarryItemPlacement.Center);
        int bullets = GameManager._pBulletsPerStackedAmmo;
        _bulletsInFlight += bullets;
        item.transform.SetParent(slot._pos, true);
        var seq = Tweens.Sequence();
        seq.Append(item.transform.DOMove(transform.position + new Vector3(0f, 1f, 0f), MOVE_TIME * RISE_SHARE));
        seq.AppendCallback(() => OnOverIntake(item, slot));
        seq.Append(item.transform.DOMove(slot._pos!.position, MOVE_TIME * DROP_SHARE).SetEase(Ease.OutBounce));
        if (slot._localEularOffset != Vector3.Zero)
            seq.Join(item.transform.DOLocalRotate(-slot._localEularOffset, MOVE_TIME * DROP_SHARE));
        bool loaded = false;
        void Load()
        {
            if (loaded) return;
            loaded = true;
            _bulletsInFlight = Math.Max(0, _bulletsInFlight - bullets);
            if (isPack && EngineObject.IsAlive(chr)) chr.EndPackLeaving();
            if (_ammoConsumerTurret != null) _ammoConsumerTurret.ReloadAmmo(bullets);
            ObjectPool.ReturnTurretBulletToPool(item, POOL_RETURN_DELAY);
        }
        seq.OnComplete(Load);
        yield return new WaitForSeconds(MOVE_TIME);
        // A flight cut short (its item pooled or destroyed) still loads what it carried.
        if (!loaded && (item == null || !seq.IsActive())) Load();
    }

    static bool IsPack(GameObject item)
    {
        var produced = item.GetComponent<ProducedItem>();
        return produced != null && produced._producedVisualType == ProducedItem.EProducedItemSubType.AMMO;
    }

    void OnOverIntake(GameObject item, ProducedItemDest.ItemDisplayFormat slot)
    {
        Debug.Log(slot._type + " itemInTravel:" + slot._pos!.position + " :: " + (slot._pos.parent != null ? slot._pos.parent.name : ""));
        HapticManager.DoHaptic(eHapticType.LIGHT_IMPACT);
        item.tag = UNTAGGED;
        var produced = item.GetComponent<ProducedItem>();
        if (produced != null) produced.SetStacked(false);
        OnStockItemsChanged(true, 1);
        AudioHelper.PlaySfx(GlobalDefines.AUDIO_SFX_PLACE_HEAVY);
    }

    public void OnStockItemsChanged(bool putOnDisplay, int delta) { }

    public void UpdateFX() { }

    /// <summary>Fades the icon bubble in or out over 0.5 s when it is not there already.</summary>
    public void SetIconVisible(bool visible)
    {
        if (_iconBubble == null) return;
        float target = visible ? 1f : 0f;
        if (MathF.Abs(_iconBubble.alpha - target) > 0.1f) _iconBubble.DOFade(target, 0.5f);
    }
}
