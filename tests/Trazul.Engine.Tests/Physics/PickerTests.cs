/*
 * Drives the mouse picker through a headless host: a test sets the pointer position and button,
 * steps a frame, and reads the events that handlers on the colliders recorded. The first tests
 * supply the pick ray through PhysicsPicker.RayProvider, so pixels map to world positions by plain
 * arithmetic. The last one uses real cameras and checks which of them supplies the ray. Input
 * counts only once a step has run, so each press or release is followed by one.
 */
using Trazul.Engine.Cameras;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;

namespace Trazul.Engine.Tests.Physics;

public class PickerTests
{
    /// <summary>
    /// Records the calls in order. The press entry carries the hit's Z, formatted with the
    /// invariant culture so that the expected text doesn't depend on the machine's decimal
    /// separator.
    /// </summary>
    sealed class Draggable : Behaviour, IPointerPickHandler
    {
        public readonly List<string> Events = new();
        public Vector3 LastDragPoint;
        public void OnPickDown(PickEventData data) => Events.Add("down@" + data.pressPoint.Z.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        public void OnPickDrag(PickEventData data) { Events.Add("drag"); LastDragPoint = data.dragPoint; }
        public void OnPickUp(PickEventData data) => Events.Add("up");
    }

    // A stand-in camera: straight down the Z axis from the screen point (1 pixel = 0.01 units).
    static Ray? Camera(Vector2 screen) => new Ray(new Vector3(screen.X * 0.01f, screen.Y * 0.01f, -10f), Vector3.UnitZ);

    [Fact]
    public void Press_drag_and_release_go_to_the_object_that_was_pressed()
    {
        using var f = new HeadlessFixture();
        var crate = Kit.Box(Vector3.Zero, Vector3.One, name: "crate");
        var child = new GameObject("handle");
        child.transform.SetParent(crate.transform);
        child.transform.localPosition = new Vector3(3, 0, 0);
        child.AddComponent<SphereCollider>();
        var handler = crate.With<Draggable>();
        PhysicsPicker.RayProvider = Camera;

        // Pixel (10, 10) becomes the line x = 0.1, y = 0.1, which meets the crate's near face at z
        // = -0.5.
        f.Host.Keys.MousePosition = new Vector2(10, 10);
        f.Step();
        Assert.Empty(handler.Events); // hovering does nothing
        f.Host.Keys.Press(KeyCode.Mouse0);
        f.Step();
        f.Host.Keys.MousePosition = new Vector2(500, 10); // dragged away from the crate: still its drag
        f.Step();
        f.Host.Keys.Release(KeyCode.Mouse0);
        f.Step();
        Assert.Equal(["down@-0.5", "drag", "up"], handler.Events);
        // Pixel 500 maps to x = 5. The ray no longer meets the crate, yet the drag point keeps the
        // depth of the press, z = -0.5.
        Assert.Equal(5f, handler.LastDragPoint.X, 4);
        Assert.Equal(0.1f, handler.LastDragPoint.Y, 4);
        Assert.Equal(-0.5f, handler.LastDragPoint.Z, 4);

        // A press on the child collider without handlers bubbles to the parent's handler.
        handler.Events.Clear();
        // Pixel 300 is x = 3, where the child's sphere sits, well outside the crate's own half
        // width of 0.5.
        f.Host.Keys.MousePosition = new Vector2(300, 0);
        f.Host.Keys.Press(KeyCode.Mouse0);
        f.Step();
        Assert.Equal(["down@-0.5"], handler.Events);
    }

    [Fact]
    public void Nothing_is_picked_without_a_ray_provider_or_over_empty_space()
    {
        using var f = new HeadlessFixture();
        var handler = Kit.Box(Vector3.Zero, Vector3.One).With<Draggable>();
        // Three presses are tried: with no provider set here, with one that returns null, and with
        // a ray at (10, 10) that passes the box. The button is released between them so each
        // counts as a new press.
        f.Host.Keys.Press(KeyCode.Mouse0);
        f.Step(2);
        PhysicsPicker.RayProvider = _ => null;
        f.Host.Keys.Release(KeyCode.Mouse0);
        f.Step();
        f.Host.Keys.Press(KeyCode.Mouse0);
        f.Step();
        PhysicsPicker.RayProvider = Camera;
        f.Host.Keys.MousePosition = new Vector2(1000, 1000);
        f.Host.Keys.Release(KeyCode.Mouse0);
        f.Step();
        f.Host.Keys.Press(KeyCode.Mouse0);
        f.Step();
        Assert.Empty(handler.Events);
    }

