using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;
using Trazul.Tests.World;

namespace Trazul.Tests.World.Production;

/// <summary>
/// The small manager island (one start cell, two priced ones, real pools) started headless, with the pieces of the
/// ammunition line built on it by hand: a producer, a turret and an intake where a test wants them.
/// </summary>
internal sealed class LineFixture
{
    public readonly ManagerFixture Island = new ManagerFixture().Register();

    public Player Start(HeadlessFixture host)
    {
        SceneManager.LoadScene("Game");
        Assert.True(host.StepUntil(() => GameManager._pIsInitialised, 120), "start-up did not complete");
        return Assert.IsType<Player>(GameManager._pPlayer);
    }

    /// <summary>A producer at the origin turned like the authored one (its conveyor runs north), with no extensions.</summary>
    public static ItemProducer Producer(params Tile[] extensions)
    {
        var go = new GameObject("Producer");
        go.transform.position = new Vector3(0f, 3f, 0f);
        go.transform.rotation = Quaternions.Euler(0f, 180f, 0f);
        var producer = go.AddComponent<ItemProducer>();
        producer._extentions = extensions;
        producer._leftBeltEntryPoint = Point(go.transform, new Vector3(3f, 3.2f, -7f));
        producer._rightBeltEntryPoint = Point(go.transform, new Vector3(-3f, 3.2f, -7f));
        return producer;
    }

    static Transform Point(Transform parent, Vector3 world)
    {
        var p = new GameObject("Entry").transform;
        p.SetParent(parent, false);
        p.position = world;
        return p;
    }

    public static Turret Turret(int cap, Vector3 at)
    {
        var go = new GameObject("Turret");
        go.transform.position = at;
        var turret = go.AddComponent<Turret>();
        turret._ammoMax = cap;
        // It holds its fire: these tests count the bullets that go in.
        turret._fireDelay = float.PositiveInfinity;
        return turret;
    }

    public static ItemConsumer Intake(Turret turret, Vector3 at)
    {
        var go = new GameObject("Intake");
        go.transform.position = at;
        var slot = new GameObject("Slot").transform;
        slot.SetParent(go.transform, false);
        slot.localPosition = new Vector3(0f, 2.2f, 1f);
        var dest = go.AddComponent<ProducedItemDest>();
        dest._items = [new ProducedItemDest.ItemDisplayFormat { _type = ProducedItem.EProducedItemSubType.AMMO, _pos = slot }];
        var consumer = go.AddComponent<ItemConsumer>();
        consumer._itemClass = ProducedItem.EProducedItemType.WEAPONS;
        consumer._consumerItemSubType = ProducedItem.EProducedItemSubType.AMMO;
        consumer._produceDest = dest;
        consumer._ammoConsumerTurret = turret;
        return consumer;
    }

    /// <summary>Packs carried on the centre stack.</summary>
    public static int Packs(Player player)
    {
        int n = 0;
        foreach (var item in player._carryItems) if (item != null && item.GetComponent<TurretProjectile>() != null) n++;
        return n;
    }

    /// <summary>Packs lying on the ground at the producer, and those still being thrown.</summary>
    public static (int lying, int thrown) Ground(ItemProducer producer)
    {
        int lying = 0, thrown = 0;
        foreach (var p in EngineObject.FindObjectsOfType<TurretProjectile>())
        {
            if (p.CompareTag(GlobalDefines.TAG_STOCK_ITEM) && p.transform.parent == producer.transform) lying++;
            else if (p.CompareTag(GlobalDefines.TAG_STOCK_MOVE)) thrown++;
        }
        return (lying, thrown);
    }
}
