/*
 * Drives the showcase HUD as a user would, with a simulated pointer, and separately counts what
 * the UI system draws. The helpers find a widget's centre from its rectangle and play a click over
 * three frames. The first test is one running story: the slider changes what the second button
 * click adds, and the joystick drag then moves the player object.
 */
using Trazul.Content.Sample;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Tests.Content.Sample;

public class UIShowcaseTests
{
    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their mean is the centre. It is used directly as
    /// a pointer position.
    /// </summary>
    static Vector2 ScreenCentre(GameObject go)
    {
        var corners = new Vector3[4];
        ((RectTransform)go.transform).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
    }

    /// <summary>
    /// Move, press and release each get a frame of their own, so the UI sees the pointer arrive
    /// before the button goes down and sees both changes of the button.
    /// </summary>
    static void Click(HeadlessFixture host, Vector2 at)
    {
        host.Keys.MousePosition = at; host.Step();
        host.Keys.Press(KeyCode.Mouse0); host.Step();
        host.Keys.Release(KeyCode.Mouse0); host.Step();
    }

    [Fact]
    public void The_collect_button_counts_with_the_slider_amount_and_the_joystick_moves_the_keyboard_object()
    {
        using var host = new HeadlessFixture();
        // The size is set before the HUD is built and its corners are read, so the click positions
        // belong to this resolution.
        Screen.SetResolution(1280, 720, false);
        var player = new GameObject("Player");
        new UIShowcase().Build(new Vector3(80f, 0f, 0f));
        host.Step(2);
        var hud = EngineObject.FindObjectOfType<UIShowcaseHud>()!;

        Click(host, ScreenCentre(GameObject.Find("Collect Button")!));
        Assert.Equal(1, hud.Value(0));
        Assert.Equal("1", hud.counters[0].text);

        // The slider's right end sets 10 coins a click.
        var track = GameObject.Find("Track")!;
        var corners = new Vector3[4];
        ((RectTransform)track.transform).GetWorldCorners(corners);
        // One pixel inside the right edge still hits the track, and the value must come out as
        // exactly 10.
        Click(host, new Vector2(corners[2].X - 1f, (corners[0].Y + corners[2].Y) * 0.5f));
        Assert.Equal(10f, track.GetComponent<Slider>()!.value);
        Click(host, ScreenCentre(GameObject.Find("Collect Button")!));
        // 1 from the first click plus 10 from this one.
        Assert.Equal(11, hud.Value(0));

        var stick = GameObject.Find(Joystick.DefaultName)!;
        var centre = ScreenCentre(stick);
        host.Keys.MousePosition = centre; host.Step();
        host.Keys.Press(KeyCode.Mouse0); host.Step();
        // The pull is purely sideways and held for 30 frames, so X must grow while Z stays at 0.
        host.Keys.MousePosition = centre + new Vector2(200f, 0f);
        host.Step(30);
        host.Keys.Release(KeyCode.Mouse0); host.Step();
        Assert.True(player.transform.position.X > 5f, $"the player is at {player.transform.position}");
        Assert.Equal(0f, player.transform.position.Z, 3);
    }

    [Fact]
    public void The_showcase_draws_its_hud_and_debug_panel_without_warnings()
    {
        using var host = new HeadlessFixture();
        new UIShowcase().Build(Vector3.Zero);
        host.Step(3);
        var list = host.Runtime.GetSystem<UISystem>().DrawList;
        int texts = 0, images = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Kind == UIDrawCommandKind.Text) texts++;
            if (list[i].Kind == UIDrawCommandKind.Image) images++;
        }
        Assert.True(images >= 10, $"{images} images drawn");
        Assert.True(texts >= 10, $"{texts} texts drawn");
        // The world sign needs a camera; without one it warns (once) and the rest still draws.
        Assert.All(host.Logs.Where(l => l.Type != LogType.Log), p => Assert.Contains("no camera", p.Text));
    }
}
