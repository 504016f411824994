using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

/// <summary>
/// Canvases their own group fades out, as the island's price panels are most of the time: left out of the walk while
/// no group changes, and drawn as a walk of every canvas draws them whenever one does.
/// </summary>
public class FadedCanvasTests
{
    // Shows a panel's group when drawn: a drawing that changes a group while the canvases are being recorded.
    sealed class Revealer : Graphic
    {
        public CanvasGroup? Reveals;
        internal override void Populate(UIDrawContext ctx, Rect worldRect)
        {
            if (Reveals is not null) Reveals.alpha = 1f;
            ctx.List.FillRect(worldRect, color);
        }
    }

    sealed class Scene
    {
        public readonly List<Canvas> Panels = new();
        public readonly List<CanvasGroup> Groups = new();
        public Revealer Revealer = null!;
    }

    // The HUD sorts first; four panels above it, each faded by its own group but the second.
    static Scene Build(UiFixture f)
    {
        var s = new Scene();
        UiFixture.Image(f.Canvas.transform, "Coins", new Vector2(-300f, 250f), new Vector2(80f, 30f));
        s.Revealer = UiFixture.Rect(f.Canvas.transform, "Hint", new Vector2(300f, 250f), new Vector2(40f, 40f)).gameObject.AddComponent<Revealer>();
        for (int i = 0; i < 4; i++)
        {
            var panel = f.NewCanvas("Price " + i, 10 + i);
            UiFixture.Image(panel.transform, "Tag", new Vector2(-200f + 120f * i, 0f), new Vector2(100f, 50f));
            var group = panel.gameObject.AddComponent<CanvasGroup>();
            group.alpha = i == 1 ? 1f : 0f;
            s.Panels.Add(panel);
            s.Groups.Add(group);
        }
        return s;
    }

    public static TheoryData<string> Changes => new()
    {
        "a faded panel shown", "the shown panel faded", "a faded panel's group disabled", "a faded panel's group destroyed",
        "a faded panel deactivated and shown again", "a group added fading the shown panel", "a group below ignoring its parents",
        "a faded panel shown while the HUD is drawn", "a faded panel sorted below the HUD", "a new panel over the others",
        "the shown panel's group faded and shown again",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_group_change_draws_the_panels_as_a_walk_of_every_canvas(string change)
    {
        using var f = new UiFixture();
        var s = Build(f);
        f.Step(3);
        var before = UiFixture.Copy(f.Ui.DrawList);
        Assert.Equal(f.Walked(), before);

        switch (change)
        {
            case "a faded panel shown": s.Groups[2].alpha = 0.5f; break;
            case "the shown panel faded": s.Groups[1].alpha = 0f; break;
            case "a faded panel's group disabled": s.Groups[3].enabled = false; break;
            case "a faded panel's group destroyed": EngineObject.DestroyImmediate(s.Groups[0]); break;
            case "a faded panel deactivated and shown again":
                s.Panels[2].gameObject.SetActive(false);
                s.Groups[2].alpha = 1f;
                s.Panels[2].gameObject.SetActive(true);
                break;
            case "a group added fading the shown panel": s.Panels[1].gameObject.AddComponent<CanvasGroup>().alpha = 0f; break;
            case "a group below ignoring its parents":
                var inner = s.Panels[3].transform.GetChild(0).gameObject.AddComponent<CanvasGroup>();
                inner.ignoreParentGroups = true;
                break;
            case "a faded panel shown while the HUD is drawn":
                s.Revealer.Reveals = s.Groups[3];
                s.Revealer.color = new Color(1f, 0.5f, 0f, 1f); // the HUD is walked again, not handed over
                break;
            case "a faded panel sorted below the HUD":
                s.Groups[2].alpha = 1f;
                f.Step();
                s.Groups[2].alpha = 0f;
                f.Step();
                s.Panels[2].sortingOrder = -5;
                s.Groups[2].alpha = 1f;
                break;
            case "a new panel over the others":
                var extra = f.NewCanvas("Price new", 20);
                UiFixture.Image(extra.transform, "Tag", new Vector2(0f, -200f), new Vector2(100f, 50f));
                break;
            case "the shown panel's group faded and shown again":
                s.Groups[1].alpha = 0f;
                s.Groups[1].alpha = 1f;
                break;
            default: throw new ArgumentException(change);
        }
        f.Step();
        var drawn = UiFixture.Copy(f.Ui.DrawList);
        Assert.Equal(f.Walked(), drawn);
        Assert.Equal(change != "the shown panel's group faded and shown again", !drawn.SequenceEqual(before));
        // Still frames after the change keep drawing it.
        f.Step(2);
        Assert.Equal(drawn, UiFixture.Copy(f.Ui.DrawList));
        Assert.Equal(f.Walked(), drawn);
    }
}
