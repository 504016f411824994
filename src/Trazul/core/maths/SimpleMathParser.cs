using System.Globalization;
using System.Text.RegularExpressions;

namespace KelvoEngine;

/// <summary>
/// Tokenizer for arithmetic expressions: reports numbers, operators, brackets, names and separators through callbacks.
/// Numbers use '.' as the decimal point whatever the current culture.
/// </summary>
public static class SimpleMathParser
{
    const string LOG_TAG = "[SimpleMathParser] ";

    [Flags]
    public enum EParseOptions
    {
        NONE = 0,
        IMPLICIT_MULTIPLICATION = 1,
        SINGLE_LETTER_VARIABLES = 2,
        ALGEBRA = IMPLICIT_MULTIPLICATION | SINGLE_LETTER_VARIABLES,
        PROGRAM = NONE,
    }

    static readonly Regex _sMatchWhitespace = new("\\s+");

    /// <summary>
    /// Walks the expression and reports its tokens. White space is removed only when the text holds a space.
    /// Returns false (after onEnd with the failing position) when a character fits no token where it stands.
    /// </summary>
    public static bool ParseExpression(string expr, Action<string, float> onNumber, Action<string, int> onOperator,
        Action<string?> onOpenParenthesis, Action onCloseParenthesis, Action<string> onVariable, Action onSeparator,
        Action<int> onEnd, EParseOptions parseOptions)
    {
        if (expr.Contains(' ')) expr = _sMatchWhitespace.Replace(expr, "");
        if (expr.Length == 0)
        {
            onEnd(0);
            return true;
        }
        bool implicitMul = (parseOptions & EParseOptions.IMPLICIT_MULTIPLICATION) != 0;
        bool expectOperand = true;
        int pos = 0;
        while (pos < expr.Length)
        {
            if (expectOperand)
            {
                if (IsNumber(expr, pos, out int len, out float value))
                {
                    onNumber(expr.Substring(pos, len), value);
                    pos += len;
                    expectOperand = false;
                }
                else if (IsName(expr, pos, out len, out string name, out bool isFunction, parseOptions))
                {
                    if (isFunction)
                    {
                        onOpenParenthesis(name);
                        pos += len + 1;
                    }
                    else
                    {
                        onVariable(name);
                        pos += len;
                        expectOperand = false;
                    }
                }
                else if (expr[pos] == '(')
                {
                    onOpenParenthesis(null);
                    pos++;
                }
                else if (IsOperator(expr, pos, false, out len, out int arity))
                {
                    onOperator(expr.Substring(pos, len), arity);
                    pos += len;
                }
                else
                {
                    onEnd(pos);
                    return false;
                }
            }
            else
            {
                if (IsOperator(expr, pos, true, out int len, out int arity))
                {
                    onOperator(expr.Substring(pos, len), arity);
                    pos += len;
                    expectOperand = true;
                }
                else if (expr[pos] == ')')
                {
                    onCloseParenthesis();
                    pos++;
                }
                else if (expr[pos] == ',')
                {
                    onSeparator();
                    pos++;
                    expectOperand = true;
                }
                else if (implicitMul && (IsNumber(expr, pos, out _, out _) || IsName(expr, pos, out _, out _, out _, parseOptions) || expr[pos] == '('))
                {
                    onOperator("*", 0);
                    expectOperand = true;
                }
                else
                {
                    onEnd(pos);
                    return false;
                }
            }
        }
        onEnd(pos);
        return true;
    }

    /// <summary>A number at start: an optional '-', then digits with at most one '.'.</summary>
    public static bool IsNumber(string str, int start, out int length, out float value)
    {
        length = 0;
        value = 0f;
        if (start >= str.Length) return false;
        int i = start;
        if (str[i] == '-') i++;
        bool digit = false, dot = false;
        for (; i < str.Length; i++)
        {
            char c = str[i];
            if (c >= '0' && c <= '9') digit = true;
            else if (c == '.' && !dot) dot = true;
            else break;
        }
        if (!digit) return false;
        length = i - start;
        return float.TryParse(str.AsSpan(start, length), NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>An operator character at start: any of % * + - / ^ where an infix operator is expected, only a prefix '-' otherwise.</summary>
    public static bool IsOperator(string str, int start, bool isExpectingInfixOrPostfix, out int length, out int arity)
    {
        length = 0;
        arity = 0;
        if (start >= str.Length) return false;
        char c = str[start];
        if (isExpectingInfixOrPostfix)
        {
            if (c is '%' or '*' or '+' or '-' or '/' or '^') { length = 1; return true; }
            return false;
        }
        if (c == '-') { length = 1; arity = -1; return true; }
        return false;
    }

    /// <summary>
    /// A name at start (letters, digits, '_'); isFunction when '(' follows. With single-letter variables a longer
    /// non-function name is cut to its first letter, and with implicit multiplication a one-letter function is a variable.
    /// </summary>
    public static bool IsName(string str, int start, out int length, out string name, out bool isFunction, EParseOptions options)
    {
        length = 0;
        name = "";
        isFunction = false;
        if (start >= str.Length) return false;
        bool single = (options & EParseOptions.SINGLE_LETTER_VARIABLES) != 0;
        char first = str[start];
        if (!(char.IsAsciiLetter(first) || (first == '_' && !single))) return false;
        int i = start + 1;
        while (i < str.Length && (char.IsAsciiLetterOrDigit(str[i]) || str[i] == '_')) i++;
        length = i - start;
        isFunction = i < str.Length && str[i] == '(';
        if (single)
        {
            if (isFunction && length == 1 && (options & EParseOptions.IMPLICIT_MULTIPLICATION) != 0) isFunction = false;
            else if (!isFunction && length > 1) length = 1;
        }
        name = str.Substring(start, length);
        return true;
    }
}
