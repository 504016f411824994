/*
 * Compares the draw list of a normal frame, in which still elements may reuse earlier placings,
 * with one recorded after those placings were thrown away. Build sets up a turned world canvas and
 * a screen canvas, and a few frames are stepped so that there is something to reuse. A test then
 * makes a change or moves the camera, steps a frame and copies its commands. Afresh records the
 * same state again without advancing a frame, so any difference between the two lists comes from a
 * stale placing.
 */
using Trazul.Engine.UI;
using Trazul.Engine.Rendering;

namespace Trazul.Engine.Tests.UI;

/// <summary>
/// Elements that stand still keep where the drawing walk placed them: any change of an element's pose, an ancestor's,
/// its world canvas's, its rectangle or the screen must show in the next frame's drawing exactly as a walk that
/// places everything afresh draws it.
/// </summary>
public class PlacedRectTests
{
    /// <summary>
    /// Handles to the elements that the tests change; Build fills each of them before the scene is
    /// returned.
    /// </summary>
    sealed class Scene
    {
        public RectTransform WorldCanvas = null!, WorldPanel = null!, WorldChild = null!, ScreenPanel = null!, ScreenChild = null!, Other = null!;
        public Camera Camera = null!;
    }

    static Scene Build(UiFixture f)
    {
        var s = new Scene();
        s.Camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var canvas = f.NewCanvas("Counter", 0);
        canvas.renderMode = RenderMode.WorldSpace;
        s.WorldCanvas = (RectTransform)canvas.transform;
        s.WorldCanvas.sizeDelta = new Vector2(200f, 100f);
        // The scale brings the 200 x 100 canvas down to 2 x 1 world units, ten units along z. The
        // turn set below gives the placing a rotation to carry as well.
        s.WorldCanvas.localScale = new Vector3(0.01f);
        s.WorldCanvas.position = new Vector3(1f, 0.5f, 10f);
        s.WorldCanvas.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        s.WorldPanel = UiFixture.Image(s.WorldCanvas, "World panel", new Vector2(10f, 5f), new Vector2(120f, 60f)).rectTransform;
        s.WorldChild = UiFixture.Rect(s.WorldPanel, "World label", new Vector2(-20f, 8f), new Vector2(80f, 30f));
        s.WorldChild.gameObject.AddComponent<Text>().text = "12";
        s.ScreenPanel = UiFixture.Image(f.Canvas.transform, "Screen panel", new Vector2(-150f, 100f), new Vector2(200f, 80f)).rectTransform;
        s.ScreenChild = UiFixture.Image(s.ScreenPanel, "Screen icon", new Vector2(30f, 0f), new Vector2(40f, 40f)).rectTransform;
        s.Other = UiFixture.Rect(f.Canvas.transform, "Other", new Vector2(200f, -120f), new Vector2(100f, 100f));
        // No graphic is added here, since this element serves only as a new parent. Its scale
        // changes the drawn size of whatever moves under it: a 40 x 40 icon comes out as 60 x 60.
        s.Other.localScale = new Vector3(1.5f);
        return s;
    }

    public static TheoryData<string> Changes => new()
    {
        "world element moved", "world element resized", "world element's parent scaled", "world canvas moved",
        "world canvas turned", "world element moved to the screen", "screen element moved", "screen element resized",
        "screen element's parent turned", "screen element moved under a scaled parent", "screen resized",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_still_frames_draws_as_a_walk_that_places_everything_afresh(string change)
    {
        using var f = new UiFixture();
        var s = Build(f);
        f.Step(3);
        // Taken as a copy so that it can be held against the list of a later frame.
        var before = UiFixture.Copy(f.Ui.DrawList);

        switch (change)
        {
            case "world element moved": s.WorldChild.anchoredPosition += new Vector2(7f, -3f); break;
            case "world element resized": s.WorldChild.sizeDelta = new Vector2(90f, 35f); break;
            case "world element's parent scaled": s.WorldPanel.localScale = new Vector3(1.25f, 0.8f, 1f); break;
            case "world canvas moved": s.WorldCanvas.position += new Vector3(0.3f, 0f, -1f); break;
            case "world canvas turned": s.WorldCanvas.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.2f); break;
            // Keeping the local values moves the label from a canvas placed in the world to one on
            // the screen, so both its canvas and its parent chain change at once.
            case "world element moved to the screen": s.WorldChild.SetParent(s.ScreenPanel, false); break;
            case "screen element moved": s.ScreenChild.anchoredPosition += new Vector2(-11f, 4f); break;
            case "screen element resized": s.ScreenChild.sizeDelta = new Vector2(44f, 30f); break;
            case "screen element's parent turned": s.ScreenPanel.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f); break;
            case "screen element moved under a scaled parent": s.ScreenChild.SetParent(s.Other, false); break;
            // Only "screen resized" is meant to arrive here. A name added to Changes needs its own
            // case, or it would resize the screen instead.
            default: Screen.SetResolution(1024, 700, false); break;
        }
        f.Step();

        var drawn = UiFixture.Copy(f.Ui.DrawList);
        // Guards the comparison below: a change that left the drawing as it was would match the
        // fresh walk without proving anything.
        Assert.NotEqual(before, drawn);
        Assert.Equal(Afresh(f), drawn);
        // And the frame after, with nothing changed, draws the same again.
        f.Step();
        Assert.Equal(drawn, UiFixture.Copy(f.Ui.DrawList));
    }

    /// <summary>
    /// Only the camera moves here, ending at (1.6, 0.4, -2) with a turn of 0.2 radians, while the
    /// canvases keep their poses. The check runs after each step, so an error in the middle of the
    /// path is not hidden by a correct last frame.
    /// </summary>
    [Fact]
    public void A_camera_moving_past_still_world_canvases_leaves_their_drawing_as_placed_afresh()
    {
        using var f = new UiFixture();
        var s = Build(f);
        f.Step(2);
        for (int i = 0; i < 5; i++)
        {
            s.Camera.transform.position = new Vector3(i * 0.4f, 0.1f * i, -i * 0.5f);
            s.Camera.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.05f);
            f.Step();
            Assert.Equal(Afresh(f), UiFixture.Copy(f.Ui.DrawList));
        }
    }

    // The canvases walked again with every kept placing forgotten and no kept drawing handed over.
    static List<UIDrawCommand> Afresh(UiFixture f)
    {
        // Resetting the version and, for canvases, the remembered plane makes the walk below work
        // them out again.
        foreach (var rt in EngineObject.FindObjectsOfType<RectTransform>()) rt.PlacedVersion = -1;
        foreach (var c in EngineObject.FindObjectsOfType<Canvas>()) { c.PlaneTransform = null; c.PlaneVersion = -1; }
        // A separate list leaves the frame's own DrawList untouched by this extra recording.
        var list = new UIDrawList();
        // Turned off so that canvases are walked instead of handing over earlier commands. The
        // finally block turns it on again even if recording throws, because the caller goes on
        // stepping the same fixture. It sets true rather than the earlier value, so it suits
        // fixtures that keep drawings.
        f.Ui.KeepDrawing = false;
        try { f.Ui.RecordCanvases(list); }
        finally { f.Ui.KeepDrawing = true; }
        return UiFixture.Copy(list);
    }
}
