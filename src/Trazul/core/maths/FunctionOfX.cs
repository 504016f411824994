using System.Globalization;
using System.Text;
using KelvoEngine;

/// <summary>A curve that is the sum of terms multiplier × x^power, authored on data objects.</summary>
[Serializable]
public class FunctionOfX
{
    /// <summary>Marks the description field for the inspector.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class FunctionOfXDescriptionAttribute : Attribute { }

    /// <summary>One term: multiplier × x^power, with an integer power unless the float power is chosen.</summary>
    [Serializable]
    public class FunctionSegment
    {
        public float _multiplier;
        public int _powerInt;
        public bool _doUsePowerFloat;
        public float _powerFloat;

        internal float Power => _doUsePowerFloat ? _powerFloat : _powerInt;
    }

    public FunctionSegment[] _segments = [];

    [FunctionOfXDescription]
    public string _functionDescriptionString = "";

    public float returnValue;
    public float tempPow;
    public int x;
    public int y;

    /// <summary>The value of the function at <paramref name="forX"/>; 0 for no terms. Null terms are skipped.</summary>
    public float Run(float forX)
    {
        returnValue = 0f;
        x = 0;
        var segments = _segments;
        if (segments == null) return 0f;
        for (int i = 0; i < segments.Length; i++)
        {
            var seg = segments[i];
            if (seg == null) continue;
            if (seg._doUsePowerFloat)
            {
                tempPow = seg._powerFloat == 0f ? 1f : seg._powerFloat == 1f ? forX : MathF.Pow(forX, seg._powerFloat);
            }
            else
            {
                tempPow = 1f;
                for (y = 0; y < seg._powerInt; y++) tempPow *= forX;
                // A negative power is the reciprocal, as the description prints it (x^-1 is 1/x).
                for (y = 0; y > seg._powerInt; y--) tempPow /= forX;
            }
            returnValue += seg._multiplier * tempPow;
            x++;
        }
        return returnValue;
    }

    /// <summary>
    /// A readable description such as "2x^3 + x + 1"; "0" for no terms. Sorts <paramref name="segments"/> in place,
    /// highest power first (equal powers keep their order), null entries last.
    /// </summary>
    public static string MakeFunctionDescriptionString(FunctionSegment?[]? segments)
    {
        if (segments == null || segments.Length == 0) return "0";
        // Stable, so equal powers keep their authored order.
        segments.StableSort(sortSegmentByPower);
        var sb = new StringBuilder();
        for (int i = 0; i < segments.Length; i++)
        {
            var seg = segments[i];
            if (seg == null) continue;
            float power = seg.Power;
            if (i > 0 && seg._multiplier >= 0f) sb.Append("+ ");
            if (seg._multiplier != 1f || power == 0f) sb.Append(seg._multiplier.ToString(CultureInfo.InvariantCulture));
            if (power != 0f)
            {
                sb.Append('x');
                if (power != 1f)
                {
                    sb.Append('^');
                    sb.Append(seg._doUsePowerFloat ? seg._powerFloat.ToString(CultureInfo.InvariantCulture) : seg._powerInt.ToString(CultureInfo.InvariantCulture));
                }
            }
            if (i != segments.Length - 1) sb.Append(' ');
        }
        return sb.ToString();
    }

    /// <summary>Comparison for sorting, highest power first, nulls last.</summary>
    public static int sortSegmentByPower(FunctionSegment? segA, FunctionSegment? segB)
    {
        if (segA == null && segB == null) return 0;
        if (segA == null) return 1;
        if (segB == null) return -1;
        float a = segA.Power, b = segB.Power;
        if (a == b) return 0;
        return a < b ? 1 : -1;
    }
}
