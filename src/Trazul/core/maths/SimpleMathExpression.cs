using static KelvoEngine.SimpleMathParser;

namespace KelvoEngine;

/// <summary>
/// An arithmetic expression compiled once to reverse Polish notation and evaluated as often as wanted. Names the
/// evaluator does not know (variables, other functions) go to the caller's handler. Floats; trigonometry in radians.
/// Built in: + - * / % ^, unary minus, sin cos tan asin acos atan sqrt abs sign int, atan2 min max.
/// </summary>
public class SimpleMathExpression
{
    const string LOG_TAG = "[SimpleMathExpression] ";
    public const int OPERATOR_PRECEDENCE_OPEN_BRACKET = 10;

    /// <summary>A compile or evaluation error of an expression.</summary>
    public sealed class ExpressionException : InvalidOperationException
    {
        public ExpressionException(string message) : base(message) { }
    }

    /// <summary>A compiled token: a number (with a value) or an operator or name.</summary>
    public readonly struct RpnToken
    {
        public readonly string _str;
        public readonly float? _value;
        internal readonly Op _op;

        public RpnToken(string str, float? value)
        {
            _str = str;
            _value = value;
            _op = value.HasValue ? Op.Number : OpOf(str);
        }
    }

    /// <summary>An entry of the operator table (or a bracket marker, precedence 10).</summary>
    public class Operator
    {
        public string _str;
        public int _prec;
        public bool _left;
        public Operator(string str, int prec, bool left) { _str = str; _prec = prec; _left = left; }
    }

    /// <summary>The value stack a handler pushes to and pops from.</summary>
    public interface IValueStack
    {
        void PushValues(float[] values);
        bool PopValues(int popCount, float[] values);
    }

    /// <summary>A growable stack of floats.</summary>
    public class ValueStack : IValueStack
    {
        float[] _values;
        int _count;

        public ValueStack(int count) { _values = new float[Math.Max(4, count)]; }

        internal int Count => _count;
        internal void Clear() => _count = 0;

        internal void Push(float v)
        {
            if (_count == _values.Length) Array.Resize(ref _values, _values.Length * 2);
            _values[_count++] = v;
        }

        internal float Pop() => _values[--_count];

        /// <summary>Pushes values[0], values[1], … in order.</summary>
        public void PushValues(float[] values)
        {
            for (int i = 0; i < values.Length; i++) Push(values[i]);
        }

        /// <summary>Pops popCount values into values[popCount − 1] down to values[0]; false (nothing popped) when too few.</summary>
        public bool PopValues(int popCount, float[] values)
        {
            if (popCount < 0 || _count < popCount || values.Length < popCount) return false;
            for (int i = popCount - 1; i >= 0; i--) values[i] = _values[--_count];
            return true;
        }
    }

    /// <summary>Resolves a name: pushes its value (or pops arguments and pushes a result) and returns true, or false when unknown.</summary>
    public delegate bool DNamedTokenHandler(string name, IValueStack valueStack);

    public delegate bool DGetNextToken(out string token);

    internal enum Op : byte
    {
        Named, Number, Add, Sub, Mul, Div, Mod, Pow, Atan2, Min, Max,
        Neg, Sin, Cos, Tan, Asin, Acos, Atan, Sqrt, Abs, Sign, Int,
    }

    static Op OpOf(string s) => s switch
    {
        "+" => Op.Add, "-" => Op.Sub, "*" => Op.Mul, "/" => Op.Div, "%" => Op.Mod, "^" => Op.Pow,
        "atan2" => Op.Atan2, "min" => Op.Min, "max" => Op.Max, "~" => Op.Neg,
        "sin" => Op.Sin, "cos" => Op.Cos, "tan" => Op.Tan, "asin" => Op.Asin, "acos" => Op.Acos, "atan" => Op.Atan,
        "sqrt" => Op.Sqrt, "abs" => Op.Abs, "sign" => Op.Sign, "int" => Op.Int,
        _ => Op.Named,
    };

    // "%" is accepted by the tokenizer, so it has a meaning here: the float remainder, at the level of * and /.
    static readonly Operator[] _sOperators =
    [
        new("+", 1, true),
        new("-", 1, true),
        new("*", 2, true),
        new("/", 2, true),
        new("%", 2, true),
        new("^", 3, false),
        new("~", 4, false),
    ];

    readonly string _expr;
    readonly EParseOptions _parseOptions;
    List<RpnToken> _rpnTokens = new();
    string? _cachedOpStr;
    Operator? _cachedOp;

    ValueStack? _stack;
    bool _stackInUse;
    float _x;
    DNamedTokenHandler? _forXHandler;

