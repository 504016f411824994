/*
 * Measures one formula in x three ways: evaluated with x passed in, evaluated with a handler that
 * supplies x, and compiled anew at each call. Setup must run first, as both evaluations use the
 * expression it compiles.
 */
using BenchmarkDotNet.Attributes;
using KelvoEngine;

namespace Trazul.Bench.Core;

/// <summary>Compile once, evaluate many times: evaluation of a compiled expression should allocate nothing.</summary>
[MemoryDiagnoser]
public class CoreExpressionBenchmarks
{
    const string Text = "2*x^2 + sin(x)/3 - max(x, 1.5) + abs(-x)";
    SimpleMathExpression _compiled = null!;
    SimpleMathExpression.DNamedTokenHandler _handler = null!;
    readonly float[] _push = new float[1];
    float _x = 1.25f;

    [GlobalSetup]
    public void Setup()
    {
        _compiled = new SimpleMathExpression(Text, SimpleMathParser.EParseOptions.ALGEBRA);
        _handler = (name, stack) =>
        {
            // Answers only the exact name x; for any other it returns false and pushes nothing.
            if (name != "x") return false;
            _push[0] = _x;
            stack.PushValues(_push);
            return true;
        };
    }

    [Benchmark] public float EvaluateForX() => _compiled.EvaluateForX(_x);
    [Benchmark] public float EvaluateWithHandler() => _compiled.Evaluate(_handler);
    [Benchmark] public SimpleMathExpression Compile() => new(Text, SimpleMathParser.EParseOptions.ALGEBRA);
}
