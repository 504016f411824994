/*
 * Checks that reading and writing an animator parameter through an AnimatorParameterKey gives the
 * same result as going through the hash of its name. Two helpers build a controller whose float
 * parameters lie in the order given and put it on a fresh animator. The tests then move the
 * parameter, use a key with the wrong type or an unknown name, or set a value while a layer waits.
 * A key is kept across such a change, so an index it remembers has to be found anew. Each test
 * opens its HeadlessFixture before it creates engine objects.
 */
using Trazul.Engine.Animation;

namespace Trazul.Engine.Tests.Animation;

public class AnimatorParameterKeyTests
{
    static readonly int HashA = Animator.StringToHash("A");
    static readonly int HashB = Animator.StringToHash("B");

    /// <summary>
    /// Argument order fixes the parameter indices: Controller("A", "B") puts B at 1,
    /// Controller("B", "A") puts it at 0.
    /// </summary>
    static AnimatorController Controller(params string[] floats)
    {
        var c = new AnimatorController("keys");
        var l = c.AddLayer("Base");
        l.AddState("Idle", loop: true);
        for (int i = 0; i < floats.Length; i++) c.AddParameter(floats[i], AnimatorControllerParameterType.Float);
        return c;
    }

    static Animator AnimatorWith(AnimatorController c)
    {
        var a = new GameObject("model").AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        return a;
    }

    // Each case moves "B" to another index (or away) after the key was found at index 1.
    [Theory]
    [InlineData("parameter in front removed")]
    [InlineData("controller changed in place")]
    [InlineData("another controller")]
    [InlineData("another animator")]
    [InlineData("controller destroyed")]
    public void A_key_reads_and_writes_what_the_hash_does_after_its_parameter_moves(string change)
    {
        using var f = new HeadlessFixture();
        var c = Controller("A", "B");
        var a = AnimatorWith(c);
        var key = new AnimatorParameterKey("B");
        a.SetFloat(HashA, 1f);
        a.SetFloat(HashB, 2f);
        Assert.Equal(2f, a.GetFloat(key));

        var target = a;
        switch (change)
        {
            case "parameter in front removed": c.RemoveParameter("A"); break;
            // The list goes from A, B to B, A with its length unchanged, so a kept index 1 would
            // still be in range but would now hit A.
            case "controller changed in place": c.RemoveParameter("A"); c.AddParameter("A", AnimatorControllerParameterType.Float); break;
            case "another controller": a.runtimeAnimatorController = Controller("B", "A"); break;
            case "another animator": target = AnimatorWith(Controller("B", "A")); break;
            case "controller destroyed": EngineObject.DestroyImmediate(c); break;
        }
        target.SetFloat(HashA, 1f);
        target.SetFloat(HashB, 2f);

        // Compared with the hash's answer rather than with 2, because a destroyed controller reads
        // 0 by either route.
        Assert.Equal(target.GetFloat(HashB), target.GetFloat(key));
        target.SetFloat(key, 7f);
        Assert.Equal(target.GetFloat(HashB), target.GetFloat(key));
        Assert.Equal(change == "controller destroyed" ? 0f : 7f, target.GetFloat(HashB));
        // A still holds 1 unless it was removed or its controller is gone, which shows the write
        // of 7 did not land on A.
        Assert.Equal(change is "parameter in front removed" or "controller destroyed" ? 0f : 1f, target.GetFloat(HashA));
        // The first animator's parameter is found again when the key comes back to it.
        if (change == "another animator") Assert.Equal(2f, a.GetFloat(key));
    }

    [Fact]
    public void A_key_of_the_wrong_type_or_a_missing_name_changes_nothing_and_warns_once_by_name()
    {
        using var f = new HeadlessFixture();
        var c = Controller("Speed");
        c.AddParameter("Go", AnimatorControllerParameterType.Bool);
        var a = AnimatorWith(c);
        var go = new AnimatorParameterKey("Go");
        var missing = new AnimatorParameterKey("Nope");

        a.SetBool(go, true);
        a.SetFloat(go, 3f); // found as a bool: refused, not written through the kept index
        a.SetFloat(go, 3f);
        Assert.Equal(0f, a.GetFloat(go));
        Assert.True(a.GetBool(go));
        a.SetInteger(missing, 4);
        Assert.Equal(0, a.GetInteger(missing));

        // Two refused writes and one read of the wrong type leave a single warning between them.
        Assert.Single(f.Logs, x => x.Type == LogType.Warning && x.Text.Contains("'Go' is a Bool, not a Float"));
        Assert.Single(f.Logs, x => x.Type == LogType.Warning && x.Text.Contains("'Nope' does not exist"));
    }

    [Fact]
    public void A_value_set_by_key_wakes_a_layer_resting_on_its_transitions()
    {
        using var f = new HeadlessFixture();
        var c = new AnimatorController("wake");
        var l = c.AddLayer("Base");
        c.AddParameter("Go", AnimatorControllerParameterType.Bool);
        var idle = l.AddState("Idle", loop: true);
        var run = l.AddState("Run", loop: true);
        idle.AddTransition(run).AddCondition(AnimatorConditionMode.If, 0, "Go");
        var a = AnimatorWith(c);
        var go = new AnimatorParameterKey("Go");
        // These updates test the transition with Go false, so the layer is already at rest when
        // the key writes.
        a.Update(0.1f);
        a.Update(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        a.SetBool(go, true);
        a.Update(0.1f);
        a.Update(0.5f);

        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Run"));
    }
}
