/*
 * Builds small components by hand on bare game objects, passes each to one ProductionValidator
 * method with a fresh issue list, and reads the list back. A row whose fault is null must leave
 * the list empty. In the other rows some issue must name the object, as component type and object
 * name, and contain the fault text. Further issues are tolerated there, so such a row shows that
 * its fault is reported, not that it is the only one.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Physics;

namespace Trazul.Tests.Content.Validation;

/// <summary>Authored ammunition-line data the game cannot run on is reported, naming the component and the fault.</summary>
public class ProductionValidatorTests
{
    /// <summary>
    /// A row holds a label, the price per level, the multiplier per level and the expected text.
    /// The number in brackets is an index into the table: in 180, 0, 630 the zero sits at index 1.
    /// The authored prices end with 1 after 1130 and must pass, so prices need not rise.
    /// </summary>
    public static TheoryData<string, int[], float[], string?> Tables => new()
    {
        { "authored", [180, 300, 630, 1130, 1], [1f, 1.25f, 1.5f, 1.8f, 2.2f], null },
        { "empty", [], [], "at least 2" },
        { "one level", [180], [1f], "at least 2" },
        { "a free level", [180, 0, 630], [1f, 1.25f, 1.5f], "_cashRequiredForLvl[1] is 0" },
        { "short multipliers", [180, 300, 630], [1f, 1.25f], "fewer than the 3 levels" },
        { "a stalled level", [180, 300], [1f, 0f], "_levelToMultiplier[1] is 0" },
    };

    /// <summary>
    /// The first argument only labels the row in the test results. Prices and multipliers are
    /// varied apart, so a table that is too short and a zero inside a table are told apart by their
    /// texts.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void Upgrade_tables(string _, int[] prices, float[] multipliers, string? fault)
    {
        using var host = new HeadlessFixture();
        var upgrader = new GameObject("UpgradePad").AddComponent<ItemProducerUpgrader>();
        // The pad is given a producer in each row, so the rows differ in their tables alone.
        upgrader._assembler = new GameObject("Producer").AddComponent<ItemProducer>();
        upgrader._cashRequiredForLvl = prices;
        upgrader._levelToMultiplier = multipliers;
        var issues = new List<ContentIssue>();
        ProductionValidator.ValidateUpgrader(upgrader, issues);
        if (fault == null) Assert.Empty(issues);
        else Assert.Contains(issues, i => i.Rule == "V14" && i.Object == "ItemProducerUpgrader UpgradePad" && i.Message.Contains(fault));
    }

    /// <summary>
    /// Two extensions with a turret is the largest valid case, three is one over the limit, and the
    /// last row keeps a valid extension count so that the missing turret is what it tests.
    /// </summary>
    [Theory]
    [InlineData(2, true, null)]
    [InlineData(3, true, "3 extensions; the conveyor supports at most 2")]
    [InlineData(1, false, "no _autoLoadTurret")]
    public void Producer_extensions(int extensions, bool turret, string? fault)
    {
        using var host = new HeadlessFixture();
        var go = new GameObject("Producer");
        var producer = go.AddComponent<ItemProducer>();
        // The pad, both belt entries and the detection box are filled in for each row, which
        // leaves the extensions and the turret as the only differences.
        producer._upgrader = new GameObject("Pad").AddComponent<ItemProducerUpgrader>();
        producer._leftBeltEntryPoint = new GameObject("L").transform;
        producer._rightBeltEntryPoint = new GameObject("R").transform;
        producer._ammoDetectionBox = go.AddComponent<BoxCollider>();
        var tiles = new Tile[extensions];
        for (int i = 0; i < extensions; i++) tiles[i] = new GameObject("Ext " + i).AddComponent<Tile>();
        producer._extentions = tiles;
        if (turret) producer._autoLoadTurret = new GameObject("Turret").AddComponent<Turret>();
        var issues = new List<ContentIssue>();
        ProductionValidator.ValidateProducer(producer, issues);
        if (fault == null) Assert.Empty(issues);
        else Assert.Contains(issues, i => i.Object == "ItemProducer Producer" && i.Message.Contains(fault));
    }

    /// <summary>
    /// The wait must be strictly above 0, so 0 itself is the tested edge. The WOOD row keeps a
    /// valid wait and changes only the kind of resource.
    /// </summary>
    [Theory]
    [InlineData(20f, GlobalDefines.EResourceType.SCRAP, null)]
    [InlineData(0f, GlobalDefines.EResourceType.SCRAP, "_waitDelay 0 must be above 0")]
    [InlineData(20f, GlobalDefines.EResourceType.WOOD, "a bed stack of WOOD gives nothing")]
    public void Truck_wait_and_bed(float wait, GlobalDefines.EResourceType kind, string? fault)
    {
        using var host = new HeadlessFixture();
        var truck = new GameObject("DeliveryTruck").AddComponent<ItemDelivery>();
        truck._waitDelay = wait;
        // The bed gets one stack holding one item, so it is never empty and the kind alone decides
        // the third row.
        truck._itemStacks.Add(new ItemDelivery.ItemStack { _stack = [new GameObject("Item")], _resourceType = kind });
        var issues = new List<ContentIssue>();
        ProductionValidator.ValidateTruck(truck, issues);
        if (fault == null) Assert.Empty(issues);
        else Assert.Contains(issues, i => i.Object == "ItemDelivery DeliveryTruck" && i.Message.Contains(fault));
    }
}