    /// <summary>An empty expression; nothing compiled.</summary>
    public SimpleMathExpression() { _expr = ""; }

    /// <summary>Compiles the expression; throws <see cref="ExpressionException"/> "Failed to parse expression: …" when it cannot.</summary>
    public SimpleMathExpression(string expr, EParseOptions parseOptions)
    {
        _expr = expr ?? "";
        _parseOptions = parseOptions;
        CreateRpn();
    }

    /// <summary>The compiled tokens, in evaluation order.</summary>
    public IReadOnlyList<RpnToken> _pRpnTokens => _rpnTokens;

    /// <summary>
    /// Evaluates; false with 0 when the expression does not reduce to one value, or when a name is neither built in
    /// nor taken by the handler (logged as a warning).
    /// </summary>
    public bool TryEvaluate(DNamedTokenHandler? namedTokenHandler, out float result)
    {
        try
        {
            return EvaluateRpn(namedTokenHandler, out result);
        }
        catch (ExpressionException e)
        {
            CoreLog.Warning(LOG_TAG + "TryEvaluate: " + e.Message);
            result = 0f;
            return false;
        }
    }

    /// <summary>The value; throws "Failed to evaluate expression: …" or "Unhandled token: …" when there is none.</summary>
    public float Evaluate(DNamedTokenHandler? namedTokenHandler)
    {
        if (!EvaluateRpn(namedTokenHandler, out float result)) throw new ExpressionException("Failed to evaluate expression: " + _expr);
        return result;
    }

    /// <summary>The value with x (or X) bound; any other name throws "Unexpected variable: …".</summary>
    public float EvaluateForX(float x)
    {
        _x = x;
        return Evaluate(_forXHandler ??= HandleX);
    }

    bool HandleX(string name, IValueStack stack)
    {
        if (name != "x" && name != "X") throw new ExpressionException("Unexpected variable: " + name);
        ((ValueStack)stack).Push(_x);
        return true;
    }

    /// <summary>Compiles and evaluates; false with 0 also when the text does not compile (logged as a warning).</summary>
    public static bool TryEvaluate(string expr, EParseOptions parseOptions, DNamedTokenHandler? namedTokenHandler, out float result)
    {
        SimpleMathExpression e;
        try
        {
            e = new SimpleMathExpression(expr, parseOptions);
        }
        catch (ExpressionException ex)
        {
            CoreLog.Warning(LOG_TAG + "TryEvaluate: " + ex.Message);
            result = 0f;
            return false;
        }
        return e.TryEvaluate(namedTokenHandler, out result);
    }

    public static float Evaluate(string expr, EParseOptions parseOptions, DNamedTokenHandler? namedTokenHandler) =>
        new SimpleMathExpression(expr, parseOptions).Evaluate(namedTokenHandler);

    /// <summary>Compiles with <see cref="EParseOptions.ALGEBRA"/> and evaluates with x bound.</summary>
    public static float EvaluateForX(string expr, float x) => new SimpleMathExpression(expr, EParseOptions.ALGEBRA).EvaluateForX(x);

    /// <summary>Compiles the expression text to reverse Polish notation (shunting-yard).</summary>
    public void CreateRpn()
    {
        var output = new List<RpnToken>();
        var stack = new Stack<Operator>();
        bool broken = false;

        void PushOperator(string text)
        {
            var op = FindOperator(text)!;
            stack.Push(new Operator(text, op._prec, op._left));
        }

        bool ok = ParseExpression(_expr,
            onNumber: (text, value) => output.Add(new RpnToken(text, value)),
            onOperator: (text, arity) =>
            {
                if (arity < 0)
                {
                    PushOperator(text == "-" ? "~" : text);
                    return;
                }
                int p = GetOperatorPrecedence(text);
                while (stack.Count > 0 && stack.Peek()._prec != OPERATOR_PRECEDENCE_OPEN_BRACKET &&
                       (stack.Peek()._prec > p || (stack.Peek()._prec == p && stack.Peek()._left)))
                    output.Add(new RpnToken(stack.Pop()._str, null));
                PushOperator(text);
            },
            onOpenParenthesis: name => stack.Push(new Operator(name ?? "(", OPERATOR_PRECEDENCE_OPEN_BRACKET, false)),
            onCloseParenthesis: () =>
            {
                while (stack.Count > 0 && stack.Peek()._prec != OPERATOR_PRECEDENCE_OPEN_BRACKET)
                    output.Add(new RpnToken(stack.Pop()._str, null));
                // A ")" without its "(" is a malformed text, reported as such rather than as an empty stack.
                if (stack.Count == 0) { broken = true; return; }
                var marker = stack.Pop();
                if (marker._str != "(") output.Add(new RpnToken(marker._str, null));
            },
            onVariable: name => output.Add(new RpnToken(name, null)),
            onSeparator: () =>
            {
                while (stack.Count > 0 && stack.Peek()._prec != OPERATOR_PRECEDENCE_OPEN_BRACKET)
                    output.Add(new RpnToken(stack.Pop()._str, null));
            },
            onEnd: _ => { },
            _parseOptions);
        if (!ok || broken) throw new ExpressionException("Failed to parse expression: " + _expr);
        while (stack.Count > 0) output.Add(new RpnToken(stack.Pop()._str, null));
        _rpnTokens = output;
    }

