using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// The player's movement input of one island: the on-screen stick (which the keyboard feeds while no pointer holds
/// it), W A S D and the arrows without a working stick, or the steered view in third-person mode. Owned by the
/// island scope; <see cref="GameManager._pPlayerInputVector"/> reads it.
/// </summary>
public sealed class PlayerInputReader
{
    Joystick? _joystick;
    int _joystickSearchFrame = -1;
    int _thirdPersonTurnFrame = -1;

    /// <summary>The current island's reader.</summary>
    public static PlayerInputReader Current => IslandScope.Get<PlayerInputReader>();

    /// <summary>The input on the ground plane (x east, z north), scaled by moveFrac; it sets the player's input magnitude.</summary>
    public Vector3 Read(GameManager? gm, CharacterBase? player, float moveFrac)
    {
        if (gm != null && gm._thirdPersonView) return Admit(ThirdPerson(gm._thirdPersonTransform), player);

        Vector2 dir;
        var stick = FindJoystick();
        if (stick != null && stick.isActiveAndEnabled) dir = stick.Direction;
        else
        {
            dir = new Vector2(Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical"));
            if (dir.LengthSquared() > 1f) dir = Vector2.Normalize(dir);
        }
        var v = Admit(new Vector3(dir.X, 0f, dir.Y), player);
        if (player != null && player._animator != null) player._animator.SetFloat(GlobalDefines.ANIM_INPUT_MAGNITUDE, v.Length());
        return v * moveFrac;
    }

    // An input held from before the island was live waits to be let go of (see MovementHolds.GuardHeldInput); only a
    // read for the island's player counts as one the island was live for.
    static Vector3 Admit(Vector3 input, CharacterBase? player) => player != null ? MovementHolds.Current.Admit(input) : MovementHolds.Current.IsGuardingHeldInput ? Vector3.Zero : input;

    Vector3 ThirdPerson(Transform? view)
    {
        if (view == null) return Vector3.Zero;
        float a = Input.GetMouseButton(0) ? 1f : 0f;
        float width = Screen.width;
        // Several readers ask every frame (the player, the debug page); the view turns once a frame, not once a read.
        int frame = Time.frameCount;
        if (width > 0f && _thirdPersonTurnFrame != frame)
        {
            _thirdPersonTurnFrame = frame;
            float turn = a * ((Input.mousePosition.X - width * 0.5f) / width) * GameManager.THIRD_PERSON_TURN_DEGREES;
            if (turn != 0f) view.Rotate(0f, turn, 0f);
        }
        return a * view.forward;
    }

    // Looks the stick up by name at most once a frame while none is known, so a scene without one costs little.
    Joystick? FindJoystick()
    {
        if (_joystick != null) return _joystick;
        _joystick = null;
        int frame = Time.frameCount;
        if (_joystickSearchFrame == frame) return null;
        _joystickSearchFrame = frame;
        var found = GameObject.Find(GameManager.JOYSTICK_NAME);
        _joystick = found != null ? found.GetComponent<Joystick>() : null;
        return _joystick;
    }
}
