/*
 * Checks when a test that opens a window may run. The theory feeds pairs of display variables and
 * a scripted X answer to Display.Explain, which returns null if a window can open and the reason
 * if not. The fact checks that DisplayFactAttribute turns the verdict for the running machine into
 * its skip text.
 */
namespace Trazul.Engine.Tests.Testing;

public class DisplayTests
{
    public static TheoryData<string?, string?, string?, string?> Cases => new()
    {
        // DISPLAY, WAYLAND_DISPLAY, what opening X says, the reason expected (null: a window can open)
        { null, null, null, "neither DISPLAY nor WAYLAND_DISPLAY is set" },
        { "", "", null, "neither DISPLAY nor WAYLAND_DISPLAY is set" },
        { ":99", null, "does not answer", "the X display \":99\" does not answer" },
        { ":99", "wayland-0", "does not answer", "the X display \":99\" does not answer" },
        { ":0", null, null, null },
        { null, "wayland-0", null, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_window_test_runs_only_where_a_display_is_named_and_answers(string? display, string? wayland, string? xSays, string? reason)
    {
        bool asked = false;
        var why = Display.Explain(display, wayland, () => { asked = true; return xSays; });
        if (reason is null) Assert.Null(why);
        else Assert.Contains(reason, why);
        // X is asked exactly when DISPLAY is non-empty. The case with both names set shows that a
        // dead X display is reported even though a Wayland one is named.
        Assert.Equal(!string.IsNullOrEmpty(display), asked);
    }

    [Fact]
    public void A_display_fact_is_skipped_with_the_reason_exactly_when_no_window_can_open()
    {
        var fact = new DisplayFactAttribute();
        if (Display.IsAvailable) Assert.Null(fact.Skip);
        else Assert.Equal("Needs a display: " + Display.WhyUnavailable, fact.Skip);
    }
}
