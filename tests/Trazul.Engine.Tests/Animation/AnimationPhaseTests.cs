/*
 * Pins down the order in which the animation phase visits components when their set changes in the
 * middle of a frame. The first test gives several animators one shared state behaviour, which logs
 * the name of each evaluated object and runs a chosen change from inside A's evaluation; the logs
 * of that frame and the next are then compared with a table. The second test has an animator's
 * callback enable a clip player and reads the moved panel after the same step. Both advance time
 * only through the fixture's steps.
 */
using Trazul.Engine.Animation;
using ClipPlayer = Trazul.Engine.Animation.Animation;

namespace Trazul.Engine.Tests.Animation;

/// <summary>Animators and clip players enabled, disabled or destroyed by callbacks while the animation phase runs.</summary>
public class AnimationPhaseTests
{
    // Notes each animator's evaluation by its object's name; the first evaluation of "A" in a marked frame runs the change.
    sealed class Roll : AnimatorStateBehaviour
    {
        public readonly List<string> Seen = new();
        public Action? Change;
        public int ChangeAtFrame = -1;
        public override void OnStateUpdate(Animator a, AnimatorStateInfo s, int layer)
        {
            // The name is noted before the change runs, so A appears in that frame's log even when
            // it disables itself.
            Seen.Add(a.gameObject.name);
            if (a.gameObject.name != "A" || Time.frameCount != ChangeAtFrame) return;
            // Cleared before the call, so one change runs at most once.
            var change = Change;
            Change = null;
            change?.Invoke();
        }
    }

    // What the callback does, and which animators evaluate in that frame and in the next, in order.
    public static TheoryData<string, string, string> Changes => new()
    {
        { "nothing", "A B C", "A B C" },
        { "disable the next", "A C", "A C" },
        { "destroy the next", "A C", "A C" },
        { "disable itself", "A B C", "B C" },
        { "disable itself and the next", "A C", "C" },
        { "disable and enable the next", "A B C", "A C B" },
        { "enable a waiting one", "A B C", "A B C D" },
        { "make a new one", "A B C", "A B C E" },
        { "disable itself and enable a waiting one", "A B C", "B C D" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_callback_changes_the_animators_from_the_next_one_on_and_newcomers_wait_a_frame(string change, string thisFrame, string nextFrame)
    {
        using var f = new HeadlessFixture();
        var c = new AnimatorController("roll");
        // One instance serves all the animators, so Seen holds their evaluations in a single
        // sequence.
        var roll = new Roll();
        c.AddLayer("Base").AddState("Idle", loop: true).AddStateBehaviour(roll);
        Animator Make(string name)
        {
            var a = new GameObject(name).AddComponent<Animator>();
            a.runtimeAnimatorController = c;
            return a;
        }
        var animA = Make("A");
        var animB = Make("B");
        Make("C");
        var waiting = Make("D");
        // Disabled before the first step, so D takes no part until a change enables it.
        waiting.enabled = false;
        f.Step(2);

        // The change must fall in the next step, whose frame count is one higher than now.
        roll.ChangeAtFrame = Time.frameCount + 1;
        roll.Change = change switch
        {
            "nothing" => null,
            "disable the next" => () => animB.enabled = false,
            "destroy the next" => () => EngineObject.DestroyImmediate(animB.gameObject),
            "disable itself" => () => animA.enabled = false,
            "disable itself and the next" => () => { animA.enabled = false; animB.enabled = false; },
            "disable and enable the next" => () => { animB.enabled = false; animB.enabled = true; },
            "enable a waiting one" => () => waiting.enabled = true,
            "make a new one" => () => Make("E"),
            "disable itself and enable a waiting one" => () => { animA.enabled = false; waiting.enabled = true; },
            _ => throw new ArgumentException(change),
        };
        // The warm-up steps were logged too and would spoil the comparison.
        roll.Seen.Clear();
        f.Step();
        Assert.Equal(thisFrame, string.Join(' ', roll.Seen));
        roll.Seen.Clear();
        f.Step();
        Assert.Equal(nextFrame, string.Join(' ', roll.Seen));
    }

    sealed class Starter : AnimatorStateBehaviour
    {
        public ClipPlayer? Player;
        public override void OnStateUpdate(Animator a, AnimatorStateInfo s, int layer)
        {
            // Matches only a player that is set and disabled, so later updates leave a running one
            // alone.
            if (Player is { enabled: false } p) p.enabled = true;
        }
    }

    [Fact]
    public void A_clip_player_an_animator_enables_plays_in_the_same_frame()
    {
        using var f = new HeadlessFixture(frameTime: 0.1f);
        var target = new GameObject("screen");
        var panel = new GameObject("Panel");
        panel.transform.SetParent(target.transform, false);
        var player = target.AddComponent<ClipPlayer>();
        var clip = new AnimationClip("Drop");
        clip.SetCurve("Panel", "localPosition.y", AnimationCurve.Linear(0, 0, 1f, -10));
        player.AddClip(clip, "Drop");
        player.Play("Drop");
        // Play was already called, so enabling the component is all that is left for the callback
        // to do.
        player.enabled = false;
        f.Step();
        Assert.Equal(0f, panel.transform.localPosition.Y);

        var c = new AnimatorController("starter");
        c.AddLayer("Base").AddState("Idle", loop: true).AddStateBehaviour(new Starter { Player = player });
        new GameObject("model").AddComponent<Animator>().runtimeAnimatorController = c;
        f.Step();
        // The curve falls 10 units in 1 second, so one 0.1 second frame gives -1. A start delayed
        // to the next frame would leave 0, and counting the disabled frame as well would give -2.
        Assert.Equal(-1f, panel.transform.localPosition.Y, 0.001f);
    }
}
