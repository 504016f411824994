/*
 * Checks how DeviceAnalyser turns processor count, system memory and graphics memory into scores
 * and an overall mean. Most tests pass figures to CalculateScores so that the results are exact,
 * and one lets it read the real machine. The scores stay on the analyser until the next
 * calculation, and HoldAsWeakDevice works on them, so it has to follow one.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.Debug;

public class DeviceAnalyserTests
{
    /// <summary>
    /// Each processor is worth 125 points, and the line continues past both ends without a clamp:
    /// 12 give 1500 and −2 give −250.
    /// </summary>
    [Theory]
    [InlineData(1, 125f)]
    [InlineData(2, 250f)]
    [InlineData(3, 375f)]
    [InlineData(6, 750f)]
    [InlineData(8, 1000f)]
    [InlineData(12, 1500f)]
    [InlineData(0, 0f)]
    [InlineData(-2, -250f)]
    public void Processor_counts_score_along_the_table(int processors, float expected)
    {
        var a = new DeviceAnalyser();
        a.CalculateScores(processors, 3000, 1024);
        Assert.Equal(expected, a._pProcessorScore, 3);
    }

    /// <summary>
    /// The scale bends: from 2000 to 3000 MB it gains half a point per MB, but the 600 MB above
    /// 3000 add only 200.
    /// </summary>
    [Theory]
    [InlineData(1250, 375f)]
    [InlineData(3600, 1200f)]
    [InlineData(2000, 500f)]
    [InlineData(2500, 750f)]
    [InlineData(3000, 1000f)]
    public void System_memory_scores_along_the_table(int mb, float expected)
    {
        var a = new DeviceAnalyser();
        a.CalculateScores(8, mb, 1024);
        Assert.Equal(expected, a._pRAMScore, 3);
    }

    [Fact]
    public void Graphics_memory_and_the_overall_mean()
    {
        var a = new DeviceAnalyser();
        Assert.Equal(0f, a._pOverallScore);
        a.CalculateScores(6, 2500, 768);
        Assert.Equal(750f, a._pGraphicsRAMScore, 3);
        // All three figures score 750 here, so their mean is 750 as well.
        Assert.Equal(750f, a._pOverallScore, 3);
        a.CalculateScores(6, 2500, 2048);
        Assert.Equal(2000f, a._pGraphicsRAMScore, 3);
    }

    [Fact]
    public void This_machine_is_scored_from_the_engine_twice_alike_and_graphics_memory_is_never_read_as_zero()
    {
        using var host = new HeadlessFixture();
        var a = new DeviceAnalyser();
        a.CalculateScores();
        Assert.True(SystemInfo.graphicsMemorySize > 0);
        Assert.True(a._pGraphicsRAMScore > 0f);
        Assert.True(a._pProcessorScore > 0f);
        var first = (a._pOverallScore, a._pProcessorScore, a._pRAMScore, a._pGraphicsRAMScore);
        a.CalculateScores();
        // The comparison is exact, so a second calculation must replace the scores and not add to
        // them.
        Assert.Equal(first, (a._pOverallScore, a._pProcessorScore, a._pRAMScore, a._pGraphicsRAMScore));
    }

    /// <summary>
    /// The known name may sit inside longer text such as a version string. Null and empty names
    /// count as not software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Null Device", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_software_renderer_is_known_by_its_name(string? renderer, bool software)
        => Assert.Equal(software, DeviceAnalyser.IsSoftwareRenderer(renderer));

    [Fact]
    public void A_weak_device_is_held_at_the_lowest_reference_score_whatever_its_processors_and_memory()
    {
        var a = new DeviceAnalyser();
        a.CalculateScores(16, 32000, 8192);
        // Makes sure the device starts above the low-fidelity threshold, or the hold would prove
        // nothing.
        Assert.True(a._pOverallScore > FidelityFacade.LOW_FIDELITY_THRESHOLD_DEFAULT);
        a.HoldAsWeakDevice();
        Assert.Equal(250f, a._pOverallScore, 3);
        Assert.Equal(250f, a._pGraphicsRAMScore, 3);
        Assert.True(a._pProcessorScore > 250f); // the other figures keep what they scored
        // A device already below the lowest reference keeps its lower score.
        a.CalculateScores(1, 250, 64);
        float low = a._pOverallScore;
        a.HoldAsWeakDevice();
        // The hold is an upper limit, so it must not lift a weaker device up to 250.
        Assert.Equal(low, a._pOverallScore, 3);
    }
}
