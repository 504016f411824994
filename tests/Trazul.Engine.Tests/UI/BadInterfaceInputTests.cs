/*
 * Feeds the interface destroyed assets and empty rectangles and expects a warning and a harmless
 * result instead of an exception. The first test reads the UI draw list, the second the joystick's
 * direction and the raycast hits.
 */
using Trazul.Engine.Rendering;
using Trazul.Engine.Tests.Maths;
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

public class BadInterfaceInputTests
{
    [Fact]
    public void Missing_sprites_and_materials_warn_once_and_draw_plain_colour()
    {
        using var f = new UiFixture();
        var img = UiFixture.Image(f.Canvas.transform, "img", Vector2.Zero, new Vector2(10f, 10f));
        img.color = Color.green;
        var tex = new Texture2D(4, 4);
        img.sprite = Sprite.Create(tex);
        // Destroying after the assignment leaves the image holding a dead sprite, which is a
        // different case from never having had one.
        EngineObject.DestroyImmediate(img.sprite);
        var tinted = UiFixture.Image(f.Canvas.transform, "tinted", new Vector2(100f, 0f), new Vector2(10f, 10f));
        tinted.material = Material.CreateLit(new Color(0.5f, 0.5f, 0.5f, 1f));
        var broken = UiFixture.Image(f.Canvas.transform, "broken", new Vector2(200f, 0f), new Vector2(10f, 10f));
        broken.material = Material.CreateLit(Color.red);
        EngineObject.DestroyImmediate(broken.material);
        f.Step(3);
        // Three frames have been drawn with the same faults, so a single match shows that the
        // warning is not repeated per frame.
        Assert.Single(f.Logs, l => l.Type == LogType.Warning && l.Text.Contains("missing sprite"));
        Assert.Single(f.Logs, l => l.Type == LogType.Warning && l.Text.Contains("material of broken is missing"));
        var list = f.Ui.DrawList;
        Assert.Equal(UIDrawCommandKind.FillRect, list[0].Kind);
        Assert.Equal(Color.green, list[0].Color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), list[1].Color);
        // The list follows creation order. The live material's grey reaches its command, while the
        // destroyed material's red is dropped and the image's own white remains.
        Assert.Equal(Color.white, list[2].Color);
    }

    [Fact]
    public void Zero_sized_controls_warn_and_stay_at_rest()
    {
        using var f = new UiFixture();
        var bg = UiFixture.Image(f.Canvas.transform, "Joystick", Vector2.Zero, new Vector2(100f, 100f));
        var stick = bg.gameObject.AddComponent<Joystick>();
        stick.background = UiFixture.Rect(bg.transform, "empty", Vector2.Zero, Vector2.Zero);
        f.Ui.UpdateLayout();
        f.Click(UiFixture.Screen(Vector2.Zero), UiFixture.Screen(new Vector2(30f, 0f)));
        // The two points lie 30 units apart, but a base of zero size gives nothing to measure that
        // offset against.
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.True(f.Logged(LogType.Warning, "zero-sized base"));
        // A zero-sized rectangle draws nothing and catches nothing.
        UiFixture.Image(f.Canvas.transform, "flat", new Vector2(300f, 0f), new Vector2(0f, 20f));
        f.Step();
        var hits = new List<RaycastResult>();
        // The ray goes through the exact centre of a rectangle 0 wide and 20 high, so only its
        // missing width can keep it out of the hits.
        f.Events.RaycastAll(new PointerEventData(f.Events) { position = UiFixture.Screen(new Vector2(300f, 0f)) }, hits);
        Assert.Empty(hits);
    }
}
