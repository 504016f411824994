using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

/// <summary>
/// The canvases draw bottom first: world canvases under the screen ones, then by the sorting order in effect, ties by
/// when each canvas came. A seeded run of canvases coming, going, changing order, nesting and overriding draws at every
/// step in the order those rules give when asked of every canvas afresh.
/// </summary>
public class CanvasSortTests
{
    [Fact]
    public void Canvases_draw_in_the_order_the_rules_give_afresh_through_a_seeded_run_of_changes()
    {
        using var f = new UiFixture();
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var canvases = new List<Canvas> { f.Canvas };
        var random = new Random(5);
        Canvas Make(int i)
        {
            var c = f.NewCanvas("Canvas " + i, random.Next(3));
            var rt = (RectTransform)c.transform;
            rt.sizeDelta = new Vector2(100f, 100f);
            if (i % 5 == 1)
            {
                c.renderMode = RenderMode.WorldSpace;
                rt.localScale = new Vector3(0.01f);
                rt.position = new Vector3(0f, 0f, 5f);
            }
            if (i % 7 == 3) c.renderMode = RenderMode.ScreenSpaceCamera; // no camera of its own: drawn as an overlay
            var image = UiFixture.Image(rt, "Image", Vector2.Zero, new Vector2(40f, 40f));
            image.color = new Color(i / 64f, 1f - i / 64f, 0.5f, 1f);
            return c;
        }
        for (int i = 1; i < 14; i++) canvases.Add(Make(i));
        UiFixture.Image(f.Canvas.transform, "Image", Vector2.Zero, new Vector2(40f, 40f)).color = new Color(0f, 0f, 1f, 1f);
        // A world canvas that overrides the sorting under a screen canvas: placed as its root is, on the screen.
        canvases[1].transform.SetParent(f.Canvas.transform, false);
        canvases[1].overrideSorting = true;
        f.Step();
        Assert.Equal(Expected(canvases), Drawn(f));

        for (int step = 0; step < 60; step++)
        {
            var c = canvases[random.Next(canvases.Count)];
            switch (random.Next(5))
            {
                case 0: c.sortingOrder = random.Next(3); break;
                case 1: c.enabled = !c.enabled; break;
                case 2: c.gameObject.SetActive(!c.gameObject.activeSelf); break;
                case 3:
                    // Under another screen canvas: drawn inside it unless it overrides the sorting, and placed as its
                    // root is (a world canvas under a screen one sorts with the screen canvases).
                    var parent = canvases[random.Next(canvases.Count)];
                    if (!ReferenceEquals(parent, c) && !parent.transform.IsChildOf(c.transform) && parent.renderMode != RenderMode.WorldSpace)
                        c.transform.SetParent(parent.transform, false);
                    break;
                case 4: c.overrideSorting = !c.overrideSorting; break;
            }
            f.Step();
            Assert.Equal(Expected(canvases), Drawn(f));
        }
        Assert.True(camera.isActiveAndEnabled);
    }

    // Every canvas that draws on its own, in the order its placement, effective order and coming give, asked of each
    // canvas afresh; each draws its own colour, then the colours of the canvases drawn inside it.
    static List<Color> Expected(List<Canvas> canvases)
    {
        var own = new List<Canvas>();
        foreach (var c in canvases)
            if (c.isActiveAndEnabled && ReferenceEquals(c.SortingCanvas, c)) own.Add(c);
        var order = own.OrderBy(c => c.EffectiveRenderMode == RenderMode.WorldSpace ? 0 : 1)
            .ThenBy(c => c.EffectiveSortingOrder).ThenBy(c => c.RegisterOrder);
        var drawn = new List<Color>();
        foreach (var c in order) Inside(c.transform, c, drawn);
        return drawn;
    }

    static void Inside(Transform t, Canvas drawing, List<Color> drawn)
    {
        if (!t.gameObject.activeSelf) return;
        if (t.gameObject.GetComponent<Canvas>() is { } cv && !ReferenceEquals(cv, drawing) && (!cv.enabled || cv.overrideSorting)) return;
        if (t.gameObject.GetComponent<Image>() is { } image && image.enabled) drawn.Add(image.color);
        for (int i = 0; i < t.childCount; i++) Inside(t.GetChild(i), drawing, drawn);
    }

    static List<Color> Drawn(UiFixture f)
    {
        var drawn = new List<Color>();
        for (int i = 0; i < f.Ui.DrawList.Count; i++)
            if (f.Ui.DrawList[i].Kind == UIDrawCommandKind.Image || f.Ui.DrawList[i].Kind == UIDrawCommandKind.FillRect)
                drawn.Add(f.Ui.DrawList[i].Color);
        return drawn;
    }
}
