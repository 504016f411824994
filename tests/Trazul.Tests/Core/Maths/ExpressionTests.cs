/*
 * Exercises an expression evaluator that compiles text to tokens in reverse Polish order and then
 * runs them on a value stack. Names it can't resolve go to a handler, which pushes a value and
 * returns true, or returns false to refuse. Bad text is caught either at compile time or at
 * evaluation; the throwing methods raise ExpressionException, while the Try forms return false
 * with a result of 0.
 */
using KelvoEngine;
using static KelvoEngine.SimpleMathParser;

namespace Trazul.Tests.Core.Maths;

public class ExpressionTests
{
    static float Eval(string expr, EParseOptions options = EParseOptions.NONE, SimpleMathExpression.DNamedTokenHandler? handler = null) =>
        SimpleMathExpression.Evaluate(expr, options, handler);

    /// <summary>
    /// Builds a handler over a fixed set of variables; a name outside the set returns false, which
    /// makes it count as unhandled.
    /// </summary>
    static SimpleMathExpression.DNamedTokenHandler Vars(params (string Name, float Value)[] vars) => (name, stack) =>
    {
        foreach (var (n, v) in vars)
            if (n == name) { stack.PushValues([v]); return true; }
        return false;
    };

    /// <summary>
    /// The cases fix precedence and grouping: 2^3^2 groups from the right as 2^9, while 2*7%4 runs
    /// from the left as 14 % 4 = 2, not 2·3 = 6. int drops the fraction towards zero, and sign
    /// counts zero as positive.
    /// </summary>
    [Theory]
    [InlineData("1 + 2*3", 7f)]
    [InlineData("(1+2)*3", 9f)]
    [InlineData("2^3^2", 512f)]
    [InlineData("1-2-3", -4f)]
    [InlineData("-2^2", 4f)]
    [InlineData("2^-1", 0.5f)]
    [InlineData("max(2,3)", 3f)]
    [InlineData("min(2,3)", 2f)]
    [InlineData("atan2(1,1)", 0.7853982f)]
    [InlineData("int(-2.7)", -2f)]
    [InlineData("sign(0)", 1f)]
    [InlineData("abs(-3)+sqrt(16)", 7f)]
    [InlineData("7 % 4", 3f)]
    [InlineData("2*7%4", 2f)]
    [InlineData(".5+1.", 1.5f)]
    [InlineData("1 + \t2", 3f)]
    [InlineData("--2", 2f)]
    public void Evaluates(string expr, float expected) => Assert.Equal(expected, Eval(expr), 5);

    [Fact]
    public void Unary_minus_binds_tighter_than_power()
    {
        // In -2^2 the minus might be read as part of the number; before a variable it has to be an
        // operator, and the result is still (−3)² = 9.
        Assert.Equal(9f, Eval("-x^2", EParseOptions.NONE, Vars(("x", 3f))));
    }

    [Theory]
    [InlineData("2x", 6f)]
    [InlineData("xy", 10f)]
    [InlineData("x(1+1)", 8f)]
    [InlineData("2(x+1)", 6f)]
    public void Algebra_multiplies_implicitly(string expr, float expected) =>
        Assert.Equal(expected, Eval(expr, EParseOptions.ALGEBRA, (name, stack) =>
        {
            // Gives x the value each case was worked out with: 2·3, 2·5, 4·2 and 2·(2+1). NaN
            // marks an unknown name. In x(1+1) the bracket multiplies x rather than passing it an
            // argument.
            float v = name switch { "x" => expr == "x(1+1)" ? 4f : expr == "xy" ? 2f : expr == "2(x+1)" ? 2f : 3f, "y" => 5f, _ => float.NaN };
            if (float.IsNaN(v)) return false;
            stack.PushValues([v]);
            return true;
        }));

    /// <summary>
    /// The text 2x is valid only with ALGEBRA, which inserts the multiplication. A tab passes after
    /// an operator, as in Evaluates, but not here straight after a number.
    /// </summary>
    [Theory]
    [InlineData("2x")]
    [InlineData("1\t+2")]
    [InlineData("1+2)")]
    [InlineData("f()")]
    [InlineData("1+#")]
    public void Malformed_text_fails_to_compile(string expr)
    {
        var e = Assert.Throws<SimpleMathExpression.ExpressionException>(() => new SimpleMathExpression(expr, EParseOptions.NONE));
        Assert.Equal("Failed to parse expression: " + expr, e.Message);
        Assert.False(SimpleMathExpression.TryEvaluate(expr, EParseOptions.NONE, null, out float r));
        Assert.Equal(0f, r);
    }

    /// <summary>
    /// These are well-formed token by token, so the constructor accepts them; the shortage shows up
    /// when running. 1+ lacks an operand, and 1,2 supplies two values where one result is wanted.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1+")]
    [InlineData("max(")]
    [InlineData("sin(")]
    [InlineData("1,2")]
    public void Incomplete_expressions_compile_but_do_not_evaluate(string expr)
    {
        var e = new SimpleMathExpression(expr, EParseOptions.NONE);
        Assert.False(e.TryEvaluate(null, out float r));
        Assert.Equal(0f, r);
        var ex = Assert.Throws<SimpleMathExpression.ExpressionException>(() => e.Evaluate(null));
        Assert.Equal("Failed to evaluate expression: " + expr, ex.Message);
    }

