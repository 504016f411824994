using Trazul.Engine;
using Trazul.Engine.Physics;

namespace KelvoEngine;

/// <summary>
/// Puts the behaviour of the ammunition line on the built station models once every tile and turret exists: the
/// feed, the producer and its upgrade station on the assembler tiles, and each yard's intake for its turret.
/// </summary>
public static class IslandStations
{
    public const string LOG_TAG = "[IslandStations] ";

    public static void Wire(IslandBuild b)
    {
        var upgrader = ProducerStation.WireUpgrader(b);
        ProducerStation.WireProducer(b, upgrader);
        IntakeStation.WireIntakes(b);
    }

    /// <summary>A kinematic body, so a still volume hears the characters walking into it.</summary>
    public static void Hear(GameObject station)
    {
        if (station.GetComponent<Rigidbody>() != null) return;
        var body = station.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
    }
}
