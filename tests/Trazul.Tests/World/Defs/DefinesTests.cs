/*
 * Checks the money suffix table and the amount formatting of GlobalDefines. The threshold list is
 * shared static state: while it is empty amounts print in full, and once filled it picks the
 * divisor and the suffix, so a test that fills it has to empty it again.
 */
using KelvoEngine;
using Trazul.Engine;

namespace Trazul.Tests.World.Defs;

public class DefinesTests
{
    [Fact]
    public void The_money_suffixes_run_M_B_T_Q_then_AA_to_DZ_without_W()
    {
        // Four single letters and 4 x 25 pairs make 104. AA is at index 4, so AV is at 4 + 21 =
        // 25; W is skipped, which puts AX at 26 and BA at 29.
        var s = GlobalDefines.MONEY_SUFFIX;
        Assert.Equal(104, s.Length);
        Assert.Equal(new[] { "M", "B", "T", "Q", "AA" }, s[..5]);
        Assert.Equal("AV", s[25]);
        Assert.Equal("AX", s[26]);
        Assert.Equal("BA", s[29]);
        Assert.Equal("DZ", s[^1]);
        Assert.DoesNotContain(s, x => x.Contains('W'));
        Assert.Equal(s.Length, s.Distinct().Count());
    }

    [Theory]
    [InlineData(1234567.891, false, "1,234,568")]
    [InlineData(999.5, true, "999.50")]
    [InlineData(999.5, false, "1,000")]
    [InlineData(1000.0, true, "1,000")]
    [InlineData(0.0, true, "0.00")]
    [InlineData(-2.5, true, "-2.50")]
    public void Amounts_print_in_full_while_the_threshold_list_is_empty(double value, bool decimalsUnderThousand, string expected)
    {
        using var culture = new CultureScope("en-US");
        Assert.Empty(GlobalDefines._moneyThresholdValues);
        Assert.Equal(expected, GlobalDefines.DoubleToFormattedString(value, null, false, decimalsUnderThousand, 2));
        Assert.Equal(expected, GlobalDefines.DoubleToFormattedString(value, Color.red, true, decimalsUnderThousand, 0));
    }

    [Fact]
    public void A_filled_threshold_list_divides_large_amounts_and_colours_the_suffix()
    {
        using var culture = new CultureScope("en-US");
        var t = GlobalDefines._moneyThresholdValues;
        try
        {
            t.AddRange(new[] { 1e3, 1e6, 1e9, 1e12 });
            Assert.Equal("2.50M", GlobalDefines.DoubleToFormattedString(2_500_000, null, false, false, 2));
            // 2,500,001 / 1e6 is 2.500001, which prints as 3M when the third argument drops the
            // decimals.
            Assert.Equal("3M", GlobalDefines.DoubleToFormattedString(2_500_001, null, true, false, 2));
            Assert.Equal("7.0<#FF0000FF>B</color>", GlobalDefines.DoubleToFormattedString(7e9, Color.red, false, false, 1));
            // Beyond the last threshold the amount prints in full.
            Assert.Equal("5,000,000,000,000", GlobalDefines.DoubleToFormattedString(5e12, null, false, false, 2));
        }
        finally
        {
            // Left filled, the list would fail the Assert.Empty in the test above.
            t.Clear();
        }
    }
}
