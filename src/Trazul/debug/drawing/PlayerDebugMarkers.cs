using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>
/// Debug drawing over the player while switched on: a wire box around the body, a circle on the ground and a
/// floating label above the head, drawn afresh every frame through <see cref="DebugDraw"/> and
/// <see cref="DebugFloatingText"/>. Its object under the game manager starts inactive; <see cref="SetShown"/> switches it.
/// </summary>
public class PlayerDebugMarkers : Behaviour
{
    public const string LOG_TAG = "[PlayerDebugMarkers] ";
    public const string LABEL = "Player";

    public Vector3 _boxExtents = new(1.2f, 1.9f, 1.2f);
    public float _circleRadius = 2.5f;
    /// <summary>Height of the ground circle above the player's feet (tile tops stand a little above the feet).</summary>
    public float _circleHeight = 0.4f;
    public float _labelHeight = 5.5f;
    public Color _boxColour = new(1f, 0.85f, 0.1f, 1f);
    public Color _circleColour = new(0.1f, 0.9f, 1f, 1f);
    public Color _labelColour = Color.white;

    /// <summary>True while the markers of the current island are shown.</summary>
    public static bool _pIsShown
    {
        get
        {
            var m = FindObjectOfType<PlayerDebugMarkers>(true);
            return m != null && m!.gameObject.activeSelf;
        }
    }

    /// <summary>Shows or hides the markers of the current island; without a game scene nothing happens.</summary>
    public static void SetShown(bool shown)
    {
        var m = FindObjectOfType<PlayerDebugMarkers>(true);
        if (m != null) m!.gameObject.SetActive(shown);
    }

    protected override void Update()
    {
        var player = GameManager._pPlayer;
        if (player == null) return;
        var feet = player!.transform.position;
        DebugDraw.DrawBox(feet + new Vector3(0f, _boxExtents.Y, 0f), _boxExtents, _boxColour);
        DebugDraw.DrawCircleXZ(feet + new Vector3(0f, _circleHeight, 0f), _circleRadius, 0.5f, _circleColour);
        var cam = Camera.main;
        DebugFloatingText.Draw(feet + new Vector3(0f, _labelHeight, 0f), Vector3.Zero, LABEL, _labelColour, cam != null ? cam!.transform : null);
    }
}