    /// <summary>
    /// Evaluates the compiled tokens. True with the value when exactly one value remains; false with 0 when an
    /// operator or function lacks its operands or values are left over. An unknown name throws "Unhandled token: …".
    /// </summary>
    public bool EvaluateRpn(DNamedTokenHandler? namedTokenHandler, out float result)
    {
        // Reuse one stack per expression so steady evaluation allocates nothing; a nested evaluation gets its own.
        bool owned = !_stackInUse;
        var stack = owned ? (_stack ??= new ValueStack(_rpnTokens.Count)) : new ValueStack(_rpnTokens.Count);
        stack.Clear();
        if (owned) _stackInUse = true;
        try
        {
            var tokens = _rpnTokens;
            for (int i = 0; i < tokens.Count; i++)
            {
                var t = tokens[i];
                switch (t._op)
                {
                    case Op.Number: stack.Push(t._value!.Value); break;
                    case Op.Add: case Op.Sub: case Op.Mul: case Op.Div: case Op.Mod:
                    case Op.Pow: case Op.Atan2: case Op.Min: case Op.Max:
                        {
                            if (stack.Count < 2) { result = 0f; return false; }
                            float b = stack.Pop(), a = stack.Pop();
                            stack.Push(t._op switch
                            {
                                Op.Add => a + b,
                                Op.Sub => a - b,
                                Op.Mul => a * b,
                                Op.Div => a / b,
                                Op.Mod => a % b,
                                Op.Pow => MathF.Pow(a, b),
                                Op.Atan2 => MathF.Atan2(a, b),
                                Op.Min => MathF.Min(a, b),
                                _ => MathF.Max(a, b),
                            });
                            break;
                        }
                    case Op.Neg: case Op.Sin: case Op.Cos: case Op.Tan: case Op.Asin: case Op.Acos:
                    case Op.Atan: case Op.Sqrt: case Op.Abs: case Op.Sign: case Op.Int:
                        {
                            // A function without its argument ("sin(") is an incomplete expression, like "1+".
                            if (stack.Count < 1) { result = 0f; return false; }
                            float v = stack.Pop();
                            stack.Push(t._op switch
                            {
                                Op.Neg => -v,
                                Op.Sin => MathF.Sin(v),
                                Op.Cos => MathF.Cos(v),
                                Op.Tan => MathF.Tan(v),
                                Op.Asin => MathF.Asin(v),
                                Op.Acos => MathF.Acos(v),
                                Op.Atan => MathF.Atan(v),
                                Op.Sqrt => MathF.Sqrt(v),
                                Op.Abs => MathF.Abs(v),
                                Op.Sign => v >= 0f ? 1f : -1f,
                                _ => MathF.Truncate(v),
                            });
                            break;
                        }
                    default:
                        if (namedTokenHandler == null || !namedTokenHandler(t._str, stack))
                            throw new ExpressionException("Unhandled token: " + t._str);
                        break;
                }
            }
            if (stack.Count == 1) { result = stack.Pop(); return true; }
            result = 0f;
            return false;
        }
        finally
        {
            if (owned) _stackInUse = false;
        }
    }

    /// <summary>The table entry for an operator text (the last one found is cached), or null.</summary>
    public Operator? FindOperator(string opStr)
    {
        if (opStr == _cachedOpStr) return _cachedOp;
        for (int i = 0; i < _sOperators.Length; i++)
        {
            if (_sOperators[i]._str == opStr)
            {
                _cachedOpStr = opStr;
                _cachedOp = _sOperators[i];
                return _cachedOp;
            }
        }
        return null;
    }

    public bool IsOperator(string token) => FindOperator(token) != null;
    public int GetOperatorPrecedence(string op) => FindOperator(op)?._prec ?? throw new ExpressionException("Failed to parse expression: " + _expr);
    public bool IsOperatorLeftAssociative(string op) => FindOperator(op)?._left ?? false;
}
