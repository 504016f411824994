using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;
using Trazul.Engine.Rigs;
using Trazul.Engine.UI;
using static KelvoEngine.IslandShapes;

namespace KelvoEngine;

// The market's tiles: the gate, the walk, the stalls, displays, stock rooms and stocker hires. The stalls' and
// displays' components are StallStation's and DisplayStation's.
public static partial class TileContents
{
    // ---- market -----------------------------------------------------------------------------------------------

    static void MarketGate(Ctx c)
    {
        PavedFloor(c);
        var stone = M("Stone", IslandPalette.Stone);
        SolidBox(c.U, "Gate Pillar W", new Vector3(-4.5f, 3f, -6f), new Vector3(1.4f, 6f, 1.4f), stone);
        SolidBox(c.U, "Gate Pillar E", new Vector3(4.5f, 3f, -6f), new Vector3(1.4f, 6f, 1.4f), stone);
        Box(c.U, "Gate Beam", new Vector3(0f, 6.4f, -6f), new Vector3(11f, 1f, 1.4f), M("Roof", IslandPalette.Roof));
        var sign = Box(c.U, "Gate Sign", new Vector3(0f, 7.6f, -6f), new Vector3(6f, 1.4f, 0.3f), M("Sign", IslandPalette.Yellow));
        sign.name = "GateSign";
        c.T.PanTarget = Empty(c.U, "PanTarget", c.L(-24f, 0f, -88f));
    }

    static void MarketWalk(Ctx c)
    {
        PavedFloor(c);
        Lamp(c, new Vector3(6.5f, 0f, 0f));
        if (c.T.Row.Piece == "TramShelter")
        {
            // The tram stop: a shelter on the walk's east side.
            Box(c.U, "TramShelter Roof", new Vector3(5f, 3.2f, -4f), new Vector3(3f, 0.2f, 6f), M("Awning", IslandPalette.Teal));
            Box(c.U, "TramShelter Back", new Vector3(6.4f, 1.6f, -4f), new Vector3(0.2f, 3.2f, 6f), M("Glass", new Color(0.7f, 0.85f, 0.9f, 1f)));
        }
    }

    static void Lamp(Ctx c, Vector3 local)
    {
        Cylinder(c.U, "Lamp Post", local, 0.15f, 4f, M("Metal Dark", IslandPalette.MetalDark));
        Sphere(c.U, "Lamp Light", local + new Vector3(0f, 4.2f, 0f), 0.6f, M("Lamp", IslandPalette.Yellow));
    }

    // Stalls on the second site of each row (counter, till point, queue point and area) and stations on plazas 1, 3, 5.
    static void MarketSite(Ctx c)
    {
        PavedFloor(c);
        // The stall stands half a cell south of its site's centre.
        if (c.T.Row.Piece is { } name && name.EndsWith("Stall", StringComparison.Ordinal))
        {
            float stallZ = c.T.Row.Z - 8f;
            var stall = Empty(c.U, name, Vector3.Zero);
            SolidBox(stall.transform, "Counter", c.L(-24f, 0.6f, stallZ), new Vector3(2f, 1.2f, 10f), M("Counter", IslandPalette.WoodLight));
            Box(stall.transform, "Awning", c.L(-24f, 3.6f, stallZ), new Vector3(3f, 0.2f, 11f), M("Awning", IslandPalette.Red));
            Empty(stall.transform, "TillPoint", c.L(-30f, 0f, stallZ));
            Empty(stall.transform, "QueuePoint", c.L(-14f, 0f, stallZ));
            Empty(stall.transform, "QueueArea", c.L(-15f, 2f, stallZ));
        }
        int station = StallStation.ShopStationOf(c.T.Row);
        if (station > 0)
        {
            float z = station switch { 1 => -80f, 2 => -96f, _ => -160f };
            var st = Empty(c.U, "ShopStation_" + station, c.L(-24f, 0f, z));
            Cylinder(st.transform, "Circle", new Vector3(0f, 0.13f, 0f), 3.5f, 0.06f, M("Pad Ring", IslandPalette.White));
            // The open look: a green ring, shown once the station's shop stands.
            Cylinder(st.transform, "OpenCircle", new Vector3(0f, 0.16f, 0f), 3.6f, 0.06f, M("Pad Ring Open", IslandPalette.Grass)).SetActive(false);
            var ghost = Box(st.transform, "BluePrint", new Vector3(0f, 1.5f, 0f), new Vector3(4f, 3f, 4f), M("Blueprint", IslandPalette.Ghost));
            ghost.name = "BluePrint";
            var fence = Empty(st.transform, "Fence", Vector3.Zero);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                Box(fence.transform, "Picket " + i, new Vector3(MathF.Cos(a) * 3.2f, 0.5f, MathF.Sin(a) * 3.2f), new Vector3(0.2f, 1f, 0.2f), M("Picket", IslandPalette.White));
            }
            var stars = Empty(st.transform, "Stars", Vector3.Zero);
            for (int s = 0; s < station; s++)
                Sphere(stars.transform, "Star " + s, new Vector3(-0.8f * (station - 1) * 0.5f + 0.8f * s, 3.8f, 0f), 0.5f, M("Star", IslandPalette.Gold));
        }
    }

    // A display: two-tier shelf along the north edge in the kind's colour and a price sign; the display volume's
    // anchor on the south strip. The slot holder hangs under the anchor (built with the anchor by the scene builder).
    static void Display(Ctx c)
    {
        PavedFloor(c);
        int kind = c.T.Row.Kind;
        var colour = M("Shelf " + kind, IslandPalette.Kind(kind));
        SolidBox(c.U, "Shelf Low", new Vector3(0f, 0.6f, 5.25f), new Vector3(13f, 1.2f, 4.5f), colour);
        Box(c.U, "Shelf High", new Vector3(0f, 1.6f, 6.25f), new Vector3(13f, 0.8f, 2.5f), colour);
        Box(c.U, "PriceSign", new Vector3(5.5f, 3f, 7.4f), new Vector3(2f, 1.2f, 0.2f), M("Sign", IslandPalette.Yellow));
        Empty(c.T.Tile.transform, "DisplayVolume", Vector3.Zero);
    }

    static void StockRoom(Ctx c)
    {
        PavedFloor(c);
        var wall = M("Shed", new Color(0.55f, 0.45f, 0.35f, 1f));
        int kind = c.T.Row.Kind;
        SolidBox(c.U, "Wall N", new Vector3(0f, 2f, 7.2f), new Vector3(15f, 4f, 0.6f), wall);
        SolidBox(c.U, "Wall W", new Vector3(-7.2f, 2f, 1f), new Vector3(0.6f, 4f, 12f), wall);
        SolidBox(c.U, "Wall E", new Vector3(7.2f, 2f, 1f), new Vector3(0.6f, 4f, 12f), wall);
        Box(c.U, "Roof", new Vector3(0f, 4.2f, 1.5f), new Vector3(15.6f, 0.4f, 12.4f), M("Roof " + kind, IslandPalette.Kind(kind)));
    }

    static void StockerTile(Ctx c)
    {
        PavedFloor(c);
        HelperFigures.Stocker(c.U, KindName(c.T.Row.Kind));
    }

    static string KindName(int kind)
    {
        foreach (var d in IslandLayout.DisplayKinds)
            if (d.SubType == kind) return d.Kind;
        return kind.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
