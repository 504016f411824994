/*
 * Plays clips through the legacy player, stepping a headless engine at 0.1 s a frame and comparing
 * the posed objects with values worked out from the curves. Most tests build a root that holds the
 * player and named children that the curves address by path, start a clip, step a few frames and
 * read the children back. Screen and ShowClip supply the shared rig and clip; the last test needs
 * no engine, since it only edits a clip's curves.
 */
using Trazul.Engine.Tweening;
using Trazul.Engine.Animation;
using ClipPlayer = Trazul.Engine.Animation.Animation;

namespace Trazul.Engine.Tests.Animation;

public class LegacyAnimationTests
{
    /// <summary>
    /// Stands in for any component with an alpha. It starts at 1, so a reading of 0 right after
    /// Play can only have come from the curve.
    /// </summary>
    sealed class Fader : Behaviour, IAlphaTarget
    {
        public float alpha { get; set; } = 1f;
    }

    /// <summary>
    /// The player sits on the root and the curves name "Panel", so the child's name has to match
    /// the path used in ShowClip.
    /// </summary>
    static (ClipPlayer Player, Transform Panel, Fader Fade) Screen()
    {
        var root = new GameObject("screen");
        var panel = new GameObject("Panel");
        panel.transform.SetParent(root.transform, false);
        var fade = panel.AddComponent<Fader>();
        var player = root.AddComponent<ClipPlayer>();
        return (player, panel.transform, fade);
    }

    /// <summary>
    /// The curves end at different times: alpha at 0.25 s, the other two at 0.5 s. The latest key
    /// sets the clip's length, 0.5 s.
    /// </summary>
    static AnimationClip ShowClip()
    {
        var clip = new AnimationClip("Show");
        clip.SetCurve("Panel", "localPosition.y", AnimationCurve.Linear(0, -100, 0.5f, 0));
        clip.SetCurve("Panel", "localScale.x", AnimationCurve.EaseInOut(0, 0.5f, 0.5f, 1f));
        clip.SetCurve("Panel", "alpha", AnimationCurve.Linear(0, 0, 0.25f, 1));
        return clip;
    }

    [Fact]
    public void A_clip_moves_a_child_and_ends_on_its_last_key()
    {
        using var f = new HeadlessFixture(frameTime: 0.1f);
        var (player, panel, fade) = Screen();
        player.AddClip(ShowClip(), "Show");
        // Distinct values on each axis show that a curve on y alone leaves x at 7 and z at 2.
        panel.localPosition = new Vector3(7, 3, 2);

        Assert.True(player.Play("Show"));
        Assert.Equal(new Vector3(7, -100, 2), panel.localPosition); // first pose at once, other axes untouched
        Assert.Equal(0f, fade.alpha);
        Assert.True(player.IsPlaying("Show"));

        // At 0.2 s, y is -100 + 100 * 0.2 / 0.5 = -60 and alpha is 0.2 / 0.25 = 0.8.
        f.Step(2);
        Assert.Equal(-60f, panel.localPosition.Y, 0.01f);
        Assert.Equal(0.8f, fade.alpha, 0.01f);
        f.Step(4); // 0.6 s: past the 0.5 s end
        Assert.Equal(new Vector3(7, 0, 2), panel.localPosition);
        Assert.Equal(1f, panel.localScale.X);
        Assert.Equal(1f, fade.alpha);
        Assert.False(player.isPlaying);
        Assert.Equal(0.5f, player["Show"]!.length);
    }

    [Fact]
    public void Looping_clips_repeat_and_stop_keeps_the_pose()
    {
        using var f = new HeadlessFixture(frameTime: 0.1f);
        var (player, panel, _) = Screen();
        var clip = ShowClip();
        clip.wrapMode = WrapMode.Loop;
        // The clip is registered under a name other than its own "Show", and it is the registered
        // name that Play and the indexer look up.
        player.AddClip(clip, "Pulse");
        player.Play("Pulse");

        f.Step(7); // 0.7 s → 0.2 s into the second play
        Assert.Equal(-60f, panel.localPosition.Y, 0.01f);
        Assert.True(player.isPlaying);
        // Normalized time keeps counting over loops: 0.7 s / 0.5 s = 1.4, not 0.4.
        Assert.Equal(1.4f, player["Pulse"]!.normalizedTime, 0.001f);

        // Two more frames after Stop would move y to -20 if the clip were still running, so -60
        // shows the pose is held.
        player.Stop();
        f.Step(2);
        Assert.Equal(-60f, panel.localPosition.Y, 0.01f);
        Assert.False(player.IsPlaying("Pulse"));
    }

