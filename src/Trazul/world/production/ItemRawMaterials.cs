using System.Collections;
using Trazul.Engine;
using Trazul.Engine.Physics;

namespace KelvoEngine;

/// <summary>
/// The raw-material feed of an ammunition producer. A player standing in its volume, not facing away, feeds one
/// stack's worth of scrap and then one of dynamite from the store: each taken stack sends the topmost matching item
/// of the player's side stacks onto the producer's input belt, and the dynamite item orders packs at the belt's end.
/// </summary>
public class ItemRawMaterials : Behaviour
{
    public const string LOG_TAG = "[ItemRawMaterials] ";

    /// <summary>The feed starts while the facing value is above this (anything but facing away).</summary>
    public const float FACING_THRESHOLD = 0.3f;
    /// <summary>Milliseconds before an item leaves the player at loading speed 0; each unit of speed takes 100 off.</summary>
    public const int BASE_DELAY_MS = 750;
    public const int DELAY_PER_SPEED_MS = 100;
    public const float FEED_PITCH = 0.8324995f;

    public ItemProducer? _producer;

    [NonSerialized] bool _feeding;

    /// <summary>
    /// Flies one icon of the resource from a HUD point to dest, at the icon speed divided by the producer's loading
    /// speed; its landing shakes the camera and shows an impact at the feed (after the level's first seconds).
    /// </summary>
    public void SendResource(Vector3 fromPos, Vector3 dest, GlobalDefines.EResourceType resourceType)
    {
        float loading = _producer != null && _producer._resourceLoadingSpeed > 0f ? _producer._resourceLoadingSpeed : 1f;
        ItemProducer.FlyResource(this, fromPos, dest, resourceType, ItemProducer.RESOURCE_FLIGHT_SPEED / loading);
    }

    /// <summary>True while a feed runs.</summary>
    public bool _pFeeding => _feeding;

    /// <summary>Milliseconds before each item leaves the player at a loading speed.</summary>
    public static int FeedDelayMs(float loadingSpeed) => BASE_DELAY_MS - (int)(DELAY_PER_SPEED_MS * loadingSpeed);

    /// <summary>1 - forward . (unit vector from the feed to the player): 0 facing away, 2 facing it.</summary>
    public float FacingValue(Player player) => Player.FacingValue(player.transform.forward, player.transform.position, transform.position);

    [StayTags(GlobalDefines.TAG_PLAYER)]
    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag(GlobalDefines.TAG_PLAYER) || GameManager._pPlayer is not Player player) return;
        if (FacingValue(player) > FACING_THRESHOLD) AddStacksToEntryBelts();
    }

    /// <summary>Starts one feed (scrap, then dynamite); a call while one runs does nothing.</summary>
    public void AddStacksToEntryBelts()
    {
        if (_feeding || _producer == null) return;
        if (GameManager._pPlayer is not Player player) return;
        // Nothing in stock: no feed starts (standing here asks every physics step).
        if (ResourceManager.GetResource(GlobalDefines.EResourceType.SCRAP) <= 0 && ResourceManager.GetResource(GlobalDefines.EResourceType.DYNAMITE) <= 0) return;
        _feeding = true;
        StartCoroutine(Feed(player, _producer));
    }

    IEnumerator Feed(Player player, ItemProducer producer)
    {
        try
        {
            var wait = new WaitForSeconds(FeedDelayMs(producer._resourceLoadingSpeed) / 1000f);
            for (int i = 0; i < 2; i++)
            {
                var type = i == 0 ? GlobalDefines.EResourceType.SCRAP : GlobalDefines.EResourceType.DYNAMITE;
                int qty = Math.Min(ResourceManager.GetResource(type), GameManager._pResourcesPerStack);
                // The item that shows this stack is chosen with the take, so the picture's sync never counts it
                // as still carried once its resource has gone.
                var item = type == GlobalDefines.EResourceType.SCRAP ? player._pLastCarryRightItem : player._pLastCarryLeftItem;
                if (item != null && player.IsItemInMotion(item)) item = null;
                if (item != null) player.MarkItemInMotion(item);
                if (!ResourceManager.TryGetResource(type, qty))
                {
                    if (item != null) player.SettleItem(item);
                    continue;
                }
                HapticManager.DoHaptic(eHapticType.LIGHT_IMPACT);
                yield return wait;
                if (item == null || !EngineObject.IsAlive(player)) continue;
                var source = AudioHelper.PlaySfx(GlobalDefines.AUDIO_SFX_GENERIC);
                if (source != null) source.pitch = FEED_PITCH;
                producer.PutItemOnInputConveyor(type == GlobalDefines.EResourceType.SCRAP, i > 0, item);
            }
        }
        finally
        {
            if (player._animator != null) player._animator.SetBool(GlobalDefines.ANIM_IS_CARRYING, false);
            _feeding = false;
        }
    }
}
