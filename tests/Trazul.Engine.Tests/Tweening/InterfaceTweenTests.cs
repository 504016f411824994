/*
 * Runs fades and colour tweens on canvas groups, images, texts and materials inside a headless
 * engine. Each test creates the fixture first, then the elements and their tweens, and moves time
 * on by stepping whole frames before reading the values back. The second test covers the ways such
 * tweens end early: by target, by hierarchy and by destruction.
 */
using Trazul.Engine.Rendering;
using Trazul.Engine.Tweening;
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.Tweening;

public class InterfaceTweenTests
{
    const float Frame = 0.125f;

    /// <summary>
    /// The RectTransform goes on first, so the parent is set on the transform the element has from
    /// then on.
    /// </summary>
    static T Element<T>(string name, Transform? parent = null) where T : Component, new()
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        if (parent is not null) go.transform.SetParent(parent, false);
        return go.AddComponent<T>();
    }

    [Fact]
    public void Canvas_groups_images_texts_and_materials_fade_and_change_colour()
    {
        using var f = new HeadlessFixture(Frame);
        var group = Element<CanvasGroup>("Group");
        var image = Element<Image>("Image");
        image.color = new Color(1f, 0.5f, 0.25f, 1f);
        var text = Element<Text>("Label");
        var material = new Material(Shader.Lit);

        group.DOFade(0f, 1f).SetEase(Ease.Linear);
        image.DOFade(0.2f, 1f).SetEase(Ease.Linear);
        text.DOColor(new Color(0f, 0f, 1f, 0.5f), 1f).SetEase(Ease.Linear);
        material.DOColor(Color.black, 1f).SetEase(Ease.Linear);
        // Four frames are half a second, so each linear tween is half done: the image's alpha is 1
        // + (0.2 - 1) * 0.5 = 0.6, and the white text is half way to its new colour.
        f.Step(4);
        Assert.Equal(0.5f, group.alpha, 4);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.6f), image.color); // only the alpha moves
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.75f), text.color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), material.color);
        f.Step(4);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(0.2f, image.color.a);
        Assert.Equal(new Color(0f, 0f, 1f, 0.5f), text.color);
        Assert.Equal(Color.black, material.color);
        // Finished tweens leave the active count without being killed.
        Assert.Equal(0, Tweens.TotalActiveTweens());
    }

    [Fact]
    public void Kill_by_target_kill_under_and_destruction_stop_interface_tweens()
    {
        using var f = new HeadlessFixture(Frame);
        var root = Element<CanvasGroup>("Panel");
        var image = Element<Image>("Icon", root.transform);
        var label = Element<Text>("Count", root.transform);

        var fade = root.DOFade(0f, 1f);
        Assert.True(Tweens.IsTweening(root));
        Assert.Equal(1, root.DOKill());
        Assert.False(fade.IsActive());

        image.DOFade(0f, 1f);
        image.DOColor(Color.red, 1f);
        Assert.Equal(2, Tweens.Kill(image));
        // No frame has been stepped since the two tweens were made, so the image still has its
        // initial white.
        Assert.Equal(Color.white, image.color);

        root.DOFade(0f, 1f);
        image.DOFade(0f, 1f);
        label.DOColor(Color.red, 1f);
        // The count takes in the panel's own fade and one tween on each of its two children.
        Assert.Equal(3, Tweens.KillUnder(root.gameObject));

        // A graphic destroyed mid-fade: the tween dies silently and nothing else is touched.
        var other = Element<Image>("Other");
        label.DOFade(0f, 1f).SetEase(Ease.Linear);
        other.DOFade(0f, 1f).SetEase(Ease.Linear);
        f.Step(2);
        EngineObject.Destroy(label.gameObject);
        // Ten frames in all outlast the one-second fade of the surviving image, which must still
        // reach 0.
        f.Step(8);
        Assert.Equal(0f, other.color.a);
        Assert.Equal(0, Tweens.TotalActiveTweens());
        Assert.False(f.Logs.Any(l => l.Type is LogType.Error or LogType.Exception), string.Join("\n", f.Logs));
    }
}