    [Fact]
    public void Default_clip_plays_automatically_and_unknown_names_warn()
    {
        using var f = new HeadlessFixture(frameTime: 0.1f);
        var root = new GameObject("screen");
        // The root is inactive while the player is set up, so the default clip is already assigned
        // when activation starts it.
        root.SetActive(false);
        var panel = new GameObject("Panel");
        panel.transform.SetParent(root.transform, false);
        var player = root.AddComponent<ClipPlayer>();
        player.clip = ShowClip();
        root.SetActive(true);

        Assert.True(player.IsPlaying("Show"));
        Assert.Equal(-100f, panel.transform.localPosition.Y);
        // A failed Play returns false and logs, but does not interrupt the clip already running.
        Assert.False(player.Play("Exit"));
        Assert.True(f.Logged(LogType.Warning, "no clip named 'Exit'"));
        Assert.True(player.IsPlaying("Show"));
    }

    [Fact]
    public void Alpha_curves_drive_canvas_groups_and_graphic_colours()
    {
        using var f = new HeadlessFixture(frameTime: 0.1f);
        var root = new GameObject("screen");
        var panel = new GameObject("Panel");
        panel.transform.SetParent(root.transform, false);
        var group = panel.AddComponent<Trazul.Engine.UI.CanvasGroup>();
        var label = new GameObject("Label");
        label.transform.SetParent(root.transform, false);
        var image = label.AddComponent<Trazul.Engine.UI.Image>();
        // A group beside a graphic wins, whichever was added first.
        var both = new GameObject("Both");
        both.transform.SetParent(root.transform, false);
        var bothImage = both.AddComponent<Trazul.Engine.UI.Image>();
        var bothGroup = both.AddComponent<Trazul.Engine.UI.CanvasGroup>();
        var clip = new AnimationClip("Fade");
        clip.SetCurve("Panel", "alpha", AnimationCurve.Linear(0, 1, 0.4f, 0));
        clip.SetCurve("Label", "alpha", AnimationCurve.Linear(0, 0, 0.4f, 1));
        // This curve falls to 0 so that the two targets can be told apart: the group must end at 0
        // while the image keeps its starting alpha of 1.
        clip.SetCurve("Both", "alpha", AnimationCurve.Linear(0, 1, 0.4f, 0));
        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(clip, "Fade");

        player.Play("Fade");
        f.Step(2);

        Assert.Equal(0.5f, group.alpha, 0.01f);
        Assert.Equal(0.5f, image.color.a, 0.01f);
        // Five frames make 0.5 s, past the last key at 0.4 s, so the end values are exact and need
        // no tolerance.
        f.Step(3);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(1f, image.color.a);
        Assert.Equal(0f, bothGroup.alpha);
        Assert.Equal(1f, bothImage.color.a);
    }

    [Fact]
    public void Clips_bind_only_known_properties()
    {
        var clip = new AnimationClip();
        Assert.Throws<ArgumentException>(() => clip.SetCurve("", "localRotation.x", AnimationCurve.Linear(0, 0, 1, 1)));
        clip.SetCurve("", "m_LocalPosition.x", AnimationCurve.Linear(0, 0, 2, 1));
        Assert.Equal(2f, clip.length);
        // A null curve removes the binding. It was added as "m_LocalPosition.x" and is removed as
        // "localPosition.x", so the clip is empty only if both names lead to the same property.
        clip.SetCurve("", "localPosition.x", null);
        Assert.True(clip.empty);
    }
}
