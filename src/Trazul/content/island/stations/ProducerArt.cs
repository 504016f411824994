using Trazul.Engine;
using Trazul.Engine.Rendering;
using static KelvoEngine.IslandShapes;

namespace KelvoEngine;

// The assembler line's models: the machine with its hoppers, chute and belts, the producer's and the feed's anchors,
// the dial; the upgrade pad's rings and gear. Their components are ProducerStation's.
public static partial class TileContents
{
    // The assembler at (0, 3, 0): a solid machine with hoppers to the south and the chute to the north.
    static void Assembler(Ctx c)
    {
        Grass(c);
        var machine = SolidBox(c.U, "AssemblerMachine", new Vector3(0f, 3f, 0f), new Vector3(10f, 6f, 8f), M("Assembler", new Color(0.95f, 0.6f, 0.2f, 1f)));
        machine.name = "AssemblerMachine";
        // The hoppers hang over the feed above the player's head (the player feeds them from under them); the chute
        // stands out past the machine's north wall at head height, too high to carve the ground itself: an obstacle
        // on the ground under it keeps the player from walking into it.
        Box(c.U, "Hopper L", new Vector3(3f, 5.5f, -4.6f), new Vector3(2.4f, 1.6f, 2.4f), M("Metal", IslandPalette.Metal));
        Box(c.U, "Hopper R", new Vector3(-3f, 5.5f, -4.6f), new Vector3(2.4f, 1.6f, 2.4f), M("Metal", IslandPalette.Metal));
        var chute = Box(c.U, "Chute", new Vector3(0f, 3.6f, 4.6f), new Vector3(2.4f, 1.2f, 1.4f), M("Metal Dark", IslandPalette.MetalDark));
        Footprint(chute.transform);
        Belt(c, new Vector3(3f, 3.2f, -7f), new Vector3(3f, 3.2f, -3.6f));
        Belt(c, new Vector3(-3f, 3.2f, -7f), new Vector3(-3f, 3.2f, -3.6f));
        Belt(c, new Vector3(0f, 3.2f, 4f), new Vector3(0f, 3.2f, 9.756f));
        var producer = Empty(c.U, "Producer", new Vector3(0f, 3f, 0f));
        producer.transform.localRotation = Quaternions.Euler(0f, 180f, 0f);
        Empty(producer.transform, "AmmoDetection", Vector3.Zero);
        Empty(c.U, "Feed", new Vector3(0f, 0f, -1f));
        Sphere(c.U, "Dial", new Vector3(0f, 7.5f, 0f), 1.2f, M("Dial", IslandPalette.White));
    }

    static void UpgradePad(Ctx c)
    {
        Grass(c);
        var pad = Empty(c.U, "UpgradePad", c.L(16f, 0f, -3f));
        Cylinder(pad.transform, "Circle", new Vector3(0f, 0.1f, 0f), 3.5f, 0.08f, M("Pad Ring", IslandPalette.White));
        Cylinder(pad.transform, "Pad", new Vector3(0f, 0.1f, 0f), 3.1f, 0.1f, M("Pad", IslandPalette.Teal));
        var gear = Cylinder(pad.transform, "Gear", new Vector3(0f, 0.4f, 0f), 1.2f, 0.5f, M("Metal", IslandPalette.Metal));
        gear.name = "Gear";
    }
}
