using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// Whether one of a carrier's own children is goods, kept between looks: a look that finds none holds until the
/// carrier's children change, since the watchdogs ask every frame a carrier stands waiting.
/// </summary>
internal struct ChildGoodsLook
{
    bool _noneFound;

    /// <summary>True when a child of <paramref name="carrier"/> is goods; the same answer as <see cref="Look"/>.</summary>
    public bool Ask(Transform carrier)
    {
        if (_noneFound) return false;
        if (Look(carrier)) return true;
        _noneFound = true;
        return false;
    }

    /// <summary>False only while no child can be goods: none has been added, removed or moved since a look found none.</summary>
    public readonly bool MayHold => !_noneFound;

    /// <summary>To be called when the carrier's children changed: the next question looks again.</summary>
    public void ChildrenChanged() => _noneFound = false;

    /// <summary>Looks over every child of <paramref name="carrier"/> for goods.</summary>
    public static bool Look(Transform carrier)
    {
        for (int i = 0; i < carrier.childCount; i++)
            if (carrier.GetChild(i).GetComponent<StockItem>() != null) return true;
        return false;
    }
}
