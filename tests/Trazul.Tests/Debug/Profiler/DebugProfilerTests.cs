/*
 * Checks the profiler's section tree, its counters, its text dump and the shared MainProfiler
 * component. Make gives each test a profiler on a hand-moved clock with the root section already
 * open. Sections are then begun and ended in pairs, FinalizeFrame closes the root, and Dump prints
 * the tree with two spaces of indent per level. Tests that look at log messages or at MainProfiler
 * also need a headless host.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.Debug.Profiler;

/// <summary>The frame profiler's tree and dump, timed by a clock the test moves by hand.</summary>
public class DebugProfilerTests
{
    /// <summary>
    /// Must be a class: the profiler keeps a delegate to Read, and the test has to move the same
    /// instance that the delegate reads. Now is in seconds, while the dump prints milliseconds.
    /// </summary>
    sealed class Clock
    {
        public float Now;
        public float Read() => Now;
    }

    static (DebugProfiler Profiler, Clock Clock) Make(int maxSections = 128)
    {
        var clock = new Clock();
        var p = new DebugProfiler(maxSections, clock.Read);
        // Opens the root section, which the sections begun by the tests become children of.
        p.Reset();
        return (p, clock);
    }

    [Fact]
    public void A_section_entered_twice_is_one_node_whose_time_is_the_sum_of_both_passes_or_the_last_alone()
    {
        var (p, clock) = Make();
        p.BeginSection("a"); clock.Now += 0.002f; p.EndSection();
        p.BeginSection("a"); clock.Now += 0.003f; p.EndSection();
        clock.Now += 0.001f;
        p.FinalizeFrame();

        var a = p._pRootSection!._firstChild!;
        Assert.Null(a._nextSibling);
        Assert.Equal(2, a._numIters);
        // The passes of 2 ms and 3 ms add up to 5 ms; the root also counts the 1 ms spent outside
        // "a", hence 6 ms. With accumulation off, "a" shows just its last pass of 3 ms and the
        // root stays at 6 ms.
        Assert.Equal("root:6.00ms\n  a:5.00ms\n", p.Dump());
        p.IsShowAccumulated = false;
        Assert.Equal("root:6.00ms\n  a:3.00ms\n", p.Dump());
        Assert.Equal("root/a", a._fullLabel);
    }

    [Fact]
    public void Counters_print_under_their_section_in_the_order_set_and_are_emptied_by_the_next_pass()
    {
        var (p, clock) = Make();
        p.BeginSection("ai");
        p.SetInt("agents", 12);
        // The first increment creates the counter at 1, so two calls give 2.
        p.Increment("paths"); p.Increment("paths");
        clock.Now += 0.00125f;
        p.EndSection();
        p.FinalizeFrame();
        Assert.Equal("root:1.25ms\n  ai:1.25ms\n    agents:12\n    paths:2\n", p.Dump());

        p.BeginSection("ai");
        // Entering the section again removes its counters, so a lookup gives null rather than 0 or
        // the old 12.
        Assert.Null(p._pCurrentSection!.GetInt("agents"));
    }

    [Fact]
    public void A_split_section_closes_its_last_part_and_itself_with_one_end()
    {
        var (p, _) = Make();
        // The second label opens a child at once, so two sections are open here. SplitSection
        // closes "step1" and opens "step2" beside it, and the single EndSection closes both
        // "step2" and "load".
        p.BeginSection("load", "step1");
        p.SplitSection("step2");
        p.EndSection();
        Assert.Same(p._pRootSection, p._pCurrentSection);
        var load = p._pRootSection!._firstChild!;
        Assert.Equal(("step1", "step2"), (load._firstChild!._label, load._firstChild._nextSibling!._label));

        // Splitting a section that is no split part does nothing.
        p.BeginSection("plain");
        p.SplitSection("other");
        Assert.Equal("plain", p._pCurrentSection!._label);
        Assert.Null(p._pCurrentSection._firstChild);
    }

    [Fact]
    public void A_full_pool_opens_nothing_more_and_calls_without_an_open_section_do_nothing()
    {
        var (p, _) = Make(maxSections: 3); // the root and two more
        p.BeginSection("a"); p.EndSection();
        p.BeginSection("b"); p.EndSection();
        p.BeginSection("c"); // ignored
        Assert.Same(p._pRootSection, p._pCurrentSection);
        // The ignored "c" never became the current section, so this end closes the root. After it
        // no section is open, and the calls on the next line have nothing to act on.
        p.EndSection();
        Assert.Null(p._pCurrentSection);
        p.EndSection(); p.SetInt("x", 1); p.Increment("x"); p.SplitSection("y");
        // Each line is cut at its colon, which leaves the label and indent and drops the time.
        Assert.Equal(["root", "  a", "  b"], p.Dump().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l[..l.IndexOf(':')]));
    }

    [Fact]
    public void A_section_left_open_at_the_end_of_the_frame_is_reported_and_the_tree_kept()
    {
        using var host = new HeadlessFixture();
        var (p, _) = Make();
        p.BeginSection("open");
        p.FinalizeFrame();
        Assert.True(host.Log.Has(LogType.Warning, "[DebugProfiler] Finalize error"));
        // The section stays current after the failed finalize, so a caller can still end it.
        Assert.Equal("open", p._pCurrentSection!._label);
    }

    [Fact]
    public void Ending_with_console_output_logs_the_closed_subtree_one_line_a_message()
    {
        using var host = new HeadlessFixture();
        var (p, clock) = Make();
        p.BeginSection("outer");
        p.BeginSection("inner"); clock.Now += 0.001f; p.EndSection();
        p.EndSection(isDumpToConsole: true);
        // The indent counts from the section being ended: "outer" starts at the margin although it
        // lies under the root, and "inner" is indented by one level.
        Assert.True(host.Log.Has(LogType.Log, "outer:1.00ms"));
        Assert.True(host.Log.Has(LogType.Log, "  inner:1.00ms"));
    }

    [Fact]
    public void The_main_profiler_starts_switched_off_survives_scene_loads_and_ignores_calls_while_off()
    {
        using var host = new HeadlessFixture();
        var main = MainProfiler._pInstance;
        Assert.Same(main, MainProfiler._pInstance);
        Assert.Equal("KelvoEngine.MainProfiler", main.gameObject.name);
        Assert.False(main._pIsEnabled);
        Assert.Equal("DontDestroyOnLoad", main.gameObject.scene.name);

        main.BeginSection("ignored");
        // The section begun above was dropped while the profiler was off, and switching it on does
        // not bring it back.
        main._pIsEnabled = true;
        host.Step(1);
        main.BeginSection("work"); main.SetInt("n", 3); main.EndSection();
        Assert.Contains("  work:", main.Dump());
        Assert.DoesNotContain("ignored", main.Dump());
        host.Step(1); // the repaint draws the frame and starts afresh
        Assert.DoesNotContain("work", main.Dump());
    }
}