    [Fact]
    public void Unclosed_bracket_leaves_a_token_nobody_handles()
    {
        var e = new SimpleMathExpression("(1+2", EParseOptions.NONE);
        // The unmatched bracket is left until the end of input and comes out as the last token,
        // where evaluation can't resolve it.
        Assert.Equal(new[] { "1", "2", "+", "(" }, e._pRpnTokens.Select(t => t._str));
        var ex = Assert.Throws<SimpleMathExpression.ExpressionException>(() => e.Evaluate(null));
        Assert.Equal("Unhandled token: (", ex.Message);
        // The capture must exist before TryEvaluate runs, because that method reports the token as
        // a logged warning instead of throwing.
        using var log = new LogCapture();
        Assert.False(e.TryEvaluate(null, out _));
        Assert.True(log.Has("Warning", "Unhandled token: ("));
    }

    [Fact]
    public void Variables_of_x_and_custom_functions()
    {
        // The variable is accepted in upper case as well; other names, such as y below, are
        // refused.
        Assert.Equal(7f, SimpleMathExpression.EvaluateForX("2*X+1", 3f));
        var ex = Assert.Throws<SimpleMathExpression.ExpressionException>(() => SimpleMathExpression.EvaluateForX("y", 1f));
        Assert.Equal("Unexpected variable: y", ex.Message);
        // Receives the popped argument: f(4) takes 4 off the stack and pushes 8, and the outer +1
        // makes 9.
        var scratch = new float[1];
        Assert.Equal(9f, Eval("f(4)+1", EParseOptions.NONE, (name, stack) =>
        {
            if (name != "f" || !stack.PopValues(1, scratch)) return false;
            stack.PushValues([scratch[0] * 2f]);
            return true;
        }));
        // One compiled expression is run twice, so evaluation must leave its tokens intact for the
        // next x.
        var compiled = new SimpleMathExpression("x*x", EParseOptions.ALGEBRA);
        Assert.Equal(4f, compiled.EvaluateForX(2f));
        Assert.Equal(9f, compiled.EvaluateForX(3f));
    }

    [Fact]
    public void Value_stack_pops_deepest_first_and_refuses_short_requests()
    {
        var s = new SimpleMathExpression.ValueStack(1);
        // Three values fit although the stack was created with 1.
        s.PushValues([1f, 2f, 3f]);
        var two = new float[2];
        Assert.True(s.PopValues(2, two));
        // The top two values arrive in the order they were pushed, so a handler can read its
        // arguments from left to right.
        Assert.Equal(new[] { 2f, 3f }, two);
        Assert.False(s.PopValues(2, two));
        // A destination array shorter than the count is refused too.
        Assert.False(s.PopValues(1, []));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void Numbers_read_with_a_point_in_every_culture(string culture)
    {
        using var scope = new CultureScope(culture);
        Assert.Equal(3.75f, Eval("1.5 + 2.25"));
        Assert.True(IsNumber("-2.5", 0, out int len, out float v));
        Assert.Equal((4, -2.5f), (len, v));
        // Reading stops at the second point, so len covers just the three characters of 1.2; a
        // sign and a point without digits is no number.
        Assert.True(IsNumber("1.2.3", 0, out len, out v));
        Assert.Equal((3, 1.2f), (len, v));
        Assert.False(IsNumber("-.", 0, out _, out _));
    }

    [Fact]
    public void Names_and_operators_of_the_tokenizer()
    {
        // The length leaves out the bracket, which serves only to mark the name as a function.
        Assert.True(IsName("_ab1(", 0, out int len, out string name, out bool fn, EParseOptions.NONE));
        Assert.Equal((4, "_ab1", true), (len, name, fn));
        // With single-letter variables an underscore can't begin a name, and xy yields x alone,
        // leaving y for the next token.
        Assert.False(IsName("_a", 0, out _, out _, out _, EParseOptions.SINGLE_LETTER_VARIABLES));
        Assert.True(IsName("xy", 0, out len, out name, out fn, EParseOptions.SINGLE_LETTER_VARIABLES));
        Assert.Equal((1, "x"), (len, name));
        Assert.True(IsName("sin(", 0, out len, out name, out fn, EParseOptions.ALGEBRA));
        Assert.True(fn);
        // With the flag false, minus is accepted with arity −1, while plus is refused.
        Assert.True(IsOperator("-", 0, false, out _, out int arity));
        Assert.Equal(-1, arity);
        Assert.False(IsOperator("+", 0, false, out _, out _));
        Assert.True(IsOperator("%", 0, true, out _, out _));
        var expr = new SimpleMathExpression();
        Assert.True(expr.IsOperator("^"));
        // This is what makes 2^3^2 group from the right.
        Assert.False(expr.IsOperatorLeftAssociative("^"));
        Assert.Equal(3, expr.GetOperatorPrecedence("^"));
        Assert.Null(expr.FindOperator("&"));
    }
}
