using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

/// <summary>
/// A draw list holds the commands kept drawings hand over without copying them until it is read: whatever is
/// recorded into other lists afterwards (the canvases walked and kept anew), the list reads as what was handed over.
/// </summary>
public class KeptRunTests
{
    static (Text Label, Image Icon) Build(UiFixture f)
    {
        new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var world = f.NewCanvas("Counter", 0);
        world.renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)world.transform;
        rt.sizeDelta = new Vector2(200f, 100f);
        rt.localScale = new Vector3(0.01f);
        rt.position = new Vector3(0f, 0f, 10f);
        var label = UiFixture.Rect(rt, "Count", Vector2.Zero, new Vector2(100f, 40f)).gameObject.AddComponent<Text>();
        label.text = "12";
        var icon = UiFixture.Image(f.Canvas.transform, "Icon", new Vector2(-100f, 0f), new Vector2(40f, 40f));
        return (label, icon);
    }

    // Each way of recording again before the frame's list is read.
    public static TheoryData<string> Recordings => new() { "kept anew", "handed over elsewhere, then kept anew", "kept anew twice" };

    [Theory]
    [MemberData(nameof(Recordings))]
    public void A_list_read_after_its_canvases_were_kept_anew_reads_as_it_was_handed_over(string recording)
    {
        using var f = new UiFixture();
        var (label, icon) = Build(f);
        f.Step(3);
        Assert.Equal(2, f.Ui.KeptCanvasCount);
        var handedOver = f.Walked();

        var elsewhere = new UIDrawList();
        if (recording == "handed over elsewhere, then kept anew") f.Ui.RecordCanvases(elsewhere);
        label.text = "345";
        icon.color = new Color(1f, 0.5f, 0f, 1f);
        var fresh = new UIDrawList();
        f.Ui.RecordCanvases(fresh);
        if (recording == "kept anew twice")
        {
            label.text = "6789";
            fresh.Clear();
            f.Ui.RecordCanvases(fresh);
        }

        Assert.NotEqual(handedOver, UiFixture.Copy(fresh));
        Assert.Equal(f.Walked(), UiFixture.Copy(fresh));
        Assert.Equal(handedOver, UiFixture.Copy(f.Ui.DrawList));
        if (recording == "handed over elsewhere, then kept anew") Assert.Equal(handedOver, UiFixture.Copy(elsewhere));
    }
}
