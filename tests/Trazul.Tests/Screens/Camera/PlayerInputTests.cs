/*
 * Checks how keys, on-screen stick and mouse become GameManager._pPlayerInputVector, and how
 * freezing the player affects that vector and the stick's visibility. Each test creates a
 * HeadlessFixture and a CameraFixture on it, adds a stick through Stick where one is needed, sets
 * the input and reads the static vector. Key changes are followed by a host step before the read,
 * while stick events and the movement scale show up without one.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Tests.Screens.Camera;

public class PlayerInputTests
{
    /// <summary>
    /// Builds a 200 by 200 stick that is its own background, so its half-width is 100 and a pointer
    /// 50 units from the centre gives 0.5. The fader is wired to its CanvasGroup by hand.
    /// </summary>
    static Joystick Stick(bool withFader = false)
    {
        var rt = new GameObject(GameManager.JOYSTICK_NAME).AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(200f, 200f);
        var stick = rt.gameObject.AddComponent<Joystick>();
        stick.background = rt;
        if (withFader)
        {
            var fader = rt.gameObject.AddComponent<JoystickFader>();
            fader._canvasGroup = rt.gameObject.AddComponent<CanvasGroup>();
        }
        return stick;
    }

    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + ", got " + actual);
    }

    /// <summary>
    /// About 0.707, the share of each axis on a diagonal of length 1: two keys together must not
    /// move the player faster than one.
    /// </summary>
    static readonly float D = MathF.Sqrt(0.5f);

    /// <summary>
    /// Degrees around the vertical axis, 0 along +Z and growing toward +X: (1, 0, 0) gives 90.
    /// </summary>
    static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;

    /// <summary>
    /// Each row holds the pressed keys and the expected x and z. Letters and arrows can be mixed,
    /// and opposite keys cancel to zero.
    /// </summary>
    public static TheoryData<KeyCode[], float, float> Keys() => new()
    {
        { new[] { KeyCode.W }, 0f, 1f },
        { new[] { KeyCode.S }, 0f, -1f },
        { new[] { KeyCode.A }, -1f, 0f },
        { new[] { KeyCode.RightArrow }, 1f, 0f },
        { new[] { KeyCode.UpArrow, KeyCode.D }, D, D },
        { new[] { KeyCode.W, KeyCode.S }, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Keys_move_the_player_on_the_ground_plane_with_or_without_the_stick(KeyCode[] keys, float x, float z)
    {
        // Each pass gets its own fixture, so neither a pressed key nor the stick carries over from
        // the first pass to the second.
        foreach (bool withStick in new[] { true, false })
        {
            using var host = new HeadlessFixture();
            _ = new CameraFixture(host);
            if (withStick) Stick();
            foreach (var k in keys) host.Keys.Press(k);
            host.Step();
            Near(new Vector3(x, 0f, z), GameManager._pPlayerInputVector);
        }
    }

    [Fact]
    public void The_input_scale_freezes_the_player_and_creative_mode_frees_only_its_own_freeze()
    {
        using var host = new HeadlessFixture();
        _ = new CameraFixture(host);
        Stick();
        host.Keys.Press(KeyCode.D);
        host.Step();

        // No step follows the change: the scale is applied when the vector is read, so 0 gives
        // zero at once and 1 brings the held D back.
        GameManager.inputMoveFrac = 0f;
        Near(Vector3.Zero, GameManager._pPlayerInputVector);
        GameManager.inputMoveFrac = 1f;
        Near(new Vector3(1f, 0f, 0f), GameManager._pPlayerInputVector);

        // Creative mode freezes through a hold of its own: leaving it does not free a player another hold keeps.
        var handOver = new object();
        // The hold belongs to this object, and only releasing it with the same object lets D
        // through again. Leaving creative mode in between must still read zero.
        GameManager.HoldMovement(handOver);
        GameManager.SetCameraToCreativeMode(true, true);
        GameManager.SetCameraToCreativeMode(false, false);
        Near(Vector3.Zero, GameManager._pPlayerInputVector);
        GameManager.ReleaseMovement(handOver);
        Near(new Vector3(1f, 0f, 0f), GameManager._pPlayerInputVector);
    }

    [Fact]
    public void A_held_stick_wins_over_the_keys_and_lets_go_on_release()
    {
        using var host = new HeadlessFixture();
        _ = new CameraFixture(host);
        var stick = Stick();
        host.Keys.Press(KeyCode.W);
        host.Step();
        var rect = stick.background!.rect;
        var c3 = stick.background.TransformPoint(new Vector3(rect.center, 0f));
        var centre = new Vector2(c3.X, c3.Y);

        // Measured from the centre, (50, -50) over the half-width of 100 gives 0.5 and -0.5, with
        // the pointer's y becoming the world's z. The held W would have given (0, 0, 1).
        var press = new PointerEventData(null) { position = centre + new Vector2(50f, -50f) };
        stick.OnPointerDown(press);
        Near(new Vector3(0.5f, 0f, -0.5f), GameManager._pPlayerInputVector);

        // W is still down, so the keys take over again as soon as the stick is let go.
        stick.OnPointerUp(press);
        Near(new Vector3(0f, 0f, 1f), GameManager._pPlayerInputVector);
    }

    [Fact]
    public void Third_person_steering_walks_forward_while_the_mouse_is_held_and_turns_toward_the_pointer()
    {
        using var host = new HeadlessFixture();
        var f = new CameraFixture(host);
        var view = new GameObject("View").transform;
        f.World.Manager._thirdPersonView = true;
        f.World.Manager._thirdPersonTransform = view;
        // The middle of the screen asks for no turn, so the next two reads differ only by the
        // mouse button: zero while it is up, straight ahead while it is down.
        host.Keys.MousePosition = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        host.Step();
        Near(Vector3.Zero, GameManager._pPlayerInputVector);

        host.Keys.Press(KeyCode.Mouse0);
        host.Step();
        Near(new Vector3(0f, 0f, 1f), GameManager._pPlayerInputVector);

        // At the right edge the view turns 18 degrees a frame, however many readers ask (the player reads too).
        var start = view.rotation;
        host.Keys.MousePosition = new Vector2(Screen.width, Screen.height * 0.5f);
        host.Step();
        // The step has already used up this frame's turn, so after the view is put back, three
        // more reads leave the yaw at 0. The next frame adds 18 degrees once, and its repeated
        // reads do not make it 36.
        view.rotation = start;
        _ = GameManager._pPlayerInputVector;
        _ = GameManager._pPlayerInputVector;
        Assert.Equal(0f, Yaw(GameManager._pPlayerInputVector), 3);
        host.Step();
        _ = GameManager._pPlayerInputVector;
        Assert.Equal(18f, Yaw(GameManager._pPlayerInputVector), 3);
    }

    [Fact]
    public void The_joystick_fades_out_when_the_player_is_frozen_and_back_in_when_freed()
    {
        using var host = new HeadlessFixture();
        _ = new CameraFixture(host);
        var stick = Stick(withFader: true);
        var group = stick.GetComponent<CanvasGroup>()!;
        host.Step(2);
        // Shown by start-up's resume, the fader starts hidden: the camera rule fades only on a change.
        group.alpha = 1f;

        GameManager.inputMoveFrac = 0f;
        host.StepSeconds(0.1f);
        Assert.Equal(0f, group.alpha, 3);
        // The faded-out group still counts as interactable: only its alpha has dropped.
        Assert.True(group.interactable);

        GameManager.inputMoveFrac = 1f;
        host.StepSeconds(0.25f);
        // A quarter of a second in, the fade must be partly done, which rules out a jump to full;
        // by 0.6 seconds it is complete. Fading out took no more than 0.1.
        Assert.InRange(group.alpha, 0.2f, 0.9f);
        host.StepSeconds(0.35f);
        Assert.Equal(1f, group.alpha, 3);
        Assert.True(group.blocksRaycasts);
    }
}
