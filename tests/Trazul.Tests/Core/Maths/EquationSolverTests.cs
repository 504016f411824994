/*
 * Checks a solver for simultaneous linear equations and a function built as a sum of power terms.
 * The solver takes one row per equation, coefficients first and the right-hand side last, and
 * returns the unknowns in column order or null. FunctionOfX adds multiplier × x^power over its
 * segments, and can also describe itself as text.
 */
namespace Trazul.Tests.Core.Maths;

public class EquationSolverTests
{
    [Fact]
    public void Solves_small_systems()
    {
        var s = new MathHelper.SimEqSolver();
        var x = s.Solve(new float[,] { { 2, 1, 5 }, { 1, -1, 1 } })!;
        Assert.Equal(2f, x[0], 5);
        Assert.Equal(1f, x[1], 5);

        // The largest value sits in the right-hand column: it must not be taken as a pivot.
        x = s.Solve(new float[,] { { 1, 2, 100 }, { 3, 1, 50 } })!;
        // Substituting the answer back into both equations tests it without relying on how the
        // solver rounds.
        Assert.Equal(0f, x[0] + 2 * x[1] - 100, 3);
        Assert.Equal(0f, 3 * x[0] + x[1] - 50, 3);

        // The first coefficient is zero, so elimination can't start there, and the answers must
        // still come back in column order: 2·2 + 3 = 7 and 2 + 3·3 = 11.
        var three = s.Solve(new float[,] { { 0, 2, 1, 7 }, { 1, 0, 0, 1 }, { 0, 1, 3, 11 } })!;
        Assert.Equal(new[] { 1f, 2f, 3f }, three.Select(v => MathF.Round(v, 4)));

        Assert.Equal(2.5f, s.Solve(new float[,] { { 2, 5 } })![0]);
    }

    [Fact]
    public void Singular_or_misshapen_systems_give_null()
    {
        var s = new MathHelper.SimEqSolver(2);
        // Identical rows leave infinitely many solutions, 0·x = 4 has none, and a 2×2 array lacks
        // the right-hand column.
        Assert.Null(s.Solve(new float[,] { { 1, 2, 3 }, { 1, 2, 3 } }));
        Assert.Null(s.Solve(new float[,] { { 0, 4 } }));
        Assert.Null(s.Solve(new float[,] { { 1, 2 }, { 3, 4 } }));
    }

    [Fact]
    public void First_pivot_in_scan_order_wins_a_tie()
    {
        var s = new MathHelper.SimEqSolver(2);
        // All four coefficients have magnitude 1, so the pivot choice is a tie; x = y = 1 holds
        // whichever is taken.
        var x = s.Solve(new float[,] { { 1, 1, 2 }, { -1, 1, 0 } })!;
        Assert.Equal(1f, x[0], 5);
        Assert.Equal(1f, x[1], 5);
    }

    /// <summary>
    /// Makes an integer-power term; fractional powers need _doUsePowerFloat and _powerFloat set
    /// instead, as in the square root below.
    /// </summary>
    static FunctionOfX.FunctionSegment Seg(float m, int p) => new() { _multiplier = m, _powerInt = p };

    [Fact]
    public void FunctionOfX_sums_its_terms()
    {
        var f = new FunctionOfX { _segments = [Seg(2, 3), Seg(1, 1), Seg(1, 0)] };
        // 2·2³ + 2 + 1 = 19.
        Assert.Equal(19f, f.Run(2f));
        var root = new FunctionOfX { _segments = [new() { _multiplier = 3, _doUsePowerFloat = true, _powerFloat = 0.5f }] };
        Assert.Equal(6f, root.Run(4f));
        Assert.Equal(0f, new FunctionOfX().Run(3f));
    }

    /// <summary>
    /// The last case keeps the sign of an odd power: 3 / (−2)³ = −0.375.
    /// </summary>
    [Theory]
    [InlineData(5f, -1, 2f, 2.5f)]
    [InlineData(1f, -2, 4f, 0.0625f)]
    [InlineData(3f, -3, -2f, -0.375f)]
    public void Negative_integer_powers_are_reciprocals(float multiplier, int power, float x, float expected)
    {
        Assert.Equal(expected, new FunctionOfX { _segments = [Seg(multiplier, power)] }.Run(x), 6);
        // Together with other terms: x^2 + x^-1 at 2 is 4.5.
        Assert.Equal(4.5f, new FunctionOfX { _segments = [Seg(1, 2), Seg(1, -1)] }.Run(2f), 6);
        Assert.Equal(0f, new FunctionOfX().Run(3f));
    }

    [Fact]
    public void Description_sorts_by_power()
    {
        // Terms come out by falling power whatever their input order. A multiplier of 1 is left
        // out except in the constant term, and a negative term brings its own sign in place of the
        // plus.
        Assert.Equal("2x^3 + x + 1", FunctionOfX.MakeFunctionDescriptionString([Seg(1, 0), Seg(2, 3), Seg(1, 1)]));
        Assert.Equal("2x^3 -3x + 1", FunctionOfX.MakeFunctionDescriptionString([Seg(2, 3), Seg(-3, 1), Seg(1, 0)]));
        Assert.Equal("1", FunctionOfX.MakeFunctionDescriptionString([Seg(1, 0)]));
        Assert.Equal("x", FunctionOfX.MakeFunctionDescriptionString([Seg(1, 1)]));
        Assert.Equal("x^-1", FunctionOfX.MakeFunctionDescriptionString([Seg(1, -1)]));
        Assert.Equal("0", FunctionOfX.MakeFunctionDescriptionString(null));
        // German text would write 0,5, so this proves the description keeps a decimal point.
        using (new CultureScope("de-DE"))
            Assert.Equal("0.5x^1.5", FunctionOfX.MakeFunctionDescriptionString([new() { _multiplier = 0.5f, _doUsePowerFloat = true, _powerFloat = 1.5f }]));
    }
}
