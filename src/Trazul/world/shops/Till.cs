using System.Collections;
using Trazul.Engine;
using Trazul.Engine.Physics;

namespace KelvoEngine;

/// <summary>
/// A shop's till: queued customers pay here for what they carry while the player or a cashier helper stands in
/// its trigger, one customer at a time, half a second apart. The follow camera widens while the player is at it.
/// </summary>
public class Till : Behaviour
{
    public const string LOG_TAG = "[Till] ";

    public const float FOV_WIDEN = 1.1578947f;
    public const float CHARGE_GAP = 0.5f;

    [NonSerialized] public bool _isPlayerAtTill;
    /// <summary>A cashier helper works the till; counted only while one stands in the trigger.</summary>
    [NonSerialized] public bool _isHelperAtTill;
    [NonSerialized] public Customer? _customerAtTill;
    [NonSerialized] int _helpersInside;

    // The routine runs while the till stands: a stall hidden with its locked cell stops it, showing it starts it again.
    protected override void OnEnable() => StartCoroutine(UpdateTransaction());

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GlobalDefines.TAG_PLAYER))
        {
            _isPlayerAtTill = true;
            GameManager.SetCameraFOV(GameManager.ECamera.FOLLOW_AIM_AT, GameManager.DEFAULT_FOV * FOV_WIDEN);
        }
        else if (other.CompareTag(GlobalDefines.TAG_HELPER))
        {
            _helpersInside++;
            _isHelperAtTill = true;
        }
        else if (other.CompareTag(GlobalDefines.TAG_CUSTOMER)) TakeCustomer(other);
    }

    [StayTags(GlobalDefines.TAG_CUSTOMER)]
    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(GlobalDefines.TAG_CUSTOMER)) TakeCustomer(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(GlobalDefines.TAG_PLAYER))
        {
            _isPlayerAtTill = false;
            GameManager.SetCameraFOV(GameManager.ECamera.FOLLOW_AIM_AT, GameManager.DEFAULT_FOV);
        }
        else if (other.CompareTag(GlobalDefines.TAG_HELPER))
        {
            _helpersInside = Math.Max(0, _helpersInside - 1);
            _isHelperAtTill = _helpersInside > 0;
        }
        else if (other.CompareTag(GlobalDefines.TAG_CUSTOMER))
        {
            var c = other.GetComponentInParent<Customer>();
            if (c != null && ReferenceEquals(c, _customerAtTill)) _customerAtTill = null;
        }
    }

    void TakeCustomer(Collider other)
    {
        if (Serving() != null) return;
        var c = other.GetComponentInParent<Customer>();
        // Only a customer with something to pay for takes the till; a paid one on its way out does not.
        if (c != null && c.gameObject.activeInHierarchy && !c._pHasPaid && c._pStockItemHold != null) _customerAtTill = c;
    }

    // The customer served now; one gone back to its pool (switched off inside the trigger, so it never left it)
    // no longer blocks the till.
    Customer? Serving()
    {
        var c = _customerAtTill;
        if (c != null && (!EngineObject.IsAlive(c) || !c.gameObject.activeInHierarchy)) _customerAtTill = c = null;
        return c;
    }

    /// <summary>Charges the customer at the till whenever someone works it, one at a time.</summary>
    public IEnumerator UpdateTransaction()
    {
        var gap = new WaitForSeconds(CHARGE_GAP);
        while (true)
        {
            var c = Serving();
            if (c != null && (_isPlayerAtTill || _isHelperAtTill))
            {
                if (c._pStockItemHold != null)
                {
                    bool paid = c._pHasPaid;
                    c.PayAtTill();
                    c.ChangeState(Customer.EServiceState.PAID_LEAVING);
                    if (!paid) yield return gap;
                    // A paid customer still standing here lets the next one be served.
                    if (c._pHasPaid) _customerAtTill = null;
                    continue;
                }
                // Nothing to pay for: the till moves on to the next customer.
                _customerAtTill = null;
            }
            yield return null;
        }
    }
}
