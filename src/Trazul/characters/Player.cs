using Trazul.Engine;
using Trazul.Engine.Cameras;
using Trazul.Engine.Navigation;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>
/// The player character. Walks the island under the stick through its navigation agent, keeps the cell under its
/// feet, buys the locked cell it faces, keeps the follow camera's height and turns it at door-ways. It also keeps
/// the three carried stacks: plain lists of the carried items with a running height each. The player never moves,
/// parents or creates an item itself; whoever hands an item over parents it to the matching carry point and places
/// it at the height read from here.
/// </summary>
public partial class Player : CharacterBase
{
    public new const string LOG_TAG = "[Player] ";

    /// <summary>Height step of one item on a side stack.</summary>
    public const float RESOURCE_ITEM_HEIGHT = 0.25f;
    /// <summary>The largest count whose carrying lines are made ahead of play.</summary>
    public const int MOST_PREPARED_COUNT = 64;


    /// <summary>Where a carried item hangs.</summary>
    public enum CarryItemPlacement
    {
        Center = 0,
        Left = 1,
        Right = 2,
    }

    /// <summary>Anchor of the centre stack (produced items, ammunition packs, goods).</summary>
    public Transform? _carryPoint;
    /// <summary>Anchor of the left stack (dynamite).</summary>
    public Transform? _carryLeftPoint;
    /// <summary>Anchor of the right stack (scrap).</summary>
    public Transform? _carryRightPoint;

    /// <summary>Offset of the centre stack's top item above its first.</summary>
    [NonSerialized] public float _stackHeight;
    /// <summary>Offset of the left stack's top item above its first.</summary>
    [NonSerialized] public float _stackLeftHeight;
    /// <summary>Offset of the right stack's top item above its first.</summary>
    [NonSerialized] public float _stackRightHeight;

    [NonSerialized] public List<GameObject?> _carryItems = new();
    [NonSerialized] public List<GameObject?> _carryLeftItems = new();
    [NonSerialized] public List<GameObject?> _carryRightItems = new();

    public float _pStackHeight => _stackHeight;
    public float _pStackLeftHeight => _stackLeftHeight;
    public float _pStackRightHeight => _stackRightHeight;
    public Transform? _pCarryTransform => _carryPoint;
    public Transform? _pCarryLeftTransform => _carryLeftPoint;
    public Transform? _pCarryRightTransform => _carryRightPoint;

    /// <summary>Number of entries of the centre stack.</summary>
    public int _pStockItemsCarried => _carryItems.Count;
    /// <summary>Number of entries of the centre stack.</summary>
    public int _pProducedItemsCarried => _carryItems.Count;

    /// <summary>The newest centre entry; null when the stack is empty.</summary>
    public GameObject? _pLastCarryItem => _carryItems.Count == 0 ? null : _carryItems[_carryItems.Count - 1];

    /// <summary>The newest left entry still hanging on the left carry point; items already sent off are skipped.</summary>
    public GameObject? _pLastCarryLeftItem => LastStillCarried(_carryLeftItems, _carryLeftPoint);

    /// <summary>The newest right entry still hanging on the right carry point; items already sent off are skipped.</summary>
    public GameObject? _pLastCarryRightItem => LastStillCarried(_carryRightItems, _carryRightPoint);

