/*
 * Turns faulty settings on the delivery truck, the producers and their upgrade stations into
 * issues under rule V14. Validate finds the components in a built island and hands each to the
 * method for its type. Those methods only read the component and append to the caller's list, so a
 * finding doesn't stop the run and one object can yield several issues. They share no state and
 * need no earlier call, so each can also be run alone on one component.
 */
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The checks of the ammunition line's authored data: the truck's wait and bed, the producer's extensions, its
/// turret and upgrade station, and the station's price and multiplier tables.
/// </summary>
public static class ProductionValidator
{
    public const string LOG_TAG = "[ProductionValidator] ";

    /// <summary>The most extension tiles the producer's conveyor has an end for.</summary>
    public const int MAX_EXTENSIONS = 2;

    /// <summary>Checks every truck, producer and upgrade station of a build.</summary>
    public static void Validate(IslandBuild build, List<ContentIssue> issues)
    {
        // A build without a truck passes silently; only a truck object lacking its component is
        // reported.
        if (build.Truck != null)
        {
            var truck = build.Truck.GetComponent<ItemDelivery>();
            if (truck == null) issues.Add(new("V14", "DeliveryTruck", "has no ItemDelivery"));
            else ValidateTruck(truck, issues);
        }
        // Counted over all tiles, because with no producer the loop below would check nothing and
        // report nothing.
        int producers = 0;
        foreach (var t in build.Tiles)
        {
            foreach (var p in t.Unlocked.GetComponentsInChildren<ItemProducer>(true)) { producers++; ValidateProducer(p, issues); }
            foreach (var u in t.Unlocked.GetComponentsInChildren<ItemProducerUpgrader>(true)) ValidateUpgrader(u, issues);
        }
        if (producers == 0) issues.Add(new("V14", "Producer", "no ItemProducer was built"));
    }

    public static void ValidateTruck(ItemDelivery truck, List<ContentIssue> issues)
    {
        string who = "ItemDelivery " + truck.name;
        // The negated comparison also catches NaN, which a plain "<= 0" test would let through.
        if (!(truck._waitDelay > 0f)) issues.Add(new("V14", who, "_waitDelay " + truck._waitDelay + " must be above 0 (a wait of 0 never ends)"));
        foreach (var s in truck._itemStacks)
        {
            if (s._resourceType is not (GlobalDefines.EResourceType.SCRAP or GlobalDefines.EResourceType.DYNAMITE))
                issues.Add(new("V14", who, "a bed stack of " + s._resourceType + " gives nothing; only SCRAP and DYNAMITE are delivered"));
            if (s._stack.Length == 0) issues.Add(new("V14", who, "a bed stack of " + s._resourceType + " holds no items"));
        }
    }

    public static void ValidateProducer(ItemProducer producer, List<ContentIssue> issues)
    {
        string who = "ItemProducer " + producer.name;
        if (producer._upgrader == null) issues.Add(new("V14", who, "has no _upgrader"));
        // Too many extensions don't end the check: with 3 tiles this adds one issue and the loop
        // below still looks for null entries.
        if (producer._extentions.Length > MAX_EXTENSIONS)
            issues.Add(new("V14", who, producer._extentions.Length + " extensions; the conveyor supports at most " + MAX_EXTENSIONS));
        foreach (var e in producer._extentions) if (e == null) issues.Add(new("V14", who, "an extension tile is missing"));
        // The turret is demanded from the first extension on; a producer with none may leave it
        // unset.
        if (producer._extentions.Length > 0 && producer._autoLoadTurret == null) issues.Add(new("V14", who, "the fully extended conveyor has no _autoLoadTurret"));
        if (producer._leftBeltEntryPoint == null || producer._rightBeltEntryPoint == null) issues.Add(new("V14", who, "a belt entry point is missing"));
        if (producer._ammoDetectionBox == null) issues.Add(new("V14", who, "has no collection box"));
        if (!(producer._productionTime > 0f)) issues.Add(new("V14", who, "_productionTime must be above 0"));
    }

    public static void ValidateUpgrader(ItemProducerUpgrader upgrader, List<ContentIssue> issues)
    {
        string who = "ItemProducerUpgrader " + upgrader.name;
        var prices = upgrader._cashRequiredForLvl;
        var multipliers = upgrader._levelToMultiplier;
        if (upgrader._assembler == null) issues.Add(new("V14", who, "has no _assembler"));
        if (prices.Length < 2) issues.Add(new("V14", who, "_cashRequiredForLvl holds " + prices.Length + " entries; at least 2 are needed"));
        // Entry 0 is held to the same minimum, so a 0 used as filler at the start of the table is
        // reported.
        for (int i = 0; i < prices.Length; i++)
            if (prices[i] < 1) issues.Add(new("V14", who, "_cashRequiredForLvl[" + i + "] is " + prices[i] + "; a price below 1 never completes"));
        // Each price entry needs a multiplier at the same index: 4 prices with 3 multipliers are
        // reported, while 5 pass here and the surplus one must still be above 0.
        if (multipliers.Length < prices.Length)
            issues.Add(new("V14", who, "_levelToMultiplier holds " + multipliers.Length + " entries, fewer than the " + prices.Length + " levels"));
        for (int i = 0; i < multipliers.Length; i++)
            if (!(multipliers[i] > 0f)) issues.Add(new("V14", who, "_levelToMultiplier[" + i + "] is " + multipliers[i] + "; it must be above 0"));
    }
}
