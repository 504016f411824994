using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The tutorial's guidance arrow: floats 3.75 units from the player toward its target and points at it; with
/// auto-hide it hides once the player is within 8.75 units of the target (measured horizontally).
/// </summary>
public class DirectionArrow : Behaviour
{
    public const string LOG_TAG = "[DirectionArrow] ";
    const float PLAYER_RAISE = 1.618f;
    const float NEAR_DISTANCE = 8.75f;
    const float FLOAT_DISTANCE = 3.75f;

    public Transform? target;
    public bool _autoHide;

    public void SetTarget(Transform? newTarget)
    {
        target = newTarget;
        Place();
    }

    public void Show(bool autoHide)
    {
        _autoHide = autoHide;
        gameObject.SetActive(true);
        Place();
    }

    public void Hide()
    {
        gameObject.SetActive(false);
        target = null;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        Place();
    }

    void Place()
    {
        if (target == null) return;
        var player = GameManager._pPlayer;
        if (player == null) return;
        var e = player.transform.position + Vector3.UnitY * PLAYER_RAISE;
        var t = target.position;
        var d = new Vector3(t.X - e.X, 0f, t.Z - e.Z);
        float len = d.Length();
        if (len > NEAR_DISTANCE)
        {
            transform.position = e + d / len * FLOAT_DISTANCE;
            gameObject.SetActive(true);
        }
        else if (_autoHide)
        {
            Hide();
            return;
        }
        transform.LookAt(new Vector3(t.X, e.Y, t.Z), Vector3.UnitY);
    }
}
