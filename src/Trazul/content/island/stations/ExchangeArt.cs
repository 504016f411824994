using Trazul.Engine;
using static KelvoEngine.IslandShapes;

namespace KelvoEngine;

// The scrap exchange's models: the buyer's anchor, its counter under an awning and the point it collects at. Its
// components are ExchangeStation's.
public static partial class TileContents
{
    static void Exchange(Ctx c)
    {
        Grass(c);
        Empty(c.U, "ScrapBuyer", c.L(-48f, 0f, -14f));
        SolidBox(c.U, "Counter", c.L(-48f, 0.6f, -11f), new Vector3(8f, 1.2f, 2f), M("Wood Light", IslandPalette.WoodLight));
        Box(c.U, "Awning", c.L(-48f, 4f, -10.5f), new Vector3(8.6f, 0.3f, 3f), M("Awning", IslandPalette.Teal));
        Box(c.U, "Post L", c.L(-51.8f, 2f, -10f), new Vector3(0.3f, 4f, 0.3f), M("Wood", IslandPalette.Wood));
        Box(c.U, "Post R", c.L(-44.2f, 2f, -10f), new Vector3(0.3f, 4f, 0.3f), M("Wood", IslandPalette.Wood));
        Empty(c.U, "CollectionPoint", c.L(-48f, 1.5f, -11f));
    }
}