    static Camera MakeCamera(string name, Vector3 position, bool main = false, CameraRenderType type = CameraRenderType.Base)
    {
        var go = new GameObject(name);
        // The full name is needed because in an expression the method Camera of this class hides
        // the type.
        if (main) go.tag = Trazul.Engine.Rendering.Camera.MainCameraTag;
        go.transform.position = position;
        var cam = go.AddComponent<Camera>();
        cam.renderType = type;
        return cam;
    }

    [Fact]
    public void The_pick_ray_comes_from_the_game_camera_the_brain_drives_not_a_stale_or_interface_camera()
    {
        using var f = new HeadlessFixture();
        var left = Kit.Box(new Vector3(-5f, 0f, 0f), Vector3.One, name: "left").With<Draggable>();
        var right = Kit.Box(new Vector3(5f, 0f, 0f), Vector3.One, name: "right").With<Draggable>();
        var middle = Kit.Box(Vector3.Zero, Vector3.One, name: "middle").With<Draggable>();
        // An interface camera in front of the middle box, created first; an untagged base camera there too.
        MakeCamera("UI Camera", new Vector3(0f, 0f, -10f), type: CameraRenderType.Overlay);
        var spare = MakeCamera("Spare", new Vector3(0f, 0f, -10f));
        // Starts 50 units above the boxes, so a hit on the right box shows that the brain has
        // moved it to the virtual camera's place.
        var main = MakeCamera("Main Camera", new Vector3(0f, 50f, -10f), main: true);
        main.gameObject.AddComponent<CameraBrain>();
        var vcam = new GameObject("Follow");
        vcam.transform.position = new Vector3(5f, 0f, -10f);
        vcam.AddComponent<VirtualCamera>().Priority = 10;
        // The screen's centre looks straight along a camera's axis, so the camera's X alone
        // decides which of the boxes at -5, 0 and 5 is hit.
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        f.Host.Keys.MousePosition = centre;
        f.Step(2);
        Assert.Same(main, PhysicsPicker.GameCamera);

        // Press and release get a step each. The pointer stays still, so a click records a press
        // and a release without a drag.
        void Click()
        {
            f.Host.Keys.Press(KeyCode.Mouse0); f.Step();
            f.Host.Keys.Release(KeyCode.Mouse0); f.Step();
        }

        Click();
        Assert.Equal(["down@-0.5", "up"], right.Events);
        Assert.Empty(middle.Events);

        // The virtual camera moves: the next press follows the moved camera.
        vcam.transform.position = new Vector3(-5f, 0f, -10f);
        // Gives the brain a frame to carry the main camera to the new place before the press.
        f.Step();
        Click();
        Assert.Equal(["down@-0.5", "up"], left.Events);
        Assert.Equal(2, right.Events.Count);

        // A camera named for picking wins over the game camera.
        PhysicsPicker.Current.EventCamera = spare;
        // The spare camera stands at x = 0, so its click lands on the middle box although the main
        // camera faces the left one.
        Click();
        Assert.Equal(["down@-0.5", "up"], middle.Events);

        // Without a brain, the camera tagged "MainCamera" picks; an overlay or untagged camera never does.
        PhysicsPicker.Current.EventCamera = null;
        // The brain is removed and a step run before the camera is placed by hand, so the position
        // set next is not the brain's to drive.
        EngineObject.Destroy(main.GetComponent<CameraBrain>()!);
        f.Step();
        main.transform.position = new Vector3(5f, 0f, -10f);
        f.Step();
        Assert.Same(main, PhysicsPicker.GameCamera);
        Click();
        // Two events from the first click and two from this one.
        Assert.Equal(4, right.Events.Count);
        main.enabled = false;
        Assert.Null(PhysicsPicker.GameCamera);
        Click();
        // The spare and interface cameras still face the middle box, so its count staying at 2
        // shows that neither took over.
        Assert.Equal(2, middle.Events.Count);
    }
}
