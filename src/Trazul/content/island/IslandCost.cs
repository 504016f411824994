namespace KelvoEngine;

/// <summary>One authored cost of a tile: a resource and the amount to pay.</summary>
public readonly record struct IslandCost(GlobalDefines.EResourceType Type, int Amount)
{
    public const string LOG_TAG = "[IslandCost] ";

    public override string ToString() => Amount + " " + Type;
}
