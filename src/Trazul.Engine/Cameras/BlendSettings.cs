namespace Trazul.Engine.Cameras;

/// <summary>
/// Per-pair blend overrides. Lookup order: an exact from→to row; then from→any; then any→to; else the caller's
/// default. Within each kind the first matching row wins.
/// </summary>
public sealed class BlendSettings : DataAsset
{
    /// <summary>The wildcard camera name that matches every camera.</summary>
    public const string AnyCamera = "ANY CAMERA";

    /// <summary>The rows, in priority order within each kind of match.</summary>
    public List<CustomBlend> CustomBlends = new();

    /// <summary>The blend from one camera to another (by object names), or <paramref name="fallback"/> when no row matches.</summary>
    public BlendDefinition GetBlend(string? fromName, string? toName, BlendDefinition fallback)
    {
        var list = CustomBlends;
        if (list is null) return fallback;
        int fromAny = -1, anyTo = -1;
        for (int i = 0; i < list.Count; i++)
        {
            var row = list[i];
            bool fromMatch = row.From == fromName, toMatch = row.To == toName;
            if (fromMatch && toMatch) return row.Blend;
            if (fromMatch && row.To == AnyCamera && fromAny < 0) fromAny = i;
            if (toMatch && row.From == AnyCamera && anyTo < 0) anyTo = i;
        }
        if (fromAny >= 0) return list[fromAny].Blend;
        if (anyTo >= 0) return list[anyTo].Blend;
        for (int i = 0; i < list.Count; i++)
            if (list[i].From == AnyCamera && list[i].To == AnyCamera) return list[i].Blend;
        return fallback;
    }
}
