using Trazul.Engine.Hosting;
using Trazul.Testing;

namespace Trazul.Engine.Tests.Hosting;

public class ScriptedInputTests
{
    // Another source polled before the script, pressing a key while it is on.
    sealed class HoldsKey(KeyCode key) : IInputSource
    {
        public bool On = true;
        public void Poll(InputState state) { if (On) state.SetKey(key, true); }
    }

    // Each step names the script's calls before a frame; then the keys read in each frame, and one frame more.
    public static TheoryData<string, string> Scripts => new()
    {
        { "press A; -; release A; -", "A+ A* | A | A- | . | ." },
        { "press A, press B; release A; release B", "A+ A* B+ B* | A- B | B- | ." },
        { "tap Space; -", "Space+ Space* | Space- | ." },
        { "press W, tap W; release W", "W+ W* | W- | ." },
        { "press Mouse0; press D; release Mouse0, release D", "Mouse0+ Mouse0* | D+ D* Mouse0 | D- Mouse0- | ." },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Keys_go_down_and_up_as_the_script_holds_them(string script, string expected)
    {
        using var f = new HeadlessFixture();
        var frames = new List<string>();
        var steps = script.Split("; ");
        // One frame more than the script's steps shows that nothing is left held.
        for (int s = 0; s <= steps.Length; s++)
        {
            if (s < steps.Length)
            {
                foreach (var call in steps[s].Split(", "))
                {
                    if (call == "-") continue;
                    var (verb, key) = (call.Split(' ')[0], Enum.Parse<KeyCode>(call.Split(' ')[1]));
                    if (verb == "press") f.Keys.Press(key);
                    else if (verb == "release") f.Keys.Release(key);
                    else f.Keys.Tap(key);
                }
            }
            f.Step();
            frames.Add(Read(f.Runtime.InputState));
        }
        Assert.Equal(expected, string.Join(" | ", frames));
    }

    [Fact]
    public void A_key_an_earlier_source_presses_reads_as_a_tap_and_stays_down_only_while_the_script_holds_it()
    {
        using var f = new HeadlessFixture();
        var other = new HoldsKey(KeyCode.E);
        f.Runtime.InputSources.Insert(0, other);
        var frames = new List<string>();
        f.Step();
        frames.Add(Read(f.Runtime.InputState));
        f.Keys.Press(KeyCode.E);
        f.Step();
        frames.Add(Read(f.Runtime.InputState));
        f.Keys.Release(KeyCode.E);
        other.On = false;
        f.Step();
        frames.Add(Read(f.Runtime.InputState));
        f.Step();
        frames.Add(Read(f.Runtime.InputState));
        Assert.Equal("E+ E* | E | E- | .", string.Join(" | ", frames));
    }

    [Fact]
    public void A_key_outside_the_codes_is_ignored()
    {
        using var f = new HeadlessFixture();
        f.Keys.Press(KeyCode.Max);
        f.Keys.Press((KeyCode)(-3));
        f.Keys.Press(KeyCode.Q);
        f.Step();
        Assert.Equal("Q+ Q*", Read(f.Runtime.InputState));
    }

    // Held keys as "K", a key down this frame adds "K+", up this frame "K-", and "K*" marks it held and down; "." for none.
    static string Read(InputState s)
    {
        var parts = new List<string>();
        for (var k = KeyCode.None; k < KeyCode.Max; k++)
        {
            if (!Enum.IsDefined(k)) continue;
            if (s.GetKeyDown(k)) parts.Add(k + "+");
            if (s.GetKey(k)) parts.Add(s.GetKeyDown(k) ? k + "*" : k.ToString());
            if (s.GetKeyUp(k)) parts.Add(k + "-");
        }
        return parts.Count == 0 ? "." : string.Join(' ', parts);
    }
}
