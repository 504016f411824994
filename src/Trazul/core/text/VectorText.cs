using System.Globalization;

namespace KelvoEngine;

/// <summary>Invariant text forms of vectors, so logged and stored values read the same in every culture.</summary>
internal static class VectorText
{
    public static string Of(Vector2 v) => v.ToString("G", CultureInfo.InvariantCulture);
    public static string Of(Vector3 v) => v.ToString("G", CultureInfo.InvariantCulture);
    public static string Of(float f) => f.ToString(CultureInfo.InvariantCulture);
}