    static GameObject? LastStillCarried(List<GameObject?> items, Transform? point)
    {
        if (point == null) return null;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item == null) continue;
            if (item.transform.parent == point) return item;
        }
        return null;
    }

    /// <summary>
    /// Lists an item on a stack and raises that stack's height when it already held an item. The caller parents and
    /// places the item afterwards. An item already listed on that stack changes nothing; an unknown placement only
    /// sets the carrying flag.
    /// </summary>
    public void AddCarryItem(GameObject item, CarryItemPlacement placement)
    {
        SetCarrying(true);
        var listed = placement switch
        {
            CarryItemPlacement.Left => _carryLeftItems,
            CarryItemPlacement.Right => _carryRightItems,
            CarryItemPlacement.Center => _carryItems,
            _ => null,
        };
        // An item is one entry: listing it again would count it twice and raise its stack for nothing.
        if (listed != null && IndexOfItem(listed, item) >= 0) return;
        switch (placement)
        {
            case CarryItemPlacement.Right:
                _carryRightItems.Add(item);
                if (_carryRightItems.Count > 1) _stackRightHeight += RESOURCE_ITEM_HEIGHT;
                Debug.Log(LOG_TAG + "Batch AddCarry RIGHT Item CaryItem:" + _carryRightItems.Count + " _stackHeight RIGHT Height:" + _stackRightHeight + " itemHeight:" + RESOURCE_ITEM_HEIGHT);
                break;
            case CarryItemPlacement.Left:
                _carryLeftItems.Add(item);
                if (_carryLeftItems.Count > 1) _stackLeftHeight += RESOURCE_ITEM_HEIGHT;
                Debug.Log(LOG_TAG + "Batch AddCarry LEFT Item CaryItem:" + _carryLeftItems.Count + " _stackHeight LEFT Height:" + _stackLeftHeight + " itemHeight:" + RESOURCE_ITEM_HEIGHT);
                break;
            case CarryItemPlacement.Center:
                _carryItems.Add(item);
                if (_carryItems.Count > 1) _stackHeight += CentreItemHeight(item);
                Debug.Log(NumberedTexts.OfRun<CarryLines>().Get(null, _carryItems.Count, NumberedTexts.Key(_stackHeight), 0,
                    static (_, n, h) => LOG_TAG + "Batch AddCarryItem CaryItem:" + n + " _stackHeight:" + BitConverter.Int32BitsToSingle((int)h) + " itemHeight:" + RESOURCE_ITEM_HEIGHT));
                break;
        }
    }

    // Stacks go up and down through the same counts and heights all day (a helper's every round): the centre
    // stack's lines are made once each, for the player and every helper.
    sealed class CarryLines;
    sealed class RemoveLines;

    /// <summary>
    /// Takes one entry of the item off the stack and lowers that stack by the item's own step (never below 0).
    /// Clears the carrying flag when the touched stack holds no live item any more. An item not listed changes nothing.
    /// </summary>
    public void RemoveCarryItem(GameObject item, CarryItemPlacement placement)
    {
        var stack = placement switch
        {
            CarryItemPlacement.Left => _carryLeftItems,
            CarryItemPlacement.Right => _carryRightItems,
            _ => _carryItems,
        };
        int index = IndexOfItem(stack, item);
        if (index < 0) return;
        stack.RemoveAt(index);
        _itemsInMotion.Remove(item);

        switch (placement)
        {
            case CarryItemPlacement.Center:
                _stackHeight = Lowered(_stackHeight, CentreItemHeight(item));
                break;
            case CarryItemPlacement.Left:
                _stackLeftHeight = Lowered(_stackLeftHeight, RESOURCE_ITEM_HEIGHT);
                Debug.Log(LOG_TAG + "_stackHeight left:" + _stackLeftHeight);
                break;
            case CarryItemPlacement.Right:
                _stackRightHeight = Lowered(_stackRightHeight, RESOURCE_ITEM_HEIGHT);
                Debug.Log(LOG_TAG + "_stackHeight right:" + _stackRightHeight);
                break;
        }

        int live = 0;
        for (int i = 0; i < stack.Count; i++) if (stack[i] != null) live++;
        Debug.Log(NumberedTexts.OfRun<RemoveLines>().Get(null, stack.Count, live, 0, static (_, pre, post) => LOG_TAG + "RemoveCarryItem CaryItemPre:" + pre + " CaryItemPost:" + post));
        if (live == 0) SetCarrying(false);
    }

    static int IndexOfItem(List<GameObject?> stack, GameObject item)
    {
        for (int i = 0; i < stack.Count; i++)
            if (ReferenceEquals(stack[i], item)) return i;
        return -1;
    }

    static float Lowered(float height, float step) => step >= height ? 0f : height - step;

    /// <summary>Raises a side stack by one side step; the centre and unknown placements are left alone.</summary>
    public void IncResourceStackHeight(CarryItemPlacement placement)
    {
        if (placement == CarryItemPlacement.Right) _stackRightHeight += RESOURCE_ITEM_HEIGHT;
        else if (placement == CarryItemPlacement.Left) _stackLeftHeight += RESOURCE_ITEM_HEIGHT;
    }

    /// <summary>Puts the centre stack's height back to 0.</summary>
    public void ResetStackHeight() => _stackHeight = 0f;

    /// <summary>A point ahead of the player along its current movement input, mag units per unit of input.</summary>
    public Vector3 LeadPosition(float mag)
    {
        // Called for every note that flies to the player, so it neither logs nor builds strings.
        return transform.position + GameManager._pPlayerInputVector * mag;
    }

    void SetCarrying(bool carrying)
    {
        if (_animator != null) _animator.SetBool(GlobalDefines.ANIM_IS_CARRYING, carrying);
    }

    /// <summary>
    /// Height step of a centre item: its produced-item height. Every centre item should carry a produced item; one
    /// that does not is measured the same way from its first mesh (1 without one) rather than breaking the stack.
    /// </summary>
    static float CentreItemHeight(GameObject item)
    {
        var produced = item.GetComponent<ProducedItem>();
        if (produced != null) return produced.GetHeight();
        var renderer = item.GetComponentInChildren<MeshRenderer>();
        return renderer != null ? renderer.bounds.size.Y * 0.5f : 1f;
    }
}
