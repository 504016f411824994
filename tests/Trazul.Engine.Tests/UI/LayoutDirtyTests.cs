using Trazul.Engine.Tests.Maths;
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

public class LayoutDirtyTests
{
    static (UiFixture f, RectTransform col, RectTransform a, Text label) Column()
    {
        var f = new UiFixture();
        var col = UiFixture.Rect(f.Canvas.transform, "col", Vector2.Zero, new Vector2(200f, 10f));
        var g = col.gameObject.AddComponent<VerticalLayoutGroup>();
        g.childForceExpandHeight = false;
        g.childControlHeight = false;
        col.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var a = UiFixture.Rect(col, "a", Vector2.Zero, new Vector2(10f, 30f));
        var label = UiFixture.Rect(col, "label", Vector2.Zero, new Vector2(10f, 12f)).gameObject.AddComponent<Text>();
        label.fontSize = 10;
        f.Step(2);
        return (f, col, a, label);
    }

    [Fact]
    public void A_still_layout_is_not_recomputed()
    {
        var (f, col, _, _) = Column();
        using var _f = f;
        int passes = f.Ui.LayoutPassCount;
        f.Step(5);
        Assert.Equal(passes, f.Ui.LayoutPassCount);
        Assert.Equal(42f, col.rect.height);
    }

    [Fact]
    public void Marked_and_structural_changes_are_laid_out_by_the_next_frame()
    {
        var (f, col, a, label) = Column();
        using var _f = f;
        var steps = new (string What, Action Change, float Height)[]
        {
            ("child resized", () => a.sizeDelta = new Vector2(10f, 50f), 62f),
            ("child deactivated", () => a.gameObject.SetActive(false), 12f),
            ("child activated", () => a.gameObject.SetActive(true), 62f),
            ("child added", () => UiFixture.Rect(col, "b", Vector2.Zero, new Vector2(10f, 8f)), 70f),
            ("child ignored", () => a.gameObject.AddComponent<LayoutElement>().ignoreLayout = true, 20f),
            ("child counted again", () => a.GetComponent<LayoutElement>()!.ignoreLayout = false, 70f),
            ("child destroyed", () => EngineObject.DestroyImmediate(col.Find("b")!.gameObject), 62f),
        };
        foreach (var (what, change, height) in steps)
        {
            int passes = f.Ui.LayoutPassCount;
            change();
            f.Step();
            Assert.True(f.Ui.LayoutPassCount > passes, what + " ran no pass");
            Assert.True(MathF.Abs(col.rect.height - height) < 1e-3f, $"{what}: height {col.rect.height}, expected {height}");
        }
        // Child order: the label moves to the top.
        label.transform.SetAsFirstSibling();
        f.Step();
        var lc = new Vector3[4]; var cc = new Vector3[4];
        label.rectTransform.GetWorldCorners(lc); col.GetWorldCorners(cc);
        Assert.Equal(cc[1].Y, lc[1].Y, 3);
        // Screen size.
        int before = f.Ui.LayoutPassCount;
        Trazul.Engine.Rendering.Screen.SetResolution(1024, 768, false);
        f.Step();
        Assert.True(f.Ui.LayoutPassCount > before);
    }
}
