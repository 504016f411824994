/*
 * Checks that a change made to a scene after it was drawn shows in the draw list of the next
 * frame. The tests build a small scene on a UiFixture, step a frame so its elements have been
 * walked, make a change, step again and compare. Draw lists are reduced to short strings, of
 * command kinds or of item colours, so that the expectations can be written as text. Where a test
 * has a table of steps, they run in order on one scene, each starting from what the last one left.
 */
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

/// <summary>
/// The drawing walk remembers which objects hold graphics, groups, masks or canvases: a component added to or taken
/// from an element that was already drawn must change what the next frame draws.
/// </summary>
public class DrawWalkTests
{
    /// <summary>
    /// Keeps the drawing order. An empty list gives an empty string, which the tests use for a
    /// frame that draws nothing; an image without a sprite shows up as FillRect.
    /// </summary>
    static string Kinds(UIDrawList list)
    {
        var kinds = new List<string>();
        for (int i = 0; i < list.Count; i++) kinds.Add(list[i].Kind.ToString());
        return string.Join(",", kinds);
    }

    /// <summary>
    /// The names are matched by the switch in the test below. The last has no case of its own and
    /// lands in the default branch, as would a new name added here without a case.
    /// </summary>
    public static TheoryData<string> Changes => new() { "image added", "second graphic added", "faded group added", "group removed", "mask added", "disabled canvas added" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_component_added_or_removed_after_a_drawn_frame_changes_the_next_frame(string change)
    {
        using var f = new UiFixture();
        var panel = UiFixture.Rect(f.Canvas.transform, "panel", Vector2.Zero, new Vector2(200f, 100f));
        var child = UiFixture.Image(panel, "child", Vector2.Zero, new Vector2(50f, 50f));
        var bare = UiFixture.Rect(panel, "bare", new Vector2(60f, 0f), new Vector2(20f, 20f));
        CanvasGroup? group = null;
        // This group has to be there before the first frame, so that the frame is drawn faded and
        // the removal brings the child back.
        if (change == "group removed")
        {
            group = panel.gameObject.AddComponent<CanvasGroup>();
            group.alpha = 0f;
        }
        f.Step();
        string before = Kinds(f.Ui.DrawList);

        string expected;
        switch (change)
        {
            case "image added":
                bare.gameObject.AddComponent<Image>();
                expected = "FillRect,FillRect";
                break;
            // Both graphics sit on one object and draw in the order they were added, the image
            // before the text.
            case "second graphic added":
                child.gameObject.AddComponent<Text>().text = "9";
                expected = "FillRect,Text";
                break;
            case "faded group added":
                panel.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
                expected = "";
                break;
            case "group removed":
                // Destroyed at once, so the group is already gone when the next frame is stepped.
                EngineObject.DestroyImmediate(group!);
                expected = "FillRect";
                break;
            case "mask added":
                panel.gameObject.AddComponent<RectMask2D>();
                // The panel has no graphic of its own, so only the child's rectangle appears
                // between the mask's push and pop.
                expected = "PushScissor,FillRect,PopScissor";
                break;
            default:
                // A disabled canvas on the child keeps the child's own image from drawing, which
                // leaves the frame empty.
                child.gameObject.AddComponent<Canvas>().enabled = false;
                expected = "";
                break;
        }
        f.Step();

        // Guards the case itself: if the first frame had already drawn the expected list, the
        // check below could pass on a stale one.
        Assert.NotEqual(before, Kinds(f.Ui.DrawList));
        Assert.Equal(expected, Kinds(f.Ui.DrawList));
    }

    /// <summary>
    /// The group sits on the canvas object itself, so it fades all that the canvas draws. Kinds are
    /// compared, not colours, so an alpha of 0.5 counts as drawn.
    /// </summary>
    [Fact]
    public void A_canvas_faded_by_its_own_group_draws_again_as_its_group_changes_or_goes()
    {
        using var f = new UiFixture();
        UiFixture.Image(f.Canvas.transform, "image", Vector2.Zero, new Vector2(50f, 50f));
        var go = f.Canvas.gameObject;
        CanvasGroup group = null!;
        var steps = new (string What, Action Change, string Drawn)[]
        {
            ("faded group added", () => { group = go.AddComponent<CanvasGroup>(); group.alpha = 0f; }, ""),
            ("faded in", () => group.alpha = 0.5f, "FillRect"),
            ("faded out", () => group.alpha = 0f, ""),
            ("group disabled", () => group.enabled = false, "FillRect"),
            ("group enabled", () => group.enabled = true, ""),
            ("group destroyed", () => EngineObject.DestroyImmediate(group), "FillRect"),
            ("another faded group added", () => go.AddComponent<CanvasGroup>().alpha = 0f, ""),
        };
        foreach (var (what, change, drawn) in steps)
        {
            // A frame without a change goes first, so each change meets a canvas that was just
            // drawn in its earlier state.
            f.Step();
            change();
            f.Step();
            Assert.True(drawn == Kinds(f.Ui.DrawList), $"{what}: drew {Kinds(f.Ui.DrawList)}");
        }
    }

    [Fact]
    public void A_pool_of_mostly_hidden_elements_draws_the_shown_ones_in_order_as_they_come_and_go()
    {
        using var f = new UiFixture();
        var pool = UiFixture.Rect(f.Canvas.transform, "pool", Vector2.Zero, new Vector2(200f, 100f));
        var items = new List<Image>();
        for (int i = 0; i < 6; i++)
        {
            var image = UiFixture.Image(pool, "item" + i, new Vector2(i * 10f, 0f), new Vector2(8f, 8f));
            // The red channel marks the item: item 2 gets 0.2, which Drawn reads back as 2.
            image.color = new Color(i / 10f, 0f, 0f, 1f);
            image.gameObject.SetActive(false);
            items.Add(image);
        }
        // Which items drew, by the red of their colour.
        string Drawn()
        {
            var shown = new List<string>();
            // Rounded because a fraction such as 0.7 times 10 need not come out whole in floating
            // point.
            for (int i = 0; i < f.Ui.DrawList.Count; i++) shown.Add(MathF.Round(f.Ui.DrawList[i].Color.r * 10f).ToString());
            return string.Join(",", shown);
        }
        // Shown items draw in sibling order, not in the order they were made or shown: once item 5
        // is the first child, the list reads 5,2.
        var steps = new (string What, Action Change, string Drawn)[]
        {
            ("one shown", () => items[2].gameObject.SetActive(true), "2"),
            ("another shown", () => items[5].gameObject.SetActive(true), "2,5"),
            ("moved first", () => items[5].transform.SetAsFirstSibling(), "5,2"),
            ("one hidden", () => items[2].gameObject.SetActive(false), "5"),
            ("a shown one destroyed", () => EngineObject.DestroyImmediate(items[5].gameObject), ""),
            ("a new one added", () => UiFixture.Image(pool, "new", Vector2.Zero, new Vector2(8f, 8f)).color = new Color(0.9f, 0f, 0f, 1f), "9"),
            ("a hidden one moved in from elsewhere", () =>
            {
                var stray = UiFixture.Image(f.Canvas.transform, "stray", Vector2.Zero, new Vector2(8f, 8f));
                stray.color = new Color(0.7f, 0f, 0f, 1f);
                // Draws the stray element directly under the canvas before it moves. It is active
                // throughout and becomes the pool's last child, after the new one, hence 9,7.
                f.Step();
                stray.transform.SetParent(pool, false);
            }, "9,7"),
        };
        f.Step();
        Assert.Equal("", Drawn());
        foreach (var (what, change, drawn) in steps)
        {
            change();
            f.Step();
            Assert.True(drawn == Drawn(), $"{what}: drew {Drawn()}, expected {drawn}");
        }
    }

    /// <summary>
    /// The groups are looked for on plain objects above the canvas. The holder gets its group only
    /// after the canvas has drawn, so the addition must reach a canvas further down; each move must
    /// then replace the old parent's groups with the new one's, and the other object has none.
    /// </summary>
    [Fact]
    public void A_canvas_follows_the_groups_above_it_as_groups_are_made_and_it_is_moved_in_and_out_under_them()
    {
        using var f = new UiFixture();
        var holder = new GameObject("holder");
        var other = new GameObject("other");
        var canvas = f.NewCanvas("nested", 1);
        canvas.transform.SetParent(holder.transform, false);
        // The fixture's own canvas is left empty, so this image is all that the list can hold.
        UiFixture.Image(canvas.transform, "image", Vector2.Zero, new Vector2(50f, 50f));
        f.Step();
        Assert.Equal("FillRect", Kinds(f.Ui.DrawList));

        holder.AddComponent<CanvasGroup>().alpha = 0f;
        f.Step();
        Assert.Equal("", Kinds(f.Ui.DrawList));

        canvas.transform.SetParent(other.transform, false);
        f.Step();
        Assert.Equal("FillRect", Kinds(f.Ui.DrawList));

        canvas.transform.SetParent(holder.transform, false);
        f.Step();
        Assert.Equal("", Kinds(f.Ui.DrawList));
    }
}
